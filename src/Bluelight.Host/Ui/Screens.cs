using System.Globalization;
using System.Numerics;
using Bluelight.Host.Core;
using Bluelight.Host.Rendering;

namespace Bluelight.Host.Ui;

/// <summary>
/// Builds screens in a few lines: canvases, themed buttons, text, panels, stacks, grids, icons and
/// dialogs. Every builder adds a child object under <c>parent</c> and returns its widget (or, for
/// groups, the group), styled by the canvas's <see cref="Theme"/>; place it with <c>At</c>
/// and the other placement helpers, or leave it to the stack it is in.
/// </summary>
public static class Screens
{
    /// <summary>A canvas root object, drawn in <paramref name="sortOrder"/> with the given theme.</summary>
    public static SceneObject Canvas(Engine engine, string name = "Canvas", int sortOrder = 0, Theme? theme = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        SceneObject o = engine.CreateObject(name);
        o.AddComponent(new Canvas { SortOrder = sortOrder, Theme = theme ?? Theme.Default });
        return o;
    }

    /// <summary>The theme that applies at an object: its canvas's, or the default.</summary>
    public static Theme ThemeOf(SceneObject o)
    {
        ArgumentNullException.ThrowIfNull(o);
        return o.GetComponentInParent<Canvas>()?.Theme ?? Theme.Default;
    }

    private static T Add<T>(SceneObject parent, string name, T widget) where T : Component
    {
        ArgumentNullException.ThrowIfNull(parent);
        parent.Engine.CreateObject(name, parent).AddComponent(widget);
        return widget;
    }

    /// <summary>A button with a caption (and an icon before it), coloured by its style; the object is named <paramref name="name"/> or "caption Button".</summary>
    public static Button Button(SceneObject parent, string caption, Action? onClick, ButtonStyle style = ButtonStyle.Neutral, string? name = null, IconKind? icon = null)
    {
        ArgumentNullException.ThrowIfNull(caption);
        Theme t = ThemeOf(parent);
        (Rgba fill, Rgba ink) = t.ButtonColors(style);
        Button b = Add(parent, name ?? caption.Replace(" ", "", StringComparison.Ordinal) + "Button", new Button { Color = fill, Style = style, Size = new Vector2(t.ButtonWidth, t.ButtonHeight) });
        b.Sprite = new Sprite("button") { CornerRadius = t.ButtonRadius };
        if (onClick is not null)
        {
            b.OnClick(onClick);
        }

        Stack row = Row(b.SceneObject, spacing: 12f, name: "Content");
        row.Justify = StackAlign.Center;
        row.Align = StackAlign.Center;
        row.Widget.Stretch();
        if (icon is { } kind)
        {
            Icon(row.SceneObject, kind, t.ButtonTextSize * 1.15f, ink);
        }

        Add(row.SceneObject, "Text", new Label { Text = caption, FontSize = t.ButtonTextSize, Bold = true, Color = ink, Outline = false, FitWidth = true, Wrap = false, Size = new Vector2(0, t.ButtonHeight) });
        return b;
    }

    /// <summary>A round button that shows only an icon (pause, sound, close).</summary>
    public static Button IconButton(SceneObject parent, IconKind icon, Action? onClick, string name, ButtonStyle style = ButtonStyle.Neutral, float size = 72f)
    {
        Theme t = ThemeOf(parent);
        (Rgba fill, Rgba ink) = t.ButtonColors(style);
        Button b = Add(parent, name, new Button { Color = fill, Style = style, Size = new Vector2(size, size), Sprite = Sprite.Circle });
        if (onClick is not null)
        {
            b.OnClick(onClick);
        }

        Icon i = Icon(b.SceneObject, icon, size * 0.56f, ink);
        i.Stretch(size * 0.2f);
        return b;
    }

    /// <summary>An on/off switch with a caption on its left.</summary>
    public static Toggle Toggle(SceneObject parent, string caption, bool isOn, Action<bool>? changed = null, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(caption);
        Theme t = ThemeOf(parent);
        var toggle = new Toggle { Color = t.Neutral, OnColor = t.Accent, Size = new Vector2(440, 64), Sprite = Sprite.Rect };
        toggle.IsOn = isOn;
        Add(parent, name ?? caption.Replace(" ", "", StringComparison.Ordinal) + "Toggle", toggle);
        if (changed is not null)
        {
            toggle.Changed += changed;
        }

        Label label = Add(toggle.SceneObject, "Text", new Label { Text = caption, FontSize = t.BodySize, Color = t.Text, Align = TextAlign.Left, Outline = false, Wrap = false });
        label.Placement = new Placement(Vector2.Zero, new Vector2(1, 1), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(-120, 0));
        return toggle;
    }

    /// <summary>Body text: wraps inside the width it is given and, in a stack, asks for the height of its lines.</summary>
    public static Label Text(SceneObject parent, string text, float? size = null, bool bold = false, string name = "Text", TextAlign align = TextAlign.Center, Rgba? color = null)
    {
        Theme t = ThemeOf(parent);
        return Add(parent, name, new Label
        {
            Text = text,
            FontSize = size ?? t.BodySize,
            Bold = bold,
            Align = align,
            Color = color ?? t.Text,
            Outline = false,
            FitHeight = true,
            Size = new Vector2(0, size ?? t.BodySize),
        });
    }

    /// <summary>A large bold title.</summary>
    public static Label Title(SceneObject parent, string text, string name = "Title", float? size = null)
    {
        Theme t = ThemeOf(parent);
        Label l = Text(parent, text, size ?? t.TitleSize, bold: true, name: name, color: t.Title);
        l.Outline = true;
        return l;
    }

    /// <summary>Text over the 3D game: bold with a dark outline.</summary>
    public static Label HudText(SceneObject parent, string text, string name, float? size = null, TextAlign align = TextAlign.Left)
    {
        Theme t = ThemeOf(parent);
        return Add(parent, name, new Label { Text = text, FontSize = size ?? t.HudSize, Bold = true, Align = align, Color = t.Text, Outline = true, Wrap = false, Size = new Vector2(300, (size ?? t.HudSize) * 1.3f) });
    }

    /// <summary>A coin icon and a figure beside it; returns the figure's label, whose text the game updates.</summary>
    public static Label Coins(SceneObject parent, int amount, string name = "Coins", float? size = null, bool outline = false)
    {
        Theme t = ThemeOf(parent);
        float s = size ?? t.HeadingSize;
        Stack row = Row(parent, spacing: s * 0.3f, name: name, fit: true);
        row.Align = StackAlign.Center;
        row.Widget.Size = new Vector2(0, s * 1.3f);
        Icon(row.SceneObject, IconKind.Coin, s * 1.05f, t.Gold);
        return Add(row.SceneObject, "Amount", new Label { Text = FormatCoins(amount), FontSize = s, Bold = true, Color = t.Gold, Outline = outline, FitWidth = true, Wrap = false, Size = new Vector2(0, s * 1.3f) });
    }

    /// <summary>A coin amount as the game writes it: digits grouped by thousands ("12,500").</summary>
    public static string FormatCoins(long amount) => amount.ToString("#,0", CultureInfo.InvariantCulture);

    /// <summary>An icon of a square size.</summary>
    public static Icon Icon(SceneObject parent, IconKind kind, float size, Rgba? color = null, string? name = null)
    {
        Theme t = ThemeOf(parent);
        return Add(parent, name ?? kind.ToString(), new Icon { Kind = kind, Color = color ?? t.Text, Size = new Vector2(size, size) });
    }

    /// <summary>A themed rounded card.</summary>
    public static Panel Panel(SceneObject parent, string name = "Panel")
    {
        Theme t = ThemeOf(parent);
        return Add(parent, name, new Panel { Color = t.PanelFill, CornerRadius = t.PanelRadius, BorderColor = t.PanelBorder, BorderWidth = 2f });
    }

    /// <summary>A progress bar in the accent colour.</summary>
    public static ProgressBar Progress(SceneObject parent, float value, string name = "Progress", float height = 28f)
    {
        Theme t = ThemeOf(parent);
        return Add(parent, name, new ProgressBar { Value = value, FillColor = t.Accent, TrackColor = t.Track, Size = new Vector2(0, height) });
    }

    /// <summary>A top-to-bottom stack on an invisible box (the box is the object's widget; place it).</summary>
    public static Stack Column(SceneObject parent, float? spacing = null, Insets padding = default, string name = "Column", bool fit = false) =>
        Group(parent, new Stack { Direction = StackDirection.Vertical }, spacing, padding, name, fit);

    /// <summary>A left-to-right stack on an invisible box.</summary>
    public static Stack Row(SceneObject parent, float? spacing = null, Insets padding = default, string name = "Row", bool fit = false) =>
        Group(parent, new Stack { Direction = StackDirection.Horizontal, Align = StackAlign.Center }, spacing, padding, name, fit);

    /// <summary>A grid of <paramref name="columns"/> cells a row, paged when <paramref name="pageSize"/> is above 0.</summary>
    public static Grid Grid(SceneObject parent, int columns, Vector2 cellSize, float? spacing = null, int pageSize = 0, string name = "Grid")
    {
        var g = new Grid { Columns = columns, CellSize = cellSize, PageSize = pageSize };
        return Group(parent, g, spacing, default, name, fit: false);
    }

    /// <summary>
    /// A scrolling list: a view (place it) whose children stand one under the other, <paramref name="spacing"/>
    /// apart, and scroll with the wheel, a drag or the focus. Add the items under the returned view's object.
    /// </summary>
    public static ScrollView ScrollList(SceneObject parent, float? spacing = null, Insets padding = default, string name = "List")
    {
        Theme t = ThemeOf(parent);
        ScrollView view = Add(parent, name, new ScrollView());
        view.SceneObject.AddComponent(new Stack { Direction = StackDirection.Vertical, Spacing = spacing ?? t.Spacing, Padding = padding, Align = StackAlign.Stretch });
        return view;
    }

    /// <summary>
    /// Page controls for a paged grid: a previous and a next arrow button round a "2 / 3" label, kept
    /// up to date (the arrows cannot be pressed at the first and last page). Returns the row.
    /// </summary>
    public static Stack Pager(SceneObject parent, Grid grid, string name = "Pager")
    {
        ArgumentNullException.ThrowIfNull(grid);
        Theme t = ThemeOf(parent);
        Stack row = Row(parent, t.Spacing, name: name, fit: true);
        Button previous = IconButton(row.SceneObject, IconKind.ArrowLeft, () => grid.PreviousPage(), "PreviousPage", size: 64f);
        Label page = Add(row.SceneObject, "Page", new Label { Text = "1 / 1", FontSize = t.BodySize, Bold = true, Color = t.Text, Outline = false, Wrap = false, Size = new Vector2(120, 64) });
        Button next = IconButton(row.SceneObject, IconKind.ArrowRight, () => grid.NextPage(), "NextPage", size: 64f);
        row.SceneObject.AddComponent(new PagerView { Grid = grid, Previous = previous, Next = next, Page = page });
        return row;
    }

    private sealed class PagerView : Component
    {
        private int shownPage = -1;
        private int shownCount = -1;

        public Grid? Grid { get; init; }

        public Button? Previous { get; init; }

        public Button? Next { get; init; }

        public Label? Page { get; init; }

        protected internal override void OnFrame()
        {
            if (Grid is null || Grid.IsDestroyed)
            {
                return;
            }

            int page = Grid.Page;
            int count = Grid.PageCount;
            if (page == shownPage && count == shownCount)
            {
                return;
            }

            (shownPage, shownCount) = (page, count);
            Page!.Text = string.Create(CultureInfo.InvariantCulture, $"{page + 1} / {count}");
            Previous!.Interactable = page > 0;
            Next!.Interactable = page < count - 1;
        }
    }

    private static T Group<T>(SceneObject parent, T group, float? spacing, Insets padding, string name, bool fit) where T : LayoutGroup
    {
        Theme t = ThemeOf(parent);
        Box box = Add(parent, name, new Box());
        box.Size = Vector2.Zero;
        group.Spacing = spacing ?? t.Spacing;
        group.Padding = padding;
        group.FitWidth = fit;
        group.FitHeight = fit;
        box.SceneObject.AddComponent(group);
        return group;
    }

    /// <summary>A dialog over a dimmed screen, to be filled in with <see cref="DialogBuilder"/>'s calls.</summary>
    public static DialogBuilder Dialog(SceneObject parent, string title, string? name = null) => new(parent, title, name);

    // ---- Placement, chained after a builder ----

    /// <summary>Places a widget at an anchor point of its parent (0..1), offset and sized in reference pixels; the pivot is the anchor unless given.</summary>
    public static T At<T>(this T widget, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null) where T : Widget
    {
        ArgumentNullException.ThrowIfNull(widget);
        widget.Place(anchor, position, size, pivot);
        return widget;
    }

    /// <summary>Places the box of a stack at an anchor point of its parent.</summary>
    public static Stack At(this Stack group, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        ArgumentNullException.ThrowIfNull(group);
        group.Widget.Place(anchor, position, size, pivot);
        return group;
    }

    /// <summary>Places the box of a grid at an anchor point of its parent.</summary>
    public static Grid At(this Grid group, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        ArgumentNullException.ThrowIfNull(group);
        group.Widget.Place(anchor, position, size, pivot);
        return group;
    }

    /// <summary>Stretches a widget over its parent, inset on every side.</summary>
    public static T Fill<T>(this T widget, float inset = 0f) where T : Widget
    {
        ArgumentNullException.ThrowIfNull(widget);
        widget.Stretch(inset);
        return widget;
    }

    /// <summary>Stretches the box of a stack over its parent, inset on every side.</summary>
    public static Stack Fill(this Stack group, float inset = 0f)
    {
        ArgumentNullException.ThrowIfNull(group);
        group.Widget.Stretch(inset);
        return group;
    }

    /// <summary>Sets the size a stack gives the widget (width, height in reference pixels).</summary>
    public static T Sized<T>(this T widget, float width, float height) where T : Widget
    {
        ArgumentNullException.ThrowIfNull(widget);
        widget.Size = new Vector2(width, height);
        return widget;
    }

    /// <summary>Where the widget sits in a portrait window.</summary>
    public static T InPortrait<T>(this T widget, Placement placement) where T : Widget
    {
        ArgumentNullException.ThrowIfNull(widget);
        widget.Portrait = placement;
        return widget;
    }
}

/// <summary>
/// Fills in a dialog: a themed panel in the middle of a dimmed screen, with a title, body lines and a
/// row of buttons (a column in a portrait window). The dialog is shown as built; call
/// <see cref="Hidden"/> to build it closed and open it later.
/// </summary>
public sealed class DialogBuilder
{
    private readonly Theme theme;

    internal DialogBuilder(SceneObject parent, string title, string? name)
    {
        ArgumentNullException.ThrowIfNull(parent);
        theme = Screens.ThemeOf(parent);
        SceneObject root = parent.Engine.CreateObject(name ?? title.Replace(" ", "", StringComparison.Ordinal) + "Dialog", parent);
        Dialog = new Dialog { Color = theme.Dim };
        root.AddComponent(Dialog);

        Panel = Screens.Panel(root);
        Panel.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(theme.DialogWidth, 0));
        Panel.FitParent = true;
        Panel.Portrait = Placement.At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(theme.DialogWidth - 40, 0));
        var content = new Stack { Direction = StackDirection.Vertical, Spacing = theme.Spacing, Padding = theme.Padding, FitHeight = true, Align = StackAlign.Stretch };
        Panel.SceneObject.AddComponent(content);
        TitleLabel = Screens.Title(Panel.SceneObject, title);

        Body = Screens.Column(Panel.SceneObject, theme.Spacing * 0.6f, name: "Body", fit: true);
        Body.FitWidth = false;
        Buttons = Screens.Row(Panel.SceneObject, theme.Spacing, name: "Buttons", fit: true);
        Buttons.FitWidth = false;
        Buttons.Justify = StackAlign.Center;
        // Full-width buttons when the row turns into a column; in a row the height is the row's anyway.
        Buttons.Align = StackAlign.Stretch;
        Buttons.PortraitDirection = StackDirection.Vertical;
        Buttons.Widget.Size = new Vector2(0, theme.ButtonHeight);
        Buttons.Padding = new Insets(0, theme.Spacing * 0.5f, 0, 0);
    }

    public Dialog Dialog { get; }

    /// <summary>The dialog's root object: show or hide it to open or close the dialog.</summary>
    public SceneObject Root => Dialog.SceneObject;

    public Panel Panel { get; }

    public Label TitleLabel { get; }

    /// <summary>The stack between the title and the buttons.</summary>
    public Stack Body { get; }

    /// <summary>The row of buttons at the bottom.</summary>
    public Stack Buttons { get; }

    /// <summary>A line (or paragraph) of body text; wraps inside the panel.</summary>
    public DialogBuilder Text(string text, string name = "Text")
    {
        Label l = Screens.Text(Body.SceneObject, text, name: name, color: theme.TextMuted);
        l.Size = new Vector2(0, theme.BodySize);
        return this;
    }

    /// <summary>A coin figure in the body.</summary>
    public DialogBuilder Coins(int amount, string name = "Coins")
    {
        Screens.Coins(Body.SceneObject, amount, name);
        Body.Align = StackAlign.Center;
        return this;
    }

    /// <summary>Anything else in the body, built by the caller under the body's object.</summary>
    public DialogBuilder Content(Action<SceneObject> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        build(Body.SceneObject);
        return this;
    }

    /// <summary>A button in the bottom row; the primary one in the accent colour.</summary>
    public DialogBuilder Button(string caption, Action? action, bool primary = false, string? name = null, IconKind? icon = null, ButtonStyle? style = null)
    {
        Button b = Screens.Button(Buttons.SceneObject, caption, action, style ?? (primary ? ButtonStyle.Primary : ButtonStyle.Neutral), name, icon);
        int count = Buttons.SceneObject.Children.Count;
        float width = count >= 3 ? 190f : 240f;
        foreach (SceneObject child in Buttons.SceneObject.Children)
        {
            if (child.GetComponent<Button>() is { } each)
            {
                each.Size = new Vector2(width, theme.ButtonHeight);
            }
        }

        return this;
    }

    /// <summary>A button that closes the dialog (then runs <paramref name="then"/>).</summary>
    public DialogBuilder CloseButton(string caption, Action? then = null, bool primary = false, string? name = null) =>
        Button(caption, () =>
        {
            Dialog.Close();
            then?.Invoke();
        }, primary, name);

    /// <summary>The panel's width in reference pixels.</summary>
    public DialogBuilder Width(float width)
    {
        Panel.Size = new Vector2(width, 0);
        Panel.Portrait = Placement.At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(MathF.Min(width, theme.DialogWidth - 40), 0));
        return this;
    }

    /// <summary>The back key runs this instead of closing.</summary>
    public DialogBuilder OnBack(Action action)
    {
        Dialog.BackAction = action;
        return this;
    }

    /// <summary>Leaves the back key to the screen (which gives it its own meaning).</summary>
    public DialogBuilder KeepBackKey()
    {
        Dialog.CloseOnBack = false;
        return this;
    }

    /// <summary>Builds the dialog closed.</summary>
    public DialogBuilder Hidden()
    {
        Root.Hide();
        return this;
    }

    public static implicit operator Dialog(DialogBuilder b) => b?.Dialog!;
}
