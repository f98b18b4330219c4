using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Bluelight.Desktop;
using Bluelight.Desktop.Platform;
using Bluelight.Desktop.Rendering;
using Bluelight.Host.Core;
using Bluelight.Host.Input;
using Bluelight.Host.Scripting;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Bluelight.Bench.Desktop;

/// <summary>
/// What the widgets of a real screen cost to draw: a Mission is played to its HUD (or to the pause
/// dialog over the HUD) through the game's own input path, then a window draws, in turns of twenty
/// frames, a cleared frame and the same cleared frame with the widgets and overlays on it, as the
/// game's loop draws them (batch flushed, the driver told to start, the buffers swapped). The game
/// runs a frame between any two drawn ones, so the HUD's figures and the minimap move as they do in
/// play, but only the drawing is timed. The widget cost is the widgets' median minus the cleared
/// frame's median, both from the same run; the CPU share is the time until the batch was handed to
/// the driver, and the allocation is what the drawing thread allocated in a frame with widgets.
/// A dialog's dim is laid into the cleared frame's colour, as the game lays it into the world, so
/// that the widget cost holds none of it.
/// The menu and the garage are there to show what the layer does to screens whose widgets cover less.
/// <c>dotnet bench/Bluelight.Bench/bin/Release/net10.0/Bluelight.Bench.dll widgets [--screen pause|hud|menu|garage] [--seconds S] [--size WxH] [--screenshot FILE]</c>
/// </summary>
public static class WidgetFrameReport
{
    private const int Turn = 20;

    public static int Run(string[] args)
    {
        string screenName = Arg(args, "--screen") ?? "pause";
        double seconds = double.TryParse(Arg(args, "--seconds"), CultureInfo.InvariantCulture, out double s) ? s : 4;
        (int w, int h) = Arg(args, "--size") is { } size && size.Split('x') is [var a, var b] ? (int.Parse(a, CultureInfo.InvariantCulture), int.Parse(b, CultureInfo.InvariantCulture)) : (1280, 720);
        string? shot = Arg(args, "--screenshot");
        (string? mode, string? scene, string script, string shown) = screenName switch
        {
            // Driving on: the speed and the clock change every frame, as they do in play.
            "hud" => ("mission", (string?)null, "click Go\nhold W 100000\n", "Speed"),
            "pause" => ("mission", null, "click Go\nhold W 90\nback\n", "PauseDialogue"),
            "menu" => (null, "MainMenu", "wait 1\n", "PlayButton"),
            "garage" => (null, "VehicleSelection", "wait 1\n", "PlayButton"),
            _ => ((string?)null, (string?)null, null!, null!),
        };
        if (script is null)
        {
            Console.Error.WriteLine($"widgets: no screen '{screenName}' (pause, hud, menu or garage)");
            return 2;
        }

        string data = Path.Combine(Path.GetTempPath(), "bluelight-widgets-" + Environment.ProcessId);
        Directory.CreateDirectory(data);
        // The lowest level: the world is not drawn here, and the level changes nothing the widgets draw.
        File.WriteAllText(Path.Combine(data, "graphics-quality.txt"), "0");
        try
        {
            var options = new DesktopOptions { DataDir = data, Mode = mode, Scene = scene, Size = (w, h) };
            using GameSession session = GameSession.Start(options);
            if (!session.LoadFirstScene(Console.Error))
            {
                return 1;
            }

            SetTraceLogLevel(TraceLogLevel.Warning);
            InitWindow(w, h, "widgets");
            SetTargetFPS(0);
            int code;
            int check = int.TryParse(Arg(args, "--check"), CultureInfo.InvariantCulture, out int n) ? n : 0;
            using (var fonts = new Fonts(session.Log))
            using (var canvas = new RaylibCanvas(fonts))
            using (var straight = new RaylibCanvas(fonts) { KeepLayer = false, DimsInWorld = false })
            {
                code = Measure(session, canvas, InputScript.Parse(script), shown, screenName, seconds, new Vector2(w, h), shot, check, straight);
            }

            CloseWindow();
            return code;
        }
        finally
        {
            try
            {
                Directory.Delete(data, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static int Measure(GameSession session, RaylibCanvas canvas, InputScript script, string shown, string screenName, double seconds, Vector2 screen, string? shot, int check, RaylibCanvas straight)
    {
        Engine engine = session.Engine;
        engine.Ui.TextMeasure = canvas.Measure;
        var feed = new ScriptFeed(session, script);
        var step = new FrameStep(session);
        var raw = new InputFrame { ScreenSize = screen };
        long frame = 0;

        void Play()
        {
            feed.Fill(raw, screen, frame++);
            raw.WindowFocused = true;
            step.Run(raw, 1f / 60f);
        }

        // Up to the screen asked for, and a second more for its opening animation and a settled minimap.
        int settled = -1;
        while (settled < 60)
        {
            Play();
            settled = engine.FindObject(shown) is { Shown: true } ? settled + 1 : -1;
            if (frame > 60 * 60)
            {
                Console.Error.WriteLine($"widgets: {shown} was not shown after a minute of play ({feed.Failure})");
                return 1;
            }
        }

        Color clear = new(190, 215, 240, 255);
        if (check > 0)
        {
            return Check(engine, canvas, straight, screen, check, screenName, Play);
        }

        string[] names = ["cleared", "drawn straight", "kept layer"];
        var frames = names.Select(_ => new List<double>()).ToArray();
        var cpu = names.Select(_ => new List<double>()).ToArray();
        long allocated = 0;
        int allocationFrames = 0;
        long redrawsBefore = canvas.LayerRedraws;
        long drawn = 0;
        long end = Stopwatch.GetTimestamp() + (long)(seconds * Stopwatch.Frequency);
        long warm = Stopwatch.GetTimestamp() + Stopwatch.Frequency / 2;
        while (Stopwatch.GetTimestamp() < end && !WindowShouldClose())
        {
            int variant = (int)(drawn++ / Turn % names.Length);
            canvas.KeepLayer = variant == 2;
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            BeginDrawing();
            // The dialogs' dims as the game lays them into the world: here, into its clear colour.
            ClearBackground((canvas.LaysDims ? WidgetRenderer.DimOf(engine) : Dim.None).Apply(clear));
            if (variant > 0)
            {
                canvas.BeginFrame(screen);
                WidgetRenderer.Draw(engine, canvas);
                session.Overlays.Draw(canvas);
            }

            Rlgl.DrawRenderBatchActive();
            GpuFlush.Now();
            long t1 = Stopwatch.GetTimestamp();
            long after = GC.GetAllocatedBytesForCurrentThread();
            if (shot is not null && variant == 2 && t0 >= warm && drawn % Turn == Turn - 1)
            {
                Raylib_cs.Image picture = LoadImageFromScreen();
                ExportImage(picture, shot);
                UnloadImage(picture);
                shot = null;
                t1 = Stopwatch.GetTimestamp();
            }

            EndDrawing();
            long t2 = Stopwatch.GetTimestamp();
            Play();
            if (t0 < warm)
            {
                continue;
            }

            frames[variant].Add((t2 - t0) * 1000.0 / Stopwatch.Frequency);
            cpu[variant].Add((t1 - t0) * 1000.0 / Stopwatch.Frequency);
            if (variant == 2)
            {
                allocated += after - before;
                allocationFrames++;
            }
        }

        double c = Median(frames[0]);
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "widgets {0} {1}x{2}: {3} interleaved frames; median frame, and above it the widget cost (the frame minus the cleared frame), and the CPU's share until the driver has the batch",
            screenName, screen.X, screen.Y, frames.Sum(f => f.Count)));
        for (int i = 0; i < names.Length; i++)
        {
            double f = Median(frames[i]);
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "  {0,-15} {1,8:0.000} ms  cost {2,7:0.000} ms  cpu {3,7:0.000} ms",
                names[i], f, f - c, Median(cpu[i])));
        }

        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "  kept layer: drawn again into its texture {0} times; {1:0} B allocated a frame", canvas.LayerRedraws - redrawsBefore, allocationFrames == 0 ? 0 : (double)allocated / allocationFrames));
        return 0;
    }

    /// <summary>
    /// For <paramref name="frames"/> frames of play, the window's pixels with the widgets through the
    /// kept layer beside the same frame drawn straight by a canvas of its own, with the dialogs' dims
    /// as fills over the window: any pixel further apart than rounding is a fault of the layer (a part
    /// not drawn again, a tile not laid down) or of the dims laid into the drawing.
    /// </summary>
    private static int Check(Engine engine, RaylibCanvas kept, RaylibCanvas straight, Vector2 screen, int frames, string screenName, Action play)
    {
        Color clear = new(190, 215, 240, 255);
        int worst = 0;
        long worstFrame = -1;
        for (int f = 0; f < frames; f++)
        {
            BeginDrawing();
            byte[] a = Picture(engine, kept, screen, (kept.LaysDims ? WidgetRenderer.DimOf(engine) : Dim.None).Apply(clear));
            byte[] b = Picture(engine, straight, screen, clear);
            EndDrawing();
            play();
            int apart = 0;
            for (int i = 0; i < a.Length; i += 4)
            {
                if (Math.Abs(a[i] - b[i]) > 3 || Math.Abs(a[i + 1] - b[i + 1]) > 3 || Math.Abs(a[i + 2] - b[i + 2]) > 3)
                {
                    apart++;
                }
            }

            if (apart > worst)
            {
                (worst, worstFrame) = (apart, f);
            }
        }

        Console.WriteLine($"widgets check {screenName}: {frames} frames, the kept layer beside the same frame drawn straight: at most {worst} pixels apart{(worst > 0 ? $" (frame {worstFrame})" : "")}, the layer drawn again {kept.LayerRedraws} times");
        return worst == 0 ? 0 : 1;
    }

    private static byte[] Picture(Engine engine, RaylibCanvas canvas, Vector2 screen, Color clear)
    {
        ClearBackground(clear);
        canvas.BeginFrame(screen);
        WidgetRenderer.Draw(engine, canvas);
        Rlgl.DrawRenderBatchActive();
        Raylib_cs.Image picture = LoadImageFromScreen();
        byte[] pixels = new byte[picture.Width * picture.Height * 4];
        unsafe
        {
            new ReadOnlySpan<byte>(picture.Data, pixels.Length).CopyTo(pixels);
        }

        UnloadImage(picture);
        return pixels;
    }

    private static double Median(List<double> values)
    {
        if (values.Count == 0)
        {
            return double.NaN;
        }

        values.Sort();
        return values[values.Count / 2];
    }

    private static string? Arg(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}
