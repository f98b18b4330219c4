namespace Bluelight.Host.Core;

/// <summary>
/// The engine's clock. Real time is the frames' real deltas as measured. Game time advances by each
/// frame's real delta times <see cref="TimeScale"/>, in step with physics: each frame runs the fixed
/// steps that game time has come due for, at most <see cref="MaxStepsPerFrame"/> of them; when more
/// were due (a stall, a long frame at a high time scale) the surplus whole steps are dropped from game
/// time too, so countdowns and delayed calls never run ahead of the cars. Game time is therefore
/// always ahead of <see cref="PhysicsTime"/> by less than one step (the part of a step not yet due).
/// A scale of 0 freezes game time and everything that counts it.
/// </summary>
public sealed class Clock
{
    /// <summary>The physics step: 60 Hz of game time.</summary>
    public const float FixedDeltaTime = 1f / 60f;

    /// <summary>Most physics steps one frame runs (2/15 s of game time); beyond them game time is dropped rather than spiral.</summary>
    public const int MaxStepsPerFrame = 8;

    // Slack for rounding: a frame of exactly one step must not leave its step for the next frame.
    private const double StepSlack = 1e-9;

    private float timeScale = 1f;

    // Game time past the last step: below one step, and a rounding hair below zero at worst.
    private double remainder;

    /// <summary>Multiplies game time; 0 freezes it, 1 is normal. Negative values are taken as 0.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    /// <summary>Game seconds that this frame advanced: real delta × time scale, less any dropped time.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real seconds that this frame took, as measured (never cut).</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game seconds since the engine started.</summary>
    public double GameTime { get; private set; }

    /// <summary>Real seconds since the engine started (frames of a suspended engine are not counted).</summary>
    public double RealTime { get; private set; }

    /// <summary>Frames begun so far; the first frame is frame 1.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Fixed physics steps run so far.</summary>
    public long PhysicsSteps { get; private set; }

    /// <summary>Game time that physics has stepped through: <see cref="PhysicsSteps"/> × <see cref="FixedDeltaTime"/>.</summary>
    public double PhysicsTime => PhysicsSteps * (double)FixedDeltaTime;

    /// <summary>Physics steps that this frame runs, decided when it begins.</summary>
    public int StepsThisFrame { get; private set; }

    /// <summary>
    /// True in a frame that had more steps due than <see cref="MaxStepsPerFrame"/> and dropped the
    /// surplus from game time: the game runs slower than real time × time scale.
    /// </summary>
    public bool IsRunningSlowly { get; private set; }

    /// <summary>Frames so far that ran slowly.</summary>
    public long SlowFrames { get; private set; }

    /// <summary>Game seconds dropped so far by frames that ran slowly.</summary>
    public double DroppedTime { get; private set; }

    /// <summary>Starts a frame of <paramref name="realDelta"/> real seconds; returns the game seconds dropped (0 in a frame that kept up).</summary>
    internal double BeginFrame(float realDelta)
    {
        if (!float.IsFinite(realDelta) || realDelta < 0f)
        {
            realDelta = 0f;
        }

        UnscaledDeltaTime = realDelta;
        RealTime += realDelta;
        FrameCount++;

        double scaled = realDelta * (double)timeScale;
        double due = remainder + scaled;
        int steps = (int)Math.Min(int.MaxValue, Math.Floor((due + StepSlack) / FixedDeltaTime));
        double dropped = 0;
        if (steps > MaxStepsPerFrame)
        {
            dropped = (steps - MaxStepsPerFrame) * (double)FixedDeltaTime;
            steps = MaxStepsPerFrame;
            SlowFrames++;
            DroppedTime += dropped;
        }

        remainder = due - dropped - steps * (double)FixedDeltaTime;
        StepsThisFrame = steps;
        IsRunningSlowly = dropped > 0;
        DeltaTime = (float)(scaled - dropped);
        GameTime += scaled - dropped;
        return dropped;
    }

    internal void CountStep() => PhysicsSteps++;
}
