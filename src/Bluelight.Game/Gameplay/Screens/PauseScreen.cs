/*
 * Builds the pause dialog on the given canvas and wires each button to a handler of the game
 * controller. The three steering buttons are also handed to a SteeringChoiceMarks on the dialog's
 * root, which repaints them to follow the input method in use. No back action is given, so the
 * back key is left to the controller.
 */
using System.Numerics;
using Bluelight.Game.Promo;
using Bluelight.Host.Core;
using Bluelight.Host.Ui;

namespace Bluelight.Game.Gameplay.Screens;

/// <summary>The pause dialog: back to the game, start again or leave, the three ways to steer, and more games.</summary>
public static class PauseScreen
{
    public static SceneObject Build(SceneObject canvas, GamePlay game)
    {
        ArgumentNullException.ThrowIfNull(game);
        (SceneObject root, SceneObject panel) = ScreenKit.Dialog(canvas, "PauseDialogue", "PAUSED", new Vector2(700, 620));
        var top = new Vector2(0.5f, 0);
        ScreenKit.Button(panel, "Resume", "RESUME", Look.Primary, top, new Vector2(0, 120), new Vector2(560, 88), game.Resume);
        // Two 270-wide halves centred 145 either side span -280 to -10 and 10 to 280: flush with
        // the 560-wide button above and 20 apart.
        ScreenKit.Button(panel, "Restart", "RESTART", Look.Neutral, top, new Vector2(-145, 228), new Vector2(270, 76), game.Restart);
        ScreenKit.Button(panel, "Home", "MAIN MENU", Look.Neutral, top, new Vector2(145, 228), new Vector2(270, 76), game.Home);

        ScreenKit.Text(panel, "Controls", "STEER WITH", 24, ScreenKit.Muted, top, new Vector2(0, 330), new Vector2(560, 30), bold: true);
        // The reward look is only a starting colour here; the marks component overwrites the fill
        // and text colour on its frames.
        root.AddComponent(new SteeringChoiceMarks
        {
            Buttons = ScreenKit.Button(panel, "Buttons", "BUTTONS", Look.Reward, top, new Vector2(-190, 372), new Vector2(176, 70), game.Buttons),
            Wheel = ScreenKit.Button(panel, "Steering", "WHEEL", Look.Reward, top, new Vector2(0, 372), new Vector2(176, 70), game.Steering),
            Tilt = ScreenKit.Button(panel, "Tilt", "TILT", Look.Reward, top, new Vector2(190, 372), new Vector2(176, 70), game.Tilt),
        });

        ScreenKit.Text(panel, "More", "MORE GAMES", 24, ScreenKit.Muted, top, new Vector2(0, 470), new Vector2(560, 30), bold: true);
        // The number picks only the caption, read once at build; what a click does is settled in
        // the handler, so change the two together.
        ScreenKit.Button(panel, "PromoGameA", PromoSettings.Game(3).Title.ToUpperInvariant(), Look.Neutral, top, new Vector2(-190, 512), new Vector2(176, 62), game.PromoGameA);
        ScreenKit.Button(panel, "PromoGameD", PromoSettings.Game(10).Title.ToUpperInvariant(), Look.Neutral, top, new Vector2(0, 512), new Vector2(176, 62), game.PromoGameD);
        ScreenKit.Button(panel, "PromoGameE", PromoSettings.Game(11).Title.ToUpperInvariant(), Look.Neutral, top, new Vector2(190, 512), new Vector2(176, 62), game.PromoGameE);
        return root;
    }
}
