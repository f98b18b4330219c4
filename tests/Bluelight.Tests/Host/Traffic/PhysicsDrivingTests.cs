/*
 * Runs AI drivers in cars with simulated wheels and checks how they end up, by position and time
 * rather than by steering input. World puts a flat ground under the streets, Car and ParkedPlayer
 * place the vehicles, and Run then advances the simulation until a condition holds or the seconds
 * run out. A returned time below the limit counts as success, so the limit passed to Run and the
 * one in the assertion must stay equal. Distances are taken with DrivingWorld.Flat between the
 * objects' positions, not between bumpers.
 */
using System.Numerics;
using Bluelight.Host.Core;
using Bluelight.Host.Physics;
using Bluelight.Host.Traffic;
using Bluelight.Host.Vehicle;
using Xunit.Abstractions;

namespace Bluelight.Tests.Host.Traffic;

/// <summary>The drivers at the wheel of real cars: ray-cast wheels on a flat ground under the street grid.</summary>
public sealed class PhysicsDrivingTests(ITestOutputHelper output)
{
    private static readonly Template PhysicsCar = new("car", o =>
    {
        CarRig.Build(o, new CarTuning(), withSound: false);
        // The driver is added with its defaults here; Car fills in mode, level and roads once the
        // instance exists.
        o.AddComponent<AiDriver>();
    });

    /// <summary>
    /// The ground box is 1 m thick and centred at y = -0.5, so its top lies at y = 0. With sides of
    /// 1400 m around 550 it reaches from -150 to 1250 in x and z; a car beyond that has nothing
    /// under its wheels.
    /// </summary>
    internal static DrivingWorld World(int seed = 1)
    {
        var w = new DrivingWorld(seed);
        PhysicsWorld.For(w.Engine);
        SceneObject ground = w.Engine.CreateObject("ground");
        ground.Transform.Position = new Vector3(550f, -0.5f, 550f);
        ground.AddComponent(new BoxCollider { Size = new Vector3(1400f, 1f, 1400f) });
        return w;
    }

    /// <summary>
    /// Spawns the car 0.3 m above the given point, so that it does not start inside the ground.
    /// Mode, level and roads must be set before the next Run, since that is when the driver first
    /// acts on them.
    /// </summary>
    internal static AiDriver Car(DrivingWorld w, AiMode mode, Vector3 at, Vector3 heading, int level = 0)
    {
        SceneObject o = w.Engine.Instantiate(PhysicsCar, at + new Vector3(0f, 0.3f, 0f), Transform.LookRotation(heading, Vector3.UnitY));
        AiDriver d = o.GetComponent<AiDriver>()!;
        d.Mode = mode;
        d.Level = level;
        d.Roads = w.Roads;
        return d;
    }

    /// <summary>
    /// Has no AiDriver, so nobody drives it. No test hands the player to the police or the thief;
    /// the "Player" tag is what marks this car out.
    /// </summary>
    private static SceneObject ParkedPlayer(DrivingWorld w, Vector3 at)
    {
        SceneObject o = w.Engine.CreateObject("player");
        o.Tag = "Player";
        o.Transform.Position = at + new Vector3(0f, 0.3f, 0f);
        CarRig.Build(o, new CarTuning(), withSound: false);
        return o;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    public void Police_car_reaches_a_parked_player_200m_away_within_a_minute(int level)
    {
        // The police car starts 200 m south of the player (z 301.75 against 501.75) and faces
        // south, so it has to turn round first.
        DrivingWorld w = World();
        SceneObject player = ParkedPlayer(w, new Vector3(500f, 0f, 501.75f));
        AiDriver police = Car(w, AiMode.Pursue, new Vector3(500f, 0f, 301.75f), -Vector3.UnitZ, level);

        float t = w.Run(60f, () => DrivingWorld.Flat(police.Transform.Position, player.Transform.Position) < 5.5f);

        output.WriteLine($"level {level}: reached in {t:0.0} s");
        Assert.True(t < 60f, $"still {DrivingWorld.Flat(police.Transform.Position, player.Transform.Position):0} m away");
    }

    [Fact]
    public void Police_leave_the_road_for_a_player_parked_in_an_alley_between_buildings()
    {
        DrivingWorld w = World();
        // Two buildings east of the street at x = 500, a 10 m alley between them, the player 30 m in.
        foreach ((float z0, float z1) in new[] { (515f, 545f), (555f, 585f) })
        {
            // The buildings run from x = 505 to 575. The 6 m radius below reaches no nearer the
            // street than x = 526, so the police car has to drive at least 21 m into the alley to
            // pass.
            SceneObject b = w.Engine.CreateObject("building");
            b.Transform.Position = new Vector3(540f, 10f, (z0 + z1) / 2f);
            b.AddComponent(new BoxCollider { Size = new Vector3(70f, 20f, z1 - z0) });
        }

        SceneObject player = ParkedPlayer(w, new Vector3(532f, 0f, 550f));
        AiDriver police = Car(w, AiMode.Pursue, new Vector3(501.75f, 0f, 300f), Vector3.UnitZ, level: 1);

        float t = w.Run(60f, () => DrivingWorld.Flat(police.Transform.Position, player.Transform.Position) < 6f);

        output.WriteLine($"reached the parked player in {t:0.0} s");
        Assert.True(t < 60f, $"still {DrivingWorld.Flat(police.Transform.Position, player.Transform.Position):0} m away, at {police.Transform.Position}");
    }

    [Fact]
    public void A_car_knocked_off_the_road_nose_to_a_building_backs_out_and_drives_on()
    {
        DrivingWorld w = World();
        SceneObject building = w.Engine.CreateObject("building");
        building.Transform.Position = new Vector3(540f, 10f, 550f);
        building.AddComponent(new BoxCollider { Size = new Vector3(50f, 20f, 60f) });
        // Beside the street at x = 500, its nose 4 m from the building's front.
        AiDriver car = Car(w, AiMode.Traffic, new Vector3(509f, 0f, 550f), Vector3.UnitX);
        Vector3 start = car.Transform.Position;

        // Both conditions are needed: 40 m alone could be covered off the road, and touching the
        // road alone would not show that the car drives on.
        float t = w.Run(30f, () => DrivingWorld.Flat(car.Transform.Position, start) > 40f && DrivingWorld.OnRoad(w.Roads, car.Transform.Position));

        output.WriteLine($"back on the road and away in {t:0.0} s");
        Assert.True(t < 30f, $"still at {car.Transform.Position}");
    }

    [Fact]
    public void Police_car_catches_a_player_driving_round_the_streets()
    {
        DrivingWorld w = World();
        AiDriver player = Car(w, AiMode.Traffic, new Vector3(498.25f, 0f, 520f), Vector3.UnitZ);
        // A traffic driver plays the player here, so the target keeps moving away. The police car
        // starts 220 m behind it, facing the other way.
        player.SceneObject.Tag = "Player";
        AiDriver police = Car(w, AiMode.Pursue, new Vector3(501.75f, 0f, 300f), -Vector3.UnitZ, level: 4);

        float t = w.Run(60f, () => DrivingWorld.Flat(police.Transform.Position, player.Transform.Position) < 5.5f);

        output.WriteLine($"caught up in {t:0.0} s");
        Assert.True(t < 60f, $"still {DrivingWorld.Flat(police.Transform.Position, player.Transform.Position):0} m behind");
    }

    [Fact]
    public void Thief_car_keeps_50m_from_a_parked_player_for_a_minute()
    {
        DrivingWorld w = World();
        SceneObject player = ParkedPlayer(w, new Vector3(500f, 0f, 500f));
        AiDriver thief = Car(w, AiMode.Flee, new Vector3(501.75f, 0f, 570f), -Vector3.UnitZ);
        // The thief starts 70 m away, heading towards the player. Run gets no stop condition, and
        // the minimum is updated every frame, so a brief approach within 50 m fails even if the
        // thief ends far away.
        float closest = float.PositiveInfinity;

        w.Run(60f, eachFrame: () => closest = MathF.Min(closest, DrivingWorld.Flat(thief.Transform.Position, player.Transform.Position)));

        output.WriteLine($"closest {closest:0.0} m, ended {DrivingWorld.Flat(thief.Transform.Position, player.Transform.Position):0} m away");
        Assert.True(closest >= 50f, $"came within {closest:0.0} m");
    }

    [Fact]
    public void A_flipped_car_is_put_back_on_its_wheels_and_drives_on()
    {
        DrivingWorld w = World();
        AiDriver d = Car(w, AiMode.Traffic, new Vector3(198.25f, 0f, 220f), Vector3.UnitZ);
        w.Run(1f);
        // The half turn is multiplied on the left, so it acts about the world's Z axis, which is
        // also the street's direction: the car rolls onto its roof. The 1.5 m lift keeps the roof
        // out of the ground.
        d.Transform.SetPositionAndRotation(d.Transform.Position + new Vector3(0f, 1.5f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI) * d.Transform.Rotation);

        w.Run(4f);

        Assert.True(d.Recoveries >= 1);
        // An up vector with Y above 0.9 allows a tilt of about 25 degrees.
        Assert.True(d.Transform.Up.Y > 0.9f);
        Vector3 at = d.Transform.Position;
        w.Run(4f);
        Assert.True(DrivingWorld.Flat(at, d.Transform.Position) > 15f, "did not drive on");
    }
}
