using System.Numerics;
using Bluelight.Host.Core;
using Bluelight.Host.Rendering;

namespace Bluelight.Desktop.Rendering;

/// <summary>What one instanced draw call shares: the shape, the colour and whether it is lit.</summary>
internal readonly record struct BatchKey(PrimitiveShape Shape, Rgba Color, bool Emissive);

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
    private readonly List<(MeshRenderer Renderer, Matrix4x4 World)> customs = [];

    public IReadOnlyDictionary<BatchKey, Batch> Batches => batches;

    public IReadOnlyList<(MeshRenderer Renderer, Matrix4x4 World)> Customs => customs;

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

            Matrix4x4 world = r.Transform.LocalToWorld;
            if (r.Shape == PrimitiveShape.Custom)
            {
                if (!(r.WorldFacingPlane is { } plane && Plane.DotCoordinate(plane, view.Eye) < 0f))
                {
                    customs.Add((r, world));
                    drawn++;
                }

                continue;
            }

            drawn++;
            var key = new BatchKey(r.Shape, r.Color, r.Emissive);
            if (!batches.TryGetValue(key, out Batch? batch))
            {
                batch = new Batch();
                batches[key] = batch;
            }

            batch.Add(Matrix4x4.Transpose(ShapeBase[(int)r.Shape] * world));
        }

        Drawn = drawn;
    }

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

/// <summary>The cone round the view frustum; objects wholly outside it are not sent to the GPU.</summary>
internal readonly struct ViewCone
{
    private readonly Vector3 eye;
    private readonly Vector3 forward;
    private readonly float cosHalf;
    private readonly float sinHalf;
    private readonly float far;

    public Vector3 Eye => eye;

    public ViewCone(Vector3 eye, Vector3 forward, float fovDegrees, float aspect, float far)
    {
        this.eye = eye;
        this.forward = Vector3.Normalize(forward);
        float tanHalf = MathF.Tan(fovDegrees * MathF.PI / 360f);
        float halfAngle = MathF.Atan(tanHalf * MathF.Sqrt(1f + aspect * aspect));
        cosHalf = MathF.Cos(halfAngle);
        sinHalf = MathF.Sin(halfAngle);
        this.far = far;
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
        return Vector3.Dot(v, forward) / d >= cosHalf * cosSpan - sinHalf * sinSpan;
    }
}
