namespace Bluelight.Host.Rendering;

/// <summary>An sRGB colour with alpha, 8 bits a channel. The host's only colour type.</summary>
public readonly record struct Rgba(byte R, byte G, byte B, byte A = 255)
{
    /// <summary>Opaque white.</summary>
    public static readonly Rgba White = new(255, 255, 255);
    /// <summary>Opaque black.</summary>
    public static readonly Rgba Black = new(0, 0, 0);
    /// <summary>Fully transparent black.</summary>
    public static readonly Rgba Clear = new(0, 0, 0, 0);
    /// <summary>Opaque red.</summary>
    public static readonly Rgba Red = new(230, 41, 55);
    /// <summary>Opaque green.</summary>
    public static readonly Rgba Green = new(0, 200, 80);
    /// <summary>Opaque blue.</summary>
    public static readonly Rgba Blue = new(0, 121, 241);
    /// <summary>Opaque yellow.</summary>
    public static readonly Rgba Yellow = new(253, 220, 0);
    /// <summary>Opaque mid grey.</summary>
    public static readonly Rgba Grey = new(130, 130, 130);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Rgba Hex(string hex)
    {
        string s = hex.TrimStart('#');
        if (s.Length is not (6 or 8))
        {
            throw new FormatException($"colour '{hex}' is not #RRGGBB or #RRGGBBAA");
        }

        byte P(int i) => byte.Parse(s.AsSpan(i, 2), System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture);
        return new Rgba(P(0), P(2), P(4), s.Length == 8 ? P(6) : (byte)255);
    }

    /// <summary>The same colour with alpha <paramref name="a"/> (0 to 255).</summary>
    public Rgba WithAlpha(byte a) => this with { A = a };

    /// <summary>The same colour with alpha <paramref name="a"/> as a share from 0 to 1, rounded and clamped.</summary>
    public Rgba WithAlpha(float a) => this with { A = (byte)Math.Clamp(a * 255f + 0.5f, 0f, 255f) };

    /// <summary>Linear blend towards <paramref name="other"/>; t = 0 gives this colour.</summary>
    public Rgba Lerp(Rgba other, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        byte L(byte a, byte b) => (byte)(a + (b - a) * t + 0.5f);
        return new Rgba(L(R, other.R), L(G, other.G), L(B, other.B), L(A, other.A));
    }

    /// <summary>Multiplies the colour channels by <paramref name="f"/> (alpha is kept).</summary>
    public Rgba Scale(float f)
    {
        byte S(byte c) => (byte)Math.Clamp(c * f + 0.5f, 0f, 255f);
        return new Rgba(S(R), S(G), S(B), A);
    }
}
