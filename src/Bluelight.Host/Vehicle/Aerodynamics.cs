using System.Numerics;

namespace Bluelight.Host.Vehicle;

/// <summary>Air on a car: drag that holds it near its top speed, and the down-force of the forgiving handling.</summary>
internal static class Aerodynamics
{
    /// <summary>Air drag, sized so that the engine's power runs out near the top speed.</summary>
    public static Vector3 Drag(CarTuning s, Vector3 velocity)
    {
        float topSpeed = s.TopSpeed;
        float drag = s.PowerKw * 1000f / (topSpeed * topSpeed * topSpeed) * 0.9f;
        return -velocity * velocity.Length() * drag;
    }

    /// <summary>Down-force along <paramref name="up"/>: a share of the car's weight that grows with speed up to the top speed.</summary>
    public static Vector3 Downforce(CarTuning s, HandlingTuning tune, Vector3 up, float speed)
    {
        float f = Math.Clamp(MathF.Abs(speed) / s.TopSpeed, 0f, 1f);
        return -up * s.Mass * 9.81f * tune.Downforce * f;
    }
}
