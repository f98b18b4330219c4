/*
 * Builds the rating dialog on the given canvas and returns its root. Both answers go to handlers
 * of the game controller; nothing here hides the dialog, so closing it is up to them. With no back
 * action passed, the back key stays the controller's too.
 */
using System.Numerics;
using Bluelight.Host.Core;

namespace Bluelight.Game.Gameplay.Screens;

/// <summary>The rating request.</summary>
public static class RateUsScreen
{
    public static SceneObject Build(SceneObject canvas, GamePlay game)
    {
        ArgumentNullException.ThrowIfNull(game);
        (SceneObject root, SceneObject panel) = ScreenKit.Dialog(canvas, "RateUsDialogue", "ENJOYING THE CHASE?", new Vector2(700, 420), ScreenKit.Reward);
        var top = new Vector2(0.5f, 0);
        ScreenKit.Text(panel, "Stars", "\u2605\u2605\u2605\u2605\u2605", 64, ScreenKit.Gold, top, new Vector2(0, 116), new Vector2(500, 76), bold: true);
        ScreenKit.Text(panel, "Line", "A rating helps us build more cities and cars.", 26, ScreenKit.Muted, top, new Vector2(0, 200), new Vector2(640, 34));
        // Widths of 260 centred 140 either side leave a gap of 20 between the two answers.
        ScreenKit.Button(panel, "Yes", "RATE NOW", Look.Primary, top, new Vector2(-140, 280), new Vector2(260, 84), game.RateYes);
        ScreenKit.Button(panel, "No", "LATER", Look.Neutral, top, new Vector2(140, 280), new Vector2(260, 84), game.RateNo);
        return root;
    }
}
