using System.Numerics;
using BenchmarkDotNet.Attributes;
using Bluelight.Desktop.Rendering;
using Bluelight.Game;
using Bluelight.Game.Content;
using Bluelight.Host.Core;
using Bluelight.Host.Rendering;
using Bluelight.Host.Ui;

namespace Bluelight.Bench.Desktop;

/// <summary>
/// What the window asks of the drive scene every frame besides simulating it: the shown renderers,
/// the renderer's sorting of them into batches, and the widget layer (input over the widgets, then
/// their rectangles for drawing). The scene stands still between calls, except in
/// <see cref="FrameThenCollect"/>, where the cars move as they do in play.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(warmupCount: 3, iterationCount: 15)]
public class DriveLookupBench
{
    private static readonly Vector2 Screen = new(1280, 720);

    private readonly RenderBatcher batcher = new();
    private Engine engine = null!;
    private Camera camera = null!;

    [GlobalSetup]
    public void Setup()
    {
        engine = new Engine(new EngineOptions { Seed = 7 });
        GameScenes.RegisterAll(engine);
        engine.Scenes.LoadNow(DriveTest.TourName);
        for (int f = 0; f < 120; f++)
        {
            engine.RunFrame(Clock.FixedDeltaTime);
        }

        camera = engine.FindRunning<Camera>()!;
        Console.WriteLine($"// renderers {engine.FindAllRunning<MeshRenderer>().Count()}, widgets {engine.Ui.DrawOrder().Count}");
    }

    [Benchmark]
    public int FindRenderers()
    {
        int n = 0;
        foreach (MeshRenderer r in engine.FindAllRunning<MeshRenderer>())
        {
            n += r.Enabled ? 1 : 0;
        }

        return n;
    }

    /// <summary>A type the scene holds few of, as the window asks for its camera every frame.</summary>
    [Benchmark]
    public int FindCameras()
    {
        int n = 0;
        foreach (Camera c in engine.FindAllRunning<Camera>())
        {
            n += c.Enabled ? 1 : 0;
        }

        return n;
    }

    /// <summary>The world matrix of every shown renderer, as the collect step asks for them.</summary>
    [Benchmark]
    public float WorldMatrices()
    {
        float sum = 0f;
        foreach (MeshRenderer r in engine.FindAllRunning<MeshRenderer>())
        {
            sum += r.Transform.LocalToWorld.M41;
        }

        return sum;
    }

    [Benchmark]
    public int Collect()
    {
        batcher.Collect(engine, View());
        return batcher.Drawn;
    }

    /// <summary>A whole simulated frame alone, to subtract from <see cref="FrameThenCollect"/>.</summary>
    [Benchmark]
    public void Frame() => engine.RunFrame(Clock.FixedDeltaTime);

    /// <summary>A whole simulated frame and the collect step after it, with the caches as a moving scene leaves them.</summary>
    [Benchmark]
    public int FrameThenCollect()
    {
        engine.RunFrame(Clock.FixedDeltaTime);
        batcher.Collect(engine, View());
        return batcher.Drawn;
    }

    /// <summary>A frame's share of the widget layer without drawing: pointer handling, then each widget's rectangle and scale.</summary>
    [Benchmark]
    public float WidgetLayer()
    {
        engine.Ui.ProcessInput();
        float sum = 0f;
        foreach (Widget w in engine.Ui.DrawOrder())
        {
            sum += w.ScreenRectFor(Screen).Width * w.ScaleFor(Screen);
        }

        return sum;
    }

    private ViewCone View()
    {
        Transform t = camera.Transform;
        return new ViewCone(t.Position, t.Forward, camera.FieldOfView, Screen.X / Screen.Y, camera.Far);
    }
}
