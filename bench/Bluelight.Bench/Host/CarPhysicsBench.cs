using System.Numerics;
using BenchmarkDotNet.Attributes;
using Bluelight.Host.Core;
using Bluelight.Host.Physics;
using Bluelight.Host.Vehicle;

namespace Bluelight.Bench.Host;

/// <summary>
/// One fixed physics step (wheel ray casts, car forces, the solver, pose write-back) with cars driving
/// circles on flat ground, some of them bumping into each other.
/// </summary>
[MemoryDiagnoser]
public class CarPhysicsBench
{
    private Engine engine = null!;

    [Params(30, 96)]
    public int Cars { get; set; }

    [Params(false, true)]
    public bool MultiThreaded { get; set; }

    /// <summary>Static boxes of a city block under one parent (buildings, kerbs), checked each step for moves.</summary>
    [Params(0, 3000)]
    public int Statics { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        engine = new Engine();
        PhysicsWorld world = PhysicsWorld.For(engine);
        world.MultiThreaded = MultiThreaded;
        SceneObject ground = engine.CreateObject("ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent(new BoxCollider { Size = new Vector3(2000, 1, 2000) });
        SceneObject city = engine.CreateObject("city");
        for (int i = 0; i < Statics; i++)
        {
            SceneObject block = engine.CreateObject($"block {i}", city);
            block.Transform.LocalPosition = new Vector3(-200f + (i % 60) * 7f, 2f, 300f + (i / 60) * 7f);
            block.Transform.LocalScale = new Vector3(4, 4, 4);
            block.AddComponent(new BoxCollider());
        }

        for (int i = 0; i < Cars; i++)
        {
            SceneObject root = engine.CreateObject($"car {i}");
            root.Transform.Position = new Vector3((i % 6) * 14f, 0, (i / 6) * 14f);
            CarController car = CarRig.Build(root, new CarTuning { Mass = 1100f + 40f * (i % 7) }).Controller;
            car.Throttle = 0.6f;
            car.Steer = (i % 3 - 1) * 0.6f;
            car.AutoRecover = true;
        }

        // Get them moving and mixing before measuring.
        for (int i = 0; i < 300; i++)
        {
            engine.RunFrame(1f / 60f);
        }
    }

    /// <summary>One frame of 1/60 s, which runs exactly one fixed step.</summary>
    [Benchmark]
    public void FixedStep() => engine.RunFrame(1f / 60f);
}
