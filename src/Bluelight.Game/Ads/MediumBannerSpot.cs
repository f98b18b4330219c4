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

    private BannerPosition? shownAt;
    private Vector2 screen;
    private Func<ScreenRect, bool>? blockedBy;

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
    public static BannerPosition? Corner(ScreenRect panel, Vector2 screen) => Corner(screen, rect => Overlaps(rect, panel));

    /// <summary>
    /// The first bottom corner whose medium rectangle on a screen of <paramref name="screen"/>
    /// reference points is not <paramref name="blocked"/>, or null when both are.
    /// </summary>
    public static BannerPosition? Corner(Vector2 screen, Func<ScreenRect, bool> blocked)
    {
        ArgumentNullException.ThrowIfNull(blocked);
        BannerSize size = BannerSize.MediumRectangle;
        foreach (BannerPosition corner in Corners)
        {
            float x = corner == BannerPosition.BottomRight ? screen.X - size.Width : 0;
            var rect = new ScreenRect(x, screen.Y - size.Height, size.Width, size.Height);
            if (rect.X >= 0 && rect.Y >= 0 && !blocked(rect))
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
        blockedBy = Blocked;
        Place();
    }

    // A result may bring up more above its dim after the dialog opened (the replay button, the
    // finish card): the rectangle moves to the other corner, or goes, rather than cover them.
    protected override void OnFrame() => Place();

    protected override void OnDisabled()
    {
        if (shownAt is not null)
        {
            shownAt = null;
            FindRunning<Handler>()?.HideMediumBannerEvent();
        }
    }

    private void Place()
    {
        AdSimulation ads = Engine.Ads;
        screen = new Vector2(ads.ScreenWidth, ads.ScreenHeight);
        BannerPosition? corner = Panel is null ? null : Corner(screen, blockedBy!);
        if (corner == shownAt || FindRunning<Handler>() is not { } handler)
        {
            return;
        }

        if (shownAt is not null)
        {
            handler.HideMediumBannerEvent();
        }

        shownAt = corner;
        if (corner is { } at)
        {
            handler.ShowMediumBanner(at);
        }
    }

    // Whether the rectangle would cover the panel, or anything that draws above this dialog's dim.
    private bool Blocked(ScreenRect rect)
    {
        if (Panel is not null && Overlaps(rect, Panel.ScreenRectFor(screen)))
        {
            return true;
        }

        Dialog? dim = SceneObject.GetComponent<Dialog>();
        IReadOnlyList<Widget> order = Engine.Ui.DrawOrder();
        bool above = dim is null;
        for (int i = 0; i < order.Count; i++)
        {
            Widget w = order[i];
            if (!above)
            {
                above = ReferenceEquals(w, dim);
                continue;
            }

            if ((w is Button or Host.Ui.Panel or Image or RawImage or Label or Icon or ProgressBar) && Overlaps(rect, w.ScreenRectFor(screen)))
            {
                return true;
            }
        }

        return false;
    }
}
