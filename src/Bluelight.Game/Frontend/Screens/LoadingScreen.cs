/*
 * Lays out the loading screen and hands its moving parts to a LoadScene component, which does the
 * loading. Build creates the percentage, the bar, the caption and the continue button, and
 * attaches the component last. From then on LoadScene updates the label and bar each frame and
 * swaps the caption for the button when the scene is ready.
 */
using System.Numerics;
using Bluelight.Game.Widgets;
using Bluelight.Host.Core;
using Bluelight.Host.Rendering;
using Bluelight.Host.Ui;
using static Bluelight.Game.Widgets.GameWidgets;

namespace Bluelight.Game.Frontend.Screens;

/// <summary>The loading screen: a caption, the percentage, the bar, a driving tip, and continue once the scene is ready.</summary>
public static class LoadingScreen
{
    private static readonly string[] Tips =
    [
        "Ram the thief's car three times to bring it to a stop.",
        "Coins from missions buy faster cars in the garage.",
        "Hold the handbrake to swing round tight corners.",
        "Smashed fences slow you down less than walls do.",
    ];

    public static void Build(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        NightSky(engine);
        SceneObject canvas = GameWidgets.Canvas(engine, "Loading Canvas", bannerStrip: true);
        var centre = new Vector2(0.5f, 0.5f);
        Stack column = Group(canvas, "Column", StackDirection.Vertical, spacing: 14f, align: StackAlign.Stretch);
        // The width comes from the anchors, which run from x 0 to x 1, so fitting to the content
        // is switched off.
        column.FitWidth = false;
        column.Widget.Placement = new Placement(new Vector2(0, 0.5f), new Vector2(1, 0.5f), centre, new Vector2(0, -40), new Vector2(-80, 0));

        Stack lamps = Group(column.SceneObject, "LightBar", StackDirection.Horizontal, spacing: 4f);
        lamps.Justify = StackAlign.Center;
        lamps.FitWidth = false;
        Plate(lamps.SceneObject, "Bar Red", new Vector2(96, 30), new Rgba(255, 52, 52), Pill);
        Plate(lamps.SceneObject, "Bar Blue", new Vector2(96, 30), new Rgba(52, 120, 255), Pill);
        Text(column.SceneObject, "Title", "BLUELIGHT", 72, bold: true);
        // Written in the form LoadScene.PercentText gives for zero, so the first update causes no
        // jump. A raw progress of 0.45 is shown as 50 %, since it is divided by 0.9.
        Label percent = Text(column.SceneObject, "ProgressText", "0 %", 44, Gold, bold: true);

        // It shows progress only: it takes no pointer, so a player cannot drag it.
        Image track = Plate(column.SceneObject, "Track", new Vector2(0, 30), Rgba.Clear, Sprite.Rect);
        SceneObject sliderObject = engine.CreateObject("loadingslider", track.SceneObject);
        var slider = new Slider { FillColor = Gold, Color = new Rgba(255, 255, 255, 60), RaycastTarget = false };
        sliderObject.AddComponent(slider);
        slider.Place(centre, Vector2.Zero, new Vector2(640, 30));

        // The caption while the city is built, then in its place the button that goes on.
        Image status = Plate(column.SceneObject, "Status", new Vector2(0, 90), Rgba.Clear, Sprite.Rect);
        // The label sits inside an object of its own, which LoadScene hides as a whole.
        SceneObject caption = engine.CreateObject("Loadingtext", status.SceneObject);
        caption.AddComponent<Box>().Stretch();
        var captionLabel = new Label { Text = "Building the city...", FontSize = 30, Color = SoftText };
        engine.CreateObject("Caption", caption).AddComponent(captionLabel);
        captionLabel.Stretch();

        var load = new LoadScene { ProgressText = percent, loadingslider = slider, Loadingtext = caption };
        // Assigned after the initializer because the button's click handler needs the load object
        // to exist first.
        load.ContinueButton = Button(status.SceneObject, "ContinueButton", "CONTINUE", load.ContinueLoadScene, new Vector2(340, 86), Accent, icon: Icons.Play, fontSize: 38f)
            .At(centre, Vector2.Zero, new Vector2(340, 86)).SceneObject;
        // Stays hidden until LoadScene sees a raw progress of at least 0.9; pressing it is what
        // allows the loaded scene to start.
        load.ContinueButton.Hide();

        Stack foot = Group(canvas, "Foot", StackDirection.Vertical, spacing: 12f, padding: Insets.Symmetric(40, 0));
        foot.FitWidth = false;
        foot.Widget.Placement = new Placement(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -20), Vector2.Zero);
        // The tip is picked once per build and does not change while the player waits.
        Text(foot.SceneObject, "Tip", "TIP: " + Tips[engine.Random.Range(0, Tips.Length - 1)], SmallestText, FaintText);
        Button(foot.SceneObject, "MoreGamesLink", "More games", () => load.oPENlINK(Promo.PromoSettings.MoreGamesPage), new Vector2(220, 46), Link, SoftText, fontSize: SmallestText);
        // Attached last, so the routine it starts finds the label, slider, caption and button
        // already set.
        canvas.AddComponent(load);
    }
}
