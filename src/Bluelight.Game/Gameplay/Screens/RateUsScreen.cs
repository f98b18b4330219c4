/*
 * Builds the rating dialog under the canvas and returns its root; both answers go straight to the
 * GamePlay passed in, and nothing is stored here.
 */
using System.Numerics;
using Bluelight.Game.Widgets;
using Bluelight.Host.Core;
using Bluelight.Host.Ui;

namespace Bluelight.Game.Gameplay.Screens;

/// <summary>The rating request.</summary>
public static class RateUsScreen
{
    public static SceneObject Build(SceneObject canvas, GamePlay game)
    {
        ArgumentNullException.ThrowIfNull(game);
        var dialog = GameDialog.Build(canvas, "RateUsDialogue", "ENJOYING THE CHASE?", GameWidgets.Cyan);
        // The five stars are one text label with no action attached, so the answer comes from the
        // two buttons below.
        dialog.Text("Stars", "\u2605\u2605\u2605\u2605\u2605", 64, GameWidgets.Gold, bold: true);
        dialog.Text("Line", "A rating helps us build more cities and cars.", 26, GameWidgets.SoftText);
        Stack answers = dialog.Row("Answers");
        GameDialog.Button(answers.SceneObject, "Yes", "RATE NOW", Look.Primary, new Vector2(260, 84), game.RateYes);
        GameDialog.Button(answers.SceneObject, "No", "LATER", Look.Neutral, new Vector2(260, 84), game.RateNo);
        return dialog.Root;
    }
}
