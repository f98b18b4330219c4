using System.Numerics;
using Bluelight.Host.Ads;
using Bluelight.Host.Core;
using Bluelight.Host.Ui;

namespace Bluelight.Game.Ads;

/// <summary>
/// Put on a dialog: while it is open the medium rectangle is shown in a bottom corner, where the
/// window leaves room for one beside or below the dialog's panel; where it would cover the panel it
/// stays hidden. The strip at the top belongs to the small banner, so the top is never used.
/// </summary>
public sealed class MediumBannerSpot : Component
{
    /// <summary>Free room kept between the rectangle and the panel, in reference points.</summary>
    public const float Margin = 12f;

    private static readonly BannerPosition[] Corners = [BannerPosition.BottomRight, BannerPosition.BottomLeft];

    public Widget? Panel;

    private bool showing;

    /// <summary>Puts a spot on each dialog, beside the panel built for it.</summary>
    public static void Beside(params SceneObject[] dialogs)
    {
        foreach (SceneObject dialog in dialogs)
        {
            dialog.AddComponent(new MediumBannerSpot { Panel = dialog.Find("Panel")?.GetComponent<Widget>() });
        }
    }

    /// <summary>
    /// The corner where a medium rectangle clears <paramref name="panel"/> on a screen of
    /// <paramref name="screen"/> reference points, or null when neither does.
    /// </summary>
    public static BannerPosition? Corner(ScreenRect panel, Vector2 screen)
    {
        BannerSize size = BannerSize.MediumRectangle;
        foreach (BannerPosition corner in Corners)
        {
            float x = corner == BannerPosition.BottomRight ? screen.X - size.Width : 0;
            var rect = new ScreenRect(x, screen.Y - size.Height, size.Width, size.Height);
            if (rect.X >= 0 && rect.Y >= 0 && !Overlaps(rect, panel))
            {
                return corner;
            }
        }

        return null;
    }

    private static bool Overlaps(ScreenRect a, ScreenRect b) =>
        a.X < b.X + b.Width + Margin && b.X - Margin < a.X + a.Width && a.Y < b.Y + b.Height + Margin && b.Y - Margin < a.Y + a.Height;

    protected override void OnEnabled()
    {
        AdSimulation ads = Engine.Ads;
        var screen = new Vector2(ads.ScreenWidth, ads.ScreenHeight);
        if (Panel is null || Corner(Panel.ScreenRectFor(screen), screen) is not { } corner || FindRunning<Handler>() is not { } handler)
        {
            return;
        }

        showing = true;
        handler.ShowMediumBanner(corner);
    }

    protected override void OnDisabled()
    {
        if (showing)
        {
            showing = false;
            FindRunning<Handler>()?.HideMediumBannerEvent();
        }
    }
}
