namespace Bluelight.Host.Audio;

/// <summary>
/// The whole game's sound: the voices playing, a master bus over a music bus and an effects bus, a
/// limiter that keeps the sum inside 16 bits, and a budget of voices heard at once. The game thread
/// plays and stops voices and sets the volumes; <see cref="Render"/> makes the samples on whichever
/// thread asks for them (the device's, or a file writer's), so it never waits on a frame.
/// </summary>
public sealed class AudioMixer
{
    /// <summary>Samples per second of everything the mixer makes.</summary>
    public const int SampleRate = 44100;

    /// <summary>Frames mixed in one go; gains glide across a block.</summary>
    public const int BlockFrames = 256;

    // Loudest output, a little under full scale; the limiter holds the sum below it.
    private const float Ceiling = 0.89f;

    // Voices kept at most while nobody renders (headless runs): past it the least audible goes.
    private const int MaxVoices = 96;

    private float masterVolume = 1f;
    private float playerVolume = 1f;
    private float musicVolume = 1f;
    private float effectsVolume = 1f;
    private int voiceBudget = 20;
    private readonly List<Voice> voices = [];

    // Loops pushed out (or turned away) while the mixer was full: their owners still hold them and set
    // their gain, so each comes back in as soon as it is louder than the quietest voice inside.
    private readonly List<Voice> waiting = [];

    // Owned by the rendering thread.
    private Voice[] work = new Voice[MaxVoices];
    private float[] rank = new float[MaxVoices];
    private readonly float[] mono = new float[BlockFrames];
    private readonly float[] left = new float[BlockFrames];
    private readonly float[] right = new float[BlockFrames];
    private readonly float[] cueLeft = new float[BlockFrames];
    private readonly float[] cueRight = new float[BlockFrames];
    private float heardMaster;
    private float heardCues;
    private float envelope;
    private readonly float release = MathF.Exp(-1f / (0.2f * SampleRate));

    /// <summary>Pauses every sound of the game while true (the sound button's mute, a paused game).</summary>
    public bool Paused { get; set; }

    /// <summary>True while the game stands still behind a full-screen ad: everything falls silent and waits where it is.</summary>
    public bool Held { get; set; }

    /// <summary>
    /// 0 (silent) to 1 (full): the game's world and music. The interface cues (<see cref="SoundBus.Interface"/>)
    /// are not turned down by it, so the cue of a dialog that mutes the game is still heard.
    /// </summary>
    public float MasterVolume
    {
        get => masterVolume;
        set => masterVolume = Volume(value);
    }

    /// <summary>
    /// The player's own volume, 0 to 1, heard on top of <see cref="MasterVolume"/>: the game mutes and
    /// restores the master as it plays, and neither ever overwrites the other.
    /// </summary>
    public float PlayerVolume
    {
        get => playerVolume;
        set => playerVolume = Volume(value);
    }

    /// <summary>Volume of the music bus, 0 to 1.</summary>
    public float MusicVolume
    {
        get => musicVolume;
        set => musicVolume = Volume(value);
    }

    /// <summary>Volume of the effects bus, 0 to 1.</summary>
    public float EffectsVolume
    {
        get => effectsVolume;
        set => effectsVolume = Volume(value);
    }

    /// <summary>Voices heard at once (at least 1); the quietest beyond it go unheard, whatever their age.</summary>
    public int VoiceBudget
    {
        get => voiceBudget;
        set => voiceBudget = Math.Clamp(value, 1, MaxVoices);
    }

    /// <summary>The game's sounds; the plain fallback until the game gives its own.</summary>
    public SoundBank Bank { get; set; } = new();

    /// <summary>Plays the bank's cue called <paramref name="name"/> (the bank puts it on the interface bus), unless paused; the voice, or null when the bank has none.</summary>
    public Voice? PlayCue(string name, float gain = 1f)
    {
        if (Paused || Bank.Cue(name) is not { } cue)
        {
            return null;
        }

        cue.Gain = Math.Clamp(cue.Gain * gain, 0f, 1f);
        Play(cue);
        return cue;
    }

    /// <summary>The ears the world's sounds are heard by.</summary>
    public AudioListener Listener { get; } = new();

    /// <summary>True when an output device is open; false in headless runs and on machines without sound.</summary>
    public bool DeviceAvailable { get; set; }

    private static float Volume(float value) => float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;

    /// <summary>
    /// Starts <paramref name="voice"/>; it is heard from the next block the mixer makes. With the mixer
    /// full the quietest voice makes room: a one-shot is dropped, a loop waits until it is loud enough again.
    /// </summary>
    public void Play(Voice voice)
    {
        ArgumentNullException.ThrowIfNull(voice);
        lock (voices)
        {
            voices.RemoveAll(v => v.Finished);
            Admit(voice);
        }
    }

    // Called with the lock held.
    private void Admit(Voice voice)
    {
        if (voices.Count < MaxVoices)
        {
            voices.Add(voice);
            return;
        }

        int quietest = 0;
        for (int i = 1; i < voices.Count; i++)
        {
            if (Audibility(voices[i]) < Audibility(voices[quietest]))
            {
                quietest = i;
            }
        }

        Voice dropped = voices[quietest];
        if (Audibility(dropped) > Audibility(voice))
        {
            (dropped, voice) = (voice, dropped);
        }
        else
        {
            voices[quietest] = voice;
        }

        dropped.HeardBefore = false;
        if (dropped.Looping)
        {
            waiting.Add(dropped);
        }
        else
        {
            dropped.Stop();
        }
    }

    // Lets the loudest waiting loops back in where they now beat a voice inside (lock held).
    private void Readmit()
    {
        waiting.RemoveAll(v => v.Finished);
        for (int tries = waiting.Count; tries > 0 && waiting.Count > 0; tries--)
        {
            int loudest = 0;
            for (int i = 1; i < waiting.Count; i++)
            {
                if (Audibility(waiting[i]) > Audibility(waiting[loudest]))
                {
                    loudest = i;
                }
            }

            Voice back = waiting[loudest];
            waiting.RemoveAt(loudest);
            Admit(back);
            if (waiting.Count > 0 && waiting[^1] == back)
            {
                // Still the quietest of all: the others waiting are quieter yet.
                break;
            }
        }
    }

    /// <summary>The voices playing now, for tests and the log.</summary>
    public IReadOnlyList<Voice> Playing()
    {
        lock (voices)
        {
            return voices.Where(v => !v.Finished).ToArray();
        }
    }

    private float Audibility(Voice v) => v.Gain * (v.Bus == SoundBus.Music ? musicVolume : effectsVolume);

    /// <summary>
    /// Writes the next <paramref name="stereo"/>.Length / 2 frames, left and right interleaved. Paused or at
    /// master volume 0 it writes silence, the voices waiting where they are; nothing written ever clips.
    /// </summary>
    public void Render(Span<short> stereo)
    {
        int frames = stereo.Length / 2;
        for (int at = 0; at < frames; at += BlockFrames)
        {
            int n = Math.Min(BlockFrames, frames - at);
            RenderBlock(stereo.Slice(at * 2, n * 2), n);
        }
    }

    private void RenderBlock(Span<short> into, int n)
    {
        float master = Paused || Held ? 0f : masterVolume * playerVolume;
        float cues = Paused || Held ? 0f : playerVolume;
        if (master == 0f && heardMaster == 0f && cues == 0f && heardCues == 0f)
        {
            into.Clear();
            return;
        }

        int count = TakeVoices();
        left.AsSpan(0, n).Clear();
        right.AsSpan(0, n).Clear();
        cueLeft.AsSpan(0, n).Clear();
        cueRight.AsSpan(0, n).Clear();
        float from = heardMaster;
        float cuesFrom = heardCues;
        heardMaster = master;
        heardCues = cues;
        // Muted through and through, the world's voices wait where they are instead of playing on unheard.
        MixVoices(count, n, worldHeard: master > 0f || from > 0f);
        Array.Clear(work, 0, count);
        for (int i = 0; i < n; i++)
        {
            float t = (i + 1f) / n;
            float g = from + (master - from) * t;
            float gc = cuesFrom + (cues - cuesFrom) * t;
            float a = left[i] * g + cueLeft[i] * gc;
            float b = right[i] * g + cueRight[i] * gc;
            // Instant attack, slow release: the sum never passes the ceiling, and a loud moment does not pump.
            float peak = MathF.Max(MathF.Abs(a), MathF.Abs(b));
            envelope = MathF.Max(peak, envelope * release);
            float limit = envelope > Ceiling ? Ceiling / envelope : 1f;
            into[i * 2] = (short)(a * limit * short.MaxValue);
            into[i * 2 + 1] = (short)(b * limit * short.MaxValue);
        }
    }

    private int TakeVoices()
    {
        lock (voices)
        {
            voices.RemoveAll(v => v.Finished);
            Readmit();
            if (work.Length < voices.Count)
            {
                work = new Voice[voices.Count];
                rank = new float[voices.Count];
            }

            voices.CopyTo(work);
            return voices.Count;
        }
    }

    private void MixVoices(int count, int n, bool worldHeard)
    {
        for (int j = 0; j < count; j++)
        {
            // Sorted loudest first; the sort is ascending, so the keys are negated.
            rank[j] = -Audibility(work[j]);
        }

        Array.Sort(rank, work, 0, count);
        int budget = voiceBudget;
        Span<float> m = mono.AsSpan(0, n);
        int k = -1;
        for (int at = 0; at < count; at++)
        {
            Voice v = work[at];
            float gain = -rank[at];
            bool cue = v.Bus == SoundBus.Interface;
            if (!cue && !worldHeard)
            {
                continue;
            }

            k++;
            // A voice turned down to nothing is faded over one more block rather than cut.
            bool fadingOut = gain <= 0f && v.HeardBefore && k < budget;
            if (k >= budget || (gain <= 0f && !fadingOut))
            {
                if (!v.Looping && k >= budget)
                {
                    v.Stop();
                }

                v.HeardBefore = false;
                continue;
            }

            v.Render(m, SampleRate);
            float pan = Math.Clamp(v.Pan, -1f, 1f);
            // Equal power: a voice panned across keeps its loudness.
            float angle = (pan + 1f) * MathF.PI / 4f;
            float gl = MathF.Max(gain, 0f) * MathF.Cos(angle);
            float gr = MathF.Max(gain, 0f) * MathF.Sin(angle);
            float fl = v.HeardBefore ? v.HeardLeft : gl;
            float fr = v.HeardBefore ? v.HeardRight : gr;
            v.HeardLeft = gl;
            v.HeardRight = gr;
            v.HeardBefore = !fadingOut;
            float step = 1f / n;
            float[] intoLeft = cue ? cueLeft : left;
            float[] intoRight = cue ? cueRight : right;
            for (int i = 0; i < n; i++)
            {
                float t = (i + 1) * step;
                float s = m[i];
                intoLeft[i] += s * (fl + (gl - fl) * t);
                intoRight[i] += s * (fr + (gr - fr) * t);
            }
        }
    }

    private const int MaxQueued = 64;
    private readonly Queue<OneShot> oneShots = new();

    /// <summary>One-shots waiting to be played (the oldest are dropped when nobody drains them).</summary>
    public int QueuedOneShots => oneShots.Count;

    /// <summary>Queues a one-shot for the front end to play; past the limit the oldest is dropped.</summary>
    public void Enqueue(OneShot shot)
    {
        if (oneShots.Count >= MaxQueued)
        {
            oneShots.Dequeue();
        }

        oneShots.Enqueue(shot);
    }

    /// <summary>Takes the next one-shot for the front end to play.</summary>
    public bool TryDequeue(out OneShot shot) => oneShots.TryDequeue(out shot);

    /// <summary>Turns the queued one-shots into voices (game thread, once a frame, where something renders).</summary>
    public void PlayQueued()
    {
        while (oneShots.TryDequeue(out OneShot shot))
        {
            if (!Paused)
            {
                Play(new ToneVoice(shot.Sound, shot.Pitch, oneShot: true) { Gain = shot.Volume });
            }
        }
    }
}
