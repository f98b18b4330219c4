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

    /// <summary>
    /// Impact (closing speed times the mass of what hits it) above which a piece breaks loose: a
    /// car of about 1.2 t at a walking pace (6 km/h) knocks it over; a rolling bin or cone does not.
    /// </summary>
    public const float BreakImpact = 2000f;

    /// <summary>Mass of a loose piece, kg: light enough that a car ploughs through a row.</summary>
    public const float LooseMass = 40f;

    /// <summary>Which row of the city the piece belongs to.</summary>
    public int Row { get; set; }
}
