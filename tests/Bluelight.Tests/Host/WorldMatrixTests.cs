/*
 * Compares cached world matrices, rotations, bounds and facing planes with values computed anew
 * after a change to the hierarchy, a pose or a mesh. Chain builds a small scene, and the two
 * dictionaries hold named changes whose keys also serve as the theory data. Each test reads the
 * values first to fill the caches, applies one change, then compares. The comparisons are exact,
 * so the helpers that compute the expected values must do their arithmetic in the same order as
 * the transform.
 */
using System.Numerics;
using Bluelight.Host.Core;
using Bluelight.Host.Rendering;

namespace Bluelight.Tests.Host;

/// <summary>World matrices are kept between reads; every change above or at an object must show in its next read, to the bit.</summary>
public sealed class WorldMatrixTests
{
    /// <summary>
    /// Three levels (grand, parent, child) and a separate root to move things under. The poses mix
    /// turns, offsets and uneven scale, so a skipped or swapped step shows in the result.
    /// </summary>
    private sealed class Chain
    {
        public Engine Engine { get; } = new(new EngineOptions { RethrowHookExceptions = true });

        public SceneObject Grand { get; }

        public SceneObject Parent { get; }

        public SceneObject Child { get; }

        public SceneObject Other { get; }

        public Chain()
        {
            Grand = Engine.CreateObject("grand");
            Parent = Engine.CreateObject("parent", Grand);
            Child = Engine.CreateObject("child", Parent);
            Other = Engine.CreateObject("other");
            Grand.Transform.LocalPosition = new Vector3(10, 0, -4);
            Grand.Transform.LocalEulerAngles = new Vector3(0, 30, 0);
            Grand.Transform.LocalScale = new Vector3(2, 2, 2);
            Parent.Transform.LocalPosition = new Vector3(1, 2, 3);
            Parent.Transform.LocalEulerAngles = new Vector3(10, 0, 5);
            Child.Transform.LocalPosition = new Vector3(0.5f, 0, 7);
            Child.Transform.LocalScale = new Vector3(1, 3, 1);
            Other.Transform.LocalPosition = new Vector3(-20, 1, 0);
            Other.Transform.LocalEulerAngles = new Vector3(0, -75, 0);
        }

        /// <summary>
        /// Ancestors come before their descendants, so each object is read after those it depends
        /// on.
        /// </summary>
        public IEnumerable<SceneObject> All => [Grand, Parent, Child, Other];

        public MeshData Mesh { get; } = Strip(4f);

        /// <summary>
        /// One triangle whose third corner lies at z = length, so a longer strip has larger bounds.
        /// </summary>
        public static MeshData Strip(float length) => new(
            [new Vector3(-1, 0, 0), new Vector3(1, 0, 0), new Vector3(0, 2, length)],
            [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY],
            [0, 1, 2]);

        /// <summary>A renderer on the child; one added after a change has nothing cached yet.</summary>
        public MeshRenderer Renderer(MeshRenderer? like = null)
        {
            // With like given, the new renderer copies its shape, mesh and plane, so both should
            // yield equal bounds on the same child. Without it, the plane is y = 0.5 in local
            // space, since a plane's D is the negated distance along its normal.
            var r = new MeshRenderer
            {
                Shape = like?.Shape ?? PrimitiveShape.Custom,
                Mesh = like is null ? Mesh : like.Mesh,
                FacingPlane = like is null ? new Plane(Vector3.UnitY, -0.5f) : like.FacingPlane,
            };
            Child.AddComponent(r);
            return r;
        }
    }

    /// <summary>The matrix built from scratch up the chain, the way the transform builds it.</summary>
    private static Matrix4x4 Fresh(SceneObject o)
    {
        Transform t = o.Transform;
        // System.Numerics multiplies row vectors, so the leftmost matrix acts first: scale, then
        // rotation, then translation, then the parent's matrix.
        Matrix4x4 local = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
        return o.Parent is { } p ? local * Fresh(p) : local;
    }

    /// <summary>
    /// Quaternions go the other way round from the matrices: the right-hand factor acts first, so
    /// the parent stands on the left. The product is normalized at each level below the root, whose
    /// rotation is used as it is.
    /// </summary>
    private static Quaternion FreshRotation(SceneObject o) =>
        o.Parent is { } p ? Quaternion.Normalize(FreshRotation(p) * o.Transform.LocalRotation) : o.Transform.LocalRotation;

    public static TheoryData<string> ChangeNames => [.. Changes.Keys];

    /// <summary>
    /// A new entry becomes a case in both theories, unless its name starts with "destroy", which
    /// keeps it out of the bounds test. Entries in the bounds test must really alter the child's
    /// bounds or plane, as that test asserts a difference.
    /// </summary>
    private static readonly Dictionary<string, Action<Chain>> Changes = new()
    {
        ["move the grandparent"] = c => c.Grand.Transform.Position += new Vector3(0, 5, 1),
        ["turn the grandparent"] = c => c.Grand.Transform.Rotation *= Transform.FromEuler(new Vector3(0, 90, 0)),
        ["scale the grandparent"] = c => c.Grand.Transform.LocalScale = new Vector3(1, 0.5f, 3),
        ["turn the parent by a look"] = c => c.Parent.Transform.LookAt(new Vector3(50, 3, 50)),
        ["place the child in the world"] = c => c.Child.Transform.SetPositionAndRotation(new Vector3(3, 3, 3), Quaternion.Identity),
        ["move the parent under a moved root"] = c =>
        {
            // The new root moves before the parent joins it, so the parent has to take up a matrix
            // that has itself just changed.
            c.Other.Transform.LocalPosition += new Vector3(0, 0, 9);
            c.Parent.SetParent(c.Other, keepWorldPose: false);
        },
        ["move the parent under a root, keeping its pose"] = c => c.Parent.SetParent(c.Other),
        ["make the parent a root"] = c => c.Parent.SetParent(null, keepWorldPose: false),
        ["destroy the grandparent"] = c => c.Engine.Destroy(c.Grand),
        ["move the grandparent under the child of a moved root"] = c =>
        {
            // Makes a chain five deep: other, deep, grand, parent, child. Other is turned after
            // deep is made, so that turn must reach the child through four links.
            SceneObject deep = c.Engine.CreateObject("deep", c.Other);
            deep.Transform.LocalPosition = new Vector3(4, 0, 0);
            c.Other.Transform.LocalEulerAngles = new Vector3(0, 0, 40);
            c.Grand.SetParent(deep, keepWorldPose: false);
        },
    };

    // A destroyed object takes no new renderer to compare with, and is not drawn anyway.
    public static TheoryData<string> BoundsChangeNames => [.. Changes.Keys.Where(k => !k.StartsWith("destroy", StringComparison.Ordinal)), .. MeshChanges.Keys];

    /// <summary>
    /// These changes leave the transforms alone, so only the renderer's own caching is tested. The
    /// names must differ from those in Changes, which is searched first.
    /// </summary>
    private static readonly Dictionary<string, Action<Chain, MeshRenderer>> MeshChanges = new()
    {
        ["change the mesh's vertices"] = (c, _) =>
        {
            c.Mesh.Positions[2] = new Vector3(0, 9, -30);
            // The corner is overwritten inside the existing array, so the mesh object stays the
            // same and this call is what announces the edit.
            c.Mesh.MarkChanged();
        },
        ["swap the mesh"] = (_, r) => r.Mesh = Chain.Strip(40f),
        ["draw a built-in shape instead"] = (_, r) => r.Shape = PrimitiveShape.Sphere,
        ["turn the facing plane"] = (_, r) => r.FacingPlane = new Plane(Vector3.UnitX, 2f),
    };

    [Theory]
    [MemberData(nameof(BoundsChangeNames))]
    public void A_renderers_kept_bounds_and_plane_follow_every_change_of_its_object_its_ancestors_and_its_mesh(string change)
    {
        var c = new Chain();
        MeshRenderer kept = c.Renderer();
        (Vector3 Centre, float Radius) before = kept.WorldBounds;
        Plane? facingBefore = kept.WorldFacingPlane;

        if (Changes.TryGetValue(change, out Action<Chain>? move))
        {
            move(c);
        }
        else
        {
            MeshChanges[change](c, kept);
        }

        MeshRenderer fresh = c.Renderer(like: kept);
        // Guards the test itself: if the change had no effect, a stale cache would pass the two
        // checks below.
        Assert.NotEqual((before, facingBefore), (fresh.WorldBounds, fresh.WorldFacingPlane));
        Assert.Equal(fresh.WorldBounds, kept.WorldBounds);
        Assert.Equal(fresh.WorldFacingPlane, kept.WorldFacingPlane);
    }

    [Theory]
    [MemberData(nameof(ChangeNames))]
    public void A_read_after_a_change_matches_a_matrix_built_from_scratch(string change)
    {
        var c = new Chain();
        foreach (SceneObject o in c.All)
        {
            Assert.Equal(Fresh(o), o.Transform.LocalToWorld);
            // The values are thrown away; reading them gives each cache a chance to hold the old
            // pose before the change.
            _ = (o.Transform.Position, o.Transform.Rotation, o.Transform.InverseTransformPoint(Vector3.One));
        }

        Changes[change](c);

        // Twice: the first read fills the cache and the second comes from it.
        for (int read = 0; read < 2; read++)
        {
            foreach (SceneObject o in c.All)
            {
                Matrix4x4 fresh = Fresh(o);
                Assert.Equal(fresh, o.Transform.LocalToWorld);
                // The expected position comes from the parent's matrix and the local position, not
                // from the object's own matrix, because rounding could differ and the comparison
                // is exact. A root's position is its local position.
                Assert.Equal(o.Parent is { } p ? Vector3.Transform(o.Transform.LocalPosition, Fresh(p)) : o.Transform.LocalPosition, o.Transform.Position);
                Assert.Equal(FreshRotation(o), o.Transform.Rotation);
                // The point (1, 1, 1) taken through a newly computed inverse shows whether a kept
                // inverse was dropped along with the matrix.
                Matrix4x4.Invert(fresh, out Matrix4x4 inverse);
                Assert.Equal(Vector3.Transform(Vector3.One, inverse), o.Transform.InverseTransformPoint(Vector3.One));
            }
        }
    }
}
