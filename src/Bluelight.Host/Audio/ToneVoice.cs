namespace Bluelight.Host.Audio;

/// <summary>Plays a <see cref="ProceduralSound"/>: its wave at its frequency times <see cref="Pitch"/>, a one-shot fading by its decay.</summary>
public sealed class ToneVoice(ProceduralSound sound, float pitch = 1f, bool oneShot = false) : Voice
{
    private double phase;
    private long sample;
    private uint noise = 0x9E3779B9u;
    private float filtered;

    /// <summary>The sound played.</summary>
    public ProceduralSound Sound { get; set; } = sound;

    /// <summary>Frequency multiplier, followed from the next block.</summary>
    public float Pitch { get; set; } = pitch;

    /// <inheritdoc/>
    public override bool Looping => !oneShot;

    /// <inheritdoc/>
    public override void Render(Span<float> into, int sampleRate)
    {
        ProceduralSound s = Sound;
        double freq = Math.Clamp(s.Frequency * Pitch, 1.0, sampleRate / 2.0);
        double step = 2 * Math.PI * freq / sampleRate;
        // Noise is coloured by a one-pole low-pass whose corner is the sound's frequency; the makeup
        // gives back the energy a low corner takes out, so a thump is still heard.
        float smoothing = 1f - MathF.Exp((float)-step);
        float makeup = MathF.Min(4f, 0.5f / MathF.Sqrt(MathF.Max(smoothing, 1e-4f)));
        long end = (long)(s.Duration * sampleRate);
        for (int i = 0; i < into.Length; i++, sample++)
        {
            float v = s.Wave switch
            {
                Waveform.Sine => MathF.Sin((float)phase),
                Waveform.Square => phase < Math.PI ? 1f : -1f,
                Waveform.Saw => (float)(phase / Math.PI) - 1f,
                _ => Math.Clamp((filtered += (Dsp.Noise(ref noise) - filtered) * smoothing) * makeup, -1f, 1f),
            };
            phase += step;
            if (phase >= 2 * Math.PI)
            {
                phase -= 2 * Math.PI;
            }

            if (oneShot)
            {
                v = sample >= end ? 0f : s.Decay > 0f ? v * MathF.Exp(-s.Decay * sample / sampleRate) : v;
            }

            into[i] = v * 0.35f;
        }

        if (oneShot && sample >= end)
        {
            Ended = true;
        }
    }
}
