using System.Numerics;
using Bluelight.Game.Widgets;
using Bluelight.Host.Core;
using Bluelight.Host.Ui;

namespace Bluelight.Game.Gameplay.Screens;

/// <summary>The failure dialog of a stunt level.</summary>
public static class StuntFailScreen
{
    public static SceneObject Build(SceneObject canvas, GamePlay game)
    {
        ArgumentNullException.ThrowIfNull(game);
        var dialog = GameDialog.Build(canvas, "StuntFail", "LEVEL FAILED", GameWidgets.Red);
        dialog.Text("Line", "You left the course. Line up and try the jump again!", 26, GameWidgets.SoftText);
        // Try again replays the course that failed, not whatever the scene would start with.
        GameOverScreen.TryAgain(dialog, game, game.RetryCourse);
        return dialog.Root;
    }
}
