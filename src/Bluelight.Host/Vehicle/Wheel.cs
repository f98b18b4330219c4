using System.Numerics;
using Bluelight.Host.Core;

namespace Bluelight.Host.Vehicle;

/// <summary>One wheel of a car: where it hangs, what it touches, and the objects that show it.</summary>
public sealed class Wheel
{
    internal Wheel(string name, Vector3 rest, bool front) => (Name, RestPosition, IsFront) = (name, rest, front);

    /// <summary>FL, FR, RL or RR.</summary>
    public string Name { get; }

    /// <summary>Wheel centre at rest, car frame.</summary>
    public Vector3 RestPosition { get; }

    /// <summary>Front wheels steer; the handbrake holds the rear ones.</summary>
    public bool IsFront { get; }

    /// <summary>Turns with the steering and moves with the suspension (its local pose is written each frame).</summary>
    public SceneObject? Pivot { get; set; }

    /// <summary>Child of the pivot that spins about its X axis as the wheel rolls.</summary>
    public SceneObject? Spinner { get; set; }

    /// <summary>Touching the ground this step.</summary>
    public bool Grounded { get; internal set; }

    /// <summary>Suspension compression in metres (0 = fully extended).</summary>
    public float Compression { get; internal set; }

    /// <summary>Speed in m/s at which the tyre slides over the road (0 when gripping).</summary>
    public float SlideSpeed { get; internal set; }

    /// <summary>Rolling angle in radians.</summary>
    public float SpinAngle { get; internal set; }

    /// <summary>Angular speed in rad/s.</summary>
    public float SpinSpeed { get; internal set; }

    /// <summary>What the wheel stands on, when grounded.</summary>
    public SceneObject? Ground { get; internal set; }

    /// <summary>Where the tyre last touched <see cref="Ground"/>, in world space.</summary>
    public Vector3 ContactPoint { get; internal set; }

    internal float PreviousCompression;
}
