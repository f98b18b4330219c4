using Bluelight.Host.Ui;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Bluelight.Desktop.Rendering;

/// <summary>The game's two type faces, loaded from the fonts folder beside the program, or raylib's own font when they are missing.</summary>
internal sealed class Fonts : IDisposable
{
    // Glyphs are rasterised once at this size and scaled; large enough that titles stay crisp.
    private const int BaseSize = 96;

    public Fonts(Serilog.ILogger log)
    {
        string dir = Path.Combine(AppContext.BaseDirectory, "assets", "fonts");
        Regular = Load(Path.Combine(dir, Theme.Default.RegularFont), log, out ownsRegular);
        Bold = Load(Path.Combine(dir, Theme.Default.BoldFont), log, out ownsBold);
    }

    public Font Regular { get; }

    public Font Bold { get; }

    private readonly bool ownsRegular;
    private readonly bool ownsBold;

    private static Font Load(string path, Serilog.ILogger log, out bool owned)
    {
        if (File.Exists(path))
        {
            // Latin-1 covers most texts of the game (coin counts, "×", accented names); add the
            // dashes, ellipsis, euro sign, arrows and stars that menus and the HUD use.
            int[] codepoints = [.. Enumerable.Range(32, 224), 0x2013, 0x2014, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x2713, 0x2715];
            Font f = LoadFontEx(path, BaseSize, codepoints, codepoints.Length);
            if (IsFontValid(f))
            {
                SetTextureFilter(f.Texture, TextureFilter.Bilinear);
                owned = true;
                return f;
            }
        }

        log.Warning("font {Path} could not be loaded; using the built-in font", path);
        owned = false;
        return GetFontDefault();
    }

    public void Dispose()
    {
        if (ownsRegular)
        {
            UnloadFont(Regular);
        }

        if (ownsBold)
        {
            UnloadFont(Bold);
        }
    }
}
