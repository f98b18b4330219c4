using System.Numerics;
using Bluelight.Game.State;
using Bluelight.Game.Widgets;
using Bluelight.Host.Core;
using Bluelight.Host.Rendering;
using Bluelight.Host.Ui;

namespace Bluelight.Game.Gameplay.Screens;

/// <summary>The game over dialog of the city modes: why it ended, and again, the garage or home.</summary>
public static class GameOverScreen
{
    public static SceneObject Build(SceneObject canvas, GamePlay game)
    {
        ArgumentNullException.ThrowIfNull(game);
        var dialog = GameDialog.Build(canvas, "GameOverDialogue", "GAME OVER", GameWidgets.Red);
        Label reason = dialog.Text("Reason", "", 34, Rgba.White, bold: true);
        Label line = dialog.Text("Line", "", 26, GameWidgets.SoftText);
        dialog.Root.AddComponent(new GameOverReason { Reason = reason, Line = line });
        TryAgain(dialog, game, game.Restart);
        return dialog.Root;
    }

    /// <summary>Again, or off to the garage, the modes or the menu: how a lost run ends, in the city and on a course.</summary>
    internal static void TryAgain(GameDialog dialog, GamePlay game, Action again)
    {
        dialog.Button("Restart", "TRY AGAIN", Look.Primary, new Vector2(560, 88), again);
        dialog.Buttons("Places", new Vector2(176, 72), ("Garage", "GARAGE", game.Main_Menu), ("Modes", "MODES", game.Next_), ("Home", "MENU", game.Home));
    }
}

/// <summary>Words the game over dialog with how the game was lost.</summary>
public sealed class GameOverReason : Component
{
    public Label? Reason;
    public Label? Line;

    protected override void OnEnabled()
    {
        (string reason, string line) = PlayChoice.For(Engine).Mode switch
        {
            PlayMode.Escape => ("BUSTED!", "The police boxed you in."),
            PlayMode.Mission => ("TIME'S UP!", "The thief got away this time."),
            _ => ("GAME OVER", "Give it another go."),
        };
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
