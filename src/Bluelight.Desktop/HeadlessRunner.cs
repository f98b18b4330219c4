using System.Diagnostics;
using Bluelight.Host.Core;
using Bluelight.Host.Input;

namespace Bluelight.Desktop;

/// <summary>Runs the game without a window: fixed 1/60 s frames, as fast as the machine goes.</summary>
public static class HeadlessRunner
{
    public const float FrameSeconds = 1f / 60f;

    /// <summary>Runs until the game quits or, with <see cref="DesktopOptions.QuitAfter"/>, until that much simulated time has passed.</summary>
    public static void Run(GameSession session, FrameStats stats)
    {
        Engine engine = session.Engine;
        engine.Device.UrlOpened += url => session.Log.Information("headless run: not opening {Url}", url);
        long frameLimit = session.Options.QuitAfter is { } secs ? (long)Math.Ceiling(secs / FrameSeconds - 1e-6) : long.MaxValue;
        var previous = new InputFrame();
        var raw = new InputFrame();
        for (long frame = 0; frame < frameLimit && !engine.QuitRequested; frame++)
        {
            long t0 = Stopwatch.GetTimestamp();
            session.Overlays.HandleInput(raw, previous, session.GameInput.Frame);
            engine.RunFrame(FrameSeconds);
            session.Overlays.Update(FrameSeconds);
            long t1 = Stopwatch.GetTimestamp();
            stats.Add(t1 - t0, t1 - t0, 0);
        }
    }
}
