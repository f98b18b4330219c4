using System.Diagnostics;
using Bluelight.Game.Autoplay;
using Bluelight.Host.Input;

namespace Bluelight.Desktop;

/// <summary>
/// The bot of <c>--autoplay</c> wired into a runner: its input takes the place of the device's each
/// frame, memory goes to the log every ten minutes, and the summary is printed at the end.
/// </summary>
public sealed class AutoplayRun
{
    /// <summary>Seconds between two memory lines in the log.</summary>
    public const double MemoryEverySeconds = 600;

    private readonly GameSession session;
    private readonly ScriptedInput device = new();
    private double nextMemoryLine = MemoryEverySeconds;
    private double played;

    public AutoplayRun(GameSession session)
    {
        ArgumentNullException.ThrowIfNull(session);
        this.session = session;
        Player = new AutoPlayer(session.Engine, device, session.Options.Seed);
        session.Log.Information("autoplay: the bot plays with seed {Seed}", session.Options.Seed);
    }

    public AutoPlayer Player { get; }

    /// <summary>Puts the bot's input for the coming frame into <paramref name="raw"/>, keeping the window's size; <paramref name="seconds"/> is the run's time so far.</summary>
    public void BeforeFrame(InputFrame raw, double seconds)
    {
        ArgumentNullException.ThrowIfNull(raw);
        played = seconds;
        device.ScreenSize = raw.ScreenSize;
        Player.BeforeFrame();
        raw.Clear();
        device.Fill(raw);
        if (seconds >= nextMemoryLine)
        {
            nextMemoryLine += MemoryEverySeconds;
            LogMemory(seconds);
        }
    }

    private void LogMemory(double seconds)
    {
        using var me = Process.GetCurrentProcess();
        session.Log.Information(
            "autoplay memory at {Minutes} min: peak working set {Peak} MiB, working set {Now} MiB, managed heap {Heap} MiB",
            (int)(seconds / 60), me.PeakWorkingSet64 >> 20, me.WorkingSet64 >> 20, GC.GetTotalMemory(false) >> 20);
    }

    /// <summary>Prints the summary on the console and in the log; <paramref name="exceptions"/> are those the runner saw besides the hooks'.</summary>
    public AutoplaySummary Finish(int exceptions)
    {
        AutoplaySummary summary = Player.Finish();
        summary.GameSeconds = played;
        LogMemory(played);
        summary.Exceptions = exceptions;
        string text = summary.ToString();
        Console.WriteLine(text);
        Host.Logging.GameLog.FileOnly(session.Log).Information("{Summary:l}", text);
        return summary;
    }
}
