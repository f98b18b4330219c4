using System.Numerics;

namespace Bluelight.Host.Core;

/// <summary>
/// Position, rotation and scale of a scene object, relative to its parent.
/// The world is right-handed with Y up; an object's forward is its local +Z, its up local +Y
/// and its right local -X. Euler angles are in degrees, applied roll (Z), then pitch (X), then yaw (Y).
/// </summary>
public sealed class Transform
{
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;

    // The world matrix as last built. A stale one is always in a stale subtree: building a matrix
    // builds its parent's first, so invalidation can stop at a node that is stale already.
    private Matrix4x4 world;
    private bool worldValid;
    private int worldStamp;

    // The world position and rotation as last worked out, kept as the matrix is: a car below its
    // street's object is asked where it is and which way it faces dozens of times a step.
    private Vector3 worldPosition;
    private Quaternion worldRotation;
    private bool positionValid;
    private bool rotationValid;

    // The matrix's inverse, for the physics writing a car's pose back through its street's object each step.
    private Matrix4x4 worldInverse;
    private bool inverseValid;

    // Some object below has kept something worked out from this one's pose: a change must reach them.
    private bool belowKept;

    internal Transform(SceneObject owner) => Owner = owner;

    /// <summary>The object this transform places.</summary>
    public SceneObject Owner { get; }

    /// <summary>The parent object's transform, or null at the root.</summary>
    public Transform? Parent => Owner.Parent?.Transform;

    /// <summary>Position relative to the parent.</summary>
    public Vector3 LocalPosition { get => localPosition; set { localPosition = value; Changed(); } }

    /// <summary>Rotation relative to the parent; kept normalised.</summary>
    public Quaternion LocalRotation { get => localRotation; set { localRotation = Quaternion.Normalize(value); Changed(); } }

    /// <summary>Scale relative to the parent.</summary>
    public Vector3 LocalScale { get => localScale; set { localScale = value; Changed(); } }

    /// <summary>Counts changes of the local pose (and re-parenting), so that watchers can skip unchanged objects cheaply.</summary>
    internal int Version { get; private set; }

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get
        {
            if (!positionValid)
            {
                worldPosition = Parent is { } p ? p.KeptBy().TransformPoint(localPosition) : localPosition;
                positionValid = true;
            }

            return worldPosition;
        }

        set => LocalPosition = Parent is { } p ? p.InverseTransformPoint(value) : value;
    }

    /// <summary>World rotation.</summary>
    public Quaternion Rotation
    {
        get
        {
            if (!rotationValid)
            {
                worldRotation = Parent is { } p ? Quaternion.Normalize(p.KeptBy().Rotation * localRotation) : localRotation;
                rotationValid = true;
            }

            return worldRotation;
        }

        set => LocalRotation = Parent is { } p ? Quaternion.Inverse(p.Rotation) * value : value;
    }

    /// <summary>World rotation as Euler angles in degrees (pitch X, yaw Y, roll Z), each in [0, 360).</summary>
    public Vector3 EulerAngles { get => ToEuler(Rotation); set => Rotation = FromEuler(value); }

    /// <summary>Rotation relative to the parent as Euler angles in degrees (pitch X, yaw Y, roll Z), each in [0, 360).</summary>
    public Vector3 LocalEulerAngles { get => ToEuler(localRotation); set => LocalRotation = FromEuler(value); }

    /// <summary>The object's +Z in world space: the way it faces.</summary>
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    /// <summary>The object's +Y in world space.</summary>
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>The object's right in world space: its -X, since with +Y up and +Z forward the coordinates are right-handed and +X lies to the left.</summary>
    public Vector3 Right => Vector3.Transform(-Vector3.UnitX, Rotation);

    /// <summary>Local-to-world matrix (System.Numerics row-vector convention).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (!worldValid)
            {
                Matrix4x4 local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
                world = Parent is { } p ? local * p.KeptBy().LocalToWorld : local;
                worldValid = true;
                worldStamp++;
            }

            return world;
        }
    }

    /// <summary>Counts rebuilds of the world matrix, so that what is worked out from it can be kept until it changes.</summary>
    internal int WorldStamp
    {
        get
        {
            if (!worldValid)
            {
                _ = LocalToWorld;
            }

            return worldStamp;
        }
    }

    /// <summary>The local pose or the parent changed: watchers see a new version, and this subtree's world matrices are rebuilt when next asked.</summary>
    internal void Changed()
    {
        Version++;
        if (Watched)
        {
            Owner.Engine.WatchedMoves++;
        }

        Invalidate();
    }

    /// <summary>Counts this transform's changes in <see cref="Engine.WatchedMoves"/> (the cars' places kept sorted for the drivers' looks).</summary>
    internal bool Watched { get; set; }

    /// <summary>Drops the cached world matrices of this subtree.</summary>
    internal void Invalidate()
    {
        // Whatever below was worked out from this node's pose marked it worked out too.
        if (!worldValid && !positionValid && !rotationValid && !inverseValid)
        {
            return;
        }

        worldValid = false;
        positionValid = false;
        rotationValid = false;
        inverseValid = false;
        if (!belowKept)
        {
            return;
        }

        belowKept = false;
        foreach (SceneObject child in Owner.ChildList)
        {
            child.Transform.Invalidate();
        }
    }

    // A child is about to keep something worked out from this transform.
    private Transform KeptBy()
    {
        belowKept = true;
        return this;
    }

    /// <summary>A point in this object's space, in world space (scale included).</summary>
    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    /// <summary>A direction in this object's space, in world space (rotation only).</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    /// <summary>A world-space point, in this object's space (scale included).</summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        if (!inverseValid)
        {
            Matrix4x4.Invert(LocalToWorld, out worldInverse);
            inverseValid = true;
        }

        return Vector3.Transform(world, worldInverse);
    }

    /// <summary>A world-space direction, in this object's space (rotation only).</summary>
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Sets the world position and rotation together.</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Turns the object so that its forward points at <paramref name="target"/>.</summary>
    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    /// <summary>Turns the object so that its forward points at <paramref name="target"/> and its up is as close to <paramref name="worldUp"/> as it can be; a target at the object's own position changes nothing.</summary>
    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        Vector3 f = target - Position;
        if (f.LengthSquared() < 1e-12f)
        {
            return;
        }

        Rotation = LookRotation(f, worldUp);
    }

    /// <summary>The rotation whose forward is <paramref name="forward"/> and whose up is as close to <paramref name="up"/> as it can be.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        Vector3 z = Vector3.Normalize(forward);
        Vector3 x = Vector3.Cross(up, z);
        if (x.LengthSquared() < 1e-10f)
        {
            // Looking straight along up: pick any perpendicular.
            x = Vector3.Cross(MathF.Abs(z.X) < 0.9f ? Vector3.UnitX : Vector3.UnitZ, z);
        }

        x = Vector3.Normalize(x);
        Vector3 y = Vector3.Cross(z, x);
        var m = new Matrix4x4(
            x.X, x.Y, x.Z, 0,
            y.X, y.Y, y.Z, 0,
            z.X, z.Y, z.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>The rotation of Euler angles in degrees: roll about Z, then pitch about X, then yaw about Y.</summary>
    public static Quaternion FromEuler(Vector3 degrees)
    {
        const float d2r = MathF.PI / 180f;
        return Quaternion.CreateFromYawPitchRoll(degrees.Y * d2r, degrees.X * d2r, degrees.Z * d2r);
    }

    /// <summary>The Euler angles in degrees of a rotation, each in [0, 360); the inverse of <see cref="FromEuler"/>.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        // Inverse of CreateFromYawPitchRoll: R = Ry(yaw) * Rx(pitch) * Rz(roll).
        q = Quaternion.Normalize(q);
        float sinPitch = 2f * (q.W * q.X - q.Y * q.Z);
        float pitch = MathF.Abs(sinPitch) >= 1f ? MathF.CopySign(MathF.PI / 2f, sinPitch) : MathF.Asin(sinPitch);
        float yaw = MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
        float roll = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        const float r2d = 180f / MathF.PI;
        return new Vector3(Wrap(pitch * r2d), Wrap(yaw * r2d), Wrap(roll * r2d));
    }

    private static float Wrap(float deg)
    {
        float w = deg % 360f;
        if (w < 0f)
        {
            w += 360f;
        }

        // Values a hair under 360 read back as 0, so 0 round-trips to 0.
        return w >= 359.9995f ? 0f : w;
    }
}
