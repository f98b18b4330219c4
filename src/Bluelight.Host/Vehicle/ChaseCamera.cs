using System.Numerics;
using Bluelight.Host.Core;
using Bluelight.Host.Rendering;

namespace Bluelight.Host.Vehicle;

/// <summary>
/// Follows a car from behind and above, smoothly, pulling back and widening the view as the car
/// speeds up. When <see cref="Target"/> is not a car in the scene (unset, hidden, destroyed, or a
/// controller that was never placed in the scene), it follows the live car tagged "Player".
/// Put it on an object with a <see cref="Rendering.Camera"/>.
/// </summary>
public sealed class ChaseCamera : Component
{
    private CarController? following;
    private Vector3 lookAt;

    /// <summary>The car to follow.</summary>
    public CarController? Target { get; set; }

    /// <summary>Tag of the car followed when <see cref="Target"/> is not in the scene.</summary>
    public string FallbackTag { get; set; } = "Player";

    /// <summary>Distance behind the car at rest, metres.</summary>
    public float Distance { get; set; } = 6.5f;

    /// <summary>Height above the car, metres.</summary>
    public float Height { get; set; } = 2.6f;

    /// <summary>Extra distance at the car's top speed.</summary>
    public float DistanceAtTopSpeed { get; set; } = 3f;

    /// <summary>Vertical field of view at rest, degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Vertical field of view at the car's top speed, degrees.</summary>
    public float FieldOfViewAtTopSpeed { get; set; } = 78f;

    /// <summary>How quickly the camera catches up, 1/s.</summary>
    public float Stiffness { get; set; } = 5f;

    /// <summary>The car actually followed this frame.</summary>
    public CarController? Following => following;

    protected internal override void OnFrame()
    {
        CarController? car = Resolve();
        if (car is null)
        {
            following = null;
            return;
        }

        Transform ct = car.Transform;
        Vector3 f = ct.Forward;
        Vector3 flat = new(f.X, 0, f.Z);
        flat = flat.LengthSquared() > 1e-4f ? Vector3.Normalize(flat) : Vector3.UnitZ;
        float speedShare = Math.Clamp(car.SpeedKmh / MathF.Max(1f, car.Tuning.TopSpeedKmh), 0f, 1f);
        Vector3 carPos = ct.Position;
        Vector3 desired = carPos - flat * (Distance + DistanceAtTopSpeed * speedShare) + Vector3.UnitY * Height;
        Vector3 target = carPos + Vector3.UnitY * 1.1f + flat * 2f;

        bool snap = car != following || Vector3.Distance(Transform.Position, desired) > 60f;
        following = car;
        if (snap)
        {
            Transform.Position = desired;
            lookAt = target;
        }
        else
        {
            float k = 1f - MathF.Exp(-Stiffness * Time.DeltaTime);
            Transform.Position = Vector3.Lerp(Transform.Position, desired, k);
            lookAt = Vector3.Lerp(lookAt, target, MathF.Min(1f, k * 2f));
        }

        Transform.LookAt(lookAt);
        if (GetComponent<Camera>() is { } cam)
        {
            cam.FieldOfView = FieldOfView + (FieldOfViewAtTopSpeed - FieldOfView) * speedShare;
        }
    }

    private CarController? Resolve()
    {
        if (Target is { } t && InScene(t))
        {
            return t;
        }

        return Engine.FindWithTag(FallbackTag)?.GetComponent<CarController>() is { } tagged && InScene(tagged) ? tagged : null;
    }

    private static bool InScene(CarController c) => c.OwnerOrNull is { Shown: true } && !c.IsDestroyed;
}
