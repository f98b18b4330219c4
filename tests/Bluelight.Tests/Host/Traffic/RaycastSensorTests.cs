/*
 * Probes for obstacles with RaycastSensor in a small physics world holding one box ahead and the
 * car's own collider. The box is 1 m deep and centred at z = 20, so its near face, and the
 * expected distance, is 19.5 m.
 */
using System.Numerics;
using Bluelight.Host.Core;
using Bluelight.Host.Physics;
using Bluelight.Host.Traffic;

namespace Bluelight.Tests.Host.Traffic;

public sealed class RaycastSensorTests
{
    [Theory]
    [InlineData(0f, 5f, 19.5f)]   // a wall across the road
    [InlineData(0.8f, 0.2f, 19.5f)] // a post in line with the right-hand corner only
    [InlineData(-0.8f, 0.2f, 19.5f)]
    [InlineData(2.5f, 0.2f, null)] // beside the car's path
    public void Sees_what_stands_in_the_car_s_path_but_not_the_car_itself(float x, float width, float? expected)
    {
        var engine = new Engine(new EngineOptions { RethrowHookExceptions = true });
        PhysicsWorld world = PhysicsWorld.For(engine);
        SceneObject wall = engine.CreateObject("wall");
        wall.Transform.Position = new Vector3(x, 1f, 20f);
        wall.AddComponent(new BoxCollider { Size = new Vector3(width, 2f, 1f) });
        SceneObject car = engine.CreateObject("car");
        // The car is 1.8 m wide, so its path reaches 0.9 m to each side: a post from 0.7 to 0.9 is
        // in it, one from 2.4 is not. The probe starts inside this collider, which must not be
        // reported.
        car.AddComponent(new BoxCollider { Size = new Vector3(1.8f, 1.2f, 4.3f), Center = new Vector3(0f, 0.8f, 0f) });
        engine.RunFrame(1f / 60f);

        float? seen = new RaycastSensor(world).Probe(car, Vector3.Zero, Vector3.UnitZ, 40f);

        if (expected is { } d)
        {
            Assert.NotNull(seen);
            Assert.Equal(d, seen!.Value, 0.05f);
        }
        else
        {
            Assert.Null(seen);
        }
    }
}
