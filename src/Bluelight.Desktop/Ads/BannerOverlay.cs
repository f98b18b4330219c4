using System.Numerics;
using Bluelight.Desktop.Overlays;
using Bluelight.Host.Ads;
using Bluelight.Host.Rendering;
using Bluelight.Host.Ui;

namespace Bluelight.Desktop.Ads;

/// <summary>
/// Loaded, visible banners over the game: the adaptive strip across the top, the medium rectangle at
/// its position. A click on one is the banner's tap; everywhere else the pointer goes to the game.
/// It also keeps the networks told of the window size, for the adaptive banner's width. While a
/// dialog is open the strip is dimmed with the rest of the screen and takes no clicks; the medium
/// rectangle, which the game shows beside a dialog, stays bright.
/// </summary>
public sealed class BannerOverlay(AdSimulation ads) : IOverlay
{
    private static readonly Rgba Fill = new(245, 247, 252, 255);
    private static readonly Rgba Edge = Theme.Default.Accent;
    private static readonly Rgba Ink = new(30, 36, 56, 255);
    private readonly AdPress<BannerView> press = new();

    // Always active: the networks must know the window's size before any banner is up, for the
    // adaptive strip's width and for where a medium rectangle has room.
    public bool Active => true;

    public OverlayCapture HandleInput(OverlayInput input)
    {
        TellScreen(input.ScreenSize);
        BannerView? over = null;
        foreach (BannerView b in ads.Banners)
        {
            if (Drawn(b) && !UnderDialog(b) && AdLayout.Banner(b.Size, b.Position, input.ScreenSize).Contains(input.Pointer))
            {
                over = b;
                break;
            }
        }

        press.Update(input.PointerPressed, input.PointerReleased, over)?.Click();
        return over is null ? OverlayCapture.None : OverlayCapture.Pointer;
    }

    public void Update(float realDelta)
    {
    }

    public void Draw(IOverlayCanvas canvas)
    {
        float k = canvas.Scale;
        foreach (BannerView b in ads.Banners)
        {
            if (!Drawn(b))
            {
                continue;
            }

            ScreenRect r = AdLayout.Banner(b.Size, b.Position, canvas.ScreenSize);
            canvas.FillRect(r, Fill);
            canvas.OutlineRect(r, 2 * k, Edge);
            var tag = new ScreenRect(r.X + 6 * k, r.Y + 6 * k, 34 * k, 20 * k);
            canvas.FillRect(tag, Edge);
            canvas.Text("AD", tag.Center - new Vector2(0, 8 * k), 15 * k, Rgba.Black, bold: true, align: TextAlign.Center);
            string tier = ads.Tiers?.TierOfUnit(b.UnitId) ?? "unknown tier";
            string title = $"{PrimaryAdNetwork.NetworkName} · {tier}";
            float size = Math.Min(20 * k, r.Height * 0.32f);
            while (size > 8 && canvas.MeasureText(title, size, bold: true).X > r.Width - 90 * k)
            {
                size *= 0.9f;
            }

            canvas.Text(title, new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f - size), size, Ink, bold: true, align: TextAlign.Center);
            canvas.Text(b.UnitId, new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f + 2 * k), Math.Max(size * 0.8f, 13 * k), Ink, align: TextAlign.Center);
            if (UnderDialog(b))
            {
                canvas.FillRect(r, Dim);
            }
        }
    }

    private static readonly Rgba Dim = Theme.Default.Dim;

    private static bool Drawn(BannerView b) => b.Visible && b.IsLoaded;

    /// <summary>True for a banner that an open dialog lies over.</summary>
    public bool UnderDialog(BannerView b) => b.Size != BannerSize.MediumRectangle && ads.Engine.Ui.TopDialog is not null;

    private void TellScreen(Vector2 screen)
    {
        if (screen.X <= 0 || screen.Y <= 0)
        {
            return;
        }

        float k = AdLayout.Scale(screen);
        ads.ScreenWidth = (int)MathF.Round(screen.X / k);
        ads.ScreenHeight = (int)MathF.Round(screen.Y / k);
    }
}
