/*
 * Drives simulated traffic in a test world and checks what the cars do over time. City builds a
 * world with a parked player, a traffic root and its spawner, and runs no frames itself; each test
 * then calls Run for some seconds and reads the spawner's car list, in which recycled cars keep
 * their places. One long run measures time off the road and collisions on two road networks. The
 * others cover where cars appear, how far ones are recycled, hiding, and repeatability.
 */
using System.Numerics;
using Bluelight.Game.Content.City;
using Bluelight.Host.Core;
using Bluelight.Host.Traffic;
using Xunit.Abstractions;

namespace Bluelight.Tests.Host.Traffic;

public sealed class TrafficTests(ITestOutputHelper output)
{
    /// <summary>
    /// On the default roads the player faces +X, a direction the view-angle test relies on. With
    /// gameCity the roads and the player's start both come from the shared layout, so they belong
    /// together.
    /// </summary>
    private static (DrivingWorld W, SceneObject Player, SceneObject Root, TrafficSpawner Spawner) City(bool gameCity = false)
    {
        var w = gameCity ? new DrivingWorld(roads: CityLayout.Graph) : new DrivingWorld();
        SceneObject player = w.ParkedPlayer(gameCity ? CityLayout.PlayerStart.Position : new Vector3(550f, 0f, 501.75f));
        player.Transform.Rotation = gameCity ? CityLayout.PlayerStart.Rotation : Transform.LookRotation(Vector3.UnitX, Vector3.UnitY);
        (SceneObject root, TrafficSpawner spawner) = TrafficPackage.Create(w.Engine, w.Roads, [DrivingWorld.DrivenCar("saloon"), DrivingWorld.DrivenCar("van")]);
        return (w, player, root, spawner);
    }

    /// <summary>
    /// One layout serves every city world, so the two runs of the same-seed test take their roads
    /// and start from the same source.
    /// </summary>
    private static readonly CityLayout CityLayout = new();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Twenty_four_cars_drive_five_minutes_on_the_roads_and_seldom_collide(bool gameCity)
    {
        (DrivingWorld w, _, _, TrafficSpawner spawner) = City(gameCity);
        // Seconds each car has been off the road without a break; a single frame back on the road
        // sets it to zero.
        var offRoadFor = new Dictionary<SceneObject, float>();
        // Pairs now in contact. A pair is counted when it enters the set and stays until the cars
        // are more than 6 apart, so one long or jittering contact counts once.
        var touching = new HashSet<(SceneObject, SceneObject)>();
        float worstOffRoad = 0f;
        int collisions = 0;

        w.Run(300f, eachFrame: () =>
        {
            IReadOnlyList<SceneObject> cars = spawner.Cars;
            for (int i = 0; i < cars.Count; i++)
            {
                Vector3 p = cars[i].Transform.Position;
                bool off = !DrivingWorld.OnRoad(w.Roads, p);
                // Each frame off the road adds 1/60 s, so 120 such frames in a row reach the 2 s
                // limit.
                float t = offRoadFor[cars[i]] = off ? offRoadFor.GetValueOrDefault(cars[i]) + 1f / 60f : 0f;
                worstOffRoad = MathF.Max(worstOffRoad, t);
                // Starting at i + 1 tests each pair once and keeps its key in list order.
                for (int j = i + 1; j < cars.Count; j++)
                {
                    float d = DrivingWorld.Flat(p, cars[j].Transform.Position);
                    // The light cars pass through each other, so an overlap of their footprints counts as a collision.
                    if (d < 5f && DrivingWorld.Overlap(cars[i].Transform, cars[j].Transform) && touching.Add((cars[i], cars[j])))
                    {
                        collisions++;
                    }
                    else if (d > 6f)
                    {
                        touching.Remove((cars[i], cars[j]));
                    }
                }
            }
        });

        output.WriteLine($"{(gameCity ? "game city" : "grid")}: cars {spawner.Cars.Count}, recycled {spawner.Recycled}, collisions {collisions}, longest off the road {worstOffRoad:0.00} s");
        Assert.Equal(24, spawner.Cars.Count);
        Assert.True(worstOffRoad <= 2f, $"a car was off the road for {worstOffRoad:0.00} s");
        // Measured: none on the grid or on the city's roads; a few would still be "seldom".
        Assert.True(collisions <= 5, $"{collisions} collisions");
    }

    [Fact]
    public void Cars_appear_out_of_sight_and_the_far_ones_are_brought_back_near_the_player()
    {
        (DrivingWorld w, SceneObject player, _, TrafficSpawner spawner) = City();
        w.Run(0.5f);
        Assert.Equal(24, spawner.Cars.Count);
        foreach (SceneObject car in spawner.Cars)
        {
            Vector3 to = car.Transform.Position - player.Transform.Position;
            Assert.InRange(to.Length(), spawner.SpawnMin, spawner.SpawnMax);
            // Angle on the ground between the player's +X heading and the car: 0° is straight
            // ahead, 90° beside, 180° behind.
            float angle = MathF.Acos(Vector3.Dot(Vector3.Normalize(new Vector3(to.X, 0, to.Z)), Vector3.UnitX)) * 180f / MathF.PI;
            Assert.True(angle > spawner.ViewHalfAngle, $"{car.Name} appeared in view, {angle:0}° off ahead");
        }

        // Copied before the move, to show afterwards that recycling moves the same objects and
        // keeps their order.
        SceneObject[] first = [.. spawner.Cars];
        // A jump of about 602 units, which leaves the existing cars far behind.
        player.GetComponent<KinematicCar>()!.Place(new Vector3(100f, 0f, 101.75f), Quaternion.Identity);
        w.Run(5f);

        Assert.Equal(first, spawner.Cars);
        Assert.True(spawner.Recycled >= 20, $"only {spawner.Recycled} recycled");
        Assert.All(spawner.Cars, c => Assert.True(DrivingWorld.Flat(c.Transform.Position, player.Transform.Position) < spawner.RecycleDistance + 10f));
    }

    [Fact]
    public void Hiding_the_root_hides_and_stops_the_cars_and_hiding_the_spawner_stops_spawning()
    {
        (DrivingWorld w, _, SceneObject root, TrafficSpawner spawner) = City();
        // City has run no frame yet, so the spawner is hidden before its first one.
        spawner.SceneObject.Hide();
        w.Run(1f);
        Assert.Empty(spawner.Cars);

        spawner.SceneObject.Show();
        w.Run(1f);
        Assert.Equal(24, spawner.Cars.Count);
        Assert.All(spawner.Cars, c => Assert.Same(root, c.Parent));

        root.Hide();
        // The positions must be read into an array here; a lazy query would be evaluated after the
        // run and compare the cars with themselves.
        Vector3[] before = [.. spawner.Cars.Select(c => c.Transform.Position)];
        w.Run(1f);
        Assert.All(spawner.Cars, c => Assert.False(c.Shown));
        Assert.Equal(before, spawner.Cars.Select(c => c.Transform.Position));
    }

    [Fact]
    public void The_same_seed_gives_the_same_traffic()
    {
        // Builds a fresh world per call, so the second run inherits no cars or spawner state from
        // the first.
        Vector3[] Run()
        {
            (DrivingWorld w, _, _, TrafficSpawner spawner) = City(gameCity: true);
            w.Run(30f);
            return [.. spawner.Cars.Select(c => c.Transform.Position)];
        }

        // Compares positions exactly, with no tolerance, car by car in list order.
        Assert.Equal(Run(), Run());
    }
}
