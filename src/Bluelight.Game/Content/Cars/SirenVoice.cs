using Bluelight.Host.Audio;

namespace Bluelight.Game.Content.Cars;

/// <summary>The patterns a police siren plays.</summary>
public enum SirenPattern
{
    /// <summary>A slow rise and fall, about four seconds each way round.</summary>
    Wail,

    /// <summary>The same sweep, fast: several a second.</summary>
    Yelp,

    /// <summary>Two tones taking turns.</summary>
    HiLo,
}

/// <summary>
/// A police siren: a bright tone (a square and a saw) swept by its pattern through a horn's band,
/// shifted by <see cref="Doppler"/> as the car comes and goes. A change of pattern carries on from the
/// tone playing, as an electronic siren does.
/// </summary>
public sealed class SirenVoice : Voice
{
    /// <summary>Lowest and highest pitch of the sweep, Hz.</summary>
    public const float Low = 650f;

    /// <summary>Highest pitch of the sweep, Hz.</summary>
    public const float High = 1450f;

    /// <summary>The two tones of the hi-lo, Hz.</summary>
    public const float HiTone = 960f;

    /// <summary>The lower tone of the hi-lo, Hz.</summary>
    public const float LoTone = 770f;

    private float clock;
    private float phase;
    private float saw;
    private float hz = Low;
    private Svf horn;

    /// <summary>A siren on the effects bus playing <paramref name="pattern"/>.</summary>
    public SirenVoice(SirenPattern pattern = SirenPattern.Wail)
    {
        Pattern = pattern;
        Name = "siren";
    }

    /// <summary>What it plays; a change is heard at once.</summary>
    public SirenPattern Pattern { get; set; }

    /// <summary>Frequency factor from the car's and the ears' motion (above 1 coming closer).</summary>
    public float Doppler { get; set; } = 1f;

    /// <inheritdoc/>
    public override bool Looping => true;

    /// <summary>Pitch of <paramref name="pattern"/> at <paramref name="t"/> seconds, before the Doppler shift.</summary>
    public static float PitchAt(SirenPattern pattern, float t) => pattern switch
    {
        // A wail rises quickly and falls slowly, like a motor-driven siren winding down.
        SirenPattern.Wail => Sweep(t / 4.2f, 0.4f),
        SirenPattern.Yelp => Sweep(t * 3.3f, 0.5f),
        _ => (t / 0.55f) % 2f < 1f ? HiTone : LoTone,
    };

    private static float Sweep(float cycles, float rising)
    {
        float u = cycles - MathF.Floor(cycles);
        float x = u < rising ? u / rising : 1f - (u - rising) / (1f - rising);
        // Smooth ends: the pitch slows into its top and bottom.
        x = x * x * (3f - 2f * x);
        return Low + (High - Low) * x;
    }

    /// <inheritdoc/>
    public override void Render(Span<float> into, int sampleRate)
    {
        float doppler = Math.Clamp(float.IsFinite(Doppler) ? Doppler : 1f, 0.5f, 2f);
        float dt = 1f / sampleRate;
        float corner = Svf.Coefficient(1500f, sampleRate);
        SirenPattern pattern = Pattern;
        // The pitch moves a little each sample; between hi and lo it slides over a few milliseconds.
        float slide = 1f - MathF.Exp(-dt / 0.004f);
        for (int i = 0; i < into.Length; i++)
        {
            clock += dt;
            if (clock > 420f)
            {
                clock -= 420f;
            }

            hz += (PitchAt(pattern, clock) - hz) * slide;
            float f = hz * doppler;
            float inc = f / sampleRate;
            float sq = Dsp.Square(Dsp.Advance(ref phase, inc), inc);
            float sw = Dsp.Saw(Dsp.Advance(ref saw, inc * 2f), inc * 2f);
            horn.Run(sq * 0.7f + sw * 0.3f, corner, 0.8f);
            into[i] = (horn.Band * 0.9f + horn.Low * 0.3f) * 0.5f;
        }

        horn.Settle();
    }
}
