/*
 * Puts together the won-mission dialog from top to bottom and wires each button straight to a
 * method of the game controller. It keeps no state: the root, the coin label and the doubling
 * button are returned, so the caller can change them without searching the dialog.
 */
using System.Numerics;
using Bluelight.Game.Widgets;
using Bluelight.Host.Core;
using Bluelight.Host.Ui;

namespace Bluelight.Game.Gameplay.Screens;

/// <summary>The mission complete dialog: the coins won, doubling them with a video, and where to go next.</summary>
public static class GameCompleteScreen
{
    public static (SceneObject Root, Label Coins, SceneObject DoubleButton) Build(SceneObject canvas, GamePlay game)
    {
        // Checked before anything is built, because the buttons bind to the controller's methods
        // further down and a null would fail there with the dialog half made.
        ArgumentNullException.ThrowIfNull(game);
        var dialog = GameDialog.Build(canvas, "GameCompleteDialogue", "MISSION COMPLETE", GameWidgets.Gold);
        dialog.Text("Line", "The thief is caught. Nice driving, officer!", 28, GameWidgets.SoftText);
        Stack won = dialog.Row("Coins", spacing: 16f);
        canvas.Engine.CreateObject("Coin", won.SceneObject).AddComponent(new Icon { Kind = IconKind.Coin, Color = GameWidgets.Gold, Size = new Vector2(60, 60) });
        Label coins = GameWidgets.Line(won.SceneObject, "Figure", "COINS : 500", 48, GameWidgets.Gold, bold: true);
        coins.Outline = false;
        Button twice = GameDialog.Button(dialog.Body.SceneObject, "Double", "DOUBLE COINS \u2013 WATCH AD", Look.Reward, new Vector2(600, 88), game.Double_coins, IconKind.Video);
        dialog.Button("Modes", "PLAY ANOTHER MODE", Look.Primary, new Vector2(600, 80), game.OptionD);
        dialog.Buttons("Places", new Vector2(190, 70), ("Restart", "RESTART", game.Restart), ("Garage", "GARAGE", game.Main_Menu), ("Home", "HOME", game.Home));
        return (dialog.Root, coins, twice.SceneObject);
    }
}
