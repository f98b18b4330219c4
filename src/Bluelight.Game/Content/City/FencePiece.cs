using Bluelight.Host.Core;

namespace Bluelight.Game.Content.City;

/// <summary>
/// Marks one breakable fence piece of the city. The piece stands as a static box until the
/// gameplay's fence behaviour, added to the same object, knocks it loose.
/// </summary>
public sealed class FencePiece : Component
{
    public const float Width = 2.4f;
    public const float Height = 1.1f;
    public const float Thickness = 0.2f;

    /// <summary>Which row of the city the piece belongs to.</summary>
    public int Row { get; set; }
}
