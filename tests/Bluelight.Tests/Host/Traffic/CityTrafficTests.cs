/*
 * Runs the game's city with traffic for five simulated minutes and checks the number of cars, the
 * time spent off the road and the crashes. CarRig cars come from a template that also carries a
 * CrashCounter, and the spawner puts them on the city's road graph. The counters share static
 * state, since a crash involves two cars, so the test clears it before the traffic is created.
 */
using System.Numerics;
using Bluelight.Game.Content.City;
using Bluelight.Host.Core;
using Bluelight.Host.Physics;
using Bluelight.Host.Traffic;
using Bluelight.Host.Vehicle;
using Xunit.Abstractions;

namespace Bluelight.Tests.Host.Traffic;

/// <summary>Traffic of ray-cast-wheel cars in the game's city, buildings, kerbs and all.</summary>
public sealed class CityTrafficTests(ITestOutputHelper output)
{
    /// <summary>Counts collisions between traffic cars: a pair that touches again within two seconds is the same crash.</summary>
    private sealed class CrashCounter : Component
    {
        public static readonly Dictionary<(SceneObject, SceneObject), double> LastTouch = [];
        public static int Crashes;

        protected internal override void OnContact(ContactInfo contact)
        {
            // A contact with something that has no AiDriver on it or above it, such as a wall,
            // gives null and is not counted.
            SceneObject? other = contact.Other.GetComponentInParent<AiDriver>()?.SceneObject;
            if (other is null)
            {
                return;
            }

            (SceneObject, SceneObject) pair = SceneObject.GetHashCode() < other.GetHashCode() ? (SceneObject, other) : (other, SceneObject);
            // Ordering the pair by hash code gives both cars the same key, so a crash reported
            // from either side finds the same entry.
            double now = Time.GameTime;
            if (!LastTouch.TryGetValue(pair, out double last) || now - last > 2.0)
            {
                Crashes++;
            }

            // Written on every touch and not only on a counted one, so the two seconds run from
            // the latest contact. Touches at 10.0, 11.5 and 13.0 s are one crash; the next at 15.1
            // s is a second.
            LastTouch[pair] = now;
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
        CarRig.Build(player, new CarTuning(), withSound: false);
        CrashCounter.Crashes = 0;
        CrashCounter.LastTouch.Clear();
        Template car = new("traffic", o =>
        {
            CarRig.Build(o, new CarTuning(), withSound: false);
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
                bool off = !DrivingWorld.OnRoad(city.Graph, c.Transform.Position);
                // Measures one unbroken stretch: each frame off the road adds 1/60 s, and a single
                // frame back on it resets the car to zero. The limit of 2 s is thus about 120
                // frames in a row.
                float t = offRoadFor[c] = off ? offRoadFor.GetValueOrDefault(c) + 1f / 60f : 0f;
                worst = MathF.Max(worst, t);
            }
        }

        int collisions = CrashCounter.Crashes;
        // Only reported, not checked, and summed over the cars present at the end.
        int recoveries = spawner.Cars.Sum(c => c.GetComponent<AiDriver>()!.Recoveries);
        output.WriteLine($"recycled {spawner.Recycled}, collisions {collisions}, recoveries {recoveries}, longest off the road {worst:0.00} s");
        Assert.Equal(24, spawner.Cars.Count);
        Assert.True(worst <= 2f, $"a car was off the road for {worst:0.00} s");
        // Measured: none in five minutes; a few would still be "seldom".
        Assert.True(collisions <= 5, $"{collisions} collisions");
    }
}
