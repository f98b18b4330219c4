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
    internal const float HudCaption = 24f;

    /// <summary>The top edge of the HUD's first row, below the banner's strip.</summary>
    public const float Top = ScreenKit.BannerRoom + 14f;

    // A portrait window is too narrow for the clock and the rams beside the coins and the map: they
    // go in the left column, under the goal line; the speed goes up over the driving buttons.
    internal const float UprightRow = Top + 208f;
    private const float SpeedLift = 200f;

    public static Hud Build(SceneObject canvas, GamePlay game)
    {
        ArgumentNullException.ThrowIfNull(game);
        Engine engine = canvas.Engine;
        var topLeft = new Vector2(0, 0);
        var topMid = new Vector2(0.5f, 0);

        // Always there while driving: pause, sound, coins and the speed.
        SceneObject ui = ScreenKit.Object(canvas, "GamePlay_UI");
        var middle = new Vector2(0.5f, 0.5f);
        Button pause = ScreenKit.Button(ui, "Pause", "", Look.Neutral, topLeft, new Vector2(24, Top), new Vector2(76, 76), game.Pause);
        pause.Color = ScreenKit.Solid;
        ScreenKit.Icon(pause.SceneObject, "Icon", IconKind.Pause, Rgba.White, middle, Vector2.Zero, 40);
        Button sound = ScreenKit.Button(ui, "Sound", "", Look.Neutral, topLeft, new Vector2(112, Top), new Vector2(76, 76), game.Sound);
        sound.Color = ScreenKit.Solid;
        ScreenKit.Icon(sound.SceneObject, "Off", IconKind.SoundOff, new Rgba(255, 120, 110), middle, Vector2.Zero, 44);
        SceneObject soundOn = ScreenKit.Object(sound.SceneObject, "AwakeSound");
        var onPlate = new Image { Sprite = ScreenKit.ButtonShape, Color = ScreenKit.Solid, RaycastTarget = false };
        soundOn.AddComponent(onPlate);
        onPlate.Stretch();
        ScreenKit.Icon(soundOn, "On", IconKind.SoundOn, new Rgba(120, 230, 150), middle, Vector2.Zero, 44);

        ScreenKit.Plate(ui, "Coin Plate", topLeft, new Vector2(200, Top), new Vector2(230, 76));
        Label coinFigure = ScreenKit.Coins(ui, "Coins", "0", topLeft, new Vector2(382, Top + 38), 44);
        ui.AddComponent(new CoinCounter { Figure = coinFigure });

        ScreenKit.Plate(ui, "Speed Plate", new Vector2(0.5f, 1), new Vector2(0, -24), new Vector2(200, 110)).Upright(new Vector2(0, -SpeedLift));
        Label speed = ScreenKit.Text(ui, "Speed", "0", 60, Rgba.White, new Vector2(0.5f, 1), new Vector2(0, -58), new Vector2(200, 64), bold: true).Upright(new Vector2(0, -SpeedLift - 34));
        ScreenKit.Text(ui, "Unit", "km/h", HudCaption, ScreenKit.Muted, new Vector2(0.5f, 1), new Vector2(0, -32), new Vector2(200, 30)).Upright(new Vector2(0, -SpeedLift - 10));
        ui.AddComponent(new Speedometer { Game = game, Figure = speed });

        // The driving controls of the chosen input method, on plates of their own.
        SceneObject drive = ScreenKit.Object(canvas, "UI");
        var controls = new DrivingControls();
        SceneObject controlsObject = ScreenKit.Object(drive, "Driving Controls");
        controlsObject.AddComponent(controls);
        controlsObject.AddComponent(new ControlsHookup { Game = game, Controls = controls });

        // Mission: what to do, the countdown and the rams.
        SceneObject strip = ScreenKit.Object(canvas, "_HUD");
        SceneObject goal = ScreenKit.Object(strip, "Goal");
        strip.AddComponent(new MissionGoal { Goal = goal });
        // Under the scanner, not in the middle: the red arrow over the car shows there.
        ScreenKit.Plate(goal, "Plate", topLeft, new Vector2(24, Top + 152), new Vector2(406, 44));
        ScreenKit.Text(goal, "Text", "CATCH THE GREEN CAR", 24, ScreenKit.Gold, topLeft, new Vector2(24, Top + 160), new Vector2(406, 30), bold: true);

        SceneObject time = ScreenKit.Object(canvas, "_Time");
        ScreenKit.Plate(time, "Plate", topMid, new Vector2(-90, Top), new Vector2(200, 80)).UprightAt(topLeft, new Vector2(24, UprightRow));
        Label counter = TitledFigure(time, "TIME", ": 150", Rgba.White, -90f, new Vector2(24, UprightRow));
        var timer = new TimeManger { startingTime = MissionSeconds, Counter = counter, _GamePlay = game };
        time.AddComponent(timer);
        time.AddComponent(new CountdownAlarm { Counter = counter });

        SceneObject rams = ScreenKit.Object(canvas, "CollisionText");
        ScreenKit.Plate(rams, "Plate", topMid, new Vector2(120, Top), new Vector2(200, 80)).UprightAt(topLeft, new Vector2(230, UprightRow));
        Label ramLabel = TitledFigure(rams, "RAMS", ": 0/3", ScreenKit.Gold, 120f, new Vector2(230, UprightRow), "Count");

        // The police scanner, in every mode.
        SceneObject scanner = ScreenKit.Object(canvas, "police_scanner");
        ScreenKit.Plate(scanner, "Plate", topLeft, new Vector2(24, Top + 88), new Vector2(406, 56));
        Image lamp = ScreenKit.Add(scanner, "Lamp", new Image { Sprite = Sprite.Circle, Color = new Rgba(90, 100, 120), RaycastTarget = false });
        lamp.Place(topLeft, new Vector2(40, Top + 100), new Vector2(32, 32));
        ScreenKit.Text(scanner, "Caption", "SCANNER", HudCaption, ScreenKit.Muted, topLeft, new Vector2(84, Top + 102), new Vector2(134, 30), bold: true, align: TextAlign.Left);
        Label reading = ScreenKit.Text(scanner, "Reading", "ALL CLEAR", 26, Rgba.White, topLeft, new Vector2(220, Top + 102), new Vector2(200, 30), bold: true, align: TextAlign.Left);
        scanner.AddComponent(new PoliceScanner { Game = game, Reading = reading, Lamp = lamp });

        // The take-down notice hides itself again.
        SceneObject takeDown = ScreenKit.Object(canvas, "PoliceTakeDown");
        Image banner = ScreenKit.Add(takeDown, "Banner", new Image { Sprite = ScreenKit.PanelShape, Color = new Rgba(200, 30, 30, 240), RaycastTarget = false });
        banner.Place(new Vector2(0.5f, 0.3f), Vector2.Zero, new Vector2(520, 110));
        ScreenKit.Text(takeDown, "Text", "TAKE DOWN!", 52, Rgba.White, new Vector2(0.5f, 0.3f), new Vector2(0, -14), new Vector2(500, 60), bold: true);
        ScreenKit.Text(takeDown, "Reward", "+100 COINS", 28, ScreenKit.Gold, new Vector2(0.5f, 0.3f), new Vector2(0, 32), new Vector2(500, 34), bold: true);
        takeDown.AddComponent(new DisableTimer { disabletime = 2f });

        // The intro over the city plays as a film: black bars and the briefing.
        SceneObject intro = ScreenKit.Object(canvas, "Intro");
        SceneObject film = ScreenKit.Object(intro, "Letterbox");
        foreach ((string name, Vector2 anchor) in new[] { ("Top Bar", new Vector2(0.5f, 0)), ("Bottom Bar", new Vector2(0.5f, 1)) })
        {
            Image bar = ScreenKit.Add(film, name, new Image { Color = Rgba.Black, RaycastTarget = false });
            bar.AnchorMin = new Vector2(0, anchor.Y);
            bar.AnchorMax = new Vector2(1, anchor.Y);
            bar.Pivot = anchor;
            bar.Size = new Vector2(0, 110);
        }

        ScreenKit.Text(film, "Briefing", "MISSION BRIEFING", 44, ScreenKit.Gold, new Vector2(0.5f, 1), new Vector2(0, -58), new Vector2(900, 52), bold: true).Upright(new Vector2(0, -58), new Vector2(680, 52));
        ScreenKit.Text(film, "Line", "A thief is loose in the city. Find the green car.", 26, Rgba.White, new Vector2(0.5f, 1), new Vector2(0, -22), new Vector2(900, 32)).Upright(new Vector2(0, -22), new Vector2(680, 32));
        film.Hide();
        intro.AddComponent(new IntroCaption { Watched = game.Cameras.Length > 0 ? game.Cameras[0] : null, Caption = film });

        return new Hud(ui, drive, strip, time, timer, rams, ramLabel, scanner, soundOn, takeDown, pause, sound);
    }

    // The figures keep their ": " in front, so they sit on one line right after their title on the
    // plate: "TIME: 148", "RAMS: 0/3". Landscape: the plate (width × 80) is centred on landscapeX
    // from the top middle; portrait: its top left corner is at portrait from the top left.
    internal static Label TitledFigure(SceneObject parent, string title, string figure, Rgba color, float landscapeX, Vector2 portrait, string name = "Counter", float width = 200f, float titleWidth = 84f)
    {
        var topMid = new Vector2(0.5f, 0);
        var topLeft = Vector2.Zero;
        float seam = landscapeX - (width / 2f) + 4f + titleWidth;
        float figureWidth = width - 8f - titleWidth;
        ScreenKit.Text(parent, "Caption", title, HudCaption, ScreenKit.Muted, topMid, new Vector2(seam - (titleWidth / 2f), Top + 25), new Vector2(titleWidth, 30), bold: true, align: TextAlign.Right)
            .UprightAt(topLeft, portrait + new Vector2(4f, 26));
        return ScreenKit.Text(parent, name, figure, 36, color, topMid, new Vector2(seam + (figureWidth / 2f), Top + 16), new Vector2(figureWidth, 48), bold: true, align: TextAlign.Left)
            .UprightAt(topLeft, portrait + new Vector2(4f + titleWidth, 16));
    }
}
