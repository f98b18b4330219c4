using System.Numerics;
using Bluelight.Host.Vehicle;

namespace Bluelight.Host.Traffic;

/// <summary>
/// Lets a driver work the pedals of a <see cref="CarController"/>. The controller reverses when the
/// brake is held at a standstill, so a driver that only wants to stand still is given the handbrake.
/// </summary>
public sealed class CarControls(CarController car) : IDrivable
{
    private float throttle;
    private float brake;

    public CarController Controller => car;

    public float Throttle
    {
        get => throttle;
        set
        {
            throttle = Math.Clamp(float.IsFinite(value) ? value : 0f, -1f, 1f);
            Apply();
        }
    }

    public float Brake
    {
        get => brake;
        set
        {
            brake = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f);
            Apply();
        }
    }

    public float Steer { get => car.Steer; set => car.Steer = value; }

    public bool Handbrake { get; set; }

    public Vector3 Velocity => car.Body?.Velocity ?? Vector3.Zero;

    public void Recover() => car.Recover();

    public void Place(Vector3 position, Quaternion rotation)
    {
        car.Transform.SetPositionAndRotation(position, rotation);
        if (car.Body is { } b)
        {
            b.Velocity = Vector3.Zero;
            b.AngularVelocity = Vector3.Zero;
        }
    }

    private void Apply()
    {
        if (throttle < 0f)
        {
            car.Throttle = 0f;
            car.Brake = -throttle;
            car.Handbrake = Handbrake;
            return;
        }

        bool holding = brake > 0f && throttle < 0.05f && MathF.Abs(car.ForwardSpeed) < 0.8f && car.Gear != -1;
        car.Throttle = throttle;
        car.Brake = holding ? 0f : brake;
        car.Handbrake = Handbrake || holding;
    }
}
