using System.Numerics;

namespace Bluelight.Host.Vehicle;

/// <summary>
/// A car's springs and dampers, one corner's worth: each wheel carries a quarter of the car, sprung at
/// the tuned frequency and damped a little under half of critical.
/// </summary>
internal readonly struct Suspension
{
    private const float Gravity = 9.81f;

    public Suspension(CarTuning s)
    {
        Travel = s.SuspensionTravel;
        WheelMass = s.Mass / 4f;
        float omega = MathF.Tau * s.SuspensionFrequency;
        Stiffness = WheelMass * omega * omega;
        Sag = MathF.Min(Gravity / (omega * omega), Travel * 0.8f);
        Damper = 2f * 0.45f * MathF.Sqrt(Stiffness * WheelMass);
    }

    /// <summary>Full travel in metres.</summary>
    public float Travel { get; }

    /// <summary>How far the car settles on its springs at rest, metres.</summary>
    public float Sag { get; }

    /// <summary>The share of the car's mass on one wheel.</summary>
    public float WheelMass { get; }

    /// <summary>Spring rate, N/m.</summary>
    public float Stiffness { get; }

    /// <summary>Damper rate, N·s/m.</summary>
    public float Damper { get; }

    /// <summary>Where a wheel's spring is mounted on the car, car frame.</summary>
    public Vector3 Mount(Vector3 wheelRest) => wheelRest + new Vector3(0, Travel - Sag, 0);

    /// <summary>
    /// The spring and damper's push at a compression and compression speed; a spring only pushes.
    /// <paramref name="landing"/> stiffens the damper on the step the car comes down from the air.
    /// </summary>
    public float Load(float compression, float compressionSpeed, float landing) =>
        MathF.Max(0f, Stiffness * compression + Damper * compressionSpeed * landing);

    /// <summary>Bottomed out and still moving into the stop, the bump stop takes what the spring cannot: half the wheel's momentum into it this step.</summary>
    public float BumpStop(float speedInto, float dt) => speedInto * WheelMass / dt * 0.5f;

    /// <summary>The anti-roll bar's push up on the more compressed side of an axle (and as much down on the other).</summary>
    public float AntiRoll(float left, float right, float strength) => (left - right) * Stiffness * strength;
}
