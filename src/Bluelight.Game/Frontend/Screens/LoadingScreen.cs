/*
 * Lays out the loading screen in one pass, then hands the parts that change to a LoadScene
 * component. Build loads nothing itself: it returns with the continue button hidden, and the
 * percentage label, slider, caption object and button are from then on in LoadScene's fields. The
 * order matters, because LoadScene is filled from widgets that must already exist, while the two
 * buttons need LoadScene for their click handlers.
 */
using System.Numerics;
using Bluelight.Host.Core;
using Bluelight.Host.Rendering;
using Bluelight.Host.Ui;
using static Bluelight.Game.Frontend.Screens.ScreenKit;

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
        SceneObject canvas = Canvas(engine, "Loading Canvas");
        var c = new Vector2(0.5f, 0.5f);
        Box(canvas, "Bar Red", c, new Vector2(-50, -170), new Vector2(96, 30), new Rgba(255, 52, 52), Pill);
        Box(canvas, "Bar Blue", c, new Vector2(50, -170), new Vector2(96, 30), new Rgba(52, 120, 255), Pill);
        Text(canvas, "Title", "BLUELIGHT", 72, c, new Vector2(0, -96), new Vector2(900, 90), bold: true);
        // A holder object with the label on a child of it. LoadScene receives the holder, so
        // whatever hides it takes the words along.
        SceneObject caption = engine.CreateObject("Loadingtext", canvas);
        Text(caption, "Caption", "Building the city...", 30, c, Vector2.Zero, new Vector2(800, 44), SoftText);
        Label percent = Text(canvas, "ProgressText", "0 %", 44, c, new Vector2(0, 56), new Vector2(400, 56), Gold, bold: true);

        SceneObject sliderObject = engine.CreateObject("loadingslider", canvas);
        // It shows progress only: it takes no pointer, so a player cannot drag it.
        var slider = new Slider { FillColor = Gold, Color = new Rgba(255, 255, 255, 60), RaycastTarget = false };
        sliderObject.AddComponent(slider);
        slider.Place(c, new Vector2(0, 110), new Vector2(640, 30));

        var load = new LoadScene { ProgressText = percent, loadingslider = slider, Loadingtext = caption };
        // Assigned after construction because each side needs the other: the click handler needs
        // the LoadScene, and the LoadScene needs the button's object.
        load.ContinueButton = Button(canvas, "ContinueButton", "CONTINUE", c, new Vector2(0, 200), new Vector2(340, 86), load.ContinueLoadScene, Accent, icon: Icons.Play, fontSize: 38f).SceneObject;
        load.ContinueButton.Hide();
        Button(canvas, "MoreGamesLink", "More games", new Vector2(1, 1), new Vector2(-24, -20), new Vector2(190, 40), () => load.oPENlINK(Promo.PromoSettings.MoreGamesPage), new Rgba(14, 22, 40, 150), SoftText, fontSize: 20f);
        Text(canvas, "Tip", "TIP: " + Tips[engine.Random.Range(0, Tips.Length - 1)], 24, new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(820, 34), new Rgba(150, 164, 190))
            // Upright, the tip takes two lines above the more-games link instead of running under it.
            .Portrait = Placement.At(new Vector2(0.5f, 1), new Vector2(0, -84), new Vector2(660, 68));
        // Attached last, so the component joins the scene with its label, slider, caption and
        // button already set.
        canvas.AddComponent(load);
    }
}
