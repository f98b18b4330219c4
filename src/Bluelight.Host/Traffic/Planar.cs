using System.Numerics;

namespace Bluelight.Host.Traffic;

/// <summary>Ground-plane helpers: drivers think in X and Z and ignore height.</summary>
internal static class Planar
{
    /// <summary>The horizontal part of <paramref name="v"/>, normalised; +Z when it has none.</summary>
    public static Vector3 Flat(Vector3 v)
    {
        var f = new Vector3(v.X, 0f, v.Z);
        float l = f.Length();
        return l > 1e-6f ? f / l : Vector3.UnitZ;
    }

    public static float Distance(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}
