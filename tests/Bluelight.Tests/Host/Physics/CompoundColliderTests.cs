/*
 * Casts rays at and slides a box into CompoundCollider, which joins boxes, posts and drums into
 * one static collider. PhysicsFixture supplies the engine and the world. A frame runs after each
 * change to the scene and before the ray that looks for it, since the world takes up components
 * and moved transforms while frames run.
 */
using System.Numerics;
using Bluelight.Host.Core;
using Bluelight.Host.Physics;

namespace Bluelight.Tests.Host.Physics;

public sealed class CompoundColliderTests
{
    /// <summary>
    /// A 2 m box turned this way points an edge at the ray, so its near side lies half a diagonal,
    /// √2, before the centre: 5 - 1.414 ≈ 3.586.
    /// </summary>
    private static readonly Quaternion Turn45 = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);

    // Each part stands on the ground at z = 10 · row; a ray along +X at y = 0.5 hits its near face.
    public static TheoryData<string, ColliderPart, float> Parts => new()
    {
        { "box", ColliderPart.Box(new Vector3(5, 1, 0), new Vector3(2, 2, 2), Quaternion.Identity), 4f },
        { "box turned 45 degrees", ColliderPart.Box(new Vector3(5, 1, 10), new Vector3(2, 2, 2), Turn45), 5f - MathF.Sqrt(2f) },
        { "post", ColliderPart.Post(new Vector3(5, 0, 20), 0.3f, 4f), 4.7f },
        { "drum", ColliderPart.Drum(new Vector3(5, 0, 30), 1.5f, 0.7f), 3.5f },
    };

    [Theory]
    [MemberData(nameof(Parts))]
    public void Each_part_is_hit_where_its_surface_is(string name, ColliderPart part, float nearFace)
    {
        var f = new PhysicsFixture();
        SceneObject props = f.Engine.CreateObject("props");
        // Every part of the table in one collider, so each ray must find its own part among the others.
        var compound = new CompoundCollider { Parts = [.. Parts.Select(p => (ColliderPart)p[1])] };
        props.AddComponent(compound);
        f.Engine.RunFrame(1f / 60f);

        Assert.True(f.World.Raycast(new Vector3(0, 0.5f, part.Center.Z), Vector3.UnitX, 20f, null, out RaycastHit hit), name);
        Assert.Equal(nearFace, hit.Point.X, 0.02f);
        Assert.Same(compound, hit.Collider);
        // All four parts together count as one static in the world.
        Assert.Equal(1, f.World.StaticCount);
    }

    [Fact]
    public void A_post_low_down_is_missed_above_its_top_and_follows_its_object()
    {
        var f = new PhysicsFixture();
        SceneObject props = f.Engine.CreateObject("props");
        props.AddComponent(new CompoundCollider { Parts = [ColliderPart.Post(new Vector3(5, 0, 0), 0.3f, 2f)] });
        f.Engine.RunFrame(1f / 60f);
        // The post stands on its given point and reaches y = 2, so a ray at 2.2 passes above it.
        Assert.False(f.World.Raycast(new Vector3(0, 2.2f, 0), Vector3.UnitX, 20f, null, out _));

        props.Transform.Position = new Vector3(0, 0, 3f);
        f.Engine.RunFrame(1f / 60f);
        Assert.True(f.World.Raycast(new Vector3(0, 1f, 3f), Vector3.UnitX, 20f, null, out RaycastHit hit));
        Assert.Equal(4.7f, hit.Point.X, 0.02f);
    }

    [Fact]
    public void A_sliding_box_is_stopped_by_a_post()
    {
        var f = new PhysicsFixture(gravity: false);
        // A post's position is its foot, so this one spans y from -2 to 2 and covers the box's
        // whole height.
        f.Engine.CreateObject("props").AddComponent(new CompoundCollider { Parts = [ColliderPart.Post(new Vector3(5, -2, 0), 0.2f, 4f)] });
        (SceneObject box, RigidBody rb) = f.Box("box", Vector3.Zero, 100f);
        rb.Velocity = new Vector3(14f, 0, 0);

        f.Run(1f);

        // The box has a half width of 0.5 and should stop at 5 - 0.2 - 0.5 = 4.3; using 0.4
        // instead leaves 0.1 m for overlap in the contact.
        Assert.True(box.Transform.Position.X < 5f - 0.2f - 0.4f, $"the box went through the post to x={box.Transform.Position.X}");
    }
}
