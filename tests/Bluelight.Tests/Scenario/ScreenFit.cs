using System.Numerics;
using Bluelight.Desktop.Ads;
using Bluelight.Host.Ads;
using Bluelight.Host.Core;
using Bluelight.Host.Ui;

namespace Bluelight.Tests.Scenario;

/// <summary>
/// What a player can read and press on the screen shown, checked in a landscape, a portrait and a
/// large window: inside the window, out from under a shown banner (the window gives it the clicks
/// there) and, where asked, no button lying over another button or a text.
/// </summary>
internal static class ScreenFit
{
    public static readonly Vector2[] Windows = [new(1280, 720), new(360, 640), new(1920, 1080)];

    public static List<BannerView> Banners(GameScenario game) => [.. game.Engine.Ads.Banners.Where(b => b.Visible && b.IsLoaded)];

    public static void Check(GameScenario game, string where, bool apart = false)
    {
        Widget[] readable = [.. game.Engine.Ui.DrawOrder().Where(w => w is Button or Label { Text.Length: > 0 })];
        // A frame with nothing on it would pass every rule below: that is a screen gone missing, not one that fits.
        Assert.True(readable.Length > 0, $"{where}: nothing a player can read or press is shown");
        foreach (Vector2 screen in Windows)
        {
            string at = $"{where} at {screen.X}x{screen.Y}";
            ScreenRect[] rects = [.. readable.Select(w => w.ScreenRectFor(screen))];
            // A text's box is a little taller than its letters: boxes may touch by that much.
            float slack = 8f * AdLayout.Scale(screen);
            for (int i = 0; i < readable.Length; i++)
            {
                ScreenRect r = rects[i];
                bool inside = r.X >= -1 && r.Y >= -1 && r.X + r.Width <= screen.X + 1 && r.Y + r.Height <= screen.Y + 1;
                Assert.True(inside, $"{at}: '{Path(readable[i].SceneObject)}' at {r} reaches out of the window");
                if (!apart)
                {
                    continue;
                }

                for (int j = 0; j < i; j++)
                {
                    // Two texts may share a box's spare room; a button must stand clear of everything.
                    bool related = Holds(readable[i].SceneObject, readable[j].SceneObject) || Holds(readable[j].SceneObject, readable[i].SceneObject)
                        || (Pressable(readable[i]) is false && Pressable(readable[j]) is false);
                    Assert.False(!related && Meet(Inset(r, slack), Inset(rects[j], slack)), $"{at}: '{Path(readable[i].SceneObject)}' at {r} lies over '{Path(readable[j].SceneObject)}' at {rects[j]}");
                }
            }

            float k = AdLayout.Scale(screen);
            var orientation = screen.Y > screen.X ? ScreenOrientation.Portrait : ScreenOrientation.Landscape;
            foreach (BannerView b in Banners(game))
            {
                BannerSize size = b.Size.Adaptive ? BannerSize.AnchoredAdaptive(orientation, (int)MathF.Round(screen.X / k)) : b.Size;
                ScreenRect banner = AdLayout.Banner(size, b.Position, screen);
                for (int i = 0; i < readable.Length; i++)
                {
                    Assert.False(Meet(rects[i], banner), $"{at}: '{Path(readable[i].SceneObject)}' at {rects[i]} lies under the banner at {banner}");
                }
            }
        }
    }

    private static bool Meet(ScreenRect a, ScreenRect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    // A button a player can see: the hidden counters are unmarked spots on purpose.
    private static bool Pressable(Widget w) => w is Button { Color.A: > 0 };

    private static ScreenRect Inset(ScreenRect r, float by) => new(r.X + by, r.Y + by, r.Width - 2 * by, r.Height - 2 * by);

    private static bool Holds(SceneObject outer, SceneObject inner)
    {
        for (SceneObject? o = inner.Parent; o is not null; o = o.Parent)
        {
            if (o == outer)
            {
                return true;
            }
        }

        return false;
    }

    private static string Path(SceneObject o) => o.Parent is null ? o.Name : Path(o.Parent) + "/" + o.Name;
}
