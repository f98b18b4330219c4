using System.Numerics;
using Bluelight.Desktop.Rendering;

namespace Bluelight.Tests.Desktop;

public sealed class ShapeMeshesTests
{
    // A face wound the wrong way is culled and leaves a hole in a wheel; an edge without its twin is a
    // crack. Every face must turn outwards, agree with its vertices' normals and close the solid.
    [Theory]
    [InlineData(0.5f, 0.5f, 20, 80)]
    [InlineData(0.5f, 0f, 20, 40)]
    [InlineData(0.5f, 0.2f, 7, 28)]
    [InlineData(0.5f, 0.5f, ShapeMeshes.CoarseSlices, 32)]
    public void Revolved_solids_are_closed_and_face_outwards(float radius, float top, int slices, int triangles)
    {
        (Vector3[] pos, Vector3[] nor, ushort[] idx) = ShapeMeshes.Revolved(radius, top, slices);

        Assert.Equal(triangles, idx.Length / 3);
        var edges = new Dictionary<(Vector3, Vector3), int>();
        for (int t = 0; t < idx.Length; t += 3)
        {
            Vector3 a = pos[idx[t]], b = pos[idx[t + 1]], c = pos[idx[t + 2]];
            Vector3 face = Vector3.Cross(b - a, c - a);
            Vector3 centroid = (a + b + c) / 3f;
            Assert.True(Vector3.Dot(face, centroid - new Vector3(0, 0.5f, 0)) > 0f, $"triangle {t / 3} faces inwards");
            foreach (ushort v in idx.AsSpan(t, 3))
            {
                Assert.True(Vector3.Dot(face, nor[v]) > 0f, $"triangle {t / 3} disagrees with the normal of vertex {v}");
            }

            foreach ((Vector3 from, Vector3 to) in new[] { (a, b), (b, c), (c, a) })
            {
                edges[(from, to)] = edges.GetValueOrDefault((from, to)) + 1;
            }
        }

        foreach (((Vector3 from, Vector3 to), int count) in edges)
        {
            Assert.Equal(1, count);
            Assert.True(edges.ContainsKey((to, from)), $"edge {from} to {to} has no twin: the surface is open there");
        }

        Assert.All(pos, p => Assert.InRange(new Vector2(p.X, p.Z).Length(), 0f, radius + 1e-5f));
        Assert.All(pos, p => Assert.InRange(p.Y, 0f, 1f));
    }
}
