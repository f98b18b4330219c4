using System.Numerics;
using BenchmarkDotNet.Attributes;
using Bluelight.Game.Content.City;
using Bluelight.Host.Core;
using Bluelight.Host.Physics;
using Bluelight.Host.Traffic;
using Bluelight.Host.Vehicle;

namespace Bluelight.Bench.Traffic;

/// <summary>
/// The cars of the driving benchmark: ray-cast-wheel cars in the physics world stepped on one thread
/// or several, or the light model without a physics world, which leaves the drivers' own cost.
/// </summary>
public enum CarModel
{
    Physics,
    PhysicsMultiThreaded,
    Light,
}

/// <summary>
/// One fixed step of the driving world in the city: the player's car, traffic and six police cars.
/// <c>Cars</c> counts the AI cars (six of them police); 30 is the game's own mix of 24 traffic cars and 6 police.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(warmupCount: 3, iterationCount: 12)]
public class DrivingWorldBench
{
    private Engine engine = null!;

    [Params(12, 24, 30, 48, 96)]
    public int Cars { get; set; }

    [Params(CarModel.Physics, CarModel.PhysicsMultiThreaded, CarModel.Light)]
    public CarModel Model { get; set; }

    private bool Physics => Model != CarModel.Light;

    [GlobalSetup]
    public void Setup()
    {
        engine = new Engine(new EngineOptions { Seed = 7 });
        if (Physics)
        {
            PhysicsWorld.For(engine).MultiThreaded = Model == CarModel.PhysicsMultiThreaded;
        }

        SceneObject city = engine.Instantiate(CityEnvironment.Template, Vector3.Zero, Quaternion.Identity);
        CityWorld world = city.GetComponent<CityWorld>()!;
        Template car = new("car", o =>
        {
            if (Physics)
            {
                CarRig.Build(o, new CarTuning(), withSound: false);
            }
            else
            {
                o.AddComponent<KinematicCar>();
            }

            o.AddComponent<AiDriver>();
        });

        // The player's car drives itself, so the traffic has to keep up with it.
        SpawnPoint start = world.PlayerStart;
        SceneObject player = engine.Instantiate(car, start.Position, start.Rotation);
        player.Tag = "Player";
        player.GetComponent<AiDriver>()!.Roads = world.Graph;

        (_, TrafficSpawner spawner) = TrafficPackage.Create(engine, world.Graph, [car], Cars - 6);
        spawner.PlacementsPerFrame = 8;
        for (int i = 0; i < 6; i++)
        {
            SpawnPoint p = world.PoliceSpawns[i % world.PoliceSpawns.Count];
            AiDriver police = engine.Instantiate(car, p.Position + new Vector3(0f, 0f, 8f * (i / world.PoliceSpawns.Count)), p.Rotation).GetComponent<AiDriver>()!;
            police.Mode = AiMode.Pursue;
            police.Level = i % 5;
            police.Roads = world.Graph;
        }

        for (int f = 0; f < 600; f++)
        {
            engine.RunFrame(1f / 60f);
        }

        if (spawner.Cars.Count != Cars - 6)
        {
            throw new InvalidOperationException($"only {spawner.Cars.Count} traffic cars placed");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => (engine.Physics as IDisposable)?.Dispose();

    /// <summary>A frame of exactly one fixed step: drivers, cars, physics and the rest of the frame.</summary>
    [Benchmark]
    public void FixedStep() => engine.RunFrame(Clock.FixedDeltaTime);
}
