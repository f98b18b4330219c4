using BenchmarkDotNet.Attributes;
using Bluelight.Game;
using Bluelight.Game.Content;
using Bluelight.Host.Core;

namespace Bluelight.Bench.Host;

/// <summary>
/// Bytes allocated by one frame of the empty engine (no scene loaded) and of DriveTour (the city,
/// thirty cars driving themselves, the minimap), both past their first seconds. The frame should
/// allocate nothing when nothing happens; the tour still spawns and retires traffic now and then.
/// <c>dotnet run -c Release --project bench/Bluelight.Bench -- frame-alloc</c> prints the exact
/// per-frame figures of the main thread in a few seconds; the BenchmarkDotNet class gives them
/// beside the frame time.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 10)]
public class FrameAllocationBench
{
    private Engine empty = null!;
    private Engine tour = null!;

    [GlobalSetup]
    public void Setup()
    {
        empty = EmptyEngine();
        tour = DriveTourEngine();
    }

    [Benchmark]
    public void EmptyEngineFrame() => empty.RunFrame(Clock.FixedDeltaTime);

    [Benchmark]
    public void DriveTourFrame() => tour.RunFrame(Clock.FixedDeltaTime);

    /// <summary>The quick report: main-thread bytes per frame over many frames, after a warm-up.</summary>
    public static void Report(int frames = 3000)
    {
        Console.WriteLine($"bytes allocated per frame on the main thread, mean of {frames} frames after 600 warm-up frames:");
        Console.WriteLine($"  empty engine: {BytesPerFrame(EmptyEngine(), frames):F1} B");
        Console.WriteLine($"  DriveTour:    {BytesPerFrame(DriveTourEngine(), frames):F1} B");
        Console.WriteLine($"  DriveTest:    {BytesPerFrame(SceneEngine(DriveTest.Name), frames):F1} B");
        Console.WriteLine($"  GamePlay:     {BytesPerFrame(SceneEngine(GameScenes.GamePlay), frames):F1} B");
        Console.WriteLine($"  MainMenu:     {BytesPerFrame(SceneEngine(GameScenes.MainMenu), frames):F1} B");
    }

    private static double BytesPerFrame(Engine engine, int frames)
    {
        for (int i = 0; i < 600; i++)
        {
            engine.RunFrame(Clock.FixedDeltaTime);
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            engine.RunFrame(Clock.FixedDeltaTime);
        }

        return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
    }

    private static Engine EmptyEngine()
    {
        var e = new Engine();
        e.RunFrame(Clock.FixedDeltaTime);
        return e;
    }

    private static Engine DriveTourEngine() => SceneEngine(DriveTest.TourName);

    private static Engine SceneEngine(string scene)
    {
        var e = new Engine(new EngineOptions { Seed = 7 });
        GameScenes.RegisterAll(e);
        e.Scenes.LoadNow(scene);
        for (int i = 0; i < 120; i++)
        {
            e.RunFrame(Clock.FixedDeltaTime);
        }

        return e;
    }
}
