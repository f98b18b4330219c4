/*
 * Builds the dialog shown after a finished level, with three stars, a fixed line of praise and
 * buttons wired to the controller's methods. Nothing in it depends on how the level was driven, so
 * the caller needs only the returned root to show or hide it.
 */
using System.Numerics;
using Bluelight.Host.Core;
using Bluelight.Host.Ui;

namespace Bluelight.Game.Gameplay.Screens;

/// <summary>The level complete dialog: on to the next level, again, the garage or home, and a word for the store.</summary>
public static class LevelCompleteScreen
{
    public static SceneObject Build(SceneObject canvas, GamePlay game)
    {
        ArgumentNullException.ThrowIfNull(game);
        (SceneObject root, SceneObject panel) = ScreenKit.Dialog(canvas, "LevelCompleteDialogue", "LEVEL COMPLETE", new Vector2(720, 560), ScreenKit.Gold);
        var top = new Vector2(0.5f, 0);
        for (int i = -1; i <= 1; i++)
        {
            // The loop runs from -1 to 1 so that i gives the side directly: x is -86, 0 and 86,
            // named Star 1 to Star 3. The middle star is larger, 84 against 68, and sits 10
            // higher, at 142 instead of 152.
            ScreenKit.Icon(panel, $"Star {i + 2}", IconKind.Star, ScreenKit.Gold, top, new Vector2(i * 86, 152 - (i == 0 ? 10 : 0)), i == 0 ? 84 : 68);
        }

        ScreenKit.Text(panel, "Line", "Clean run! The next course is open.", 28, ScreenKit.Muted, top, new Vector2(0, 200), new Vector2(620, 36));
        ScreenKit.Button(panel, "Next", "NEXT LEVEL", Look.Primary, top, new Vector2(0, 260), new Vector2(560, 88), game.Next_Level);
        ScreenKit.Button(panel, "Restart", "RESTART", Look.Neutral, top, new Vector2(-190, 368), new Vector2(176, 72), game.Restart);
        ScreenKit.Button(panel, "Garage", "GARAGE", Look.Neutral, top, new Vector2(0, 368), new Vector2(176, 72), game.Main_Menu);
        ScreenKit.Button(panel, "Home", "HOME", Look.Neutral, top, new Vector2(190, 368), new Vector2(176, 72), game.Home);
        ScreenKit.Button(panel, "Rate", "\u2605 RATE US", Look.Reward, top, new Vector2(0, 466), new Vector2(300, 62), game.Rate_Us);
        return root;
    }
}
