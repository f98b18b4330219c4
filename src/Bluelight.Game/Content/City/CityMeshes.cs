using System.Numerics;
using Bluelight.Game.Content.Geometry;
using Bluelight.Host.Physics;
using Bluelight.Host.Rendering;

namespace Bluelight.Game.Content.City;

/// <summary>What a static city mesh holds; one mesh per kind and district keeps draw calls few.</summary>
internal enum CityMeshKind
{
    // Chunks are drawn in this order. The buildings go first, so that what they hide (the facades and
    // the ground behind and below them, all of it seen from high up) fails the depth test before it
    // is shaded; the window decal is the dearest thing the city draws, pixel for pixel. A facade
    // comes after the wall it lies on and paint after the asphalt: drawn last, they win where the
    // depth test cannot tell them from the surface a few centimetres behind, far off.
    Buildings,
    Facades,
    Windows,
    LitWindows,
    Ground,
    Asphalt,
    Markings,
    Pavement,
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

    // Kinds with few triangles a district go in coarser chunks: each chunk costs a draw call, and
    // culling a few dozen triangles saves less than the call costs.
    private const int LightDistricts = 4;

    private readonly Dictionary<(CityMeshKind, int, int, int), MeshBuilder> builders = [];
    private readonly SortedDictionary<(int, int), List<ColliderPart>> solids = [];

    /// <summary>
    /// The builder for a kind of mesh in the district round (x, z). Meshes that face one way only
    /// (windows on the east faces, say) go in by a <paramref name="side"/> of their own so that the
    /// front end can skip the whole chunk while the camera is behind it.
    /// </summary>
    public MeshBuilder At(CityMeshKind kind, float x, float z, int side = -1)
    {
        (int dx, int dz) = District(x, z, IsLight(kind) ? Math.Min(districts, LightDistricts) : districts);
        if (!builders.TryGetValue((kind, dx, dz, side), out MeshBuilder? b))
        {
            builders[(kind, dx, dz, side)] = b = new MeshBuilder();
        }

        return b;
    }

    /// <summary>The plane behind a mesh whose triangles all face one way; null when they face several.</summary>
    public static Plane? FacingPlane(MeshData mesh)
    {
        if (mesh.Normals.Length == 0)
        {
            return null;
        }

        Vector3 n = mesh.Normals[0];
        float nearest = float.MaxValue;
        for (int i = 0; i < mesh.Normals.Length; i++)
        {
            if (Vector3.Dot(mesh.Normals[i], n) < 0.9999f)
            {
                return null;
            }

            nearest = MathF.Min(nearest, Vector3.Dot(mesh.Positions[i], n));
        }

        return new Plane(n, -nearest);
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

    private static bool IsLight(CityMeshKind kind) => kind is CityMeshKind.Ground or CityMeshKind.Asphalt or CityMeshKind.Pavement or CityMeshKind.Facades;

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
        foreach (((CityMeshKind kind, int dx, int dz, _), MeshBuilder b) in builders.OrderBy(p => p.Key))
        {
            foreach (MeshData m in b.Finish())
            {
                result.Add((kind, dx, dz, m));
            }
        }

        return result;
    }
}
