namespace Bluelight.Host.Audio;

/// <summary>Which of the mixer's buses a voice is summed into.</summary>
public enum SoundBus
{
    /// <summary>Engines, sirens and crashes.</summary>
    Effects,

    /// <summary>The menu theme and the chase score.</summary>
    Music,

    /// <summary>The interface cues: set by the effects volume, and heard over a game muted by <see cref="AudioMixer.MasterVolume"/>.</summary>
    Interface,
}

/// <summary>
/// One sound being made by code: an engine, a siren, a crash, a piece of music. The game thread sets
/// <see cref="Gain"/> and <see cref="Pan"/> (and whatever its kind adds) while the mixer's thread calls
/// <see cref="Render"/>; a field written on one side and read on the other is a plain float, so a change
/// is heard from the next block on. A voice is played by <see cref="AudioMixer.Play"/> and ends when it
/// says it has <see cref="Finished"/> or when <see cref="Stop"/> is called.
/// </summary>
public abstract class Voice
{
    private volatile bool stopped;

    /// <summary>What the voice is, for tests and the log (e.g. "crash-car", "siren").</summary>
    public string Name { get; init; } = "";

    /// <summary>The bus the voice is mixed into.</summary>
    public SoundBus Bus { get; init; } = SoundBus.Effects;

    /// <summary>Loudness after distance, 0 to 1; also what the voice budget ranks voices by.</summary>
    public float Gain { get; set; } = 1f;

    /// <summary>−1 full left, 0 middle, 1 full right.</summary>
    public float Pan { get; set; }

    /// <summary>True once a one-shot has played to its end or the voice was stopped.</summary>
    public bool Finished => stopped || Ended;

    /// <summary>Set by a voice whose sound is over (a one-shot at its end).</summary>
    protected bool Ended { get; set; }

    /// <summary>A loop plays until stopped; a one-shot over the budget is dropped, a loop only goes unheard for a while.</summary>
    public virtual bool Looping => false;

    /// <summary>Ends the voice; the mixer lets it go at its next block.</summary>
    public void Stop() => stopped = true;

    // Kept by the mixer's thread so that gain and pan glide from block to block instead of stepping.
    internal float HeardLeft;
    internal float HeardRight;
    internal bool HeardBefore;

    /// <summary>
    /// Writes the next <paramref name="into"/>.Length mono samples (about −1 to 1) at
    /// <paramref name="sampleRate"/>, carrying on from the last call. Runs on the mixer's thread.
    /// </summary>
    public abstract void Render(Span<float> into, int sampleRate);
}
