using Bluelight.Desktop.Overlays;
using Bluelight.Host.Core;
using Bluelight.Host.Input;

namespace Bluelight.Desktop;

/// <summary>
/// One frame of the game as the window and headless runs play it: the overlays see the device's
/// input first and take what they need, the engine runs a frame on the rest, the overlays advance.
/// While the window does not have the player (the focus went elsewhere, or it was minimised) the
/// game holds: the frame that saw the focus go runs, so that the gameplay scene can open its pause
/// dialog, and after it no frame runs and the sound is paused until the focus comes back.
/// </summary>
public sealed class FrameStep(GameSession session)
{
    private readonly InputFrame previous = new();
    private bool soundWasPaused;

    /// <summary>The game holds because the window does not have the player.</summary>
    public bool Holding { get; private set; }

    /// <summary>Plays one frame of <paramref name="realDelta"/> seconds on the device's input <paramref name="raw"/>.</summary>
    public void Run(InputFrame raw, float realDelta)
    {
        ArgumentNullException.ThrowIfNull(raw);
        Engine engine = session.Engine;
        if (Holding)
        {
            if (!raw.WindowFocused)
            {
                return;
            }

            Holding = false;
            engine.Audio.Paused = soundWasPaused;
            session.Log.Information("the window has the player again; the game goes on");
        }

        session.Overlays.HandleInput(raw, previous, session.GameInput.Frame);
        OverlayStack.Copy(raw, previous);
        engine.RunFrame(realDelta);
        session.Overlays.Update(realDelta);
        if (!raw.WindowFocused)
        {
            Holding = true;
            // What the game itself had chosen (its own pause may have just paused the sound) comes back with the focus.
            soundWasPaused = engine.Audio.Paused;
            engine.Audio.Paused = true;
            session.Log.Information("the window lost the focus or was minimised; the game holds, silent, until it is back");
        }
    }
}
