using Bluelight.Host.Core;

namespace Bluelight.Host.Rendering;

/// <summary>
/// A light at its object's position (a lamp, a police light bar). While live (enabled on a shown
/// object) the window draws it as a glow: a soft halo facing the camera, added onto what lies
/// behind it, <see cref="GlowDiameter"/> across. Switch it with <see cref="Component.Enabled"/>.
/// </summary>
public sealed class Light : Component
{
    private float intensity = 1f;
    private float range = 4f;

    /// <summary>Colour of the light.</summary>
    public Rgba Color { get; set; } = Rgba.White;

    /// <summary>Brightness: 1 is the colour at full strength, 0 is dark. Values that are not finite or below 0 are taken as 0.</summary>
    public float Intensity
    {
        get => intensity;
        set => intensity = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    /// <summary>How far the light reaches, in metres; the glow's size follows it. Values that are not finite or below 0 are taken as 0.</summary>
    public float Range
    {
        get => range;
        set => range = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    /// <summary>
    /// The halo's diameter in metres: a quarter of the range, widened by intensity above 1 (by its
    /// square root, as a brighter lamp seems bigger rather than harder).
    /// </summary>
    public float GlowDiameter => Range * 0.25f * MathF.Sqrt(MathF.Max(1f, Intensity));

    /// <summary>The halo's colour at its centre: the colour scaled by intensity up to 1, alpha kept.</summary>
    public Rgba GlowColor => Color.Scale(MathF.Min(1f, Intensity));

    /// <summary>Shorthand for a light on an object.</summary>
    public static Light Add(SceneObject on, Rgba color, float intensity = 1f, float range = 4f)
    {
        ArgumentNullException.ThrowIfNull(on);
        var light = new Light { Color = color, Intensity = intensity, Range = range };
        on.AddComponent(light);
        return light;
    }
}
