using System.Globalization;
using System.Numerics;
using Bluelight.Host.Core;
using Bluelight.Host.Input;
using Bluelight.Host.Ui;

namespace Bluelight.Bench.Ui;

/// <summary>
/// A busy screen of 40-odd widgets as the game's screens will be: a HUD strip (coins, stars, pause
/// and sound buttons, a timer bar), a paged grid of twelve level buttons with a star each, and an
/// open dialog with a title, wrapped text, a coin figure and three buttons.
/// </summary>
internal static class WidgetScreen
{
    public static (Engine Engine, ScriptedInput Input) Build()
    {
        var input = new ScriptedInput();
        var engine = new Engine { InputSource = input };
        engine.Scenes.Register("widgets", e =>
        {
            SceneObject canvas = Screens.Canvas(e);
            Stack hud = Screens.Row(canvas, padding: 12, name: "Hud").At(new Vector2(0, 0), Vector2.Zero, new Vector2(0, 90), Vector2.Zero);
            hud.Widget.Placement = new Placement(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, 90));
            Screens.Coins(hud.SceneObject, 12500, outline: true);
            for (int i = 0; i < 5; i++)
            {
                Screens.Icon(hud.SceneObject, i < 3 ? IconKind.Star : IconKind.StarOutline, 40, name: $"Star{i}");
            }

            Screens.Progress(hud.SceneObject, 0.6f).Sized(300, 24);
            Screens.IconButton(hud.SceneObject, IconKind.Pause, null, "Pause");
            Screens.IconButton(hud.SceneObject, IconKind.SoundOn, null, "Sound");

            Grid levels = Screens.Grid(canvas, 4, new Vector2(150, 110), pageSize: 12).At(new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(700, 380));
            for (int i = 1; i <= 22; i++)
            {
                Button b = Screens.Button(levels.SceneObject, i.ToString(CultureInfo.InvariantCulture), null, name: $"Level{i}");
                Screens.Icon(b.SceneObject, IconKind.Star, 26).At(new Vector2(1, 0), new Vector2(-8, 8), new Vector2(26, 26));
            }

            Screens.Dialog(canvas, "Mission complete")
                .Text("You rammed the thief's car three times and the city is safe again. Well driven!")
                .Coins(500)
                .Button("Home", null, icon: IconKind.Home)
                .Button("Restart", null, icon: IconKind.Restart)
                .Button("Next", null, primary: true, icon: IconKind.Play);
        });
        engine.Scenes.LoadNow("widgets");
        engine.RunFrame(1f / 60f);
        return (engine, input);
    }
}
