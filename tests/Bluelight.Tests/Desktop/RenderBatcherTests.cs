using System.Numerics;
using Bluelight.Desktop.Rendering;
using Bluelight.Host.Core;
using Bluelight.Host.Rendering;

namespace Bluelight.Tests.Desktop;

public sealed class RenderBatcherTests
{
    private static readonly Rgba Red = new(230, 40, 40);
    private static readonly Rgba Blue = new(40, 40, 230);

    // The camera stands at the origin looking along +Z.
    private static readonly ViewCone View = new(Vector3.Zero, Vector3.UnitZ, 60f, 16f / 9f, 500f);

    /// <summary>
    /// Returns the renderer so that a test can go on to disable it, scale it or limit its draw
    /// distance.
    /// </summary>
    private static MeshRenderer Put(Engine e, PrimitiveShape shape, Rgba color, Vector3 at, SceneObject? parent = null, bool emissive = false)
    {
        SceneObject o = e.CreateObject("o", parent);
        o.Transform.Position = at;
        return MeshRenderer.Add(o, shape, color, emissive);
    }

    [Fact]
    public void Shown_shapes_in_view_are_batched_by_shape_colour_and_light()
    {
        var e = new Engine(new EngineOptions { RethrowHookExceptions = true });
        for (int i = 0; i < 3; i++)
        {
            Put(e, PrimitiveShape.Box, Red, new Vector3(i, 0, 20));
        }

        Put(e, PrimitiveShape.Box, Blue, new Vector3(0, 0, 30));
        Put(e, PrimitiveShape.Box, Red, new Vector3(0, 2, 30), emissive: true);
        Put(e, PrimitiveShape.Sphere, Red, new Vector3(0, 0, 40));

        // From here on come red boxes that must not be counted, one for each reason: a hidden
        // parent, a disabled renderer, behind the camera, beyond the 500 m far plane, about 83
        // degrees off the axis (40 across at 5 ahead), and fully transparent. They share the key
        // of the three visible boxes, so a wrongly kept one would raise that count.
        SceneObject hidden = e.CreateObject("hidden");
        Put(e, PrimitiveShape.Box, Red, new Vector3(0, 0, 20), hidden);
        hidden.Hide();
        Put(e, PrimitiveShape.Box, Red, new Vector3(0, 0, 20)).Enabled = false;
        Put(e, PrimitiveShape.Box, Red, new Vector3(0, 0, -20));
        Put(e, PrimitiveShape.Box, Red, new Vector3(0, 0, 900));
        Put(e, PrimitiveShape.Box, Red, new Vector3(40, 0, 5));
        Put(e, PrimitiveShape.Box, Red.WithAlpha((byte)0), new Vector3(0, 0, 20));

        var mesh = new MeshData([Vector3.Zero, Vector3.UnitX, Vector3.UnitZ], [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY], [0, 1, 2]);
        SceneObject custom = e.CreateObject("custom");
        custom.AddComponent(new MeshRenderer { Shape = PrimitiveShape.Custom, Mesh = mesh });

        var b = new RenderBatcher();
        b.Collect(e, View);

        // Batches without instances are dropped first, so the comparison does not depend on
        // whether such keys are present.
        var counts = b.Batches.Where(kv => kv.Value.Count > 0).ToDictionary(kv => kv.Key, kv => kv.Value.Count);
        Assert.Equal(
            new Dictionary<BatchKey, int>
            {
                [new(PrimitiveShape.Box, Red, false)] = 3,
                [new(PrimitiveShape.Box, Blue, false)] = 1,
                [new(PrimitiveShape.Box, Red, true)] = 1,
                [new(PrimitiveShape.Sphere, Red, false)] = 1,
            },
            counts);
        Assert.Same(mesh, Assert.Single(b.Customs).Renderer.Mesh);
        // Six instances of built-in shapes (3 + 1 + 1 + 1) and the custom mesh.
        Assert.Equal(7, b.Drawn);

        // The next frame starts afresh: nothing is carried over or counted twice.
        hidden.Show();
        // The three red boxes plus the one under the parent just shown make 4. Instances kept from
        // the first call would make it 7.
        b.Collect(e, View);
        Assert.Equal(4, b.Batches[new(PrimitiveShape.Box, Red, false)].Count);
    }

    [Fact]
    public void The_games_own_meshes_are_culled_by_their_bounds_not_their_origin()
    {
        var e = new Engine(new EngineOptions { RethrowHookExceptions = true });
        // A flat triangle reaching from z0 to z1 along the object's own Z axis.
        MeshData Strip(float z0, float z1) => new(
            [new Vector3(-1, 0, z0), new Vector3(1, 0, z0), new Vector3(0, 0, z1)],
            [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY],
            [0, 1, 2]);
        MeshRenderer Add(string name, MeshData mesh, Vector3 at)
        {
            SceneObject o = e.CreateObject(name);
            o.Transform.Position = at;
            var r = new MeshRenderer { Shape = PrimitiveShape.Custom, Mesh = mesh };
            o.AddComponent(r);
            return r;
        }

        // Placed behind the camera, but its triangles reach far ahead of it.
        MeshRenderer reaching = Add("reaching", Strip(0, 200), new Vector3(0, 0, -50));
        // Spans -40 to -30 in the world, wholly behind the camera, whereas the strip above spans
        // -50 to 150.
        Add("behind", Strip(-10, 0), new Vector3(0, 0, -30));
        MeshRenderer moved = Add("moved later", Strip(-10, 0), new Vector3(0, 0, -30));
        var b = new RenderBatcher();
        b.Collect(e, View);
        Assert.Equal([reaching], b.Customs.Select(c => c.Renderer));

        // The strip now spans 50 to 60. The mesh itself is unchanged, so its bounds must be placed
        // with the object's current transform at every Collect.
        moved.Transform.Position = new Vector3(0, 0, 60);
        b.Collect(e, View);
        Assert.Equal([reaching, moved], b.Customs.Select(c => c.Renderer));
    }

    [Fact]
    public void Instances_carry_the_world_matrix_in_raylib_layout_and_centre_cylinders()
    {
        var e = new Engine(new EngineOptions { RethrowHookExceptions = true });
        MeshRenderer cyl = Put(e, PrimitiveShape.Cylinder, Red, new Vector3(1, 2, 30));
        cyl.Transform.LocalScale = new Vector3(1, 4, 1);
        var b = new RenderBatcher();
        b.Collect(e, View);

        // The stored matrix is laid out for raylib; transposing it gives back the row-vector form
        // that Vector3.Transform works with.
        Matrix4x4 m = Matrix4x4.Transpose(b.Batches[new(PrimitiveShape.Cylinder, Red, false)].Transforms[0]);
        // raylib's cylinder grows up from y = 0 to y = 1; drawn with this matrix it spans the object's
        // 4 m height centred on y = 2, i.e. from the ground to 4 m.
        Assert.Equal(new Vector3(1, 0, 30), Vector3.Transform(Vector3.Zero, m));
        Assert.Equal(new Vector3(1, 4, 30), Vector3.Transform(Vector3.UnitY, m));
    }

    [Fact]
    public void Custom_meshes_are_skipped_only_when_their_whole_bounding_sphere_is_out_of_view()
    {
        var e = new Engine(new EngineOptions { RethrowHookExceptions = true });
        // A 20 m square centred 50 m off its object's origin.
        var square = new MeshData(
            [new(40, 0, 40), new(60, 0, 40), new(60, 0, 60), new(40, 0, 60)],
            [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY],
            [0, 1, 2, 0, 2, 3]);
        Assert.Equal(new Vector3(50, 0, 50), square.Bounds.Centre);
        // Places the shared square at a position with a uniform scale. The mesh is the same in
        // each case, so the differences in the result come from the transform alone.
        MeshRenderer Custom(Vector3 at, float scale = 1f)
        {
            SceneObject o = e.CreateObject("chunk");
            o.Transform.Position = at;
            o.Transform.LocalScale = new Vector3(scale);
            var r = new MeshRenderer { Shape = PrimitiveShape.Custom, Mesh = square };
            o.AddComponent(r);
            return r;
        }

        MeshRenderer ahead = Custom(new Vector3(-50, 0, 0));            // square at (0, 0, 50)
        Custom(new Vector3(-50, 0, -120));                               // square at (0, 0, -70): behind
        Custom(new Vector3(-50, 0, 600));                                // beyond the far plane
        // Scaling moves the centre as well as shrinking the radius: 50 * 0.5 = 25 across and 25 +
        // 10 = 35 ahead, about 36 degrees off the axis and so inside the cone.
        MeshRenderer scaled = Custom(new Vector3(0, 0, 10), scale: 0.5f);  // square at (25, 0, 35), radius 7
        Custom(new Vector3(0, 0, -25), scale: 0.5f);                     // square at (25, 0, 0), beside the eye and out of the cone
        var b = new RenderBatcher();
        b.Collect(e, View);
        Assert.Equal([ahead, scaled], b.Customs.Select(c => c.Renderer));

        // Changed vertices move the bounds with them.
        square.Positions[0] = new Vector3(-500, 0, -500);
        square.MarkChanged();
        Assert.True(square.Bounds.Radius > 300f);
    }

    [Fact]
    public void Detail_with_a_draw_distance_is_left_out_only_once_its_nearest_edge_is_beyond_it()
    {
        var e = new Engine(new EngineOptions { RethrowHookExceptions = true });
        // A 20 m square (radius about 14 m) on the ground ahead of the camera.
        MeshData Square(float z) => new(
            [new(-10, 0, z - 10), new(10, 0, z - 10), new(10, 0, z + 10), new(-10, 0, z + 10)],
            [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY],
            [0, 1, 2, 0, 2, 3]);
        // The distance is built into the vertices and the object is left unmoved, so measuring to
        // the object's origin instead of the mesh would give 0 for each chunk.
        MeshRenderer Chunk(float z, float drawDistance)
        {
            var r = new MeshRenderer { Shape = PrimitiveShape.Custom, Mesh = Square(z), DrawDistance = drawDistance };
            e.CreateObject("chunk").AddComponent(r);
            return r;
        }

        // The nearest edge is at about 105 - 14 = 91, within 100. For the next chunk it is 120 -
        // 14 = 106, which is too far.
        MeshRenderer straddling = Chunk(105, 100);   // centre beyond, nearest edge within
        Chunk(120, 100);                              // wholly beyond
        MeshRenderer unlimited = Chunk(400, float.PositiveInfinity);
        // Built-in shapes obey the same limit: at 60 even the box's nearest corner is beyond 50,
        // while the blue box at 40 is kept.
        Put(e, PrimitiveShape.Box, Red, new Vector3(0, 0, 60)).DrawDistance = 50;
        MeshRenderer box = Put(e, PrimitiveShape.Box, Blue, new Vector3(0, 0, 40));
        box.DrawDistance = 50;

        var b = new RenderBatcher();
        b.Collect(e, View);
        Assert.Equal([straddling, unlimited], b.Customs.Select(c => c.Renderer));
        // The red batch may be missing or present and empty; both count as 0.
        Assert.Equal(0, b.Batches.GetValueOrDefault(new(PrimitiveShape.Box, Red, false))?.Count ?? 0);
        Assert.Equal(1, b.Batches[new(PrimitiveShape.Box, Blue, false)].Count);
    }

    [Fact]
    public void A_one_sided_mesh_is_skipped_while_the_camera_is_behind_its_plane_in_the_objects_own_space()
    {
        var e = new Engine(new EngineOptions { RethrowHookExceptions = true });
        // A wall in its object's z = 0 plane, facing -Z (towards a camera standing 40 m before it).
        var wall = new MeshData(
            [new(-5, 0, 0), new(-5, 5, 0), new(5, 5, 0), new(5, 0, 0)],
            [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ],
            [0, 1, 2, 0, 2, 3]);
        // Both walls share one mesh and one position and differ only in their turn about the
        // vertical axis.
        MeshRenderer Wall(float yaw)
        {
            SceneObject o = e.CreateObject("wall");
            o.Transform.Position = new Vector3(0, 0, 40);
            o.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
            // The plane is given in the object's own space, so it is the same for both walls.
            // Unturned, the camera is at z = -40 in that space, 40 in front of the plane; turned
            // by 180 degrees it is at z = 40, which is behind it.
            var r = new MeshRenderer { Shape = PrimitiveShape.Custom, Mesh = wall, FacingPlane = new Plane(-Vector3.UnitZ, 0f) };
            o.AddComponent(r);
            return r;
        }

        MeshRenderer facing = Wall(0);
        Wall(180);   // turned round: the camera sees its back
        var b = new RenderBatcher();
        b.Collect(e, View);
        Assert.Equal([facing], b.Customs.Select(c => c.Renderer));
    }

    // Seen from high up the cone round a wide view takes in whole districts above and below it:
    // with the camera's up the frustum's own sides decide. The view reaches 30 degrees up and down
    // and about 45.7 to either side.
    [Theory]
    [InlineData(0f, 40f, 1f, false)]      // in the cone, above the frustum
    [InlineData(0f, 40f, 20f, true)]      // its edge reaches back over the top side
    [InlineData(0f, -28f, 1f, true)]
    [InlineData(44f, 0f, 1f, true)]
    [InlineData(48f, 0f, 1f, false)]
    [InlineData(40f, 26f, 1f, true)]      // towards a corner
    public void With_the_cameras_up_a_sphere_must_also_reach_inside_every_side_of_the_frustum(float yaw, float pitch, float radius, bool seen)
    {
        var sided = new ViewCone(Vector3.Zero, Vector3.UnitZ, 60f, 16f / 9f, 500f, Vector3.UnitY);
        // Yaw about the up axis, then pitch: the centre 100 m off along that direction.
        var dir = new Vector3(MathF.Tan(yaw * MathF.PI / 180f), MathF.Tan(pitch * MathF.PI / 180f), 1f);
        Vector3 centre = Vector3.Normalize(dir) * 100f;
        Assert.Equal(seen, sided.MaySee(centre, radius));
        Assert.True(View.MaySee(centre, radius) || !seen, "the sides only ever take away from the cone");
    }

    [Fact]
    public void Small_on_screen_round_shapes_and_meshes_with_a_coarse_look_take_it_and_specks_are_left_out()
    {
        var e = new Engine(new EngineOptions { RethrowHookExceptions = true });
        // 720 pixels high with a 60 degree view: a 1 m ball (bounds radius 0.87) spans about 27 pixels
        // at 40 m and 5 at 200 m.
        var view = new ViewCone(Vector3.Zero, Vector3.UnitZ, 60f, 16f / 9f, 500f, Vector3.UnitY, 720f);
        Assert.InRange(view.Pixels(new Vector3(0, 0, 100), 1f), 12.4f, 12.5f);
        foreach (PrimitiveShape shape in new[] { PrimitiveShape.Cylinder, PrimitiveShape.Box, PrimitiveShape.Sphere })
        {
            Put(e, shape, Red, new Vector3(0, 0, 40));
            Put(e, shape, Red, new Vector3(0, 0, 200));
        }

        var tri = new MeshData([new(-2, 0, 0), new(2, 0, 0), new(0, 2, 0)], [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ], [0, 1, 2]);
        var plain = new MeshData([new(-2, 0, 0), new(2, 0, 0), new(0, 2, 0)], [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ], [0, 1, 2]);
        MeshRenderer Car(float z, float minPixels)
        {
            SceneObject o = e.CreateObject("car");
            o.Transform.Position = new Vector3(0, 0, z);
            var r = new MeshRenderer { Shape = PrimitiveShape.Custom, Mesh = tri, CoarseMesh = plain, CoarseBelowPixels = 24f, MinScreenPixels = minPixels };
            o.AddComponent(r);
            return r;
        }

        MeshRenderer near = Car(40, 0f), far = Car(200, 0f), nearLamps = Car(40, 16f);
        Car(400, 16f);   // its bounds span under 8 pixels
        var b = new RenderBatcher();
        b.Collect(e, view);

        var counts = b.Batches.Where(kv => kv.Value.Count > 0).ToDictionary(kv => kv.Key, kv => kv.Value.Count);
        Assert.Equal(
            new Dictionary<BatchKey, int>
            {
                [new(PrimitiveShape.Cylinder, Red, false)] = 1,
                [new(PrimitiveShape.Cylinder, Red, false, Coarse: true)] = 1,
                [new(PrimitiveShape.Sphere, Red, false)] = 1,
                [new(PrimitiveShape.Sphere, Red, false, Coarse: true)] = 1,
                [new(PrimitiveShape.Box, Red, false)] = 2,
            },
            counts);
        Assert.Equal([(near, tri), (far, plain), (nearLamps, tri)], b.Customs.Select(c => (c.Renderer, c.Mesh)));
    }

    // The cone of View reaches about 49.7 degrees off its axis (the frustum's corners).
    [Theory]
    [InlineData(45f, 100f, 1f, true)]
    [InlineData(53f, 100f, 1f, false)]
    [InlineData(60f, 100f, 20.8f, true)]    // edge 12 degrees nearer the axis than the centre
    [InlineData(60f, 100f, 15f, false)]     // edge only 8.6 degrees nearer
    [InlineData(170f, 100f, 90f, false)]    // a big sphere behind still ends 106 degrees off
    [InlineData(170f, 100f, 100f, true)]    // the eye is inside it
    public void A_sphere_is_seen_when_any_of_it_is_inside_the_cone(float degreesOffAxis, float distance, float radius, bool seen)
    {
        float a = degreesOffAxis * MathF.PI / 180f;
        // The centre lies in the horizontal plane, turned from the +Z axis by the given angle.
        // Seen from the eye, a sphere spans asin(radius / distance) to either side: 20.8 / 100
        // gives 12 degrees, so its edge is at 48, inside 49.7, while 15 / 100 leaves the edge at
        // 51.4.
        var centre = new Vector3(MathF.Sin(a), 0, MathF.Cos(a)) * distance;
        Assert.Equal(seen, View.MaySee(centre, radius));
    }
}

/// <summary>
/// Checks the search for an index outside a mesh's vertex array.
/// </summary>
public sealed class MeshCheckTests
{
    [Theory]
    [InlineData(new[] { 0, 1, 2 }, null)]
    [InlineData(new[] { 0, 1, 3 }, 3)]
    [InlineData(new[] { 0, -1, 2 }, -1)]
    [InlineData(new int[0], null)]
    public void A_mesh_whose_indices_name_missing_vertices_is_caught_before_upload(int[] indices, int? bad)
    {
        // With three vertices the valid indices are 0 to 2. The result is the offending index
        // value, not its place in the list: -1 stands second and comes back as -1. Null means that
        // none is bad, as with an empty list.
        Vector3[] p = [Vector3.Zero, Vector3.UnitX, Vector3.UnitZ];
        var mesh = new MeshData(p, [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY], indices);
        Assert.Equal(bad, SceneRenderer.FirstBadIndex(mesh));
    }
}
