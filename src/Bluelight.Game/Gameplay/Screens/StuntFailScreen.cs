using System.Numerics;
using Bluelight.Host.Core;

namespace Bluelight.Game.Gameplay.Screens;

/// <summary>The failure dialog of a stunt level.</summary>
public static class StuntFailScreen
{
    public static SceneObject Build(SceneObject canvas, GamePlay game)
    {
        ArgumentNullException.ThrowIfNull(game);
        (SceneObject root, SceneObject panel) = ScreenKit.Dialog(canvas, "StuntFail", "LEVEL FAILED", new Vector2(720, 440), ScreenKit.Danger);
        var top = new Vector2(0.5f, 0);
        ScreenKit.Text(panel, "Line", "You left the course. Line up and try the jump again!", 26, ScreenKit.Muted, top, new Vector2(0, 124), new Vector2(660, 34));
        ScreenKit.Button(panel, "Restart", "TRY AGAIN", Look.Primary, top, new Vector2(0, 200), new Vector2(560, 88), game.RetryCourse);
        ScreenKit.Button(panel, "Garage", "GARAGE", Look.Neutral, top, new Vector2(-190, 312), new Vector2(176, 72), game.Main_Menu);
        ScreenKit.Button(panel, "Modes", "MODES", Look.Neutral, top, new Vector2(0, 312), new Vector2(176, 72), game.Next_);
        ScreenKit.Button(panel, "Home", "MENU", Look.Neutral, top, new Vector2(190, 312), new Vector2(176, 72), game.Home);
        return root;
    }
}
