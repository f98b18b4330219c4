using Bluelight.Host.Core;
using Bluelight.Host.Physics;

#pragma warning disable CS0649, IDE0044 // skeleton: the state fields are written once the behaviour lands

namespace Bluelight.Game.Gameplay;

/// <summary>A fence piece that stands until it is hit hard enough, then moves as a loose body.</summary>
public sealed class Fence : Component
{
    public float MinImpactForce = 1f;
    public float MassOfFinalObject = 200f;
    private float force;
    private RigidBody? body;

    protected override void OnContact(ContactInfo contact)
    {
    }

    public override string ToString() => $"{base.ToString()} (last impact {force}, broken {body is not null})";
}
