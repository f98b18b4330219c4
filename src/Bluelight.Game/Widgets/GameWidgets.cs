using System.Numerics;
using Bluelight.Game.State;
using Bluelight.Host.Core;
using Bluelight.Host.Rendering;
using Bluelight.Host.Ui;

namespace Bluelight.Game.Widgets;

/// <summary>
/// The game's own widgets, built on the toolkit: its colours, plates, texts, buttons with the game's
/// painted icons, and the coin counter. Every builder adds a child object under <c>parent</c> and
/// returns its widget with the size it asks of a stack; a stack places it, or <c>At</c> anchors it.
/// </summary>
public static class GameWidgets
{
    // The toolkit's theme, so the game's screens and every other screen share their colours.
    public static readonly Rgba Accent = Theme.Default.Accent;
    public static readonly Rgba AccentText = Theme.Default.OnAccent;
    public static readonly Rgba Cyan = Theme.Default.Secondary;
    public static readonly Rgba Green = new(56, 196, 96);
    public static readonly Rgba Pink = new(232, 88, 160);
    public static readonly Rgba Red = Theme.Default.Danger;
    public static readonly Rgba Neutral = Theme.Default.Neutral.WithAlpha(235);
    public static readonly Rgba PanelColor = Theme.Default.PanelFill;
    public static readonly Rgba Gold = Theme.Default.Gold;
    public static readonly Rgba SoftText = Theme.Default.TextMuted;
    public static readonly Rgba FaintText = new(150, 164, 190);
    public static readonly Rgba Link = new(14, 22, 40, 150);

    public static readonly Sprite Panel = new("panel") { CornerRadius = 22f };
    public static readonly Sprite Pill = new("pill") { CornerRadius = 30f };

    /// <summary>
    /// Reference pixels along the top of the window kept for the small banner ad, which the menu
    /// shows and which stays on the screens after it and takes the clicks there.
    /// </summary>
    public const float BannerStrip = 90f;

    /// <summary>The smallest text, in reference pixels, that still reads in a phone-sized portrait window (half scale).</summary>
    public const float SmallestText = 24f;

    /// <summary>No 3D world: a night-blue sky behind the widgets.</summary>
    public static void NightSky(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.Environment.Draw3D = false;
        engine.Environment.SkyTop = new Rgba(8, 16, 42);
        engine.Environment.SkyHorizon = new Rgba(30, 64, 130);
    }

    /// <summary>A canvas at the root of the scene; with <paramref name="bannerStrip"/> its widgets keep clear of the banner's strip.</summary>
    public static SceneObject Canvas(Engine engine, string name, bool bannerStrip = false, int sortOrder = 0)
    {
        SceneObject o = Screens.Canvas(engine, name, sortOrder);
        o.GetComponent<Canvas>()!.SafeArea = new Insets(0, bannerStrip ? BannerStrip : 0f, 0, 0);
        return o;
    }

    /// <summary>A coloured plate: a panel behind other widgets, or a shape of its own.</summary>
    public static Image Plate(SceneObject parent, string name, Vector2 size, Rgba color, Sprite? sprite = null, bool blocks = false)
    {
        var image = new Image { Sprite = sprite ?? Panel, Color = color, RaycastTarget = blocks, Size = size };
        Add(parent, name, image);
        return image;
    }

    /// <summary>One of the painted icons, in a square.</summary>
    public static Image IconImage(SceneObject parent, string name, Sprite icon, float size, Rgba color) =>
        Plate(parent, name, new Vector2(size, size), color, icon);

    /// <summary>
    /// Text that wraps inside the width a stack gives it (or <paramref name="width"/>) and asks for
    /// the height of its lines.
    /// </summary>
    public static Label Text(SceneObject parent, string name, string text, float size, Rgba? color = null, bool bold = false, TextAlign align = TextAlign.Center, float width = 0f)
    {
        var label = new Label { Text = text, FontSize = size, Bold = bold, Color = color ?? Rgba.White, Align = align, FitHeight = true, Size = new Vector2(width, size * 1.25f) };
        Add(parent, name, label);
        return label;
    }

    /// <summary>A text on one line, as wide as its letters (it shrinks a little before it would crowd a row).</summary>
    public static Label Line(SceneObject parent, string name, string text, float size, Rgba? color = null, bool bold = false, TextAlign align = TextAlign.Center)
    {
        var label = new Label { Text = text, FontSize = size, Bold = bold, Color = color ?? Rgba.White, Align = align, Wrap = false, FitWidth = true, Size = new Vector2(0, size * 1.3f) };
        Add(parent, name, label);
        return label;
    }

    /// <summary>
    /// A button of <paramref name="size"/> with a caption and, when given, one of the painted icons
    /// (or one of the toolkit's figures, <paramref name="glyph"/>) before it, or alone, centred. The
    /// caption's label is named "Text", the icon's "Icon".
    /// </summary>
    public static Button Button(SceneObject parent, string name, string caption, Action onClick, Vector2 size, Rgba? color = null, Rgba? textColor = null, Sprite? icon = null, float fontSize = 30f, Sprite? shape = null, IconKind? glyph = null, bool wrap = false)
    {
        ArgumentNullException.ThrowIfNull(caption);
        Rgba fill = color ?? Accent;
        var button = new Button { Color = fill, Sprite = shape ?? Sprite.Rounded, Size = size };
        SceneObject o = Add(parent, name, button);
        button.OnClick(onClick);
        Rgba ink = textColor ?? (fill == Accent ? AccentText : Rgba.White);

        // Icon and caption side by side, centred on the button.
        var content = new Box { Size = Vector2.Zero };
        SceneObject row = Add(o, "Content", content);
        row.AddComponent(new Stack { Direction = StackDirection.Horizontal, Align = StackAlign.Center, Justify = StackAlign.Center, Spacing = size.Y * 0.14f, Padding = Insets.Symmetric(size.Y * 0.18f, 0) });
        content.Stretch();
        if (icon is not null)
        {
            IconImage(row, "Icon", icon, MathF.Min(size.Y * 0.62f, 56f), ink);
        }
        else if (glyph is { } kind)
        {
            Add(row, "Icon", new Icon { Kind = kind, Color = ink, Size = new Vector2(MathF.Min(size.Y * 0.5f, 44f), MathF.Min(size.Y * 0.5f, 44f)) });
        }

        if (caption.Length > 0 && wrap)
        {
            // A long caption takes two lines on a narrow button rather than shrinking past reading.
            Label text = Text(row, "Text", caption, fontSize, ink, bold: true, width: size.X - (2 * size.Y * 0.18f));
            text.Outline = false;
            text.LineSpacing = 1.1f;
        }
        else if (caption.Length > 0)
        {
            Line(row, "Text", caption, fontSize, ink, bold: true).Outline = false;
        }

        return button;
    }

    /// <summary>A round button that shows one of the painted icons.</summary>
    public static Button RoundButton(SceneObject parent, string name, Sprite icon, float diameter, Action onClick, Rgba? color = null, Rgba? iconColor = null) =>
        Button(parent, name, "", onClick, new Vector2(diameter, diameter), color ?? Neutral, iconColor ?? Rgba.White, icon, shape: new Sprite("round") { CornerRadius = diameter / 2f });

    /// <summary>A button that nothing marks: a spot to press (a hidden counter).</summary>
    public static Button HiddenButton(SceneObject parent, string name, Vector2 size, Action onClick)
    {
        var button = new Button { Color = Rgba.Clear, Sprite = Sprite.Rect, Size = size };
        Add(parent, name, button).GetComponent<Button>()!.OnClick(onClick);
        return button;
    }

    /// <summary>An invisible stack that sizes itself to its children.</summary>
    public static Stack Group(SceneObject parent, string name, StackDirection direction, float spacing = 16f, Insets padding = default, StackAlign align = StackAlign.Center)
    {
        SceneObject o = Add(parent, name, new Box { Size = Vector2.Zero });
        var stack = new Stack { Direction = direction, Spacing = spacing, Padding = padding, Align = align, FitWidth = true, FitHeight = true };
        o.AddComponent(stack);
        return stack;
    }

    /// <summary>A stack drawn on a plate, sized to its children.</summary>
    public static Stack PlateGroup(SceneObject parent, string name, StackDirection direction, Rgba color, Sprite? sprite = null, float spacing = 12f, Insets padding = default, StackAlign align = StackAlign.Center)
    {
        Image plate = Plate(parent, name, Vector2.Zero, color, sprite);
        var stack = new Stack { Direction = direction, Spacing = spacing, Padding = padding, Align = align, FitWidth = true, FitHeight = true };
        plate.SceneObject.AddComponent(stack);
        return stack;
    }

    /// <summary>
    /// The coin balance on a pill: the coin and the figure (its label named <paramref name="labelName"/>,
    /// returned). With <paramref name="live"/> the figure follows the stored balance every frame;
    /// without, the screen that owns it writes it.
    /// </summary>
    public static (Image Pill, Label Amount) CoinCounter(SceneObject parent, string name, float fontSize = 36f, string labelName = "Coins", bool live = true)
    {
        Stack pill = PlateGroup(parent, name, StackDirection.Horizontal, PanelColor, Pill, spacing: 10f, padding: new Insets(16, 6, 22, 6));
        IconImage(pill.SceneObject, "CoinIcon", Icons.Coin, fontSize * 1.2f, Gold);
        Label amount = Line(pill.SceneObject, labelName, "0", fontSize, Gold, bold: true);
        // Room for a seven-digit balance: the pill does not jump as coins come in.
        amount.FitWidth = false;
        amount.Size = new Vector2(fontSize * 4.6f, fontSize * 1.35f);
        amount.Align = TextAlign.Right;
        if (live)
        {
            pill.SceneObject.AddComponent(new CoinLabel { Label = amount });
        }

        return ((Image)pill.Widget, amount);
    }

    /// <summary>
    /// A tile that opens one of our other games: its picture, with the game's name on a band across
    /// the foot; without a picture, the name on the tile's colour.
    /// </summary>
    public static Button PromotionTile(SceneObject parent, string name, string game, Action onClick, Vector2 size, Rgba color, TextureImage? picture)
    {
        Button tile = Button(parent, name, game, onClick, size, color, Rgba.White, fontSize: SmallestText);
        if (picture is null)
        {
            return tile;
        }

        tile.SceneObject.Find("Content")!.Hide();
        SceneObject o = tile.Engine.CreateObject("Picture", tile.SceneObject);
        var image = new RawImage { Texture = picture, RaycastTarget = false };
        o.AddComponent(image);
        image.Stretch(5f);
        Image band = Plate(o, "Band", Vector2.Zero, new Rgba(10, 14, 26, 190), Sprite.Rect);
        band.Placement = new Placement(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, SmallestText * 1.5f));
        var label = new Label { Text = game, FontSize = SmallestText, Bold = true, Color = Rgba.White, Outline = false, Wrap = false };
        Add(band.SceneObject, "Name", label);
        label.Stretch(2f);
        return tile;
    }

    private static SceneObject Add(SceneObject parent, string name, Component widget)
    {
        ArgumentNullException.ThrowIfNull(parent);
        SceneObject o = parent.Engine.CreateObject(name, parent);
        o.AddComponent(widget);
        return o;
    }
}

/// <summary>Shows the coin balance on a label, read from the store each frame.</summary>
public sealed class CoinLabel : Component
{
    public Label Label = null!;

    protected override void OnFrame() => Label.Text = CoinAccount.For(Engine).Balance.ToString("N0", System.Globalization.CultureInfo.InvariantCulture);
}
