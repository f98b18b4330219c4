/*
 * Builds the consent dialog over the moving city backdrop and wires its three buttons to one
 * PrivacyPolicy component. That component decides what happens next: at start it skips the screen
 * if agreement is already stored, and otherwise it waits for continue or quit.
 */
using Bluelight.Game.Widgets;
using Bluelight.Host.Core;
using Bluelight.Host.Ui;
using static Bluelight.Game.Widgets.GameWidgets;
using UiScreens = Bluelight.Host.Ui.Screens;

namespace Bluelight.Game.Frontend.Screens;

/// <summary>The consent screen: the privacy terms over the city, with continue, quit and the full policy.</summary>
public static class ConsentScreen
{
    private static readonly string[] Terms =
    [
        "Bluelight keeps your progress, coins and cars on this device.",
        "Ads help keep the game free. Ad networks may use information about this device to choose the ads you see.",
        "Press Continue to agree to the privacy policy and play.",
    ];

    public static void Build(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        MenuBackdrop.Build(engine, 120f);
        SceneObject canvas = GameWidgets.Canvas(engine, "Consent Canvas");
        // Created ahead of the dialog because the buttons bind to its methods, and attached only
        // once the dialog exists.
        var policy = new PrivacyPolicy();
        // The back key means nothing here: the player agrees or quits.
        DialogBuilder dialog = UiScreens.Dialog(canvas, "Your privacy", "PrivacyPolicy")
            .Content(body =>
            {
                IconImage(body, "Icon", Icons.Shield, 64f, Cyan);
                for (int i = 0; i < Terms.Length; i++)
                {
                    UiScreens.Text(body, Terms[i], name: "Line" + i, color: SoftText);
                }

                Button(body, "PrivacyButton", "Read the privacy policy", policy.OnClickPrivayButton, new System.Numerics.Vector2(440, 56), new Host.Rendering.Rgba(26, 44, 74), Cyan, Icons.Shield, SmallestText);
            })
            .Button("QUIT", policy.OnClickQuitButton, name: "QuitButton")
            .Button("CONTINUE", policy.OnClickContinueButton, primary: true, name: "ContinueButton", icon: IconKind.Play)
            .Width(900)
            .KeepBackKey();
        dialog.Body.Align = StackAlign.Center;
        // PrivacyPolicy hides the object it sits on, so it belongs on the dialog's root: there,
        // hiding it takes the whole dialog away.
        dialog.Root.AddComponent(policy);
    }
}
