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

    /// <summary>Marks what one drawing call can touch; <paramref name="textWidth"/> measures a text call's line.</summary>
    public void Mark(in DrawCall call, Func<string, float, bool, float> textWidth)
    {
        ScreenRect r = call.Rect;
        switch (call.Op)
        {
            case DrawOp.FillRect or DrawOp.FillRoundedRect or DrawOp.OutlineRect or DrawOp.OutlineRoundedRect or DrawOp.FillEllipse or DrawOp.Texture:
                Mark(r.X, r.Y, r.X + r.Width, r.Y + r.Height);
                break;
            case DrawOp.FillTriangle:
                Mark(Min(r.X, r.Width, call.P), Min(r.Y, r.Height, call.Q), Max(r.X, r.Width, call.P), Max(r.Y, r.Height, call.Q));
                break;
            case DrawOp.Line:
                float t = call.P / 2f;
                Mark(MathF.Min(r.X, r.Width) - t, MathF.Min(r.Y, r.Height) - t, MathF.Max(r.X, r.Width) + t, MathF.Max(r.Y, r.Height) + t);
                break;
            case DrawOp.Ring:
                Mark(r.X - r.Height, r.Y - r.Height, r.X + r.Height, r.Y + r.Height);
                break;
            case DrawOp.FillCircle or DrawOp.FillSector:
                Mark(r.X - r.Width, r.Y - r.Width, r.X + r.Width, r.Y + r.Width);
                break;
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
                Mark(x - o, r.Y - o, x + w + o, r.Y + size + o);
                break;
        }
    }

    /// <summary>The covered tiles as boxes in window pixels, each a run of covered tiles along one row of them.</summary>
    public void Runs(List<ScreenRect> into)
    {
        into.Clear();
        for (int r = 0; r < rows; r++)
        {
            int c = 0;
            while (c < columns)
            {
                if (!covered[r * columns + c])
                {
                    c++;
                    continue;
                }

                int start = c;
                while (c < columns && covered[r * columns + c])
                {
                    c++;
                }

                float x = start * Tile;
                float y = r * Tile;
                into.Add(new ScreenRect(x, y, MathF.Min(c * Tile, width) - x, MathF.Min(y + Tile, height) - y));
            }
        }
    }

    private static float Min(float a, float b, float c) => MathF.Min(a, MathF.Min(b, c));

    private static float Max(float a, float b, float c) => MathF.Max(a, MathF.Max(b, c));
}
