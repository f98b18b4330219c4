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
    // The props' static bodies keep a coarser grid: the drawing gains from small districts, the physics does not.
    private const int SolidDistricts = 4;

    private readonly Dictionary<(CityMeshKind, int, int), MeshBuilder> builders = [];
    private readonly SortedDictionary<(int, int), List<ColliderPart>> solids = [];

    public MeshBuilder At(CityMeshKind kind, float x, float z)
    {
        (int dx, int dz) = District(x, z, districts);
        if (!builders.TryGetValue((kind, dx, dz), out MeshBuilder? b))
        {
            builders[(kind, dx, dz)] = b = new MeshBuilder();
        }

        return b;
    }

    /// <summary>Files the solid part of a prop with its district, so that each district's props make one static body.</summary>
    public void Solid(ColliderPart part)
    {
        (int, int) key = District(part.Center.X, part.Center.Z, Math.Min(districts, SolidDistricts));
        if (!solids.TryGetValue(key, out List<ColliderPart>? list))
        {
            solids[key] = list = [];
        }

        list.Add(part);
    }

    /// <summary>The solid parts of the props, district by district.</summary>
    public List<(int Dx, int Dz, ColliderPart[] Parts)> FinishSolids() => [.. solids.Select(p => (p.Key.Item1, p.Key.Item2, p.Value.ToArray()))];

    private (int Dx, int Dz) District(float x, float z, int districts)
    {
        int dx = Math.Clamp((int)((x - min.X) / (max.X - min.X) * districts), 0, districts - 1);
        int dz = Math.Clamp((int)((z - min.Y) / (max.Y - min.Y) * districts), 0, districts - 1);
        return (dx, dz);
    }

    public static bool IsEmissive(CityMeshKind kind) => kind is CityMeshKind.LitWindows or CityMeshKind.Lamps;

    /// <summary>
    /// How far from the camera a kind of chunk is still drawn. Small detail is left out once the fog
    /// has mostly swallowed it and it is a few pixels across; the shapes that make the skyline are
    /// always drawn.
    /// </summary>
    public static float DrawDistance(CityMeshKind kind) => kind switch
    {
        CityMeshKind.Windows or CityMeshKind.LitWindows => 550f,
        CityMeshKind.Foliage => 450f,
        CityMeshKind.Props or CityMeshKind.Markings => 350f,
        CityMeshKind.Lamps => 600f,
        _ => float.PositiveInfinity,
    };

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
