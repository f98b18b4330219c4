/*
 * Paints the game's icons from geometry instead of loading them. Each icon is a yes-or-no test on
 * a point of the unit square, built by joining and cutting the small shape tests further down,
 * with y growing down the rows. As the class initialises, Paint takes each test in textual order,
 * records it with its name in the shared list, and wraps the pixels from Rasterise in a sprite.
 * Rasterise first probes a coarse grid to find edges, then spends its sixteen samples a pixel only
 * near them.
 */
using System.Numerics;
using Bluelight.Host.Rendering;
using Bluelight.Host.Ui;

namespace Bluelight.Game.Widgets;

/// <summary>
/// The game's icons, painted in code: white shapes on clear pixels, tinted by the image that
/// shows them, smoothed at their edges. Made once and shared.
/// </summary>
public static class Icons
{
    /// <summary>
    /// Side of the square icon in pixels. Shapes are in fractions of it, so they scale with it, but
    /// a detail much thinner than a pixel (1/96, about 0.0104) can slip between the coarse probes.
    /// </summary>
    private const int Size = 96;

    // Filled by the painting below, so it comes before every icon.
    private static readonly List<(string Name, Func<Vector2, bool> Inside)> shapes = [];

    /// <summary>
    /// The arcs cover radii 0.15 to 0.25 and 0.29 to 0.39, which leaves a clear gap of 0.04 between
    /// them.
    /// </summary>
    public static Sprite SoundOn { get; } = Paint("sound-on", p => Speaker(p) || Ring(p, new(0.55f, 0.5f), 0.2f, 0.05f, right: true) || Ring(p, new(0.55f, 0.5f), 0.34f, 0.05f, right: true));

    public static Sprite SoundOff { get; } = Paint("sound-off", p => Speaker(p) || Segment(p, new(0.62f, 0.36f), new(0.9f, 0.64f), 0.05f) || Segment(p, new(0.62f, 0.64f), new(0.9f, 0.36f), 0.05f));

    public static Sprite Coin { get; } = Paint("coin", p => Circle(p, new(0.5f, 0.5f), 0.44f) && !Ring(p, new(0.5f, 0.5f), 0.33f, 0.03f) && !InStar(p, new(0.5f, 0.52f), 0.2f, 0.09f));

    /// <summary>
    /// &amp;&amp; binds tighter than ||, so the keyhole is cut from the body alone. The two last
    /// rectangles carry the ring's band, x 0.24 to 0.36 and its mirror, down into the body.
    /// </summary>
    public static Sprite Lock { get; } = Paint("lock", p => RoundRect(p, 0.2f, 0.45f, 0.8f, 0.9f, 0.06f) && !Circle(p, new(0.5f, 0.64f), 0.07f) && !Rect(p, 0.47f, 0.64f, 0.53f, 0.8f)
        || (Ring(p, new(0.5f, 0.42f), 0.2f, 0.06f) && p.Y < 0.45f) || Rect(p, 0.24f, 0.4f, 0.36f, 0.46f) || Rect(p, 0.64f, 0.4f, 0.76f, 0.46f));

    public static Sprite Gear { get; } = Paint("gear", p =>
    {
        Vector2 d = p - new Vector2(0.5f);
        float a = MathF.Atan2(d.Y, d.X);
        float r = d.Length();
        // Eight teeth: the cosine peaks at angle 0 (radius 0.42) and is lowest at 22.5 degrees
        // (radius 0.33). A whole number of teeth also hides the jump of Atan2 from pi to -pi.
        float tooth = MathF.Cos(a * 8f) > 0.2f ? 0.42f : 0.33f;
        return r < tooth && r > 0.14f;
    });

    public static Sprite Shield { get; } = Paint("shield", p =>
    {
        // The half width stays 0.34 down to y 0.5, then shrinks evenly to a point at 0.9; at y 0.7
        // it is 0.34 * 0.2 / 0.4 = 0.17.
        bool body = p.Y > 0.12f && p.Y < 0.9f && MathF.Abs(p.X - 0.5f) < (p.Y < 0.5f ? 0.34f : 0.34f * (0.9f - p.Y) / 0.4f);
        bool tick = Segment(p, new(0.34f, 0.5f), new(0.46f, 0.62f), 0.05f) || Segment(p, new(0.46f, 0.62f), new(0.68f, 0.36f), 0.05f);
        return body && !tick;
    });

    public static Sprite Grid { get; } = Paint("grid", p =>
        RoundRect(p, 0.14f, 0.14f, 0.45f, 0.45f, 0.06f) || RoundRect(p, 0.55f, 0.14f, 0.86f, 0.45f, 0.06f)
        || RoundRect(p, 0.14f, 0.55f, 0.45f, 0.86f, 0.06f) || RoundRect(p, 0.55f, 0.55f, 0.86f, 0.86f, 0.06f));

    /// <summary>
    /// The quarter ring's band spans x 0.5 to 0.62 and y 0.16 to 0.28 at its ends, the same as the
    /// stem and the top bar it joins; change them together.
    /// </summary>
    public static Sprite Social { get; } = Paint("social", p => RoundRect(p, 0.12f, 0.12f, 0.88f, 0.88f, 0.16f)
        && !(Rect(p, 0.5f, 0.36f, 0.62f, 0.88f) || (Ring(p, new(0.7f, 0.36f), 0.14f, 0.06f) && p.X < 0.7f && p.Y < 0.36f) || Rect(p, 0.7f, 0.16f, 0.8f, 0.28f) || Rect(p, 0.4f, 0.48f, 0.74f, 0.58f)));

    public static Sprite Star { get; } = Paint("star", p => InStar(p, new(0.5f, 0.53f), 0.44f, 0.19f));

    public static Sprite Play { get; } = Paint("play", p => InPolygon(p, [new(0.3f, 0.18f), new(0.82f, 0.5f), new(0.3f, 0.82f)]));

    public static Sprite ArrowLeft { get; } = Paint("arrow-left", p => Segment(p, new(0.62f, 0.2f), new(0.34f, 0.5f), 0.08f) || Segment(p, new(0.34f, 0.5f), new(0.62f, 0.8f), 0.08f));

    public static Sprite ArrowRight { get; } = Paint("arrow-right", p => Segment(p, new(0.38f, 0.2f), new(0.66f, 0.5f), 0.08f) || Segment(p, new(0.66f, 0.5f), new(0.38f, 0.8f), 0.08f));

    public static Sprite Video { get; } = Paint("video", p => RoundRect(p, 0.1f, 0.28f, 0.64f, 0.72f, 0.07f) || InPolygon(p, [new(0.68f, 0.5f), new(0.92f, 0.3f), new(0.92f, 0.7f)]));

    /// <summary>
    /// The walls start at 0.46, above the roof's base at 0.5, so no clear line shows between them.
    /// </summary>
    public static Sprite Home { get; } = Paint("home", p => InPolygon(p, [new(0.5f, 0.12f), new(0.9f, 0.5f), new(0.1f, 0.5f)]) || (Rect(p, 0.22f, 0.46f, 0.78f, 0.88f) && !Rect(p, 0.42f, 0.62f, 0.58f, 0.88f)));

    public static Sprite Gift { get; } = Paint("gift", p => (Rect(p, 0.16f, 0.4f, 0.84f, 0.52f) || Rect(p, 0.22f, 0.56f, 0.78f, 0.88f)) && !Rect(p, 0.46f, 0.4f, 0.54f, 0.88f)
        || Ring(p, new(0.38f, 0.3f), 0.1f, 0.045f) || Ring(p, new(0.62f, 0.3f), 0.1f, 0.045f));

    public static Sprite Close { get; } = Paint("close", p => Segment(p, new(0.26f, 0.26f), new(0.74f, 0.74f), 0.08f) || Segment(p, new(0.26f, 0.74f), new(0.74f, 0.26f), 0.08f));

    /// <summary>
    /// The ring opens 0.14 to each side of the middle and the bar takes 0.05 of that, leaving 0.09
    /// clear on both sides.
    /// </summary>
    public static Sprite Power { get; } = Paint("power", p => (Ring(p, new(0.5f, 0.54f), 0.32f, 0.07f) && !(p.Y < 0.5f && MathF.Abs(p.X - 0.5f) < 0.14f)) || Rect(p, 0.45f, 0.12f, 0.55f, 0.52f));

    private static bool Speaker(Vector2 p) => Rect(p, 0.12f, 0.38f, 0.3f, 0.62f) || InPolygon(p, [new(0.26f, 0.38f), new(0.5f, 0.16f), new(0.5f, 0.84f), new(0.26f, 0.62f)]);

    private static bool Rect(Vector2 p, float x0, float y0, float x1, float y1) => p.X >= x0 && p.X <= x1 && p.Y >= y0 && p.Y <= y1;

    private static bool RoundRect(Vector2 p, float x0, float y0, float x1, float y1, float r)
    {
        // The nearest point of the rectangle shrunk by r; being within r of it rounds the corners.
        // r may be at most half the shorter side, or Math.Clamp throws because its minimum exceeds
        // its maximum.
        float cx = Math.Clamp(p.X, x0 + r, x1 - r), cy = Math.Clamp(p.Y, y0 + r, y1 - r);
        return Vector2.DistanceSquared(p, new Vector2(cx, cy)) <= r * r;
    }

    private static bool Circle(Vector2 p, Vector2 c, float r) => Vector2.DistanceSquared(p, c) <= r * r;

    private static bool Ring(Vector2 p, Vector2 c, float r, float half, bool right = false)
    {
        float d = Vector2.Distance(p, c);
        // Keeps only a wedge opening to the right, about 54 degrees up and down, starting 0.04
        // past the centre.
        if (right && (p.X < c.X + 0.04f || MathF.Abs(p.Y - c.Y) > (p.X - c.X) * 1.4f))
        {
            return false;
        }

        return MathF.Abs(d - r) <= half;
    }

    private static bool Segment(Vector2 p, Vector2 a, Vector2 b, float half)
    {
        Vector2 ab = b - a;
        // The clamp holds the nearest point between the two ends, which gives the stroke round
        // caps reaching half beyond them. The ends must differ: a zero length makes t NaN and
        // nothing is painted.
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.DistanceSquared(p, a + ab * t) <= half * half;
    }

    // A span, so that the corners written in place at each call are not an array made for every sample.
    private static bool InPolygon(Vector2 p, ReadOnlySpan<Vector2> v)
    {
        bool inside = false;
        // j trails i by one corner and starts at the last, so the closing edge is tested too.
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i++)
        {
            // Counts edges crossed to the right of p; an odd count is inside. The strict test on
            // both ends counts a corner at p's height once and skips level edges, so the division
            // never meets zero. For Play at (0.4, 0.5), only the lower slanted edge counts,
            // crossing at 0.82.
            if ((v[i].Y > p.Y) != (v[j].Y > p.Y) && p.X < (v[j].X - v[i].X) * (p.Y - v[i].Y) / (v[j].Y - v[i].Y) + v[i].X)
            {
                inside = !inside;
            }
        }

        return inside;
    }

    private static bool InStar(Vector2 p, Vector2 c, float outer, float inner)
    {
        Span<Vector2> v = stackalloc Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Starts at -90 degrees, so the first tip points to the top row, and steps 36 degrees
            // between tips and notches.
            float a = -MathF.PI / 2f + i * MathF.PI / 5f;
            float r = i % 2 == 0 ? outer : inner;
            v[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }

        return InPolygon(p, v);
    }

    /// <summary>Rasterises a shape given as an inside test over the unit square, four by four samples a pixel.</summary>
    private static Sprite Paint(string name, Func<Vector2, bool> inside)
    {
        shapes.Add((name, inside));
        return new Sprite(name) { Texture = new TextureImage(Size, Size, Rasterise(inside, exact: false)) };
    }

    /// <summary>Every icon's name and shape, in the order they are painted, for checking the painting.</summary>
    internal static IReadOnlyList<(string Name, Func<Vector2, bool> Inside)> Shapes => shapes;

    /// <summary>
    /// The pixels of a shape. Sampling sixteen points in each of the 9,216 pixels of every icon was
    /// most of the main menu's build; away from the shape's edges a pixel is wholly in or out, so
    /// the sixteen are taken only where the pixel's corners and middle (or a neighbour's) disagree.
    /// <paramref name="exact"/> takes them everywhere.
    /// </summary>
    internal static byte[] Rasterise(Func<Vector2, bool> inside, bool exact)
    {
        // Neighbouring pixels share corners, so the coarse pass makes 9,409 corner and 9,216
        // middle tests, against 147,456 for full sampling.
        const int Corners = Size + 1;
        var corner = new bool[Corners * Corners];
        var edge = new bool[Size * Size];
        var middle = new bool[Size * Size];
        if (!exact)
        {
            for (int y = 0; y < Corners; y++)
            {
                for (int x = 0; x < Corners; x++)
                {
                    corner[y * Corners + x] = inside(new Vector2((float)x / Size, (float)y / Size));
                }
            }

            for (int y = 0; y < Size; y++)
            {
                for (int x = 0; x < Size; x++)
                {
                    bool m = middle[y * Size + x] = inside(new Vector2((x + 0.5f) / Size, (y + 0.5f) / Size));
                    // Corner rows are 97 long, not 96: pixel (2, 1) has its corners at 99, 100,
                    // 196 and 197.
                    int c = y * Corners + x;
                    if (corner[c] != m || corner[c + 1] != m || corner[c + Corners] != m || corner[c + Corners + 1] != m)
                    {
                        // The pixel and its eight neighbours: an edge may clip a neighbour between its own corners.
                        for (int ny = Math.Max(0, y - 1); ny <= Math.Min(Size - 1, y + 1); ny++)
                        {
                            for (int nx = Math.Max(0, x - 1); nx <= Math.Min(Size - 1, x + 1); nx++)
                            {
                                edge[ny * Size + nx] = true;
                            }
                        }
                    }
                }
            }
        }

        byte[] px = new byte[Size * Size * 4];
        // Needs its own pass, since a pixel can still be marked as edge by the neighbour to its
        // right or in the row below.
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                int hits = 0;
                if (exact || edge[y * Size + x])
                {
                    for (int sy = 0; sy < 4; sy++)
                    {
                        for (int sx = 0; sx < 4; sx++)
                        {
                            // Samples sit at 1/8, 3/8, 5/8 and 7/8 of the pixel each way.
                            if (inside(new Vector2((x + (sx + 0.5f) / 4f) / Size, (y + (sy + 0.5f) / 4f) / Size)))
                            {
                                hits++;
                            }
                        }
                    }
                }
                else if (middle[y * Size + x])
                {
                    hits = 16;
                }

                int o = (y * Size + x) * 4;
                // Clear pixels are white too, so blending neighbours changes only the alpha and
                // brings no dark fringe.
                px[o] = px[o + 1] = px[o + 2] = 255;
                // Multiplies before the whole-number division: 8 hits give 127, and 16 give
                // exactly 255.
                px[o + 3] = (byte)(hits * 255 / 16);
            }
        }

        return px;
    }
}
