using System.Numerics;
using Raylib_cs;

namespace Bluelight.Desktop.Rendering;

/// <summary>
/// The built-in round shapes as the fewest triangles that draw them: a cylinder's or a cone's side is
/// straight from base to top, so one band of quads round it is the whole surface. raylib's own
/// generators cut the side into eight bands, which on the software renderer made a car's wheels a
/// third of a city frame's triangles for nothing anyone can see.
/// </summary>
internal static class ShapeMeshes
{
    /// <summary>Slices of the coarse builds of the round shapes, drawn while they are small on screen.</summary>
    public const int CoarseSlices = 8;

    /// <summary>
    /// A solid of revolution round the Y axis from y = 0 (radius <paramref name="radius"/>) to y = 1
    /// (radius <paramref name="topRadius"/>, 0 for a cone), with a flat cap at each end that has a
    /// radius, in <paramref name="slices"/> slices; counter-clockwise seen from outside.
    /// </summary>
    public static (Vector3[] Positions, Vector3[] Normals, ushort[] Indices) Revolved(float radius, float topRadius, int slices)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var indices = new List<ushort>();
        ushort Vertex(Vector3 p, Vector3 n)
        {
            positions.Add(p);
            normals.Add(n);
            return (ushort)(positions.Count - 1);
        }

        Vector3 Rim(float r, float y, float angle) => new(r * MathF.Sin(angle), y, r * MathF.Cos(angle));

        // The last edge is the first one again, to the bit, so that the seam closes.
        float Angle(int i) => i % slices * MathF.Tau / slices;

        // The side: a pair of vertices at each slice's edge, with the normal of the slanted surface there.
        int side = positions.Count;
        for (int i = 0; i <= slices; i++)
        {
            float a = Angle(i);
            Vector3 n = Vector3.Normalize(new Vector3(MathF.Sin(a), radius - topRadius, MathF.Cos(a)));
            Vertex(Rim(radius, 0f, a), n);
            Vertex(Rim(topRadius, 1f, a), n);
        }

        for (int i = 0; i < slices; i++)
        {
            ushort b0 = (ushort)(side + 2 * i), t0 = (ushort)(b0 + 1), b1 = (ushort)(b0 + 2), t1 = (ushort)(b0 + 3);
            indices.AddRange([b0, b1, t0]);
            if (topRadius > 0f)
            {
                indices.AddRange([t0, b1, t1]);
            }
        }

        Cap(radius, 0f, -Vector3.UnitY);
        Cap(topRadius, 1f, Vector3.UnitY);
        return ([.. positions], [.. normals], [.. indices]);

        void Cap(float r, float y, Vector3 n)
        {
            if (r <= 0f)
            {
                return;
            }

            ushort centre = Vertex(new Vector3(0f, y, 0f), n);
            int rim = positions.Count;
            for (int i = 0; i <= slices; i++)
            {
                Vertex(Rim(r, y, Angle(i)), n);
            }

            for (int i = 0; i < slices; i++)
            {
                ushort a = (ushort)(rim + i), b = (ushort)(rim + i + 1);
                // Seen from below the slices run the other way round.
                indices.AddRange(n.Y < 0f ? [centre, b, a] : [centre, a, b]);
            }
        }
    }

    /// <summary>A revolved solid uploaded to the GPU, as raylib's own shape generators hand it over.</summary>
    public static unsafe Mesh Upload((Vector3[] Positions, Vector3[] Normals, ushort[] Indices) shape)
    {
        var mesh = new Mesh(shape.Positions.Length, shape.Indices.Length / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocIndices();
        shape.Positions.CopyTo(mesh.VerticesAs<Vector3>());
        shape.Normals.CopyTo(mesh.NormalsAs<Vector3>());
        shape.Indices.CopyTo(mesh.IndicesAs<ushort>());
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}
