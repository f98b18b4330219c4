using System.Diagnostics;
using Bluelight.Host.Core;
using Bluelight.Host.Input;
using Bluelight.Host.Scripting;

namespace Bluelight.Desktop;

/// <summary>Runs the game without a window: fixed 1/60 s frames, as fast as the machine goes.</summary>
public static class HeadlessRunner
{
    public const float FrameSeconds = 1f / 60f;

    /// <summary>
    /// Runs until the game quits or, with <see cref="DesktopOptions.QuitAfter"/>, until that much
    /// simulated time has passed. A <paramref name="script"/> is played as the device's input, through
    /// the overlays as a window's input would go; with <paramref name="autoplay"/>, the bot's input
    /// takes the place of the device's. Returns why the script stopped short, or null when it went
    /// well (or there was none).
    /// </summary>
    public static string? Run(GameSession session, FrameStats stats, InputScript? script = null, AutoplayRun? autoplay = null)
    {
        Engine engine = session.Engine;
        engine.Headless = true;
        engine.Device.UrlOpened += url => session.Log.Information("headless run: not opening {Url}", url);
        long frameLimit = session.Options.QuitAfter is { } secs ? (long)Math.Ceiling(secs / FrameSeconds - 1e-6) : long.MaxValue;
        var step = new FrameStep(session);
        var raw = new InputFrame();
        // Without a window the widgets are laid out for the screen asked for.
        var screen = session.Options.Size is (int w, int h) ? new System.Numerics.Vector2(w, h) : raw.ScreenSize;
        raw.ScreenSize = screen;
        ScriptFeed? feed = script is null ? null : new ScriptFeed(session, script);
        for (long frame = 0; frame < frameLimit && !engine.QuitRequested; frame++)
        {
            long t0 = Stopwatch.GetTimestamp();
            feed?.Fill(raw, screen, frame);
            autoplay?.BeforeFrame(raw, (frame + 1) * (double)FrameSeconds);
            step.Run(raw, FrameSeconds);
            long t1 = Stopwatch.GetTimestamp();
            stats.Add(t1 - t0, t1 - t0, 0);
        }

        return feed?.Failure;
    }
}
