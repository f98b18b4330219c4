/*
 * Walks the layout's lists of street lights, trees, benches and ramps, and for each item adds
 * drawn shapes to the mesh builders and simpler solid parts to the same CityMeshes. The two are
 * written side by side with separate numbers, so a change to a drawn size usually needs the same
 * change in its collider. It keeps no state between calls.
 */
using System.Numerics;
using Bluelight.Game.Content.Geometry;
using Bluelight.Host.Core;
using Bluelight.Host.Physics;
using Bluelight.Host.Rendering;

namespace Bluelight.Game.Content.City;

/// <summary>Street lights, trees, benches and the barriers that flank the ramps, drawn and made solid.</summary>
internal static class PropBuilder
{
    private const float PoleHeight = 7.5f;

    public static void Build(CityLayout layout, CityMeshes meshes)
    {
        foreach ((Vector3 foot, Vector3 arm) in layout.StreetLights)
        {
            MeshBuilder props = meshes.At(CityMeshKind.Props, foot.X, foot.Z);
            props.Prism(foot, 0.14f, PoleHeight, 5, CityPalette.Pole, topRadius: 0.09f);
            // The arm hangs far above any roof, so the pole alone is solid.
            meshes.Solid(ColliderPart.Post(foot, 0.16f, PoleHeight));
            Vector3 top = foot + new Vector3(0, PoleHeight, 0);
            Vector3 reach = top + arm * 2.2f;
            Vector3 armMid = (top + reach) / 2f;
            // The beam is lowered by half its 0.12 thickness so that its top is level with the
            // pole's. It is not rotated, so the arm must lie along X or Z: (-1, 0, 0) gives a size
            // of 2.32 by 0.12 by 0.12, with Abs keeping the size positive.
            props.Box(armMid - new Vector3(0, 0.06f, 0), Abs(arm) * 2.2f + new Vector3(0.12f, 0.12f, 0.12f), Quaternion.Identity, CityPalette.Pole);
            meshes.At(CityMeshKind.Lamps, foot.X, foot.Z).Box(reach - new Vector3(0, 0.2f, 0), new Vector3(0.7f, 0.18f, 0.7f), Quaternion.Identity, CityPalette.Lamp);
        }

        // The seed comes from the layout alone. One generator serves the trees in list order, so
        // an extra draw inside the loop changes the size, colour and shape of the trees after it.
        var random = new GameRandom(layout.Trees.Count);
        foreach (Vector3 t in layout.Trees)
        {
            float size = random.Range(0.8f, 1.3f);
            meshes.At(CityMeshKind.Props, t.X, t.Z).Prism(t, 0.22f * size, 2.4f * size, 5, CityPalette.Trunk);
            // The crown starts above a car's roof; only the trunk stops one.
            meshes.Solid(ColliderPart.Post(t, 0.24f * size, 2.4f * size));
            Rgba leaves = CityPalette.Leaves[random.Range(0, CityPalette.Leaves.Length - 1)];
            MeshBuilder foliage = meshes.At(CityMeshKind.Foliage, t.X, t.Z);
            if (random.Value() < 0.3f)
            {
                foliage.Cone(t + new Vector3(0, 1.6f * size, 0), 2f * size, 6f * size, 7, leaves.Scale(0.85f));
            }
            else
            {
                foliage.Ball(t + new Vector3(0, 4f * size, 0), new Vector3(2.3f, 2.1f, 2.3f) * size, 7, leaves);
            }
        }

        foreach ((Vector3 c, float yaw) in layout.Benches)
        {
            Quaternion q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
            Bench(meshes.At(CityMeshKind.Props, c.X, c.Z), c, q);
            // One box stands in for seat, legs and back: it reaches 1 m up, where the backrest
            // ends (0.8 plus half of 0.4). The offset is turned by q because it is in the bench's
            // own axes.
            meshes.Solid(ColliderPart.Box(c + Vector3.Transform(new Vector3(0, 0.5f, -0.02f), q), new Vector3(1.8f, 1f, 0.55f), q));
        }

        foreach (Ramp r in layout.Ramps)
        {
            Quaternion q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, r.Yaw * MathF.PI / 180f);
            MeshBuilder props = meshes.At(CityMeshKind.Props, r.Centre.X, r.Centre.Z);
            for (int side = -1; side <= 1; side += 2)
            {
                for (int k = 0; k < 5; k++)
                {
                    // Blocks 3 m long at 3.4 m steps leave 0.4 m gaps. The row starts centred on
                    // the ramp's -Z end and has five blocks whatever the ramp's length. For a ramp
                    // 4 m wide the centres lie at 3.6 m either side.
                    Vector3 local = new(side * (r.Size.X / 2f + 1.6f), 0.45f, -r.Size.Z / 2f + k * 3.4f);
                    Rgba colour = k % 2 == 0 ? CityPalette.BarrierRed : CityPalette.BarrierWhite;
                    Vector3 at = r.Centre + Vector3.Transform(local, q);
                    props.Box(at, new Vector3(0.6f, 0.9f, 3f), q, colour);
                    meshes.Solid(ColliderPart.Box(at, new Vector3(0.6f, 0.9f, 3f), q));
                }
            }
        }
    }

    private static void Bench(MeshBuilder b, Vector3 c, Quaternion q)
    {
        Vector3 P(float x, float y, float z) => c + Vector3.Transform(new Vector3(x, y, z), q);
        b.Box(P(0, 0.45f, 0), new Vector3(1.8f, 0.08f, 0.5f), q, CityPalette.Wood);
        b.Box(P(0, 0.8f, -0.22f), new Vector3(1.8f, 0.4f, 0.06f), q, CityPalette.Wood);
        b.Box(P(-0.8f, 0.22f, 0), new Vector3(0.08f, 0.45f, 0.45f), q, CityPalette.Pole);
        b.Box(P(0.8f, 0.22f, 0), new Vector3(0.08f, 0.45f, 0.45f), q, CityPalette.Pole);
    }

    private static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));
}
