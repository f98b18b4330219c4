/*
 * Builds the consent view in a single pass: the orbiting city backdrop first, then a canvas, then
 * one panel that parents the icon, texts and buttons. A PrivacyPolicy component on that panel
 * holds the behaviour, and the buttons only call its handlers. Nothing is returned, so after Build
 * the component alone decides when the screen ends.
 */
using System.Numerics;
using Bluelight.Host.Core;
using Bluelight.Host.Rendering;
using static Bluelight.Game.Frontend.Screens.ScreenKit;

namespace Bluelight.Game.Frontend.Screens;

/// <summary>The consent screen: the privacy terms over the city, with continue, quit and the full policy.</summary>
public static class ConsentScreen
{
    public static void Build(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        MenuBackdrop.Build(engine, 120f);
        SceneObject canvas = Canvas(engine, "Consent Canvas");
        SceneObject panel = engine.CreateObject("PrivacyPolicy", canvas);
        // Sits on the panel itself because PrivacyPolicy hides its own SceneObject, on start for
        // an earlier agreement and after continue. It is created before the buttons, which bind to
        // its methods.
        var policy = new PrivacyPolicy();
        panel.AddComponent(policy);
        // The back key means nothing here: the player agrees or quits.
        panel.AddComponent(new Host.Ui.Dialog { CloseOnBack = false });
        var c = new Vector2(0.5f, 0.5f);
        Box(panel, "Panel", c, Vector2.Zero, new Vector2(820, 500), PanelColor, blocks: true);
        SceneObject icon = engine.CreateObject("Icon", panel);
        var shield = new Host.Ui.Image { Sprite = Icons.Shield, Color = Cyan, RaycastTarget = false };
        icon.AddComponent(shield);
        shield.Place(c, new Vector2(0, -186), new Vector2(70, 70));
        Text(panel, "Title", "Your privacy", 50, c, new Vector2(0, -118), new Vector2(760, 60), bold: true);
        string[] lines =
        [
            "Bluelight keeps your progress, coins and cars on this device.",
            "Ads help keep the game free. Ad networks may use",
            "information about this device to choose the ads you see.",
            "Press Continue to agree to the privacy policy and play.",
        ];
        // Offsets grow downwards from the centre: the four lines land at -52, -14, 24 and 62. The
        // step of 38 exceeds the line height of 34, so neighbours don't overlap.
        for (int i = 0; i < lines.Length; i++)
        {
            Text(panel, "Line" + i, lines[i], 25, c, new Vector2(0, -52 + i * 38), new Vector2(760, 34), SoftText);
        }

        Button(panel, "PrivacyButton", "Read the privacy policy", c, new Vector2(0, 114), new Vector2(420, 50), policy.OnClickPrivayButton, new Rgba(26, 44, 74), Cyan, Icons.Shield, 24f);
        // Quit and continue mirror each other at -190 and 190; being 300 wide, they leave a gap of
        // 80.
        Button(panel, "QuitButton", "QUIT", c, new Vector2(-190, 190), new Vector2(300, 76), policy.OnClickQuitButton, Neutral, icon: Icons.Power);
        Button(panel, "ContinueButton", "CONTINUE", c, new Vector2(190, 190), new Vector2(300, 76), policy.OnClickContinueButton, Accent, icon: Icons.Play);
    }
}
