/*
 * Simulates cars on flat ground frame by frame and checks how they stand, speed up, steer, brake,
 * jump, recover and collide, many of the cases under both handling presets. Each test builds its
 * own DriveFixture, which creates the engine, the ground and a settled car. The test then sets
 * controls, pose or velocity directly on the car and advances time with Physics.Run or RunUntil.
 * Controls keep their value until changed, so they are set before the frames they should act on.
 * Results are read back from the car's pose, speed, gear and wheels.
 */
using System.Numerics;
using Bluelight.Host.Core;
using Bluelight.Host.Physics;
using Bluelight.Host.Vehicle;
using Bluelight.Tests.Host.Physics;
using Xunit.Abstractions;

namespace Bluelight.Tests.Host.Vehicle;

/// <summary>A car on a large flat road.</summary>
internal sealed class DriveFixture
{
    public DriveFixture(HandlingPreset preset = HandlingPreset.Simulator, CarTuning? tuning = null, float groundSize = 3000f)
    {
        Physics = new PhysicsFixture();
        Physics.Ground(groundSize);
        VehicleSettings.For(Engine).Preset = preset;
        SceneObject root = Engine.CreateObject("car");
        Car = CarRig.Build(root, tuning ?? new CarTuning()).Controller;
        // One simulated second lets the car come to rest on its wheels, so the tests measure their
        // own manoeuvre and not the settling.
        Physics.Run(1f);
    }

    public PhysicsFixture Physics { get; }

    public Engine Engine => Physics.Engine;

    public CarController Car { get; }

    public Transform Pose => Car.Transform;

    /// <summary>Runs frames until the condition holds or the time runs out; returns the seconds taken.</summary>
    public float RunUntil(Func<bool> done, float maxSeconds, Action? eachFrame = null)
    {
        // The condition is tested before each frame, so one that already holds returns 0 and runs
        // nothing. With maxSeconds 15 there are 900 frames and the latest answer is 899 / 60 =
        // 14.98 s, so callers can compare the result with maxSeconds. A condition first met by the
        // last frame still counts as a timeout.
        for (int i = 0; i < maxSeconds * 60f; i++)
        {
            if (done())
            {
                return i / 60f;
            }

            eachFrame?.Invoke();
            Engine.RunFrame(1f / 60f);
        }

        return float.PositiveInfinity;
    }

    /// <summary>Throttle and brake to hold a speed, as a driver would.</summary>
    public void HoldSpeed(float kmh)
    {
        // Full throttle comes at 3.3 km/h or more below the target and full brake at 10 km/h or
        // more above it. At 58 km/h for a target of 60, err is 2 and the throttle 0.6. The pedals
        // stay where one call leaves them, so holding a speed takes a call before each frame.
        float err = kmh - Car.SpeedKmh;
        Car.Throttle = Math.Clamp(err * 0.3f, 0f, 1f);
        Car.Brake = Math.Clamp(-err * 0.1f, 0f, 1f);
    }

    /// <summary>
    /// Degrees from the +Z axis, growing towards +X and jumping between 180 and -180 straight
    /// behind. A right turn from +Z leads towards -X and so lowers the heading, which is why the
    /// turn test negates the sign.
    /// </summary>
    public float Heading => MathF.Atan2(Pose.Forward.X, Pose.Forward.Z) * 180f / MathF.PI;
}

public sealed class CarHandlingTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(HandlingPreset.Simulator)]
    [InlineData(HandlingPreset.Fun)]
    public void A_car_at_rest_stands_level_on_its_four_wheels(HandlingPreset preset)
    {
        var d = new DriveFixture(preset);
        d.Physics.Run(1f);

        Assert.All(d.Car.Wheels, w => Assert.True(w.Grounded, w.Name));
        // The pose's origin lies at road level, so a standing car has Y near 0. Up.Y is the cosine
        // of the tilt, and 0.999 allows about 2.6 degrees.
        Assert.Equal(0f, d.Pose.Position.Y, 0.05f);
        Assert.True(d.Pose.Up.Y > 0.999f);
        Assert.Equal(0f, d.Car.Body!.Velocity.Length(), 0.05f);
    }

    [Theory]
    [InlineData(HandlingPreset.Simulator, 11f)]
    [InlineData(HandlingPreset.Fun, 11f)]
    public void Full_throttle_from_rest_reaches_100_kmh_in_time_and_runs_straight(HandlingPreset preset, float maxSeconds)
    {
        var d = new DriveFixture(preset);
        d.Car.Throttle = 1f;

        float t = d.RunUntil(() => d.Car.SpeedKmh >= 100f, 20f);

        output.WriteLine($"{preset}: 0-100 km/h in {t:0.00} s, gear {d.Car.Gear}, {d.Car.Rpm:0} rpm");
        Assert.True(t <= maxSeconds, $"took {t} s");
        Assert.InRange(t, 4f, maxSeconds);
        Assert.True(d.Car.Gear >= 2, "the gearbox never shifted");
        // The car drives along +Z, so X is its sideways drift.
        Assert.Equal(0f, d.Pose.Position.X, 0.5f);
    }

    [Theory]
    [InlineData(95f, 1120f)]
    [InlineData(120f, 1250f)]
    public void Even_a_modest_car_pulls_away_briskly(float kw, float mass)
    {
        // Off the line the engine is held in its torque band; at idle torque a small car crawled away.
        var d = new DriveFixture(tuning: new CarTuning { PowerKw = kw, Mass = mass, TopSpeedKmh = 175f });
        d.Car.Throttle = 1f;
        // 30 km/h is 8.3 m/s, so reaching it in 2.5 s takes an average of 3.3 m/s².
        float t = d.RunUntil(() => d.Car.SpeedKmh >= 30f, 10f);
        output.WriteLine($"{kw} kW, {mass} kg: 0-30 km/h in {t:0.00} s");
        Assert.True(t <= 2.5f, $"took {t:0.00} s to reach 30 km/h");
    }

    [Fact]
    public void Top_speed_is_held_near_the_tuned_top_speed_and_a_faster_car_is_faster()
    {
        float Top(CarTuning tuning)
        {
            var d = new DriveFixture(tuning: tuning, groundSize: 8000f);
            d.Car.Throttle = 1f;
            // Forty seconds at 250 km/h (69.4 m/s) would cover about 2,780 m, hence the larger
            // ground.
            d.Physics.Run(40f);
            return d.Car.SpeedKmh;
        }

        float slow = Top(new CarTuning { PowerKw = 70f, TopSpeedKmh = 140f });
        float fast = Top(new CarTuning { PowerKw = 220f, TopSpeedKmh = 250f, Mass = 1400f });
        output.WriteLine($"top speeds {slow:0} and {fast:0} km/h");
        // The upper bounds lie 1 km/h above the tuned top speeds, while the lower ones accept a
        // car that levels off 20 or 50 km/h short.
        Assert.InRange(slow, 120f, 141f);
        Assert.InRange(fast, 200f, 251f);
    }

    [Theory]
    [InlineData(HandlingPreset.Simulator, 1f)]
    [InlineData(HandlingPreset.Simulator, -1f)]
    [InlineData(HandlingPreset.Fun, 1f)]
    [InlineData(HandlingPreset.Fun, -1f)]
    public void A_car_stays_upright_through_a_right_angle_turn_at_60_kmh(HandlingPreset preset, float steer)
    {
        var d = new DriveFixture(preset);
        d.Car.Throttle = 1f;
        Assert.True(d.RunUntil(() => d.Car.SpeedKmh >= 60f, 15f) < 15f);
        float start = d.Heading;
        float minUp = 1f;

        // The speed is corrected before each frame, so the turn is judged near 60 km/h and not at
        // whatever speed the earlier full throttle would lead to. The lowest Up.Y is kept because
        // a lean in mid-turn may be gone by the end.
        float t = d.RunUntil(
            () => MathF.Abs(DeltaAngle(d.Heading, start)) >= 90f,
            8f,
            () =>
            {
                d.HoldSpeed(60f);
                d.Car.Steer = steer;
                minUp = MathF.Min(minUp, d.Pose.Up.Y);
            });

        output.WriteLine($"{preset} steer {steer}: 90° in {t:0.00} s, lowest up.y {minUp:0.000}, speed now {d.Car.SpeedKmh:0}");
        Assert.True(t < 8f, "never turned through 90°");
        // 0.9 is the cosine of about 26 degrees, the largest lean allowed at any sampled frame.
        Assert.True(minUp > 0.9f, $"leaned to up.y={minUp}");
        // Steering right turns the car to the right (clockwise seen from above).
        Assert.Equal(MathF.Sign(steer), -MathF.Sign(DeltaAngle(d.Heading, start)));
        Assert.All(d.Car.Wheels, w => Assert.True(w.Grounded, w.Name));
    }

    /// <summary>
    /// Signed difference a - b, wrapped to run from -180 up to but not including 180, so crossing
    /// the seam does not read as a full turn. For a = -170 and b = 170: -340 + 540 = 200, 200 % 360
    /// = 200, and 200 - 180 = 20. Adding 540 keeps the left side of % positive for headings within
    /// ±180, since C# would give a negative remainder for a negative one.
    /// </summary>
    private static float DeltaAngle(float a, float b) => ((a - b + 540f) % 360f) - 180f;

    [Theory]
    [InlineData(HandlingPreset.Simulator, 50f)]
    [InlineData(HandlingPreset.Fun, 45f)]
    public void Braking_from_100_kmh_stops_within_a_short_distance_in_a_straight_line(HandlingPreset preset, float maxMetres)
    {
        var d = new DriveFixture(preset);
        d.Car.Body!.Velocity = d.Pose.Forward * (100f / 3.6f);
        d.Physics.Run(0.1f);
        Vector3 from = d.Pose.Position;
        d.Car.Brake = 1f;

        // Waits for 0.3 m/s and not for zero, because a brake held at a standstill puts the car
        // into reverse.
        float t = d.RunUntil(() => d.Car.Body.Velocity.Length() < 0.3f, 10f);
        float distance = Vector3.Distance(from, d.Pose.Position);

        output.WriteLine($"{preset}: stopped in {distance:0.0} m, {t:0.00} s");
        Assert.True(t < 10f);
        // From 27.8 m/s, stopping in 25 m means an average of 15.4 m/s² and in 50 m 7.7 m/s², so
        // the lower bound catches brakes that bite unrealistically hard.
        Assert.InRange(distance, 25f, maxMetres);
        Assert.Equal(0f, d.Pose.Position.X, 0.5f);
    }

    [Theory]
    [InlineData(HandlingPreset.Simulator, 60f)]
    [InlineData(HandlingPreset.Simulator, 90f)]
    [InlineData(HandlingPreset.Fun, 60f)]
    [InlineData(HandlingPreset.Fun, 90f)]
    public void A_car_jumps_a_ramp_and_lands_on_its_wheels(HandlingPreset preset, float kmh)
    {
        var d = new DriveFixture(preset);
        // A wedge 5 m wide rising to 1.2 m over 7 m, its high edge towards +Z.
        Vector3[] wedge =
        [
            new(-2.5f, 0, 0), new(2.5f, 0, 0), new(-2.5f, 0, 7), new(2.5f, 0, 7),
            new(-2.5f, 1.2f, 7), new(2.5f, 1.2f, 7),
        ];
        // The index list holds one triangle, which does not outline the wedge. The shape rests on
        // Convex below, under which the six points bound the solid.
        var hull = new Bluelight.Host.Rendering.MeshData(wedge, [.. wedge.Select(_ => Vector3.UnitY)], [0, 1, 2]);
        SceneObject ramp = d.Engine.CreateObject("ramp");
        ramp.Transform.Position = new Vector3(0, 0, 30);
        ramp.AddComponent(new MeshCollider { Mesh = hull, Convex = true });
        d.Car.Body!.Velocity = d.Pose.Forward * (kmh / 3.6f);
        bool flew = false;
        float minUp = 1f;

        // The condition never holds, so this is a plain loop of 300 frames that samples the car
        // before each one, and its infinite result is ignored.
        d.RunUntil(() => false, 5f, () =>
        {
            d.HoldSpeed(kmh);
            flew |= !d.Car.IsGrounded;
            minUp = MathF.Min(minUp, d.Pose.Up.Y);
        });

        output.WriteLine($"{preset} at {kmh} km/h: lowest up.y {minUp:0.00}, now at z={d.Pose.Position.Z:0}");
        Assert.True(flew, "never left the ground");
        // The ramp ends at z = 37, so passing 50 shows that the car went over it and did not stop
        // against it.
        Assert.True(d.Pose.Position.Z > 50f);
        Assert.True(d.Pose.Up.Y > 0.98f, $"landed at up.y={d.Pose.Up.Y}");
        Assert.All(d.Car.Wheels, w => Assert.True(w.Grounded, w.Name));
    }

    [Fact]
    public void The_fun_preset_rights_a_car_in_the_air_and_the_simulator_leaves_it_be()
    {
        float Landing(HandlingPreset preset)
        {
            var d = new DriveFixture(preset);
            d.Pose.Position = new Vector3(0, 5f, 0);
            d.Pose.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.6f);
            // A free fall of 0.8 s covers about 3.1 m of the 5 m, so the car is still in the air
            // when read. Only the preset can have changed its roll: an untouched car keeps Up.Y =
            // cos 0.6 = 0.825, while the fun preset must bring it above 0.97, within about 14
            // degrees of level.
            d.Physics.Run(0.8f);
            return d.Pose.Up.Y;
        }

        float fun = Landing(HandlingPreset.Fun);
        float sim = Landing(HandlingPreset.Simulator);
        output.WriteLine($"up.y just before landing: fun {fun:0.000}, simulator {sim:0.000}");
        Assert.True(fun > 0.97f);
        Assert.Equal(MathF.Cos(0.6f), sim, 0.01f);
    }

    [Fact]
    public void Holding_the_brake_at_a_standstill_reverses_and_the_handbrake_locks_the_rear()
    {
        var d = new DriveFixture();
        d.Car.Brake = 1f;
        d.Physics.Run(3f);
        Assert.Equal(-1, d.Car.Gear);
        // Reverse is capped at 25 km/h, or 6.94 m/s, with 0.3 m/s of tolerance. The upper bound of
        // -2 proves that the car really moves backwards.
        Assert.InRange(d.Car.ForwardSpeed, -25f / 3.6f - 0.3f, -2f);

        d.Car.Brake = 0f;
        d.Car.Throttle = 1f;
        d.Physics.Run(3f);
        d.Car.Throttle = 0f;
        d.Car.Handbrake = true;
        d.Physics.Run(0.2f);
        // The car must still be rolling here, or a rear wheel at rest would say nothing about the
        // handbrake. Wheels 0 and 2 are a front and a rear one.
        Assert.True(d.Car.ForwardSpeed > 0f);
        Assert.Equal(0f, d.Car.Wheels[2].SpinSpeed);
        Assert.NotEqual(0f, d.Car.Wheels[0].SpinSpeed);
    }

    [Fact]
    public void A_flipped_car_is_put_back_on_its_wheels_by_hand_or_by_itself()
    {
        var d = new DriveFixture();
        d.Pose.Position = new Vector3(10, 1.5f, 20);
        // The right-hand factor acts first: the car is yawed by 0.7 rad and then rolled half a
        // turn onto its roof. It is placed 1.5 m up because the body of an inverted car hangs
        // below the pose's origin.
        d.Pose.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI) * Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);
        d.Physics.Run(2f);
        Assert.True(d.Car.IsFlipped);

        d.Car.Recover();
        d.Physics.Run(1f);
        Assert.False(d.Car.IsFlipped);
        Assert.True(d.Pose.Up.Y > 0.99f);
        Assert.All(d.Car.Wheels, w => Assert.True(w.Grounded, w.Name));
        Assert.Equal(10f, d.Pose.Position.X, 0.5f);

        d.Car.AutoRecover = true;
        d.Pose.Position = new Vector3(-10, 1.2f, 0);
        d.Pose.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1.8f);
        // The car must still lie flipped after one second, which shows that automatic recovery
        // waits. The next run outlasts the delay by a second to leave time for the car to be
        // righted.
        d.Physics.Run(1f);
        Assert.True(d.Car.IsFlipped);
        d.Physics.Run(d.Car.AutoRecoverDelay + 1f);
        Assert.False(d.Car.IsFlipped);
    }

    [Fact]
    public void The_same_inputs_give_the_same_run_to_the_last_bit_on_one_thread_or_many()
    {
        static Vector3[] Drive(bool multiThreaded)
        {
            var d = new DriveFixture(HandlingPreset.Simulator);
            d.Physics.World.MultiThreaded = multiThreaded;
            SceneObject other = d.Engine.CreateObject("other");
            other.Transform.Position = new Vector3(3, 0, 40);
            CarController second = CarRig.Build(other, new CarTuning { Mass = 1600f, Drive = DriveLayout.AllWheels }).Controller;
            var trace = new List<Vector3>();
            for (int frame = 0; frame < 600; frame++)
            {
                // The inputs depend on the frame number alone, so each run gets the same ones.
                // Throttle, a weaving steer, a short handbrake pull and a second car ahead bring
                // varied forces into the comparison.
                d.Car.Throttle = frame < 400 ? 1f : 0f;
                d.Car.Steer = MathF.Sin(frame / 40f);
                d.Car.Handbrake = frame is > 300 and < 330;
                second.Brake = frame > 100 ? 1f : 0f;
                d.Engine.RunFrame(1f / 60f);
                if (frame % 60 == 0)
                {
                    trace.Add(d.Car.Transform.Position);
                    trace.Add(second.Transform.Position);
                }
            }

            return [.. trace];
        }

        Vector3[] first = Drive(false);
        // Positions are compared without tolerance, ten samples of two cars per run. The first
        // check shows that a run repeats at all, and only then does the second one say something
        // about threading.
        Assert.Equal(first, Drive(false));
        Assert.Equal(first, Drive(true));
    }
}

public sealed class CarContactTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(0.4f)]
    [InlineData(1.0f)]
    public void A_car_dropped_with_a_corner_over_another_car_ends_on_its_four_wheels_on_the_road(float overlap)
    {
        var d = new DriveFixture();
        SceneObject other = d.Engine.CreateObject("other car");
        CarTuning tuning = new();
        // Side by side, this car's left wheels just over the other's roof.
        float apart = tuning.Size.X - overlap;
        other.Transform.Position = d.Pose.Position + new Vector3(apart, 0f, 0f);
        CarRig.Build(other, tuning with { Mass = 1800f }, withSound: false);
        d.Physics.Run(0.5f);
        // The other car had half a second to settle first. This one is then lifted straight up to
        // 0.1 m above roof height, with its velocity cleared so that it simply drops.
        d.Car.Transform.Position += new Vector3(0f, tuning.Size.Y + 0.1f, 0f);
        d.Car.Body!.Velocity = Vector3.Zero;

        bool onOther = false;
        d.RunUntil(() => false, 5f, () => onOther |= d.Car.Wheels.Any(w => w.Ground == other));

        output.WriteLine($"overlap {overlap}: up.y {d.Pose.Up.Y:0.000}, y {d.Pose.Position.Y:0.00}, a wheel stood on the other car: {onOther}, grounded {string.Join(",", d.Car.Wheels.Select(w => w.Ground?.Name ?? "air"))}");
        Assert.True(d.Pose.Up.Y > 0.98f, $"left tilted at up.y={d.Pose.Up.Y}");
        // Being grounded is not enough, since a wheel resting on the other car's roof is grounded
        // too.
        Assert.All(d.Car.Wheels, w => Assert.True(w.Grounded && w.Ground != other, $"{w.Name} stands on {w.Ground?.Name ?? "nothing"}"));
    }
}
