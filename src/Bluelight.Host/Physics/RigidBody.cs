using System.Numerics;
using Bluelight.Host.Core;
using JBody = Jitter2.Dynamics.RigidBody;
using MotionType = Jitter2.Dynamics.MotionType;

namespace Bluelight.Host.Physics;

/// <summary>
/// Makes its object a moving body of the physics world. Colliders on the object and below it (down to
/// the next body) give it its shape; with none it is a point mass that falls but touches nothing.
/// Properties may be set at any time, also before the body exists in the world; the world picks up
/// new bodies and shape changes at its next step. All units are SI: kg, m, s, radians.
/// </summary>
public sealed class RigidBody : Component
{
    private float mass = 1f;
    private float linearDrag;
    private float angularDrag = 0.05f;
    private bool kinematic;
    private bool useGravity = true;
    private bool continuousCollision;
    private float friction = 0.2f;
    private float restitution;
    private Vector3 centerOfMass;
    private Vector3 velocity;
    private Vector3 angularVelocity;

    // Forces gathered until the next step; they are applied over that step as impulses so that
    // they act at once, not a step late as Jitter's own force accumulator would.
    private Vector3 pendingForce;
    private Vector3 pendingTorque;
    private readonly List<(Vector3 Force, Vector3 Offset)> pendingPointForces = [];

    internal BodyEntry? Entry { get; set; }

    internal JBody? Native => Entry is { Removed: false } e ? e.Body : null;

    /// <summary>Total mass in kg (positive). Default 1.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            mass = float.IsFinite(value) && value > 0f ? value : 1f;
            if (Entry is { } e)
            {
                e.MassDirty = true;
            }
        }
    }

    /// <summary>Linear drag k in 1/s: without other forces the speed falls as e^(−k·t). Default 0.</summary>
    public float LinearDrag { get => linearDrag; set => linearDrag = float.IsFinite(value) && value > 0f ? value : 0f; }

    /// <summary>Angular drag in 1/s, in the same sense as <see cref="LinearDrag"/>. Default 0.05.</summary>
    public float AngularDrag { get => angularDrag; set => angularDrag = float.IsFinite(value) && value > 0f ? value : 0f; }

    /// <summary>A kinematic body is moved only by its velocity or by moving its transform; it pushes dynamic bodies and is not pushed.</summary>
    public bool IsKinematic
    {
        get => kinematic;
        set
        {
            kinematic = value;
            OnNative(b => b.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic);
        }
    }

    /// <summary>Falls under the world's gravity. Default true.</summary>
    public bool UseGravity
    {
        get => useGravity;
        set
        {
            useGravity = value;
            OnNative(b => b.AffectedByGravity = value);
        }
    }

    /// <summary>Sweeps fast bodies against thin geometry between steps.</summary>
    public bool ContinuousCollision
    {
        get => continuousCollision;
        set
        {
            continuousCollision = value;
            OnNative(b => b.EnableCcd = value);
        }
    }

    /// <summary>Friction of the body's surface; the higher of two touching surfaces applies. Default 0.2.</summary>
    public float Friction
    {
        get => friction;
        set
        {
            friction = float.IsFinite(value) && value > 0f ? value : 0f;
            OnNative(b => b.Friction = friction);
        }
    }

    /// <summary>Bounciness from 0 (none) to 1. Default 0.</summary>
    public float Restitution
    {
        get => restitution;
        set
        {
            restitution = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            OnNative(b => b.Restitution = restitution);
        }
    }

    /// <summary>Centre of mass in the object's local space; the body turns about this point. Lower it for cars.</summary>
    public Vector3 CenterOfMass
    {
        get => centerOfMass;
        set
        {
            centerOfMass = value;
            if (Entry is { } e)
            {
                e.ShapesDirty = true;
                PhysicsWorld.For(Engine).MarkDirty(this);
            }
        }
    }

    /// <summary>Linear velocity of the centre of mass in m/s, world space.</summary>
    public Vector3 Velocity
    {
        get => Native is { } b ? b.Velocity.ToNumerics() : velocity;
        set
        {
            velocity = value;
            if (Native is { } b && b.MotionType != MotionType.Static)
            {
                b.Velocity = value;
                b.SetActivationState(true);
            }
        }
    }

    /// <summary>Angular velocity in rad/s, world space.</summary>
    public Vector3 AngularVelocity
    {
        get => Native is { } b ? b.AngularVelocity.ToNumerics() : angularVelocity;
        set
        {
            angularVelocity = value;
            if (Native is { } b && b.MotionType != MotionType.Static)
            {
                b.AngularVelocity = value;
                b.SetActivationState(true);
            }
        }
    }

    /// <summary>World position of the centre of mass.</summary>
    public Vector3 WorldCenterOfMass => Native is { } b && !MovedByCode ? b.Position.ToNumerics() : Transform.TransformPoint(centerOfMass);

    // Game code put the object somewhere else (a respawn) and the body follows at the next step:
    // until then, forces at a point and point velocities are about where the object now is, not
    // where the body was. A lever from the old place, metres long, would spin the car like a top.
    private bool MovedByCode => Entry is { } e && (Transform.Position != e.LastPos || Transform.Rotation != e.LastRot);

    /// <summary>True while the world has put the body to sleep (it wakes on contact, forces or velocity changes).</summary>
    public bool IsSleeping => Native is { } b && !b.IsActive;

    /// <summary>Velocity of a point fixed to the body, given in world space.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    /// <summary>
    /// The velocities and the centre of mass as they stand: a car asks a dozen point questions of its
    /// body in one step, and none of them changes until the body is stepped or its velocity is set.
    /// </summary>
    internal Motion CurrentMotion => new(Velocity, AngularVelocity, WorldCenterOfMass);

    /// <summary><see cref="AddForceAtPosition(Vector3, Vector3)"/> with the centre of mass taken from <paramref name="motion"/>.</summary>
    internal void AddForceAtPosition(Vector3 force, Vector3 worldPoint, in Motion motion)
    {
        if (IsFinite(force) && IsFinite(worldPoint))
        {
            pendingPointForces.Add((force, worldPoint - motion.Center));
        }
    }

    /// <summary>Adds a force in newtons through the centre of mass, acting over the next physics step. Call it every step for a continuous force.</summary>
    public void AddForce(Vector3 force)
    {
        if (IsFinite(force))
        {
            pendingForce += force;
        }
    }

    /// <summary>Adds a force at a world-space point (it turns the body too), acting over the next physics step.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint)
    {
        if (IsFinite(force) && IsFinite(worldPoint))
        {
            pendingPointForces.Add((force, worldPoint - WorldCenterOfMass));
        }
    }

    /// <summary>Adds a torque in N·m, world space, acting over the next physics step.</summary>
    public void AddTorque(Vector3 torque)
    {
        if (IsFinite(torque))
        {
            pendingTorque += torque;
        }
    }

    /// <summary>Changes the velocity at once by impulse / mass (N·s).</summary>
    public void AddImpulse(Vector3 impulse)
    {
        if (!IsFinite(impulse) || kinematic)
        {
            return;
        }

        if (Native is { } b)
        {
            b.ApplyImpulse(impulse);
        }
        else
        {
            velocity += impulse / mass;
        }
    }

    /// <summary>An impulse at a world-space point, changing both velocities at once.</summary>
    public void AddImpulseAtPosition(Vector3 impulse, Vector3 worldPoint)
    {
        if (!IsFinite(impulse) || !IsFinite(worldPoint) || kinematic)
        {
            return;
        }

        if (Native is { } b)
        {
            Jitter2.LinearMath.JVector j = impulse;
            Jitter2.LinearMath.JVector p = worldPoint;
            b.ApplyImpulse(j, p);
        }
        else
        {
            velocity += impulse / mass;
        }
    }

    /// <summary>Wakes a sleeping body.</summary>
    public void WakeUp() => Native?.SetActivationState(true);

    /// <inheritdoc/>
    protected internal override void OnEnabled() => PhysicsWorld.For(Engine).MarkDirty(this);

    /// <inheritdoc/>
    protected internal override void OnDisabled() => PhysicsWorld.For(Engine).MarkDirty(this);

    internal float InitialMass => mass;

    internal Vector3 StoredVelocity => velocity;

    internal Vector3 StoredAngularVelocity => angularVelocity;

    /// <summary>Turns the gathered forces into impulses for a step of <paramref name="dt"/> seconds.</summary>
    internal void ApplyPendingForces(JBody b, float dt)
    {
        if (b.MotionType != MotionType.Dynamic)
        {
            ClearPending();
            return;
        }

        bool any = false;
        if (pendingForce != Vector3.Zero)
        {
            Jitter2.LinearMath.JVector j = (pendingForce * dt).ToJitter();
            b.ApplyImpulse(j);
            any = true;
        }

        foreach ((Vector3 force, Vector3 offset) in pendingPointForces)
        {
            Jitter2.LinearMath.JVector j = (force * dt).ToJitter();
            Jitter2.LinearMath.JVector p = (b.Position.ToNumerics() + offset).ToJitter();
            b.ApplyImpulse(j, p);
            any = true;
        }

        if (pendingTorque != Vector3.Zero)
        {
            // A torque is a couple: two opposite impulses at ±u about the centre, u ⟂ torque.
            Vector3 t = pendingTorque * dt;
            Vector3 axis = Vector3.Normalize(t);
            Vector3 u = Vector3.Normalize(Vector3.Cross(axis, MathF.Abs(axis.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY));
            Vector3 f = Vector3.Cross(t, u) / 2f;
            Vector3 c = b.Position;
            Jitter2.LinearMath.JVector fp = f, fn = -f, pp = c + u, pn = c - u;
            b.ApplyImpulse(fp, pp);
            b.ApplyImpulse(fn, pn);
            any = true;
        }

        if (any)
        {
            b.SetActivationState(true);
        }

        ClearPending();
    }

    internal void ClearPending()
    {
        pendingForce = Vector3.Zero;
        pendingTorque = Vector3.Zero;
        pendingPointForces.Clear();
    }

    internal void RememberVelocities(Vector3 v, Vector3 w)
    {
        velocity = v;
        angularVelocity = w;
    }

    private void OnNative(Action<JBody> set)
    {
        if (Native is { } b)
        {
            set(b);
        }
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}

/// <summary>A body's velocities and world centre of mass at one moment.</summary>
internal readonly record struct Motion(Vector3 Velocity, Vector3 AngularVelocity, Vector3 Center)
{
    /// <summary>Velocity of a point fixed to the body, as <see cref="RigidBody.GetPointVelocity"/> gives it.</summary>
    public Vector3 PointVelocity(Vector3 worldPoint) => Velocity + Vector3.Cross(AngularVelocity, worldPoint - Center);
}
