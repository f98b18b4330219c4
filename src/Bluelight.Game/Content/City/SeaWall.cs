using System.Numerics;
using Bluelight.Game.Content.Geometry;
using Bluelight.Host.Core;
using Bluelight.Host.Physics;
using Bluelight.Host.Rendering;

namespace Bluelight.Game.Content.City;

/// <summary>
/// The city stands on an island: a promenade runs round its edge behind a concrete sea wall with a
/// railing, and the sea reaches out into the haze beyond. The wall is what keeps a car in the city;
/// its collider is as tall as the railing it shows.
/// </summary>
internal static class SeaWall
{
    /// <summary>How deep the water lies below the road.</summary>
    public const float SeaLevel = -1.1f;

    public const float Thickness = 0.8f;

    /// <summary>Top of the concrete, above the road.</summary>
    public const float WallTop = 1.25f;

    /// <summary>Top of the railing on it.</summary>
    public const float RailTop = 2.2f;

    private const float Segment = 120f;
    private const float PostEvery = 3f;
    private const float FarSea = 2500f;

    /// <summary>The wall's four sides as boxes: centre and size.</summary>
    public static IEnumerable<(Vector3 Centre, Vector3 Size)> Sides(CityLayout layout)
    {
        Vector2 min = layout.Min, max = layout.Max;
        float height = RailTop - SeaLevel;
        float y = (SeaLevel + RailTop) / 2f;
        float spanX = max.X - min.X, spanZ = max.Y - min.Y;
        yield return (new Vector3((min.X + max.X) / 2f, y, min.Y + Thickness / 2f), new Vector3(spanX, height, Thickness));
        yield return (new Vector3((min.X + max.X) / 2f, y, max.Y - Thickness / 2f), new Vector3(spanX, height, Thickness));
        yield return (new Vector3(min.X + Thickness / 2f, y, (min.Y + max.Y) / 2f), new Vector3(Thickness, height, spanZ));
        yield return (new Vector3(max.X - Thickness / 2f, y, (min.Y + max.Y) / 2f), new Vector3(Thickness, height, spanZ));
    }

    /// <summary>Draws the wall, its railing and the sea.</summary>
    public static void Build(CityLayout layout, CityMeshes meshes)
    {
        Vector2 min = layout.Min, max = layout.Max;
        // Along each side in pieces, so that each district draws and culls its own stretch.
        Side(meshes, new Vector3(min.X, 0, min.Y), Vector3.UnitX, max.X - min.X, -Vector3.UnitZ);
        Side(meshes, new Vector3(min.X, 0, max.Y), Vector3.UnitX, max.X - min.X, Vector3.UnitZ);
        Side(meshes, new Vector3(min.X, 0, min.Y), Vector3.UnitZ, max.Y - min.Y, -Vector3.UnitX);
        Side(meshes, new Vector3(max.X, 0, min.Y), Vector3.UnitZ, max.Y - min.Y, Vector3.UnitX);

        MeshBuilder sea = meshes.At(CityMeshKind.Ground, min.X, min.Y);
        sea.FlatRect(min.X - FarSea, min.Y - FarSea, max.X + FarSea, min.Y, SeaLevel, CityPalette.Sea);
        sea.FlatRect(min.X - FarSea, max.Y, max.X + FarSea, max.Y + FarSea, SeaLevel, CityPalette.Sea);
        sea.FlatRect(min.X - FarSea, min.Y, min.X, max.Y, SeaLevel, CityPalette.Sea);
        sea.FlatRect(max.X, min.Y, max.X + FarSea, max.Y, SeaLevel, CityPalette.Sea);
    }

    /// <summary>Adds the wall's colliders under <paramref name="parent"/>.</summary>
    public static void AddColliders(SceneObject parent, CityLayout layout)
    {
        Engine engine = parent.Engine;
        SceneObject wall = engine.CreateObject("Sea Wall", parent);
        foreach ((Vector3 centre, Vector3 size) in Sides(layout))
        {
            SceneObject side = engine.CreateObject("Sea Wall Side", wall);
            side.Transform.LocalPosition = centre;
            side.AddComponent(new BoxCollider { Size = size, Friction = 0.3f });
        }
    }

    // One side: the concrete from the water up, a coping on top, posts and two rails, stretch by stretch.
    private static void Side(CityMeshes meshes, Vector3 start, Vector3 along, float length, Vector3 seaward)
    {
        Vector3 inward = -seaward * Thickness;
        for (float s = 0f; s < length; s += Segment)
        {
            float e = MathF.Min(length, s + Segment);
            Vector3 a = start + along * s, b = start + along * e;
            Vector3 mid = (a + b) / 2f;
            Vector3 lo = Vector3.Min(a, b + inward), hi = Vector3.Max(a, b + inward);
            meshes.At(CityMeshKind.Pavement, mid.X, mid.Z).Box(lo with { Y = SeaLevel - 0.3f }, hi with { Y = WallTop }, CityPalette.SeaWall, CityPalette.Coping);

            MeshBuilder rail = meshes.At(CityMeshKind.Props, mid.X, mid.Z);
            Vector3 line = inward / 2f;
            for (float p = s + PostEvery / 2f; p < e; p += PostEvery)
            {
                Vector3 foot = start + along * p + line;
                rail.Box(foot + new Vector3(0, (WallTop + RailTop) / 2f, 0), new Vector3(0.09f, RailTop - WallTop, 0.09f), Quaternion.Identity, CityPalette.Railing);
            }

            Vector3 railSize = Vector3.Abs(along) * (e - s) + (Vector3.One - Vector3.Abs(along)) * 0.08f;
            Vector3 railMid = mid + line;
            rail.Box(railMid with { Y = RailTop - 0.05f }, railSize with { Y = 0.1f }, Quaternion.Identity, CityPalette.RailingTop);
            rail.Box(railMid with { Y = (WallTop + RailTop) / 2f }, railSize with { Y = 0.06f }, Quaternion.Identity, CityPalette.Railing);
        }
    }
}
