/*
 * Checks the parts of the car model one at a time, without an engine or a physics world: gearbox
 * and drive force, tyre grip, steering, suspension, air forces and the stability assist. Expected
 * values are mostly worked out from the car's tuning, so they follow when the tuning changes. The
 * drivetrain and the steering keep state between calls, so their tests step them in order and each
 * makes its own; the tyre, air and assist calculations are static calls that take all they need as
 * arguments.
 */
using System.Numerics;
using Bluelight.Host.Vehicle;

namespace Bluelight.Tests.Host.Vehicle;

public sealed class DrivetrainTests
{
    private static readonly CarTuning Car = new();

    [Theory]
    [InlineData(false, 0f, 1f, 0f, true)]      // brake held at a standstill: reverse
    [InlineData(false, 0f, 1f, 5f, false)]     // brake while rolling forwards only brakes
    [InlineData(true, 1f, 0f, -3f, true)]      // throttle while rolling backwards brakes the reversing car
    [InlineData(true, 1f, 0f, -0.5f, false)]   // ... and, nearly stopped, drives forwards
    [InlineData(true, 0f, 0f, -2f, true)]      // coasting keeps the gear it has
    [InlineData(false, 0f, 0.05f, 0f, false)]  // a brush of the brake is not a reverse
    public void Reverse_is_chosen_by_the_pedals_and_the_speed(bool inReverse, float throttle, float brake, float speed, bool expected)
    {
        var d = new Drivetrain();
        if (inReverse)
        {
            // The choice depends on the gear the drivetrain is in, so rows that begin in reverse
            // shift into it first, at a standstill.
            d.Shift(Car, 0f, true, 0f, 0f, true);
        }

        Assert.Equal(expected, d.ChooseReverse(throttle, brake, speed));
    }

    [Fact]
    public void Drive_force_pulls_away_strongly_and_stops_at_the_limits()
    {
        var d = new Drivetrain();
        // Torque is power over angular speed, with kilowatts turned into watts and revolutions per
        // minute into radians per second. For example, 100 kW at 6000 rpm is 100000 / 628.3, about
        // 159 Nm.
        float peakTorque = Car.PowerKw * 1000f / (Car.PeakRpm * MathF.Tau / 60f);
        // The gear and the final drive multiply the torque, and dividing by the wheel radius makes
        // it a force at the road. The factor 0.9 scales the result and has to agree with the
        // drivetrain's sums.
        float peakForceFirst = peakTorque * Car.Gears[0] * Car.FinalDrive * 0.9f / Car.WheelRadius;

        // The slipping clutch keeps the engine in its torque band off the line, not at idle torque.
        Assert.True(d.DriveForce(Car, 0f, 1f, false) > 0.9f * peakForceFirst);
        Assert.Equal(0.5f * d.DriveForce(Car, 0f, 1f, false), d.DriveForce(Car, 0f, 0.5f, false), 0.01f);
        Assert.Equal(0f, d.DriveForce(Car, 0f, 0f, false));
        Assert.Equal(0f, d.DriveForce(Car, Car.TopSpeed, 1f, false));
        // Force is signed along the car's forward direction, so driving in reverse gives a
        // negative one, and it ends at the reverse limit.
        Assert.True(d.DriveForce(Car, -1f, 1f, true) < 0f);
        Assert.Equal(0f, d.DriveForce(Car, -Drivetrain.ReverseLimit, 1f, true));
    }

    [Fact]
    public void The_gearbox_climbs_one_gear_at_a_time_and_comes_back_down_to_first()
    {
        var d = new Drivetrain();
        int last = d.Gear;
        // Speed rises in steps of 0.25, and the difference must be 0 or 1 at each: no gear is
        // skipped and none is dropped while pulling away.
        for (float v = 0f; v <= Car.TopSpeed; v += 0.25f)
        {
            d.Shift(Car, v, false, 1f, 0f, true);
            Assert.InRange(d.Gear - last, 0, 1);
            Assert.InRange(d.Rpm, Car.IdleRpm, Car.RedlineRpm);
            last = d.Gear;
        }

        Assert.True(d.Gear >= 4, $"reached only gear {d.Gear} at top speed");
        for (float v = Car.TopSpeed; v >= 0f; v -= 0.25f)
        {
            d.Shift(Car, v, false, 0f, 0f, true);
            // The subtraction is turned round for slowing down, so 1 now means one gear lower.
            Assert.InRange(last - d.Gear, 0, 1);
            last = d.Gear;
        }

        Assert.Equal(1, d.Gear);
        d.Shift(Car, 0f, true, 0f, 1f, true);
        // Reverse is gear −1 and is reached from first in a single shift.
        Assert.Equal(-1, d.Gear);
    }
}

public sealed class TyreTests
{
    private const float Mu = 1f;
    private const float Load = 3000f;
    /// <summary>
    /// The mass one wheel has to stop or move. With the time step it sets the largest force that
    /// does not overshoot a standstill.
    /// </summary>
    private const float WheelMass = 312f;
    private const float Dt = 1f / 60f;

    [Theory]
    [InlineData(10f, 0.05f, 0f, 0f, false)]
    [InlineData(10f, 3f, 0f, 0f, false)]
    [InlineData(10f, 1f, 2800f, 0f, false)]
    [InlineData(20f, 0.5f, 0f, 9000f, false)]
    [InlineData(20f, 4f, 0f, 0f, true)]
    [InlineData(-5f, -2f, -2000f, 0f, false)]
    public void The_road_never_gives_more_than_the_grip_of_the_load(float vLong, float vLat, float drive, float brake, bool locked)
    {
        TyreForce f = Tyre.Forces(vLong, vLat, Load, Mu, drive, brake, locked, WheelMass, Dt);

        // Both forces share one limit, so their combined length counts: here at most 1 × 3000 N,
        // with a margin of 0.01 % for rounding.
        float total = MathF.Sqrt(f.Longitudinal * f.Longitudinal + f.Lateral * f.Lateral);
        Assert.True(total <= Mu * Load * 1.0001f, $"{total} N over the limit");
        Assert.True(MathF.Sign(f.Lateral) != MathF.Sign(vLat), "cornering force must oppose the sideways slip");
        if (locked)
        {
            Assert.True(MathF.Abs(f.Lateral) <= Tyre.LockedLateralGrip * Mu * Load * 1.0001f);
            // A locked wheel does not roll, so the whole forward speed is slip: at 20 m/s the
            // slide is at least 20.
            Assert.True(f.Slide >= MathF.Abs(vLong));
        }
    }

    [Fact]
    public void A_gripping_tyre_does_not_slide_and_a_pushed_one_does()
    {
        Assert.Equal(0f, Tyre.Forces(10f, 0.05f, Load, Mu, 0f, 0f, false, WheelMass, Dt).Slide);
        // With no drive or brake only the sideways speed slips, so the slide equals it.
        Assert.Equal(6f, Tyre.Forces(10f, 6f, Load, Mu, 0f, 0f, false, WheelMass, Dt).Slide);
    }

    [Theory]
    [InlineData(0.01f)]
    [InlineData(-0.01f)]
    [InlineData(0f)]
    public void Brakes_stop_a_creeping_wheel_but_never_push_it_back(float vLong)
    {
        TyreForce f = Tyre.Forces(vLong, 0f, Load, Mu, 0f, 5000f, false, WheelMass, Dt);

        // This force brings the wheel to rest in exactly one step: 0.01 × 312 × 60 = 187.2 N, far
        // less than the 5000 N of braking asked for. At zero speed it is zero, so no force is
        // allowed at all.
        float stop = MathF.Abs(vLong) * WheelMass / Dt;
        Assert.True(MathF.Abs(f.Longitudinal) <= stop * 1.0001f, $"{f.Longitudinal} N would throw the wheel back");
        Assert.True(f.Longitudinal * vLong <= 0f);
    }
}

public sealed class SteeringTests
{
    private static readonly CarTuning Car = new();

    [Fact]
    public void The_wheels_turn_at_a_limited_rate_and_lock_less_far_at_speed()
    {
        HandlingTuning tune = HandlingTuning.Simulator;
        var s = new Steering();
        s.Update(Car, tune, 1f, 0f, 1f / 60f);
        // The rate counts full locks per second, so one frame turns the wheels by a sixtieth of
        // rate times lock.
        Assert.Equal(tune.SteerRate * Car.MaxSteerDegrees / 60f, s.Angle, 1e-4f);

        // Two seconds are enough to reach the full lock, where the angle must stay.
        for (int i = 0; i < 120; i++)
        {
            s.Update(Car, tune, 1f, 0f, 1f / 60f);
        }

        Assert.Equal(Car.MaxSteerDegrees, s.Angle, 1e-3f);
        for (int i = 0; i < 120; i++)
        {
            s.Update(Car, tune, -1f, Car.TopSpeed, 1f / 60f);
        }

        // At top speed the lock shrinks by the tuning's factor, and the wheels have come all the
        // way over from the other side.
        Assert.Equal(-Car.MaxSteerDegrees * tune.HighSpeedSteer, s.Angle, 1e-3f);
        // The lock depends on the size of the speed and not its sign, and it has stopped shrinking
        // by 60 % of top speed.
        Assert.Equal(Steering.Lock(Car, tune, Car.TopSpeed * 0.6f), Steering.Lock(Car, tune, -Car.TopSpeed), 1e-4f);
    }
}

public sealed class SuspensionAndAirTests
{
    private static readonly CarTuning Car = new();

    [Fact]
    public void At_rest_a_spring_carries_its_quarter_of_the_car_and_never_pulls()
    {
        var s = new Suspension(Car);

        // Sag is the compression at which a spring alone, with no movement for the damper to
        // resist, holds a quarter of the weight.
        Assert.Equal(Car.Mass / 4f * 9.81f, s.Load(s.Sag, 0f, 1f), 1f);
        // A barely compressed spring extending at 5 m/s would have its damper pull the car down,
        // so the load is held at zero.
        Assert.Equal(0f, s.Load(0.01f, -5f, 1f));
        Assert.True(s.Load(s.Sag, 1f, 1.8f) > s.Load(s.Sag, 1f, 1f), "a landing must stiffen the damper");
        Assert.True(s.AntiRoll(0.2f, 0.1f, 1f) > 0f, "the more compressed side is held up");
    }

    [Fact]
    public void Drag_spends_the_engines_power_near_top_speed_and_downforce_grows_to_a_cap()
    {
        Vector3 v = new(0, 0, Car.TopSpeed);
        Vector3 drag = Aerodynamics.Drag(Car, v);
        // Force times speed is power: at top speed the drag uses up 90 % of the engine's watts.
        Assert.Equal(0.9f * Car.PowerKw * 1000f, drag.Length() * Car.TopSpeed, 1f);
        Assert.True(Vector3.Dot(drag, v) < 0f);

        HandlingTuning fun = HandlingTuning.Fun;
        Assert.Equal(Vector3.Zero, Aerodynamics.Downforce(Car, fun, Vector3.UnitY, 0f));
        Vector3 full = Aerodynamics.Downforce(Car, fun, Vector3.UnitY, Car.TopSpeed);
        Assert.Equal(-Car.Mass * 9.81f * fun.Downforce, full.Y, 1f);
        // Twice the top speed, backwards, gives the very same vector, so the speed's size counts
        // and the cap holds.
        Assert.Equal(full, Aerodynamics.Downforce(Car, fun, Vector3.UnitY, -2f * Car.TopSpeed));
    }

    [Fact]
    public void The_assist_holds_a_spin_within_its_slack_unless_the_handbrake_is_on()
    {
        HandlingTuning fun = HandlingTuning.Fun;
        const float dt = 1f / 60f;
        Vector3 calm = new(0, 0.2f, 0);
        Assert.Equal(0.2f, StabilityAssist.OnGround(fun, calm, Vector3.UnitY, 0f, 0f, 2.6f, false, dt).Y, 1e-5f);

        Vector3 spin = new(0, 3f, 0);
        float held = spin.Y;
        for (int i = 0; i < 600; i++)
        {
            // Each result feeds the next step, as it would in a drive. After ten seconds the yaw
            // has come down to the slack but not below it.
            held = StabilityAssist.OnGround(fun, new Vector3(0, held, 0), Vector3.UnitY, 0f, 0f, 2.6f, false, dt).Y;
        }

        Assert.InRange(held, StabilityAssist.YawSlack, StabilityAssist.YawSlack + 0.01f);
        Assert.Equal(3f, StabilityAssist.OnGround(fun, spin, Vector3.UnitY, 0f, 0f, 2.6f, true, dt).Y, 1e-5f);
    }

    [Fact]
    public void In_the_air_a_tilted_car_turns_towards_upright()
    {
        Vector3 up = Vector3.Normalize(new Vector3(0.6f, 0.8f, 0));
        Vector3 w = StabilityAssist.InAir(HandlingTuning.Fun, Vector3.Zero, up, 1f / 60f);

        // The cross product of turn rate and up direction is how fast that direction moves, so a
        // positive Y means the roof is rising. Here a turn of (0, 0, 1) would give 0.6.
        Assert.True(Vector3.Dot(Vector3.Cross(w, up), Vector3.UnitY) > 0f);
    }
}
