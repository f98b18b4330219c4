/*
 * Builds one scene that puts the UI widgets on a canvas in front of a city street, so their look
 * can be checked in both window shapes. Build runs once from top to bottom: the city and camera
 * first, then the canvas, then the panels, level grid, list and dialog that hang from it. Nearly
 * all the content is fixed sample data, and most buttons get a null handler. Two paths lead to the
 * dialog: the click handler on the "Dialog" button and BackOpens, a component on the canvas that
 * checks the back key in each frame.
 */
using System.Globalization;
using System.Numerics;
using Bluelight.Game.Content.City;
using Bluelight.Host.Core;
using Bluelight.Host.Rendering;
using Bluelight.Host.Traffic;
using Bluelight.Host.Ui;

namespace Bluelight.Game.Content;

/// <summary>
/// A development scene of every widget over a street of the city, laid out for landscape and portrait
/// windows: the icons, toggles, a progress bar, a coin figure, HUD text, a paged grid of 22 levels and
/// a dialog that the "Dialog" button or the back key opens.
/// </summary>
public static class WidgetShowcase
{
    public const string Name = "Widgets";

    /// <summary>
    /// The city has to be instantiated before the camera is placed, because the view starts from
    /// its PlayerStart. The dialog comes last, so its two openers are attached only once it exists.
    /// </summary>
    public static void Build(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        SceneObject city = engine.Instantiate(CityEnvironment.Template, Vector3.Zero, Quaternion.Identity);
        SpawnPoint start = city.GetComponent<CityWorld>()!.PlayerStart;
        Vector3 ahead = Vector3.Transform(Vector3.UnitZ, start.Rotation);
        SceneObject cam = engine.CreateObject("Main Camera");
        cam.Transform.Position = start.Position + new Vector3(0f, 5f, 0f);
        // The eye is 5 above the start and the target 2 above it, 30 ahead, so the view tips down
        // by 3 in 30, about 6 degrees.
        cam.Transform.LookAt(start.Position + ahead * 30f + new Vector3(0f, 2f, 0f));
        // The far plane lies 50 beyond the end of the fog, so geometry is fully fogged before it
        // is clipped.
        cam.AddComponent(new Camera { FieldOfView = 60f, Far = engine.Environment.FogEnd + 50f });

        SceneObject canvas = Screens.Canvas(engine);
        Theme theme = Screens.ThemeOf(canvas);
        var wide = new Vector2(0.5f, 0);

        Panel top = Screens.Panel(canvas, "IconPanel");
        top.Placement = new Placement(wide, wide, wide, new Vector2(0, 16), new Vector2(1040, 180));
        top.Portrait = new Placement(wide, wide, wide, new Vector2(0, 16), new Vector2(680, 360));
        // Eleven columns take 11 * 64 + 10 * 20 = 904 of the panel's 1040; the six portrait
        // columns take 484 of 680.
        Grid icons = Screens.Grid(top.SceneObject, 11, new Vector2(64, 64), spacing: 20, name: "Icons");
        icons.PortraitColumns = 6;
        icons.Widget.Stretch(24);
        // Walks the enum itself, so a new IconKind appears here without an edit.
        foreach (IconKind kind in Enum.GetValues<IconKind>())
        {
            Screens.Icon(icons.SceneObject, kind, 64, kind is IconKind.Coin or IconKind.Star or IconKind.Trophy ? theme.Gold : theme.Text);
        }

        Panel left = Screens.Panel(canvas, "ControlPanel");
        left.Placement = Placement.At(new Vector2(0, 1), new Vector2(40, -30), new Vector2(500, 440));
        // The portrait icon panel ends at 16 + 360 = 376, so starting at 400 leaves a gap of 24; a
        // taller icon panel means moving this one too.
        left.Portrait = Placement.At(new Vector2(0.5f, 0), new Vector2(0, 400), new Vector2(680, 430), wide);
        Stack controls = Screens.Column(left.SceneObject, name: "Controls");
        controls.Widget.Stretch(28);
        controls.Align = StackAlign.Start;
        Screens.Toggle(controls.SceneObject, "Sound", isOn: true).Size = new Vector2(440, 56);
        Screens.Toggle(controls.SceneObject, "Vibration", isOn: false).Size = new Vector2(440, 56);
        Screens.Progress(controls.SceneObject, 0.62f).Sized(440, 28);
        Screens.Coins(controls.SceneObject, 12500);
        Screens.HudText(controls.SceneObject, "02:35", "Timer");
        Stack buttons = Screens.Row(controls.SceneObject, name: "Buttons", fit: true);
        Screens.Button(buttons.SceneObject, "Video", null, ButtonStyle.Secondary, icon: IconKind.Video).Sized(200, 84);
        Button open = Screens.Button(buttons.SceneObject, "Dialog", null, ButtonStyle.Primary, icon: IconKind.Play).Sized(210, 84);

        // Four columns and 12 to a page give three rows; the 22 levels fill one page and put 10 on
        // the second.
        Grid levels = Screens.Grid(canvas, 4, new Vector2(110, 90), pageSize: 12, name: "Levels");
        levels.Widget.Placement = Placement.At(new Vector2(1, 1), new Vector2(-40, -110), new Vector2(500, 330));
        levels.Widget.Portrait = Placement.At(new Vector2(0.5f, 1), new Vector2(0, -96), new Vector2(500, 330));
        for (int i = 1; i <= 22; i++)
        {
            Button level = Screens.Button(levels.SceneObject, i.ToString(CultureInfo.InvariantCulture), null, i == 1 ? ButtonStyle.Primary : ButtonStyle.Neutral, name: $"Level{i}");
            // Levels 1 to 5 stay playable and 6 to 22 are locked, whatever progress is stored.
            if (i > 5)
            {
                level.Interactable = false;
                Screens.Icon(level.SceneObject, IconKind.Lock, 24).At(new Vector2(1, 0), new Vector2(-8, 8), new Vector2(24, 24));
            }
        }

        Stack pager = Screens.Pager(canvas, levels);
        // The grid's right edge is at -40 and its width 500, so -290 is its centre line.
        pager.Widget.Placement = Placement.At(new Vector2(1, 1), new Vector2(-290, -24), Vector2.Zero);
        pager.Widget.Portrait = Placement.At(new Vector2(0.5f, 1), new Vector2(0, -24), Vector2.Zero);

        // A scrolling list in the middle of a landscape window (a portrait one has no room for it).
        Panel middle = Screens.Panel(canvas, "ListPanel");
        middle.Placement = Placement.At(new Vector2(0.5f, 1), new Vector2(-4, -30), new Vector2(186, 440), new Vector2(0.5f, 1));
        // The zero size takes the panel's room away in portrait, but the object and its list still
        // exist.
        middle.Portrait = Placement.At(new Vector2(0.5f, 1), Vector2.Zero, Vector2.Zero);
        ScrollView list = Screens.ScrollList(middle.SceneObject, spacing: 12, padding: new Insets(12, 12, 22, 12));
        list.Stretch(6);
        // Nine rows of 64 with eight gaps of 12 need 672, more than the panel's 440, so there is
        // something to scroll.
        for (int i = 1; i <= 9; i++)
        {
            Screens.Button(list.SceneObject, $"Car {i}", null, i == 3 ? ButtonStyle.Primary : ButtonStyle.Neutral, icon: IconKind.Car).Sized(0, 64);
        }

        Dialog dialog = Screens.Dialog(canvas, "Mission complete")
            .Text("You rammed the thief's car three times. The city is safe again!")
            .Coins(500)
            .Button("Home", null, icon: IconKind.Home)
            .Button("Restart", null, icon: IconKind.Restart)
            .CloseButton("Next", primary: true)
            .Hidden();
        open.OnClick(dialog.Open);
        canvas.AddComponent(new BackOpens { Target = dialog });
    }

    /// <summary>Opens the dialog on the back key when none is open (an open one closes on it by itself).</summary>
    private sealed class BackOpens : Component
    {
        public Dialog? Target { get; init; }

        protected override void OnFrame()
        {
            // TopDialog covers any open dialog, not just Target, so the back key does not stack
            // this one on another.
            if (Target is not null && Engine.Input.BackPressed && Engine.Ui.TopDialog is null)
            {
                Target.Open();
            }
        }
    }
}
