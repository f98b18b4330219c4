namespace Bluelight.Host.Ui;

/// <summary>
/// One line of text as coverage: <see cref="Alpha"/> holds a byte a pixel, rows top to bottom, 255 where
/// the glyphs cover the pixel fully.
/// </summary>
public sealed class TextMask
{
    /// <summary>A mask of <paramref name="width"/>×<paramref name="height"/> pixels.</summary>
    public TextMask(int width, int height, byte[] alpha)
    {
        ArgumentNullException.ThrowIfNull(alpha);
        if (width <= 0 || height <= 0 || alpha.Length != width * height)
        {
            throw new ArgumentException($"a {width}×{height} mask needs {width * height} bytes, got {alpha.Length}");
        }

        Width = width;
        Height = height;
        Alpha = alpha;
    }

    /// <summary>Width in pixels.</summary>
    public int Width { get; }

    /// <summary>Height in pixels: the font's line height.</summary>
    public int Height { get; }

    /// <summary>Coverage, one byte a pixel.</summary>
    public byte[] Alpha { get; }
}

/// <summary>
/// Turns text into pixels for pictures that code draws itself (the minimap's street names). The window
/// puts in its font on <see cref="UiSystem.TextRaster"/>; without one (headless) such text is laid out
/// but not drawn.
/// </summary>
public abstract class TextRaster
{
    /// <summary>
    /// <paramref name="text"/> on one line, <paramref name="height"/> pixels tall; null when nothing
    /// can be drawn (an empty text).
    /// </summary>
    public abstract TextMask? Render(string text, int height, bool bold);
}
