using Bluelight.Host.Core;

namespace Bluelight.Game.Content.Stunts;

/// <summary>Marks a down-force zone with the extra downward acceleration it gives.</summary>
public sealed class DownForce : Component
{
    public float gravityValue;
}
