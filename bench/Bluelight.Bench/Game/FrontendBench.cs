using BenchmarkDotNet.Attributes;
using Bluelight.Game;
using Bluelight.Game.Content;
using Bluelight.Host.Core;

namespace Bluelight.Bench.Game;

/// <summary>
/// What the front end costs the engine, without drawing: building each front-end scene (the city is
/// shared and already built, as it is after the first screen that shows it) and a frame of the menu
/// and of the garage. DriveTour's frame is the reference.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(warmupCount: 3, iterationCount: 15)]
public class FrontendBench
{
    private Engine engine = null!;

    [Params(GameScenes.Consent, GameScenes.MainMenu, GameScenes.VehicleSelection, DriveTest.TourName)]
    public string Scene { get; set; } = GameScenes.MainMenu;

    [GlobalSetup]
    public void Setup()
    {
        GameStatics.ResetAll();
        engine = new Engine(new EngineOptions { Seed = 3 });
        GameScenes.RegisterAll(engine);
        engine.Scenes.LoadNow(Scene);
        for (int i = 0; i < 30; i++)
        {
            engine.RunFrame(1f / 60f);
        }
    }

    [Benchmark]
    public void BuildScene() => engine.Scenes.LoadNow(Scene);

    [Benchmark]
    public void Frame() => engine.RunFrame(1f / 60f);
}
