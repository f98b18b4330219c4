using Bluelight.Host.Core;
using Bluelight.Host.Physics;

namespace Bluelight.Game.Gameplay;

/// <summary>A fence piece that stands until it is hit hard enough, then moves as a loose body.</summary>
public sealed class Fence : Component
{
    public float MinImpactForce = 1f;
    public float MassOfFinalObject = 200f;
    private float force;
    private RigidBody? body;

    /// <summary>Impact of the last contact: closing speed times the mass of what hit the piece.</summary>
    public float LastImpact => force;

    protected override void OnContact(ContactInfo contact)
    {
        // Only a moving body can hit a standing piece, and only bodies carry a mass.
        float mass = contact.Other.GetComponent<RigidBody>()?.Mass ?? 0f;
        force = contact.RelativeVelocity.Length() * mass;
        if (force > MinImpactForce)
        {
            body = new RigidBody { Mass = MassOfFinalObject };
            SceneObject.AddComponent(body);
            Destroy(this);
        }
    }

    public override string ToString() => $"{base.ToString()} (last impact {force}, broken {body is not null})";
}
