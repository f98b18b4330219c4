using System.Numerics;

namespace Bluelight.Host.Vehicle;

/// <summary>The forgiving handling's help: roll and spin damped on the ground, and a car that rights itself in the air.</summary>
internal static class StabilityAssist
{
    /// <summary>Yaw beyond what the steering asks for that is left alone, rad/s.</summary>
    public const float YawSlack = 0.3f;

    /// <summary>
    /// The angular velocity on the ground: roll and pitch damped, and yaw pulled back to within
    /// <see cref="YawSlack"/> of what the steering asks for, so the car does not spin out; the
    /// handbrake is left to swing the tail.
    /// </summary>
    public static Vector3 OnGround(
        HandlingTuning tune, Vector3 angular, Vector3 up, float speed, float steerDegrees, float wheelBase, bool handbrake, float dt)
    {
        float yawRate = Vector3.Dot(angular, up);
        Vector3 roll = angular - up * yawRate;
        roll *= MathF.Max(0f, 1f - tune.RollDamping * dt);
        float wanted = -speed * MathF.Tan(steerDegrees * MathF.PI / 180f) / MathF.Max(2.6f, wheelBase);
        float excess = yawRate - wanted;
        if (MathF.Abs(excess) > YawSlack && !handbrake)
        {
            yawRate -= (excess - MathF.Sign(excess) * YawSlack) * MathF.Min(1f, tune.YawAssist * dt);
        }

        return roll + up * yawRate;
    }

    /// <summary>The angular velocity in the air: spin dies away and the car turns towards upright, to land on its wheels.</summary>
    public static Vector3 InAir(HandlingTuning tune, Vector3 angular, Vector3 up, float dt)
    {
        Vector3 correction = Vector3.Cross(up, Vector3.UnitY) * tune.AirLeveling * dt;
        return angular * MathF.Max(0f, 1f - 0.8f * dt) + correction;
    }
}
