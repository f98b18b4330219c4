using System.Numerics;
using Bluelight.Game.Content.Geometry;
using Bluelight.Host.Physics;
using Bluelight.Host.Rendering;

namespace Bluelight.Game.Content.City;

/// <summary>What a static city mesh holds; one mesh per kind and district keeps draw calls few.</summary>
internal enum CityMeshKind
{
    Ground,
    Asphalt,
    Markings,
    Pavement,
    Buildings,
    Windows,
    LitWindows,
    Props,
    Foliage,
    Lamps,
}

/// <summary>
/// Mesh builders for the static city, one per kind and square district. Districts let the front end
/// skip what lies beyond the fog without splitting the city into thousands of objects.
/// </summary>
internal sealed class CityMeshes(Vector2 min, Vector2 max, int districts)
{
    private readonly Dictionary<(CityMeshKind, int, int), MeshBuilder> builders = [];
    private readonly SortedDictionary<(int, int), List<ColliderPart>> solids = [];

    public MeshBuilder At(CityMeshKind kind, float x, float z)
    {
        (int dx, int dz) = District(x, z);
        if (!builders.TryGetValue((kind, dx, dz), out MeshBuilder? b))
        {
            builders[(kind, dx, dz)] = b = new MeshBuilder();
        }

        return b;
    }

    /// <summary>Files the solid part of a prop with its district, so that each district's props make one static body.</summary>
    public void Solid(ColliderPart part)
    {
        (int, int) key = District(part.Center.X, part.Center.Z);
        if (!solids.TryGetValue(key, out List<ColliderPart>? list))
        {
            solids[key] = list = [];
        }

        list.Add(part);
    }

    /// <summary>The solid parts of the props, district by district.</summary>
    public List<(int Dx, int Dz, ColliderPart[] Parts)> FinishSolids() => [.. solids.Select(p => (p.Key.Item1, p.Key.Item2, p.Value.ToArray()))];

    private (int Dx, int Dz) District(float x, float z)
    {
        int dx = Math.Clamp((int)((x - min.X) / (max.X - min.X) * districts), 0, districts - 1);
        int dz = Math.Clamp((int)((z - min.Y) / (max.Y - min.Y) * districts), 0, districts - 1);
        return (dx, dz);
    }

    public static bool IsEmissive(CityMeshKind kind) => kind is CityMeshKind.LitWindows or CityMeshKind.Lamps;

    /// <summary>Every finished chunk with its kind and district, in a stable order.</summary>
    public List<(CityMeshKind Kind, int Dx, int Dz, MeshData Mesh)> Finish()
    {
        var result = new List<(CityMeshKind, int, int, MeshData)>();
        foreach (((CityMeshKind kind, int dx, int dz), MeshBuilder b) in builders.OrderBy(p => p.Key))
        {
            foreach (MeshData m in b.Finish())
            {
                result.Add((kind, dx, dz, m));
            }
        }

        return result;
    }
}
