namespace Bluelight.Host.Audio;

/// <summary>The synthesised instruments a <see cref="Song"/> is played on.</summary>
public enum Instrument
{
    /// <summary>A sawtooth through a low-pass, short and round.</summary>
    Bass,

    /// <summary>A sine that drops in pitch: the bass drum.</summary>
    Kick,

    /// <summary>A burst of noise over a short tone.</summary>
    Snare,

    /// <summary>A tick of high noise.</summary>
    Hat,

    /// <summary>Two detuned saws, slow to swell and to fade.</summary>
    Pad,

    /// <summary>A square wave with vibrato: the tune.</summary>
    Lead,

    /// <summary>A bright saw that dies away: arpeggios.</summary>
    Pluck,
}

/// <summary>A note of a track.</summary>
/// <param name="Step">Sixteenth of the song it starts on, from 0.</param>
/// <param name="Key">MIDI key (60 is middle C; drums ignore it).</param>
/// <param name="Length">Sixteenths it is held.</param>
/// <param name="Velocity">0 to 1.</param>
public readonly record struct Note(int Step, int Key, int Length = 1, float Velocity = 1f);

/// <summary>One instrument's part in a song, on a layer that the music's intensity brings in or takes out.</summary>
/// <param name="Instrument">What plays it.</param>
/// <param name="Layer">0 always plays; higher layers play once the intensity reaches them.</param>
/// <param name="Notes">Its notes over the whole song.</param>
/// <param name="Level">Its loudness in the mix.</param>
public sealed record Track(Instrument Instrument, int Layer, IReadOnlyList<Note> Notes, float Level = 1f);

/// <summary>A piece of music: tracks over a number of bars of sixteen sixteenths, played round and round.</summary>
public sealed record Song(string Name, float Tempo, int Bars, IReadOnlyList<Track> Tracks)
{
    /// <summary>Sixteenths in a bar.</summary>
    public const int StepsPerBar = 16;

    /// <summary>Sixteenths in the whole song.</summary>
    public int Steps => Bars * StepsPerBar;

    /// <summary>Length of one time through, in seconds.</summary>
    public double LoopSeconds => Steps * 15.0 / Tempo;

    /// <summary>The highest layer of any track.</summary>
    public int TopLayer => Tracks.Count == 0 ? 0 : Tracks.Max(t => t.Layer);
}

/// <summary>
/// Plays a <see cref="Song"/> without end: a loop's last notes ring on into its first, so there is no
/// seam. <see cref="Intensity"/> brings the layers up to it in, and takes the rest out, at the next bar
/// line.
/// </summary>
public sealed class MusicVoice : Voice
{
    private const int Polyphony = 40;

    private readonly (int Track, Note Note)[][] byStep;
    private readonly Playing[] notes = new Playing[Polyphony];
    private readonly float[] layerGain;
    private readonly double samplesPerStep;
    private int step = -1;
    private double untilNextStep;
    private int heardIntensity;
    private uint noise = 0xA5A5A5u;
    private int sampleRate;

    /// <summary>A voice playing <paramref name="song"/> from its start, on the music bus.</summary>
    public MusicVoice(Song song, int sampleRate = AudioMixer.SampleRate)
    {
        Song = song;
        Bus = SoundBus.Music;
        this.sampleRate = sampleRate;
        samplesPerStep = sampleRate * 15.0 / song.Tempo;
        byStep = new (int, Note)[song.Steps][];
        var lists = Enumerable.Range(0, song.Steps).Select(_ => new List<(int, Note)>()).ToArray();
        for (int t = 0; t < song.Tracks.Count; t++)
        {
            foreach (Note n in song.Tracks[t].Notes)
            {
                lists[((n.Step % song.Steps) + song.Steps) % song.Steps].Add((t, n));
            }
        }

        for (int s = 0; s < lists.Length; s++)
        {
            byStep[s] = [.. lists[s]];
        }

        layerGain = new float[song.TopLayer + 1];
        layerGain[0] = 1f;
    }

    /// <summary>The song played.</summary>
    public Song Song { get; }

    /// <summary>Layers up to this one play; changes are heard from the next bar line.</summary>
    public int Intensity { get; set; }

    /// <summary>The intensity heard now (it follows <see cref="Intensity"/> at the bar lines).</summary>
    public int HeardIntensity => heardIntensity;

    /// <inheritdoc/>
    public override bool Looping => true;

    /// <inheritdoc/>
    public override void Render(Span<float> into, int rate)
    {
        if (rate != sampleRate)
        {
            sampleRate = rate;
        }

        // Layers glide in and out over about 80 ms, a step a block.
        float glide = into.Length / (0.08f * rate);
        for (int l = 1; l < layerGain.Length; l++)
        {
            float target = l <= heardIntensity ? 1f : 0f;
            layerGain[l] += Math.Clamp(target - layerGain[l], -glide, glide);
        }

        into.Clear();
        int at = 0;
        while (at < into.Length)
        {
            // Run up to the next sixteenth, then start its notes.
            if (untilNextStep <= 0)
            {
                untilNextStep += samplesPerStep;
                NextStep();
            }

            int run = Math.Min(into.Length - at, (int)Math.Ceiling(untilNextStep));
            Span<float> piece = into.Slice(at, run);
            for (int k = 0; k < Polyphony; k++)
            {
                ref Playing p = ref notes[k];
                if (!p.Active)
                {
                    continue;
                }

                float g = layerGain[p.Layer] * 0.3f;
                for (int i = 0; i < piece.Length && p.Active; i++)
                {
                    piece[i] += Sound(ref p) * g;
                }
            }

            untilNextStep -= run;
            at += run;
        }
    }

    private void NextStep()
    {
        step = (step + 1) % Song.Steps;
        if (step % Song.StepsPerBar == 0)
        {
            heardIntensity = Math.Clamp(Intensity, 0, layerGain.Length - 1);
        }

        foreach ((int t, Note n) in byStep[step])
        {
            Track track = Song.Tracks[t];
            if (track.Layer > heardIntensity)
            {
                continue;
            }

            Start(track, n);
        }
    }

    private void Start(Track track, Note n)
    {
        int slot = 0;
        float quietest = float.MaxValue;
        for (int k = 0; k < Polyphony; k++)
        {
            if (!notes[k].Active)
            {
                slot = k;
                break;
            }

            if (notes[k].Amp < quietest)
            {
                quietest = notes[k].Amp;
                slot = k;
            }
        }

        float hz = 440f * MathF.Pow(2f, (n.Key - 69) / 12f);
        float rate = sampleRate;
        Instrument ins = track.Instrument;
        (float attack, float decay, float release) = ins switch
        {
            Instrument.Kick => (0.002f, 7f, 0f),
            Instrument.Snare => (0.001f, 16f, 0f),
            Instrument.Hat => (0.001f, 45f, 0f),
            Instrument.Pluck => (0.003f, 9f, 0f),
            Instrument.Pad => (0.35f, 0f, 0.25f),
            Instrument.Lead => (0.01f, 0f, 0.08f),
            _ => (0.005f, 0f, 0.06f),
        };
        notes[slot] = new Playing
        {
            Active = true,
            Instrument = ins,
            Layer = track.Layer,
            Increment = hz / rate,
            Level = track.Level * Math.Clamp(n.Velocity, 0f, 1f),
            Amp = attack <= 0.002f ? 1f : 0f,
            Rising = attack > 0.002f,
            AttackStep = 1f / (attack * rate),
            Decay = decay > 0f ? MathF.Exp(-decay / rate) : 1f,
            Release = release > 0f ? MathF.Exp(-1f / (release * rate)) : MathF.Exp(-1f / (0.02f * rate)),
            HoldSamples = (int)(n.Length * samplesPerStep),
            Sweep = ins == Instrument.Kick ? 3f : 0f,
            SweepDecay = MathF.Exp(-35f / rate),
            Corner = Svf.Coefficient(ins switch { Instrument.Bass => 700f, Instrument.Pad => 1400f, Instrument.Lead => 2600f, _ => 3000f }, sampleRate),
        };
    }

    private float Sound(ref Playing p)
    {
        // The envelope: a rise, then either a steady decay (drums, plucks) or a hold and a release.
        p.Age++;
        if (p.Rising)
        {
            p.Amp = MathF.Min(1f, p.Amp + p.AttackStep);
            p.Rising = p.Amp < 1f;
        }
        else if (p.Decay < 1f)
        {
            p.Amp *= p.Decay;
        }
        else if (p.Age > p.HoldSamples)
        {
            p.Amp *= p.Release;
        }

        // Sixty decibels down a note is gone; letting tails ring on below that only costs time.
        if (p.Amp < 1e-3f && !p.Rising)
        {
            p.Active = false;
            return 0f;
        }

        float v;
        switch (p.Instrument)
        {
            case Instrument.Kick:
                p.Sweep *= p.SweepDecay;
                v = Dsp.Sine(Dsp.Advance(ref p.Phase, 50f / sampleRate * (1f + p.Sweep))) * 1.6f;
                break;
            case Instrument.Snare:
                v = Dsp.Noise(ref noise) * 0.7f + Dsp.Parabolic(Dsp.Advance(ref p.Phase, 190f / sampleRate)) * 0.4f * p.Amp;
                break;
            case Instrument.Hat:
                float white = Dsp.Noise(ref noise);
                p.Filter.Run(white, p.Corner, 1f);
                v = (white - p.Filter.Low) * 0.5f;
                break;
            case Instrument.Pad:
                float a = Dsp.Saw(Dsp.Advance(ref p.Phase, p.Increment * 0.996f), p.Increment);
                float b = Dsp.Saw(Dsp.Advance(ref p.Phase2, p.Increment * 1.004f), p.Increment);
                p.Filter.Run((a + b) * 0.5f, p.Corner, 1.2f);
                v = p.Filter.Low * 0.6f;
                break;
            case Instrument.Lead:
                float vibrato = p.Age > sampleRate / 6 ? 1f + 0.004f * Dsp.Parabolic(Dsp.Advance(ref p.Phase2, 5.5f / sampleRate)) : 1f;
                float sq = Dsp.Square(Dsp.Advance(ref p.Phase, p.Increment * vibrato), p.Increment);
                p.Filter.Run(sq, p.Corner, 1.3f);
                v = p.Filter.Low * 0.45f;
                break;
            case Instrument.Pluck:
                float saw = Dsp.Saw(Dsp.Advance(ref p.Phase, p.Increment), p.Increment);
                p.Filter.Run(saw, p.Corner, 1f);
                v = p.Filter.Low * 0.5f;
                break;
            default:
                float bass = Dsp.Saw(Dsp.Advance(ref p.Phase, p.Increment), p.Increment) + Dsp.Parabolic(p.Phase) * 0.6f;
                p.Filter.Run(bass, p.Corner, 1.1f);
                v = p.Filter.Low * 0.8f;
                break;
        }

        return v * p.Amp * p.Level;
    }

    private struct Playing
    {
        public bool Active;
        public bool Rising;
        public Instrument Instrument;
        public int Layer;
        public float Increment;
        public float Phase;
        public float Phase2;
        public float Level;
        public float Amp;
        public float AttackStep;
        public float Decay;
        public float Release;
        public int HoldSamples;
        public int Age;
        public float Sweep;
        public float SweepDecay;
        public float Corner;
        public Svf Filter;
    }
}
