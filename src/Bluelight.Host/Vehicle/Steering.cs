namespace Bluelight.Host.Vehicle;

/// <summary>The front wheels' angle: it follows the driver's steer at a limited rate and locks less far at speed.</summary>
internal sealed class Steering
{
    /// <summary>Front wheel angle in degrees, positive to the right.</summary>
    public float Angle { get; private set; }

    /// <summary>How far the wheels may turn at a speed, in degrees.</summary>
    public static float Lock(CarTuning s, HandlingTuning tune, float speed)
    {
        float ease = Math.Clamp(MathF.Abs(speed) / (s.TopSpeed * 0.6f), 0f, 1f);
        return s.MaxSteerDegrees * (1f + (tune.HighSpeedSteer - 1f) * ease);
    }

    /// <summary>Moves the wheels one step towards <paramref name="input"/> (−1..1) of the lock at this speed.</summary>
    public void Update(CarTuning s, HandlingTuning tune, float input, float speed, float dt)
    {
        float target = input * Lock(s, tune, speed);
        float maxMove = tune.SteerRate * s.MaxSteerDegrees * dt;
        Angle += Math.Clamp(target - Angle, -maxMove, maxMove);
    }
}
