/*
 * Builds the level complete dialog under the given canvas and returns its root object, keeping no
 * state of its own: each button is handed a method of the same GamePlay, so what a press does is
 * decided there.
 */
using System.Numerics;
using Bluelight.Game.Widgets;
using Bluelight.Host.Core;
using Bluelight.Host.Ui;

namespace Bluelight.Game.Gameplay.Screens;

/// <summary>The level complete dialog: on to the next level, again, the garage or home, and a word for the store.</summary>
public static class LevelCompleteScreen
{
    public static SceneObject Build(SceneObject canvas, GamePlay game)
    {
        ArgumentNullException.ThrowIfNull(game);
        var dialog = GameDialog.Build(canvas, "LevelCompleteDialogue", "LEVEL COMPLETE", GameWidgets.Gold);
        Stack stars = dialog.Row("Stars", spacing: 10f);
        for (int i = 1; i <= 3; i++)
        {
            // The middle star (i == 2) is 84 square and its neighbours 68, so the row runs 68, 84,
            // 68. The result of the run is not read here: three gold stars are built each time.
            float size = i == 2 ? 84 : 68;
            var star = new Icon { Kind = IconKind.Star, Color = GameWidgets.Gold, Size = new Vector2(size, size) };
            canvas.Engine.CreateObject($"Star {i}", stars.SceneObject).AddComponent(star);
        }

        dialog.Text("Line", "Clean run! The next course is open.", 28, GameWidgets.SoftText);
        dialog.Button("Next", "NEXT LEVEL", Look.Primary, new Vector2(560, 88), game.Next_Level);
        dialog.Buttons("Places", new Vector2(176, 72), ("Restart", "RESTART", game.Restart), ("Garage", "GARAGE", game.Main_Menu), ("Home", "HOME", game.Home));
        dialog.Button("Rate", "\u2605 RATE US", Look.Reward, new Vector2(300, 62), game.Rate_Us);
        return dialog.Root;
    }
}
