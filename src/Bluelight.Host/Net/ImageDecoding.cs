using Bluelight.Host.Rendering;
using StbImageSharp;

namespace Bluelight.Host.Net;

/// <summary>Turns the bytes of a PNG, JPEG, BMP, TGA or GIF into a texture, or says why it could not.</summary>
public static class ImageDecoding
{
    /// <summary>Widest and tallest picture accepted: a small file may claim a huge size and ask for gigabytes.</summary>
    public const int DefaultMaxSide = 4096;

    /// <summary>The size a picture's header claims, read without decoding it; false when the bytes do not start like an image.</summary>
    public static bool TryReadSize(ReadOnlySpan<byte> bytes, out int width, out int height)
    {
        width = height = 0;
        if (bytes.IsEmpty)
        {
            return false;
        }

        try
        {
            using var probe = new MemoryStream(bytes.ToArray(), writable: false);
            if (ImageInfo.FromStream(probe) is not { } header)
            {
                return false;
            }

            (width, height) = (header.Width, header.Height);
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return false;
        }
    }

    /// <summary>Decodes <paramref name="bytes"/> as an image with four channels. Bytes that are not an image give null and a reason, never an exception.</summary>
    public static TextureImage? TryDecode(ReadOnlySpan<byte> bytes, out string? error, int maxSide = DefaultMaxSide)
    {
        if (bytes.IsEmpty)
        {
            error = "no bytes";
            return null;
        }

        byte[] copy = bytes.ToArray();
        try
        {
            ImageInfo? info;
            using (var probe = new MemoryStream(copy, writable: false))
            {
                info = ImageInfo.FromStream(probe);
            }

            if (info is not { } header)
            {
                error = "not an image";
                return null;
            }

            if (header.Width <= 0 || header.Height <= 0 || header.Width > maxSide || header.Height > maxSide)
            {
                error = $"image of {header.Width}×{header.Height} pixels is outside 1 to {maxSide} a side";
                return null;
            }

            ImageResult img = ImageResult.FromMemory(copy, ColorComponents.RedGreenBlueAlpha);
            error = null;
            return new TextureImage(img.Width, img.Height, img.Data);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The decoder throws plain exceptions on damaged data.
            error = "damaged image: " + e.Message;
            return null;
        }
    }

    /// <summary>Reads an image file that ships with the game; null (and a reason) when it is missing or not an image.</summary>
    public static TextureImage? TryLoadFile(string path, out string? error)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return null;
        }

        return TryDecode(bytes, out error);
    }
}
