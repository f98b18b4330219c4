namespace Bluelight.Host.Audio;

/// <summary>
/// A car's tyres: a squeal (noise through a narrow resonance that rises as they slide harder), a low
/// rumble over rough ground, and the broad scrape of locked wheels in a handbrake slide.
/// </summary>
public sealed class TyreVoice : Voice
{
    private uint noise = 0xC0FFEEu;
    private Svf squealFilter;
    private Svf scrapeFilter;
    private OnePole rumbleFilter;
    private float squeal;
    private float rumble;
    private float scrape;
    private float wobble;

    /// <summary>0 gripping to 1 sliding hard (slip angle and wheelspin).</summary>
    public float Squeal { get; set; }

    /// <summary>0 smooth to 1 rough ground under the wheels.</summary>
    public float Rumble { get; set; }

    /// <summary>0 to 1: locked wheels dragged over the road.</summary>
    public float Scrape { get; set; }

    /// <summary>Road speed, m/s: the rumble's beat follows it.</summary>
    public float Speed { get; set; }

    /// <inheritdoc/>
    public override bool Looping => true;

    /// <inheritdoc/>
    public override void Render(Span<float> into, int sampleRate)
    {
        float follow = 1f - MathF.Exp(-(float)into.Length / sampleRate * 30f);
        float s0 = squeal, r0 = rumble, c0 = scrape;
        squeal += (Math.Clamp(Squeal, 0f, 1f) - squeal) * follow;
        rumble += (Math.Clamp(Rumble, 0f, 1f) - rumble) * follow;
        scrape += (Math.Clamp(Scrape, 0f, 1f) - scrape) * follow;
        if (squeal + rumble + scrape + s0 + r0 + c0 < 1e-4f)
        {
            into.Clear();
            return;
        }

        // The squeal's pitch wanders a little and climbs with the slide, as a real one does.
        float pitch = 900f + 700f * squeal + 80f * MathF.Sin(wobble);
        wobble += (float)into.Length / sampleRate * 9f;
        wobble %= MathF.Tau * 100f;
        float fSqueal = Svf.Coefficient(pitch, sampleRate);
        float fScrape = Svf.Coefficient(2400f, sampleRate);
        float rumbleCorner = 1f - MathF.Exp(-MathF.Tau * (60f + 4f * MathF.Abs(Speed)) / sampleRate);
        float n = into.Length;
        for (int i = 0; i < into.Length; i++)
        {
            float t = (i + 1) / n;
            float white = Dsp.Noise(ref noise);
            float sq = squealFilter.Run(white, fSqueal, 0.04f) * 0.08f * (s0 + (squeal - s0) * t);
            float sc = scrapeFilter.Run(white, fScrape, 1.4f) * 0.5f * (c0 + (scrape - c0) * t);
            rumbleFilter.Value += (white - rumbleFilter.Value) * rumbleCorner;
            float ru = rumbleFilter.Value * 2.5f * (r0 + (rumble - r0) * t);
            into[i] = sq + sc + ru;
        }

        squealFilter.Settle();
        scrapeFilter.Settle();
    }
}
