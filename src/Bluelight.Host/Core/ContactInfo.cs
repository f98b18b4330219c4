using System.Numerics;

namespace Bluelight.Host.Core;

/// <summary>What a contact report carries: the other object and how the two met.</summary>
/// <param name="Other">The object on the other side of the contact.</param>
/// <param name="RelativeVelocity">Velocity of the other body's contact point relative to this one's, before the solver ran (its length is the closing speed).</param>
/// <param name="Point">World-space contact point.</param>
/// <param name="Normal">Contact normal, pointing from this object towards the other.</param>
public readonly record struct ContactInfo(SceneObject Other, Vector3 RelativeVelocity, Vector3 Point, Vector3 Normal);

/// <summary>The physics simulation the engine steps at its fixed rate. It reports contacts and triggers itself.</summary>
public interface IPhysicsSimulation
{
    /// <summary>Advances the world by one fixed step of <paramref name="dt"/> seconds of game time.</summary>
    void Step(float dt);
}
