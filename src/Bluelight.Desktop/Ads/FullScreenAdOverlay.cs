using System.Numerics;
using Bluelight.Desktop.Overlays;
using Bluelight.Host.Ads;
using Bluelight.Host.Input;
using Bluelight.Host.Rendering;
using Bluelight.Host.Ui;

namespace Bluelight.Desktop.Ads;

/// <summary>
/// The full-screen ad on top of everything: an interstitial with a close button, a rewarded ad with
/// its countdown, a skip button that forfeits the reward and a close button once it is earned. It
/// takes all input while it is up, so nothing reaches the game behind it.
/// </summary>
public sealed class FullScreenAdOverlay(AdSimulation ads) : IOverlay
{
    // The game's own theme, so that the ad's controls read like the game's buttons; the card stays
    // opaque and framed so that it is never taken for part of the game.
    private static readonly Theme Look = Theme.Default;
    private static readonly Rgba Dim = Look.Dim.WithAlpha((byte)235);
    private static readonly Rgba CardColor = Look.PanelFill.WithAlpha((byte)255);
    private static readonly Rgba Accent = Look.Accent;
    private static readonly Rgba Teal = Look.Secondary;
    private static readonly Rgba Neutral = Look.Neutral;

    private const string Close = "close";
    private const string Skip = "skip";
    private readonly AdPress<string> press = new();

    public bool Active => ads.Showing is not null;

    public OverlayCapture HandleInput(OverlayInput input)
    {
        if (ads.Showing is not { } ad)
        {
            return OverlayCapture.None;
        }

        Vector2 screen = input.ScreenSize;
        string? over = ad.CanClose && AdLayout.CloseButton(screen).Contains(input.Pointer) ? Close
            : ad.Rewarded && !ad.RewardEarned && AdLayout.SkipButton(screen).Contains(input.Pointer) ? Skip
            : null;
        switch (press.Update(input.PointerPressed, input.PointerReleased, over))
        {
            case Close:
                ad.Close();
                break;
            case Skip:
                ad.Skip();
                break;
        }

        if ((input.WasPressed(Key.Escape) || input.WasPressed(Key.Enter)) && ad.CanClose)
        {
            ad.Close();
        }

        return OverlayCapture.All;
    }

    // The ad runs on the networks' clock, which the engine pumps even while the game is suspended.
    public void Update(float realDelta)
    {
    }

    public void Draw(IOverlayCanvas canvas)
    {
        if (ads.Showing is not { } ad)
        {
            return;
        }

        Vector2 screen = canvas.ScreenSize;
        float k = canvas.Scale;
        canvas.FillRect(new ScreenRect(0, 0, screen.X, screen.Y), Dim);
        ScreenRect card = AdLayout.Card(screen);
        canvas.FillRoundedRect(card, 18 * k, CardColor);
        canvas.OutlineRect(card, 3 * k, ad.Rewarded ? Teal : Accent);

        // The label a player can never miss: this is an ad, whose, and which unit.
        var tag = new ScreenRect(card.X + 18 * k, card.Y + 18 * k, 64 * k, 34 * k);
        canvas.FillRoundedRect(tag, 6 * k, Accent);
        canvas.Text("AD", tag.Center - new Vector2(0, 12 * k), 24 * k, Rgba.Black, bold: true, align: TextAlign.Center);
        string tier = ads.Tiers?.TierOfUnit(ad.UnitId) ?? "unknown tier";
        string head = $"{FormatName(ad.Format)} · {ad.Network}";
        float room = card.X + card.Width - (tag.X + tag.Width + 14 * k) - 80 * k;
        canvas.Text(head, new Vector2(tag.X + tag.Width + 14 * k, tag.Y + 2 * k), Fit(canvas, head, 26 * k, room, bold: true), Rgba.White, bold: true);
        string unit = $"unit {ad.UnitId} · {tier}";
        canvas.Text(unit, new Vector2(tag.X, tag.Y + 48 * k), Fit(canvas, unit, 20 * k, card.Width - 36 * k, bold: false), Look.TextMuted);

        canvas.Text("Advertisement", card.Center - new Vector2(0, 40 * k), Fit(canvas, "Advertisement", 64 * k, card.Width * 0.9f, bold: true), Look.Text, bold: true, align: TextAlign.Center, outline: true);

        if (ad.Rewarded)
        {
            DrawCountdown(canvas, ad, card, k);
        }

        if (ad.CanClose)
        {
            ScreenRect close = AdLayout.CloseButton(screen);
            canvas.FillCircle(close.Center, close.Width / 2f, Accent);
            canvas.Text("X", close.Center - new Vector2(0, 14 * k), 30 * k, Rgba.Black, bold: true, align: TextAlign.Center);
        }
    }

    private static void DrawCountdown(IOverlayCanvas canvas, FullScreenAd ad, ScreenRect card, float k)
    {
        Vector2 centre = card.Center + new Vector2(0, 80 * k);
        float r = 46 * k;
        float done = ad.RewardSeconds > 0 ? (float)Math.Clamp(ad.Elapsed / ad.RewardSeconds, 0, 1) : 1;
        canvas.FillCircle(centre, r, Neutral);
        canvas.FillSector(centre, r, 0, 360 * done, Teal);
        canvas.FillCircle(centre, r * 0.72f, CardColor);
        string label = ad.RewardEarned ? "OK" : $"{Math.Ceiling(ad.Countdown):0}";
        canvas.Text(label, centre - new Vector2(0, 18 * k), 36 * k, Rgba.White, bold: true, align: TextAlign.Center);
        string line = ad.RewardEarned ? "Reward earned! Close the ad to collect it." : $"Reward in {Math.Ceiling(ad.Countdown):0} s";
        canvas.Text(line, centre + new Vector2(0, r + 14 * k), Fit(canvas, line, 24 * k, card.Width * 0.92f, bold: false), Rgba.White, align: TextAlign.Center);

        if (!ad.RewardEarned)
        {
            ScreenRect skip = AdLayout.SkipButton(canvas.ScreenSize);
            canvas.FillRoundedRect(skip, 10 * k, Neutral);
            canvas.Text("Skip (no reward)", skip.Center - new Vector2(0, 13 * k), 24 * k, Rgba.White, bold: true, align: TextAlign.Center);
        }
    }

    /// <summary>The text size, down from <paramref name="size"/>, at which a line fits a width (a portrait window's card is narrow).</summary>
    private static float Fit(IOverlayCanvas canvas, string text, float size, float width, bool bold)
    {
        float w = canvas.MeasureText(text, size, bold).X;
        return w > width && w > 0 ? size * MathF.Max(0.4f, width / w) : size;
    }

    private static string FormatName(AdFormat f) => f switch
    {
        AdFormat.RewardedVideo => "Rewarded video",
        AdFormat.RewardedInterstitial => "Rewarded interstitial",
        AdFormat.Banner => "Banner",
        _ => "Interstitial",
    };
}
