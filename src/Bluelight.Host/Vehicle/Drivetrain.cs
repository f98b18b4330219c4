namespace Bluelight.Host.Vehicle;

/// <summary>
/// A car's engine, clutch and automatic gearbox: which way it drives, the force it puts on the road,
/// and the gear and engine speed shown on the gauges and heard in the engine sound.
/// </summary>
internal sealed class Drivetrain
{
    /// <summary>Reversing is held at no more than this, m/s.</summary>
    public const float ReverseLimit = 25f / 3.6f;

    /// <summary>1-based forward gear, 0 in neutral, −1 in reverse.</summary>
    public int Gear { get; private set; } = 1;

    /// <summary>Engine speed after the last step.</summary>
    public float Rpm { get; private set; }

    /// <summary>
    /// Whether the engine drives backwards this step: braking at a standstill selects reverse, the
    /// throttle short of rolling backwards selects forward, and otherwise the gearbox stays as it is.
    /// </summary>
    public bool ChooseReverse(float throttle, float brake, float speed)
    {
        if (brake > 0.1f && throttle < 0.05f && speed < 0.8f)
        {
            return true;
        }

        if (throttle > 0.05f && speed > -0.8f)
        {
            return false;
        }

        return Gear == -1;
    }

    /// <summary>Total drive force at the road from the engine through the current gear, negative in reverse.</summary>
    public float DriveForce(CarTuning s, float speed, float pedal, bool reversing)
    {
        if (pedal <= 0f)
        {
            return 0f;
        }

        float r = s.WheelRadius;
        float ratio = Ratio(s, reversing);
        float rpm = Math.Clamp(WheelRpm(s, speed) * ratio, s.IdleRpm, s.RedlineRpm);
        rpm = MathF.Max(rpm, LaunchRpm(s));
        float peakTorque = s.PowerKw * 1000f / (s.PeakRpm * MathF.Tau / 60f);
        float force = peakTorque * TorqueCurve(s, rpm) * ratio * 0.9f / r * pedal;
        float v = MathF.Max(MathF.Abs(speed), 3f);
        force = MathF.Min(force, s.PowerKw * 1000f * pedal / v);
        float limit = reversing ? ReverseLimit : s.TopSpeed;
        if (MathF.Abs(speed) >= limit || rpm >= s.RedlineRpm && Gear >= s.Gears.Length)
        {
            return 0f;
        }

        return reversing ? -force : force;
    }

    /// <summary>
    /// Pulling away, the clutch slips and holds the engine high in its torque band, as a driver
    /// launching a car would; without it the car crawled off the line at idle torque.
    /// </summary>
    public static float LaunchRpm(CarTuning s) => s.IdleRpm + ((s.PeakRpm - s.IdleRpm) * 0.7f);

    /// <summary>Share of peak torque at an engine speed: full at the peak, less low down and near the limiter.</summary>
    public static float TorqueCurve(CarTuning s, float rpm)
    {
        float x = (rpm - s.PeakRpm) / (s.RedlineRpm - s.IdleRpm);
        return Math.Clamp(1f - 1.4f * x * x, 0.55f, 1f);
    }

    /// <summary>
    /// Shifts for the speed the step ended at and sets the engine speed; the pedal that drives revs the
    /// engine a little on the ground and freely with the wheels in the air.
    /// </summary>
    public void Shift(CarTuning s, float speed, bool reversing, float throttle, float brake, bool grounded)
    {
        if (reversing)
        {
            Gear = -1;
        }
        else if (Gear < 1)
        {
            Gear = 1;
        }

        float wheelRpm = WheelRpm(s, speed);
        float rpm = wheelRpm * Ratio(s, Gear == -1);
        if (Gear >= 1)
        {
            if (rpm > s.RedlineRpm * 0.92f && Gear < s.Gears.Length)
            {
                Gear++;
            }
            else if (Gear > 1 && rpm < s.RedlineRpm * 0.42f)
            {
                Gear--;
            }

            rpm = wheelRpm * (s.Gears[Gear - 1] * s.FinalDrive);
        }

        float revUp = (Gear == -1 ? brake : throttle) * (grounded ? 0.15f : 0.6f) * s.RedlineRpm;
        Rpm = Math.Clamp(rpm + revUp, s.IdleRpm, s.RedlineRpm);
    }

    private float Ratio(CarTuning s, bool reverse) =>
        (reverse ? s.ReverseGear : s.Gears[Math.Clamp(Gear - 1, 0, s.Gears.Length - 1)]) * s.FinalDrive;

    private static float WheelRpm(CarTuning s, float speed) => MathF.Abs(speed) / s.WheelRadius * 60f / MathF.Tau;
}
