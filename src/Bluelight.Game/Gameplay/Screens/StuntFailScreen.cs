using System.Numerics;
using Bluelight.Game.Widgets;
using Bluelight.Host.Core;
using Bluelight.Host.Ui;

namespace Bluelight.Game.Gameplay.Screens;

/// <summary>The failure dialog of a stunt level.</summary>
public static class StuntFailScreen
{
    public static SceneObject Build(SceneObject canvas, GamePlay game)
    {
        ArgumentNullException.ThrowIfNull(game);
        var dialog = GameDialog.Build(canvas, "StuntFail", "LEVEL FAILED", GameWidgets.Red);
        dialog.Text("Line", "You left the course. Line up and try the jump again!", 26, GameWidgets.SoftText);
        dialog.Button("Restart", "TRY AGAIN", Look.Primary, new Vector2(560, 88), game.RetryCourse);
        Stack places = dialog.Row("Places");
        GameDialog.Button(places.SceneObject, "Garage", "GARAGE", Look.Neutral, new Vector2(176, 72), game.Main_Menu);
        GameDialog.Button(places.SceneObject, "Modes", "MODES", Look.Neutral, new Vector2(176, 72), game.Next_);
        GameDialog.Button(places.SceneObject, "Home", "MENU", Look.Neutral, new Vector2(176, 72), game.Home);
        return dialog.Root;
    }
}
