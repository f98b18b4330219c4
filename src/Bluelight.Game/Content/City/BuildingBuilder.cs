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
    private const float WindowWidth = 2.2f;
    private const float WindowHeight = 1.9f;
    private const float WindowProud = 0.05f;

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
            Windows(b.Min, b.Max, random, meshes, litShare, ribbons: false);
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
            Windows(min, max, random, meshes, 0.3f, ribbons: true);
            Vector3 inset = new((max.X - min.X) * 0.14f, 0, (max.Z - min.Z) * 0.14f);
            float next = stage == 0 ? height * 0.3f : height * 0.2f;
            min = new Vector3(min.X + inset.X, max.Y, min.Z + inset.Z);
            max = new Vector3(max.X - inset.X, max.Y + next, max.Z - inset.Z);
        }

        var top = new Vector3((min.X + max.X) / 2f, min.Y, (min.Z + max.Z) / 2f);
        body.Prism(top, 0.5f, 18f, 6, CityPalette.Pole);
        lamps.Box(top + new Vector3(-0.9f, 18f, -0.9f), top + new Vector3(0.9f, 19.8f, 0.9f), CityPalette.Beacon);
    }

    /// <summary>Windows on all four faces; ribbon windows run the width of a face, one per floor.</summary>
    private static void Windows(Vector3 min, Vector3 max, GameRandom random, CityMeshes meshes, float litShare, bool ribbons)
    {
        float cx = (min.X + max.X) / 2f, cz = (min.Z + max.Z) / 2f;
        float height = max.Y - min.Y;
        int floors = (int)((height - 2f) / FloorHeight);
        (Vector3 Origin, Vector3 Normal, float Length)[] faces =
        [
            (new Vector3(max.X, min.Y, min.Z - WindowProud), -Vector3.UnitZ, max.X - min.X),
            (new Vector3(min.X, min.Y, max.Z + WindowProud), Vector3.UnitZ, max.X - min.X),
            (new Vector3(max.X + WindowProud, min.Y, max.Z), Vector3.UnitX, max.Z - min.Z),
            (new Vector3(min.X - WindowProud, min.Y, min.Z), -Vector3.UnitX, max.Z - min.Z),
        ];
        for (int side = 0; side < faces.Length; side++)
        {
            (Vector3 origin, Vector3 normal, float length) = faces[side];
            // Each face's windows in chunks of their own, which the camera can only see from in front.
            MeshBuilder dark = meshes.At(CityMeshKind.Windows, cx, cz, side);
            MeshBuilder lit = meshes.At(CityMeshKind.LitWindows, cx, cz, side);
            Vector3 along = Vector3.Cross(Vector3.UnitY, normal);
            int columns = ribbons ? 1 : (int)((length - 1.5f) / WindowPitch);
            if (columns < 1)
            {
                continue;
            }

            float width = ribbons ? length - 1.6f : WindowWidth;
            float pitch = ribbons ? 0f : (length - 1.5f) / columns;
            float first = ribbons ? 0.8f : 0.75f + (pitch - width) / 2f;
            for (int f = 0; f < floors; f++)
            {
                float y = 1.6f + f * FloorHeight;
                for (int c = 0; c < columns; c++)
                {
                    bool on = random.Value() < litShare;
                    Vector3 o = origin + along * (first + c * pitch) + new Vector3(0, y, 0);
                    (on ? lit : dark).WallRect(o, normal, width, WindowHeight, on ? CityPalette.WindowLit : CityPalette.WindowDark);
                }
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
