namespace Bluelight.Host.Core;

/// <summary>Something a timed routine can wait for. Checked once per frame, in the scheduler phase.</summary>
public interface IWaitCondition
{
    /// <summary>True once the routine may go on.</summary>
    bool IsDone { get; }
}

/// <summary>Wait this many seconds of game time (held while the time scale is 0).</summary>
public sealed class WaitSeconds(float seconds)
{
    /// <summary>Seconds of game time to wait.</summary>
    public float Seconds { get; } = seconds;
}

/// <summary>Wait this many seconds of real time, whatever the time scale.</summary>
public sealed class WaitRealSeconds(float seconds)
{
    /// <summary>Seconds of real time to wait.</summary>
    public float Seconds { get; } = seconds;
}

/// <summary>Wait until a condition holds (checked once per frame).</summary>
public sealed class WaitUntil(Func<bool> condition) : IWaitCondition
{
    /// <inheritdoc/>
    public bool IsDone => condition();
}

/// <summary>Yield <c>null</c> or <see cref="NextFrame"/> to wait one frame.</summary>
public static class Wait
{
    /// <summary>Null: yielded, it waits one frame.</summary>
    public static readonly object? NextFrame;

    /// <summary>Waits <paramref name="s"/> seconds of game time.</summary>
    public static WaitSeconds Seconds(float s) => new(s);

    /// <summary>Waits <paramref name="s"/> seconds of real time.</summary>
    public static WaitRealSeconds RealSeconds(float s) => new(s);

    /// <summary>Waits until <paramref name="condition"/> holds, checked once per frame.</summary>
    public static WaitUntil Until(Func<bool> condition) => new(condition);
}
