using System.Numerics;
using Bluelight.Host.Core;
using Bluelight.Host.Input;
using Bluelight.Host.Scripting;

namespace Bluelight.Desktop;

/// <summary>
/// An input script played as the input of a run, headless or in a window: each frame's input comes
/// from the script instead of the keyboard, mouse and gamepad.
/// </summary>
internal sealed class ScriptFeed
{
    private readonly GameSession session;
    private readonly ScriptedInput device = new();
    private readonly InputScriptPlayer player;
    private bool reported;

    public ScriptFeed(GameSession session, InputScript script)
    {
        this.session = session;
        player = new InputScriptPlayer(script, session.Engine, device);
        session.Recent.Written += player.Heard;
        session.Log.Information("playing the input script of {Steps} steps", script.Steps.Count);
    }

    /// <summary>Why the script stopped short, or null while it goes well.</summary>
    public string? Failure => player.Failure;

    /// <summary>Fills <paramref name="raw"/> with the script's input for the coming frame, laid out for a screen of <paramref name="screen"/>.</summary>
    public void Fill(InputFrame raw, Vector2 screen, long frame)
    {
        device.ScreenSize = screen;
        player.BeforeFrame();
        raw.Clear();
        device.Fill(raw);
        if (player.Finished && !reported)
        {
            reported = true;
            if (player.Failure is null)
            {
                session.Log.Information("input script played to its end at frame {Frame}", frame);
            }
        }
    }
}
