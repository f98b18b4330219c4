namespace Bluelight.Host.Core;

/// <summary>
/// The engine's clock. Game time advances by each frame's real delta times <see cref="TimeScale"/>;
/// a scale of 0 freezes game time and everything that counts it.
/// </summary>
public sealed class Clock
{
    /// <summary>The physics step: 60 Hz of game time.</summary>
    public const float FixedDeltaTime = 1f / 60f;

    /// <summary>Longest real delta a single frame may take; longer frames (a debugger stop, a stall) are cut to this.</summary>
    public const float MaxFrameDelta = 0.25f;

    private float timeScale = 1f;

    /// <summary>Multiplies game time; 0 freezes it, 1 is normal. Negative values are taken as 0.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    /// <summary>Game seconds that this frame advanced (real delta × time scale).</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real seconds that this frame took (after the <see cref="MaxFrameDelta"/> cut).</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game seconds since the engine started.</summary>
    public double GameTime { get; private set; }

    /// <summary>Real seconds since the engine started.</summary>
    public double RealTime { get; private set; }

    /// <summary>Frames begun so far; the first frame is frame 1.</summary>
    public long FrameCount { get; private set; }

    internal void BeginFrame(float realDelta)
    {
        if (!float.IsFinite(realDelta) || realDelta < 0f)
        {
            realDelta = 0f;
        }

        UnscaledDeltaTime = MathF.Min(realDelta, MaxFrameDelta);
        DeltaTime = UnscaledDeltaTime * timeScale;
        GameTime += DeltaTime;
        RealTime += UnscaledDeltaTime;
        FrameCount++;
    }
}
