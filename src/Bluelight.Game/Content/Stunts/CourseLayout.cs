using System.Numerics;
using Bluelight.Host.Rendering;

namespace Bluelight.Game.Content.Stunts;

/// <summary>
/// A cross-section of the track: its middle on the surface, heading (radians, 0 along +Z), roll (degrees,
/// positive raises the +X edge) and width. Consecutive sections of a strip join into a smooth surface.
/// </summary>
public readonly record struct TrackSection(Vector3 Centre, float Heading, float RollDegrees, float Width)
{
    /// <summary>From the middle to the +X edge, across the rolled surface, for a unit width.</summary>
    public Vector3 Across
    {
        get
        {
            float r = RollDegrees * MathF.PI / 180f;
            var side = new Vector3(MathF.Cos(Heading), 0f, -MathF.Sin(Heading));
            return (side * MathF.Cos(r)) + (Vector3.UnitY * MathF.Sin(r));
        }
    }

    public Vector3 Edge(float side) => Centre + (Across * (side * Width / 2f));
}

/// <summary>One piece of track surface between two sections, on strip <see cref="Strip"/> (a gap starts a new strip).</summary>
public readonly record struct TrackSlab(TrackSection From, TrackSection To, int Strip, Rgba Color, SlabLook Look)
{
    public const float Thickness = 0.8f;

    public Vector3 Start => From.Centre;

    public Vector3 End => To.Centre;
}

/// <summary>How a slab is dressed.</summary>
public enum SlabLook
{
    Plain,
    Kicker,
    Landing,
    Start,
}

/// <summary>A trigger volume of the course: a box with a tag, and the pull of a down-force zone.</summary>
public readonly record struct CourseVolume(string Tag, Vector3 Centre, Vector3 Size, Quaternion Rotation, float Gravity = 0f)
{
    /// <summary>Whether a point lies inside the box.</summary>
    public bool Contains(Vector3 p, float margin = 0f)
    {
        Vector3 local = Vector3.Transform(p - Centre, Quaternion.Inverse(Rotation));
        Vector3 half = (Size / 2f) + new Vector3(margin);
        return MathF.Abs(local.X) <= half.X && MathF.Abs(local.Y) <= half.Y && MathF.Abs(local.Z) <= half.Z;
    }
}

/// <summary>A point of the line a driver takes, with the speed to hold there (m/s); <see cref="Airborne"/> over a gap.</summary>
public readonly record struct LinePoint(Vector3 Position, float Speed, bool Airborne = false);

/// <summary>
/// A gap jump: the kicker's lip, the gap's length, and the launch speeds that land the car on the landing
/// (below <see cref="MinSpeed"/> it falls short, above <see cref="MaxSpeed"/> it flies past the landing).
/// </summary>
public readonly record struct GapJump(Vector3 Lip, Vector3 Heading, float Gap, float LipDegrees, float Drop, float LandingLength, float LaunchSpeed, float MinSpeed, float MaxSpeed, float ApproachLength);

/// <summary>A stunt course laid out in the course's own space: the car starts at the origin heading +Z.</summary>
public sealed class CourseLayout
{
    public required CoursePlan Plan { get; init; }

    public required IReadOnlyList<TrackSlab> Slabs { get; init; }

    public required IReadOnlyList<CourseVolume> Volumes { get; init; }

    /// <summary>Loose bottles: where each stands on the track.</summary>
    public required IReadOnlyList<Vector3> Bottles { get; init; }

    public required IReadOnlyList<LinePoint> Line { get; init; }

    public required IReadOnlyList<GapJump> Jumps { get; init; }

    /// <summary>Width (m) of the kerb along each edge of the track, and how rough it rides.</summary>
    public const float KerbWidth = 0.9f;

    private const float KerbRumble = 0.6f;

    /// <summary>How rough the track at <paramref name="p"/> rides under a tyre: the kerbs along its edges rumble.</summary>
    public float RumbleAt(Vector3 p)
    {
        foreach (TrackSlab s in Slabs)
        {
            Vector3 along = s.End - s.Start;
            along.Y = 0f;
            float length = along.Length();
            if (length < 1e-4f)
            {
                continue;
            }

            along /= length;
            Vector3 d = p - s.Start;
            float t = Vector3.Dot(d with { Y = 0f }, along) / length;
            if (t < 0f || t > 1f)
            {
                continue;
            }

            // Within the slab's length: across the (perhaps banked) surface from its middle; the kerb is the outer strip.
            Vector3 centre = Vector3.Lerp(s.Start, s.End, t);
            Vector3 across = Vector3.Normalize(Vector3.Lerp(s.From.Across, s.To.Across, t));
            float off = Vector3.Dot(p - centre, across);
            float above = (p - centre - across * off).Length();
            float half = (s.From.Width + (s.To.Width - s.From.Width) * t) / 2f;
            if (MathF.Abs(off) <= half + 0.05f && above < 1f)
            {
                return MathF.Abs(off) >= half - KerbWidth ? KerbRumble : 0f;
            }
        }

        return 0f;
    }

    /// <summary>Where the car starts, and the gate over it.</summary>
    public required Vector3 StartPosition { get; init; }

    public required Quaternion StartRotation { get; init; }

    public required Vector3 FinishPosition { get; init; }

    public required Quaternion FinishRotation { get; init; }

    /// <summary>Seconds on the countdown.</summary>
    public required float TimeLimit { get; init; }

    /// <summary>Length of the driven line in metres.</summary>
    public required float Length { get; init; }

    public required Vector3 Min { get; init; }

    public required Vector3 Max { get; init; }

    public IEnumerable<CourseVolume> Tagged(string tag) => Volumes.Where(v => v.Tag == tag);
}
