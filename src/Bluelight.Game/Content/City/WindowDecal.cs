using Bluelight.Host.Rendering;

namespace Bluelight.Game.Content.City;

/// <summary>
/// One window in its share of a facade, as a decal repeated across every plain facade: a cell is one
/// window pitch wide and one floor high, with the glass in the middle and a sill below it. The wall
/// round it is clear, so each building's own facade colour shows there. Lit windows are drawn over
/// the glass of their cell as shapes of their own.
/// </summary>
internal static class WindowDecal
{
    public const int Size = 64;

    /// <summary>Where the glass starts and ends in a cell, in pixels from its left and top edges.</summary>
    public const int GlassFrom = 15;

    public const int GlassTo = 49;

    /// <summary>The glass as fractions of the cell.</summary>
    public const float GlassStart = GlassFrom / (float)Size;

    public const float GlassShare = (GlassTo - GlassFrom) / (float)Size;

    private static readonly Rgba SkyInGlass = new(70, 96, 130);
    private static readonly Rgba Mullion = new(78, 86, 100);
    private static readonly Rgba Sill = new(214, 208, 196);

    public static TextureImage Image { get; } = Build();

    private static TextureImage Build()
    {
        byte[] px = new byte[Size * Size * 4];
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                bool glass = x >= GlassFrom && x < GlassTo && y >= GlassFrom && y < GlassTo;
                bool sill = y >= GlassTo && y < GlassTo + 3 && x >= GlassFrom - 2 && x < GlassTo + 2;
                bool mullion = glass && x >= (GlassFrom + GlassTo) / 2 - 1 && x < (GlassFrom + GlassTo) / 2 + 1;
                // The sky shows in the upper glass; the clear wall keeps the glass colour so that the
                // filtered edges and the far-away average stay the colour of glass, not of black.
                float t = Math.Clamp((y - GlassFrom) / (float)(GlassTo - GlassFrom), 0f, 1f);
                Rgba c = mullion ? Mullion : sill ? Sill : Lerp(SkyInGlass, CityPalette.WindowDark, t);
                int i = (y * Size + x) * 4;
                px[i] = c.R;
                px[i + 1] = c.G;
                px[i + 2] = c.B;
                px[i + 3] = glass || sill ? (byte)255 : (byte)0;
            }
        }

        return new TextureImage(Size, Size, px);
    }

    private static Rgba Lerp(Rgba a, Rgba b, float t) => new(
        (byte)(a.R + ((b.R - a.R) * t)),
        (byte)(a.G + ((b.G - a.G) * t)),
        (byte)(a.B + ((b.B - a.B) * t)));
}
