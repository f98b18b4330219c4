using System.Numerics;
using Bluelight.Game.Content.Geometry;
using Bluelight.Host.Core;
using Bluelight.Host.Rendering;

namespace Bluelight.Game.Content.City;

/// <summary>Facades, roofs and rows of windows. Landmarks are stepped glass towers with a beacon on top.</summary>
internal static class BuildingBuilder
{
    private const float FloorHeight = 3.6f;
    private const float WindowPitch = 4.2f;
    private const float WindowHeight = 1.9f;
    private const float WindowProud = 0.05f;
    private const float DecalProud = 0.03f;

    // Plain facades carry their windows as a decal; its cells start this far from each corner and
    // above the ground.
    private const float CellMargin = 0.75f;

    public static void Build(CityLayout layout, CityMeshes meshes)
    {
        foreach (Building b in layout.Buildings)
        {
            var random = new GameRandom(b.Seed);
            float cx = (b.Min.X + b.Max.X) / 2f;
            float cz = (b.Min.Z + b.Max.Z) / 2f;
            MeshBuilder body = meshes.At(CityMeshKind.Buildings, cx, cz);
            if (b.Landmark)
            {
                Tower(b, random, body, meshes, meshes.At(CityMeshKind.Lamps, cx, cz));
                continue;
            }

            Rgba facade = CityPalette.Facades[b.Palette].Scale(random.Range(0.9f, 1.08f));
            body.Box(b.Min, b.Max, facade, CityPalette.Roof(facade));
            float litShare = random.Range(0.1f, 0.35f);
            WindowGrid(b.Min, b.Max, random, meshes, litShare, facade);
            RoofKit(b.Min, b.Max, random, body, facade);
        }
    }

    private static void Tower(Building b, GameRandom random, MeshBuilder body, CityMeshes meshes, MeshBuilder lamps)
    {
        Rgba[] shells = [CityPalette.Glass, CityPalette.Facades[5], CityPalette.Facades[4], new Rgba(210, 214, 222)];
        Rgba facade = shells[b.Palette % shells.Length];
        float height = b.Max.Y - b.Min.Y;
        Vector3 min = b.Min;
        Vector3 max = b.Max with { Y = b.Min.Y + height * 0.5f };
        // Three set-back stages, each narrower than the one below.
        for (int stage = 0; stage < 3; stage++)
        {
            body.Box(min, max, facade, CityPalette.Roof(facade));
            Ribbons(min, max, random, meshes, 0.3f);
            Vector3 inset = new((max.X - min.X) * 0.14f, 0, (max.Z - min.Z) * 0.14f);
            float next = stage == 0 ? height * 0.3f : height * 0.2f;
            min = new Vector3(min.X + inset.X, max.Y, min.Z + inset.Z);
            max = new Vector3(max.X - inset.X, max.Y + next, max.Z - inset.Z);
        }

        var top = new Vector3((min.X + max.X) / 2f, min.Y, (min.Z + max.Z) / 2f);
        body.Prism(top, 0.5f, 18f, 6, CityPalette.Pole);
        lamps.Box(top + new Vector3(-0.9f, 18f, -0.9f), top + new Vector3(0.9f, 19.8f, 0.9f), CityPalette.Beacon);
    }

    /// <summary>The four faces of a box, each by its bottom-left corner seen from outside, its outward normal and its width.</summary>
    private static (Vector3 Origin, Vector3 Normal, float Length)[] Faces(Vector3 min, Vector3 max, float proud) =>
    [
        (new Vector3(max.X, min.Y, min.Z - proud), -Vector3.UnitZ, max.X - min.X),
        (new Vector3(min.X, min.Y, max.Z + proud), Vector3.UnitZ, max.X - min.X),
        (new Vector3(max.X + proud, min.Y, max.Z), Vector3.UnitX, max.Z - min.Z),
        (new Vector3(min.X - proud, min.Y, min.Z), -Vector3.UnitX, max.Z - min.Z),
    ];

    /// <summary>
    /// A grid of windows on each face: one decal quad holds them all, dark, and the lit ones are
    /// laid over their cells' glass. Each face's pieces go in chunks of their own, which the camera
    /// can only see from in front.
    /// </summary>
    private static void WindowGrid(Vector3 min, Vector3 max, GameRandom random, CityMeshes meshes, float litShare, Rgba facade)
    {
        float cx = (min.X + max.X) / 2f, cz = (min.Z + max.Z) / 2f;
        int floors = (int)((max.Y - min.Y - 2f) / FloorHeight);
        (Vector3 Origin, Vector3 Normal, float Length)[] faces = Faces(min, max, DecalProud);
        for (int side = 0; side < faces.Length; side++)
        {
            (Vector3 origin, Vector3 normal, float length) = faces[side];
            int columns = (int)((length - 2f * CellMargin) / WindowPitch);
            if (columns < 1 || floors < 1)
            {
                continue;
            }

            float pitch = (length - 2f * CellMargin) / columns;
            Vector3 along = Vector3.Cross(Vector3.UnitY, normal);
            Vector3 a = origin + along * CellMargin + new Vector3(0, CellMargin, 0);
            Vector3 b = a + along * (columns * pitch);
            Vector3 up = new(0, floors * FloorHeight, 0);
            // Texture rows run downwards, so the top of the grid is row 0.
            meshes.At(CityMeshKind.Facades, cx, cz, side).DecalQuad(a, b, b + up, a + up, facade, new Vector2(0, floors), new Vector2(columns, floors), new Vector2(columns, 0), Vector2.Zero);

            MeshBuilder lit = meshes.At(CityMeshKind.LitWindows, cx, cz, side);
            Vector3 proud = normal * (WindowProud - DecalProud);
            float glassWidth = WindowDecal.GlassShare * pitch;
            float glassHeight = WindowDecal.GlassShare * FloorHeight;
            for (int f = 0; f < floors; f++)
            {
                for (int c = 0; c < columns; c++)
                {
                    if (random.Value() < litShare)
                    {
                        Vector3 o = a + proud + along * ((c + WindowDecal.GlassStart) * pitch) + new Vector3(0, (f + WindowDecal.GlassStart) * FloorHeight, 0);
                        lit.WallRect(o, normal, glassWidth, glassHeight, CityPalette.WindowLit);
                    }
                }
            }
        }
    }

    /// <summary>Ribbon windows on a tower's four faces: one band a floor, the width of the face.</summary>
    private static void Ribbons(Vector3 min, Vector3 max, GameRandom random, CityMeshes meshes, float litShare)
    {
        float cx = (min.X + max.X) / 2f, cz = (min.Z + max.Z) / 2f;
        int floors = (int)((max.Y - min.Y - 2f) / FloorHeight);
        (Vector3 Origin, Vector3 Normal, float Length)[] faces = Faces(min, max, WindowProud);
        for (int side = 0; side < faces.Length; side++)
        {
            (Vector3 origin, Vector3 normal, float length) = faces[side];
            MeshBuilder dark = meshes.At(CityMeshKind.Windows, cx, cz, side);
            MeshBuilder lit = meshes.At(CityMeshKind.LitWindows, cx, cz, side);
            Vector3 along = Vector3.Cross(Vector3.UnitY, normal);
            for (int f = 0; f < floors; f++)
            {
                bool on = random.Value() < litShare;
                Vector3 o = origin + along * 0.8f + new Vector3(0, 1.6f + f * FloorHeight, 0);
                (on ? lit : dark).WallRect(o, normal, length - 1.6f, WindowHeight, on ? CityPalette.WindowLit : CityPalette.WindowDark);
            }
        }
    }

    private static void RoofKit(Vector3 min, Vector3 max, GameRandom random, MeshBuilder body, Rgba facade)
    {
        float w = max.X - min.X;
        float d = max.Z - min.Z;
        Rgba kit = CityPalette.Roof(facade).Scale(1.3f);
        // A parapet lip reads as a roof edge from the street.
        body.Box(new Vector3(min.X, max.Y, min.Z), new Vector3(max.X, max.Y + 0.8f, min.Z + 0.4f), facade);
        body.Box(new Vector3(min.X, max.Y, max.Z - 0.4f), new Vector3(max.X, max.Y + 0.8f, max.Z), facade);
        if (random.Value() < 0.7f)
        {
            float kx = min.X + w * random.Range(0.2f, 0.6f);
            float kz = min.Z + d * random.Range(0.2f, 0.6f);
            body.Box(new Vector3(kx, max.Y, kz), new Vector3(kx + w * 0.25f, max.Y + random.Range(1.5f, 4f), kz + d * 0.25f), kit);
        }

        if (random.Value() < 0.3f)
        {
            var c = new Vector3(min.X + w * 0.75f, max.Y, min.Z + d * 0.3f);
            body.Prism(c, 1.6f, 4f, 8, new Rgba(120, 96, 78), new Rgba(90, 70, 58));
        }
    }
}
