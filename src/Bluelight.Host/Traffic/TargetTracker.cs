using System.Numerics;
using Bluelight.Host.Core;
using Bluelight.Host.Physics;

namespace Bluelight.Host.Traffic;

/// <summary>How fast a driver's target goes: read from its car or body, or judged from its moves when it has neither.</summary>
internal sealed class TargetTracker
{
    private Vector3 lastPosition;
    private bool seen;

    /// <summary>The target's velocity as last seen.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>The velocity along the ground.</summary>
    public Vector3 FlatVelocity => new(Velocity.X, 0f, Velocity.Z);

    /// <summary>A new target, or the car was placed afresh: the next sighting starts the judging again.</summary>
    public void Forget() => seen = false;

    /// <summary>Takes this step's look at <paramref name="target"/>.</summary>
    public void Track(SceneObject target, float dt)
    {
        Vector3 p = target.Transform.Position;
        if (target.GetComponent<IDrivable>() is { } car)
        {
            Velocity = car.Velocity;
        }
        else if (target.GetComponent<RigidBody>() is { } body)
        {
            Velocity = body.Velocity;
        }
        else if (seen)
        {
            // Smoothed, as a step's move of something placed by hand jumps about.
            Velocity = Vector3.Lerp(Velocity, (p - lastPosition) / dt, 0.2f);
        }

        lastPosition = p;
        seen = true;
    }
}
