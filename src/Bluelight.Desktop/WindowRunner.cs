using System.Diagnostics;
using System.Numerics;
using Bluelight.Desktop.Platform;
using Bluelight.Desktop.Rendering;
using Bluelight.Host.Core;
using Bluelight.Host.Device;
using Bluelight.Host.Input;
using Bluelight.Host.Scripting;
using Bluelight.Host.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Bluelight.Desktop;

/// <summary>Runs the game in a native window: input, one engine frame, then the scene, the widgets and the overlays.</summary>
public static class WindowRunner
{
    public const int Width = 1280;
    public const int Height = 720;
    public const string Title = "Bluelight";

    private const float ShakeSeconds = 0.35f;

    /// <summary>
    /// What a quality level draws with, where a benchmark draws a level in parts to tell what each
    /// part costs (the off-screen pass without its smoothing, say); null draws the levels as they are.
    /// </summary>
    internal static Func<int, QualityProfile>? ProfileOf { get; set; }

    /// <summary>
    /// Loads the first scene with <paramref name="firstScene"/> and runs until the window closes, the
    /// game quits or the --quit-after time is up. False when no window could be opened or the
    /// screenshot asked for could not be written. A <paramref name="script"/> is played in place of
    /// the keyboard, mouse and gamepad; <paramref name="scriptFailure"/> says why it stopped short, or is null.
    /// </summary>
    public static bool Run(GameSession session, FrameStats stats, InputScript? script, Action firstScene, out string? scriptFailure, AutoplayRun? autoplay = null)
    {
        scriptFailure = null;
        if (DisplayProbe.WhyNoDisplay(out IDisposable? probe) is { } why)
        {
            session.Log.Error("no display to open a window on ({Why}); --headless runs without one", why);
            return false;
        }

        // The first scene is built on a worker while this thread opens the window and loads the fonts
        // and shaders, which touch nothing of the engine's; the engine is the worker's alone until
        // Open has waited for it, before the sound opens on the engine's mixer.
        Task building = Task.Run(firstScene);
        try
        {
            return Open(session, stats, script, probe, building, out scriptFailure, autoplay);
        }
        finally
        {
            // However the window went, the session is not let go of while its first scene is being built.
            ((IAsyncResult)building).AsyncWaitHandle.WaitOne();
        }
    }

    private static bool Open(GameSession session, FrameStats stats, InputScript? script, IDisposable? probe, Task building, out string? scriptFailure, AutoplayRun? autoplay)
    {
        scriptFailure = null;
        Engine engine = session.Engine;
        void Built() => building.GetAwaiter().GetResult();

        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        using (probe)
        {
            // The probe's connection stays open until the window's own is made, so the server never sees its last client leave.
            (int width, int height) = session.Options.Size ?? (Width, Height);
            InitWindow(width, height, Title);
        }

        if (!IsWindowReady())
        {
            Built();
            session.Log.Error("no window could be opened (is there a display?); --headless runs without one");
            return false;
        }

        session.Log.Information("window opened ({Width}×{Height}); renderer {Renderer}", GetScreenWidth(), GetScreenHeight(), GlInfo.Describe() ?? $"unknown, {Rlgl.GetVersion()}");
        SetExitKey(KeyboardKey.Null);
        SetWindowMinSize(320, 180);
        var window = new WindowSettings(engine.Settings, session.Log, scripted: session.Options.Screenshot is not null || session.Options.QuitAfter is not null);
        window.Place();
        SetIcon();

        // GPU and audio resources go before the window does; unloading them after CloseWindow crashes.
        var fonts = new Fonts(session.Log);
        var canvas = new RaylibCanvas(fonts);
        engine.Ui.TextRaster = new FontRaster(fonts);
        var scene = new SceneRenderer(session.Log);
        var target = new SceneTarget(session.Log);
        AudioOutput? audio = null;
        try
        {
            Built();
            audio = AudioOutput.Open(engine.Audio, session.Log);
            ScriptFeed? feed = script is null ? null : new ScriptFeed(session, script);
            bool ok = Loop(session, stats, audio, canvas, scene, target, window, feed, autoplay);
            scriptFailure = feed?.Failure;
            return ok;
        }
        finally
        {
            window.Remember();
            target.Dispose();
            scene.Dispose();
            canvas.Dispose();
            fonts.Dispose();
            audio?.Dispose();
            CloseWindow();
        }
    }

    private static bool Loop(GameSession session, FrameStats stats, AudioOutput audio, RaylibCanvas canvas, SceneRenderer scene, SceneTarget target, WindowSettings window, ScriptFeed? feed, AutoplayRun? autoplay)
    {
        Engine engine = session.Engine;
        if (!scene.ShadersValid)
        {
            session.Log.Error("the world shaders did not compile; 3D objects will not be lit");
        }

        // A window runs on a real machine: whether the network is there is read from its interfaces.
        engine.Device.ReachabilityProbe = Host.Device.DeviceServices.FromInterfaces;
        var qualityDefault = new QualityDefault(session.DataDir ?? throw new InvalidOperationException("a window keeps its files in a data folder"), session.Log);
        if (engine.Settings.Quality is { } picked)
        {
            engine.Device.QualityLevel = picked;
        }
        else if (qualityDefault.Load() is { } storedLevel)
        {
            engine.Device.QualityLevel = storedLevel;
        }
        else
        {
            // The first start measures from high quality down, with no wait for the screen's refresh.
            engine.Device.QualityLevel = qualityDefault.Level;
            ClearWindowState(ConfigFlags.VSyncHint);
        }

        float shakeLeft = 0f;
        engine.Device.Vibrated += () =>
        {
            // A gamepad rumbles (unless the player switched it off); without one the view shakes.
            if (IsGamepadAvailable(0))
            {
                if (engine.Settings.Vibration)
                {
                    SetGamepadVibration(0, 0.8f, 0.8f, ShakeSeconds);
                }
            }
            else
            {
                shakeLeft = ShakeSeconds;
            }
        };
        var awake = new KeepAwake();
        var opener = new UrlOpener(session.Log);
        // A failure may be known only when the opener ends, off the main thread: the game hears it in a frame.
        engine.Device.UrlOpened += url => opener.Open(url, why => engine.MainThread.Post(() => engine.Device.ReportUrlFailed(url, why)));

        var raw = new InputFrame();
        var step = new FrameStep(session);
        using PointerTapReader? taps = PointerTapReader.Open(WindowHandle, out string? noTaps);
        if (taps is not null)
        {
            session.Log.Information("quick taps of the mouse button are read from {Source:l}", taps.Source);
        }
        else if (OperatingSystem.IsLinux() || OperatingSystem.IsWindows())
        {
            session.Log.Information("quick taps of the mouse button cannot be read ({Why}); a press shorter than a frame may be missed", noTaps);
        }
        double started = GetTime();
        double? quitAfter = session.Options.QuitAfter;
        string? shotWhen = session.Options.ScreenshotWhen;
        double? shotAt = null;
        bool first = true;
        SceneDefinition? lastDrawn = null;
        bool handCursor = false;
        bool saved = true;
        var size = new SizeWatch(GetScreenWidth(), GetScreenHeight());
        // The first frame is simulated before anything is drawn; after that each turn of the loop
        // draws the frame simulated last, hands it to the renderer and simulates the next one while
        // the renderer's threads are still filling in pixels, then shows the drawn frame.
        float dt = 1f / 60f;
        Simulate();
        while (!WindowShouldClose())
        {
            long t0 = Stopwatch.GetTimestamp();
            bool timeUp = quitAfter is { } q && GetTime() - started >= q;
            if (shotWhen is not null && shotAt is null && OnTop(engine, shotWhen, new Vector2(GetScreenWidth(), GetScreenHeight())))
            {
                // A result dialog comes while the screen may still be fading back from the finish; the
                // picture waits for it, with the input held so that the bot does not press on meanwhile.
                shotAt = GetTime() + ShotSettleSeconds;
                session.Log.Information("{Name:l} shows; the screenshot follows in {Seconds} s", shotWhen, ShotSettleSeconds);
            }

            bool awaited = shotAt is { } at && GetTime() >= at;
            bool quitting = engine.QuitRequested || timeUp || awaited;
            if (quitting && shotWhen is not null && !awaited)
            {
                session.Log.Error("{Name:l} never showed; no screenshot written", shotWhen);
                saved = false;
                break;
            }

            int w = GetScreenWidth();
            int h = GetScreenHeight();
            if (size.Settled(w, h, GetTime()))
            {
                session.Log.Information("window resized to {Width}×{Height}", w, h);
            }
            shakeLeft = MathF.Max(0f, shakeLeft - dt);
            window.Update(qualityDefault.Measuring);
            awake.Update(engine.Device.KeepScreenOn, GetTime());
            QualityProfile quality = ProfileOf?.Invoke(engine.Device.QualityLevel) ?? QualityProfile.For(engine.Device.QualityLevel);
            SceneDefinition? drawing = engine.Scenes.Active;
            // A dialog's dim is drawn into the world (and into the widgets below it), not over the window.
            Dim dim = canvas.LaysDims ? WidgetRenderer.DimOf(engine) : Dim.None;
            scene.Dim = dim;
            Color clear = dim.Apply(SceneRenderer.ToColor(engine.Environment.SkyHorizon));
            BeginDrawing();
            if (quality.Direct)
            {
                target.Idle();
                ClearBackground(clear);
                DimShader.Set(dim);
                scene.Draw(engine, w, h, Shake(shakeLeft, engine.Clock.RealTime), quality);
                DimShader.Set(Dim.None);
            }
            else
            {
                (int vw, int vh) = target.Begin(w, h, quality, clear);
                DimShader.Set(dim);
                scene.Draw(engine, vw, vh, Shake(shakeLeft, engine.Clock.RealTime), quality);
                DimShader.Set(Dim.None);
                target.End(w, h, quality);
            }

            canvas.BeginFrame(new Vector2(w, h));
            bool overButton = WidgetRenderer.Draw(engine, canvas) && !engine.Suspended;
            if (overButton != handCursor)
            {
                handCursor = overButton;
                SetMouseCursor(overButton ? MouseCursor.PointingHand : MouseCursor.Default);
            }

            session.Overlays.Draw(canvas);
            Rlgl.DrawRenderBatchActive();
            if (quitting && session.Options.Screenshot is { } file)
            {
                saved = SaveScreenshot(file, session.Log);
            }

            GpuFlush.Now();
            long t1 = Stopwatch.GetTimestamp();
            if (!quitting)
            {
                dt = GetFrameTime();
                Simulate();
            }

            long tPresent = Stopwatch.GetTimestamp();
            EndDrawing();
            long t2 = Stopwatch.GetTimestamp();
            stats.Add(t2 - t0, tPresent - t1, t1 - t0 + (t2 - tPresent), t2 - tPresent);
            stats.AddTriangles(scene.DrawCalls > 0 ? scene.Triangles : 0);
            if (qualityDefault.Measuring && scene.DrawCalls > 0 && qualityDefault.Frame((t2 - t0) * 1000.0 / Stopwatch.Frequency) is { } measured)
            {
                engine.Device.QualityLevel = measured;
                if (!qualityDefault.Measuring)
                {
                    SetWindowState(ConfigFlags.VSyncHint);
                }
            }

            if (first)
            {
                first = false;
                session.Log.Information("first frame drawn ({Width}×{Height}, {Renderers} renderers in {Calls} draw calls)", w, h, scene.DrawnRenderers, scene.DrawCalls);
            }

            if (drawing != lastDrawn)
            {
                // Start-up benchmarks time the way to a scene's first picture by this line.
                lastDrawn = drawing;
                session.Log.Information("scene {Scene} first drawn at quality {Level}", drawing?.Name, engine.Device.QualityLevel);
                ProcessMemory.Compact(session.Log);
            }

            if (quitting)
            {
                break;
            }
        }

        // The frame just drawn (the one a screenshot saved), while the window's fonts can still measure its texts.
        return Program.WriteUiReport(session) && saved;

        void Simulate()
        {
            if (feed is not null)
            {
                feed.Fill(raw, new Vector2(GetScreenWidth(), GetScreenHeight()), stats.Frames);
            }
            else
            {
                RaylibInput.Poll(raw, taps);
            }

            // The bot's presses and keys take the place of the mouse's and the keyboard's.
            if (shotAt is not null)
            {
                raw.Clear();
            }
            else
            {
                autoplay?.BeforeFrame(raw, GetTime() - started);
            }

            step.Run(raw, dt);
            audio.Update(engine);
        }
    }

    /// <summary>Tells when the window's size has changed and then stayed put for a moment, so that a drag of its edge is one log line.</summary>
    internal sealed class SizeWatch(int width, int height)
    {
        private const double QuietSeconds = 0.5;
        private (int W, int H) logged = (width, height);
        private (int W, int H) seen = (width, height);
        private double since;

        /// <summary>True once, when a new size has held for <see cref="QuietSeconds"/>.</summary>
        public bool Settled(int w, int h, double now)
        {
            if ((w, h) != seen)
            {
                seen = (w, h);
                since = now;
                return false;
            }

            if (seen == logged || now - since < QuietSeconds)
            {
                return false;
            }

            logged = seen;
            return true;
        }
    }

    /// <summary>The window's icon, drawn here so that no image file is needed: a light bar, red and blue, on night blue.</summary>
    private static void SetIcon()
    {
        Raylib_cs.Image icon = GenImageColor(64, 64, new Color(0, 0, 0, 0));
        ImageDrawCircle(ref icon, 32, 32, 30, new Color(22, 40, 84, 255));
        ImageDrawRectangle(ref icon, 12, 26, 20, 14, new Color(240, 40, 40, 255));
        ImageDrawRectangle(ref icon, 32, 26, 20, 14, new Color(40, 110, 255, 255));
        ImageDrawRectangle(ref icon, 14, 28, 8, 4, new Color(255, 200, 200, 255));
        ImageDrawRectangle(ref icon, 42, 28, 8, 4, new Color(200, 220, 255, 255));
        SetWindowIcon(icon);
        UnloadImage(icon);
    }

    /// <summary>A short decaying wobble of the view after a vibration; smooth, so it needs no random numbers.</summary>
    private static Vector3 Shake(float left, double time)
    {
        if (left <= 0f)
        {
            return Vector3.Zero;
        }

        float a = 0.25f * left / ShakeSeconds;
        float t = (float)time;
        return new Vector3(MathF.Sin(t * 71f), MathF.Sin(t * 53f + 1.3f), MathF.Sin(t * 61f + 2.1f)) * a;
    }

    private static bool SaveScreenshot(string file, Serilog.ILogger log)
    {
        string path = Path.GetFullPath(file);
        try
        {
            string? dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error("screenshot could not be written to {Path}: {Reason}", path, e.Message);
            return false;
        }

        Raylib_cs.Image img = LoadImageFromScreen();
        bool ok = ExportImage(img, path);
        UnloadImage(img);
        if (ok)
        {
            log.Information("screenshot written to {Path}", path);
        }
        else
        {
            log.Error("screenshot could not be written to {Path}", path);
        }

        return ok;
    }

    // Long enough for the fade back from a stunt finish (a second) and the ads' loading panel.
    private const double ShotSettleSeconds = 1.5;

    // Shown, and not under anything else that takes clicks (such as the ads' loading panel, which can
    // lie over a result dialog for its first frames): what a player would see of it.
    private static bool OnTop(Engine engine, string name, Vector2 screen)
    {
        if (engine.FindObject(name) is not { Shown: true } shown)
        {
            return false;
        }

        Vector2 middle = shown.GetComponent<Bluelight.Host.Ui.Widget>() is { } w ? w.ScreenRectFor(screen).Center : screen / 2f;
        if (engine.Ui.HitTest(middle, screen) is not { } hit)
        {
            return true;
        }

        for (SceneObject? o = hit.SceneObject; o is not null; o = o.Parent)
        {
            if (o == shown)
            {
                return true;
            }
        }

        return false;
    }

    // The system's own handle of the window (an HWND on Windows).
    private static unsafe IntPtr WindowHandle() => (IntPtr)GetWindowHandle();
}
