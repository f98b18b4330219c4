using System.Numerics;
using Bluelight.Host.Core;

namespace Bluelight.Host.Traffic;

/// <summary>
/// A light car model without a physics world: a bicycle model that turns the inputs into motion on
/// flat ground. Headless runs and benchmarks of the drivers use it; it does not collide.
/// </summary>
public sealed class KinematicCar : Component, IDrivable
{
    public float Acceleration = 5f;
    public float BrakeDeceleration = 9f;
    public float TopSpeed = 40f;
    public float ReverseSpeed = 8f;
    public float Wheelbase = 2.6f;
    public float MaxSteerAngle = 35f;

    private float speed;

    public float Throttle { get; set; }

    public float Brake { get; set; }

    public float Steer { get; set; }

    public bool Handbrake { get; set; }

    /// <summary>Signed speed along the car's heading.</summary>
    public float Speed => speed;

    public Vector3 Velocity => Transform.Forward * speed;

    public void Recover()
    {
        Vector3 f = Transform.Forward;
        float yaw = MathF.Atan2(f.X, f.Z);
        if (new Vector2(f.X, f.Z).LengthSquared() < 1e-6f)
        {
            yaw = 0f;
        }

        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
        speed = 0f;
    }

    public void Place(Vector3 position, Quaternion rotation)
    {
        Transform.SetPositionAndRotation(position, rotation);
        speed = 0f;
    }

    protected internal override void OnPhysicsStep()
    {
        float dt = Clock.FixedDeltaTime;
        if (Transform.Up.Y < 0.5f)
        {
            // Wheels off the ground: nothing the driver does moves the car.
            speed = 0f;
            return;
        }

        float throttle = Math.Clamp(Throttle, -1f, 1f);
        float a = throttle * Acceleration - 0.002f * speed * MathF.Abs(speed);
        float brake = Math.Clamp(Brake, 0f, 1f) * BrakeDeceleration + (Handbrake ? BrakeDeceleration * 0.5f : 0f);
        float v = speed + a * dt;
        float stop = brake * dt;
        v = MathF.Abs(v) <= stop ? 0f : v - MathF.Sign(v) * stop;
        speed = Math.Clamp(v, -ReverseSpeed, TopSpeed);

        float steer = Math.Clamp(Steer, -1f, 1f) * MaxSteerAngle * MathF.PI / 180f;
        // Positive steer turns right, which is a negative turn about +Y in this right-handed frame.
        float yawRate = -speed / Wheelbase * MathF.Tan(steer);
        Quaternion turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawRate * dt);
        Transform.Rotation = Quaternion.Normalize(turn * Transform.Rotation);
        Transform.Position += Transform.Forward * speed * dt;
    }
}
