using System.Numerics;
using Bluelight.Host.Core;
using Bluelight.Host.Rendering;

namespace Bluelight.Desktop.Rendering;

/// <summary>What one instanced draw call shares: the shape (in its coarse build or not), the colour and whether it is lit.</summary>
internal readonly record struct BatchKey(PrimitiveShape Shape, Rgba Color, bool Emissive, bool Coarse = false);

/// <summary>The instance transforms of one draw call, in raylib's (transposed) layout. The array is reused frame to frame.</summary>
internal sealed class Batch
{
    public Matrix4x4[] Transforms = new Matrix4x4[16];
    public int Count;

    public void Add(in Matrix4x4 m)
    {
        if (Count == Transforms.Length)
        {
            Array.Resize(ref Transforms, Count * 2);
        }

        Transforms[Count++] = m;
    }
}

/// <summary>
/// Sorts the shown mesh renderers of a frame into instanced batches of built-in shapes and a list of
/// the game's own meshes, leaving out what the camera cannot see. Nothing here touches the GPU.
/// </summary>
internal sealed class RenderBatcher
{
    private static readonly Matrix4x4[] ShapeBase = BuildShapeBase();

    private readonly Dictionary<BatchKey, Batch> batches = [];
    private readonly List<(MeshRenderer Renderer, Matrix4x4 World, MeshData Mesh)> customs = [];

    /// <summary>
    /// A round built-in shape whose bounds span fewer pixels than this up the screen is drawn in its
    /// coarse build: a wheel that small shows no difference between 20 sides and 8 (under half a
    /// pixel at the rim), and the traffic seen from high up is hundreds of wheels.
    /// </summary>
    public const float CoarseShapesBelowPixels = 16f;

    public IReadOnlyDictionary<BatchKey, Batch> Batches => batches;

    /// <summary>The game's meshes to draw, each with the mesh chosen for its size on screen.</summary>
    public IReadOnlyList<(MeshRenderer Renderer, Matrix4x4 World, MeshData Mesh)> Customs => customs;

    /// <summary>Renderers that made it into this frame.</summary>
    public int Drawn { get; private set; }

    public void Collect(Engine engine, ViewCone view)
    {
        foreach (Batch b in batches.Values)
        {
            b.Count = 0;
        }

        customs.Clear();
        int drawn = 0;
        foreach (MeshRenderer r in engine.FindAllRunning<MeshRenderer>())
        {
            if (!r.Enabled || r.Color.A == 0)
            {
                continue;
            }

            if (r.Shape == PrimitiveShape.Custom && r.Mesh is null)
            {
                continue;
            }

            // Whole city chunks behind the camera or beyond its far plane are skipped by their bounding
            // sphere, which the renderer keeps while nothing moves: most of the city never does.
            (Vector3 centre, float radius) = r.WorldBounds;
            if (!view.MaySee(centre, radius, r.DrawDistance))
            {
                continue;
            }

            float pixels = view.Pixels(centre, radius);
            if (pixels < r.MinScreenPixels)
            {
                continue;
            }

            Matrix4x4 world = r.Transform.LocalToWorld;
            if (r.Shape == PrimitiveShape.Custom)
            {
                if (!(r.WorldFacingPlane is { } plane && Plane.DotCoordinate(plane, view.Eye) < 0f))
                {
                    customs.Add((r, world, r.CoarseMesh is { } coarse && pixels < r.CoarseBelowPixels ? coarse : r.Mesh!));
                    drawn++;
                }

                continue;
            }

            drawn++;
            var key = new BatchKey(r.Shape, r.Color, r.Emissive, HasCoarseBuild(r.Shape) && pixels < CoarseShapesBelowPixels);
            if (!batches.TryGetValue(key, out Batch? batch))
            {
                batch = new Batch();
                batches[key] = batch;
            }

            batch.Add(Matrix4x4.Transpose(ShapeBase[(int)r.Shape] * world));
        }

        Drawn = drawn;
    }

    /// <summary>Whether the front end keeps a build of the shape in fewer triangles for when it is small on screen.</summary>
    public static bool HasCoarseBuild(PrimitiveShape shape) => shape is PrimitiveShape.Cylinder or PrimitiveShape.Cone or PrimitiveShape.Sphere;

    /// <summary>Forgets batches that stayed empty (colours of a scene that is gone).</summary>
    public void DropEmpty()
    {
        foreach (BatchKey key in batches.Where(kv => kv.Value.Count == 0).Select(kv => kv.Key).ToArray())
        {
            batches.Remove(key);
        }
    }

    private static Matrix4x4[] BuildShapeBase()
    {
        var m = new Matrix4x4[(int)PrimitiveShape.Custom];
        Array.Fill(m, Matrix4x4.Identity);
        // raylib builds cylinders and cones upwards from their base; ours are centred.
        m[(int)PrimitiveShape.Cylinder] = Matrix4x4.CreateTranslation(0, -0.5f, 0);
        m[(int)PrimitiveShape.Cone] = Matrix4x4.CreateTranslation(0, -0.5f, 0);
        return m;
    }
}

/// <summary>
/// The cone round the view frustum, and with the camera's up given, the frustum's four sides as well;
/// objects wholly outside are not sent to the GPU. With the view's height in pixels given it also
/// tells how large a sphere comes out on screen.
/// </summary>
internal readonly struct ViewCone
{
    private readonly Vector3 eye;
    private readonly Vector3 forward;
    private readonly float cosHalf;
    private readonly float sinHalf;
    private readonly float far;

    // Inward normals of the frustum's sides through the eye (all zero without an up): the cone round
    // a wide window takes in far more above and below the view than the view itself, which from high
    // over the city is whole districts.
    private readonly Vector3 top;
    private readonly Vector3 bottom;
    private readonly Vector3 left;
    private readonly Vector3 right;
    private readonly bool sided;
    private readonly float pixelsPerSlope;

    public Vector3 Eye => eye;

    /// <param name="up">The camera's up; zero tests the cone alone.</param>
    /// <param name="heightPixels">The view's height in pixels; zero leaves every size unknown (<see cref="float.PositiveInfinity"/>).</param>
    public ViewCone(Vector3 eye, Vector3 forward, float fovDegrees, float aspect, float far, Vector3 up = default, float heightPixels = 0f)
    {
        this.eye = eye;
        this.forward = Vector3.Normalize(forward);
        float tanHalf = MathF.Tan(fovDegrees * MathF.PI / 360f);
        float halfAngle = MathF.Atan(tanHalf * MathF.Sqrt(1f + aspect * aspect));
        cosHalf = MathF.Cos(halfAngle);
        sinHalf = MathF.Sin(halfAngle);
        this.far = far;
        pixelsPerSlope = heightPixels > 0f ? heightPixels / (2f * tanHalf) : float.PositiveInfinity;

        Vector3 side = Vector3.Cross(this.forward, up);
        sided = side.LengthSquared() > 1e-8f;
        if (sided)
        {
            side = Vector3.Normalize(side);
            Vector3 u = Vector3.Cross(side, this.forward);
            float tanWide = tanHalf * aspect;
            top = Vector3.Normalize(this.forward * tanHalf - u);
            bottom = Vector3.Normalize(this.forward * tanHalf + u);
            right = Vector3.Normalize(this.forward * tanWide - side);
            left = Vector3.Normalize(this.forward * tanWide + side);
        }
    }

    /// <summary>Whether a sphere may show, given that its renderer is not drawn beyond <paramref name="drawDistance"/>.</summary>
    public bool MaySee(Vector3 center, float radius, float drawDistance = float.PositiveInfinity)
    {
        Vector3 v = center - eye;
        float d = v.Length();
        if (d <= radius)
        {
            return true;
        }

        if (d - radius > MathF.Min(far, drawDistance))
        {
            return false;
        }

        // Within the cone widened by the angle the sphere spans: angle <= half + asin(r / d). Both
        // sides stay below pi, so the cosines compare the other way round, without any arc function.
        float sinSpan = radius / d;
        float cosSpan = MathF.Sqrt(1f - sinSpan * sinSpan);
        if (Vector3.Dot(v, forward) / d < cosHalf * cosSpan - sinHalf * sinSpan)
        {
            return false;
        }

        return !sided || (Vector3.Dot(v, top) >= -radius && Vector3.Dot(v, bottom) >= -radius
            && Vector3.Dot(v, left) >= -radius && Vector3.Dot(v, right) >= -radius);
    }

    /// <summary>
    /// About how many pixels a sphere spans up the screen, at its distance from the eye (a sphere
    /// off to the side comes out a little larger than this); infinite when the eye is inside it or
    /// the view's size is unknown.
    /// </summary>
    public float Pixels(Vector3 center, float radius)
    {
        float d = Vector3.Distance(center, eye);
        return d <= radius ? float.PositiveInfinity : 2f * radius / d * pixelsPerSlope;
    }
}
