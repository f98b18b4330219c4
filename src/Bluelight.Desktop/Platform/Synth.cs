using Bluelight.Host.Audio;

namespace Bluelight.Desktop.Platform;

/// <summary>Where a playing procedural sound is: the wave's phase and the noise filter's memory.</summary>
internal struct VoiceState
{
    public double Phase;
    public float Filtered;
    public uint Noise;
    public long Sample;
}

/// <summary>Makes the samples of procedural sounds: 16-bit mono at <see cref="SampleRate"/>.</summary>
internal static class Synth
{
    public const int SampleRate = 44100;

    /// <summary>Loudest sample, kept well inside 16 bits so that mixed voices do not clip.</summary>
    private const float Peak = 0.35f * short.MaxValue;

    /// <summary>
    /// Fills <paramref name="into"/> with the next samples of <paramref name="sound"/> played at
    /// <paramref name="pitch"/>, carrying on from <paramref name="state"/> so that buffers join
    /// without clicks. One-shots fade by their decay and fall silent after their duration.
    /// </summary>
    public static void Fill(Span<short> into, ProceduralSound sound, float pitch, bool oneShot, ref VoiceState state)
    {
        if (state.Noise == 0)
        {
            state.Noise = 0x9E3779B9u;
        }

        double freq = Math.Clamp(sound.Frequency * pitch, 1.0, SampleRate / 2.0);
        double step = 2 * Math.PI * freq / SampleRate;
        // Noise is coloured by a one-pole low-pass whose corner is the sound's frequency.
        float smoothing = 1f - MathF.Exp((float)(-step));
        long end = (long)(sound.Duration * SampleRate);
        for (int i = 0; i < into.Length; i++, state.Sample++)
        {
            float v = sound.Wave switch
            {
                Waveform.Sine => MathF.Sin((float)state.Phase),
                Waveform.Square => state.Phase < Math.PI ? 1f : -1f,
                Waveform.Saw => (float)(state.Phase / Math.PI) - 1f,
                _ => NextNoise(ref state, smoothing),
            };
            state.Phase += step;
            if (state.Phase >= 2 * Math.PI)
            {
                state.Phase -= 2 * Math.PI;
            }

            if (oneShot)
            {
                if (state.Sample >= end)
                {
                    v = 0f;
                }
                else if (sound.Decay > 0f)
                {
                    v *= MathF.Exp(-sound.Decay * state.Sample / SampleRate);
                }
            }

            into[i] = (short)Math.Clamp(v * Peak, short.MinValue, short.MaxValue);
        }
    }

    private static float NextNoise(ref VoiceState state, float smoothing)
    {
        uint x = state.Noise;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        state.Noise = x;
        float white = x / (float)uint.MaxValue * 2f - 1f;
        state.Filtered += (white - state.Filtered) * smoothing;
        // The low-pass takes energy out of low corners; make some of it back so a thump is still heard.
        return Math.Clamp(state.Filtered * MathF.Min(4f, 1f / MathF.Sqrt(MathF.Max(smoothing, 1e-4f)) * 0.5f), -1f, 1f);
    }
}
