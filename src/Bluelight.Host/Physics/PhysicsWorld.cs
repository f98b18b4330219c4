using System.Numerics;
using Bluelight.Host.Core;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Bluelight.Host.Physics;

/// <summary>What a ray cast hit.</summary>
/// <param name="Point">World-space hit point.</param>
/// <param name="Normal">Surface normal at the hit point.</param>
/// <param name="Distance">Distance from the ray's origin.</param>
/// <param name="Object">The object of the body hit: the rigid body's object, or the static collider's.</param>
/// <param name="Collider">The collider hit.</param>
/// <param name="Body">The rigid body hit, or null for static geometry.</param>
public readonly record struct RaycastHit(Vector3 Point, Vector3 Normal, float Distance, SceneObject Object, Collider Collider, RigidBody? Body);

/// <summary>
/// The engine's physics world over Jitter2, in its deterministic solve mode. Rigid bodies and colliders
/// register themselves with the world of their engine (<see cref="For"/>); the world creates, reshapes
/// and removes the native bodies at the start of its next step, so components may be added and changed
/// at any time. Each <see cref="Step"/>: structure changes, moved transforms pushed to their bodies,
/// forces and drag applied, the solver run, poses written back to the transforms, then contact reports
/// and trigger reports (in that order), all on the main thread.
/// </summary>
public sealed class PhysicsWorld : IPhysicsSimulation, IDisposable
{
    /// <summary>A ray cast mask with every layer.</summary>
    public const int AllLayers = ~0;

    private readonly Engine engine;
    private readonly World world;
    private readonly List<RigidBody> dirtyBodies = [];
    private readonly List<Collider> dirtyColliders = [];
    private readonly List<BodyEntry> moving = [];
    private readonly List<BodyEntry> statics = [];
    private readonly List<QueryTrigger> triggers = [];
    private readonly Dictionary<(int, int), int> touching = [];
    private readonly List<PendingContact> pendingContacts = [];
    private readonly List<TriggerEvent> triggerEvents = [];
    private readonly Dictionary<RigidBodyShape, Collider> shapeOwners = [];
    private readonly uint[] layerMatrix = new uint[32];
    private readonly DynamicTree.RayCastFilterPre rayFilter;
    private int nextId = 1;
    private bool dispatching;
    private readonly StaticRayGrid rayGrid = new();
    private SceneObject? rayIgnore;
    private int rayMask;

    // Counts every change to the static shapes; the ray grid is built again when it has fallen behind.
    private int staticsVersion;
    private int rayGridVersion = -1;

    // Bumped whenever a moving body's box may have changed: a step, or a body or shape that came or went.
    private readonly MovingRayIndex movingIndex = new();
    private int movingVersion;
    private int movingIndexVersion = -1;

    private PhysicsWorld(Engine engine)
    {
        this.engine = engine;
        world = new World { SolveMode = SolveMode.Deterministic, Gravity = new JVector(0, -9.81f, 0) };
        // All bits set: every layer touches every other until IgnoreLayerCollision clears a pair.
        Array.Fill(layerMatrix, uint.MaxValue);
        rayFilter = RayFilter;
    }

    /// <summary>The physics world of an engine, created and installed on <see cref="Engine.Physics"/> on first use.</summary>
    public static PhysicsWorld For(Engine engine)
    {
        if (engine.Physics is PhysicsWorld w)
        {
            return w;
        }

        if (engine.Physics is not null)
        {
            throw new InvalidOperationException("the engine already runs a different physics simulation");
        }

        w = new PhysicsWorld(engine);
        engine.Physics = w;
        return w;
    }

    /// <summary>Gravity in m/s². Default (0, −9.81, 0).</summary>
    public Vector3 Gravity { get => world.Gravity; set => world.Gravity = value; }

    /// <summary>Solver substeps per step (1 or more). More give stiffer stacks and suspensions at a higher cost.</summary>
    public int SubstepCount { get => world.SubstepCount; set => world.SubstepCount = Math.Max(1, value); }

    /// <summary>Spreads the solver over Jitter's worker threads. Results stay identical (deterministic mode).</summary>
    public bool MultiThreaded { get; set; }

    /// <summary>
    /// Static colliders follow moves of their objects (checked each step). Switch off for large
    /// levels whose geometry never moves; <see cref="Collider.Refresh"/> still moves one.
    /// </summary>
    public bool StaticsFollowTransforms { get; set; } = true;

    /// <summary>Moving bodies (dynamic and kinematic) in the world.</summary>
    public int BodyCount => moving.Count;

    /// <summary>Static bodies (one per static collider).</summary>
    public int StaticCount => statics.Count;

    /// <summary>Stops colliders on layers <paramref name="a"/> and <paramref name="b"/> from touching (or lets them again).</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        a = Math.Clamp(a, 0, 31);
        b = Math.Clamp(b, 0, 31);
        if (ignore)
        {
            // For layers 3 and 5 this clears bit 5 in row 3 and bit 3 in row 5. LayersCollide
            // reads only the row of its first argument, so both must change for the answer not to
            // depend on the order.
            layerMatrix[a] &= ~(1u << b);
            layerMatrix[b] &= ~(1u << a);
        }
        else
        {
            layerMatrix[a] |= 1u << b;
            layerMatrix[b] |= 1u << a;
        }

        // Installed once, at the first layer rule. The filter reads the matrix afresh for each
        // pair, so later changes need no new one.
        world.BroadPhaseFilter ??= new LayerFilter(this);
    }

    /// <summary>Whether colliders on two layers touch.</summary>
    public bool LayersCollide(int a, int b) => (layerMatrix[a & 31] & (1u << (b & 31))) != 0;

    /// <summary>
    /// Casts a ray against every solid collider (triggers are not hit), skipping <paramref name="ignore"/>
    /// and everything below it, and colliders whose layer is not in <paramref name="layerMask"/>.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, SceneObject? ignore, out RaycastHit hit, int layerMask = AllLayers)
    {
        hit = default;
        if (direction.LengthSquared() < 1e-12f || !(maxDistance > 0f))
        {
            return false;
        }

        SyncForQueries();
        Vector3 dir = Vector3.Normalize(direction);
        rayIgnore = ignore;
        rayMask = layerMask;
        JVector o = origin.ToJitter(), d = dir.ToJitter();
        if (!UseRayGrid)
        {
            bool found = world.DynamicTree.RayCast(o, d, maxDistance, rayFilter, null, out IDynamicTreeProxy? proxy, out JVector normal, out float lambda);
            rayIgnore = null;
            if (!found || proxy is not RigidBodyShape shape || shape.RigidBody?.Tag is not BodyEntry entry || !shapeOwners.TryGetValue(shape, out Collider? collider))
            {
                return false;
            }

            hit = new RaycastHit(origin + dir * lambda, normal, lambda, entry.Owner, collider, entry.Component);
            return true;
        }

        bool any = GridRaycast(o, d, maxDistance, out BodyEntry? e, out Collider? c, out JVector n, out float l);
        rayIgnore = null;
        if (!any)
        {
            return false;
        }

        hit = new RaycastHit(origin + dir * l, n.ToNumerics(), l, e!.Owner, c!, e.Component);
        return true;
    }

    /// <summary>
    /// Rays are answered from a grid of the static shapes and a pass over the moving bodies (true, the
    /// default) or by Jitter's tree of every shape (false); both give the same nearest hit.
    /// </summary>
    public bool UseRayGrid { get; set; } = true;



    /// <summary>How many times the static shapes were filed for the rays: once, and again after a static collider came, went or moved.</summary>
    public int RayGridBuilds => rayGrid.Builds;

    private bool GridRaycast(JVector o, JVector d, float maxDistance, out BodyEntry? entry, out Collider? collider, out JVector normal, out float lambda)
    {
        if (rayGridVersion != staticsVersion)
        {
            rayGrid.Build(statics, shapeOwners);
            rayGridVersion = staticsVersion;
        }

        float best = maxDistance;
        entry = null;
        collider = null;
        normal = default;
        var ray = new StaticRayGrid.Ray(o, d);
        var accept = new StaticTest(this);
        if (rayGrid.Cast(ray, ref best, ref accept, out StaticRayGrid.Item item, out JVector sn))
        {
            entry = item.Entry;
            collider = item.Collider;
            normal = sn;
        }

        if (movingIndexVersion != movingVersion)
        {
            movingIndex.Build(moving);
            movingIndexVersion = movingVersion;
        }

        var test = new MovingTest(this);
        movingIndex.Cast(ray, ref best, ref test);
        if (test.Entry is not null)
        {
            entry = test.Entry;
            collider = test.Collider;
            normal = test.Normal;
        }

        lambda = best;
        return entry is not null;
    }

    // A moving shape's exact test, handed to the index as a struct so that a ray allocates nothing.
    private struct MovingTest(PhysicsWorld owner) : MovingRayIndex.IShapeTest
    {
        public BodyEntry? Entry;
        public Collider? Collider;
        public JVector Normal;
        private BodyEntry? asked;
        private bool ignored;

        public void Test(RigidBodyShape shape, BodyEntry entry, in JVector o, in JVector d, ref float best)
        {
            if (asked != entry)
            {
                asked = entry;
                ignored = owner.rayIgnore is not null && IsSelfOrBelow(entry.Owner, owner.rayIgnore);
            }

            if (ignored || !owner.shapeOwners.TryGetValue(shape, out Collider? c) || (owner.rayMask != AllLayers && (owner.rayMask & (1 << c.Layer)) == 0))
            {
                return;
            }

            if (shape.RayCast(o, d, out JVector n, out float l) && l < best)
            {
                best = l;
                Entry = entry;
                Collider = c;
                Normal = n;
            }
        }
    }

    private readonly struct StaticTest(PhysicsWorld owner) : StaticRayGrid.IAccept
    {
        public bool Accept(BodyEntry e, Collider c) =>
            (owner.rayIgnore is null || !IsSelfOrBelow(e.Owner, owner.rayIgnore)) && (owner.rayMask == AllLayers || (owner.rayMask & (1 << c.Layer)) != 0);
    }

    /// <summary>
    /// Returning false leaves the shape out of the cast, so a skipped collider cannot hide one
    /// behind it. The owner lookup is only needed when the mask excludes some layer.
    /// </summary>
    private bool RayFilter(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape s || s.RigidBody?.Tag is not BodyEntry e)
        {
            return false;
        }

        if (rayIgnore is not null && IsSelfOrBelow(e.Owner, rayIgnore))
        {
            return false;
        }

        return rayMask == AllLayers || (shapeOwners.TryGetValue(s, out Collider? c) && (rayMask & (1 << c.Layer)) != 0);
    }

    private static bool IsSelfOrBelow(SceneObject o, SceneObject top)
    {
        for (SceneObject? p = o; p is not null; p = p.Parent)
        {
            if (p == top)
            {
                return true;
            }
        }

        return false;
    }

    /// <inheritdoc />
    public void Step(float dt)
    {
        if (!(dt > 0f))
        {
            return;
        }

        Sync();
        PushTransforms(dt);
        world.Step(dt, MultiThreaded);
        movingVersion++;
        PullPoses();
        foreach (QueryTrigger t in triggers)
        {
            t.Update(world, triggerEvents);
        }

        Dispatch();
    }

    /// <summary>Frees the native world; the engine cannot step it afterwards.</summary>
    public void Dispose() => world.Dispose();

    // ---- Registration ----

    internal void MarkDirty(RigidBody rb)
    {
        // Several marks before a Sync collapse into one, and SyncBody looks only at the final
        // state: a body disabled and enabled again in between keeps its native body.
        if (!dirtyBodies.Contains(rb))
        {
            dirtyBodies.Add(rb);
        }
    }

    internal void MarkDirty(Collider c)
    {
        if (!c.State.Dirty)
        {
            c.State.Dirty = true;
            dirtyColliders.Add(c);
        }
    }

    /// <summary>What a ray does first: the world brought up to date, unless contact reports are being handed out.</summary>
    internal void SyncForQueries()
    {
        if (!dispatching)
        {
            Sync();
        }
    }

    /// <summary>Brings the native world up to date with the components: bodies first, then their colliders.</summary>
    internal void Sync()
    {
        if (dirtyBodies.Count > 0 || dirtyColliders.Count > 0)
        {
            movingVersion++;
        }

        for (int i = 0; i < dirtyBodies.Count; i++)
        {
            SyncBody(dirtyBodies[i]);
        }

        dirtyBodies.Clear();

        // A collider marked while syncing others (none should be) is picked up in the same pass.
        for (int i = 0; i < dirtyColliders.Count; i++)
        {
            Collider c = dirtyColliders[i];
            c.State.Dirty = false;
            engine.Guard(c, "physics shape", () => SyncCollider(c));
        }

        dirtyColliders.Clear();

        // Every ray asks for a sync first; most find no mass changed since the last one.
        if (!MassesDirty)
        {
            return;
        }

        MassesDirty = false;
        foreach (BodyEntry e in moving)
        {
            if (e.MassDirty)
            {
                e.MassDirty = false;
                SetMass(e);
            }
        }
    }

    /// <summary>Set when some body's mass must be worked out again at the next sync.</summary>
    internal bool MassesDirty;

    private void SyncBody(RigidBody rb)
    {
        bool live = rb.IsActiveAndEnabled;
        if (rb.Entry is { } old && (!live || old.ShapesDirty))
        {
            if (!live)
            {
                rb.RememberVelocities(old.Body.Velocity, old.Body.AngularVelocity);
                RemoveEntry(old);
                rb.Entry = null;
            }
            else
            {
                old.ShapesDirty = false;
                old.LastPos = new Vector3(float.NaN);
            }

            MarkCollidersBelow(rb.SceneObject);
        }

        if (live && rb.Entry is null)
        {
            JBody b = world.CreateRigidBody();
            var e = new BodyEntry(nextId++, b, rb.SceneObject, rb, this);
            b.Tag = e;
            b.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
            b.AffectedByGravity = rb.UseGravity;
            b.EnableCcd = rb.ContinuousCollision;
            b.Friction = rb.Friction;
            b.Restitution = rb.Restitution;
            b.Damping = (0f, 0f);
            e.LastPos = new Vector3(float.NaN);
            PlaceMoving(e);
            b.Velocity = rb.StoredVelocity;
            b.AngularVelocity = rb.StoredAngularVelocity;
            Subscribe(e);
            rb.Entry = e;
            e.MassDirty = true;
            moving.Add(e);
            MarkCollidersBelow(rb.SceneObject);
        }
    }

    private void MarkCollidersBelow(SceneObject o)
    {
        foreach (Collider c in o.GetComponentsInChildren<Collider>(includeHidden: true))
        {
            MarkDirty(c);
        }
    }

    private void SyncCollider(Collider c)
    {
        Detach(c);
        if (!c.IsActiveAndEnabled)
        {
            return;
        }

        SceneObject o = c.SceneObject;
        Vector3 scale = LossyScale(o);
        RigidBody? rb = FindBody(o);
        if (c.IsTrigger)
        {
            if (c.CreateConvexShape(scale) is { } shape)
            {
                c.State.Trigger = new QueryTrigger(this, c, shape, rb?.Entry);
                triggers.Add(c.State.Trigger);
            }
            else
            {
                engine.Log.Warning("trigger {Collider} has no convex shape; it reports nothing", c.ToString());
            }

            return;
        }

        if (rb?.Entry is { } entry)
        {
            c.State.OnBody = true;
            Transform bt = rb.Transform;
            Quaternion inv = Quaternion.Inverse(bt.Rotation);
            Quaternion relRot = Quaternion.Normalize(inv * o.Transform.Rotation);
            Vector3 relPos = Vector3.Transform(o.Transform.Position - bt.Position, inv) - rb.CenterOfMass;
            bool placed = relPos.LengthSquared() > 1e-12f || MathF.Abs(relRot.W) < 0.999999f;
            JMatrix m = JMatrix.CreateFromQuaternion(relRot);
            foreach (RigidBodyShape s in c.CreateShapes(scale))
            {
                RigidBodyShape put = placed ? new TransformedShape(s, (JVector)relPos, m) : s;
                entry.Body.AddShape(put, MassInertiaUpdateMode.Preserve);
                c.State.Shapes.Add(put);
                shapeOwners[put] = c;
            }

            c.State.Entry = entry;
            entry.MassDirty = true;
            WarnIfEmpty(c);
            return;
        }

        c.State.OnBody = false;
        JBody sb = world.CreateRigidBody();
        var se = new BodyEntry(nextId++, sb, o, null, this) { Collider = c };
        sb.Tag = se;
        foreach (RigidBodyShape s in c.CreateShapes(scale))
        {
            sb.AddShape(s, MassInertiaUpdateMode.Preserve);
            c.State.Shapes.Add(s);
            shapeOwners[s] = c;
        }

        sb.Position = o.Transform.Position;
        sb.Orientation = o.Transform.Rotation;
        sb.MotionType = MotionType.Static;
        sb.Friction = c.Friction;
        se.LastPos = o.Transform.Position;
        se.LastRot = o.Transform.Rotation;
        se.PoseStamp = ChainVersion(o);
        c.State.Entry = se;
        c.State.OwnsEntry = true;
        statics.Add(se);
        staticsVersion++;
        WarnIfEmpty(c);
    }

    private void WarnIfEmpty(Collider c)
    {
        if (c.State.Shapes.Count == 0)
        {
            engine.Log.Warning("{Collider} has no shape (a mesh needs at least four points); it touches nothing", c.ToString());
        }
    }

    /// <summary>
    /// Undoes whatever SyncCollider set up, and does nothing for a collider that has nothing yet.
    /// The shape list is cleared last because the steps before it still read it.
    /// </summary>
    private void Detach(Collider c)
    {
        ColliderState st = c.State;
        foreach (RigidBodyShape s in st.Shapes)
        {
            shapeOwners.Remove(s);
        }

        if (st.Trigger is { } t)
        {
            triggers.Remove(t);
            st.Trigger = null;
        }

        if (st.Entry is { } e)
        {
            if (st.OwnsEntry)
            {
                RemoveEntry(e);
            }
            else if (!e.Removed)
            {
                // Reached only while the body is still in the world; after RemoveEntry its shapes
                // have gone with it.
                foreach (RigidBodyShape s in st.Shapes)
                {
                    e.Body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
                }

                e.MassDirty = true;
                ForgetTouches(e);
            }
        }

        st.Shapes.Clear();
        st.Entry = null;
        st.OwnsEntry = false;
    }

    private void RemoveEntry(BodyEntry e)
    {
        if (e.Removed)
        {
            return;
        }

        e.Removed = true;
        world.Remove(e.Body);
        if (e.Component is null)
        {
            statics.Remove(e);
            staticsVersion++;
        }
        else
        {
            moving.Remove(e);
        }

        ForgetTouches(e);
        foreach (QueryTrigger t in triggers)
        {
            t.Forget(e);
        }
    }

    /// <summary>Jitter raises no end events for removed shapes and bodies, so their pairs are dropped here.</summary>
    private void ForgetTouches(BodyEntry e)
    {
        if (touching.Count == 0)
        {
            return;
        }

        // Matching keys are gathered first and removed afterwards, so the dictionary is not
        // changed while it is walked.
        List<(int, int)>? drop = null;
        foreach ((int, int) key in touching.Keys)
        {
            if (key.Item1 == e.Id || key.Item2 == e.Id)
            {
                (drop ??= []).Add(key);
            }
        }

        if (drop is not null)
        {
            foreach ((int, int) k in drop)
            {
                touching.Remove(k);
            }
        }
    }

    /// <summary>
    /// Starts at the object itself and passes over inactive bodies, so a collider under a disabled
    /// body joins the next active one above.
    /// </summary>
    private static RigidBody? FindBody(SceneObject o)
    {
        for (SceneObject? p = o; p is not null; p = p.Parent)
        {
            if (p.GetComponent<RigidBody>() is { } rb && rb.IsActiveAndEnabled)
            {
                return rb;
            }
        }

        return null;
    }

    /// <summary>
    /// Multiplies the local scales per axis up to the root: parent (2, 1, 1) and child (1, 3, 1)
    /// give (2, 3, 1). Rotations between the levels play no part.
    /// </summary>
    private static Vector3 LossyScale(SceneObject o)
    {
        Vector3 s = Vector3.One;
        for (SceneObject? p = o; p is not null; p = p.Parent)
        {
            s *= p.Transform.LocalScale;
        }

        return s;
    }

    private void SetMass(BodyEntry e)
    {
        float mass = e.Component!.InitialMass;
        try
        {
            if (e.Body.Shapes.Count == 0)
            {
                // With no shapes there is nothing to compute inertia from. A solid cube of side 1
                // has m/6 about each axis, so a mass of 12 gives 2.
                e.Body.SetMassInertia(JSymmetricMatrix.Identity * (mass / 6f), mass);
            }
            else
            {
                e.Body.SetMassInertia(mass);
            }
        }
        catch (Exception ex) when (ex is InvalidOperationException or ArgumentException)
        {
            // A flat or degenerate shape has no inertia of its own; a unit cube's keeps it turning sanely.
            engine.Log.Warning("{Body}: shape without volume ({Error}); using a cube's inertia", e.Owner.Name, ex.Message);
            e.Body.SetMassInertia(JSymmetricMatrix.Identity * (mass / 6f), mass);
        }
    }

    private static void PlaceMoving(BodyEntry e)
    {
        Transform t = e.Owner.Transform;
        Vector3 p = t.Position;
        Quaternion r = t.Rotation;
        // The native position is the centre of mass, not the object's origin; PullPoses subtracts
        // the same rotated offset.
        e.Body.Position = p + Vector3.Transform(e.Component!.CenterOfMass, r);
        e.Body.Orientation = r;
        e.LastPos = p;
        e.LastRot = r;
    }

    // ---- Stepping ----

    private void PushTransforms(float dt)
    {
        foreach (BodyEntry e in moving)
        {
            RigidBody rb = e.Component!;
            Transform t = e.Owner.Transform;
            if (t.Position != e.LastPos || t.Rotation != e.LastRot)
            {
                // Moved by game code (a respawn, a recovery): the body jumps there.
                PlaceMoving(e);
                e.Body.SetActivationState(true);
            }

            if (e.DragK != rb.LinearDrag || e.AngularDragK != rb.AngularDrag || e.DampingDt != dt)
            {
                e.DragK = rb.LinearDrag;
                e.AngularDragK = rb.AngularDrag;
                e.DampingDt = dt;
                e.Body.Damping = (1f - MathF.Exp(-rb.LinearDrag * dt), 1f - MathF.Exp(-rb.AngularDrag * dt));
            }

            rb.ApplyPendingForces(e.Body, dt);
        }

        if (StaticsFollowTransforms)
        {
            foreach (BodyEntry e in statics)
            {
                long stamp = ChainVersion(e.Owner);
                if (stamp == e.PoseStamp)
                {
                    continue;
                }

                e.PoseStamp = stamp;
                Transform t = e.Owner.Transform;
                Vector3 p = t.Position;
                Quaternion r = t.Rotation;
                if (p != e.LastPos || r != e.LastRot)
                {
                    e.Body.Position = p;
                    e.Body.Orientation = r;
                    e.LastPos = p;
                    e.LastRot = r;
                    staticsVersion++;
                }
            }
        }
    }

    /// <summary>
    /// Changes whenever the object's world pose may have changed: its own move, an ancestor's, or a
    /// new parent. (A sum of the chain's change counts could come out the same after a re-parenting.)
    /// </summary>
    private static long ChainVersion(SceneObject o) => o.Transform.WorldStamp;

    private void PullPoses()
    {
        foreach (BodyEntry e in moving)
        {
            if (!e.Body.IsActive)
            {
                continue;
            }

            Transform t = e.Owner.Transform;
            Quaternion r = e.Body.Orientation;
            t.Rotation = r;
            t.Position = e.Body.Position.ToNumerics() - Vector3.Transform(e.Component!.CenterOfMass, t.Rotation);
            e.LastPos = t.Position;
            e.LastRot = t.Rotation;
        }
    }

    // ---- Contacts ----

    private void Subscribe(BodyEntry e)
    {
        // SyncBody subscribes moving bodies only; Hears relies on static entries staying
        // unsubscribed.
        e.Subscribed = true;
        e.Body.BeginCollide += arb => OnBegin(e, arb);
        e.Body.EndCollide += arb => OnEnd(e, arb);
    }

    // Both bodies of a pair raise the event when both are ours to hear; the pair is counted once.
    private static bool Hears(BodyEntry self, Arbiter arb, out BodyEntry a, out BodyEntry b)
    {
        a = (BodyEntry)arb.Body1.Tag!;
        b = (BodyEntry)arb.Body2.Tag!;
        // With two moving bodies only the handler of Body1 counts. If Body1 is static it has no
        // handler, so Body2's counts instead.
        return self == a || !a.Subscribed;
    }

    /// <summary>
    /// Smaller id first, so that a pair has one key whichever body Jitter lists first.
    /// </summary>
    private static (int, int) Key(BodyEntry a, BodyEntry b) => a.Id < b.Id ? (a.Id, b.Id) : (b.Id, a.Id);

    private void OnBegin(BodyEntry self, Arbiter arb)
    {
        // Hears casts both tags and reads the first, so bodies without an entry are turned away
        // before it runs.
        if (arb.Body1.Tag is not BodyEntry || arb.Body2.Tag is not BodyEntry || !Hears(self, arb, out BodyEntry a, out BodyEntry b))
        {
            return;
        }

        (int, int) key = Key(a, b);
        touching.TryGetValue(key, out int n);
        // Two bodies may touch through several shapes. With two shapes on the ground the count
        // goes 0→1, which is reported, then 1→2, which is not; a new report needs the count to
        // fall back to none.
        touching[key] = n + 1;
        if (n > 0)
        {
            return;
        }

        ref ContactData cd = ref arb.Handle.Data;
        ref ContactData.Contact c = ref cd.Contact0;
        // Picks the first contact slot in use to stand for the whole touch; with none marked it
        // stays at slot 0.
        if ((cd.UsageMask & ContactData.MaskContact0) == 0)
        {
            if ((cd.UsageMask & ContactData.MaskContact1) != 0)
            {
                c = ref cd.Contact1;
            }
            else if ((cd.UsageMask & ContactData.MaskContact2) != 0)
            {
                c = ref cd.Contact2;
            }
            else if ((cd.UsageMask & ContactData.MaskContact3) != 0)
            {
                c = ref cd.Contact3;
            }
        }

        JBody b1 = arb.Body1, b2 = arb.Body2;
        // JVector's % is the cross product, so this is v + ω × r, the velocity of the contact
        // point. A body at rest turning at (0, 0, 2) with r = (1, 0, 0) gives (0, 2, 0).
        JVector v1 = b1.Velocity + (b1.AngularVelocity % c.RelativePosition1);
        JVector v2 = b2.Velocity + (b2.AngularVelocity % c.RelativePosition2);
        Vector3 point = (Vector3)b1.Position + (Vector3)c.RelativePosition1;
        pendingContacts.Add(new PendingContact(a, b, (Vector3)(v2 - v1), point, c.Normal));
    }

    private void OnEnd(BodyEntry self, Arbiter arb)
    {
        if (arb.Body1.Tag is not BodyEntry || arb.Body2.Tag is not BodyEntry || !Hears(self, arb, out BodyEntry a, out BodyEntry b))
        {
            return;
        }

        (int, int) key = Key(a, b);
        // An end whose pair ForgetTouches has already dropped finds no key and is ignored.
        if (touching.TryGetValue(key, out int n))
        {
            if (n <= 1)
            {
                touching.Remove(key);
            }
            else
            {
                touching[key] = n - 1;
            }
        }
    }

    private void Dispatch()
    {
        if (pendingContacts.Count == 0 && triggerEvents.Count == 0)
        {
            return;
        }

        dispatching = true;
        try
        {
            // Copied and emptied before the calls, so that callbacks cannot change the list being
            // walked.
            PendingContact[] contacts = pendingContacts.ToArray();
            pendingContacts.Clear();
            foreach (PendingContact p in contacts)
            {
                SceneObject oa = p.A.Owner, ob = p.B.Owner;
                Notify(oa, c => c.OnContact(new ContactInfo(ob, p.Relative, p.Point, p.Normal)), HookSet.Contact);
                // The values were taken from A's side, so B gets velocity and normal reversed; the
                // point is shared.
                Notify(ob, c => c.OnContact(new ContactInfo(oa, -p.Relative, p.Point, -p.Normal)), HookSet.Contact);
            }

            TriggerEvent[] events = triggerEvents.ToArray();
            triggerEvents.Clear();
            foreach (TriggerEvent ev in events)
            {
                SceneObject to = ev.Trigger.SceneObject, bo = ev.Body.Owner;
                if (ev.Enter)
                {
                    Notify(to, c => c.OnTriggerEnter(bo), HookSet.Trigger);
                    Notify(bo, c => c.OnTriggerEnter(to), HookSet.Trigger);
                }
                else
                {
                    Notify(to, c => c.OnTriggerExit(bo), HookSet.Trigger);
                    Notify(bo, c => c.OnTriggerExit(to), HookSet.Trigger);
                }
            }
        }
        finally
        {
            dispatching = false;
        }
    }

    private void Notify(SceneObject o, Action<Component> call, HookSet hook)
    {
        if (o.IsDestroyed)
        {
            return;
        }

        // A copy, because a hook may add or remove components. Each is checked again just before
        // its call, since an earlier hook may have destroyed it.
        foreach (Component c in o.Components.ToArray())
        {
            if ((c.Hooks & hook) != 0 && c.Live && !c.IsDestroyed)
            {
                engine.Guard(c, hook == HookSet.Contact ? nameof(Component.OnContact) : "trigger hook", () => call(c));
            }
        }
    }

    internal bool LayerPairCollides(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (a is RigidBodyShape sa && b is RigidBodyShape sb && shapeOwners.TryGetValue(sa, out Collider? ca) && shapeOwners.TryGetValue(sb, out Collider? cb))
        {
            return LayersCollide(ca.Layer, cb.Layer);
        }

        // Shapes without a known collider have no layer, so no rule can part them.
        return true;
    }

    private sealed class LayerFilter(PhysicsWorld owner) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) => owner.LayerPairCollides(proxyA, proxyB);
    }

    private readonly record struct PendingContact(BodyEntry A, BodyEntry B, Vector3 Relative, Vector3 Point, Vector3 Normal);
}

/// <summary>A native body and what it belongs to.</summary>
internal sealed class BodyEntry(int id, JBody body, SceneObject owner, RigidBody? component, PhysicsWorld world)
{
    private bool massDirty;

    public readonly int Id = id;
    public readonly JBody Body = body;
    public readonly SceneObject Owner = owner;
    public readonly RigidBody? Component = component;
    public Collider? Collider;
    public bool Removed;
    public bool Subscribed;
    public bool MassDirty
    {
        get => massDirty;
        set
        {
            massDirty = value;
            if (value)
            {
                world.MassesDirty = true;
            }
        }
    }

    public bool ShapesDirty;
    public Vector3 LastPos;
    public Quaternion LastRot;
    public float DragK = float.NaN;
    public float AngularDragK = float.NaN;
    public float DampingDt;
    public long PoseStamp;
}

internal readonly record struct TriggerEvent(Collider Trigger, BodyEntry Body, bool Enter);

/// <summary>
/// A trigger volume that is no body at all: after each step it asks the tree for what overlaps its
/// box and tests each candidate exactly. It pushes nothing, and a body asleep inside stays inside.
/// </summary>
internal sealed class QueryTrigger(PhysicsWorld world, Collider collider, RigidBodyShape shape, BodyEntry? own)
{
    private readonly List<IDynamicTreeProxy> candidates = [];
    /// <summary>
    /// Bodies found by the latest update; the other list is scratch space, and the two swap roles
    /// so that neither is allocated anew.
    /// </summary>
    private List<BodyEntry> inside = [];
    private List<BodyEntry> now = [];

    public Collider Collider => collider;

    public void Update(World w, List<TriggerEvent> events)
    {
        _ = world;
        Transform t = collider.SceneObject.Transform;
        JVector pos = t.Position;
        JQuaternion rot = t.Rotation;
        shape.CalculateBoundingBox(rot, pos, out JBoundingBox box);
        candidates.Clear();
        w.DynamicTree.Query(candidates, box);
        now.Clear();
        foreach (IDynamicTreeProxy proxy in candidates)
        {
            // Static bodies and the trigger's own body are left out. A body with several shapes is
            // tested until one overlaps and is then listed once.
            if (proxy is not RigidBodyShape rs || rs.RigidBody is not { } b || b.MotionType == Jitter2.Dynamics.MotionType.Static || b.Tag is not BodyEntry e || e == own || now.Contains(e))
            {
                continue;
            }

            JVector bp = b.Position;
            JQuaternion bo = b.Orientation;
            if (NarrowPhase.Overlap(shape, rs, rot, bo, pos, bp))
            {
                now.Add(e);
            }
        }

        // Events come from comparing two updates: with A and B inside before and B and C now, C
        // enters, A exits and B stays silent.
        foreach (BodyEntry e in now)
        {
            if (!inside.Contains(e))
            {
                events.Add(new TriggerEvent(collider, e, true));
            }
        }

        foreach (BodyEntry e in inside)
        {
            if (!now.Contains(e))
            {
                events.Add(new TriggerEvent(collider, e, false));
            }
        }

        (inside, now) = (now, inside);
    }

    public void Forget(BodyEntry e) => inside.Remove(e);
}
