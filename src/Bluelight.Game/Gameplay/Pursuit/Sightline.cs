using System.Numerics;
using Bluelight.Game.Content.City;

namespace Bluelight.Game.Gameplay.Pursuit;

/// <summary>
/// Whether one place in the city can be seen from another: near enough, and no building in between.
/// Buildings stand far taller than a car, so the test is made on the ground plan alone.
/// </summary>
internal sealed class Sightline
{
    // Lower boxes (kiosks, walls) are seen over from a car's seat.
    private const float LowestBlocker = 3f;

    private readonly (float X0, float Z0, float X1, float Z1)[] blockers;
    private readonly (Vector3 Min, Vector3 Max)[] boxes;

    public Sightline(IEnumerable<Building> buildings)
    {
        ArgumentNullException.ThrowIfNull(buildings);
        boxes = [.. buildings.Where(b => b.Max.Y >= LowestBlocker).Select(b => (b.Min, b.Max))];
        blockers = [.. boxes.Select(b => (b.Min.X, b.Min.Z, b.Max.X, b.Max.Z))];
    }

    /// <summary>The sight test of the game's city.</summary>
    public static Sightline City { get; } = new(CityModel.Default.Layout.Buildings);

    /// <summary>True when <paramref name="to"/> is within <paramref name="range"/> metres of <paramref name="from"/> on the ground and no building stands between them.</summary>
    public bool Sees(Vector3 from, Vector3 to, float range)
    {
        float dx = to.X - from.X;
        float dz = to.Z - from.Z;
        if (dx * dx + dz * dz > range * range)
        {
            return false;
        }

        foreach ((float x0, float z0, float x1, float z1) in blockers)
        {
            if (Crosses(from.X, from.Z, dx, dz, x0, z0, x1, z1))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// True when nothing stands on the straight line from <paramref name="from"/> to <paramref name="to"/>
    /// in three dimensions: from high up, the view passes over lower roofs.
    /// </summary>
    public bool Clear3D(Vector3 from, Vector3 to)
    {
        Vector3 d = to - from;
        foreach ((Vector3 min, Vector3 max) in boxes)
        {
            float enter = 0f;
            float leave = 1f;
            if (Slab(from.X, d.X, min.X, max.X, ref enter, ref leave) && Slab(from.Y, d.Y, min.Y, max.Y, ref enter, ref leave) && Slab(from.Z, d.Z, min.Z, max.Z, ref enter, ref leave))
            {
                return false;
            }
        }

        return true;
    }

    // The segment from (px, pz) along (dx, dz), t in 0..1, against the box: the slab test.
    private static bool Crosses(float px, float pz, float dx, float dz, float x0, float z0, float x1, float z1)
    {
        float enter = 0f;
        float leave = 1f;
        return Slab(px, dx, x0, x1, ref enter, ref leave) && Slab(pz, dz, z0, z1, ref enter, ref leave);
    }

    private static bool Slab(float p, float d, float lo, float hi, ref float enter, ref float leave)
    {
        if (MathF.Abs(d) < 1e-6f)
        {
            return p > lo && p < hi;
        }

        float a = (lo - p) / d;
        float b = (hi - p) / d;
        if (a > b)
        {
            (a, b) = (b, a);
        }

        enter = MathF.Max(enter, a);
        leave = MathF.Min(leave, b);
        return enter < leave;
    }
}
