using System.Numerics;

namespace Bluelight.Host.Traffic;

/// <summary>
/// The controls of a car as a driver sees them. The AI drivers only ever set these inputs; the car
/// itself (its physics or its light model) turns them into motion.
/// </summary>
public interface IDrivable
{
    /// <summary>Engine demand from -1 (full reverse) to 1 (full forward).</summary>
    float Throttle { get; set; }

    /// <summary>Service brake from 0 to 1.</summary>
    float Brake { get; set; }

    /// <summary>Steering from -1 (full left) to 1 (full right).</summary>
    float Steer { get; set; }

    bool Handbrake { get; set; }

    /// <summary>World-space velocity of the car's body, in metres per second.</summary>
    Vector3 Velocity { get; }

    /// <summary>Puts a flipped or stranded car back on its wheels where it stands, at rest.</summary>
    void Recover();

    /// <summary>Moves the car to a new pose at rest (used to recycle traffic out of sight).</summary>
    void Place(Vector3 position, Quaternion rotation);
}

/// <summary>Looks for something to stop for along a driver's path.</summary>
public interface IObstacleSensor
{
    /// <summary>
    /// Distance from <paramref name="origin"/> to the first obstacle along the horizontal direction
    /// <paramref name="direction"/> within <paramref name="range"/> metres, ignoring <paramref name="self"/>;
    /// null when the way is clear.
    /// </summary>
    float? Probe(Core.SceneObject self, Vector3 origin, Vector3 direction, float range);
}
