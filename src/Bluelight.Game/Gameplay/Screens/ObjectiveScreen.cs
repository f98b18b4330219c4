/*
 * Builds the mission objective dialog and returns its root together with the story label, which
 * starts empty and is left for the caller to fill.
 */
using System.Numerics;
using Bluelight.Game.Widgets;
using Bluelight.Host.Core;
using Bluelight.Host.Rendering;
using Bluelight.Host.Ui;

namespace Bluelight.Game.Gameplay.Screens;

/// <summary>The mission objective: the story line and the go button.</summary>
public static class ObjectiveScreen
{
    public static (SceneObject Root, Label Story) Build(SceneObject canvas, GamePlay game)
    {
        ArgumentNullException.ThrowIfNull(game);
        var dialog = GameDialog.Build(canvas, "ObjectiveDialogue", "YOUR MISSION", back: game.Obj_Dialoug);
        Label story = dialog.Text("Story", "", 28, Rgba.White);
        dialog.Text("Rule", "Ram the green car 3 times before the clock runs out.", 26, GameWidgets.Gold, bold: true);
        dialog.Text("Hint", "Follow the red arrow and the yellow dot on the map.", 24, GameWidgets.SoftText);
        // The dialog's back action is this same method, so going back and pressing the button both
        // end in game.Obj_Dialoug.
        dialog.Button("Go", "LET'S GO!", Look.Primary, new Vector2(460, 92), game.Obj_Dialoug);
        return (dialog.Root, story);
    }
}
