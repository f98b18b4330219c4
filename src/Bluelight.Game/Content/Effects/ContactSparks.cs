using System.Numerics;
using Bluelight.Host.Core;
using Bluelight.Host.Physics;

namespace Bluelight.Game.Content.Effects;

/// <summary>Throws sparks where its car hits something hard: a closing speed above <see cref="MinSpeed"/>.</summary>
public sealed class ContactSparks : Component
{
    /// <summary>Closing speed along the contact normal, m/s, from which a knock throws sparks (about 20 km/h).</summary>
    public float MinSpeed = 5.5f;

    /// <summary>Seconds of game time between two showers of one car, so that a scrape is not a fountain.</summary>
    public float Pause = 0.25f;

    private double last = double.NegativeInfinity;

    protected override void OnContact(ContactInfo contact)
    {
        float closing = MathF.Abs(Vector3.Dot(contact.RelativeVelocity, contact.Normal));
        if (closing < MinSpeed || Time.GameTime - last < Pause)
        {
            return;
        }

        // Two cars that meet both hear the knock; one shower is enough.
        if (contact.Other.GetComponent<ContactSparks>() is { } other && other.Transform.Position.X < Transform.Position.X)
        {
            return;
        }

        last = Time.GameTime;
        Instantiate(EffectTemplates.ImpactSparks, contact.Point, Quaternion.Identity);
    }
}
