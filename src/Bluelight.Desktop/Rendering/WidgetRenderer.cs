using System.Numerics;
using Bluelight.Host.Core;
using Bluelight.Host.Rendering;
using Bluelight.Host.Ui;
using UiImage = Bluelight.Host.Ui.Image;

namespace Bluelight.Desktop.Rendering;

/// <summary>Draws the widget layer of the loaded scene in its draw order, scaled to the window.</summary>
internal static class WidgetRenderer
{
    private static readonly Rgba Shadow = new(0, 0, 0, 70);

    /// <summary>Draws the widgets; true when the pointer is over a button that can be pressed.</summary>
    public static bool Draw(Engine engine, RaylibCanvas canvas)
    {
        bool overButton = false;
        Vector2 screen = canvas.ScreenSize;
        foreach (Widget w in engine.Ui.DrawOrder())
        {
            ScreenRect rect = w.ScreenRectFor(screen);
            if (rect.Width <= 0 || rect.Height <= 0)
            {
                continue;
            }

            float scale = w.ScaleFor(screen);
            switch (w)
            {
                case Button b:
                    overButton |= b.IsHovered;
                    DrawButton(b, rect, scale, canvas);
                    break;
                case UiImage img:
                    DrawImage(img, rect, scale, canvas);
                    break;
                case RawImage raw:
                    if (raw.Texture is { } tex)
                    {
                        canvas.Texture(tex, rect, raw.Color);
                    }
                    else
                    {
                        canvas.FillRect(rect, raw.Color);
                    }

                    break;
                case Label label:
                    DrawLabel(label, rect, scale, canvas);
                    break;
                case Slider slider:
                    DrawSlider(slider, rect, scale, canvas);
                    break;
            }
        }

        return overButton;
    }

    private static void DrawShape(Sprite sprite, ScreenRect rect, float scale, Rgba color, RaylibCanvas canvas)
    {
        if (sprite.Texture is { } tex)
        {
            canvas.Texture(tex, rect, color);
        }
        else if (sprite.Round)
        {
            canvas.FillEllipse(rect, color);
        }
        else
        {
            canvas.FillRoundedRect(rect, sprite.CornerRadius * scale, color);
        }
    }

    private static void DrawImage(UiImage img, ScreenRect rect, float scale, RaylibCanvas canvas)
    {
        Sprite sprite = img.ActiveSprite;
        if (img.Fill == FillMethod.None || img.FillAmount >= 1f)
        {
            DrawShape(sprite, rect, scale, img.Color, canvas);
            return;
        }

        if (img.FillAmount <= 0f)
        {
            return;
        }

        if (img.Fill == FillMethod.Radial)
        {
            float sweep = 360f * img.FillAmount;
            if (sprite.Round)
            {
                canvas.FillSector(rect.Center, MathF.Min(rect.Width, rect.Height) / 2f, 0f, sweep, img.Color);
            }
            else
            {
                canvas.BeginClip(rect);
                float reach = new Vector2(rect.Width, rect.Height).Length() / 2f + 1f;
                canvas.FillSector(rect.Center, reach, 0f, sweep, img.Color);
                canvas.EndClip();
            }

            return;
        }

        (ScreenRect part, ScreenRect uv) = FillGeometry.Cut(rect, img.Fill, img.FillAmount);
        if (sprite.Texture is { } tex)
        {
            canvas.TexturePart(tex, part, uv, img.Color);
        }
        else
        {
            // Clip instead of shrinking so that rounded ends keep the shape of the full image.
            canvas.BeginClip(part);
            DrawShape(sprite, rect, scale, img.Color, canvas);
            canvas.EndClip();
        }
    }

    private static void DrawButton(Button b, ScreenRect rect, float scale, RaylibCanvas canvas)
    {
        Rgba body = b.Color;
        float drop = 5f * scale;
        if (!b.Interactable)
        {
            body = body.Lerp(new Rgba(150, 150, 150, body.A), 0.7f).WithAlpha((byte)(body.A * 0.7f));
        }
        else if (b.IsPressed)
        {
            body = body.Scale(0.82f);
            rect = rect with { Y = rect.Y + drop * 0.6f };
            drop *= 0.4f;
        }
        else if (b.IsHovered)
        {
            body = body.Lerp(Rgba.White.WithAlpha(body.A), 0.2f);
        }

        float radius = b.Sprite.CornerRadius * scale;
        canvas.FillRoundedRect(rect with { Y = rect.Y + drop }, radius, Shadow);
        DrawShape(b.Sprite, rect, scale, body, canvas);
        if (b.Sprite.Texture is null && !b.Sprite.Round && b.Interactable)
        {
            // A lighter upper half gives the button a little relief.
            canvas.BeginClip(rect with { Height = rect.Height * 0.5f });
            canvas.FillRoundedRect(rect, radius, Rgba.White.WithAlpha((byte)(body.A * 0.14f)));
            canvas.EndClip();
        }
    }

    private static void DrawLabel(Label label, ScreenRect rect, float scale, RaylibCanvas canvas)
    {
        if (string.IsNullOrEmpty(label.Text))
        {
            return;
        }

        float size = label.FontSize * scale;
        Vector2 measured = canvas.MeasureText(label.Text, size, label.Bold);
        if (measured.X > rect.Width && measured.X > 0)
        {
            // Long texts shrink to fit their box rather than spill over their neighbours.
            size *= MathF.Max(0.5f, rect.Width / measured.X);
            measured = canvas.MeasureText(label.Text, size, label.Bold);
        }

        float y = rect.Center.Y - measured.Y / 2f;
        float x = label.Align switch
        {
            TextAlign.Left => rect.X,
            TextAlign.Right => rect.X + rect.Width,
            _ => rect.Center.X,
        };
        canvas.Text(label.Text, new Vector2(x, y), size, label.Color, label.Bold, label.Align, label.Outline);
    }

    private static void DrawSlider(Slider s, ScreenRect rect, float scale, RaylibCanvas canvas)
    {
        float trackH = MathF.Max(4f, rect.Height * 0.36f);
        var track = new ScreenRect(rect.X, rect.Center.Y - trackH / 2f, rect.Width, trackH);
        canvas.FillRoundedRect(track, trackH / 2f, new Rgba(20, 26, 40, 170));
        float fillW = track.Width * s.Normalized;
        if (fillW > 0.5f)
        {
            Rgba fill = s.Interactable ? s.FillColor : s.FillColor.Lerp(Rgba.Grey, 0.6f);
            canvas.FillRoundedRect(track with { Width = fillW }, trackH / 2f, fill);
        }

        float knob = rect.Height * 0.5f;
        var c = new Vector2(track.X + fillW, rect.Center.Y);
        canvas.FillCircle(c + new Vector2(0, 2f * scale), knob, Shadow);
        canvas.FillCircle(c, knob, s.Interactable ? s.Color : s.Color.Lerp(Rgba.Grey, 0.6f));
    }
}

/// <summary>Where a partly filled image is drawn.</summary>
internal static class FillGeometry
{
    /// <summary>
    /// The part of <paramref name="rect"/> a horizontal (from the left) or vertical (from the bottom)
    /// fill covers, and the same part as fractions of the image (Y down) for textures.
    /// </summary>
    public static (ScreenRect Part, ScreenRect Uv) Cut(ScreenRect rect, FillMethod method, float amount)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        return method switch
        {
            FillMethod.Horizontal => (rect with { Width = rect.Width * amount }, new ScreenRect(0, 0, amount, 1)),
            FillMethod.Vertical => (new ScreenRect(rect.X, rect.Y + rect.Height * (1 - amount), rect.Width, rect.Height * amount), new ScreenRect(0, 1 - amount, 1, amount)),
            _ => (rect, new ScreenRect(0, 0, 1, 1)),
        };
    }
}
