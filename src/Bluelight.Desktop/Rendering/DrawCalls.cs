using System.Runtime.InteropServices;
using Bluelight.Host.Rendering;
using Bluelight.Host.Ui;

namespace Bluelight.Desktop.Rendering;

/// <summary>What a drawing call of the canvas draws.</summary>
internal enum DrawOp : byte
{
    FillRect,
    FillRoundedRect,
    OutlineRect,
    OutlineRoundedRect,
    FillTriangle,
    Line,
    Ring,
    FillCircle,
    FillSector,
    FillEllipse,
    Text,
    Texture,
    BeginClip,
    EndClip,

    /// <summary>A dialog's dim, laid into what is drawn before it (see <see cref="DimShader"/>): it draws nothing itself.</summary>
    Dim,
}

/// <summary>One drawing call: its rectangle, or its points and radii packed into the same four figures.</summary>
internal readonly record struct DrawCall(DrawOp Op, Rgba Color, ScreenRect Rect, float P = 0f, float Q = 0f, int Flags = 0, string? Text = null, ScreenRect Uv = default, TextureImage? Image = null);

/// <summary>
/// The drawing calls of one frame's layer, and whether they are those of the frame before: the texture
/// kept for the layer may then be drawn in their place. Texts are compared by their letters, as the HUD
/// makes its strings again each frame; images by their object and the version of their pixels.
/// </summary>
internal sealed class DrawCalls
{
    private List<DrawCall> current = [];
    private List<DrawCall> before = [];

    /// <summary>The calls recorded since <see cref="Begin"/>.</summary>
    public ReadOnlySpan<DrawCall> Current => CollectionsMarshal.AsSpan(current);

    /// <summary>The calls of the frame before.</summary>
    public ReadOnlySpan<DrawCall> Before => CollectionsMarshal.AsSpan(before);

    /// <summary>The calls of this frame are those of the frame before, in the same order.</summary>
    public bool SameAsBefore => Current.SequenceEqual(CollectionsMarshal.AsSpan(before));

    /// <summary>Starts a new frame; the calls so far become the frame before's.</summary>
    public void Begin()
    {
        (current, before) = (before, current);
        current.Clear();
    }

    public void Add(in DrawCall call) => current.Add(call);
}

/// <summary>
/// Which parts of the window a layer's drawing covers, in square tiles, so that the kept layer is laid
/// over only those: over the whole window, the texture would cost a screen that shows a few plates
/// as much as one under a full-window dim.
/// </summary>
internal sealed class LayerCover
{
    /// <summary>Side of a tile in pixels.</summary>
    public const int Tile = 32;

    // Past each call's own box: text outlines, rounding to pixels, the edge of a filled circle.
    private const float Margin = 2f;

    private bool[] covered = [];
    private int columns;
    private int rows;
    private int width;
    private int height;

    /// <summary>Starts again with nothing covered, for a window of <paramref name="w"/>×<paramref name="h"/> pixels.</summary>
    public void Clear(int w, int h)
    {
        (width, height) = (w, h);
        columns = (w + Tile - 1) / Tile;
        rows = (h + Tile - 1) / Tile;
        if (covered.Length < columns * rows)
        {
            covered = new bool[columns * rows];
        }

        Array.Clear(covered);
    }

    /// <summary>Marks the tiles a box from (<paramref name="x0"/>, <paramref name="y0"/>) to (<paramref name="x1"/>, <paramref name="y1"/>) touches.</summary>
    public void Mark(float x0, float y0, float x1, float y1)
    {
        if (!(x1 >= x0 && y1 >= y0))
        {
            return;
        }

        int c0 = Math.Max(0, (int)MathF.Floor((x0 - Margin) / Tile));
        int c1 = Math.Min(columns - 1, (int)MathF.Floor((x1 + Margin) / Tile));
        int r0 = Math.Max(0, (int)MathF.Floor((y0 - Margin) / Tile));
        int r1 = Math.Min(rows - 1, (int)MathF.Floor((y1 + Margin) / Tile));
        for (int r = r0; r <= r1; r++)
        {
            for (int c = c0; c <= c1; c++)
            {
                covered[r * columns + c] = true;
            }
        }
    }

    /// <summary>Marks every tile <paramref name="other"/> (of a window of the same size) marks.</summary>
    public void Add(LayerCover other)
    {
        for (int i = 0; i < columns * rows; i++)
        {
            covered[i] |= other.covered[i];
        }
    }

    /// <summary>
    /// Sorts the tiles <paramref name="tiles"/> marks by the alpha of a picture of the window's size
    /// (RGBA, bottom row first, as a render texture is read back): those it covers wholly go into
    /// <paramref name="solid"/>, those it covers in part into <paramref name="partly"/>, and those it
    /// leaves clear into neither.
    /// </summary>
    public static void SortByCover(ReadOnlySpan<byte> rgba, LayerCover tiles, LayerCover solid, LayerCover partly)
    {
        int w = tiles.width;
        int h = tiles.height;
        solid.Clear(w, h);
        partly.Clear(w, h);
        if (rgba.Length < w * h * 4)
        {
            partly.Add(tiles);
            return;
        }

        for (int row = 0; row < tiles.rows; row++)
        {
            for (int column = 0; column < tiles.columns; column++)
            {
                if (!tiles.covered[row * tiles.columns + column])
                {
                    continue;
                }

                int x0 = column * Tile;
                int x1 = Math.Min(w, x0 + Tile);
                int least = 255;
                int most = 0;
                for (int y = row * Tile; y < Math.Min(h, (row + 1) * Tile); y++)
                {
                    int line = (h - 1 - y) * w * 4;
                    for (int x = x0; x < x1; x++)
                    {
                        int a = rgba[line + x * 4 + 3];
                        least = Math.Min(least, a);
                        most = Math.Max(most, a);
                    }
                }

                if (least == 255)
                {
                    solid.covered[row * tiles.columns + column] = true;
                }
                else if (most > 0)
                {
                    partly.covered[row * tiles.columns + column] = true;
                }
            }
        }
    }

    /// <summary>Marks the tiles a box touches; a box of negative width (a clip's call) marks none.</summary>
    public void Mark(ScreenRect box) => Mark(box.X, box.Y, box.X + box.Width, box.Y + box.Height);

    /// <summary>Marks what one drawing call can touch; <paramref name="textWidth"/> measures a text call's line.</summary>
    public void Mark(in DrawCall call, Func<string, float, bool, float> textWidth) => Mark(Bounds(call, textWidth));

    /// <summary>The box one drawing call can touch, before the margin; a clip's calls draw nothing and have a box of negative width.</summary>
    public static ScreenRect Bounds(in DrawCall call, Func<string, float, bool, float> textWidth)
    {
        ScreenRect r = call.Rect;
        switch (call.Op)
        {
            case DrawOp.FillRect or DrawOp.FillRoundedRect or DrawOp.OutlineRect or DrawOp.OutlineRoundedRect or DrawOp.FillEllipse or DrawOp.Texture:
                return r;
            case DrawOp.FillTriangle:
                return Box(Min(r.X, r.Width, call.P), Min(r.Y, r.Height, call.Q), Max(r.X, r.Width, call.P), Max(r.Y, r.Height, call.Q));
            case DrawOp.Line:
                float t = call.P / 2f;
                return Box(MathF.Min(r.X, r.Width) - t, MathF.Min(r.Y, r.Height) - t, MathF.Max(r.X, r.Width) + t, MathF.Max(r.Y, r.Height) + t);
            case DrawOp.Ring:
                return Box(r.X - r.Height, r.Y - r.Height, r.X + r.Height, r.Y + r.Height);
            case DrawOp.FillCircle or DrawOp.FillSector:
                return Box(r.X - r.Width, r.Y - r.Width, r.X + r.Width, r.Y + r.Width);
            case DrawOp.Text:
                float size = r.Width;
                float w = textWidth(call.Text!, size, (call.Flags & 1) != 0);
                float x = (TextAlign)(call.Flags >> 2) switch
                {
                    TextAlign.Center => r.X - w / 2f,
                    TextAlign.Right => r.X - w,
                    _ => r.X,
                };
                // An outline reaches a tenth of the size past the letters, its shadow a little further down.
                float o = MathF.Max(1f, size / 18f) * 2f;
                return Box(x - o, r.Y - o, x + w + o, r.Y + size + o);
            default:
                return new ScreenRect(0, 0, -1, -1);
        }
    }

    /// <summary>Whether two boxes from <see cref="Bounds"/> overlap, the margin included.</summary>
    public static bool Overlap(ScreenRect a, ScreenRect b) =>
        a.Width >= 0 && b.Width >= 0
        && a.X - Margin <= b.X + b.Width && b.X - Margin <= a.X + a.Width
        && a.Y - Margin <= b.Y + b.Height && b.Y - Margin <= a.Y + a.Height;

    private static ScreenRect Box(float x0, float y0, float x1, float y1) => new(x0, y0, x1 - x0, y1 - y0);

    /// <summary>
    /// The covered tiles, less those <paramref name="except"/> (and <paramref name="alsoExcept"/>) covers, as boxes in window pixels: runs
    /// of tiles along a row, a run joined to the one above it when they span the same columns.
    /// </summary>
    public void Runs(List<ScreenRect> into, LayerCover? except = null, LayerCover? alsoExcept = null)
    {
        into.Clear();
        open.Clear();
        for (int r = 0; r < rows; r++)
        {
            next.Clear();
            int c = 0;
            while (c < columns)
            {
                if (!Covers(r, c, except, alsoExcept))
                {
                    c++;
                    continue;
                }

                int start = c;
                while (c < columns && Covers(r, c, except, alsoExcept))
                {
                    c++;
                }

                float x = start * Tile;
                float y = r * Tile;
                var run = new ScreenRect(x, y, MathF.Min(c * Tile, width) - x, MathF.Min(y + Tile, height) - y);
                int above = -1;
                foreach (int k in open)
                {
                    if (into[k].X == run.X && into[k].Width == run.Width)
                    {
                        above = k;
                        break;
                    }
                }

                if (above >= 0)
                {
                    into[above] = into[above] with { Height = into[above].Height + run.Height };
                    next.Add(above);
                }
                else
                {
                    into.Add(run);
                    next.Add(into.Count - 1);
                }
            }

            (open, next) = (next, open);
        }
    }

    // Indices of the runs that reach down to the row being walked, and of those that reach past it.
    private List<int> open = [];
    private List<int> next = [];

    private bool Covers(int row, int column, LayerCover? except, LayerCover? alsoExcept) =>
        covered[row * columns + column]
        && (except is null || !except.covered[row * except.columns + column])
        && (alsoExcept is null || !alsoExcept.covered[row * alsoExcept.columns + column]);

    private static float Min(float a, float b, float c) => MathF.Min(a, MathF.Min(b, c));

    private static float Max(float a, float b, float c) => MathF.Max(a, MathF.Max(b, c));
}
