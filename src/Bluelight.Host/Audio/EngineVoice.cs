namespace Bluelight.Host.Audio;

/// <summary>What an engine sounds like: the car model's own voice.</summary>
/// <param name="Cylinders">Firings per two turns of the crank; sets the fundamental (rpm / 60 × cylinders / 2).</param>
/// <param name="Brightness">0 dull to 1 rasping: how far the harmonics open up under load.</param>
/// <param name="Burble">0 even to 1 lumpy: the crank-order beat of an uneven firing order (a V8's burble).</param>
/// <param name="Whine">0 none to 1 loud: a turbo or supercharger whine that rises with rpm and load.</param>
/// <param name="Loudness">Overall level, 0 to 1.</param>
public sealed record EngineSound(int Cylinders = 4, float Brightness = 0.5f, float Burble = 0.2f, float Whine = 0f, float Loudness = 0.8f)
{
    /// <summary>A plain four for cars nobody gave a voice.</summary>
    public static EngineSound Default { get; } = new();

    /// <summary>The fundamental at <paramref name="rpm"/>: one firing pulse per cylinder every two turns.</summary>
    public float FiringHz(float rpm) => rpm / 60f * Math.Max(1, Cylinders) / 2f;
}

/// <summary>
/// An engine: a train of firing pulses at the fundamental, a half-order beat for the lumpy ones, and
/// combustion noise riding on the pulses, through a resonant low-pass that opens with load; a turbo
/// whine on top. The game sets <see cref="Rpm"/>, <see cref="Load"/> and <see cref="Limiter"/> each frame;
/// the voice glides between them so that a frame's step is never heard.
/// </summary>
public sealed class EngineVoice(EngineSound sound) : Voice
{
    private float rpm = 900f;
    private float load;
    private float phase;
    private float half;
    private float turbine;
    private float spool;
    private float limiterClock;
    private uint noise = 0x1234567u;
    private Svf body;
    private Svf growl;
    private OnePole gate;

    /// <summary>The engine's voice.</summary>
    public EngineSound Sound { get; } = sound;

    /// <summary>Engine speed.</summary>
    public float Rpm { get; set; } = 900f;

    /// <summary>Throttle load, 0 (coasting, or the clutch open in a gear change) to 1 (full).</summary>
    public float Load { get; set; }

    /// <summary>On the rev limiter: the ignition is cut several times a second.</summary>
    public bool Limiter { get; set; }

    /// <inheritdoc/>
    public override bool Looping => true;

    /// <inheritdoc/>
    public override void Render(Span<float> into, int sampleRate)
    {
        // Rpm and load move once a block (a few milliseconds) and glide in a straight line within it;
        // the filters are tuned once a block too, which keeps thirty engines cheap.
        EngineSound s = Sound;
        float targetRpm = Math.Clamp(float.IsFinite(Rpm) ? Rpm : 900f, 300f, 12000f);
        float targetLoad = Math.Clamp(float.IsFinite(Load) ? Load : 0f, 0f, 1f);
        float blockSeconds = (float)into.Length / sampleRate;
        float follow = 1f - MathF.Exp(-blockSeconds * 40f);
        float rpm0 = rpm;
        float load0 = load;
        rpm += (targetRpm - rpm) * follow;
        load += (targetLoad - load) * follow;
        float mid = (rpm0 + rpm) / 2f;
        float midLoad = (load0 + load) / 2f;
        float f = s.FiringHz(mid);
        float inc0 = s.FiringHz(rpm0) / sampleRate;
        float incStep = (s.FiringHz(rpm) / sampleRate - inc0) / into.Length;
        float corner = f * (1.5f + midLoad * (2f + 8f * s.Brightness)) + 80f;
        float fBody = Svf.Coefficient(corner, sampleRate);
        float fRasp = Svf.Coefficient(corner * 2.2f, sampleRate);
        float raspLevel = s.Brightness * midLoad * 0.6f;
        float hissLevel = 0.25f + 0.5f * midLoad;
        float level0 = 0.45f + 0.55f * load0;
        float levelStep = (0.45f + 0.55f * load - level0) / into.Length;
        float gateGlide = 1f - MathF.Exp(-MathF.Tau * 60f / sampleRate);
        float whine = 0f;
        float turbineInc = 0f;
        if (s.Whine > 0f)
        {
            spool += (midLoad * mid / 7000f - spool) * (1f - MathF.Exp(-blockSeconds * 2.5f));
            whine = s.Whine * 0.12f * Math.Clamp(spool, 0f, 1f);
            turbineInc = mid / 60f * 22f / sampleRate;
        }

        bool limiter = Limiter;
        float gain = s.Loudness;
        for (int i = 0; i < into.Length; i++)
        {
            float inc = inc0 + incStep * i;
            Dsp.Advance(ref phase, inc);
            Dsp.Advance(ref half, inc * 0.5f);

            // Each firing is a sharp pulse that dies away before the next one: the bark of the exhaust.
            float p = 1f - phase;
            float p2 = p * p;
            float pulse = p2 * p2 * p2 - 0.14f;
            float saw = Dsp.Saw(phase, inc);
            float beat = Dsp.Parabolic(half) * s.Burble;
            float hiss = Dsp.Noise(ref noise) * hissLevel * p2;
            float raw = (pulse * 1.4f + saw * 0.35f) * (1f + beat) + hiss;

            body.Run(raw, fBody, 1.1f);
            float rasp = growl.Run(raw, fRasp, 0.4f) * raspLevel;

            float cut = 1f;
            if (limiter)
            {
                // A hard limiter cuts the sparks about 14 times a second: the stutter at the redline.
                limiterClock += 14f / sampleRate;
                limiterClock -= MathF.Floor(limiterClock);
                cut = limiterClock < 0.45f ? 0.15f : 1f;
            }

            float gated = gate.Value += (cut - gate.Value) * gateGlide;
            float v = (body.Low + rasp) * (level0 + levelStep * i) * gated;
            if (whine > 0f)
            {
                v += Dsp.Parabolic(Dsp.Advance(ref turbine, turbineInc)) * whine;
            }

            into[i] = v * gain;
        }

        body.Settle();
        growl.Settle();
    }
}
