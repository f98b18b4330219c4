namespace Bluelight.Host.Traffic;

/// <summary>
/// How a driver gets out of trouble: it counts the time it has lain flipped, been held up, or pushed
/// without moving, and once told to back out it reverses for a while at a fixed steer before it
/// drives on.
/// </summary>
internal sealed class Unstick
{
    private float stuckFor;
    private float flippedFor;
    private float reverseFor;

    /// <summary>Seconds held up by something in the way.</summary>
    public float BlockedFor { get; private set; }

    /// <summary>Backing out now.</summary>
    public bool Reversing => reverseFor > 0f;

    /// <summary>The steer held while backing out.</summary>
    public float ReverseSteer { get; private set; }

    /// <summary>The steer that backs out turning the other way from <paramref name="steer"/>, so the next try takes a different line.</summary>
    public static float TurnAway(float steer) => steer >= 0f ? -1f : 1f;

    /// <summary>Forgets all trouble (the car was placed afresh).</summary>
    public void Reset()
    {
        stuckFor = flippedFor = reverseFor = 0f;
        BlockedFor = 0f;
    }

    /// <summary>Counts a step on the side or roof; true once it has lasted <paramref name="limit"/> seconds, when the count starts again.</summary>
    public bool Flipped(float dt, float limit)
    {
        flippedFor += dt;
        if (flippedFor < limit)
        {
            return false;
        }

        flippedFor = 0f;
        return true;
    }

    /// <summary>The car is on its wheels.</summary>
    public void Upright() => flippedFor = 0f;

    /// <summary>Takes one step of backing out; false when the driver is not backing out.</summary>
    public bool StepBack(float dt)
    {
        if (reverseFor <= 0f)
        {
            return false;
        }

        reverseFor -= dt;
        return true;
    }

    /// <summary>Counts a step held up (or clears the count).</summary>
    public void Blocked(bool blocked, float dt) => BlockedFor = blocked ? BlockedFor + dt : 0f;

    /// <summary>Counts a step pushing without moving (or clears the count); true once it has lasted <paramref name="limit"/> seconds.</summary>
    public bool Pushing(bool pushing, float dt, float limit)
    {
        if (!pushing)
        {
            stuckFor = 0f;
            return false;
        }

        stuckFor += dt;
        return stuckFor >= limit;
    }

    /// <summary>Backs out for <paramref name="seconds"/> at <paramref name="steer"/>; the counts of being held up start again.</summary>
    public void BackOut(float seconds, float steer)
    {
        BlockedFor = 0f;
        stuckFor = 0f;
        reverseFor = seconds;
        ReverseSteer = steer;
    }
}
