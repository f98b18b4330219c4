/*
 * Checks the meshes that MeshBuilder produces: winding and normals of the solid shapes, splitting
 * into chunks, and texture coordinates. Each test adds shapes to a builder, calls Finish and
 * inspects the returned chunks. For the solids, Add also returns a point inside the shape, from
 * which the test tells outwards from inwards.
 */
using System.Numerics;
using Bluelight.Game.Content.Geometry;
using Bluelight.Host.Rendering;

namespace Bluelight.Tests.Game;

public sealed class MeshBuilderTests
{
    public static TheoryData<string> Shapes => ["box", "turned box", "prism", "cone", "ball"];

    private static Vector3 Add(MeshBuilder b, string shape)
    {
        var c = new Vector3(3, 1, -2);
        switch (shape)
        {
            // Both box overloads get the same size here: corners one, half and two units either
            // side of c make 2 by 1 by 4.
            case "box": b.Box(c - new Vector3(1, 0.5f, 2), c + new Vector3(1, 0.5f, 2), Rgba.Red, bottom: true); return c;
            case "turned box": b.Box(c, new Vector3(2, 1, 4), Quaternion.CreateFromYawPitchRoll(0.7f, 0.3f, 0.2f), Rgba.Red, bottom: true); return c;
            // Prism and cone rise from c, so the returned point is lifted off the base; on the
            // base itself the outward check would give zero and fail.
            case "prism": b.Prism(c, 1f, 2f, 7, Rgba.Red); return c + new Vector3(0, 1, 0);
            case "cone": b.Cone(c, 1f, 2f, 7, Rgba.Red); return c + new Vector3(0, 0.5f, 0);
            default: b.Ball(c, new Vector3(2, 1.5f, 2), 7, Rgba.Red); return c;
        }
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_face_turns_outwards_and_carries_its_own_normal(string shape)
    {
        var b = new MeshBuilder();
        Vector3 inside = Add(b, shape);
        MeshData m = b.Finish().Single();
        for (int i = 0; i < m.Indices.Length; i += 3)
        {
            Vector3 p0 = m.Positions[m.Indices[i]], p1 = m.Positions[m.Indices[i + 1]], p2 = m.Positions[m.Indices[i + 2]];
            // The normal follows from the winding order alone. A triangle without area normalises
            // to NaN, and the comparisons below then fail.
            Vector3 n = Vector3.Normalize(Vector3.Cross(p1 - p0, p2 - p0));
            Assert.True(Vector3.Dot(n, (p0 + p1 + p2) / 3f - inside) > 0f, $"{shape}: triangle {i / 3} faces inwards");
            // A dot product above 0.999 allows about 2.5 degrees between the stored normal and the
            // face, so normals smoothed across faces would fail.
            Assert.True(Vector3.Dot(n, m.Normals[m.Indices[i]]) > 0.999f);
        }
    }

    [Fact]
    public void Large_meshes_are_split_into_chunks_without_losing_triangles()
    {
        var b = new MeshBuilder();
        for (int i = 0; i < 20000; i++)
        {
            // Each rectangle adds two triangles and four vertices: 20000 of them make 40000
            // triangles and 80000 vertices.
            b.FlatRect(i, 0, i + 1, 1, 0, Rgba.White);
        }

        Assert.Equal(40000, b.TriangleCount);
        List<MeshData> chunks = b.Finish();
        Assert.Equal(2, chunks.Count);
        Assert.Equal(40000, chunks.Sum(c => c.Indices.Length / 3));
        // Indices must count from the start of their own chunk, not from the start of the whole
        // mesh.
        Assert.All(chunks, c => Assert.True(c.Positions.Length <= MeshBuilder.MaxVertices && c.Indices.All(k => k < c.Positions.Length)));
        Assert.True(b.IsEmpty);
    }

    [Fact]
    public void Decal_quads_give_their_chunk_texture_coordinates_and_plain_chunks_have_none()
    {
        var plain = new MeshBuilder();
        plain.FlatRect(0, 0, 1, 1, 0, Rgba.White);
        Assert.Null(plain.Finish().Single().TexCoords);

        var mixed = new MeshBuilder();
        mixed.FlatRect(0, 0, 1, 1, 0, Rgba.White);
        Vector2[] uv = [new(0, 3), new(5, 3), new(5, 0), Vector2.Zero];
        mixed.DecalQuad(Vector3.Zero, Vector3.UnitX, new Vector3(1, 1, 0), Vector3.UnitY, Rgba.Red, uv[0], uv[1], uv[2], uv[3]);
        MeshData m = mixed.Finish().Single();
        // The plain rectangle came first, so its four vertices are filled up with zero coordinates
        // to keep the list as long as the vertex list.
        Assert.Equal([Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, .. uv], m.TexCoords!);

        // Coordinates that do not match the vertices would make the GPU read past them.
        Assert.Throws<ArgumentException>(() => new MeshData([Vector3.Zero, Vector3.UnitX, Vector3.UnitY], new Vector3[3], [0, 1, 2], texCoords: new Vector2[2]));
    }
}
