using System.Numerics;
using Bluelight.Host.Rendering;
using Bluelight.Host.Vehicle;

namespace Bluelight.Game.Content.Cars;

/// <summary>The silhouette of a car body.</summary>
public enum BodyStyle
{
    Hatch,
    Sedan,
    Sports,
    Muscle,
    Suv,
    Pickup,
}

/// <summary>How the second colour is laid on the body.</summary>
public enum Livery
{
    Plain,

    /// <summary>Doors in the accent colour, ends in the paint (the classic patrol car).</summary>
    Doors,

    /// <summary>A band along each side.</summary>
    SideStripe,

    /// <summary>Two stripes over the hood, roof and boot.</summary>
    RacingStripes,
}

/// <summary>One car of the game: how it looks and how it drives.</summary>
public sealed record CarDesign(string Name, BodyStyle Style, Rgba Paint, Rgba Accent, Livery Livery, CarTuning Tuning, bool LightBar = false)
{
    /// <summary>Body length, width and height come from the CarTuning's box, so looks and collider agree.</summary>
    public Vector3 Size => Tuning.Size;
}
