using System.Numerics;
using Bluelight.Game.Frontend;
using Bluelight.Game.Promo;
using Bluelight.Game.Widgets;
using Bluelight.Host.Core;
using Bluelight.Host.Ui;

namespace Bluelight.Game.Gameplay.Screens;

/// <summary>The pause dialog: back to the game, start again or leave, the three ways to steer, and more games.</summary>
public static class PauseScreen
{
    public static SceneObject Build(SceneObject canvas, GamePlay game)
    {
        ArgumentNullException.ThrowIfNull(game);
        var dialog = GameDialog.Build(canvas, "PauseDialogue", "PAUSED", width: 680);
        dialog.Button("Resume", "RESUME", Look.Primary, new Vector2(560, 88), game.Resume);
        // The settings share the row, so the dialog keeps its height and the medium rectangle its room.
        SettingsScreen? settings = null;
        dialog.Buttons("Leave", new Vector2(196, 76), ("Restart", "RESTART", game.Restart), ("Home", "MAIN MENU", game.Home), ("SettingsButton", "SETTINGS", () => settings?.Open()));

        dialog.Text("Controls", "STEER WITH", 24, GameWidgets.SoftText, bold: true);
        Stack steer = dialog.Row("Steer");
        dialog.Root.AddComponent(new SteeringChoiceMarks
        {
            Buttons = GameDialog.Button(steer.SceneObject, "Buttons", "BUTTONS", Look.Reward, new Vector2(176, 70), game.Buttons),
            Wheel = GameDialog.Button(steer.SceneObject, "Steering", "WHEEL", Look.Reward, new Vector2(176, 70), game.Steering),
            Tilt = GameDialog.Button(steer.SceneObject, "Tilt", "TILT", Look.Reward, new Vector2(176, 70), game.Tilt),
        });

        // The games' names are long: they take two lines rather than a wider panel, which leaves a
        // portrait window room below it for the medium rectangle.
        dialog.Text("More", "MORE GAMES", 24, GameWidgets.SoftText, bold: true);
        Stack more = dialog.Row("MoreGames");
        GameDialog.Button(more.SceneObject, "PromoGameA", PromoSettings.Game(3).Title.ToUpperInvariant(), Look.Neutral, new Vector2(196, 66), game.PromoGameA, fontSize: GameWidgets.SmallestText, wrap: true);
        GameDialog.Button(more.SceneObject, "PromoGameD", PromoSettings.Game(10).Title.ToUpperInvariant(), Look.Neutral, new Vector2(196, 66), game.PromoGameD, fontSize: GameWidgets.SmallestText, wrap: true);
        GameDialog.Button(more.SceneObject, "PromoGameE", PromoSettings.Game(11).Title.ToUpperInvariant(), Look.Neutral, new Vector2(196, 66), game.PromoGameE, fontSize: GameWidgets.SmallestText, wrap: true);
        // Built after the pause dialog, so it opens on top of it.
        settings = SettingsScreen.Build(canvas);
        return dialog.Root;
    }
}
