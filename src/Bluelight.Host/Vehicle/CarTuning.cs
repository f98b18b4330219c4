using System.Numerics;

namespace Bluelight.Host.Vehicle;

/// <summary>Which wheels the engine drives.</summary>
public enum DriveLayout
{
    RearWheels,
    FrontWheels,
    AllWheels,
}

/// <summary>
/// What makes one car handle unlike another. The car's local frame has its origin on the ground
/// under the middle of the car at rest, +Z forward, +Y up. SI units, speeds in km/h where named so.
/// </summary>
public sealed record CarTuning
{
    /// <summary>For logs.</summary>
    public string Name { get; init; } = "car";

    /// <summary>Mass in kg.</summary>
    public float Mass { get; init; } = 1250f;

    /// <summary>Peak engine power in kW.</summary>
    public float PowerKw { get; init; } = 120f;

    /// <summary>Speed the car cannot go beyond under its own power, km/h.</summary>
    public float TopSpeedKmh { get; init; } = 190f;

    /// <summary>Tyre friction coefficient on the road (about 1 for road tyres).</summary>
    public float Grip { get; init; } = 1.0f;

    /// <summary>Body box: width, height and length in metres.</summary>
    public Vector3 Size { get; init; } = new(1.8f, 1.25f, 4.3f);

    /// <summary>Gap between the road and the underside of the body at rest.</summary>
    public float GroundClearance { get; init; } = 0.22f;

    /// <summary>Tyre radius in metres.</summary>
    public float WheelRadius { get; init; } = 0.34f;

    /// <summary>Tyre width in metres.</summary>
    public float WheelWidth { get; init; } = 0.24f;

    /// <summary>Wheel centres at rest in the car's frame, front left, front right, rear left, rear right; null puts them at the body's corners.</summary>
    public Vector3[]? WheelPositions { get; init; }

    public DriveLayout Drive { get; init; } = DriveLayout.RearWheels;

    /// <summary>Suspension travel in metres.</summary>
    public float SuspensionTravel { get; init; } = 0.3f;

    /// <summary>Bounce frequency of the suspension in Hz (sets the spring rate from the mass).</summary>
    public float SuspensionFrequency { get; init; } = 1.6f;

    /// <summary>Front wheel lock at standstill, degrees.</summary>
    public float MaxSteerDegrees { get; init; } = 34f;

    /// <summary>Deceleration the brakes can ask for, in g.</summary>
    public float BrakeStrength { get; init; } = 1.0f;

    /// <summary>Forward gear ratios, lowest first.</summary>
    public float[] Gears { get; init; } = [3.3f, 2.15f, 1.55f, 1.2f, 0.97f, 0.8f];

    public float FinalDrive { get; init; } = 3.6f;

    /// <summary>Ratio of the reverse gear.</summary>
    public float ReverseGear { get; init; } = 3.2f;

    /// <summary>Engine speed at rest.</summary>
    public float IdleRpm { get; init; } = 900f;

    /// <summary>Engine speed of peak torque and power.</summary>
    public float PeakRpm { get; init; } = 5200f;

    /// <summary>Highest engine speed; the gearbox shifts up before it.</summary>
    public float RedlineRpm { get; init; } = 6800f;

    /// <summary>Height of the centre of mass above the road.</summary>
    public float CenterOfMassHeight { get; init; } = 0.5f;

    /// <summary>The four wheel centres, given or derived from the body size.</summary>
    public Vector3[] ResolvedWheelPositions()
    {
        if (WheelPositions is { Length: 4 } given)
        {
            return given;
        }

        float x = Size.X / 2f - WheelWidth / 2f - 0.04f;
        float z = Size.Z / 2f - WheelRadius - 0.35f;
        float y = WheelRadius;
        return [new(x, y, z), new(-x, y, z), new(x, y, -z), new(-x, y, -z)];
    }

    /// <summary>Top speed in m/s.</summary>
    public float TopSpeed => TopSpeedKmh / 3.6f;
}
