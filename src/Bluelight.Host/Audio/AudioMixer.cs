namespace Bluelight.Host.Audio;

/// <summary>The whole game's sound: a global pause and a master volume. The front end applies them to its output.</summary>
public sealed class AudioMixer
{
    private float masterVolume = 1f;

    /// <summary>Pauses every sound of the game while true.</summary>
    public bool Paused { get; set; }

    /// <summary>0 (silent) to 1 (full).</summary>
    public float MasterVolume
    {
        get => masterVolume;
        set => masterVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    /// <summary>True when an output device is open; false in headless runs and on machines without sound.</summary>
    public bool DeviceAvailable { get; set; }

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
}
