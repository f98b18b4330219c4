namespace Bluelight.Host.Audio;

/// <summary>Plays samples made beforehand (a crash, a click) once, or round and round.</summary>
public sealed class SampleVoice(float[] samples, bool loop = false) : Voice
{
    private double at;

    /// <summary>Playback speed: 1 as made, 2 an octave up.</summary>
    public float Rate { get; set; } = 1f;

    /// <inheritdoc/>
    public override bool Looping => loop;

    /// <inheritdoc/>
    public override void Render(Span<float> into, int sampleRate)
    {
        int n = samples.Length;
        double step = Math.Clamp(float.IsFinite(Rate) ? Rate : 1f, 0.05f, 8f);
        for (int i = 0; i < into.Length; i++)
        {
            if (at >= n)
            {
                if (!loop || n == 0)
                {
                    into[i..].Clear();
                    Ended = true;
                    return;
                }

                at -= n;
            }

            int k = (int)at;
            float frac = (float)(at - k);
            float next = k + 1 < n ? samples[k + 1] : loop ? samples[0] : 0f;
            into[i] = samples[k] + (next - samples[k]) * frac;
            at += step;
        }
    }
}
