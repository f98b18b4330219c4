using Bluelight.Game.Content.Stunts;
using Bluelight.Game.Widgets;
using Bluelight.Host.Core;
using Bluelight.Host.Rendering;
using Bluelight.Host.Ui;

namespace Bluelight.Game.Gameplay.Screens;

/// <summary>The failure dialog of a stunt level.</summary>
public static class StuntFailScreen
{
    public static SceneObject Build(SceneObject canvas, GamePlay game)
    {
        ArgumentNullException.ThrowIfNull(game);
        var dialog = GameDialog.Build(canvas, "StuntFail", "LEVEL FAILED", GameWidgets.Red);
        Label reason = dialog.Text("Reason", "", 34, Rgba.White, bold: true);
        Label line = dialog.Text("Line", "", 26, GameWidgets.SoftText);
        dialog.Root.AddComponent(new StuntFailReason { Game = game, Reason = reason, Line = line });
        // Try again replays the course that failed, not whatever the scene would start with.
        GameOverScreen.TryAgain(dialog, game, game.RetryCourse);
        return dialog.Root;
    }
}

/// <summary>Words the stunt fail dialog with how the course was lost.</summary>
public sealed class StuntFailReason : Component
{
    public GamePlay? Game;
    public Label? Reason;
    public Label? Line;

    /// <summary>The heading and the line the dialog shows for a cause.</summary>
    public static (string Reason, string Line) Words(FailCause cause) => cause switch
    {
        FailCause.TimeUp => ("TIME'S UP!", "The clock ran out before the finish. Try a faster line!"),
        FailCause.Busted => ("BUSTED!", "The police boxed you in."),
        _ => ("OFF THE COURSE!", "You left the course. Line up and try the jump again!"),
    };

    protected override void OnEnabled()
    {
        (string reason, string line) = Words(Game?.FailedBy ?? FailCause.LeftCourse);
        if (Reason is not null)
        {
            Reason.Text = reason;
        }

        if (Line is not null)
        {
            Line.Text = line;
        }
    }
}
