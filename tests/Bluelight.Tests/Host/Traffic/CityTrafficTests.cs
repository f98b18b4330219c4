using System.Numerics;
using Bluelight.Game.Content.City;
using Bluelight.Host.Core;
using Bluelight.Host.Physics;
using Bluelight.Host.Roads;
using Bluelight.Host.Traffic;
using Bluelight.Host.Vehicle;
using Xunit.Abstractions;

namespace Bluelight.Tests.Host.Traffic;

/// <summary>Traffic of ray-cast-wheel cars in the game's city, buildings, kerbs and all.</summary>
public sealed class CityTrafficTests(ITestOutputHelper output)
{
    /// <summary>Counts the car's collisions with other traffic cars (each pair reports from both sides).</summary>
    private sealed class CrashCounter : Component
    {
        public static int Contacts;

        protected internal override void OnContact(ContactInfo contact)
        {
            if (contact.Other.GetComponentInParent<AiDriver>() is not null)
            {
                Contacts++;
            }
        }
    }

    [Fact]
    public void Twenty_four_cars_drive_five_minutes_in_the_city_on_the_roads_and_seldom_collide()
    {
        var engine = new Engine(new EngineOptions { RethrowHookExceptions = true, Seed = 3 });
        PhysicsWorld.For(engine);
        CityWorld city = engine.Instantiate(CityEnvironment.Template, Vector3.Zero, Quaternion.Identity).GetComponent<CityWorld>()!;
        SceneObject player = engine.CreateObject("player");
        player.Tag = "Player";
        player.Transform.SetPositionAndRotation(city.PlayerStart.Position, city.PlayerStart.Rotation);
        CarRig.Build(player, new CarSpec(), withSound: false);
        CrashCounter.Contacts = 0;
        Template car = new("traffic", o =>
        {
            CarRig.Build(o, new CarSpec(), withSound: false);
            o.AddComponent<CrashCounter>();
        });
        (_, TrafficSpawner spawner) = TrafficPackage.Create(engine, city.Graph, [car]);

        var offRoadFor = new Dictionary<SceneObject, float>();
        float worst = 0f;
        for (int frame = 0; frame < 300 * 60; frame++)
        {
            engine.RunFrame(1f / 60f);
            foreach (SceneObject c in spawner.Cars)
            {
                RoadPoint rp = city.Graph.Nearest(c.Transform.Position)!.Value;
                bool off = rp.Distance > MathF.Max(rp.Edge.LaneWidth, rp.Edge.Width / 2f);
                float t = offRoadFor[c] = off ? offRoadFor.GetValueOrDefault(c) + 1f / 60f : 0f;
                worst = MathF.Max(worst, t);
            }
        }

        int collisions = CrashCounter.Contacts / 2;
        int recoveries = spawner.Cars.Sum(c => c.GetComponent<AiDriver>()!.Recoveries);
        output.WriteLine($"recycled {spawner.Recycled}, collisions {collisions}, recoveries {recoveries}, longest off the road {worst:0.00} s");
        Assert.Equal(24, spawner.Cars.Count);
        Assert.True(worst <= 2f, $"a car was off the road for {worst:0.00} s");
        Assert.True(collisions <= 12, $"{collisions} collisions");
    }
}
