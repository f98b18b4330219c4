using System.Numerics;
using Bluelight.Host.Core;
using Bluelight.Host.Physics;

namespace Bluelight.Game.Content.City;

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
        RigidBody? hitter = contact.Other.GetComponent<RigidBody>();
        float mass = hitter?.Mass ?? 0f;
        force = contact.RelativeVelocity.Length() * mass;
        if (force > MinImpactForce)
        {
            body = new RigidBody { Mass = MassOfFinalObject };
            SceneObject.AddComponent(body);
            GiveWay(hitter!, contact.RelativeVelocity);
            Destroy(this);
        }
    }

    /// <summary>
    /// The step that reported the hit met a standing piece and stopped what hit it dead. A piece that
    /// breaks gives way instead: what hit it goes on at the speed the two share after the knock,
    /// and the piece is carried off with it.
    /// </summary>
    private void GiveWay(RigidBody hitter, Vector3 hitVelocity)
    {
        Vector3 shared = hitVelocity * (hitter.Mass / (hitter.Mass + MassOfFinalObject));
        hitter.Velocity = shared;
        body!.Velocity = shared;
    }

    public override string ToString() => $"{base.ToString()} (last impact {force}, broken {body is not null})";
}
