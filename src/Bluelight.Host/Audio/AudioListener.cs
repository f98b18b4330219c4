using System.Numerics;
using Bluelight.Host.Core;
using Bluelight.Host.Rendering;

namespace Bluelight.Host.Audio;

/// <summary>How a sound at a place is heard: its loudness after distance, its side and its Doppler shift.</summary>
/// <param name="Gain">0 to 1.</param>
/// <param name="Pan">−1 left to 1 right.</param>
/// <param name="Doppler">Frequency factor: above 1 coming closer, below 1 going away.</param>
public readonly record struct Hearing(float Gain, float Pan, float Doppler);

/// <summary>
/// The ears of the game: the camera drawn from. Sounds in the world are heard relative to it, louder
/// near, to the side they are on, and pitched up while they come closer and down as they go away.
/// </summary>
public sealed class AudioListener
{
    /// <summary>Speed of sound in air, m/s.</summary>
    public const float SpeedOfSound = 343f;

    private long frame = -1;
    private double time;

    /// <summary>Where the ears are.</summary>
    public Vector3 Position { get; set; }

    /// <summary>The ears' right, for panning.</summary>
    public Vector3 Right { get; set; } = -Vector3.UnitX;

    /// <summary>How fast the ears move, m/s (from the camera's path, for the Doppler shift).</summary>
    public Vector3 Velocity { get; set; }

    /// <summary>Puts the ears on the camera drawn from, once a frame however often it is asked.</summary>
    public void Follow(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (engine.Clock.FrameCount == frame)
        {
            return;
        }

        frame = engine.Clock.FrameCount;
        Camera? best = null;
        foreach (Camera c in engine.FindAllRunning<Camera>())
        {
            if (c.IsActiveAndEnabled && (best is null || c.Priority > best.Priority))
            {
                best = c;
            }
        }

        if (best is null)
        {
            return;
        }

        Vector3 at = best.Transform.Position;
        double dt = engine.Clock.GameTime - time;
        time = engine.Clock.GameTime;
        // A camera that jumps (a cut, a new scene) is not heard as a sonic boom.
        Vector3 v = dt > 1e-4 && dt < 0.5 ? (at - Position) / (float)dt : Vector3.Zero;
        Velocity = v.Length() < 120f ? v : Vector3.Zero;
        Position = at;
        Right = best.Transform.Right;
    }

    /// <summary>
    /// A sound at <paramref name="position"/> moving at <paramref name="velocity"/>: full loudness within
    /// <paramref name="near"/> metres, falling with distance beyond it and gone at <paramref name="far"/>.
    /// </summary>
    public Hearing Hear(Vector3 position, Vector3 velocity, float near = 6f, float far = 160f)
    {
        Vector3 to = position - Position;
        float d = to.Length();
        if (!float.IsFinite(d))
        {
            return new Hearing(0f, 0f, 1f);
        }

        float gain = d <= near ? 1f : near / d;
        // Fade to nothing towards the far edge, so a voice leaves without a step.
        gain *= Math.Clamp((far - d) / (far * 0.25f), 0f, 1f);
        if (d < 1e-3f)
        {
            return new Hearing(gain, 0f, 1f);
        }

        Vector3 dir = to / d;
        float pan = Math.Clamp(Vector3.Dot(dir, Right), -1f, 1f) * 0.8f;
        // Speeds along the line between them; positive when the ears close on the source and the source closes on the ears.
        float listenerTowards = Vector3.Dot(Velocity, dir);
        float sourceTowards = -Vector3.Dot(velocity, dir);
        float doppler = (SpeedOfSound + listenerTowards) / MathF.Max(SpeedOfSound - sourceTowards, 50f);
        return new Hearing(gain, pan, Math.Clamp(doppler, 0.5f, 2f));
    }
}
