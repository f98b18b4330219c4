/*
 * Builds PNG bytes in memory for tests that need a picture. Make lays out raw pixel rows,
 * compresses them into a zlib stream and passes them to Assemble, which ClaimingSize calls
 * directly with a fixed short data block. Assemble writes the signature and then the chunks in
 * their required order, each framed by Chunk and checksummed by Crc.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Bluelight.Tests.Promo;

/// <summary>Writes small PNG files in memory: a plain colour of a given size, so each test entry has a picture of its own.</summary>
public static class TestPng
{
    public static byte[] Make(int width, int height, byte r = 200, byte g = 60, byte b = 40)
    {
        var raw = new MemoryStream();
        for (int y = 0; y < height; y++)
        {
            // A PNG row starts with a filter byte, 0 meaning unfiltered, so a row takes 1 + 4 ×
            // width bytes.
            raw.WriteByte(0);
            for (int x = 0; x < width; x++)
            {
                raw.Write([r, g, b, 255]);
            }
        }

        var packed = new MemoryStream();
        // Disposing the zlib stream writes its last block and checksum, so this block must end
        // before packed is read.
        using (var z = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true))
        {
            raw.Position = 0;
            raw.CopyTo(z);
        }

        return Assemble(width, height, packed.ToArray());
    }

    /// <summary>A PNG whose header claims <paramref name="width"/> × <paramref name="height"/> pixels but whose data is a few bytes.</summary>
    public static byte[] ClaimingSize(int width, int height) => Assemble(width, height, [0x78, 0x9c, 0x03, 0x00, 0x00, 0x00, 0x00, 0x01]);

    private static byte[] Assemble(int width, int height, byte[] idat)
    {
        var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0d, 0x0a, 0x1a, 0x0a]);
        // Bytes 10 to 12 stay 0: standard compression and filtering, no interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", idat);
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> len = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        byte[] typeBytes = Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        // The checksum covers type and data but not the length, whose buffer is free for reuse
        // once written.
        BinaryPrimitives.WriteUInt32BigEndian(len, Crc(typeBytes, data));
        s.Write(len);
    }

    private static uint Crc(byte[] type, byte[] data)
    {
        uint c = 0xffffffff;
        foreach (byte b in type.Concat(data))
        {
            c ^= b;
            for (int k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xedb88320 ^ (c >> 1) : c >> 1;
            }
        }

        return c ^ 0xffffffff;
    }
}
