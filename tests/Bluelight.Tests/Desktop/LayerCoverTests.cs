using Bluelight.Desktop.Rendering;
using Bluelight.Host.Rendering;
using Bluelight.Host.Ui;

namespace Bluelight.Tests.Desktop;

public sealed class LayerCoverTests
{
    // Every letter ten pixels wide, so that a text's reach is known.
    private static readonly Func<string, float, bool, float> TenEach = (text, _, _) => text.Length * 10f;

    private static List<ScreenRect> Runs(int w, int h, params DrawCall[] calls)
    {
        var cover = new LayerCover();
        cover.Clear(w, h);
        foreach (DrawCall c in calls)
        {
            cover.Mark(c, TenEach);
        }

        var runs = new List<ScreenRect>();
        cover.Runs(runs);
        return runs;
    }

    [Fact]
    public void Covered_tiles_join_into_runs_along_their_row_and_stop_at_the_window_edge()
    {
        // A 100×70 window: four columns of 32-pixel tiles, the last cut short, and three rows.
        List<ScreenRect> runs = Runs(100, 70,
            new DrawCall(DrawOp.FillRect, Rgba.White, new ScreenRect(40, 40, 50, 20)),
            new DrawCall(DrawOp.FillRect, Rgba.White, new ScreenRect(95, 66, 4, 3)));
        Assert.Equal([new ScreenRect(32, 32, 64, 32), new ScreenRect(64, 64, 36, 6)], runs);
    }

    [Fact]
    public void A_call_that_covers_the_window_covers_it_in_one_box_and_one_that_lies_outside_it_none()
    {
        Assert.Equal([new ScreenRect(0, 0, 100, 70)], Runs(100, 70, new DrawCall(DrawOp.FillRect, Rgba.White, new ScreenRect(0, 0, 100, 70))));
        Assert.Empty(Runs(100, 70, new DrawCall(DrawOp.FillRect, Rgba.White, new ScreenRect(-50, 200, 20, 20))));
    }

    [Fact]
    public void Runs_leave_out_the_tiles_another_cover_has_and_join_down_only_over_the_same_columns()
    {
        var cover = new LayerCover();
        cover.Clear(128, 96);
        cover.Mark(0, 0, 127, 95);
        var hole = new LayerCover();
        hole.Clear(128, 96);
        hole.Mark(40, 40, 50, 50);
        var runs = new List<ScreenRect>();
        cover.Runs(runs, except: hole);
        // The middle row is cut in two round the tile at column 1; the rows above and below it join only with each other's equal runs.
        Assert.Equal([new ScreenRect(0, 0, 128, 32), new ScreenRect(0, 32, 32, 32), new ScreenRect(64, 32, 64, 32), new ScreenRect(0, 64, 128, 32)], runs);
    }

    // Each kind of call reaches past its figures by what it draws: the runs below are in a 320×320
    // window, so each names the tiles (of 32 pixels) the call must cover.
    [Theory]
    [InlineData("circle of radius 30 at (160, 160)", 128, 128, 96, 96)]
    [InlineData("line 10 thick from (100, 40) to (200, 40)", 64, 32, 160, 32)]
    [InlineData("centred text of 6 letters at (160, 100), 36 high", 96, 64, 128, 96)]
    [InlineData("right-aligned text of 3 letters ending at (300, 10), 20 high", 256, 0, 64, 64)]
    [InlineData("triangle (10, 10), (60, 20), (30, 70)", 0, 0, 64, 96)]
    public void Each_call_covers_what_it_draws(string call, float x, float y, float w, float h)
    {
        DrawCall drawn = call switch
        {
            "circle of radius 30 at (160, 160)" => new DrawCall(DrawOp.FillCircle, Rgba.White, new ScreenRect(160, 160, 30, 0)),
            "line 10 thick from (100, 40) to (200, 40)" => new DrawCall(DrawOp.Line, Rgba.White, new ScreenRect(100, 40, 200, 40), 10f),
            "centred text of 6 letters at (160, 100), 36 high" => new DrawCall(DrawOp.Text, Rgba.White, new ScreenRect(160, 100, 36, 0), Flags: (int)TextAlign.Center << 2, Text: "PAUSED"),
            "right-aligned text of 3 letters ending at (300, 10), 20 high" => new DrawCall(DrawOp.Text, Rgba.White, new ScreenRect(300, 10, 20, 0), Flags: 2 | ((int)TextAlign.Right << 2), Text: "145"),
            _ => new DrawCall(DrawOp.FillTriangle, Rgba.White, new ScreenRect(10, 10, 60, 20), 30, 70),
        };
        List<ScreenRect> runs = Runs(320, 320, drawn);
        Assert.Equal(x, runs.Min(r => r.X));
        Assert.Equal(y, runs.Min(r => r.Y));
        Assert.Equal(w, runs.Max(r => r.X + r.Width) - x);
        Assert.Equal(h, runs.Max(r => r.Y + r.Height) - y);
    }

    [Fact]
    public void Tiles_are_sorted_by_the_cover_of_a_picture_read_bottom_row_first()
    {
        // A 96×40 window: two rows of three tiles, the lower row cut to 8 pixels. The picture is
        // painted as the window shows it (y down) and stored bottom row first, as a render texture
        // is read back: top left wholly covered, top middle covered by one pixel, top right clear,
        // bottom left covered wholly but not marked, bottom middle wholly covered.
        const int W = 96, H = 40;
        byte[] rgba = new byte[W * H * 4];
        void Paint(int x0, int y0, int x1, int y1, byte alpha)
        {
            for (int y = y0; y < y1; y++)
            {
                for (int x = x0; x < x1; x++)
                {
                    rgba[((H - 1 - y) * W + x) * 4 + 3] = alpha;
                }
            }
        }

        Paint(0, 0, 32, 32, 255);
        Paint(40, 31, 41, 32, 20);
        Paint(0, 32, 64, 40, 255);
        var tiles = new LayerCover();
        tiles.Clear(W, H);
        tiles.Mark(2, 2, 93, 29);
        tiles.Mark(35, 35, 60, 38);
        var solid = new LayerCover();
        var partly = new LayerCover();
        LayerCover.SortByCover(rgba, tiles, solid, partly);
        var runs = new List<ScreenRect>();
        solid.Runs(runs);
        Assert.Equal([new ScreenRect(0, 0, 32, 32), new ScreenRect(32, 32, 32, 8)], runs);
        partly.Runs(runs);
        Assert.Equal([new ScreenRect(32, 0, 32, 32)], runs);

        // A picture too short for the window (a failed read) lays every marked tile down blended.
        LayerCover.SortByCover(rgba.AsSpan(0, 16), tiles, solid, partly);
        partly.Runs(runs);
        Assert.Equal([new ScreenRect(0, 0, 96, 32), new ScreenRect(32, 32, 32, 8)], runs);
        solid.Runs(runs);
        Assert.Empty(runs);
    }
}
