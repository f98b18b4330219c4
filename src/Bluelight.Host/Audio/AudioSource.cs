using Bluelight.Host.Core;

namespace Bluelight.Host.Audio;

/// <summary>The wave a procedural sound is made of.</summary>
public enum Waveform
{
    /// <summary>A pure tone.</summary>
    Sine,
    /// <summary>A square wave: a hollow, buzzing tone.</summary>
    Square,
    /// <summary>A sawtooth: a bright, rasping tone (the engine hum).</summary>
    Saw,

    /// <summary>White noise (tyre squeal, thumps); <see cref="ProceduralSound.Frequency"/> colours it.</summary>
    Noise,
}

/// <summary>A sound made from a formula rather than a file: the front end synthesises it.</summary>
/// <param name="Name">For logs.</param>
/// <param name="Wave">The base wave.</param>
/// <param name="Frequency">Base frequency in Hz at pitch 1.</param>
/// <param name="Duration">Length of a one-shot in seconds (loops ignore it).</param>
/// <param name="Decay">How fast a one-shot fades, 1/s (0 = holds to the end).</param>
public sealed record ProceduralSound(string Name, Waveform Wave, float Frequency, float Duration = 0.5f, float Decay = 0f)
{
    /// <summary>A low engine hum, whose pitch follows the revs.</summary>
    public static readonly ProceduralSound EngineHum = new("engine", Waveform.Saw, 55f);

    /// <summary>A high noisy squeal for sliding tyres.</summary>
    public static readonly ProceduralSound TyreSqueal = new("squeal", Waveform.Noise, 1800f);

    /// <summary>A short dull knock for collisions.</summary>
    public static readonly ProceduralSound Thump = new("thump", Waveform.Noise, 120f, Duration: 0.25f, Decay: 14f);
}

/// <summary>A one-shot sound waiting for the front end to play it.</summary>
public readonly record struct OneShot(ProceduralSound Sound, float Volume, float Pitch);

/// <summary>
/// A sound on an object: a loop whose <see cref="Pitch"/> and <see cref="Volume"/> the game changes
/// while it plays (what a car's voices follow), or one-shots started with <see cref="PlayOneShot"/>,
/// which the front end turns into voices of the <see cref="AudioMixer"/>; headless runs play nothing.
/// </summary>
public sealed class AudioSource : Component
{
    private float volume = 1f;
    private float pitch = 1f;

    /// <summary>What the source plays.</summary>
    public ProceduralSound? Sound { get; set; }

    /// <summary>Plays on and on until stopped.</summary>
    public bool Loop { get; set; } = true;

    /// <summary>Playing while live; set by <see cref="Play"/> and <see cref="Stop"/>.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>Starts playing at the component's first frame.</summary>
    public bool PlayOnStart { get; set; }

    /// <summary>0..1.</summary>
    public float Volume { get => volume; set => volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f; }

    /// <summary>Frequency multiplier, 0.05..8.</summary>
    public float Pitch { get => pitch; set => pitch = float.IsFinite(value) ? Math.Clamp(value, 0.05f, 8f) : 1f; }

    /// <summary>Starts (or keeps) playing.</summary>
    public void Play() => IsPlaying = Sound is not null;

    /// <summary>Stops playing.</summary>
    public void Stop() => IsPlaying = false;

    /// <summary>Queues a one-shot at this source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(ProceduralSound sound, float volumeScale = 1f)
    {
        if (IsActiveAndEnabled)
        {
            Engine.Audio.Enqueue(new OneShot(sound, Math.Clamp(volume * volumeScale, 0f, 1f), pitch));
        }
    }

    /// <inheritdoc/>
    protected internal override void OnStart()
    {
        if (PlayOnStart)
        {
            Play();
        }
    }
}
