/*
 * Lays out the dialog for a caught thief and wires its buttons straight to methods of the
 * controller. The coin label and the double-coins button are returned beside the root, so the
 * caller can change the figure or hide the offer without searching the tree.
 */
using System.Numerics;
using Bluelight.Host.Core;
using Bluelight.Host.Ui;

namespace Bluelight.Game.Gameplay.Screens;

/// <summary>The mission complete dialog: the coins won, doubling them with a video, and where to go next.</summary>
public static class GameCompleteScreen
{
    public static (SceneObject Root, Label Coins, SceneObject DoubleButton) Build(SceneObject canvas, GamePlay game)
    {
        ArgumentNullException.ThrowIfNull(game);
        (SceneObject root, SceneObject panel) = ScreenKit.Dialog(canvas, "GameCompleteDialogue", "MISSION COMPLETE", new Vector2(700, 600), ScreenKit.Gold);
        var top = new Vector2(0.5f, 0);
        ScreenKit.Text(panel, "Line", "The thief is caught. Nice driving, officer!", 28, ScreenKit.Muted, top, new Vector2(0, 104), new Vector2(640, 36));
        // The text is only a starting value; the returned label lets the caller write the real
        // sum.
        Label coins = ScreenKit.Coins(panel, "Coins", "COINS : 500", top, new Vector2(-40, 190), 60);
        Button twice = ScreenKit.Button(panel, "Double", "DOUBLE COINS \u2013 WATCH AD", Look.Reward, top, new Vector2(0, 262), new Vector2(600, 88), game.Double_coins);
        ScreenKit.Icon(twice.SceneObject, "Video", IconKind.Video, ScreenKit.OnReward, new Vector2(0, 0.5f), new Vector2(36, 0), 40);
        // Moves the caption 24 to the right to clear the video icon at the left edge. Hidden
        // objects are searched too, so the label is found even if the dialog is not showing; a
        // button without a label would fail here.
        twice.SceneObject.GetComponentInChildren<Label>(includeHidden: true)!.Position = new Vector2(24, 0);
        ScreenKit.Button(panel, "Modes", "PLAY ANOTHER MODE", Look.Primary, top, new Vector2(0, 364), new Vector2(600, 80), game.OptionD);
        // Three buttons of 190 at a step of 205 leave gaps of 15 and span 600, the width of the
        // buttons above.
        ScreenKit.Button(panel, "Restart", "RESTART", Look.Neutral, top, new Vector2(-205, 468), new Vector2(190, 70), game.Restart);
        ScreenKit.Button(panel, "Garage", "GARAGE", Look.Neutral, top, new Vector2(0, 468), new Vector2(190, 70), game.Main_Menu);
        ScreenKit.Button(panel, "Home", "HOME", Look.Neutral, top, new Vector2(205, 468), new Vector2(190, 70), game.Home);
        return (root, coins, twice.SceneObject);
    }
}
