using System.Runtime.InteropServices;
using Bluelight.Host.Ui;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Image = Raylib_cs.Image;

namespace Bluelight.Desktop.Rendering;

/// <summary>The game's fonts written into memory (no GPU), for the pictures the game draws itself.</summary>
internal sealed unsafe class FontRaster(Fonts fonts) : TextRaster
{
    public override TextMask? Render(string text, int height, bool bold)
    {
        if (string.IsNullOrEmpty(text) || height < 1)
        {
            return null;
        }

        // The same letter spacing as the widgets' text, so a name looks as it does elsewhere.
        Image image = ImageTextEx(bold ? fonts.Bold : fonts.Regular, text, height, height / 40f, Color.White);
        try
        {
            if (image.Width <= 0 || image.Height <= 0 || image.Data == null)
            {
                return null;
            }

            ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            int count = image.Width * image.Height;
            var rgba = new byte[count * 4];
            Marshal.Copy((nint)image.Data, rgba, 0, rgba.Length);
            var alpha = new byte[count];
            for (int i = 0; i < count; i++)
            {
                alpha[i] = rgba[i * 4 + 3];
            }

            return new TextMask(image.Width, image.Height, alpha);
        }
        finally
        {
            UnloadImage(image);
        }
    }
}
