using System.Numerics;
using System.Runtime.CompilerServices;
using Bluelight.Host.Core;
using Bluelight.Host.Rendering;
using Bluelight.Host.Ui;
using UiImage = Bluelight.Host.Ui.Image;

namespace Bluelight.Desktop.Rendering;

/// <summary>Draws the widget layer of the loaded scene in its draw order, scaled to the window.</summary>
internal static class WidgetRenderer
{
    /// <summary>
    /// Black at alpha 70 of 255, about 27 percent. Knobs and buttons use it, while panels take
    /// their shadow colour from the theme.
    /// </summary>
    private static readonly Rgba Shadow = new(0, 0, 0, 70);

    // Wrapped lines of each label, kept while its text (its letters: the HUD writes new strings of the
    // same figures every frame), box and size stay the same. Held weakly: a label of a scene that was
    // left must not keep that scene alive.
    private static readonly ConditionalWeakTable<Label, WrapCache> Wrapped = [];

    /// <summary>
    /// Text, Width, Height, Size and Bold record what the lines were wrapped for; Lines and Fit are
    /// the result. LinesOf compares the first group to decide whether the second may be used again.
    /// </summary>
    private sealed class WrapCache
    {
        /// <summary>
        /// Compared by reference, so an equal string built anew causes a fresh wrap, and an
        /// unchanged label costs no text comparison.
        /// </summary>
        public string? Text;
        /// <summary>
        /// Box sizes here are in reference pixels, already divided by the scale, so resizing the
        /// window alone need not discard the lines.
        /// </summary>
        public float Width;
        public float Height;
        public float Size;
        public bool Bold;
        /// <summary>
        /// Share of the font size the lines are drawn at, from 0.5 to 1.
        /// </summary>
        public float Fit = 1f;
        public List<string> Lines = [];
    }

    /// <summary>Draws the widgets; true when the pointer is over a button that can be pressed.</summary>
    public static bool Draw(Engine engine, RaylibCanvas canvas)
    {
        bool overButton = false;
        Vector2 screen = canvas.ScreenSize;
        if (engine.Ui.TextMeasure != canvas.Measure)
        {
            engine.Ui.TextMeasure = canvas.Measure;
        }

        canvas.BeginLayer();
        ScrollView? clip = null;
        // By index: a foreach over the list as an interface would box its walk, every frame.
        IReadOnlyList<Widget> order = engine.Ui.DrawOrder();
        for (int i = 0; i < order.Count; i++)
        {
            Widget w = order[i];
            ScrollView? view = ScrollView.Around(w);
            if (view != clip)
            {
                if (clip is not null)
                {
                    canvas.EndClip();
                }

                clip = view;
                if (clip is not null)
                {
                    canvas.BeginClip(clip.ScreenRectFor(screen));
                }
            }

            if (w is Dialog dialog)
            {
                // The dim covers the whole window, whatever box the dialog's object has.
                if (clip is null)
                {
                    canvas.Dim(dialog.Color);
                }
                else
                {
                    canvas.FillRect(new ScreenRect(0, 0, screen.X, screen.Y), dialog.Color);
                }

                continue;
            }

            (ScreenRect rect, float scale) = w.LayoutFor(screen);
            if (rect.Width <= 0 || rect.Height <= 0)
            {
                continue;
            }

            switch (w)
            {
                case Toggle t:
                    overButton |= t.IsHovered;
                    DrawToggle(t, rect, scale, canvas);
                    break;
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
                case Panel panel:
                    DrawPanel(panel, rect, scale, canvas);
                    break;
                case Icon icon:
                    IconPainter.Draw(icon.Kind, rect, icon.Color, icon.Detail, canvas);
                    break;
                case ProgressBar bar:
                    DrawProgress(bar, rect, canvas);
                    break;
                case ScrollView scroll:
                    DrawScrollBar(scroll, rect, scale, screen, canvas);
                    break;
            }
        }

        if (clip is not null)
        {
            canvas.EndClip();
        }

        canvas.EndLayer();
        return overButton;
    }

    /// <summary>
    /// The dims of the dialogs the widgets will draw, as they fall on what lies below all of them
    /// (the world): known before the world is drawn, so that it can be drawn dimmed.
    /// </summary>
    public static Dim DimOf(Engine engine)
    {
        Dim dim = Dim.None;
        IReadOnlyList<Widget> order = engine.Ui.DrawOrder();
        for (int i = 0; i < order.Count; i++)
        {
            // As Draw has them: a dialog inside a scrolled list is drawn as a fill of its own.
            if (order[i] is Dialog dialog && ScrollView.Around(dialog) is null)
            {
                dim = dim.Then(dialog.Color);
            }
        }

        return dim;
    }

    private static void DrawPanel(Panel p, ScreenRect rect, float scale, RaylibCanvas canvas)
    {
        float radius = p.CornerRadius * scale;
        if (p.ShadowDepth > 0)
        {
            // With a depth of 8 at scale 2, d is 16: the shadow lies 16 pixels lower, starts 4 to
            // the left and is 8 wider, so it shows 4 pixels on both sides.
            float d = p.ShadowDepth * scale;
            canvas.FillRoundedRect(rect with { X = rect.X - d * 0.25f, Y = rect.Y + d, Width = rect.Width + d * 0.5f }, radius, p.Theme.Shadow);
        }

        canvas.FillRoundedRect(rect, radius, p.Color);
        if (p.BorderWidth > 0 && p.BorderColor.A > 0)
        {
            // At least one pixel thick, so a thin border survives in a small window.
            canvas.OutlineRoundedRect(rect, radius, MathF.Max(1f, p.BorderWidth * scale), p.BorderColor);
        }
    }

    /// <summary>A thin thumb at the right edge, as long as the share of the content in view.</summary>
    private static void DrawScrollBar(ScrollView view, ScreenRect rect, float scale, Vector2 screen, RaylibCanvas canvas)
    {
        // The distance the content can scroll, in reference units. Half a unit or less counts as
        // nothing to scroll, which also keeps the division by max below away from zero.
        float max = view.MaxOffset(screen);
        if (max <= 0.5f)
        {
            return;
        }

        // A box 400 pixels high at scale 2 shows 200 units. With 600 more to scroll, the thumb is
        // 400 * 200 / 800 = 100 pixels long, and at offset 300 it starts 150 pixels down.
        float shown = rect.Height / scale;
        float length = rect.Height * shown / (shown + max);
        float at = rect.Y + (rect.Height - length) * Math.Clamp(view.Offset / max, 0f, 1f);
        float w = 6f * scale;
        canvas.FillRoundedRect(new ScreenRect(rect.X + rect.Width - w - 2f * scale, at, w, length), w / 2f, view.Theme.TextMuted.WithAlpha((byte)150));
    }

    private static void DrawProgress(ProgressBar bar, ScreenRect rect, RaylibCanvas canvas)
    {
        float r = rect.Height / 2f;
        canvas.FillRoundedRect(rect, r, bar.TrackColor);
        float inset = MathF.Max(1f, rect.Height * 0.12f);
        var inner = new ScreenRect(rect.X + inset, rect.Y + inset, rect.Width - 2 * inset, rect.Height - 2 * inset);
        // Below one pixel only the track is drawn. A Value above 1 widens the clip alone, since
        // the fill is drawn at the size of inner.
        float w = inner.Width * bar.Value;
        if (w >= 1f)
        {
            // Clipped, not shrunk: a short fill keeps the bar's round end.
            canvas.BeginClip(inner with { Width = w });
            canvas.FillRoundedRect(inner, inner.Height / 2f, bar.FillColor);
            // A pale gloss over the top 45 percent, drawn under the same clip so that it ends
            // where the fill ends.
            canvas.FillRoundedRect(inner with { Height = inner.Height * 0.45f }, inner.Height * 0.22f, Rgba.White.WithAlpha((byte)50));
            canvas.EndClip();
        }
    }

    private static void DrawToggle(Toggle t, ScreenRect rect, float scale, RaylibCanvas canvas)
    {
        // The pill is at most 44 units high and sits at the right edge of the box. At scale 1, a
        // box 50 high gives a pill of 36 by 68.4, and one 100 high gives 44 by 83.6.
        float h = MathF.Min(rect.Height * 0.72f, 44f * scale);
        float w = h * 1.9f;
        var pill = new ScreenRect(rect.X + rect.Width - w, rect.Center.Y - h / 2f, w, h);
        Rgba body = t.IsOn ? t.OnColor : t.Color;
        // Tested before hover, so a disabled toggle does not light up under the pointer.
        if (!t.Interactable)
        {
            body = body.Lerp(Rgba.Grey, 0.6f);
        }
        else if (t.IsHovered)
        {
            body = body.Lerp(Rgba.White, 0.15f);
        }

        canvas.FillRoundedRect(pill, h / 2f, body);
        float knob = h * 0.4f;
        // The centre lies half the pill's height from its end; with a radius of 0.4 of that
        // height, a rim of a tenth stays visible round the knob.
        float x = t.IsOn ? pill.X + pill.Width - h / 2f : pill.X + h / 2f;
        canvas.FillCircle(new Vector2(x, pill.Center.Y + 2f * scale), knob, Shadow);
        canvas.FillCircle(new Vector2(x, pill.Center.Y), knob, Rgba.White);
        if (t.IsFocused)
        {
            // The ring goes round the whole box, not just the pill.
            DrawFocus(t, rect, 12f * scale, scale, canvas);
        }
    }

    private static void DrawFocus(Widget w, ScreenRect rect, float radius, float scale, RaylibCanvas canvas)
    {
        // At scale 1 the gap is 5 and the ring 4 thick, so it reaches 9 pixels beyond the box and
        // a width of 100 becomes 118. The radius grows by the same 9 to keep the corners parallel
        // to the widget's.
        float gap = 5f * scale;
        float thick = MathF.Max(2f, 4f * scale);
        var ring = new ScreenRect(rect.X - gap - thick, rect.Y - gap - thick, rect.Width + 2 * (gap + thick), rect.Height + 2 * (gap + thick));
        canvas.OutlineRoundedRect(ring, radius + gap + thick, thick, w.Theme.Focus);
    }

    private static void DrawShape(Sprite sprite, ScreenRect rect, float scale, Rgba color, RaylibCanvas canvas)
    {
        // A texture takes precedence over Round, and Round over the corner radius.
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

        // Past this point the amount lies strictly between 0 and 1.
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
                // Half the diagonal plus one pixel, so the sector reaches past the corners and the
                // clip trims it to the box. A box of 60 by 80 gives 51.
                float reach = new Vector2(rect.Width, rect.Height).Length() / 2f + 1f;
                canvas.FillSector(rect.Center, reach, 0f, sweep, img.Color);
                canvas.EndClip();
            }

            return;
        }

        (ScreenRect part, ScreenRect uv) = FillGeometry.Cut(rect, img.Fill, img.FillAmount);
        if (sprite.Texture is { } tex)
        {
            // The cut applies to box and image alike, so the picture is uncovered rather than
            // squeezed.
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
            // Greyed but solid: a see-through button over the city reads as a glitch, not as "not now".
            body = body.Lerp(new Rgba(96, 102, 120, body.A), 0.72f);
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

        float radius = b.Sprite.Round ? MathF.Min(rect.Width, rect.Height) / 2f : b.Sprite.CornerRadius * scale;
        if (b.IsFocused)
        {
            // The focus is plain to see from across the room: a white ring and a lighter body.
            body = body.Lerp(Rgba.White.WithAlpha(body.A), 0.18f);
            DrawFocus(b, rect, radius, scale, canvas);
        }

        if (b.Color.A == 0)
        {
            // An unmarked spot (a hidden counter) casts no shadow either: what it holds is all that shows.
            return;
        }

        if (b.Sprite.Round)
        {
            canvas.FillEllipse(rect with { Y = rect.Y + drop }, Shadow);
        }
        else
        {
            canvas.FillRoundedRect(rect with { Y = rect.Y + drop }, radius, Shadow);
        }

        DrawShape(b.Sprite, rect, scale, body, canvas);
        if (b.Sprite.Texture is null && !b.Sprite.Round && b.Interactable)
        {
            DrawRelief(rect, radius, body, canvas);
        }
    }

    /// <summary>A lighter upper half gives a button a little relief.</summary>
    private static void DrawRelief(ScreenRect rect, float radius, Rgba body, RaylibCanvas canvas)
    {
        float half = rect.Height * 0.5f;
        // With height 60 and radius 12, the cap covers 0 to 24 and the band 12 to 30, hiding the
        // cap's rounded lower corners. A radius of 20 needs a cap of 40, more than the half of 30,
        // so the clip is used. A see-through body also takes the clip, because the overlap of cap
        // and band would blend twice.
        if (body.A == 255 && 2f * radius <= half)
        {
            // Opaque: a band of square corners under a rounded cap covers the cap's lower corners, so no
            // clip is needed (a clip ends the draw batch, one draw call a button).
            Rgba light = body.Lerp(Rgba.White, 0.09f);
            canvas.FillRoundedRect(rect with { Height = 2f * radius }, radius, light);
            canvas.FillRect(new ScreenRect(rect.X, rect.Y + radius, rect.Width, half - radius), light);
            return;
        }

        canvas.BeginClip(rect with { Height = half });
        canvas.FillRoundedRect(rect, radius, Rgba.White.WithAlpha((byte)(body.A * 0.09f)));
        canvas.EndClip();
    }

    private static void DrawLabel(Label label, ScreenRect rect, float scale, RaylibCanvas canvas)
    {
        if (string.IsNullOrEmpty(label.Text))
        {
            return;
        }

        float size = label.FontSize * scale;
        if (!label.Wrap)
        {
            Vector2 measured = canvas.MeasureText(label.Text, size, label.Bold);
            // A text 160 wide in a box of 100 is drawn at 0.625 of its size. The shrink stops at
            // half, so a text of 300 still comes out about 150 wide. It is measured again because
            // centring needs the new height.
            if (measured.X > rect.Width && measured.X > 0)
            {
                // A one-line text shrinks to fit its box rather than spill over its neighbours.
                size *= MathF.Max(0.5f, rect.Width / measured.X);
                measured = canvas.MeasureText(label.Text, size, label.Bold);
            }

            DrawLine(label, label.Text, rect, rect.Center.Y - measured.Y / 2f, size, canvas);
            return;
        }

        // Wrapped in reference pixels so that the lines break where layout expected them to.
        WrapCache wrap = LinesOf(label, rect.Width / scale, rect.Height / scale, canvas);
        size *= wrap.Fit;
        float step = label.FontSize * label.LineSpacing * scale * wrap.Fit;
        // Centres the block, then adds half the spare line spacing. Three lines with step 24 and
        // size 20 start 36 - 2 = 34 pixels above the centre.
        float y = rect.Center.Y - (wrap.Lines.Count * step / 2f) + ((step - size) / 2f);
        foreach (string line in wrap.Lines)
        {
            DrawLine(label, line, rect, y, size, canvas);
            y += step;
        }
    }

    private static void DrawLine(Label label, string text, ScreenRect rect, float y, float size, RaylibCanvas canvas)
    {
        // This is the anchor for the alignment, not the left edge of the text; the canvas gets
        // label.Align as well to place the text about it.
        float x = label.Align switch
        {
            TextAlign.Left => rect.X,
            TextAlign.Right => rect.X + rect.Width,
            _ => rect.Center.X,
        };
        canvas.Text(text, new Vector2(x, y), size, label.Color, label.Bold, label.Align, label.Outline);
    }

    /// <summary>
    /// The lines of a label in its box and the share of its size they are drawn at: the full size
    /// when the wrapped lines fit, else the largest size down to half at which they do (a long word,
    /// or more lines than the box is high, shrinks the text instead of overflowing).
    /// </summary>
    private static WrapCache LinesOf(Label label, float width, float height, RaylibCanvas canvas)
    {
        if (!Wrapped.TryGetValue(label, out WrapCache? cache))
        {
            cache = new WrapCache();
            Wrapped.AddOrUpdate(label, cache);
        }
        else if (string.Equals(cache.Text, label.Text, StringComparison.Ordinal) && MathF.Abs(cache.Width - width) < 0.5f && MathF.Abs(cache.Height - height) < 0.5f
            && cache.Size == label.FontSize && cache.Bold == label.Bold)
        {
            return cache;
        }

        cache.Text = label.Text;
        cache.Width = width;
        cache.Height = height;
        cache.Size = label.FontSize;
        cache.Bold = label.Bold;
        (cache.Lines, cache.Fit) = TextLayout.Fit(label, width, height, canvas.Measure);
        return cache;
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

        // A radius of half the height makes the knob as tall as the box.
        float knob = rect.Height * 0.5f;
        // The knob's centre runs over the full track, so at either end half of the knob lies
        // outside the box.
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
        // Keeps the part inside the rectangle and the fractions within 0 to 1 for any finite
        // amount.
        amount = Math.Clamp(amount, 0f, 1f);
        // A vertical fill of 0.25 on a box at Y 10 with height 200 gives a part at Y 160 with
        // height 50, and image fractions from 0.75 down to the bottom. Other methods return the
        // whole box.
        return method switch
        {
            FillMethod.Horizontal => (rect with { Width = rect.Width * amount }, new ScreenRect(0, 0, amount, 1)),
            FillMethod.Vertical => (new ScreenRect(rect.X, rect.Y + rect.Height * (1 - amount), rect.Width, rect.Height * amount), new ScreenRect(0, 1 - amount, 1, amount)),
            _ => (rect, new ScreenRect(0, 0, 1, 1)),
        };
    }
}
