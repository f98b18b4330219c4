using System.Numerics;
using Bluelight.Host.Rendering;

namespace Bluelight.Game.Content.Geometry;

/// <summary>
/// Collects flat-shaded, vertex-coloured triangles and hands them out as <see cref="MeshData"/>
/// chunks. A chunk never holds more than <see cref="MaxVertices"/> vertices because the GPU side
/// indexes with 16 bits.
/// </summary>
internal sealed class MeshBuilder
{
    public const int MaxVertices = 65000;

    private readonly List<MeshData> finished = [];
    private readonly List<Vector3> positions = [];
    private readonly List<Vector3> normals = [];
    private readonly List<Rgba> colors = [];
    private readonly List<int> indices = [];
    private readonly List<Vector2> texCoords = [];
    private bool textured;

    public int TriangleCount { get; private set; }

    public int VertexCount { get; private set; }

    public bool IsEmpty => VertexCount == 0;

    /// <summary>A quad a-b-c-d, counter-clockwise seen from the side it faces.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Rgba color) =>
        Quad(a, b, c, d, color, default, default, default, default);

    /// <summary>
    /// A quad that carries texture coordinates for the chunk's decal (see <see cref="MeshRenderer.Texture"/>),
    /// one per corner. Every chunk of this builder then carries texture coordinates; plain quads get (0, 0).
    /// </summary>
    public void DecalQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Rgba color, Vector2 uvA, Vector2 uvB, Vector2 uvC, Vector2 uvD)
    {
        textured = true;
        Quad(a, b, c, d, color, uvA, uvB, uvC, uvD);
    }

    private void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Rgba color, Vector2 uvA, Vector2 uvB, Vector2 uvC, Vector2 uvD)
    {
        if (!FaceNormal(a, b, c, out Vector3 n))
        {
            return;
        }

        Reserve(4);
        int i = positions.Count;
        Add(a, n, color, uvA);
        Add(b, n, color, uvB);
        Add(c, n, color, uvC);
        Add(d, n, color, uvD);
        indices.AddRange([i, i + 1, i + 2, i, i + 2, i + 3]);
        TriangleCount += 2;
    }

    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Rgba color)
    {
        if (!FaceNormal(a, b, c, out Vector3 n))
        {
            return;
        }

        Reserve(3);
        int i = positions.Count;
        Add(a, n, color);
        Add(b, n, color);
        Add(c, n, color);
        indices.AddRange([i, i + 1, i + 2]);
        TriangleCount++;
    }

    /// <summary>The unit normal of a counter-clockwise face; false for a degenerate one, which is skipped.</summary>
    private static bool FaceNormal(Vector3 a, Vector3 b, Vector3 c, out Vector3 n)
    {
        n = Vector3.Cross(b - a, c - a);
        float len = n.Length();
        if (len < 1e-12f)
        {
            return false;
        }

        n /= len;
        return true;
    }

    /// <summary>A horizontal rectangle facing up at height <paramref name="y"/>.</summary>
    public void FlatRect(float x0, float z0, float x1, float z1, float y, Rgba color)
    {
        (x0, x1) = (MathF.Min(x0, x1), MathF.Max(x0, x1));
        (z0, z1) = (MathF.Min(z0, z1), MathF.Max(z0, z1));
        Quad(new(x0, y, z0), new(x0, y, z1), new(x1, y, z1), new(x1, y, z0), color);
    }

    /// <summary>A quad lying on the ground, turned to face up whichever way its corners run.</summary>
    public void UpQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Rgba color)
    {
        if (Vector3.Cross(b - a, c - a).Y < 0f)
        {
            Quad(d, c, b, a, color);
        }
        else
        {
            Quad(a, b, c, d, color);
        }
    }

    /// <summary>A quad turned to face away from <paramref name="inside"/> whichever way its corners run.</summary>
    public void OutQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 inside, Rgba color)
    {
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), (a + b + c + d) / 4f - inside) < 0f)
        {
            Quad(d, c, b, a, color);
        }
        else
        {
            Quad(a, b, c, d, color);
        }
    }

    /// <summary>
    /// A closed solid between two horizontal rectangles (a tapered cabin, a hood): the bottom spans
    /// <paramref name="bottomMin"/>..<paramref name="bottomMax"/> in X and Z at the bottom's Y, the top likewise.
    /// Faces are coloured by which way they look: top, sides (X) and ends (Z).
    /// </summary>
    public void Frustum(Vector3 bottomMin, Vector3 bottomMax, Vector3 topMin, Vector3 topMax, Rgba top, Rgba sides, Rgba ends)
    {
        float yb = bottomMin.Y, yt = topMin.Y;
        Vector3 b0 = new(bottomMin.X, yb, bottomMin.Z), b1 = new(bottomMax.X, yb, bottomMin.Z), b2 = new(bottomMax.X, yb, bottomMax.Z), b3 = new(bottomMin.X, yb, bottomMax.Z);
        Vector3 t0 = new(topMin.X, yt, topMin.Z), t1 = new(topMax.X, yt, topMin.Z), t2 = new(topMax.X, yt, topMax.Z), t3 = new(topMin.X, yt, topMax.Z);
        Vector3 inside = (b0 + b2 + t0 + t2) / 4f;
        OutQuad(t0, t1, t2, t3, inside, top);
        OutQuad(b1, b2, t2, t1, inside, sides);
        OutQuad(b3, b0, t0, t3, inside, sides);
        OutQuad(b2, b3, t3, t2, inside, ends);
        OutQuad(b0, b1, t1, t0, inside, ends);
    }

    /// <summary>A vertical rectangle from <paramref name="origin"/> spanning <paramref name="width"/> along the wall and <paramref name="height"/> up, facing <paramref name="normal"/> (horizontal).</summary>
    public void WallRect(Vector3 origin, Vector3 normal, float width, float height, Rgba color)
    {
        Vector3 u = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, normal)) * width;
        Vector3 v = Vector3.UnitY * height;
        Quad(origin, origin + u, origin + u + v, origin + v, color);
    }

    /// <summary>An axis-aligned box; the bottom face is left out unless asked for (it is never seen on the ground).</summary>
    public void Box(Vector3 min, Vector3 max, Rgba sides, Rgba? top = null, bool bottom = false)
    {
        Vector3 size = max - min;
        Box(Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation((min + max) / 2f), sides, top ?? sides, bottom);
    }

    /// <summary>A box centred on <paramref name="centre"/>, turned by <paramref name="rotation"/>.</summary>
    public void Box(Vector3 centre, Vector3 size, Quaternion rotation, Rgba sides, Rgba? top = null, bool bottom = false) =>
        Box(Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(centre), sides, top ?? sides, bottom);

    /// <summary>The unit cube (-0.5..0.5) carried by <paramref name="m"/>.</summary>
    public void Box(Matrix4x4 m, Rgba sides, Rgba top, bool bottom)
    {
        Vector3 P(float x, float y, float z) => Vector3.Transform(new Vector3(x, y, z), m);
        const float h = 0.5f;
        Vector3 a = P(-h, -h, -h), b = P(h, -h, -h), c = P(h, -h, h), d = P(-h, -h, h);
        Vector3 e = P(-h, h, -h), f = P(h, h, -h), g = P(h, h, h), k = P(-h, h, h);
        Quad(e, k, g, f, top);
        Quad(b, f, g, c, sides);   // +X
        Quad(a, d, k, e, sides);   // -X
        Quad(d, c, g, k, sides);   // +Z
        Quad(a, e, f, b, sides);   // -Z
        if (bottom)
        {
            Quad(a, b, c, d, sides);
        }
    }

    /// <summary>A vertical prism of <paramref name="sides"/> faces standing on <paramref name="baseCentre"/> (trunks, poles), with a top cap.</summary>
    public void Prism(Vector3 baseCentre, float radius, float height, int sides, Rgba color, Rgba? top = null, float topRadius = -1f)
    {
        float rt = topRadius < 0f ? radius : topRadius;
        Vector3 up = baseCentre + new Vector3(0, height, 0);
        for (int i = 0; i < sides; i++)
        {
            (Vector3 r0, Vector3 r1) = Ring(i, sides);
            Quad(baseCentre + r1 * radius, up + r1 * rt, up + r0 * rt, baseCentre + r0 * radius, color);
            if (rt > 0f)
            {
                Triangle(up, up + r0 * rt, up + r1 * rt, top ?? color);
            }
        }
    }

    /// <summary>A cone standing on <paramref name="baseCentre"/>, open at the bottom.</summary>
    public void Cone(Vector3 baseCentre, float radius, float height, int sides, Rgba color)
    {
        Vector3 tip = baseCentre + new Vector3(0, height, 0);
        for (int i = 0; i < sides; i++)
        {
            (Vector3 r0, Vector3 r1) = Ring(i, sides);
            Triangle(baseCentre + r1 * radius, tip, baseCentre + r0 * radius, color);
        }
    }

    /// <summary>A faceted ball (tree crowns): two stacked bands of quads and caps.</summary>
    public void Ball(Vector3 centre, Vector3 radii, int sides, Rgba color)
    {
        float[] ys = [-1f, -0.5f, 0.3f, 1f];
        float[] rs = [0f, 0.87f, 0.95f, 0f];
        for (int band = 0; band < ys.Length - 1; band++)
        {
            for (int i = 0; i < sides; i++)
            {
                (Vector3 r0, Vector3 r1) = Ring(i, sides);
                Vector3 P(Vector3 r, int level) => centre + new Vector3(r.X * rs[level] * radii.X, ys[level] * radii.Y, r.Z * rs[level] * radii.Z);
                Vector3 a = P(r0, band), b = P(r1, band), c = P(r1, band + 1), d = P(r0, band + 1);
                // Shade the lower facets a little so the crown reads as round under flat lighting.
                Rgba shade = band == 0 ? color.Scale(0.85f) : color;
                if (rs[band] == 0f)
                {
                    Triangle(a, c, d, shade);
                }
                else if (rs[band + 1] == 0f)
                {
                    Triangle(a, b, c, shade);
                }
                else
                {
                    Quad(a, b, c, d, shade);
                }
            }
        }
    }

    // Ring points go clockwise seen from above, so (r1, r0) winds counter-clockwise from outside.
    private static (Vector3, Vector3) Ring(int i, int sides)
    {
        float a0 = -i * MathF.Tau / sides;
        float a1 = -(i + 1) * MathF.Tau / sides;
        return (new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0)), new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1)));
    }

    /// <summary>Every triangle added so far, as chunks; the builder is empty afterwards.</summary>
    public List<MeshData> Finish()
    {
        Flush();
        var result = new List<MeshData>(finished);
        finished.Clear();
        TriangleCount = 0;
        VertexCount = 0;
        return result;
    }

    private void Reserve(int count)
    {
        if (positions.Count + count > MaxVertices)
        {
            Flush();
        }
    }

    private void Flush()
    {
        if (positions.Count == 0)
        {
            return;
        }

        finished.Add(new MeshData([.. positions], [.. normals], [.. indices], [.. colors], textured ? [.. texCoords] : null));
        texCoords.Clear();
        positions.Clear();
        normals.Clear();
        colors.Clear();
        indices.Clear();
    }

    private void Add(Vector3 p, Vector3 n, Rgba c, Vector2 uv = default)
    {
        texCoords.Add(uv);
        positions.Add(p);
        normals.Add(n);
        colors.Add(c);
        VertexCount++;
    }
}
