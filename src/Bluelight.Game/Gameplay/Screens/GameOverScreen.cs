/*
 * Builds the game over dialog and keeps its wording apart from its layout. Build creates two empty
 * labels and hands them to a GameOverReason on the dialog's root, which fills them in whenever it
 * is enabled. The wording therefore follows the mode flags at that moment and not those at build
 * time.
 */
using System.Numerics;
using Bluelight.Game.State;
using Bluelight.Host.Core;
using Bluelight.Host.Ui;

namespace Bluelight.Game.Gameplay.Screens;

/// <summary>The game over dialog of the city modes: why it ended, and again, the garage or home.</summary>
public static class GameOverScreen
{
    public static SceneObject Build(SceneObject canvas, GamePlay game)
    {
        ArgumentNullException.ThrowIfNull(game);
        (SceneObject root, SceneObject panel) = ScreenKit.Dialog(canvas, "GameOverDialogue", "GAME OVER", new Vector2(720, 460), ScreenKit.Danger);
        var top = new Vector2(0.5f, 0);
        Label reason = ScreenKit.Text(panel, "Reason", "", 34, ScreenKit.Ink, top, new Vector2(0, 120), new Vector2(640, 44), bold: true);
        Label line = ScreenKit.Text(panel, "Line", "", 26, ScreenKit.Muted, top, new Vector2(0, 170), new Vector2(640, 34));
        // Both labels are set before the component is attached, so they are there even if
        // attaching enables it at once.
        root.AddComponent(new GameOverReason { Reason = reason, Line = line });
        ScreenKit.Button(panel, "Restart", "TRY AGAIN", Look.Primary, top, new Vector2(0, 236), new Vector2(560, 88), game.Restart);
        ScreenKit.Button(panel, "Garage", "GARAGE", Look.Neutral, top, new Vector2(-190, 344), new Vector2(176, 72), game.Main_Menu);
        ScreenKit.Button(panel, "Modes", "MODES", Look.Neutral, top, new Vector2(0, 344), new Vector2(176, 72), game.Next_);
        ScreenKit.Button(panel, "Home", "MENU", Look.Neutral, top, new Vector2(190, 344), new Vector2(176, 72), game.Home);
        return root;
    }
}

/// <summary>Words the game over dialog with how the game was lost.</summary>
public sealed class GameOverReason : Component
{
    public Label? Reason;
    public Label? Line;

    /// <summary>
    /// The reason is worked out from the mode, as nothing passes in how the run ended. Police is
    /// tested before Mission, so it wins if both are set; with neither, the general wording is
    /// used.
    /// </summary>
    protected override void OnEnabled()
    {
        (string reason, string line) = GameManager.Police
            ? ("BUSTED!", "The police boxed you in.")
            : GameManager.Mission ? ("TIME'S UP!", "The thief got away this time.") : ("GAME OVER", "Give it another go.");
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
