using BenchmarkDotNet.Attributes;
using Bluelight.Game;
using Bluelight.Game.Content;
using Bluelight.Game.Content.City;
using Bluelight.Host.Core;
using Bluelight.Host.Physics;

namespace Bluelight.Bench.Game;

/// <summary>How the props' solid parts go into the physics world.</summary>
public enum PropBodies
{
    /// <summary>No prop colliders at all (cars drive through trees).</summary>
    None,

    /// <summary>As the city builds them: one static body per district holding every part there.</summary>
    PerDistrict,

    /// <summary>One static body per part.</summary>
    PerPart,
}

/// <summary>
/// The drive scene as the player gets it (the city with its props, the player's car, 24 traffic cars,
/// two police cars): a whole frame of one fixed step, and the physics step on its own.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(warmupCount: 3, iterationCount: 15)]
public class DriveTestBench
{
    private Engine engine = null!;
    private PhysicsWorld physics = null!;

    [Params(PropBodies.None, PropBodies.PerDistrict, PropBodies.PerPart)]
    public PropBodies Props { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        engine = new Engine(new EngineOptions { Seed = 7 });
        GameScenes.RegisterAll(engine);
        engine.Scenes.LoadNow(DriveTest.Name);
        if (Props != PropBodies.PerDistrict)
        {
            SceneObject holder = engine.FindObject("Props")!;
            foreach (CompoundCollider district in holder.GetComponentsInChildren<CompoundCollider>().ToArray())
            {
                if (Props == PropBodies.PerPart)
                {
                    foreach (ColliderPart part in district.Parts)
                    {
                        engine.CreateObject("Prop", holder).AddComponent(new CompoundCollider { Parts = [part] });
                    }
                }

                engine.Destroy(district.SceneObject);
            }
        }

        for (int f = 0; f < 600; f++)
        {
            engine.RunFrame(Clock.FixedDeltaTime);
        }

        physics = PhysicsWorld.For(engine);
        int parts = CityModel.Default.PropSolids.Sum(d => d.Parts.Length);
        Console.WriteLine($"// {Props}: bodies {physics.BodyCount}, static bodies {physics.StaticCount}, prop shapes {parts}");
    }

    [GlobalCleanup]
    public void Cleanup() => physics.Dispose();

    /// <summary>Drivers, cars, physics and the rest of the frame.</summary>
    [Benchmark]
    public void FixedStep() => engine.RunFrame(Clock.FixedDeltaTime);

    /// <summary>The physics step alone: shapes and poses synced, the solver, contacts.</summary>
    [Benchmark]
    public void PhysicsStep() => physics.Step(Clock.FixedDeltaTime);
}
