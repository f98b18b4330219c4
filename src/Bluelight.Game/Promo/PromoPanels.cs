using System.Numerics;
using Bluelight.Host.Core;
using Bluelight.Host.Rendering;
using Bluelight.Host.Ui;

namespace Bluelight.Game.Promo;

/// <summary>
/// The "our games" dialog, a <see cref="CrossAds"/> panel with a button for each of our games it
/// promotes and a featured game drawn at random two seconds after it first opens, and the button that
/// opens it through <see cref="CrossPromotion"/>. Each is its own object, so a screen can put them
/// wherever it likes.
/// </summary>
public static class PromoPanels
{
    /// <summary>The panel's buttons: each button action and the promoted game it opens. <c>PromoAd05</c> and <c>PromoAd06</c> open nothing and get no button.</summary>
    public static readonly IReadOnlyList<(string Action, int Game, Func<CrossAds, Action> Bind)> Actions =
    [
        (nameof(CrossAds.PromoAd01), 1, c => c.PromoAd01),
        (nameof(CrossAds.PromoAd02), 2, c => c.PromoAd02),
        (nameof(CrossAds.PromoAd03), 3, c => c.PromoAd03),
        (nameof(CrossAds.PromoAd04), 4, c => c.PromoAd04),
        (nameof(CrossAds.PromoAd07), 6, c => c.PromoAd07),
        (nameof(CrossAds.PromoAd08), 7, c => c.PromoAd08),
        (nameof(CrossAds.PromoAd09), 8, c => c.PromoAd09),
        (nameof(CrossAds.PromoAd10), 9, c => c.PromoAd10),
    ];

    // The games that can be featured at the top of the panel (the menu shows no tile of these), as indices into Actions.
    private static readonly int[] Featured = [0, 1, 4, 5];

    private static readonly Rgba[] Colours =
    [
        new(40, 120, 200), new(230, 170, 30), new(236, 120, 30), new(210, 50, 50),
        new(60, 150, 90), new(120, 80, 190), new(70, 160, 200), new(200, 90, 140),
    ];

    /// <summary>
    /// The dialog under <paramref name="canvas"/>, built closed. Its root object carries the
    /// <see cref="CrossAds"/>; show it (or press the button of <see cref="OpenButton"/>) to open it.
    /// </summary>
    public static CrossAds OurGames(SceneObject canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var panel = new CrossAds { BigAds = true };
        var featured = new List<SceneObject>();
        DialogBuilder dialog = Screens.Dialog(canvas, "Our other games", "OurGamesDialog").Width(860)
            .Content(body =>
            {
                // A fixed slot, so that the panel does not grow when the featured game comes up.
                var slot = new Box { Size = new Vector2(0, 76) };
                body.Engine.CreateObject("Featured", body).AddComponent(slot);
                foreach (int f in Featured)
                {
                    (string action, int number, Func<CrossAds, Action> bind) = Actions[f];
                    Button b = Screens.Button(slot.SceneObject, "NEW: " + PromoSettings.Game(number).Title.ToUpperInvariant(), bind(panel), ButtonStyle.Primary, "Featured" + action, IconKind.Play);
                    b.Stretch();
                    b.SceneObject.Hide();
                    featured.Add(b.SceneObject);
                }

                Grid grid = Screens.Grid(body, columns: 2, cellSize: new Vector2(0, 66), spacing: 14f, name: "Games");
                grid.FitHeight = true;
                for (int i = 0; i < Actions.Count; i++)
                {
                    (string action, int number, Func<CrossAds, Action> bind) = Actions[i];
                    Button b = Screens.Button(grid.SceneObject, PromoSettings.Game(number).Title, bind(panel), name: "Promo" + action);
                    b.Color = Colours[i % Colours.Length];
                }
            })
            .CloseButton("CLOSE", primary: false, name: "OurGamesClose")
            .Hidden();
        panel.Ads = [.. featured];
        dialog.Root.AddComponent(panel);
        return panel;
    }

    /// <summary>
    /// A slim button under <paramref name="parent"/>, <paramref name="height"/> reference pixels tall,
    /// that opens <paramref name="panel"/> through a <see cref="CrossPromotion"/> on the button's
    /// object. Place the returned button where it fits.
    /// </summary>
    public static Button OpenButton(SceneObject parent, CrossAds panel, string caption = "ALL OUR GAMES", string name = "OurGamesButton", float height = 42f)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(panel);
        Button button = Screens.Button(parent, caption, null, ButtonStyle.Secondary, name, IconKind.Star);
        button.Size = new Vector2(button.Size.X, height);
        foreach (SceneObject part in button.SceneObject.Find("Content")!.Children)
        {
            if (part.GetComponent<Label>() is { } text)
            {
                (text.FontSize, text.Size) = (height * 0.5f, new Vector2(0, height));
            }
            else if (part.GetComponent<Icon>() is { } icon)
            {
                icon.Size = new Vector2(height * 0.6f, height * 0.6f);
            }
        }

        var promotion = new CrossPromotion { AdsArray = [panel.SceneObject] };
        button.SceneObject.AddComponent(promotion);
        button.OnClick(promotion.CallCrossPromoAd);
        return button;
    }
}
