namespace Bluelight.Host.Audio;

/// <summary>The small pieces every synthesised sound is built from: noise, filters, envelopes.</summary>
public static class Dsp
{
    /// <summary>White noise from −1 to 1 (xorshift; <paramref name="state"/> must not be 0).</summary>
    public static float Noise(ref uint state)
    {
        uint x = state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        state = x;
        return (int)x * (1f / int.MaxValue);
    }

    /// <summary>A band-limited-enough sawtooth from a phase in 0..1, softened near the jump by a polynomial step.</summary>
    public static float Saw(float phase, float increment)
    {
        float v = 2f * phase - 1f;
        return v - PolyBlep(phase, increment);
    }

    /// <summary>A square from a phase in 0..1 with the same softened edges.</summary>
    public static float Square(float phase, float increment)
    {
        float v = phase < 0.5f ? 1f : -1f;
        float second = phase + 0.5f;
        return v + PolyBlep(phase, increment) - PolyBlep(second - MathF.Floor(second), increment);
    }

    private static float PolyBlep(float t, float dt)
    {
        if (dt <= 0f)
        {
            return 0f;
        }

        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1f;
        }

        if (t > 1f - dt)
        {
            t = (t - 1f) / dt;
            return t * t + t + t + 1f;
        }

        return 0f;
    }

    /// <summary>Moves a phase in 0..1 on by <paramref name="increment"/>, wrapping round.</summary>
    public static float Advance(ref float phase, float increment)
    {
        phase += increment;
        if (phase >= 1f)
        {
            phase -= MathF.Floor(phase);
        }

        return phase;
    }

    /// <summary>Sine of a phase in 0..1.</summary>
    public static float Sine(float phase) => MathF.Sin(phase * MathF.Tau);

    /// <summary>A cheap sine-like curve of a phase in 0..1 (two parabolas), for tones heard many at once.</summary>
    public static float Parabolic(float phase)
    {
        float x = phase < 0.5f ? phase * 4f - 1f : 3f - phase * 4f;
        return x * (2f - MathF.Abs(x));
    }
}

/// <summary>A state-variable filter: low-, band- and high-pass of one input at once.</summary>
public struct Svf
{
    private float low;
    private float band;

    /// <summary>Low-pass output of the last sample.</summary>
    public readonly float Low => low;

    /// <summary>Band-pass output of the last sample.</summary>
    public readonly float Band => band;

    /// <summary>Filters one sample with its corner at <paramref name="hz"/> and resonance 1/<paramref name="q"/>; returns the band-pass.</summary>
    public float Process(float input, float hz, float q, int sampleRate)
    {
        float f = 2f * MathF.Sin(MathF.PI * MathF.Min(hz, sampleRate / 6f) / sampleRate);
        float damp = 1f / MathF.Max(q, 0.5f);
        low += f * band;
        float high = input - low - damp * band;
        band += f * high;
        if (!float.IsFinite(band) || !float.IsFinite(low))
        {
            low = 0f;
            band = 0f;
        }

        return band;
    }

    /// <summary>The tuning word for a corner of <paramref name="hz"/>, to work out once a block for <see cref="Run"/>.</summary>
    public static float Coefficient(float hz, int sampleRate) => 2f * MathF.Sin(MathF.PI * MathF.Min(hz, sampleRate / 6f) / sampleRate);

    /// <summary>Filters one sample with a coefficient from <see cref="Coefficient"/> and damping 1/q; returns the band-pass.</summary>
    public float Run(float input, float f, float damp)
    {
        low += f * band;
        float high = input - low - damp * band;
        band += f * high;
        return band;
    }

    /// <summary>Clears a filter that a wild input has driven out of range.</summary>
    public void Settle()
    {
        if (!float.IsFinite(band) || !float.IsFinite(low) || MathF.Abs(low) > 1e4f)
        {
            low = 0f;
            band = 0f;
        }
    }
}

/// <summary>A one-pole low-pass: the smooth, cheap filter for gains and rumbles.</summary>
public struct OnePole
{
    /// <summary>The last output.</summary>
    public float Value;

    /// <summary>Filters one sample with its corner at <paramref name="hz"/>.</summary>
    public float Process(float input, float hz, int sampleRate)
    {
        float a = 1f - MathF.Exp(-MathF.Tau * hz / sampleRate);
        Value += (input - Value) * a;
        return Value;
    }
}
