using System.Numerics;
using Bluelight.Host.Ads;
using Bluelight.Host.Ui;

namespace Bluelight.Desktop.Ads;

/// <summary>Where the ad overlays put things, in window pixels. Kept apart from drawing so that clicks can be tested headless.</summary>
public static class AdLayout
{
    /// <summary>Uniform scale from ad points (the 1280×720 reference) to the window.</summary>
    public static float Scale(Vector2 screen) => Canvas.ScaleFor(screen, Canvas.DefaultReference);

    /// <summary>The card the full-screen ad is drawn on: most of the screen, centred.</summary>
    public static ScreenRect Card(Vector2 screen)
    {
        float w = screen.X * 0.86f;
        float h = screen.Y * 0.84f;
        return new ScreenRect((screen.X - w) / 2f, (screen.Y - h) / 2f, w, h);
    }

    /// <summary>The close button, at the card's top right corner.</summary>
    public static ScreenRect CloseButton(Vector2 screen)
    {
        ScreenRect card = Card(screen);
        float s = 56 * Scale(screen);
        return new ScreenRect(card.X + card.Width - s - 12 * Scale(screen), card.Y + 12 * Scale(screen), s, s);
    }

    /// <summary>The skip button of a rewarded ad, at the card's bottom right corner.</summary>
    public static ScreenRect SkipButton(Vector2 screen)
    {
        ScreenRect card = Card(screen);
        float k = Scale(screen);
        float w = 250 * k;
        float h = 56 * k;
        return new ScreenRect(card.X + card.Width - w - 18 * k, card.Y + card.Height - h - 18 * k, w, h);
    }

    /// <summary>A banner's rectangle at its position. An adaptive banner spans the whole width.</summary>
    public static ScreenRect Banner(BannerSize size, BannerPosition position, Vector2 screen)
    {
        float k = Scale(screen);
        float w = size.Adaptive ? screen.X : size.Width * k;
        float h = size.Height * k;
        float left = 0;
        float centreX = (screen.X - w) / 2f;
        float right = screen.X - w;
        float top = 0;
        float bottom = screen.Y - h;
        float centreY = (screen.Y - h) / 2f;
        (float x, float y) = position switch
        {
            BannerPosition.Top => (centreX, top),
            BannerPosition.Bottom => (centreX, bottom),
            BannerPosition.TopLeft => (left, top),
            BannerPosition.TopRight => (right, top),
            BannerPosition.BottomLeft => (left, bottom),
            BannerPosition.BottomRight => (right, bottom),
            _ => (centreX, centreY),
        };
        return new ScreenRect(x, y, w, h);
    }
}

/// <summary>
/// Presses on an ad's controls as widgets take them: a control acts when the pointer is released
/// over the one it was pressed on, so a press that began elsewhere (on the game, on another control)
/// and ends over it does nothing.
/// </summary>
public sealed class AdPress<T> where T : class
{
    private T? pressed;

    /// <summary>What the pointer is over this frame in, and what to act on (or null) out.</summary>
    public T? Update(bool pointerPressed, bool pointerReleased, T? over)
    {
        if (pointerPressed)
        {
            pressed = over;
        }

        if (!pointerReleased)
        {
            return null;
        }

        // Equal, not the same: a control may be made afresh each frame.
        T? act = pressed is not null && EqualityComparer<T>.Default.Equals(pressed, over) ? pressed : null;
        pressed = null;
        return act;
    }
}

