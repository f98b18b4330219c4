using System.Numerics;
using Bluelight.Host.Roads;

namespace Bluelight.Host.Traffic;

/// <summary>The geometry of steering at a point: the wheel angle whose arc passes through it, the arc's radius, and where two lane lines meet.</summary>
internal static class PurePursuit
{
    /// <summary>The steer (−1..1) that puts the car on the arc through <paramref name="aim"/>; full lock when the aim is behind.</summary>
    public static float Steer(Vector3 pos, Vector3 forward, Vector3 aim, float wheelbase, float maxSteerDegrees)
    {
        Vector3 to = aim - pos;
        Vector3 right = new(-forward.Z, 0f, forward.X);
        float lateral = Vector3.Dot(to, right);
        float ahead = Vector3.Dot(to, forward);
        float alpha = MathF.Atan2(lateral, ahead);
        float distance = MathF.Max(MathF.Sqrt(lateral * lateral + ahead * ahead), 1f);
        float angle = MathF.Atan(2f * wheelbase * MathF.Sin(alpha) / distance);
        if (ahead < 0f)
        {
            angle = MathF.Sign(lateral == 0f ? 1f : lateral) * MathF.PI;
        }

        return Math.Clamp(angle / (maxSteerDegrees * MathF.PI / 180f), -1f, 1f);
    }

    /// <summary>The radius of the arc from the car through <paramref name="aim"/>; 0 when the aim is behind, infinite straight ahead.</summary>
    public static float ArcRadius(Vector3 pos, Vector3 forward, Vector3 aim)
    {
        Vector3 to = aim - pos;
        float lateral = MathF.Abs(to.X * -forward.Z + to.Z * forward.X);
        float d2 = to.X * to.X + to.Z * to.Z;
        if (Vector3.Dot(to, forward) < 0f)
        {
            return 0f;
        }

        return lateral < 1e-3f ? float.PositiveInfinity : d2 / (2f * lateral);
    }

    /// <summary>
    /// Where the line of <paramref name="a"/> meets the line of <paramref name="b"/>: the distance along
    /// <paramref name="a"/> from its start, and along <paramref name="b"/> from its start (negative when
    /// the lines meet before it). Lines that run straight on meet at the end of one and the start of the other.
    /// </summary>
    public static (float AlongA, float AlongB) Corner(RoadLane a, RoadLane b)
    {
        Vector3 da = a.Direction, db = b.Direction;
        float cross = da.X * db.Z - da.Z * db.X;
        if (MathF.Abs(cross) < 0.2f)
        {
            return (a.Length, 0f);
        }

        Vector3 w = b.Start - a.Start;
        float t = (w.X * db.Z - w.Z * db.X) / cross;
        float u = (w.X * da.Z - w.Z * da.X) / cross;
        return (t, u);
    }
}
