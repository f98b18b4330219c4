/*
 * Checks where widgets land on screen, in pixels, for windows of several sizes and shapes. Build
 * fills one canvas with groups and anchored boxes and returns them by name; the placement cases
 * look a name up there and compare its rectangle with the expected one. Expected figures are
 * canvas units times the scale of the window, where 1280×720 gives a scale of 1. The safe area and
 * wrapped text tests set up small canvases of their own. Rectangles are asked for directly with a
 * window size, so no frame has to run first.
 */
using System.Numerics;
using Bluelight.Host.Core;
using Bluelight.Host.Ui;

namespace Bluelight.Tests.Host.Ui;

public sealed class LayoutTests
{
    /// <summary>
    /// Each row gives a name from Build, a window size and a rectangle in pixels. For row/b in
    /// 360×640 the scale is 0.5, so the canvas is 720×1280 units: the box starts at (720 − 600) / 2
    /// = 60, its children and gap take 100 + 20 + 150 = 270 and leave 165 on either side, so b
    /// starts at 60 + 165 + 120 = 345 units, which is 172.5 pixels. A change to a size in Build has
    /// to be worked through these rows.
    /// </summary>
    public static TheoryData<string, float, float, ScreenRect> Cases => new()
    {
        // A column aligned to its start: padding 20, spacing 10; a child of no width fills the column.
        { "column/first", 1280, 720, new ScreenRect(30, 40, 100, 50) },
        { "column/fill", 1280, 720, new ScreenRect(30, 100, 260, 30) },
        { "column/third", 1280, 720, new ScreenRect(30, 140, 200, 40) },
        { "column/fill", 2560, 1440, new ScreenRect(60, 200, 520, 60) },
        { "column/third", 360, 640, new ScreenRect(15, 70, 100, 20) },

        // A row with its children centred both ways inside a 600×100 box.
        { "row/a", 1280, 720, new ScreenRect(505, 335, 100, 50) },
        { "row/b", 1280, 720, new ScreenRect(625, 320, 150, 80) },
        { "row/b", 360, 640, new ScreenRect(172.5f, 300, 75, 40) },

        // Flex shares what the fixed child leaves, 1 : 3.
        { "flex/fixed", 1280, 720, new ScreenRect(0, 0, 100, 60) },
        { "flex/one", 1280, 720, new ScreenRect(100, 0, 100, 60) },
        { "flex/three", 1280, 720, new ScreenRect(200, 0, 300, 60) },

        // A grid of three 100×80 columns, 10 apart, centred in 400 wide.
        { "grid/0", 1280, 720, new ScreenRect(40, 0, 100, 80) },
        { "grid/4", 1280, 720, new ScreenRect(150, 90, 100, 80) },
        { "grid/4", 1920, 1080, new ScreenRect(225, 135, 150, 120) },

        // Centring its last row, the grid puts the two cells of that row in the middle of the three columns.
        { "centred/0", 1280, 720, new ScreenRect(40, 0, 100, 80) },
        { "centred/3", 1280, 720, new ScreenRect(95, 90, 100, 80) },
        { "centred/4", 1280, 720, new ScreenRect(205, 90, 100, 80) },

        // In portrait the grid has two columns: cell 4 starts the third row.
        { "grid/4", 720, 1280, new ScreenRect(95, 180, 100, 80) },

        // A column that fits its content: 200 + 2×15 wide, 40 + 10 + 60 + 2×15 high, centred.
        { "fit", 1280, 720, new ScreenRect(525, 290, 230, 140) },
        { "fit", 360, 640, new ScreenRect(122.5f, 285, 115, 70) },

        // Anchors: a top-right corner and a widget placed elsewhere in portrait windows.
        { "corner", 1280, 720, new ScreenRect(1160, 20, 100, 50) },
        { "corner", 1920, 1080, new ScreenRect(1740, 30, 150, 75) },
        { "corner", 360, 640, new ScreenRect(300, 10, 50, 25) },
        { "portrait", 1280, 720, new ScreenRect(20, 20, 200, 60) },

        // A landscape-only panel wider than a portrait window shrinks into it, with what is in it;
        // in landscape it keeps its size even where it sticks out.
        { "wide", 360, 640, new ScreenRect(0, 310, 360, 20) },
        { "wide/child", 360, 640, new ScreenRect(0, 310, 90, 10) },
        { "wide", 640, 360, new ScreenRect(-130, 155, 900, 50) },
        { "portrait", 360, 640, new ScreenRect(80, 590, 200, 30) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Groups_and_anchors_place_widgets(string name, float width, float height, ScreenRect expected)
    {
        // A new set of widgets is built for each row, so no row sees a page turned or a child
        // hidden by another test.
        ScreenRect actual = Build()[name].ScreenRectFor(new Vector2(width, height));
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.Width, actual.Width, 3);
        Assert.Equal(expected.Height, actual.Height, 3);
    }

    /// <summary>
    /// The scale is the smaller of the two ratios of window to reference, with the reference turned
    /// to 720×1280 for portrait windows. 1024×768 gives 1024 / 1280 = 0.8 and 768 / 720 = 1.07, so
    /// 0.8 wins and the whole reference still fits. The square window gives 800 / 1280 = 0.625
    /// whichever way the reference is turned.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(1920, 1080, 1.5f)]
    [InlineData(1024, 768, 0.8f)]
    [InlineData(360, 640, 0.5f)]
    [InlineData(720, 1280, 1f)]
    [InlineData(800, 800, 0.625f)]
    public void The_scale_meets_the_short_side_of_the_window_in_either_orientation(float width, float height, float scale)
    {
        Assert.Equal(scale, Canvas.ScaleFor(new Vector2(width, height), Canvas.DefaultReference), 4);
    }

    [Fact]
    public void A_hidden_child_leaves_its_place_to_the_next_one_and_a_page_turn_moves_the_grid()
    {
        Dictionary<string, Widget> w = Build();
        var screen = new Vector2(1280, 720);
        // With the child hidden, both its height and its gap drop out: the third child moves from
        // 140 up to 20 + 20 + 50 + 10 = 100.
        w["column/fill"].SceneObject.Hide();
        Assert.Equal(new ScreenRect(30, 100, 200, 40), w["column/third"].ScreenRectFor(screen));

        // The grid itself is not in the dictionary, so it is reached through the parent of one of
        // its cells.
        Grid paged = w["paged/4"].SceneObject.Parent!.GetComponent<Grid>()!;
        // Five cells at three to a page make two pages, and cell 4 is the second cell of the
        // second page.
        Assert.Equal(2, paged.PageCount);
        Assert.DoesNotContain(w["paged/4"], w["paged/4"].Engine.Ui.DrawOrder());
        Assert.True(paged.NextPage());
        // Turning past the last page is refused and leaves the grid where it is, as the checks
        // below still find cell 4 drawn.
        Assert.False(paged.NextPage());
        Assert.Contains(w["paged/4"], w["paged/4"].Engine.Ui.DrawOrder());
        Assert.DoesNotContain(w["paged/0"], w["paged/4"].Engine.Ui.DrawOrder());
        // On its page the cell sits in the first row and second column: 40 + 100 + 10 = 150 across
        // and 0 down. The short row keeps its start, since this grid does not centre its last row.
        Assert.Equal(new ScreenRect(150, 0, 100, 80), w["paged/4"].ScreenRectFor(screen));
    }

    [Fact]
    public void A_canvas_lays_its_widgets_out_in_what_its_safe_area_leaves_of_the_window()
    {
        var engine = new Engine(new EngineOptions { RethrowHookExceptions = true });
        SceneObject canvas = Screens.Canvas(engine);
        // The inset is 90 canvas units at the top. It scales with the window, so it takes 90
        // pixels at 1280×720 and 45 at 360×640.
        canvas.GetComponent<Canvas>()!.SafeArea = new Insets(0, 90, 0, 0);
        Box corner = engine.CreateObject("corner", canvas).AddComponent<Box>();
        corner.Place(Vector2.Zero, new Vector2(20, 20), new Vector2(100, 50), Vector2.Zero);
        Box room = engine.CreateObject("room", canvas).AddComponent<Box>();
        room.Stretch();
        Box wide = engine.CreateObject("wide", canvas).AddComponent<Box>();
        // The horizontal anchor lies in the middle, and 1800 units is wider than either
        // orientation of the canvas, which is 1280 or 720 units across.
        wide.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(1800, 100));

        Assert.Equal(new ScreenRect(20, 110, 100, 50), corner.ScreenRectFor(new Vector2(1280, 720)));
        // The inset and the offset are added before scaling: (90 + 20) × 0.5 = 55.
        Assert.Equal(new ScreenRect(10, 55, 50, 25), corner.ScreenRectFor(new Vector2(360, 640)));
        Assert.Equal(new ScreenRect(0, 90, 1280, 630), room.ScreenRectFor(new Vector2(1280, 720)));
        // A panel too wide for a portrait window still shrinks into the room the canvas gives it.
        Assert.Equal(360f, wide.ScreenRectFor(new Vector2(360, 640)).Width, 3);
    }

    /// <summary>
    /// At a height of 20 an 'a' is 12 wide and a space 6.4, so a word takes 48, two words 102.4 and
    /// all three 156.8. That puts 110 between two and three words, and 170 above all three. At 40
    /// not even one word fits, and each is kept whole on a line of its own. Runs of spaces shrink
    /// to one, those at the ends go, a newline always breaks, and empty text has no lines.
    /// </summary>
    public static TheoryData<string, float, string[]> Wraps => new()
    {
        // The headless measure: 'a' is 0.6 of the text height, a space 0.32; text 20 high.
        { "aaaa aaaa aaaa", 110, ["aaaa aaaa", "aaaa"] },
        { "aaaa aaaa aaaa", 170, ["aaaa aaaa aaaa"] },
        { "aaaa aaaa aaaa", 40, ["aaaa", "aaaa", "aaaa"] },
        { "first\nsecond line", 500, ["first", "second line"] },
        { "  spaced   out  ", 500, ["spaced out"] },
        { "", 100, [] },
    };

    [Theory]
    [MemberData(nameof(Wraps))]
    public void Text_breaks_at_spaces_to_fit_its_width(string text, float width, string[] lines)
    {
        Assert.Equal(lines, TextLayout.Wrap(text, width, 20, false, TextMeasure.Approximate));
    }

    [Fact]
    public void Wrapped_text_in_a_column_asks_for_the_height_of_its_lines_and_pushes_the_next_widget_down()
    {
        var engine = new Engine(new EngineOptions { RethrowHookExceptions = true });
        SceneObject canvas = Screens.Canvas(engine);
        Stack column = Screens.Column(canvas, spacing: 0).At(Vector2.Zero, Vector2.Zero, new Vector2(110, 400), Vector2.Zero);
        // Stretching gives the label the column's width of 110, which is the width its text is
        // wrapped to.
        column.Align = StackAlign.Stretch;
        Label text = Screens.Text(column.SceneObject, "aaaa aaaa aaaa", size: 20);
        Box after = engine.CreateObject("after", column.SceneObject).AddComponent<Box>();
        after.Size = new Vector2(0, 10);

        var screen = new Vector2(1280, 720);
        // The two lines come from the wrapping rule above, as 102.4 fits in 110 and 156.8 does
        // not. The window has a scale of 1, so units and pixels agree.
        Assert.Equal(2 * 20 * text.LineSpacing, text.ScreenRectFor(screen).Height, 3);
        // With no spacing and no padding the next widget starts exactly where the label ends.
        Assert.Equal(2 * 20 * text.LineSpacing, after.ScreenRectFor(screen).Y, 3);
        // The shorter text must show in the very next question about the layout, without a frame
        // in between.
        text.Text = "aaaa";
        Assert.Equal(20 * text.LineSpacing, after.ScreenRectFor(screen).Y, 3);
    }

    /// <summary>
    /// The groups overlap on the canvas, which does no harm because each widget is measured by
    /// itself. The engine is not returned; tests that need it reach it through a widget.
    /// </summary>
    private static Dictionary<string, Widget> Build()
    {
        var engine = new Engine(new EngineOptions { RethrowHookExceptions = true });
        SceneObject canvas = Screens.Canvas(engine);
        var all = new Dictionary<string, Widget>();
        // Creates a box under the given parent and files it by name, so names must be unique: a
        // second use would replace the first entry. Children take their place in a group in the
        // order they are created here.
        Box Child(string name, SceneObject parent, float w, float h, float flex = 0)
        {
            Box b = engine.CreateObject(name, parent).AddComponent<Box>();
            b.Size = new Vector2(w, h);
            b.Flex = flex;
            all[name] = b;
            return b;
        }

        Stack column = Screens.Column(canvas, spacing: 10, padding: 20).At(Vector2.Zero, new Vector2(10, 20), new Vector2(300, 400), Vector2.Zero);
        column.Align = StackAlign.Start;
        Child("column/first", column.SceneObject, 100, 50);
        Child("column/fill", column.SceneObject, 0, 30);
        Child("column/third", column.SceneObject, 200, 40);

        Stack row = Screens.Row(canvas, spacing: 20).At(new Vector2(0.5f), Vector2.Zero, new Vector2(600, 100));
        row.Justify = StackAlign.Center;
        Child("row/a", row.SceneObject, 100, 50);
        Child("row/b", row.SceneObject, 150, 80);

        Stack flex = Screens.Row(canvas, spacing: 0).At(Vector2.Zero, Vector2.Zero, new Vector2(500, 60), Vector2.Zero);
        Child("flex/fixed", flex.SceneObject, 100, 60);
        // Of the 500 units the fixed child takes 100. The remaining 400 are shared over 1 + 3
        // parts, giving 100 and 300.
        Child("flex/one", flex.SceneObject, 0, 0, flex: 1);
        Child("flex/three", flex.SceneObject, 0, 0, flex: 3);

        Grid grid = Screens.Grid(canvas, 3, new Vector2(100, 80), spacing: 10).At(Vector2.Zero, Vector2.Zero, new Vector2(400, 300), Vector2.Zero);
        grid.PortraitColumns = 2;
        Grid paged = Screens.Grid(canvas, 3, new Vector2(100, 80), spacing: 10, pageSize: 3, name: "Paged").At(Vector2.Zero, Vector2.Zero, new Vector2(400, 300), Vector2.Zero);
        Grid centred = Screens.Grid(canvas, 3, new Vector2(100, 80), spacing: 10, name: "Centred").At(Vector2.Zero, Vector2.Zero, new Vector2(400, 300), Vector2.Zero);
        centred.CentreLastRow = true;
        for (int i = 0; i < 5; i++)
        {
            // The cells have no size of their own; the grid gives them its cell size of 100×80.
            Child($"grid/{i}", grid.SceneObject, 0, 0);
            Child($"paged/{i}", paged.SceneObject, 0, 0);
            Child($"centred/{i}", centred.SceneObject, 0, 0);
        }

        Stack fit = Screens.Column(canvas, spacing: 10, padding: 15, name: "Fit", fit: true).At(new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        // The group's own widget is filed too, because the cases check the size it takes from its
        // content.
        all["fit"] = fit.Widget;
        Child("fit/a", fit.SceneObject, 200, 40);
        Child("fit/b", fit.SceneObject, 120, 60);

        Box corner = Child("corner", canvas, 100, 50);
        // No pivot is given, and the expected rectangles show the box's own top-right corner
        // meeting the anchor: 1280 − 20 − 100 = 1160.
        corner.Place(new Vector2(1, 0), new Vector2(-20, 20), new Vector2(100, 50));
        Box wide = Child("wide", canvas, 1800, 100);
        // In a 360×640 window the canvas is 720 units wide, so the panel shrinks by 720 / 1800 =
        // 0.4. Its child of 450×50 becomes 180×20 units, or 90×10 pixels.
        wide.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(1800, 100));
        Child("wide/child", wide.SceneObject, 450, 50).Place(Vector2.Zero, Vector2.Zero, new Vector2(450, 50), Vector2.Zero);
        Box portrait = Child("portrait", canvas, 0, 0);
        portrait.Place(Vector2.Zero, new Vector2(20, 20), new Vector2(200, 60));
        // This placement replaces the one above in portrait windows only. At 360×640 the box
        // starts at 360 − 200 = 160 across and 1280 − 40 − 60 = 1180 down, which halve to 80 and
        // 590.
        portrait.Portrait = Placement.At(new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(400, 60));
        return all;
    }
}
