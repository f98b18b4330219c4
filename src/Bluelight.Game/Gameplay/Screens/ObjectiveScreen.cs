/*
 * Builds the mission dialog on the given canvas in one call. Its back key and its button run the
 * same game handler, so both ways out behave alike. The story label is created empty and returned
 * beside the root, for the caller to fill.
 */
using System.Numerics;
using Bluelight.Host.Core;
using Bluelight.Host.Ui;

namespace Bluelight.Game.Gameplay.Screens;

/// <summary>The mission objective: the story line and the go button.</summary>
public static class ObjectiveScreen
{
    public static (SceneObject Root, Label Story) Build(SceneObject canvas, GamePlay game)
    {
        ArgumentNullException.ThrowIfNull(game);
        (SceneObject root, SceneObject panel) = ScreenKit.Dialog(canvas, "ObjectiveDialogue", "YOUR MISSION", new Vector2(700, 440), back: game.Obj_Dialoug);
        // Top middle of the panel: y grows downwards, so a new row needs a larger y and perhaps a
        // taller panel.
        var top = new Vector2(0.5f, 0);
        Label story = ScreenKit.Text(panel, "Story", "", 28, ScreenKit.Ink, top, new Vector2(0, 116), new Vector2(640, 40));
        ScreenKit.Text(panel, "Rule", "Ram the green car 3 times before the clock runs out.", 26, ScreenKit.Gold, top, new Vector2(0, 170), new Vector2(640, 34), bold: true);
        ScreenKit.Text(panel, "Hint", "Follow the red arrow and the yellow dot on the map.", 24, ScreenKit.Muted, top, new Vector2(0, 214), new Vector2(640, 30));
        ScreenKit.Button(panel, "Go", "LET'S GO!", Look.Primary, top, new Vector2(0, 290), new Vector2(460, 92), game.Obj_Dialoug);
        return (root, story);
    }
}
