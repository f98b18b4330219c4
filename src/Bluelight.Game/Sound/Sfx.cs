/*
 * Synthesises the short effects as float buffers and keeps them for the life of the process.
 * Crash, Takedown and Cue go through Cached, which runs a builder the first time, scales the
 * result to a common peak and stores it. The builders start from a silent buffer and layer Ring,
 * Tone, Thud and Scatter onto it, each adding to what is there. Noise comes from fixed seeds
 * passed along by reference, so a sound is the same in each run, but reordering layers changes the
 * noise of those after them. Callers receive the stored array itself and must not write to it.
 */
using Bluelight.Host.Audio;

namespace Bluelight.Game.Sound;

/// <summary>
/// The one-shot sounds, made in code once and kept: the hits, the take-down and the interface cues.
/// Each is a mono buffer at the mixer's rate that a <see cref="SampleVoice"/> plays.
/// </summary>
public static class Sfx
{
    private const int Rate = AudioMixer.SampleRate;

    /// <summary>The interface and game cues, by name.</summary>
    public static IReadOnlyList<string> CueNames { get; } =
        ["click", "hover", "coin", "purchase", "star", "tick", "checkpoint", "mission-complete", "busted", "level-complete", "level-failed"];

    /// <summary>
    /// Finished, normalised buffers by key. It is also the lock object, and is touched only inside
    /// Cached.
    /// </summary>
    private static readonly Dictionary<string, float[]> Made = [];

    // Hits come many a minute; each kind and weight is looked up without making a key.
    private static readonly float[]?[] Crashes = new float[]?[Enum.GetValues<ImpactKind>().Length * 2];

    /// <summary>A hit of <paramref name="kind"/>, light or heavy.</summary>
    public static float[] Crash(ImpactKind kind, bool heavy)
    {
        // Two slots a kind, light then heavy: kind 2 heavy is slot 5. This needs enum values that
        // run from 0 without gaps.
        int k = (int)kind * 2 + (heavy ? 1 : 0);
        // This runs outside the lock. Two threads that both find the slot empty get the same array
        // from Cached, so it does not matter which one stores it last.
        return Crashes[k] ??= Cached($"crash-{kind}-{heavy}", () => MakeCrash(kind, heavy));
    }

    /// <summary>A police car taken down: the boom, its debris falling, then the fire's crackle.</summary>
    public static float[] Takedown() => Cached("takedown", MakeTakedown);

    /// <summary>The cue called <paramref name="name"/>, or null for a name that is not one.</summary>
    public static float[]? Cue(string name) => CueNames.Contains(name) ? Cached("ui-" + name, () => MakeCue(name)) : null;

    /// <summary>Makes every hit, the take-down and the cues now (off the frame's thread), so that the first crash of a run costs a frame nothing.</summary>
    public static void Prepare()
    {
        // The returned buffers are dropped, as filling the caches is the point. The lock is taken
        // for each sound in turn, not for the whole run.
        foreach (ImpactKind kind in Enum.GetValues<ImpactKind>())
        {
            Crash(kind, heavy: false);
            Crash(kind, heavy: true);
        }

        Takedown();
        foreach (string cue in CueNames)
        {
            Cue(cue);
        }
    }

    /// <summary>
    /// Making happens inside the lock, so a second caller for the same key waits and then finds it
    /// made. If the builder throws, nothing is stored and the next call tries again.
    /// </summary>
    private static float[] Cached(string key, Func<float[]> make)
    {
        lock (Made)
        {
            if (!Made.TryGetValue(key, out float[]? s))
            {
                s = make();
                // Because the peak is set here, amplitudes in the builders only balance the layers
                // within one sound. Light and heavy hits both peak at 0.9, and their difference in
                // loudness comes from the voice's gain.
                Normalise(s, 0.9f);
                Made[key] = s;
            }

            return s;
        }
    }

    /// <summary>
    /// Scales in place. A buffer peaking at 2.0 with a target of 0.9 is multiplied by 0.45.
    /// </summary>
    private static void Normalise(float[] s, float peak)
    {
        float max = 0f;
        foreach (float v in s)
        {
            max = MathF.Max(max, MathF.Abs(v));
        }

        // A silent buffer is left alone, since dividing by its zero peak would fill it with NaN.
        if (max > 0f)
        {
            float g = peak / max;
            for (int i = 0; i < s.Length; i++)
            {
                s[i] *= g;
            }
        }
    }

    /// <summary>
    /// A new array is all zeros, which the layers rely on because they add to it. Part samples are
    /// dropped.
    /// </summary>
    private static float[] Buffer(float seconds) => new float[(int)(seconds * Rate)];

    /// <summary>Noise through a resonance at <paramref name="hz"/>, struck at <paramref name="at"/> and dying at <paramref name="decay"/> per second.</summary>
    private static void Ring(float[] into, float at, float hz, float q, float amp, float decay, ref uint seed, float noiseTime = 0.01f)
    {
        // The filter is fed noise for noiseTime and silence after that, so what is heard later is
        // its own ringing under the falling envelope. The start must not be negative; one past the
        // end adds nothing.
        var filter = new Svf();
        float f = Svf.Coefficient(hz, Rate);
        float damp = 1f / q;
        int start = (int)(at * Rate);
        float env = amp;
        // Multiplying by this each sample gives the same curve as an exponential of time, without
        // an Exp call in the loop.
        float fall = MathF.Exp(-decay / Rate);
        int excite = (int)(noiseTime * Rate);
        // Stops once the envelope is inaudible: amp 1 with decay 40 ends after about 0.23 s.
        for (int i = start; i < into.Length && env > 1e-4f; i++)
        {
            // The seed moves on only while noise is fed, so a changed noiseTime also changes the
            // noise of later layers.
            float input = i - start < excite ? Dsp.Noise(ref seed) : 0f;
            into[i] += filter.Run(input, f, damp) * env;
            env *= fall;
        }
    }

    /// <summary>A tone of <paramref name="shape"/> gliding from <paramref name="hz"/> to <paramref name="toHz"/>, with a short rise and a decay.</summary>
    private static void Tone(float[] into, float at, float seconds, float hz, float amp, Instrument shape = Instrument.Lead, float decay = 3f, float toHz = 0f)
    {
        int start = (int)(at * Rate);
        int n = (int)(seconds * Rate);
        float phase = 0f;
        // Zero, the default, means no glide.
        toHz = toHz > 0f ? toHz : hz;
        for (int i = 0; i < n && start + i < into.Length; i++)
        {
            float t = (float)i / Rate;
            float f = hz + (toHz - hz) * i / n;
            float inc = f / Rate;
            // Phase is accumulated step by step so that a gliding pitch stays continuous; working
            // it out from frequency times time would bend the glide.
            Dsp.Advance(ref phase, inc);
            // Only Lead and Pluck have their own waveform here. Kick, Bass and the rest give a
            // plain sine, which is what callers passing them get.
            float v = shape switch
            {
                Instrument.Lead => Dsp.Square(phase, inc) * 0.5f,
                Instrument.Pluck => Dsp.Saw(phase, inc) * 0.5f,
                _ => Dsp.Sine(phase),
            };
            // A 4 ms rise and a 10 ms fade keep the tone from starting or stopping with a click. A
            // tone that runs past the buffer is cut before its fade ends.
            float rise = MathF.Min(1f, t / 0.004f);
            float fade = MathF.Min(1f, (n - i) / (0.01f * Rate));
            into[start + i] += v * amp * rise * fade * MathF.Exp(-decay * t);
        }
    }

    /// <summary>A low body: a sine falling in pitch, with low-passed noise.</summary>
    private static void Thud(float[] into, float at, float hz, float toHz, float amp, float decay, ref uint seed)
    {
        int start = (int)(at * Rate);
        float phase = 0f;
        var low = new OnePole();
        // Smoothing factor of a one-pole low-pass with its corner at 260 Hz.
        float a = 1f - MathF.Exp(-MathF.Tau * 260f / Rate);
        for (int i = start; i < into.Length; i++)
        {
            float t = (float)(i - start) / Rate;
            float env = amp * MathF.Exp(-decay * t);
            // The envelope only falls, so nothing audible can follow. With amp 0.8 and decay 9
            // this comes after about 1 s.
            if (env < 1e-4f)
            {
                break;
            }

            // The pitch drops quickly, then settles: from 120 towards 55 Hz it is already near 66
            // Hz after 0.1 s.
            float f = toHz + (hz - toHz) * MathF.Exp(-t * 18f);
            low.Value += (Dsp.Noise(ref seed) - low.Value) * a;
            into[i] += (Dsp.Sine(Dsp.Advance(ref phase, f / Rate)) + low.Value * 2.5f) * env;
        }
    }

    /// <summary>Short knocks scattered over a stretch: pieces landing.</summary>
    private static void Scatter(float[] into, float from, float to, int count, float lowHz, float highHz, float amp, ref uint seed)
    {
        for (int k = 0; k < count; k++)
        {
            // Maps noise from -1..1 to 0..1. Both draws come before Ring, which takes more from
            // the same seed.
            float u = (Dsp.Noise(ref seed) + 1f) / 2f;
            float w = (Dsp.Noise(ref seed) + 1f) / 2f;
            // Squaring crowds the knocks towards the start: u of 0.5 lands a quarter of the way
            // along. The same u makes later knocks quieter, down to 0.4 of amp.
            float at = from + (to - from) * u * u;
            float hz = lowHz + (highHz - lowHz) * w;
            Ring(into, at, hz, 9f, amp * (1f - 0.6f * u), 30f + 20f * w, ref seed, 0.002f);
        }
    }

    private static float[] MakeCrash(ImpactKind kind, bool heavy)
    {
        // Each kind and weight has its own seed, so their noise differs while each stays
        // repeatable.
        uint seed = (uint)(0x51ED + (int)kind * 977 + (heavy ? 31 : 0));
        // Scales the main layers but not the scattered pieces, so after normalising, a light hit
        // has relatively more rattle.
        float g = heavy ? 1f : 0.6f;
        switch (kind)
        {
            case ImpactKind.Car:
                {
                    float[] s = Buffer(heavy ? 1.1f : 0.45f);
                    Thud(s, 0f, 120f, 55f, 0.8f * g, heavy ? 9f : 16f, ref seed);
                    // Sheet metal: a few stiff resonances struck together, then the panels' rattle.
                    foreach ((float hz, float amp) in new[] { (430f, 0.6f), (1130f, 0.5f), (2340f, 0.35f), (3900f, 0.2f) })
                    {
                        Ring(s, 0.002f, hz, 18f, amp * g, heavy ? 7f : 14f, ref seed, 0.03f);
                    }

                    Scatter(s, 0.05f, heavy ? 0.9f : 0.3f, heavy ? 14 : 5, 900f, 4200f, 0.25f, ref seed);
                    return s;
                }

            case ImpactKind.Fence:
                {
                    float[] s = Buffer(heavy ? 0.9f : 0.5f);
                    Ring(s, 0f, 1800f, 2.5f, 1.0f * g, 40f, ref seed, 0.015f);
                    Ring(s, 0.004f, 650f, 6f, 0.8f * g, 20f, ref seed, 0.01f);
                    Scatter(s, 0.06f, heavy ? 0.8f : 0.4f, heavy ? 10 : 5, 380f, 900f, 0.5f, ref seed);
                    return s;
                }

            case ImpactKind.Glass:
                {
                    float[] s = Buffer(heavy ? 1.2f : 0.7f);
                    Ring(s, 0f, 5200f, 1.5f, 0.6f * g, 25f, ref seed, 0.03f);
                    // The tinkle: pieces ringing high and clear as they fall and bounce.
                    for (int k = 0; k < (heavy ? 24 : 10); k++)
                    {
                        float u = (Dsp.Noise(ref seed) + 1f) / 2f;
                        float hz = 2800f + 4200f * (Dsp.Noise(ref seed) + 1f) / 2f;
                        // Bass selects Tone's plain sine. Later pieces are quieter, through the
                        // same u that places them.
                        Tone(s, 0.01f + u * u * (heavy ? 1.0f : 0.55f), 0.18f, hz, 0.22f * (1f - 0.5f * u), Instrument.Bass, decay: 28f);
                    }

                    return s;
                }

            case ImpactKind.Landing:
                {
                    float[] s = Buffer(heavy ? 0.7f : 0.4f);
                    // All three layers carry g, so normalising largely cancels it. Light and heavy
                    // landings differ mainly in length, thud decay and noise.
                    Thud(s, 0f, 90f, 42f, 1.0f * g, heavy ? 8f : 13f, ref seed);
                    Ring(s, 0.01f, 240f, 5f, 0.5f * g, 18f, ref seed, 0.02f);
                    Ring(s, 0.03f, 1400f, 12f, 0.12f * g, 22f, ref seed, 0.04f);
                    return s;
                }

            // Any kind without a case above gets this dull knock, with debris only when heavy.
            default:
                {
                    float[] s = Buffer(heavy ? 0.9f : 0.45f);
                    Thud(s, 0f, 85f, 38f, 1.0f * g, heavy ? 7f : 14f, ref seed);
                    Ring(s, 0f, 320f, 1.8f, 0.6f * g, 22f, ref seed, 0.03f);
                    if (heavy)
                    {
                        Scatter(s, 0.04f, 0.6f, 8, 1500f, 3800f, 0.12f, ref seed);
                    }

                    return s;
                }
        }
    }

    private static float[] MakeTakedown()
    {
        uint seed = 0xB00Du;
        float[] s = Buffer(4.5f);
        // The boom: noise under a low-pass that closes as the blast rolls away, over a deep falling tone.
        var low = new OnePole();
        // By 2.2 s the envelope is below 0.01, so the loop can stop without a fade.
        for (int i = 0; i < (int)(2.2f * Rate); i++)
        {
            float t = (float)i / Rate;
            // The corner falls from 2460 Hz to about 257 Hz at 0.5 s, so the filter factor has to
            // be worked out again for each sample.
            float corner = 60f + 2400f * MathF.Exp(-t * 5f);
            float a = 1f - MathF.Exp(-MathF.Tau * corner / Rate);
            low.Value += (Dsp.Noise(ref seed) - low.Value) * a;
            float rise = MathF.Min(1f, t / 0.006f);
            s[i] += low.Value * 2.2f * rise * MathF.Exp(-t * 2.2f);
        }

        Thud(s, 0f, 70f, 28f, 1.0f, 2.4f, ref seed);
        Scatter(s, 0.15f, 1.8f, 26, 700f, 4200f, 0.28f, ref seed);
        // Then the fire: a low roar and the pops of things burning.
        var roar = new OnePole();
        float ra = 1f - MathF.Exp(-MathF.Tau * 400f / Rate);
        // Starting at 0.8 s keeps the first part of the swell from going negative.
        for (int i = (int)(0.8f * Rate); i < s.Length; i++)
        {
            float t = (float)i / Rate;
            // Rises from 0.8 to 1.6 s and falls from 3.9 to 4.5 s. The 4.5 must match the buffer's
            // length, as a longer buffer would turn the swell negative.
            float swell = MathF.Min(1f, (t - 0.8f) / 0.8f) * MathF.Min(1f, (4.5f - t) / 0.6f);
            roar.Value += (Dsp.Noise(ref seed) - roar.Value) * ra;
            s[i] += roar.Value * 0.35f * swell;
        }

        for (int k = 0; k < 70; k++)
        {
            // Pops start between 1.0 and 4.3 s, and each dies within about 0.08 s, so the last one
            // still fits.
            float at = 1.0f + 3.3f * (Dsp.Noise(ref seed) + 1f) / 2f;
            Ring(s, at, 1800f + 2500f * (Dsp.Noise(ref seed) + 1f) / 2f, 3f, 0.18f, 90f, ref seed, 0.002f);
        }

        return s;
    }

    /// <summary>
    /// Equal temperament from key 69 at 440 Hz: 12 keys up doubles it, so 81 gives 880 Hz.
    /// </summary>
    private static float Key(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    /// <summary>
    /// Cue checks names against CueNames first. A name added there without a case here would play
    /// the level-failed sound.
    /// </summary>
    private static float[] MakeCue(string name)
    {
        uint seed = 0x0C0Eu;
        switch (name)
        {
            case "click":
                {
                    float[] s = Buffer(0.06f);
                    Tone(s, 0f, 0.05f, 1320f, 0.8f, Instrument.Kick, decay: 80f, toHz: 900f);
                    return s;
                }

            case "hover":
                {
                    float[] s = Buffer(0.04f);
                    Tone(s, 0f, 0.035f, 2100f, 0.25f, Instrument.Kick, decay: 110f);
                    return s;
                }

            case "coin":
                {
                    float[] s = Buffer(0.45f);
                    Tone(s, 0f, 0.09f, Key(83), 0.5f, Instrument.Lead, decay: 10f);
                    // Starts 10 ms before the first note ends, so the two overlap during its fade.
                    Tone(s, 0.08f, 0.35f, Key(88), 0.5f, Instrument.Lead, decay: 9f);
                    return s;
                }

            case "purchase":
                {
                    float[] s = Buffer(0.9f);
                    int[] keys = [72, 76, 79, 84];
                    for (int k = 0; k < keys.Length; k++)
                    {
                        Tone(s, k * 0.08f, 0.5f, Key(keys[k]), 0.45f, Instrument.Pluck, decay: 5f);
                    }

                    Tone(s, 0.34f, 0.5f, Key(96), 0.3f, Instrument.Kick, decay: 7f);
                    return s;
                }

            case "star":
                {
                    float[] s = Buffer(0.8f);
                    // Glides up an octave to key 88, the pitch the next tone holds from 0.2 s.
                    Tone(s, 0f, 0.25f, Key(76), 0.4f, Instrument.Lead, decay: 4f, toHz: Key(88));
                    Tone(s, 0.2f, 0.55f, Key(88), 0.45f, Instrument.Kick, decay: 5f);
                    Tone(s, 0.2f, 0.55f, Key(95), 0.25f, Instrument.Kick, decay: 6f);
                    return s;
                }

            case "tick":
                {
                    float[] s = Buffer(0.12f);
                    // The only cue that draws noise, and so the only one the seed affects.
                    Ring(s, 0f, 1050f, 10f, 1f, 45f, ref seed, 0.002f);
                    return s;
                }

            case "checkpoint":
                {
                    float[] s = Buffer(0.7f);
                    Tone(s, 0f, 0.3f, Key(79), 0.45f, Instrument.Kick, decay: 5f);
                    Tone(s, 0.12f, 0.55f, Key(86), 0.45f, Instrument.Kick, decay: 5f);
                    return s;
                }

            case "mission-complete" or "level-complete":
                {
                    bool mission = name == "mission-complete";
                    float[] s = Buffer(mission ? 1.8f : 1.4f);
                    int[] keys = mission ? [60, 64, 67, 72] : [67, 71, 74, 79];
                    float beat = mission ? 0.14f : 0.1f;
                    for (int k = 0; k < keys.Length; k++)
                    {
                        bool last = k == keys.Length - 1;
                        // The last note rings longer. For level-complete it starts at 0.3 s and
                        // lasts 1.1 s, filling the 1.4 s buffer exactly, so lengthening it needs a
                        // longer buffer.
                        Tone(s, k * beat, last ? 1.1f : 0.2f, Key(keys[k]), 0.4f, Instrument.Lead, decay: last ? 2.5f : 6f);
                        Tone(s, k * beat, last ? 1.1f : 0.2f, Key(keys[k] - 12), 0.25f, Instrument.Pluck, decay: last ? 2.5f : 6f);
                    }

                    return s;
                }

            case "busted":
                {
                    float[] s = Buffer(1.3f);
                    Tone(s, 0f, 0.25f, Key(67), 0.4f, Instrument.Pluck, decay: 3f);
                    Tone(s, 0.25f, 0.25f, Key(63), 0.4f, Instrument.Pluck, decay: 3f);
                    // Sags one semitone while the low note below it holds still. Both end with the
                    // buffer at 1.3 s.
                    Tone(s, 0.5f, 0.8f, Key(55), 0.45f, Instrument.Pluck, decay: 2.5f, toHz: Key(54));
                    Tone(s, 0.5f, 0.8f, Key(43), 0.35f, Instrument.Lead, decay: 2.5f);
                    return s;
                }

            default:
                {
                    // Level failed: a slow fall through a minor chord.
                    float[] s = Buffer(1.4f);
                    int[] keys = [64, 60, 57];
                    for (int k = 0; k < keys.Length; k++)
                    {
                        bool last = k == keys.Length - 1;
                        // Only the last note bends, to 0.94 of its pitch, about a semitone down.
                        // The 0 for the others means no glide.
                        Tone(s, k * 0.3f, last ? 0.8f : 0.3f, Key(keys[k]), 0.4f, Instrument.Pluck, decay: 3f, toHz: last ? Key(keys[k]) * 0.94f : 0f);
                    }

                    return s;
                }
        }
    }
}
