using System.Numerics;

namespace Bluelight.Game.Gameplay.Records;

/// <summary>One pose of a recorded car, relative to the course's origin.</summary>
public readonly record struct GhostPose(Vector3 Position, Quaternion Rotation);

/// <summary>
/// The player's best run over one course: its time and the car's pose sampled every
/// <see cref="SampleInterval"/> seconds from the moment the car was the player's to move.
/// </summary>
public sealed record StuntRecord(int Course, float BestSeconds, IReadOnlyList<GhostPose> Ghost)
{
    /// <summary>Poses per second of a recorded run.</summary>
    public const int SampleRate = 10;

    /// <summary>Seconds between two poses of a recorded run.</summary>
    public const float SampleInterval = 1f / SampleRate;

    /// <summary>The run's pose <paramref name="seconds"/> into it, between the two samples around it; the last pose once it is over.</summary>
    public GhostPose PoseAt(float seconds)
    {
        if (Ghost.Count == 0)
        {
            return new GhostPose(Vector3.Zero, Quaternion.Identity);
        }

        float at = MathF.Max(0f, seconds) * SampleRate;
        int i = (int)at;
        if (i >= Ghost.Count - 1)
        {
            return Ghost[^1];
        }

        float t = at - i;
        GhostPose a = Ghost[i], b = Ghost[i + 1];
        return new GhostPose(Vector3.Lerp(a.Position, b.Position, t), Quaternion.Slerp(a.Rotation, b.Rotation, t));
    }
}
