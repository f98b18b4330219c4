using System.Numerics;
using Bluelight.Host.Core;
using Bluelight.Host.Rendering;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Bluelight.Host.Physics;

/// <summary>
/// A collision shape on an object. It belongs to the nearest live <see cref="RigidBody"/> on its object
/// or an ancestor; with none it is static level geometry, fixed where its object was when the world
/// picked it up (call <see cref="Refresh"/> after moving it, or give moving geometry a kinematic body).
/// Shapes follow the object's world scale. A disabled collider takes no part in anything.
/// </summary>
public abstract class Collider : Component
{
    private bool isTrigger;
    private int layer;
    private Vector3 center;

    /// <summary>
    /// A trigger volume pushes nothing and is not hit by ray casts; it reports bodies entering and
    /// leaving it, once each, through OnTriggerEnter/OnTriggerExit. It must be a convex shape.
    /// </summary>
    public bool IsTrigger { get => isTrigger; set { isTrigger = value; Refresh(); } }

    /// <summary>Collision layer 0..31; see <see cref="PhysicsWorld.IgnoreLayerCollision"/> and ray cast masks.</summary>
    public int Layer { get => layer; set { layer = Math.Clamp(value, 0, 31); Refresh(); } }

    /// <summary>Offset of the shape from the object's origin, in the object's local (unscaled) axes.</summary>
    public Vector3 Center { get => center; set { center = value; Refresh(); } }

    /// <summary>Surface friction of static geometry (a body's own friction is on its <see cref="RigidBody"/>).</summary>
    public float Friction { get; set; } = 0.2f;

    internal ColliderState State { get; } = new();

    /// <summary>Rebuilds the shape at the next physics step (after a size change or a move of static geometry).</summary>
    public void Refresh()
    {
        if (SceneObjectOrNull is { } o && !IsDestroyed)
        {
            PhysicsWorld.For(o.Engine).MarkDirty(this);
        }
    }

    /// <inheritdoc/>
    protected internal override void OnEnabled() => Refresh();

    /// <inheritdoc/>
    protected internal override void OnDisabled() => PhysicsWorld.For(Engine).MarkDirty(this);

    /// <summary>The shape in the collider's own frame (offset by <see cref="Center"/>), scaled.</summary>
    internal abstract IEnumerable<RigidBodyShape> CreateShapes(Vector3 scale);

    /// <summary>One convex shape for trigger overlap tests, or null when the collider has none.</summary>
    internal virtual RigidBodyShape? CreateConvexShape(Vector3 scale)
    {
        RigidBodyShape[] shapes = CreateShapes(scale).ToArray();
        return shapes.Length == 1 ? shapes[0] : null;
    }

    internal SceneObject? SceneObjectOrNull => OwnerOrNull;

    /// <summary>The shape moved by the collider's centre at this scale.</summary>
    private protected RigidBodyShape Offset(RigidBodyShape shape, Vector3 scale)
    {
        Vector3 c = center * scale;
        return c == Vector3.Zero ? shape : new TransformedShape(shape, (JVector)c);
    }

    /// <summary>The largest of a vector's three sizes.</summary>
    private protected static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));

    /// <summary>The value when it is finite and above zero, else <paramref name="fallback"/>: a zero or broken size must not make a shape of nothing.</summary>
    private protected static float Positive(float v, float fallback) => float.IsFinite(v) && v > 1e-4f ? v : fallback;
}

/// <summary>A box, <see cref="Size"/> being its full extents (1 × 1 × 1 matches the box primitive).</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;

    /// <summary>Full extents in metres before the object's scale.</summary>
    public Vector3 Size { get => size; set { size = value; Refresh(); } }

    internal override IEnumerable<RigidBodyShape> CreateShapes(Vector3 scale)
    {
        Vector3 s = Vector3.Abs(size * scale);
        yield return Offset(new BoxShape(Positive(s.X, 0.01f), Positive(s.Y, 0.01f), Positive(s.Z, 0.01f)), scale);
    }
}

/// <summary>A ball of <see cref="Radius"/> (0.5 matches the sphere primitive); it takes the largest axis of the scale.</summary>
public sealed class SphereCollider : Collider
{
    private float radius = 0.5f;

    /// <summary>Radius in metres before the object's scale.</summary>
    public float Radius { get => radius; set { radius = value; Refresh(); } }

    internal override IEnumerable<RigidBodyShape> CreateShapes(Vector3 scale)
    {
        yield return Offset(new SphereShape(Positive(radius * MaxAbs(scale), 0.01f)), scale);
    }
}

/// <summary>A capsule along the object's Y axis; <see cref="Height"/> is the full height, caps included.</summary>
public sealed class CapsuleCollider : Collider
{
    private float radius = 0.5f;
    private float height = 2f;

    /// <summary>Radius in metres before the object's scale.</summary>
    public float Radius { get => radius; set { radius = value; Refresh(); } }

    /// <summary>Full height, both caps included.</summary>
    public float Height { get => height; set { height = value; Refresh(); } }

    internal override IEnumerable<RigidBodyShape> CreateShapes(Vector3 scale)
    {
        float r = Positive(radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z)), 0.01f);
        float h = Positive(height * MathF.Abs(scale.Y), 2f * r);
        yield return Offset(new CapsuleShape(r, MathF.Max(h - 2f * r, 0.001f)), scale);
    }
}

/// <summary>
/// A shape made from triangles: <see cref="Mesh"/>, or when that is null the mesh drawn by a
/// <see cref="MeshRenderer"/> on the same object (its custom mesh, or its primitive's outline).
/// A convex mesh collider is the convex hull of the vertices and can move with a body; a non-convex one
/// is an exact triangle surface for static ground and courses. A non-convex mesh under a moving body
/// or used as a trigger acts as its convex hull.
/// </summary>
public sealed class MeshCollider : Collider
{
    private MeshData? mesh;
    private bool convex;

    /// <summary>The triangles; null takes them from the object's <see cref="MeshRenderer"/>.</summary>
    public MeshData? Mesh { get => mesh; set { mesh = value; Refresh(); } }

    /// <summary>Use the convex hull of the vertices (needed to move with a body).</summary>
    public bool Convex { get => convex; set { convex = value; Refresh(); } }

    internal bool ActsConvex(bool onBody) => convex || onBody || IsTrigger;

    internal override IEnumerable<RigidBodyShape> CreateShapes(Vector3 scale) => CreateShapes(scale, State.OnBody);

    internal IEnumerable<RigidBodyShape> CreateShapes(Vector3 scale, bool onBody)
    {
        if (ActsConvex(onBody))
        {
            if (CreateHull(scale) is { } hull)
            {
                yield return hull;
            }

            yield break;
        }

        MeshData? source = mesh ?? (GetComponent<MeshRenderer>() is { Shape: PrimitiveShape.Custom, Mesh: { } m } ? m : null);
        if (source is null || source.Indices.Length < 3)
        {
            // Primitives are convex anyway.
            if (CreateHull(scale) is { } hull)
            {
                yield return hull;
            }

            yield break;
        }

        var verts = new JVector[source.Positions.Length];
        for (int i = 0; i < verts.Length; i++)
        {
            verts[i] = source.Positions[i] * scale;
        }

        var tri = new TriangleMesh(verts, source.Indices, ignoreDegenerated: true);
        foreach (TriangleShape t in TriangleShape.CreateAllShapes(tri))
        {
            yield return t;
        }
    }

    internal override RigidBodyShape? CreateConvexShape(Vector3 scale) => CreateHull(scale);

    private RigidBodyShape? CreateHull(Vector3 scale)
    {
        Vector3[] points = HullPoints();
        if (points.Length < 4)
        {
            return null;
        }

        var scaled = new JVector[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            scaled[i] = points[i] * scale;
        }

        return new PointCloudShape(scaled);
    }

    private Vector3[] HullPoints()
    {
        if (mesh is not null)
        {
            return mesh.Positions;
        }

        MeshRenderer? r = GetComponent<MeshRenderer>();
        return r switch
        {
            { Shape: PrimitiveShape.Custom, Mesh: { } m } => m.Positions,
            { Shape: PrimitiveShape.Sphere } => Ring(0.5f, 0f, 12).Concat(Ring(0.35f, 0.35f, 8)).Concat(Ring(0.35f, -0.35f, 8)).Append(new(0, 0.5f, 0)).Append(new(0, -0.5f, 0)).ToArray(),
            { Shape: PrimitiveShape.Cylinder } => Ring(0.5f, 0.5f, 12).Concat(Ring(0.5f, -0.5f, 12)).ToArray(),
            { Shape: PrimitiveShape.Cone } => Ring(0.5f, -0.5f, 12).Append(new(0, 0.5f, 0)).ToArray(),
            // A plane gets a sliver of thickness so that the hull has a volume.
            { Shape: PrimitiveShape.Plane } => Box(new Vector3(1f, 0.02f, 1f)),
            _ => Box(Vector3.One),
        };
    }

    private static IEnumerable<Vector3> Ring(float radius, float y, int n)
    {
        for (int i = 0; i < n; i++)
        {
            float a = i * MathF.Tau / n;
            yield return new Vector3(radius * MathF.Cos(a), y, radius * MathF.Sin(a));
        }
    }

    private static Vector3[] Box(Vector3 size)
    {
        Vector3 h = size / 2f;
        var pts = new Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            pts[i] = new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);
        }

        return pts;
    }
}

/// <summary>The form of one part of a <see cref="CompoundCollider"/>.</summary>
public enum ColliderPartShape
{
    /// <summary>A box; the part's size is its full extents.</summary>
    Box,

    /// <summary>A capsule along the part's Y axis; size X is the radius, size Y the full height, caps included.</summary>
    Capsule,

    /// <summary>A cylinder along the part's Y axis; size X is the radius, size Y the height.</summary>
    Cylinder,
}

/// <summary>One part of a <see cref="CompoundCollider"/>, placed in the object's local (unscaled) frame.</summary>
/// <param name="Shape">Box, capsule or cylinder.</param>
/// <param name="Center">Centre of the part.</param>
/// <param name="Rotation">Turn of the part.</param>
/// <param name="Size">Extents of a box; radius (X) and height (Y) of a capsule or cylinder.</param>
public readonly record struct ColliderPart(ColliderPartShape Shape, Vector3 Center, Quaternion Rotation, Vector3 Size)
{
    /// <summary>A box of full extents <paramref name="size"/>.</summary>
    public static ColliderPart Box(Vector3 center, Vector3 size, Quaternion rotation) => new(ColliderPartShape.Box, center, rotation, size);

    /// <summary>An upright capsule standing on <paramref name="foot"/>.</summary>
    public static ColliderPart Post(Vector3 foot, float radius, float height) => new(ColliderPartShape.Capsule, foot + new Vector3(0, height / 2f, 0), Quaternion.Identity, new Vector3(radius, height, 0));

    /// <summary>An upright cylinder standing on <paramref name="foot"/>.</summary>
    public static ColliderPart Drum(Vector3 foot, float radius, float height) => new(ColliderPartShape.Cylinder, foot + new Vector3(0, height / 2f, 0), Quaternion.Identity, new Vector3(radius, height, 0));
}

/// <summary>
/// Many boxes, capsules and cylinders on one object. As static geometry they make a single body,
/// which keeps hundreds of small solid props cheap: the world tracks one pose instead of hundreds.
/// </summary>
public sealed class CompoundCollider : Collider
{
    private IReadOnlyList<ColliderPart> parts = [];

    /// <summary>The parts, in the object's local frame before its scale.</summary>
    public IReadOnlyList<ColliderPart> Parts { get => parts; set { parts = value ?? []; Refresh(); } }

    internal override IEnumerable<RigidBodyShape> CreateShapes(Vector3 scale)
    {
        foreach (ColliderPart p in parts)
        {
            Vector3 s = Vector3.Abs(p.Size * scale);
            float radius = Positive(p.Size.X * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z)), 0.01f);
            RigidBodyShape shape = p.Shape switch
            {
                ColliderPartShape.Capsule => new CapsuleShape(radius, MathF.Max(Positive(s.Y, 2f * radius) - 2f * radius, 0.001f)),
                ColliderPartShape.Cylinder => new CylinderShape(Positive(s.Y, 0.01f), radius),
                _ => new BoxShape(Positive(s.X, 0.01f), Positive(s.Y, 0.01f), Positive(s.Z, 0.01f)),
            };
            Vector3 c = (Center + p.Center) * scale;
            // An upright part skips the rotation in every support query.
            Quaternion q = p.Rotation == default ? Quaternion.Identity : Quaternion.Normalize(p.Rotation);
            yield return MathF.Abs(q.W) > 0.999999f
                ? new TransformedShape(shape, (JVector)c)
                : new TransformedShape(shape, (JVector)c, JMatrix.CreateFromQuaternion(q));
        }
    }

    // A trigger needs one convex shape; a compound of several has none.
    internal override RigidBodyShape? CreateConvexShape(Vector3 scale) => parts.Count == 1 ? CreateShapes(scale).First() : null;
}

/// <summary>Book-keeping of the world for one collider.</summary>
internal sealed class ColliderState
{
    public BodyEntry? Entry;
    public readonly List<RigidBodyShape> Shapes = [];
    public bool OwnsEntry;
    public bool OnBody;
    public QueryTrigger? Trigger;
    public bool Dirty;
}
