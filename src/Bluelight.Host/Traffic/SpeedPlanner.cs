namespace Bluelight.Host.Traffic;

/// <summary>The speeds a driver plans with: to stop in the room it has, to reach a turn slow enough, to hold an arc, and the pedals for a speed.</summary>
internal static class SpeedPlanner
{
    /// <summary>The fastest speed from which the car stops within <paramref name="room"/> metres braking at <paramref name="deceleration"/>.</summary>
    public static float StoppingIn(float room, float deceleration) => MathF.Sqrt(2f * deceleration * MathF.Max(0f, room));

    /// <summary>The fastest speed from which the car slows to <paramref name="speedThere"/> within <paramref name="room"/> metres.</summary>
    public static float Reaching(float speedThere, float room, float deceleration) =>
        MathF.Sqrt(speedThere * speedThere + 2f * deceleration * MathF.Max(0f, room));

    /// <summary>The speed through a turn of <paramref name="angle"/> radians: the cruise straight on, the turn speed at a right angle or more.</summary>
    public static float ThroughTurn(float cruise, float turnSpeed, float angle) =>
        float.Lerp(cruise, turnSpeed, Math.Clamp(angle / (MathF.PI / 2f), 0f, 1f));

    /// <summary>No faster than the tyres can hold on an arc, but never a crawl.</summary>
    public static float OnArc(float lateralGrip, float radius) => MathF.Max(MathF.Sqrt(lateralGrip * radius), 3f);

    /// <summary>
    /// The speed to ram at: calmer officers (low <paramref name="aggression"/>) close in at little more
    /// than the target's own speed; angry ones do not slow down; far off, all close the distance fast.
    /// </summary>
    public static float Ramming(float targetSpeed, float distance, float aggression, float topSpeed) =>
        MathF.Min(topSpeed, MathF.Max(targetSpeed + float.Lerp(4f, 25f, aggression), distance * 0.8f));

    /// <summary>Open-road speed for what the driver is doing.</summary>
    public static float Cruise(AiMode mode, float cruiseSpeed, float topSpeed, float aggression) => mode switch
    {
        AiMode.Traffic => cruiseSpeed,
        AiMode.Pursue => float.Lerp(cruiseSpeed * 1.5f, topSpeed, aggression),
        _ => topSpeed,
    };

    /// <summary>
    /// Throttle and brake towards <paramref name="desired"/>: a little throttle more than the error asks,
    /// coasting when just too fast, and the brake held once stopped for a stop.
    /// </summary>
    public static (float Throttle, float Brake) Pedals(float speed, float desired)
    {
        float error = desired - speed;
        if (desired < 0.3f && speed < 0.5f)
        {
            return (0f, 1f);
        }

        if (error >= 0f)
        {
            return (Math.Clamp(0.15f + error * 0.35f, 0f, 1f), 0f);
        }

        return (0f, error < -0.5f ? Math.Clamp(-error * 0.5f, 0f, 1f) : 0f);
    }
}
