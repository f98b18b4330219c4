using System.Numerics;
using BenchmarkDotNet.Attributes;
using Bluelight.Desktop.Rendering;
using Bluelight.Host.Core;
using Bluelight.Host.Input;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Bluelight.Bench.Ui;

/// <summary>
/// The widgets of a busy screen drawn in a hidden raylib window (needs a display: run under
/// xvfb-run), against the reference of a frame that draws nothing but the clear.
/// </summary>
[MemoryDiagnoser]
public class WidgetDrawBench
{
    private Engine engine = null!;
    private RaylibCanvas canvas = null!;
    private Fonts fonts = null!;

    /// <summary>The whole screen, or the screen without its dialog or without its grid of levels, to see what costs.</summary>
    [Params("all", "no dialog", "no grid")]
    public string Shown = "all";

    [GlobalSetup]
    public void Setup()
    {
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(ConfigFlags.HiddenWindow);
        InitWindow(1280, 720, "widget bench");
        SetTargetFPS(0);
        fonts = new Fonts(Serilog.Core.Logger.None);
        canvas = new RaylibCanvas(fonts);
        (engine, ScriptedInput _) = WidgetScreen.Build();
        if (Shown == "no dialog")
        {
            engine.FindObject("MissioncompleteDialog")!.Hide();
        }
        else if (Shown == "no grid")
        {
            engine.FindObject("Grid")!.Hide();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        canvas.Dispose();
        fonts.Dispose();
        CloseWindow();
    }

    [Benchmark(Baseline = true)]
    public void ClearOnly()
    {
        BeginDrawing();
        ClearBackground(Color.SkyBlue);
        Rlgl.DrawRenderBatchActive();
        EndDrawing();
    }

    /// <summary>Only the calls that fill raylib's batch, without handing the frame to the GPU: the CPU's share.</summary>
    [Benchmark]
    public void BatchOnly()
    {
        canvas.BeginFrame(new Vector2(1280, 720));
        WidgetRenderer.Draw(engine, canvas);
        Rlgl.DrawRenderBatchActive();
    }

    [Benchmark]
    public void DrawScreen()
    {
        BeginDrawing();
        ClearBackground(Color.SkyBlue);
        canvas.BeginFrame(new Vector2(1280, 720));
        WidgetRenderer.Draw(engine, canvas);
        Rlgl.DrawRenderBatchActive();
        EndDrawing();
    }
}
