/*
 * Checks where widgets land on screens of different sizes and the order in which they are drawn.
 * Build makes one canvas holding a widget for each layout case, and the theory looks a widget up
 * by name and asks for its rectangle at a given screen size. The order test builds its own
 * canvases and reads DrawOrder again after each change to the tree.
 */
using System.Numerics;
using Bluelight.Host.Core;
using Bluelight.Host.Ui;

namespace Bluelight.Tests.Desktop;

public sealed class WidgetLayoutTests
{
    /// <summary>
    /// Sizes are laid out for 1280 x 720 and scaled: 2560 x 1440 doubles them and 640 x 360 halves
    /// them. At 1920 x 720 the scale stays 1, so the corner widget keeps its size and moves to 1920
    /// - 20 - 100 = 1800.
    /// </summary>
    public static TheoryData<string, float, float, ScreenRect> Cases => new()
    {
        // name, screen width, screen height, expected rectangle
        { "centred", 1280, 720, new ScreenRect(590, 335, 100, 50) },
        { "centred", 2560, 1440, new ScreenRect(1180, 670, 200, 100) },
        { "top-right corner", 1280, 720, new ScreenRect(1160, 20, 100, 50) },
        { "top-right corner", 1920, 720, new ScreenRect(1800, 20, 100, 50) },
        { "bottom band", 1280, 720, new ScreenRect(0, 600, 1280, 120) },
        { "bottom band", 640, 360, new ScreenRect(0, 300, 640, 60) },
        { "inset panel", 1280, 720, new ScreenRect(40, 40, 1200, 640) },
        { "left pivot on a stretched axis", 1280, 720, new ScreenRect(10, 100, 1180, 40) },
        { "child of a panel", 1280, 720, new ScreenRect(1120, 40, 120, 30) },
        { "child of a panel", 640, 360, new ScreenRect(560, 20, 60, 15) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Widgets_land_where_their_anchors_pivot_and_size_put_them(string name, float width, float height, ScreenRect expected)
    {
        Widget w = Build()[name];
        Assert.Equal(expected, w.ScreenRectFor(new Vector2(width, height)));
    }

    [Fact]
    public void Widgets_draw_canvas_by_canvas_in_sort_order_leaving_out_hidden_branches()
    {
        var engine = new Engine(new EngineOptions { RethrowHookExceptions = true });
        SceneObject Canvas(string name, int sortOrder)
        {
            SceneObject o = engine.CreateObject(name);
            o.AddComponent(new Canvas { SortOrder = sortOrder });
            return o;
        }

        SceneObject Widget(string name, SceneObject parent)
        {
            SceneObject o = engine.CreateObject(name, parent);
            o.AddComponent(new Label { Text = name });
            return o;
        }

        // The canvases are made out of sort order on purpose: -1 must come before 5, whichever was
        // created first. Within a canvas a parent precedes its children, and siblings follow in
        // order of creation.
        SceneObject top = Canvas("top", 5);
        SceneObject bottom = Canvas("bottom", -1);
        SceneObject gone = Canvas("gone", 0);
        Widget("t1", top);
        SceneObject branch = Widget("branch", top);
        SceneObject leaf = Widget("leaf", Widget("twig", branch));
        Widget("t2", top);
        Widget("b1", bottom);
        Widget("g1", gone);
        gone.Hide();
        string Order() => string.Join(",", engine.Ui.DrawOrder().Select(w => w.SceneObject.Name));

        Assert.Equal("b1,t1,branch,twig,leaf,t2", Order());
        // Disabling a label removes that widget alone, so twig below it is still drawn. Hiding an
        // object removes its whole branch.
        branch.GetComponent<Label>()!.Enabled = false;
        leaf.Hide();
        Assert.Equal("b1,t1,twig,t2", Order());
        branch.Hide();
        // Showing leaf changes nothing yet, because branch above it is still hidden.
        leaf.Show();
        Assert.Equal("b1,t1,t2", Order());
        gone.Show();
        branch.Show();
        // Leaf returns along with its branch, but the label on branch itself is still disabled and
        // stays out.
        Assert.Equal("b1,g1,t1,twig,leaf,t2", Order());
    }

    private static Dictionary<string, Widget> Build()
    {
        var engine = new Engine(new EngineOptions { RethrowHookExceptions = true });
        SceneObject canvas = engine.CreateObject("Canvas");
        canvas.AddComponent(new Canvas());
        var all = new Dictionary<string, Widget>();
        // Registers the image under its name for the lookup and puts it on the canvas unless
        // another parent is given.
        Image Add(string name, SceneObject? parent = null)
        {
            var img = new Image();
            engine.CreateObject(name, parent ?? canvas).AddComponent(img);
            all[name] = img;
            return img;
        }

        Add("centred").Size = new Vector2(100, 50);
        // Measured from the top right corner: the right edge is at 1280 - 20 = 1260, so the left
        // edge is at 1160.
        Add("top-right corner").Place(new Vector2(1, 0), new Vector2(-20, 20), new Vector2(100, 50));
        Image band = Add("bottom band");
        band.AnchorMin = new Vector2(0, 1);
        band.AnchorMax = new Vector2(1, 1);
        band.Pivot = new Vector2(0.5f, 1);
        // On a stretched axis the size is added to the distance between the anchors, so 0 means
        // the full width. The pivot at the bottom puts the top at 720 - 120 = 600.
        band.Size = new Vector2(0, 120);
        Image panel = Add("inset panel");
        panel.Stretch(40);
        Image left = Add("left pivot on a stretched axis");
        left.AnchorMin = new Vector2(0, 0);
        left.AnchorMax = new Vector2(1, 0);
        left.Pivot = new Vector2(0, 0);
        left.Position = new Vector2(10, 100);
        // The negative width shortens the stretch: 1280 - 100 = 1180.
        left.Size = new Vector2(-100, 40);
        // Anchored to the panel, not the screen: the panel's right edge is at 1240, so the child
        // starts at 1240 - 120 = 1120.
        Add("child of a panel", panel.SceneObject).Place(new Vector2(1, 0), Vector2.Zero, new Vector2(120, 30));
        return all;
    }
}
