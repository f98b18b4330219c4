/*
 * Each icon is a fixed recipe of canvas calls whose numbers are fractions of the icon's side, so
 * it scales with the rectangle it is given. Draw works out the side and centre, then picks the
 * recipe by kind; stars, speakers and arrows are shared helpers. Later shapes cover earlier ones,
 * so the order of calls within a recipe is part of the picture. Offsets grow rightwards and
 * downwards, and ring and sector angles fit a reading of 0 at the top, running clockwise.
 */
using System.Numerics;
using Bluelight.Host.Rendering;
using Bluelight.Host.Ui;

namespace Bluelight.Desktop.Rendering;

/// <summary>Draws the icons from circles, rings, triangles and thick lines, in a square of side <c>s</c> round a centre.</summary>
internal static class IconPainter
{
    public static void Draw(IconKind kind, ScreenRect rect, Rgba color, Rgba detail, RaylibCanvas c)
    {
        // The shorter side counts, so a 40 by 20 rectangle gives a 20 pixel icon in its middle,
        // without stretching.
        float s = MathF.Min(rect.Width, rect.Height);
        if (s < 2f)
        {
            return;
        }

        Vector2 o = rect.Center;
        // Maps fractions of the side to screen points: (0, 0) is the centre and (-0.5, -0.5) the
        // top left corner of the square.
        Vector2 P(float x, float y) => o + new Vector2(x * s, y * s);
        // Stroke width for line icons. The floor of 1.5 takes over below a side of 12.5: a side of
        // 10 would give 1.2, a side of 50 gives 6.
        float w = MathF.Max(1.5f, s * 0.12f);
        switch (kind)
        {
            case IconKind.Star:
                Star(c, o, s * 0.5f, s * 0.21f, color);
                break;
            // The outline is what remains of the full star round a smaller one painted over it.
            // The detail colour is made opaque before mixing, so that a translucent one does not
            // let the star beneath show through.
            case IconKind.StarOutline:
                Star(c, o, s * 0.5f, s * 0.21f, color);
                Star(c, o + new Vector2(0, s * 0.02f), s * 0.3f, s * 0.125f, detail.WithAlpha((byte)255).Lerp(color, 0.25f));
                break;
            // The ring from -90 to 90 is the upper half of the shackle. The two small rectangles
            // are its legs: they span -0.13 to -0.03, overlapping the arch's end at -0.12 and the
            // body's top at -0.04 so that no gap opens.
            case IconKind.Lock:
                c.Ring(P(0, -0.12f), s * 0.17f, s * 0.27f, -90f, 90f, color);
                c.FillRect(new ScreenRect(o.X - s * 0.27f, o.Y - s * 0.13f, s * 0.1f, s * 0.1f), color);
                c.FillRect(new ScreenRect(o.X + s * 0.17f, o.Y - s * 0.13f, s * 0.1f, s * 0.1f), color);
                c.FillRoundedRect(new ScreenRect(o.X - s * 0.38f, o.Y - s * 0.04f, s * 0.76f, s * 0.5f), s * 0.08f, color);
                c.FillCircle(P(0, 0.16f), s * 0.075f, detail);
                c.FillRect(new ScreenRect(o.X - s * 0.03f, o.Y + s * 0.18f, s * 0.06f, s * 0.14f), detail);
                break;
            // The bright disc is 0.03 smaller and 0.03 higher than the dark one, so their tops
            // meet at -0.48 while 0.06 of dark rim shows at the bottom, which gives the coin its
            // thickness.
            case IconKind.Coin:
                c.FillCircle(o, s * 0.48f, color.Scale(0.78f));
                c.FillCircle(o + new Vector2(0, -s * 0.03f), s * 0.45f, color);
                c.Ring(o + new Vector2(0, -s * 0.03f), s * 0.31f, s * 0.36f, 0f, 360f, color.Scale(0.8f));
                Star(c, o + new Vector2(0, -s * 0.03f), s * 0.2f, s * 0.085f, color.Scale(0.8f));
                break;
            case IconKind.Pause:
                c.FillRoundedRect(new ScreenRect(o.X - s * 0.3f, o.Y - s * 0.38f, s * 0.2f, s * 0.76f), s * 0.05f, color);
                c.FillRoundedRect(new ScreenRect(o.X + s * 0.1f, o.Y - s * 0.38f, s * 0.2f, s * 0.76f), s * 0.05f, color);
                break;
            // Both waves span 45 to 135, the quarter facing right, away from the speaker's mouth.
            case IconKind.SoundOn:
                Speaker(c, o, s, color);
                c.Ring(P(-0.02f, 0), s * 0.2f, s * 0.27f, 45f, 135f, color);
                c.Ring(P(-0.02f, 0), s * 0.36f, s * 0.43f, 45f, 135f, color);
                break;
            case IconKind.SoundOff:
                Speaker(c, o, s, color);
                c.Line(P(0.15f, -0.15f), P(0.42f, 0.15f), w, color);
                c.Line(P(0.15f, 0.15f), P(0.42f, -0.15f), w, color);
                break;
            case IconKind.ArrowLeft:
            case IconKind.ArrowRight:
            case IconKind.ArrowUp:
            case IconKind.ArrowDown:
                Arrow(c, o, s, kind, color);
                break;
            // The two strokes share the point (-0.1, 0.27); move it in both calls or the tick
            // comes apart.
            case IconKind.Check:
                c.Line(P(-0.34f, 0.02f), P(-0.1f, 0.27f), w * 1.3f, color);
                c.Line(P(-0.1f, 0.27f), P(0.36f, -0.25f), w * 1.3f, color);
                break;
            case IconKind.Cross:
                c.Line(P(-0.3f, -0.3f), P(0.3f, 0.3f), w * 1.3f, color);
                c.Line(P(-0.3f, 0.3f), P(0.3f, -0.3f), w * 1.3f, color);
                break;
            // The walls start at -0.06, above the roof's base at -0.02, to hide the seam. Walls
            // and door both end at 0.40.
            case IconKind.Home:
                c.FillTriangle(P(0, -0.44f), P(-0.46f, -0.02f), P(0.46f, -0.02f), color);
                c.FillRect(new ScreenRect(o.X - s * 0.32f, o.Y - s * 0.06f, s * 0.64f, s * 0.46f), color);
                c.FillRoundedRect(new ScreenRect(o.X - s * 0.09f, o.Y + s * 0.12f, s * 0.18f, s * 0.28f), s * 0.03f, detail);
                break;
            // The ring covers 330 degrees, leaving a gap from 30 to 60 at the upper right. The
            // triangle sits just before that gap and points right, so the arrow reads as
            // clockwise.
            case IconKind.Restart:
                c.Ring(o, s * 0.25f, s * 0.37f, 60f, 390f, color);
                c.FillTriangle(P(0.04f, -0.47f), P(0.04f, -0.15f), P(0.28f, -0.31f), color);
                break;
            case IconKind.Play:
                c.FillTriangle(P(-0.26f, -0.38f), P(-0.26f, 0.38f), P(0.38f, 0), color);
                break;
            // The ribbon comes after box and lid because it crosses both, from the lid's top at
            // -0.22 to the box's bottom at 0.40.
            case IconKind.Gift:
                c.FillRoundedRect(new ScreenRect(o.X - s * 0.36f, o.Y - s * 0.08f, s * 0.72f, s * 0.48f), s * 0.04f, color);
                c.FillRoundedRect(new ScreenRect(o.X - s * 0.44f, o.Y - s * 0.22f, s * 0.88f, s * 0.16f), s * 0.04f, color);
                c.FillRect(new ScreenRect(o.X - s * 0.06f, o.Y - s * 0.22f, s * 0.12f, s * 0.62f), detail);
                c.Ring(P(-0.12f, -0.3f), s * 0.05f, s * 0.12f, 0f, 360f, color);
                c.Ring(P(0.12f, -0.3f), s * 0.05f, s * 0.12f, 0f, 360f, color);
                break;
            // The body is drawn after the cabin and hides its lower edge; the window ends at
            // -0.10, just above the body's top at -0.08, so it stays whole. Wheels and then hubs
            // go on last.
            case IconKind.Car:
                c.FillRoundedRect(new ScreenRect(o.X - s * 0.24f, o.Y - s * 0.3f, s * 0.48f, s * 0.3f), s * 0.1f, color);
                c.FillRoundedRect(new ScreenRect(o.X - s * 0.18f, o.Y - s * 0.24f, s * 0.36f, s * 0.14f), s * 0.04f, detail);
                c.FillRoundedRect(new ScreenRect(o.X - s * 0.48f, o.Y - s * 0.08f, s * 0.96f, s * 0.3f), s * 0.1f, color);
                c.FillCircle(P(-0.26f, 0.22f), s * 0.13f, detail.WithAlpha((byte)255).Scale(0.4f));
                c.FillCircle(P(0.26f, 0.22f), s * 0.13f, detail.WithAlpha((byte)255).Scale(0.4f));
                c.FillCircle(P(-0.26f, 0.22f), s * 0.05f, color);
                c.FillCircle(P(0.26f, 0.22f), s * 0.05f, color);
                break;
            // The cup is a rectangle down to -0.22 with a half disc of the same width, 0.56,
            // hanging from that line. The stem starts inside the half disc and ends inside the
            // foot.
            case IconKind.Trophy:
                c.Ring(P(-0.26f, -0.18f), s * 0.08f, s * 0.15f, 180f, 360f, color);
                c.Ring(P(0.26f, -0.18f), s * 0.08f, s * 0.15f, 0f, 180f, color);
                c.FillRect(new ScreenRect(o.X - s * 0.28f, o.Y - s * 0.42f, s * 0.56f, s * 0.2f), color);
                c.FillSector(P(0, -0.22f), s * 0.28f, 90f, 270f, color);
                c.FillRect(new ScreenRect(o.X - s * 0.06f, o.Y, s * 0.12f, s * 0.26f), color);
                c.FillRoundedRect(new ScreenRect(o.X - s * 0.26f, o.Y + s * 0.24f, s * 0.52f, s * 0.16f), s * 0.04f, color);
                break;
            case IconKind.Timer:
                c.FillRoundedRect(new ScreenRect(o.X - s * 0.1f, o.Y - s * 0.48f, s * 0.2f, s * 0.1f), s * 0.03f, color);
                c.Ring(P(0, 0.06f), s * 0.32f, s * 0.41f, 0f, 360f, color);
                c.FillSector(P(0, 0.06f), s * 0.26f, 0f, 110f, color);
                break;
            case IconKind.Video:
                c.FillRoundedRect(new ScreenRect(o.X - s * 0.46f, o.Y - s * 0.26f, s * 0.6f, s * 0.52f), s * 0.08f, color);
                c.FillTriangle(P(0.16f, 0), P(0.46f, -0.24f), P(0.46f, 0.24f), color);
                break;
            // Eight thick spokes, 45 degrees apart, run from 0.2 to 0.38. The disc of radius 0.3
            // hides their inner ends, leaving 0.08 of each as a tooth.
            case IconKind.Settings:
                for (int i = 0; i < 8; i++)
                {
                    float a = i * MathF.PI / 4f;
                    var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
                    c.Line(o + d * s * 0.2f, o + d * s * 0.38f, s * 0.16f, color);
                }

                c.FillCircle(o, s * 0.3f, color);
                c.FillCircle(o, s * 0.12f, detail);
                break;
        }
    }

    /// <summary>
    /// Ten corners, 36 degrees apart, alternate between the outer and inner radius, starting with a
    /// point straight up. Corner 2, at -18 degrees, is the upper right point.
    /// </summary>
    private static void Star(RaylibCanvas c, Vector2 o, float outer, float inner, Rgba color)
    {
        Span<Vector2> pts = stackalloc Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = -MathF.PI / 2f + i * MathF.PI / 5f;
            float r = i % 2 == 0 ? outer : inner;
            pts[i] = o + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }

        // A fan from the centre fills the star despite its notches, since every edge can be seen
        // from there. The remainder joins corner 9 back to corner 0.
        for (int i = 0; i < 10; i++)
        {
            c.FillTriangle(o, pts[i], pts[(i + 1) % 10], color);
        }
    }

    /// <summary>
    /// The cone is a four-sided shape cut into two triangles along a shared diagonal. It starts at
    /// -0.3, inside the box that ends at -0.24, so the parts join.
    /// </summary>
    private static void Speaker(RaylibCanvas c, Vector2 o, float s, Rgba color)
    {
        c.FillRect(new ScreenRect(o.X - s * 0.42f, o.Y - s * 0.12f, s * 0.18f, s * 0.24f), color);
        c.FillTriangle(o + new Vector2(-s * 0.3f, -s * 0.12f), o + new Vector2(s * 0.04f, -s * 0.38f), o + new Vector2(s * 0.04f, s * 0.38f), color);
        c.FillTriangle(o + new Vector2(-s * 0.3f, -s * 0.12f), o + new Vector2(s * 0.04f, s * 0.38f), o + new Vector2(-s * 0.3f, s * 0.12f), color);
    }

    private static void Arrow(RaylibCanvas c, Vector2 o, float s, IconKind kind, Rgba color)
    {
        Vector2 d = kind switch
        {
            IconKind.ArrowLeft => new Vector2(-1, 0),
            IconKind.ArrowUp => new Vector2(0, -1),
            IconKind.ArrowDown => new Vector2(0, 1),
            _ => new Vector2(1, 0),
        };
        // A quarter turn of the direction, giving the head's width: one set of numbers then serves
        // all four arrows. For left, (-1, 0), it is (0, -1).
        var n = new Vector2(-d.Y, d.X);
        Vector2 tip = o + d * s * 0.42f;
        Vector2 back = o + d * s * 0.02f;
        c.FillTriangle(tip, back + n * s * 0.36f, back - n * s * 0.36f, color);
        c.Line(o - d * s * 0.34f, back, s * 0.2f, color);
    }
}
