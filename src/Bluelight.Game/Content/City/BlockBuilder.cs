/*
 * Lays each block of the city layout as flat pieces at kerb height: a pavement ring, four kerb
 * faces and the ground inside, plus a basin with a column on plazas. Geometry goes into the shared
 * builders that CityMeshes hands out by kind and block centre, and only the plaza pieces add
 * colliders here.
 */
using System.Numerics;
using Bluelight.Game.Content.Geometry;
using Bluelight.Host.Physics;
using Bluelight.Host.Rendering;

namespace Bluelight.Game.Content.City;

/// <summary>Pavements with kerbs round every block and the ground inside them.</summary>
internal static class BlockBuilder
{
    public static void Build(CityLayout layout, CityMeshes meshes)
    {
        const float y = CityLayout.KerbHeight;
        foreach (Block b in layout.Blocks)
        {
            float cx = (b.X0 + b.X1) / 2f;
            float cz = (b.Z0 + b.Z1) / 2f;
            MeshBuilder pave = meshes.At(CityMeshKind.Pavement, cx, cz);
            // The first two strips take the full width with the corners, and the other two fit
            // between them, so nothing overlaps at the same height.
            pave.FlatRect(b.X0, b.Z0, b.X1, b.InnerZ0, y, CityPalette.Pavement);
            pave.FlatRect(b.X0, b.InnerZ1, b.X1, b.Z1, y, CityPalette.Pavement);
            pave.FlatRect(b.X0, b.InnerZ0, b.InnerX0, b.InnerZ1, y, CityPalette.Pavement);
            pave.FlatRect(b.InnerX1, b.InnerZ0, b.X1, b.InnerZ1, y, CityPalette.Pavement);
            // Each wall starts at the corner from which WallRect, running to the left of its
            // normal, covers the whole edge.
            pave.WallRect(new Vector3(b.X1, 0, b.Z0), -Vector3.UnitZ, b.X1 - b.X0, y, CityPalette.Kerb);
            pave.WallRect(new Vector3(b.X0, 0, b.Z1), Vector3.UnitZ, b.X1 - b.X0, y, CityPalette.Kerb);
            pave.WallRect(new Vector3(b.X1, 0, b.Z1), Vector3.UnitX, b.Z1 - b.Z0, y, CityPalette.Kerb);
            pave.WallRect(new Vector3(b.X0, 0, b.Z0), -Vector3.UnitX, b.Z1 - b.Z0, y, CityPalette.Kerb);

            Rgba ground = b.Kind switch
            {
                BlockKind.Buildings => CityPalette.Courtyard,
                BlockKind.Plaza => CityPalette.PlazaStone,
                _ => CityPalette.Grass,
            };
            meshes.At(CityMeshKind.Ground, cx, cz).FlatRect(b.InnerX0, b.InnerZ0, b.InnerX1, b.InnerZ1, y, ground);
            if (b.Kind == BlockKind.Plaza)
            {
                MeshBuilder props = meshes.At(CityMeshKind.Props, cx, cz);
                props.Prism(new Vector3(cx, y, cz), 6f, 0.7f, 12, CityPalette.Pavement, CityPalette.Water);
                props.Prism(new Vector3(cx, y, cz), 0.8f, 3f, 8, CityPalette.Pavement);
                // The colliders repeat the radius and height of the two prisms above, so resize
                // them together or cars will hit something other than what is drawn.
                meshes.Solid(ColliderPart.Drum(new Vector3(cx, y, cz), 6f, 0.7f));
                meshes.Solid(ColliderPart.Post(new Vector3(cx, y, cz), 0.8f, 3f));
            }
        }
    }
}
