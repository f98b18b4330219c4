using System.Numerics;
using Bluelight.Host.Core;

namespace Bluelight.Host.Ui;

/// <summary>Space kept inside a rectangle's edges, in reference pixels.</summary>
public readonly record struct Insets(float Left, float Top, float Right, float Bottom)
{
    public static Insets All(float v) => new(v, v, v, v);

    public static Insets Symmetric(float horizontal, float vertical) => new(horizontal, vertical, horizontal, vertical);

    public float Horizontal => Left + Right;

    public float Vertical => Top + Bottom;

    public static implicit operator Insets(float all) => All(all);
}

/// <summary>Which way a <see cref="Stack"/> lines up its children.</summary>
public enum StackDirection
{
    Vertical,
    Horizontal,
}

/// <summary>Where children sit across a stack, or where the whole run sits along it.</summary>
public enum StackAlign
{
    Start,
    Center,
    End,

    /// <summary>Across the stack: as wide (or tall) as the stack. Along it: as Start.</summary>
    Stretch,
}

/// <summary>
/// Places the widgets on the child objects of its own object, inside that object's widget, instead
/// of their anchors. Hidden children take no room. With <see cref="FitWidth"/> or <see cref="FitHeight"/>
/// the object's widget takes the size its children need on that axis.
/// </summary>
public abstract class LayoutGroup : Component
{
    private readonly List<Widget> items = [];
    private readonly List<ScreenRect> slots = [];

    /// <summary>Space inside the widget's edges.</summary>
    public Insets Padding { get; set; }

    /// <summary>Gap between neighbours.</summary>
    public float Spacing { get; set; }

    public bool FitWidth { get; set; }

    public bool FitHeight { get; set; }

    /// <summary>The widget of the group's own object (a <see cref="Box"/> when made by <see cref="Screens"/>): the rectangle it fills.</summary>
    public Widget Widget => SceneObject.GetComponent<Widget>() ?? throw new InvalidOperationException($"{SceneObject.Name} has a layout group but no widget");

    /// <summary>The size the children need, padding included, in reference pixels.</summary>
    public Vector2 Measure(SceneObject owner, float availableWidth)
    {
        Gather(owner, items);
        return MeasureItems(items, MathF.Max(0f, availableWidth - Padding.Horizontal)) + new Vector2(Padding.Horizontal, Padding.Vertical);
    }

    /// <summary>The rectangle of one child object inside the owner's rectangle; empty when it has no place (hidden, off the page).</summary>
    internal ScreenRect SlotOf(SceneObject child, ScreenRect owner, float scale)
    {
        Gather(SceneObject, items);
        int index = -1;
        for (int i = 0; i < items.Count; i++)
        {
            if (items[i].SceneObject == child)
            {
                index = i;
                break;
            }
        }

        if (index < 0)
        {
            return new ScreenRect(owner.X, owner.Y, 0, 0);
        }

        var inner = new ScreenRect(
            owner.X + Padding.Left * scale,
            owner.Y + Padding.Top * scale,
            MathF.Max(0f, owner.Width - Padding.Horizontal * scale),
            MathF.Max(0f, owner.Height - Padding.Vertical * scale));
        slots.Clear();
        Arrange(items, inner, scale, slots);
        ScreenRect slot = slots[index];
        if (SceneObject.GetComponent<ScrollView>() is { } view)
        {
            // Scrolled content moves up inside its view; the view clips it.
            slot = slot with { Y = slot.Y - view.Offset * scale };
        }

        return slot;
    }

    /// <summary>Whether a child object gets a place now; a paged grid leaves out what is on other pages.</summary>
    public virtual bool Places(SceneObject child) => true;

    /// <summary>The children's widgets that take part: one per shown child object, in child order.</summary>
    protected static void Gather(SceneObject owner, List<Widget> into)
    {
        into.Clear();
        ReadOnlyItems<SceneObject> children = owner.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i].ShownSelf && !children[i].IsDestroyed && children[i].GetComponent<Widget>() is { } w)
            {
                into.Add(w);
            }
        }
    }

    /// <summary>The size the items need without padding, given the inner width.</summary>
    protected abstract Vector2 MeasureItems(List<Widget> items, float innerWidth);

    /// <summary>Adds one screen rectangle per item, in order, inside <paramref name="inner"/>.</summary>
    protected abstract void Arrange(List<Widget> items, ScreenRect inner, float scale, List<ScreenRect> into);
}

/// <summary>
/// Children one after another, top to bottom or left to right, <see cref="LayoutGroup.Spacing"/> apart.
/// Along the stack each child takes its measured size plus its <see cref="Widget.Flex"/> share of
/// the room left; across it the child sits by <see cref="Align"/> (a child of no size across fills it).
/// </summary>
public sealed class Stack : LayoutGroup
{
    public StackDirection Direction { get; set; }

    /// <summary>The direction in a portrait window, when it differs (a row of buttons that becomes a column).</summary>
    public StackDirection? PortraitDirection { get; set; }

    public StackAlign Align { get; set; } = StackAlign.Stretch;

    /// <summary>Where the run of children sits along the stack when they leave room over.</summary>
    public StackAlign Justify { get; set; } = StackAlign.Start;

    // The window's shape of the layout in progress: every layout starts from Widget.ScreenRectFor.
    private StackDirection Current => Engine.Ui.LayoutIsPortrait && PortraitDirection is { } d ? d : Direction;

    protected override Vector2 MeasureItems(List<Widget> items, float innerWidth)
    {
        bool vertical = Current == StackDirection.Vertical;
        float along = 0f;
        float across = 0f;
        int counted = 0;
        foreach (Widget w in items)
        {
            Vector2 m = w.Measure(vertical ? innerWidth : MathF.Max(0f, w.Size.X));
            along += vertical ? m.Y : m.X;
            across = MathF.Max(across, vertical ? m.X : m.Y);
            counted++;
        }

        along += Spacing * Math.Max(0, counted - 1);
        return vertical ? new Vector2(across, along) : new Vector2(along, across);
    }

    protected override void Arrange(List<Widget> items, ScreenRect inner, float scale, List<ScreenRect> into)
    {
        bool vertical = Current == StackDirection.Vertical;
        float innerAlong = (vertical ? inner.Height : inner.Width) / scale;
        float innerAcross = (vertical ? inner.Width : inner.Height) / scale;
        Span<Vector2> sizes = items.Count <= 64 ? stackalloc Vector2[items.Count] : new Vector2[items.Count];
        float used = Spacing * Math.Max(0, items.Count - 1);
        float flex = 0f;
        for (int i = 0; i < items.Count; i++)
        {
            sizes[i] = items[i].Measure(vertical ? innerAcross : MathF.Max(0f, items[i].Size.X));
            used += vertical ? sizes[i].Y : sizes[i].X;
            flex += MathF.Max(0f, items[i].Flex);
        }

        float left = innerAlong - used;
        if (left < 0 && !vertical)
        {
            // Too wide: one-line labels give up room first (their text shrinks), down to half their width.
            float shrinkable = 0f;
            for (int i = 0; i < items.Count; i++)
            {
                shrinkable += items[i] is Label { FitWidth: true } ? sizes[i].X * 0.5f : 0f;
            }

            float cut = MathF.Min(-left, shrinkable);
            for (int i = 0; i < items.Count && shrinkable > 0; i++)
            {
                if (items[i] is Label { FitWidth: true })
                {
                    sizes[i].X -= cut * (sizes[i].X * 0.5f) / shrinkable;
                }
            }

            left += cut;
        }

        float at = flex > 0 || left <= 0 ? 0f : Justify switch
        {
            StackAlign.Center => left / 2f,
            StackAlign.End => left,
            _ => 0f,
        };
        for (int i = 0; i < items.Count; i++)
        {
            float along = vertical ? sizes[i].Y : sizes[i].X;
            if (flex > 0 && left > 0)
            {
                along += left * MathF.Max(0f, items[i].Flex) / flex;
            }

            float across = vertical ? sizes[i].X : sizes[i].Y;
            float offset = 0f;
            if (Align == StackAlign.Stretch || across <= 0)
            {
                across = innerAcross;
            }
            else
            {
                offset = Align switch
                {
                    StackAlign.Center => (innerAcross - across) / 2f,
                    StackAlign.End => innerAcross - across,
                    _ => 0f,
                };
            }

            into.Add(vertical
                ? new ScreenRect(inner.X + offset * scale, inner.Y + at * scale, across * scale, along * scale)
                : new ScreenRect(inner.X + at * scale, inner.Y + offset * scale, along * scale, across * scale));
            at += along + Spacing;
        }
    }
}

/// <summary>
/// Children in rows of <see cref="Columns"/> cells, left to right, then top to bottom. With a
/// <see cref="PageSize"/> only the children of the current <see cref="Page"/> are placed and shown.
/// </summary>
public sealed class Grid : LayoutGroup
{
    private int page;

    public int Columns { get; set; } = 3;

    /// <summary>Columns in a portrait window, when they differ (fewer, wider rows of a narrow screen).</summary>
    public int? PortraitColumns { get; set; }

    private int CurrentColumns => Math.Max(1, Engine.Ui.LayoutIsPortrait && PortraitColumns is { } p ? p : Columns);

    /// <summary>Cell size in reference pixels; a width of 0 shares the grid's width between the columns.</summary>
    public Vector2 CellSize { get; set; } = new(200, 200);

    /// <summary>Cells per page; 0 shows every child.</summary>
    public int PageSize { get; set; }

    /// <summary>A last row shorter than the others sits in the middle of the grid instead of at its left.</summary>
    public bool CentreLastRow { get; set; }

    /// <summary>The page shown, from 0; kept within the pages there are.</summary>
    public int Page
    {
        get => Math.Clamp(page, 0, Math.Max(0, PageCount - 1));
        set => page = Math.Clamp(value, 0, Math.Max(0, PageCount - 1));
    }

    /// <summary>Pages the shown children fill (1 without paging).</summary>
    public int PageCount
    {
        get
        {
            if (PageSize <= 0)
            {
                return 1;
            }

            int n = 0;
            foreach (SceneObject c in SceneObject.Children)
            {
                if (c.ShownSelf && c.GetComponent<Widget>() is not null)
                {
                    n++;
                }
            }

            return Math.Max(1, (n + PageSize - 1) / PageSize);
        }
    }

    public bool NextPage()
    {
        int before = Page;
        Page = before + 1;
        return Page != before;
    }

    public bool PreviousPage()
    {
        int before = Page;
        Page = before - 1;
        return Page != before;
    }

    /// <summary>The page a child object is on, or -1 when it takes no part.</summary>
    public int PageOf(SceneObject child)
    {
        int n = 0;
        foreach (SceneObject c in SceneObject.Children)
        {
            if (!c.ShownSelf || c.GetComponent<Widget>() is null)
            {
                continue;
            }

            if (c == child)
            {
                return PageSize > 0 ? n / PageSize : 0;
            }

            n++;
        }

        return -1;
    }

    public override bool Places(SceneObject child) => PageSize <= 0 || PageOf(child) == Page;

    private int Cells(int count) => PageSize > 0 ? Math.Min(PageSize, count) : count;

    private float CellWidth(float innerWidth)
    {
        int cols = CurrentColumns;
        return CellSize.X > 0 ? CellSize.X : MathF.Max(0f, (innerWidth - Spacing * (cols - 1)) / cols);
    }

    protected override Vector2 MeasureItems(List<Widget> items, float innerWidth)
    {
        int cols = CurrentColumns;
        int cells = Cells(items.Count);
        int rows = (cells + cols - 1) / cols;
        int usedCols = Math.Min(cols, Math.Max(1, cells));
        float w = CellWidth(innerWidth);
        return new Vector2(usedCols * w + Spacing * (usedCols - 1), rows * CellSize.Y + Spacing * Math.Max(0, rows - 1));
    }

    protected override void Arrange(List<Widget> items, ScreenRect inner, float scale, List<ScreenRect> into)
    {
        int cols = CurrentColumns;
        float w = CellWidth(inner.Width / scale);
        float rowWidth = cols * w + Spacing * (cols - 1);
        float x0 = inner.X + MathF.Max(0f, inner.Width - rowWidth * scale) / 2f;
        int first = PageSize > 0 ? Page * PageSize : 0;
        int shown = PageSize > 0 ? Math.Clamp(items.Count - first, 0, PageSize) : items.Count;
        int lastRow = (shown - 1) / cols;
        int inLastRow = shown - (lastRow * cols);
        for (int i = 0; i < items.Count; i++)
        {
            int k = i - first;
            if (PageSize > 0 && (k < 0 || k >= PageSize))
            {
                into.Add(new ScreenRect(inner.X, inner.Y, 0, 0));
                continue;
            }

            int row = k / cols;
            int col = k % cols;
            float shift = CentreLastRow && row == lastRow ? (cols - inLastRow) * (w + Spacing) / 2f : 0f;
            into.Add(new ScreenRect(x0 + (col * (w + Spacing) + shift) * scale, inner.Y + row * (CellSize.Y + Spacing) * scale, w * scale, CellSize.Y * scale));
        }
    }
}
