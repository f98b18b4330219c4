using System.Numerics;
using Bluelight.Game.Widgets;
using Bluelight.Host.Core;
using Bluelight.Host.Rendering;
using Bluelight.Host.Ui;
using Bluelight.Host.Vehicle;

namespace Bluelight.Game.Gameplay.Screens;

/// <summary>The groups of the heads-up display, as the controller shows and hides them.</summary>
public sealed record Hud(
    SceneObject GamePlayUi,
    SceneObject DrivingControls,
    SceneObject MissionStrip,
    SceneObject Countdown,
    TimeManger Timer,
    SceneObject RamCounter,
    Label RamLabel,
    SceneObject Scanner,
    SceneObject SoundOn,
    SceneObject TakeDown,
    Button PauseButton,
    Button SoundButton);

/// <summary>
/// The heads-up display: speed, coins, pause and sound along the top and bottom, the mission's
/// countdown and ram counter, the police scanner, the take-down notice and the driving controls.
/// Every piece sits on a solid plate so the city never shows through.
/// </summary>
public static class HudScreen
{
    /// <summary>Seconds a mission allows.</summary>
    public const float MissionSeconds = 150f;

    /// <summary>The HUD's small captions: the least that reads in a phone-sized window.</summary>
    internal const float HudCaption = PlayWidgets.HudCaption;

    /// <summary>The top edge of the HUD's first row, below the banner's strip.</summary>
    public const float Top = GameWidgets.BannerStrip + 14f;

    // The left column: the buttons and coins, the scanner under them, the mission's goal under that.
    private const float Edge = 24f;
    private const float RowHeight = 76f;
    private const float Gap = 12f;
    private const float ColumnWidth = 406f;

    // A portrait window is too narrow for the clock and the rams beside the coins and the map: they
    // go in the left column, under the goal line; the speed goes up over the driving buttons.
    internal const float UprightRow = Top + 208f;
    private const float SpeedLift = 200f;

    public static Hud Build(SceneObject canvas, GamePlay game)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(game);
        Engine engine = canvas.Engine;
        var topLeft = new Vector2(0, 0);
        var topMid = new Vector2(0.5f, 0);
        var bottomMid = new Vector2(0.5f, 1);

        // Always there while driving: pause, sound and the coins in a row, and the speed.
        SceneObject ui = engine.CreateObject("GamePlay_UI", canvas);
        Stack row = GameWidgets.Group(ui, "Top Row", StackDirection.Horizontal, spacing: Gap).At(topLeft, new Vector2(Edge, Top), Vector2.Zero);
        Button pause = HudButton(row.SceneObject, "Pause", IconKind.Pause, Rgba.White, game.Pause);
        Button sound = HudButton(row.SceneObject, "Sound", IconKind.SoundOff, new Rgba(255, 120, 110), game.Sound);
        SceneObject soundOn = engine.CreateObject("AwakeSound", sound.SceneObject);
        var onPlate = new Image { Sprite = GameDialog.ButtonShape, Color = PlayWidgets.Solid, RaycastTarget = false };
        soundOn.AddComponent(onPlate);
        onPlate.Stretch();
        var on = new Icon { Kind = IconKind.SoundOn, Color = new Rgba(120, 230, 150), Size = new Vector2(44, 44) };
        engine.CreateObject("On", soundOn).AddComponent(on);
        on.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(44, 44));

        Stack coins = PlayWidgets.HudGroup(row.SceneObject, "Coins", StackDirection.Horizontal, new Vector2(ColumnWidth - (2 * (RowHeight + Gap)), RowHeight), spacing: 14f, padding: Insets.Symmetric(10, 0), justify: StackAlign.Start);
        engine.CreateObject("Coin", coins.SceneObject).AddComponent(new Icon { Kind = IconKind.Coin, Color = GameWidgets.Gold, Size = new Vector2(44, 44) });
        Label coinFigure = PlayWidgets.HudText(coins.SceneObject, "Figure", "0", 35, GameWidgets.Gold, new Vector2(150, 44), TextAlign.Left);
        ui.AddComponent(new CoinCounter { Figure = coinFigure });

        Stack meter = PlayWidgets.HudGroup(ui, "Speed Plate", StackDirection.Vertical, new Vector2(200, 110), spacing: 0f);
        meter.At(bottomMid, new Vector2(0, -24), meter.Widget.Size);
        meter.Widget.Portrait = meter.Widget.Placement with { Position = new Vector2(0, -SpeedLift) };
        Label speed = PlayWidgets.HudText(meter.SceneObject, "Speed", "0", 60, Rgba.White, new Vector2(200, 64));
        PlayWidgets.HudText(meter.SceneObject, "Unit", "km/h", HudCaption, GameWidgets.SoftText, new Vector2(200, 30), bold: false);
        ui.AddComponent(new Speedometer { Game = game, Figure = speed });

        // The driving controls of the chosen input method, on plates of their own.
        SceneObject drive = engine.CreateObject("UI", canvas);
        var controls = new DrivingControls();
        SceneObject controlsObject = engine.CreateObject("Driving Controls", drive);
        controlsObject.AddComponent(controls);
        controlsObject.AddComponent(new ControlsHookup { Game = game, Controls = controls });

        // The police scanner, in every mode, under the top row.
        const float scannerTop = Top + RowHeight + Gap;
        const float scannerHeight = 56f;
        SceneObject scanner = engine.CreateObject("police_scanner", canvas);
        Stack reader = PlayWidgets.HudGroup(scanner, "Plate", StackDirection.Horizontal, new Vector2(ColumnWidth, scannerHeight), spacing: 8f, padding: new Insets(16, 0, 6, 0), justify: StackAlign.Start);
        reader.At(topLeft, new Vector2(Edge, scannerTop), reader.Widget.Size);
        var lamp = new Image { Sprite = Sprite.Circle, Color = new Rgba(90, 100, 120), RaycastTarget = false, Size = new Vector2(32, 32) };
        engine.CreateObject("Lamp", reader.SceneObject).AddComponent(lamp);
        PlayWidgets.HudText(reader.SceneObject, "Caption", "SCANNER", HudCaption, GameWidgets.SoftText, new Vector2(130, 30), TextAlign.Left);
        Label reading = PlayWidgets.HudText(reader.SceneObject, "Reading", "ALL CLEAR", 26, Rgba.White, new Vector2(200, 30), TextAlign.Left);
        scanner.AddComponent(new PoliceScanner { Game = game, Reading = reading, Lamp = lamp });

        // Mission: what to do, under the scanner and not in the middle: the red arrow over the car shows there.
        SceneObject strip = engine.CreateObject("_HUD", canvas);
        SceneObject goal = engine.CreateObject("Goal", strip);
        strip.AddComponent(new MissionGoal { Goal = goal });
        PlayWidgets.HudGroupOn(goal, StackDirection.Horizontal, new Vector2(ColumnWidth, 44));
        goal.GetComponent<Image>()!.Place(topLeft, new Vector2(Edge, scannerTop + scannerHeight + 8f), new Vector2(ColumnWidth, 44));
        PlayWidgets.HudText(goal, "Text", "CATCH THE GREEN CAR", 24, GameWidgets.Gold, new Vector2(ColumnWidth, 30));

        // The countdown and the rams side by side: in the top middle, or in a portrait window under the goal.
        Stack clocks = GameWidgets.Group(canvas, "Clocks", StackDirection.Horizontal, spacing: 10f).At(topMid, new Vector2(15, Top), Vector2.Zero, topMid);
        clocks.Widget.Portrait = Placement.At(topLeft, new Vector2(Edge, UprightRow), Vector2.Zero);
        SceneObject time = engine.CreateObject("_Time", clocks.SceneObject);
        Label counter = PlayWidgets.TitledFigure(time, "TIME", ": 150", Rgba.White);
        var timer = new TimeManger { startingTime = MissionSeconds, Counter = counter, _GamePlay = game };
        time.AddComponent(timer);
        time.AddComponent(new CountdownAlarm { Counter = counter });

        SceneObject rams = engine.CreateObject("CollisionText", clocks.SceneObject);
        Label ramLabel = PlayWidgets.TitledFigure(rams, "RAMS", ": 0/3", GameWidgets.Gold, figureName: "Count");

        // The take-down notice hides itself again.
        SceneObject takeDown = engine.CreateObject("PoliceTakeDown", canvas);
        var banner = new Image { Sprite = TakeDownShape, Color = new Rgba(200, 30, 30, 240), RaycastTarget = false };
        SceneObject bannerObject = engine.CreateObject("Banner", takeDown);
        bannerObject.AddComponent(banner);
        banner.Place(new Vector2(0.5f, 0.3f), Vector2.Zero, new Vector2(520, 110));
        bannerObject.AddComponent(new Stack { Direction = StackDirection.Vertical, Align = StackAlign.Center, Justify = StackAlign.Center, Spacing = 0f });
        PlayWidgets.HudText(bannerObject, "Text", "TAKE DOWN!", 52, Rgba.White, new Vector2(500, 60));
        PlayWidgets.HudText(bannerObject, "Reward", "+100 COINS", 28, GameWidgets.Gold, new Vector2(500, 34));
        takeDown.AddComponent(new DisableTimer { disabletime = 2f });

        // The intro over the city plays as a film: black bars and the briefing.
        SceneObject intro = engine.CreateObject("Intro", canvas);
        SceneObject film = engine.CreateObject("Letterbox", intro);
        var bars = new List<Image>();
        foreach ((string name, Vector2 anchor) in new[] { ("Top Bar", topMid), ("Bottom Bar", bottomMid) })
        {
            var bar = new Image { Color = Rgba.Black, RaycastTarget = false };
            engine.CreateObject(name, film).AddComponent(bar);
            bar.AnchorMin = new Vector2(0, anchor.Y);
            bar.AnchorMax = new Vector2(1, anchor.Y);
            bar.Pivot = anchor;
            bar.Size = new Vector2(0, 110);
            bars.Add(bar);
        }

        // The briefing fills the bottom bar, narrower in a portrait window.
        Stack words = GameWidgets.Group(film, "Words", StackDirection.Vertical, spacing: 0f);
        words.FitWidth = false;
        words.At(bottomMid, new Vector2(0, -6), new Vector2(900, 0), bottomMid);
        words.Widget.Portrait = words.Widget.Placement with { Size = new Vector2(680, 0) };
        words.Align = StackAlign.Stretch;
        PlayWidgets.HudText(words.SceneObject, "Briefing", "MISSION BRIEFING", 44, GameWidgets.Gold, new Vector2(0, 52));
        PlayWidgets.HudText(words.SceneObject, "Line", "A thief is loose in the city. Find the green car.", 26, Rgba.White, new Vector2(0, 32), bold: false);
        film.Hide();
        intro.AddComponent(new IntroCaption { Watched = game.Cameras.Length > 0 ? game.Cameras[0] : null, Caption = film, TopBar = bars[0], BottomBar = bars[1], Cameras = game.Cameras });

        return new Hud(ui, drive, strip, time, timer, rams, ramLabel, scanner, soundOn, takeDown, pause, sound);
    }

    private static readonly Sprite TakeDownShape = new("panel") { CornerRadius = 26f };

    // A square button of the top row, on a solid plate, with one of the toolkit's figures.
    private static Button HudButton(SceneObject row, string name, IconKind glyph, Rgba ink, Action onClick) =>
        GameWidgets.Button(row, name, "", onClick, new Vector2(RowHeight, RowHeight), PlayWidgets.Solid, ink, shape: GameDialog.ButtonShape, glyph: glyph);
}
