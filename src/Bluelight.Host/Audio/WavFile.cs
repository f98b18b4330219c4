/*
 * Writes and reads 16-bit PCM sound as a fixed 44-byte header followed by little-endian samples.
 * Write builds the whole file in memory and saves it in one call; Read takes its fields from the
 * same fixed offsets, so a change to the header layout must be made in both.
 */
using System.Buffers.Binary;

namespace Bluelight.Host.Audio;

/// <summary>16-bit PCM WAV files: the rendered sounds, for listening and for tests.</summary>
public static class WavFile
{
    /// <summary>Writes interleaved <paramref name="samples"/> of <paramref name="channels"/> channels at <paramref name="sampleRate"/>.</summary>
    public static void Write(string path, ReadOnlySpan<short> samples, int channels = 2, int sampleRate = AudioMixer.SampleRate)
    {
        // The length counts samples across all channels, so the channel count plays no part here:
        // 4 stereo frames are 8 samples, 16 bytes.
        int bytes = samples.Length * 2;
        var data = new byte[44 + bytes];
        Span<byte> h = data;
        "RIFF"u8.CopyTo(h);
        // RIFF counts what follows its first 8 bytes: with 16 bytes of samples the file is 60 long
        // and this holds 52.
        BinaryPrimitives.WriteInt32LittleEndian(h[4..], 36 + bytes);
        "WAVEfmt "u8.CopyTo(h[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(h[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(h[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(h[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(h[28..], sampleRate * channels * 2);
        // Bytes in one frame across the channels: 4 for 16-bit stereo.
        BinaryPrimitives.WriteInt16LittleEndian(h[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(h[34..], 16);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[40..], bytes);
        for (int i = 0; i < samples.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(h[(44 + i * 2)..], samples[i]);
        }

        File.WriteAllBytes(path, data);
    }

    /// <summary>Reads a file written by <see cref="Write"/>: its channels, rate and interleaved samples.</summary>
    public static (int Channels, int SampleRate, short[] Samples) Read(string path)
    {
        byte[] b = File.ReadAllBytes(path);
        // The length test comes first, so the slices and header reads below stay within the array.
        if (b.Length < 44 || !b.AsSpan(0, 4).SequenceEqual("RIFF"u8) || !b.AsSpan(8, 4).SequenceEqual("WAVE"u8))
        {
            throw new InvalidDataException($"{path} is not a WAV file");
        }

        int channels = BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(22));
        int rate = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(24));
        // A file cut short yields the samples it still holds, as the header's size is capped by
        // the bytes present.
        int bytes = Math.Min(BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(40)), b.Length - 44);
        // Halving drops an odd last byte, so each read has two bytes.
        var s = new short[bytes / 2];
        for (int i = 0; i < s.Length; i++)
        {
            s[i] = BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(44 + i * 2));
        }

        return (channels, rate, s);
    }
}
