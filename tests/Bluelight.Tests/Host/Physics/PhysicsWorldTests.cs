/*
 * Drives the physics world through whole engine frames of 1/60 s and checks the motion, contacts,
 * triggers and ray hits that come out. A test sets up objects with PhysicsFixture, runs it for
 * some simulated seconds, and compares transforms and velocities with values worked out by hand,
 * within tolerances that leave room for stepping. Changes made between runs stand for game code,
 * which the world has to pick up by the next step or ray. Reports and the small private components
 * record or act on the world's callbacks.
 */
using System.Numerics;
using Bluelight.Host.Core;
using Bluelight.Host.Physics;
using Bluelight.Host.Rendering;

namespace Bluelight.Tests.Host.Physics;

/// <summary>A headless engine with a physics world and shorthands for bodies and ground.</summary>
internal sealed class PhysicsFixture
{
    public PhysicsFixture(bool gravity = true)
    {
        Engine = new Engine(new EngineOptions { RethrowHookExceptions = true });
        World = PhysicsWorld.For(Engine);
        // Without gravity a body needs no ground to stay in place, so a test can check its
        // velocity on its own.
        if (!gravity)
        {
            World.Gravity = Vector3.Zero;
        }
    }

    public Engine Engine { get; }

    public PhysicsWorld World { get; }

    /// <summary>
    /// The box is 1 thick and centred at -0.5, which puts its top at y = 0: a unit box rests on it
    /// at y = 0.5. It gets no RigidBody, so the world counts it as static.
    /// </summary>
    public SceneObject Ground(float size = 200f)
    {
        SceneObject g = Engine.CreateObject("ground");
        g.Transform.Position = new Vector3(0, -0.5f, 0);
        g.AddComponent(new BoxCollider { Size = new Vector3(size, 1, size) });
        return g;
    }

    public (SceneObject Obj, RigidBody Body) Box(string name, Vector3 at, float mass = 1f, Vector3? size = null) => new Builder(Engine).Box(name, at, mass, size);

    /// <summary>Builds bodies in any engine (inside scene builders too).</summary>
    public sealed class Builder(Engine engine)
    {
        /// <summary>
        /// The default size is a unit cube, so its faces lie 0.5 from the given position; the
        /// distances in the tests build on that.
        /// </summary>
        public (SceneObject Obj, RigidBody Body) Box(string name, Vector3 at, float mass = 1f, Vector3? size = null)
        {
            SceneObject o = engine.CreateObject(name);
            o.Transform.Position = at;
            o.AddComponent(new BoxCollider { Size = size ?? Vector3.One });
            var rb = new RigidBody { Mass = mass };
            o.AddComponent(rb);
            return (o, rb);
        }
    }

    public void Run(float seconds)
    {
        // Rounds to whole frames, so 0.1 s gives 6 and 2.4 s gives 144, and a float product just
        // under a whole number loses no frame. Less than half a frame runs nothing.
        int frames = (int)MathF.Round(seconds * 60f);
        for (int i = 0; i < frames; i++)
        {
            Engine.RunFrame(1f / 60f);
        }
    }
}

/// <summary>Records what the physics world reports to an object.</summary>
internal sealed class Reports : Component
{
    public List<ContactInfo> Contacts { get; } = [];

    public List<string> Triggers { get; } = [];

    protected internal override void OnContact(ContactInfo contact) => Contacts.Add(contact);

    /// <summary>
    /// Entries and exits share one list, so a single comparison checks their order, their number
    /// and the other object's name.
    /// </summary>
    protected internal override void OnTriggerEnter(SceneObject other) => Triggers.Add("enter " + other.Name);

    protected internal override void OnTriggerExit(SceneObject other) => Triggers.Add("exit " + other.Name);
}

public sealed class PhysicsWorldTests
{
    [Fact]
    public void A_mass_changed_between_steps_counts_at_the_next_step_even_after_a_ray_has_synced_the_world()
    {
        var f = new PhysicsFixture(gravity: false);
        (_, RigidBody changed) = f.Box("changed", new Vector3(0, 0, 0));
        (_, RigidBody twin) = f.Box("twin", new Vector3(0, 0, 10), mass: 2f);
        (_, RigidBody light) = f.Box("light", new Vector3(0, 0, 20), mass: 1f);
        f.Run(1f / 60f);

        changed.Mass = 4f;
        // The ray makes the world take in the mass of 4 outside a step. The change back to 2 comes
        // after that, and the next step must still use it.
        f.World.Raycast(new Vector3(5, 0, 0), -Vector3.UnitX, 10f, null, out _);
        changed.Mass = 2f;
        changed.AddForce(new Vector3(10, 0, 0));
        twin.AddForce(new Vector3(10, 0, 0));
        light.AddForce(new Vector3(10, 0, 0));
        f.Run(1f / 60f);

        // At equal force and time, speed goes as one over mass: 10 N for 1/60 s gives 1 kg about
        // 0.167 m/s and 2 kg half of that.
        Assert.Equal(light.Velocity.X / 2f, twin.Velocity.X, 1e-4f);
        // Compared without a tolerance: once its mass is back at 2, the changed body must step
        // exactly like the twin built with 2.
        Assert.Equal(twin.Velocity.X, changed.Velocity.X);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(3f)]
    public void Linear_drag_slows_a_sliding_body_exponentially(float drag)
    {
        var f = new PhysicsFixture(gravity: false);
        (_, RigidBody rb) = f.Box("slider", Vector3.Zero);
        rb.LinearDrag = drag;
        rb.Velocity = new Vector3(10, 0, 0);

        f.Run(1f);

        // After one second 10 m/s becomes 10, 3.679 or 0.498 for the three drags. The tolerance is
        // tight enough to tell this from cutting drag/60 of the speed in each of 60 steps, which
        // gives 3.648 at drag 1.
        Assert.Equal(10f * MathF.Exp(-drag), rb.Velocity.X, 0.02f);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(1f)]
    [InlineData(1500f)]
    public void A_force_of_mass_times_g_gives_every_mass_the_same_acceleration(float mass)
    {
        var f = new PhysicsFixture(gravity: false);
        (_, RigidBody rb) = f.Box("b", Vector3.Zero, mass);
        // The force grows with the mass, so the mass cancels out and 9.81 m/s² is left in each
        // row. It is added anew at each step because one AddForce does not last the whole run.
        var pusher = new ForceEachStep { Body = rb, Force = new Vector3(0, 0, mass * 9.81f) };
        f.Engine.CreateObject("pusher").AddComponent(pusher);

        f.Run(1f);

        Assert.Equal(9.81f, rb.Velocity.Z, 0.05f);
        // Half of 9.81 is 4.905 m. Stepping that updates velocity before position lands about 0.08
        // m further, which the tolerance covers.
        Assert.Equal(9.81f / 2f, rb.SceneObject.Transform.Position.Z, 0.15f);
    }

    [Fact]
    public void A_force_at_a_point_just_after_game_code_moved_the_body_turns_it_about_where_it_now_is()
    {
        var f = new PhysicsFixture(gravity: false);
        (SceneObject o, RigidBody rb) = f.Box("car", Vector3.Zero, 1000f);
        f.Run(0.1f);

        // A respawn 30 m away, then a push straight through the new centre within the same step.
        o.Transform.Position = new Vector3(0, 30, 0);
        // Read before any frame has run, so the centre has to follow the transform at once and not
        // wait for a step.
        Assert.Equal(new Vector3(0, 30, 0), rb.WorldCenterOfMass);
        // The push goes through the new centre, so its lever arm is zero. Measured from the old
        // centre the arm would be 30 m, enough to spin this 1000 kg cube at about 15 rad/s after
        // one step.
        rb.AddForceAtPosition(new Vector3(0, 0, 5000f), new Vector3(0, 30, 0));
        f.Run(1f / 60f);

        Assert.True(rb.AngularVelocity.Length() < 1e-3f, $"spins at {rb.AngularVelocity.Length()} rad/s");
        Assert.Equal(30f, o.Transform.Position.Y, 0.01f);
    }

    /// <summary>
    /// Applies the same force at each physics step; Body must be set before the first step, as it
    /// is used without a null check.
    /// </summary>
    private sealed class ForceEachStep : Component
    {
        public RigidBody? Body { get; set; }

        public Vector3 Force { get; set; }

        protected internal override void OnPhysicsStep() => Body!.AddForce(Force);
    }

    [Fact]
    public void A_trigger_reports_one_entry_and_one_exit_to_both_sides_and_never_pushes()
    {
        var f = new PhysicsFixture(gravity: false);
        SceneObject zone = f.Engine.CreateObject("zone");
        zone.AddComponent(new BoxCollider { Size = new Vector3(4, 2, 4), IsTrigger = true });
        var zoneReports = zone.AddComponent<Reports>();
        (SceneObject car, RigidBody rb) = f.Box("car", new Vector3(-6, 0, 0), 1000f);
        var carReports = car.AddComponent<Reports>();
        rb.Velocity = new Vector3(5, 0, 0);

        // The zone reaches from x = -2 to 2 and the car's half length is 0.5, so at 5 m/s it
        // enters after 0.7 s, leaves after 1.7 s and ends near x = 6, well clear.
        f.Run(2.4f);

        Assert.Equal(["enter car", "exit car"], zoneReports.Triggers);
        Assert.Equal(["enter zone", "exit zone"], carReports.Triggers);
        Assert.Equal(5f, rb.Velocity.X, 1e-3f);
        Assert.Equal(0f, rb.Velocity.Y, 1e-4f);
        Assert.Empty(carReports.Contacts);
    }

    [Fact]
    public void A_body_asleep_inside_a_trigger_stays_inside_and_a_disabled_trigger_reports_nothing()
    {
        var f = new PhysicsFixture();
        f.Ground();
        SceneObject zone = f.Engine.CreateObject("zone");
        zone.Transform.Position = new Vector3(0, 1, 0);
        var volume = new BoxCollider { Size = new Vector3(4, 2, 4), IsTrigger = true };
        zone.AddComponent(volume);
        var zoneReports = zone.AddComponent<Reports>();
        (_, RigidBody rb) = f.Box("crate", new Vector3(0, 0.5f, 0));

        // Long enough for the crate to settle and fall asleep. It rests at y = 0.5 inside a zone
        // that spans 0 to 2, and sleeping must count neither as leaving nor as a new entry.
        f.Run(5f);

        Assert.True(rb.IsSleeping);
        Assert.Equal(["enter crate"], zoneReports.Triggers);

        volume.Enabled = false;
        // The crate leaves while the trigger is off, so when the trigger comes back on there is
        // nobody inside, and the list must show neither an exit nor a second entry.
        rb.SceneObject.Transform.Position = new Vector3(20, 0.5f, 0);
        f.Run(0.5f);
        volume.Enabled = true;
        f.Run(0.5f);
        Assert.Equal(["enter crate"], zoneReports.Triggers);
    }

    [Fact]
    public void A_contact_between_two_bodies_reports_the_other_object_and_the_closing_speed_to_both()
    {
        var f = new PhysicsFixture(gravity: false);
        (SceneObject a, RigidBody ra) = f.Box("a", new Vector3(-3, 0, 0), 1000f);
        (SceneObject b, RigidBody rbB) = f.Box("b", new Vector3(3, 0, 0), 1000f);
        var ar = a.AddComponent<Reports>();
        var br = b.AddComponent<Reports>();
        ra.Velocity = new Vector3(10, 0, 0);
        rbB.Velocity = new Vector3(-5, 0, 0);

        // The facing sides start 5 m apart and close at 15 m/s, so the boxes meet after a third of
        // a second.
        f.Run(1f);

        // Single also checks that one meeting gives one report to each side, not one for every
        // step.
        ContactInfo ca = Assert.Single(ar.Contacts);
        ContactInfo cb = Assert.Single(br.Contacts);
        Assert.Same(b, ca.Other);
        Assert.Same(a, cb.Other);
        Assert.Equal(15f, ca.RelativeVelocity.Length(), 0.3f);
        // The velocity is the other object's minus the receiver's own, taken as it was before the
        // impact: -5 - 10 = -15 for a, and 10 - (-5) = 15 for b.
        Assert.Equal(-15f, ca.RelativeVelocity.X, 0.3f);
        Assert.Equal(15f, cb.RelativeVelocity.X, 0.3f);
        // The normal that a receives points from a towards b.
        Assert.Equal(1f, ca.Normal.X, 0.01f);
    }

    [Fact]
    public void A_static_object_hit_by_a_body_hears_of_it_and_falls_once_it_gets_a_body_at_run_time()
    {
        var f = new PhysicsFixture();
        // With friction gone from both ground and car, the car still does its full 8 m/s when it
        // reaches the fence after 4.4 m, at about 0.55 s.
        f.Ground().GetComponent<BoxCollider>()!.Friction = 0f;
        SceneObject fence = f.Engine.CreateObject("fence");
        fence.Transform.Position = new Vector3(0, 1, 0);
        fence.AddComponent(new BoxCollider { Size = new Vector3(0.2f, 2, 4) });
        var breaker = fence.AddComponent<BreakOnHit>();
        (SceneObject car, RigidBody rb) = f.Box("car", new Vector3(-5, 0.5f, 0), 1200f);
        rb.Friction = 0f;
        rb.Velocity = new Vector3(8, 0, 0);

        f.Run(1.5f);

        Assert.Same(car, breaker.HitBy);
        Assert.Equal(8f, breaker.ClosingSpeed, 0.2f);
        RigidBody loose = Assert.IsType<RigidBody>(fence.GetComponent<RigidBody>());
        Assert.Equal(200f, loose.Mass);
        // The fence must have changed sides and not be counted twice: the ground is the only
        // static left, and car and fence are the two bodies.
        Assert.Equal(1, f.World.StaticCount);
        Assert.Equal(2, f.World.BodyCount);
        // An impulse of 2000 on 200 kg adds 10 m/s along Z, far more than is needed to pass 1 m in
        // half a second if the fence is really loose.
        loose.AddImpulse(new Vector3(0, 0, 2000f));
        f.Run(0.5f);
        Assert.True(fence.Transform.Position.Z > 1f, $"loose fence did not move: {fence.Transform.Position}");
    }

    /// <summary>
    /// Turns its own static object into a loose body at the first contact, and keeps who hit it and
    /// how fast.
    /// </summary>
    private sealed class BreakOnHit : Component
    {
        public SceneObject? HitBy { get; private set; }

        public float ClosingSpeed { get; private set; }

        protected internal override void OnContact(ContactInfo contact)
        {
            // Later contacts must neither overwrite the first hit nor add a second RigidBody.
            if (HitBy is not null)
            {
                return;
            }

            HitBy = contact.Other;
            ClosingSpeed = contact.RelativeVelocity.Length();
            SceneObject.AddComponent(new RigidBody { Mass = 200f });
        }
    }

    [Fact]
    public void A_rigid_body_added_at_run_time_to_a_resting_static_object_makes_it_fall()
    {
        var f = new PhysicsFixture();
        f.Ground();
        SceneObject bottle = f.Engine.CreateObject("bottle");
        bottle.Transform.Position = new Vector3(0, 5, 0);
        bottle.AddComponent(new SphereCollider { Radius = 0.25f });
        f.Run(0.5f);
        // Exact on purpose: a collider without a body must not move at all, even with gravity on
        // and nothing beneath it.
        Assert.Equal(5f, bottle.Transform.Position.Y);

        bottle.AddComponent<RigidBody>();
        // The fall of 4.75 m takes about one second, which leaves another for the sphere to settle
        // at its radius above the ground.
        f.Run(2f);

        Assert.Equal(0.25f, bottle.Transform.Position.Y, 0.05f);
    }

    [Fact]
    public void A_time_scale_of_zero_freezes_bodies_and_they_go_on_from_where_they_were()
    {
        var f = new PhysicsFixture();
        (SceneObject o, RigidBody rb) = f.Box("b", new Vector3(0, 50, 0));
        rb.Velocity = new Vector3(3, 0, 0);
        f.Run(0.5f);
        Vector3 before = o.Transform.Position;
        Vector3 v = rb.Velocity;

        f.Engine.Clock.TimeScale = 0f;
        // Frames go on running at time scale zero, and the exact comparisons below allow no drift
        // in position and no loss of velocity.
        f.Run(1f);
        Assert.Equal(before, o.Transform.Position);
        Assert.Equal(v, rb.Velocity);

        f.Engine.Clock.TimeScale = 1f;
        f.Run(0.5f);
        Assert.True(o.Transform.Position.Y < before.Y - 1f);
    }

    [Fact]
    public void Moving_a_transform_moves_its_body_and_setting_velocity_to_zero_stops_it()
    {
        var f = new PhysicsFixture();
        f.Ground();
        (SceneObject o, RigidBody rb) = f.Box("car", new Vector3(0, 0.5f, 0));
        rb.Velocity = new Vector3(0, 0, 20);
        f.Run(0.5f);

        // Without this the 20 m/s would carry the car on for metres after the move, well outside
        // the 0.05 tolerance.
        rb.Velocity = Vector3.Zero;
        o.Transform.Position = new Vector3(50, 0.5f, 50);
        o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        f.Run(0.5f);

        Assert.Equal(50f, o.Transform.Position.X, 0.05f);
        Assert.Equal(50f, o.Transform.Position.Z, 0.05f);
        // A quarter turn about Y takes the forward axis from +Z to +X, so X near 1 shows that the
        // body kept the rotation it was given.
        Assert.Equal(1f, o.Transform.Forward.X, 0.01f);
    }

    [Fact]
    public void Destroying_an_object_takes_its_body_and_colliders_out_of_the_world()
    {
        var f = new PhysicsFixture();
        f.Ground();
        (SceneObject o, _) = f.Box("crate", new Vector3(0, 3, 0));
        f.Run(0.1f);
        // Only the crate counts, since the ground has no RigidBody.
        Assert.Equal(1, f.World.BodyCount);
        Assert.True(f.World.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, 20f, null, out RaycastHit hit));
        Assert.Same(o, hit.Object);

        f.Engine.Destroy(o);
        f.Run(0.1f);

        Assert.Equal(0, f.World.BodyCount);
        // The same ray again: with the crate gone it has to reach the ground, so the collider has
        // left the ray queries along with the body.
        Assert.True(f.World.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, 20f, null, out hit));
        Assert.Equal("ground", hit.Object.Name);
    }

    [Fact]
    public void A_scene_load_takes_the_old_scenes_bodies_away_and_survivors_keep_theirs()
    {
        var f = new PhysicsFixture(gravity: false);
        RigidBody? survivor = null;
        f.Engine.Scenes.Register("first", e =>
        {
            var fx = new PhysicsFixture.Builder(e);
            fx.Box("crate", new Vector3(0, 0, 0));
            (SceneObject keep, survivor) = fx.Box("kept", new Vector3(10, 0, 0));
            keep.KeepAcrossSceneLoads();
            survivor.Velocity = new Vector3(0, 0, 2);
        });
        f.Engine.Scenes.Register("second", e => new PhysicsFixture.Builder(e).Box("other crate", new Vector3(-10, 0, 0)));
        f.Engine.Scenes.LoadNow("first");
        f.Run(0.5f);
        Assert.Equal(2, f.World.BodyCount);

        f.Engine.Scenes.LoadNow("second");
        f.Run(0.5f);

        // The kept box and the new scene's crate make two, the same count as before the load, so
        // the ray at the end is what shows that the first crate is gone.
        Assert.Equal(2, f.World.BodyCount);
        Assert.Equal(2f, survivor!.Velocity.Z, 1e-3f);
        // Half a second at 2 m/s in each scene adds up to 2 m, so the load neither stopped the
        // body nor put it back.
        Assert.Equal(2f, survivor.SceneObject.Transform.Position.Z, 0.05f);
        Assert.False(f.World.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 10f, null, out _));
    }

    [Fact]
    public void A_kinematic_body_moves_by_its_velocity_and_pushes_without_being_pushed()
    {
        var f = new PhysicsFixture(gravity: false);
        (SceneObject pusher, RigidBody k) = f.Box("pusher", new Vector3(-3, 0, 0), size: new Vector3(1, 2, 2));
        k.IsKinematic = true;
        k.Velocity = new Vector3(2, 0, 0);
        (SceneObject crate, RigidBody c) = f.Box("crate", Vector3.Zero, 10f);

        f.Run(3f);

        // From -3 at 2 m/s for 3 s ends at 3, as if the crate, which it meets after one second,
        // were not there.
        Assert.Equal(3f, pusher.Transform.Position.X, 0.05f);
        Assert.Equal(2f, k.Velocity.X, 1e-3f);
        // The pusher's front face ends at 3.5, so a crate of half width 0.5 is pushed to about 4;
        // the limit leaves room for some overlap.
        Assert.True(crate.Transform.Position.X > 3.4f, $"crate at {crate.Transform.Position}");
        Assert.True(c.Velocity.X >= 1.9f);
    }

    [Fact]
    public void Ray_casts_skip_the_ignored_object_triggers_and_masked_layers()
    {
        var f = new PhysicsFixture();
        SceneObject ground = f.Ground();
        (SceneObject car, _) = f.Box("car", new Vector3(0, 1, 0));
        SceneObject child = f.Engine.CreateObject("bumper", car);
        // This collider belongs to a child of the car, so ignoring the car has to skip it too.
        child.AddComponent(new BoxCollider { Size = new Vector3(1, 0.2f, 1), Center = new Vector3(0, -0.6f, 0) });
        SceneObject zone = f.Engine.CreateObject("zone");
        zone.AddComponent(new BoxCollider { Size = new Vector3(10, 10, 10), IsTrigger = true });
        SceneObject wall = f.Engine.CreateObject("wall");
        wall.Transform.Position = new Vector3(0, 1, 5);
        wall.AddComponent(new BoxCollider { Layer = 3 });

        // No frame has run yet, so the ray itself has to bring the new shapes into the world. It
        // starts inside both the car and the trigger zone, and neither may count as a hit.
        Assert.True(f.World.Raycast(new Vector3(0, 1, 0), -Vector3.UnitY, 5f, car, out RaycastHit down));
        Assert.Same(ground, down.Object);
        Assert.Equal(1f, down.Distance, 0.01f);
        Assert.Equal(1f, down.Normal.Y, 0.01f);
        Assert.Null(down.Body);

        Assert.True(f.World.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, 10f, car, out RaycastHit ahead));
        Assert.Same(wall, ahead.Object);
        // The mask has every bit set but that of layer 3, the wall's layer.
        Assert.False(f.World.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, 10f, car, out _, layerMask: ~(1 << 3)));
        // The wall's near face is 4.5 m away, so a reach of 4 stops short of it.
        Assert.False(f.World.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, 4f, car, out _));
    }

    [Fact]
    public void A_convex_mesh_body_comes_to_rest_on_a_triangle_mesh_ground()
    {
        var f = new PhysicsFixture();
        // Both triangles are wound so that their faces point up, towards the side the bottle comes
        // from.
        var quad = new MeshData(
            [new(-20, 0, -20), new(20, 0, -20), new(20, 0, 20), new(-20, 0, 20)],
            [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY],
            [0, 2, 1, 0, 3, 2]);
        f.Engine.CreateObject("course").AddComponent(new MeshCollider { Mesh = quad });
        SceneObject bottle = f.Engine.CreateObject("bottle");
        bottle.Transform.Position = new Vector3(0, 3, 0);
        bottle.Transform.LocalScale = new Vector3(0.3f, 0.8f, 0.3f);
        MeshRenderer.Add(bottle, PrimitiveShape.Cylinder, Rgba.White);
        bottle.AddComponent(new RigidBody());
        // No Mesh is set here, so the shape has to come from the renderer's cylinder, with the
        // object's scale applied: the rest height of 0.4 is half the scaled height of 0.8.
        bottle.AddComponent(new MeshCollider { Convex = true });

        f.Run(3f);

        Assert.Equal(0.4f, bottle.Transform.Position.Y, 0.05f);
    }

    [Fact]
    public void Static_geometry_follows_moves_of_its_object_and_of_its_parents()
    {
        var f = new PhysicsFixture();
        SceneObject level = f.Engine.CreateObject("level");
        SceneObject wall = f.Engine.CreateObject("wall", level);
        wall.Transform.LocalPosition = new Vector3(0, 0, 5);
        wall.AddComponent(new BoxCollider());
        f.Run(0.1f);
        Assert.True(f.World.Raycast(Vector3.Zero, Vector3.UnitZ, 10f, null, out RaycastHit hit));
        Assert.Equal(4.5f, hit.Distance, 0.01f);

        level.Transform.Position = new Vector3(0, 0, 2);
        f.Run(0.1f);
        Assert.True(f.World.Raycast(Vector3.Zero, Vector3.UnitZ, 10f, null, out hit));
        // The wall moves with its parent although its own local position is unchanged: 2 + 5 less
        // half its thickness is 6.5.
        Assert.Equal(6.5f, hit.Distance, 0.01f);

        wall.Transform.LocalPosition = new Vector3(0, 0, 20);
        f.Run(0.1f);
        Assert.False(f.World.Raycast(Vector3.Zero, Vector3.UnitZ, 10f, null, out _));

        // A new parent whose change count makes the ancestors' counts add up to the same sum as at
        // the last step (the re-parenting itself counts one on the wall).
        SceneObject other = f.Engine.CreateObject("other");
        other.Transform.Position = new Vector3(0, 0, -16);
        // Setting a position to itself still raises Version. The two loops raise whichever count
        // is too low until other stands exactly one below level.
        while (level.Transform.Version - 1 < other.Transform.Version)
        {
            level.Transform.Position = level.Transform.Position;
        }

        while (other.Transform.Version < level.Transform.Version - 1)
        {
            other.Transform.Position = other.Transform.Position;
        }

        f.Run(0.1f);
        int before = wall.Transform.Version + level.Transform.Version;
        wall.SetParent(other, keepWorldPose: false);
        // Checks the set-up itself. With wall at 3, level at 5 and other at 4, the sum is 8
        // before, and 4 + 4 = 8 after the re-parenting, so a sum of counts alone could not reveal
        // the new parent.
        Assert.Equal(before, wall.Transform.Version + other.Transform.Version);
        f.Run(0.1f);
        Assert.True(f.World.Raycast(Vector3.Zero, Vector3.UnitZ, 10f, null, out hit), "the wall stayed where its old parent had it");
        // The local position is kept, so the wall now stands at -16 + 20 = 4, with its near face
        // at 3.5.
        Assert.Equal(3.5f, hit.Distance, 0.01f);
    }

    [Theory]
    [InlineData("nothing", false)]
    [InlineData("layers ignored", true)]
    [InlineData("wall collider disabled", true)]
    [InlineData("wall hidden", true)]
    public void A_body_passes_a_wall_only_when_the_two_may_not_touch(string setup, bool passes)
    {
        var f = new PhysicsFixture(gravity: false);
        SceneObject wall = f.Engine.CreateObject("wall");
        var wallCollider = new BoxCollider { Size = new Vector3(0.5f, 4, 4), Layer = 2 };
        wall.AddComponent(wallCollider);
        (SceneObject box, RigidBody rb) = f.Box("box", new Vector3(-3, 0, 0));
        box.GetComponent<BoxCollider>()!.Layer = 1;
        // Lets the world take in wall and box first, so that each setup below changes shapes it
        // already holds.
        f.Run(0.1f);
        switch (setup)
        {
            case "layers ignored":
                f.World.IgnoreLayerCollision(1, 2);
                break;
            case "wall collider disabled":
                wallCollider.Enabled = false;
                break;
            case "wall hidden":
                wall.Hide();
                break;
        }

        rb.Velocity = new Vector3(6, 0, 0);
        f.Run(1f);

        // Unhindered, the box gets from -3 to about 3. Stopped by the wall's face at -0.25 it
        // stays near -0.75, so 2 separates the two cases clearly.
        Assert.Equal(passes, box.Transform.Position.X > 2f);
    }
}
