using System.Numerics;
using Bluelight.Host.Core;
using Bluelight.Host.Physics;
using Bluelight.Host.Vehicle;

namespace Bluelight.Game.Content.Effects;

/// <summary>
/// Knocks the chase camera when the player's car hits something, harder for a harder hit: a
/// crash that stopped the car dead used to leave the view perfectly still.
/// </summary>
public sealed class ImpactKick : Component
{
    /// <summary>Closing speed along the contact normal, m/s, below which a touch does not shake the view.</summary>
    public float MinSpeed = 3f;

    /// <summary>Closing speed of a knock at full strength, m/s (about 65 km/h).</summary>
    public float FullSpeed = 18f;

    public string PlayerTag = "Player";

    protected override void OnContact(ContactInfo contact)
    {
        float closing = MathF.Abs(Vector3.Dot(contact.RelativeVelocity, contact.Normal));
        if (closing < MinSpeed || !SceneObject.CompareTag(PlayerTag))
        {
            return;
        }

        FindRunning<ChaseCamera>()?.Kick(Math.Clamp(closing / FullSpeed, 0.1f, 1f));
    }
}
