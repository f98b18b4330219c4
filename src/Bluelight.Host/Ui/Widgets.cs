using System.Numerics;
using Bluelight.Host.Core;
using Bluelight.Host.Rendering;

namespace Bluelight.Host.Ui;

/// <summary>A screen rectangle in pixels, Y down.</summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height)
{
    public bool Contains(Vector2 p) => p.X >= X && p.X < X + Width && p.Y >= Y && p.Y < Y + Height;

    public Vector2 Center => new(X + Width / 2f, Y + Height / 2f);
}

/// <summary>
/// The root of a widget tree. Widgets are laid out against <see cref="ReferenceSize"/> and scaled
/// uniformly to fit the window; canvases draw in <see cref="SortOrder"/>, higher on top.
/// </summary>
public sealed class Canvas : Component
{
    public static readonly Vector2 DefaultReference = new(1280, 720);

    public Vector2 ReferenceSize { get; set; } = DefaultReference;

    public int SortOrder { get; set; }

    /// <summary>
    /// Room kept clear along the window's edges, in reference pixels: the canvas lays its widgets out
    /// in what is left (a strip at the top that an ad banner covers, say). Dialogs still dim the whole window.
    /// </summary>
    public Insets SafeArea { get; set; }

    /// <summary>The colours, fonts and sizes of every widget below this canvas.</summary>
    public Theme Theme { get; set; } = Theme.Default;

    /// <summary>
    /// Whether the arrow keys, the d-pad and the stick move the focus between this canvas's buttons
    /// when no dialog is open. A driving HUD turns it off: there the arrows steer.
    /// </summary>
    public bool Navigable { get; set; } = true;

    /// <summary>
    /// Uniform scale from reference pixels to window pixels. The reference is turned to match the
    /// window (1280×720 becomes 720×1280 in a portrait window), so its short side meets the window's
    /// short side: text keeps a readable size in a phone-shaped window instead of shrinking with the width.
    /// </summary>
    public static float ScaleFor(Vector2 screen, Vector2 reference)
    {
        if (screen.X <= 0 || screen.Y <= 0 || reference.X <= 0 || reference.Y <= 0)
        {
            return 1f;
        }

        if ((screen.Y > screen.X) != (reference.Y > reference.X))
        {
            reference = new Vector2(reference.Y, reference.X);
        }

        return MathF.Min(screen.X / reference.X, screen.Y / reference.Y);
    }

    /// <summary>True for a window taller than it is wide.</summary>
    public static bool IsPortrait(Vector2 screen) => screen.Y > screen.X;

    /// <summary>The window's size in reference pixels: what a screen has to lay itself out in.</summary>
    public static Vector2 LogicalSize(Vector2 screen, Vector2 reference) => screen / ScaleFor(screen, reference);
}

/// <summary>Where a widget sits: anchors, pivot, offset and size, as on <see cref="Widget"/>.</summary>
public readonly record struct Placement(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 Position, Vector2 Size)
{
    /// <summary>A fixed size at an anchor point, pivot on the same point unless given.</summary>
    public static Placement At(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null) =>
        new(anchor, anchor, pivot ?? anchor, position, size);

    /// <summary>Spread over the parent, inset on each side.</summary>
    public static Placement Fill(float inset = 0f) =>
        new(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, new Vector2(-2 * inset));
}

/// <summary>Where the lines of a label sit across its box.</summary>
public enum TextAlign
{
    Left,
    Center,
    Right,
}

/// <summary>
/// A rectangle on a canvas. Its anchors are fractions of the parent rectangle (0,0 top left to 1,1
/// bottom right); with equal min and max anchors it has a fixed <see cref="Size"/> placed at
/// <see cref="Position"/> from the anchor point, measured to its <see cref="Pivot"/>.
/// Sizes and positions are in reference pixels. A widget whose parent object holds a
/// <see cref="LayoutGroup"/> is placed by that group instead, from its <see cref="Measure"/>.
/// </summary>
public abstract class Widget : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public Vector2 Position { get; set; }

    public Vector2 Size { get; set; } = new(100, 100);

    public Rgba Color { get; set; } = Rgba.White;

    /// <summary>Takes pointer presses (and so blocks widgets under it).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>In a stack, this widget's share of the room left over along the stack (0: none, its own size only).</summary>
    public float Flex { get; set; }

    /// <summary>Where the widget sits in a portrait window, when that differs from <see cref="Placement"/>.</summary>
    public Placement? Portrait { get; set; }

    /// <summary>
    /// When the widget comes out larger than its parent's rectangle (a wide panel in a portrait
    /// window), it and everything in it are scaled down together until it fits. Null (the default)
    /// does so only in a portrait window and only against a parent that spans the window, so that a
    /// screen laid out for landscape alone still shows its panels whole in a phone-shaped window.
    /// </summary>
    public bool? FitParent { get; set; }

    /// <summary>The anchors, pivot, offset and size as one value.</summary>
    public Placement Placement
    {
        get => new(AnchorMin, AnchorMax, Pivot, Position, Size);
        set
        {
            AnchorMin = value.AnchorMin;
            AnchorMax = value.AnchorMax;
            Pivot = value.Pivot;
            Position = value.Position;
            Size = value.Size;
        }
    }

    /// <summary>Places the widget by a fixed anchor point (0..1 of the parent), pivot and size.</summary>
    public void Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null) =>
        Placement = Placement.At(anchor, position, size, pivot);

    /// <summary>Stretches the widget over its parent, inset by <paramref name="inset"/> reference pixels.</summary>
    public void Stretch(float inset = 0f) => Placement = Placement.Fill(inset);

    /// <summary>The theme of this widget's canvas.</summary>
    public Theme Theme => SceneObject.GetComponentInParent<Canvas>()?.Theme ?? Theme.Default;

    /// <summary>
    /// The size this widget asks of a layout group, in reference pixels, given the width the group
    /// can offer. By default its <see cref="Size"/>, or what its own group needs on the axes it fits to content.
    /// </summary>
    public virtual Vector2 Measure(float availableWidth)
    {
        Vector2 size = Size;
        if (SceneObject.GetComponent<LayoutGroup>() is { } group && (group.FitWidth || group.FitHeight))
        {
            Vector2 content = group.Measure(SceneObject, group.FitWidth || size.X <= 0 ? availableWidth : size.X);
            size = new Vector2(group.FitWidth ? content.X : size.X, group.FitHeight ? content.Y : size.Y);
        }

        return size;
    }

    /// <summary>
    /// The widget's rectangle on a screen of <paramref name="screen"/> pixels. Along each axis the
    /// rectangle spans the anchored part of the parent plus <see cref="Size"/>, and its pivot sits
    /// <see cref="Position"/> away from the point between the anchors that the pivot names; with
    /// equal anchors that is the anchor point itself.
    /// </summary>
    public ScreenRect ScreenRectFor(Vector2 screen) => LayoutFor(screen).Rect;

    /// <summary>The rectangle of <see cref="ScreenRectFor"/> and the scale of <see cref="ScaleFor"/> in one walk up the tree.</summary>
    public (ScreenRect Rect, float Scale) LayoutFor(Vector2 screen)
    {
        Engine.Ui.LayoutIsPortrait = Canvas.IsPortrait(screen);
        return Layout(screen);
    }

    // Rectangle and scale in one walk up the tree: asking a parent for each apart doubled the work at every level.
    internal (ScreenRect Rect, float Scale) Layout(Vector2 screen)
    {
        (ScreenRect parent, float scale, Widget? parentWidget) = ParentRect(screen);
        if (parentWidget is not null && parentWidget.SceneObject == SceneObject.Parent
            && SceneObject.Parent.GetComponent<LayoutGroup>() is { } group)
        {
            return (group.SlotOf(SceneObject, parent, scale), scale);
        }

        Placement p = Portrait is { } portrait && Canvas.IsPortrait(screen) ? portrait : Placement;
        Vector2 size = p.Size;
        if (SceneObject.GetComponent<LayoutGroup>() is { } g && (g.FitWidth || g.FitHeight))
        {
            float span = parent.Width * (p.AnchorMax.X - p.AnchorMin.X) / scale;
            float offered = p.AnchorMax.X > p.AnchorMin.X ? span + p.Size.X : g.FitWidth ? parent.Width / scale : p.Size.X;
            Vector2 content = g.Measure(SceneObject, MathF.Max(0f, offered));
            size = new Vector2(g.FitWidth ? content.X : size.X, g.FitHeight ? content.Y : size.Y);
        }

        (float x, float w) = Axis(parent.X, parent.Width, p.AnchorMin.X, p.AnchorMax.X, p.Pivot.X, p.Position.X, size.X, scale);
        (float y, float h) = Axis(parent.Y, parent.Height, p.AnchorMin.Y, p.AnchorMax.Y, p.Pivot.Y, p.Position.Y, size.Y, scale);
        bool fit = FitParent ?? (Canvas.IsPortrait(screen) && (parentWidget is null || (parent.X <= 0.5f && parent.Y <= 0.5f && parent.Width >= screen.X - 1f && parent.Height >= screen.Y - 1f)));
        if (fit && w > 0 && h > 0 && (w > parent.Width + 0.5f || h > parent.Height + 0.5f))
        {
            scale *= MathF.Min(parent.Width / w, parent.Height / h);
            (x, w) = Axis(parent.X, parent.Width, p.AnchorMin.X, p.AnchorMax.X, p.Pivot.X, p.Position.X, size.X, scale);
            (y, h) = Axis(parent.Y, parent.Height, p.AnchorMin.Y, p.AnchorMax.Y, p.Pivot.Y, p.Position.Y, size.Y, scale);
        }

        return (new ScreenRect(x, y, w, h), scale);
    }

    private static (float Start, float Length) Axis(float parentStart, float parentLength, float anchorMin, float anchorMax, float pivot, float position, float size, float scale)
    {
        float a0 = parentStart + parentLength * anchorMin;
        float a1 = parentStart + parentLength * anchorMax;
        float length = (a1 - a0) + size * scale;
        float pivotAt = a0 + (a1 - a0) * pivot + position * scale;
        return (pivotAt - length * pivot, length);
    }

    /// <summary>The scale from reference to screen pixels for this widget's canvas.</summary>
    public float ScaleFor(Vector2 screen) => ParentRect(screen).Scale;

    private (ScreenRect Rect, float Scale, Widget? Parent) ParentRect(Vector2 screen)
    {
        if (SceneObject.GetComponent<Canvas>() is { } own)
        {
            // A widget on the canvas object itself is laid out against that canvas.
            return CanvasRect(screen, own);
        }

        for (SceneObject? p = SceneObject.Parent; p is not null; p = p.Parent)
        {
            if (p.GetComponent<Widget>() is { } pw)
            {
                (ScreenRect r, float s) = pw.Layout(screen);
                return (r, s, pw);
            }

            if (p.GetComponent<Canvas>() is { } canvas)
            {
                return CanvasRect(screen, canvas);
            }
        }

        return CanvasRect(screen, null);
    }

    private static (ScreenRect, float, Widget?) CanvasRect(Vector2 screen, Canvas? canvas)
    {
        float s = Canvas.ScaleFor(screen, canvas?.ReferenceSize ?? Canvas.DefaultReference);
        // Sizes scale with the fitting axis, but the canvas spans the whole window (less its safe
        // area) so that widgets anchored to an edge sit on the window's edge whatever its shape.
        Insets safe = canvas?.SafeArea ?? default;
        var whole = new ScreenRect(safe.Left * s, safe.Top * s, MathF.Max(0f, screen.X - safe.Horizontal * s), MathF.Max(0f, screen.Y - safe.Vertical * s));
        return (whole, s, null);
    }
}

/// <summary>
/// A text label. Text too long for its box breaks into lines at spaces; only when even that does
/// not fit (a single long word, too many lines) does the text shrink, down to half its size.
/// </summary>
public sealed class Label : Widget
{
    public Label() => RaycastTarget = false;

    public string Text { get; set; } = "";

    /// <summary>Height of the text in reference pixels.</summary>
    public float FontSize { get; set; } = 28f;

    public TextAlign Align { get; set; } = TextAlign.Center;

    public bool Bold { get; set; }

    /// <summary>A dark outline so the text reads over the 3D scene.</summary>
    public bool Outline { get; set; } = true;

    /// <summary>Breaks long text into lines (the default); when false, long text shrinks to one line.</summary>
    public bool Wrap { get; set; } = true;

    /// <summary>In a layout group, ask for the height of the wrapped lines instead of <see cref="Widget.Size"/>'s height.</summary>
    public bool FitHeight { get; set; }

    /// <summary>In a layout group, ask for the width of the text on one line instead of <see cref="Widget.Size"/>'s width.</summary>
    public bool FitWidth { get; set; }

    /// <summary>Distance between lines as a multiple of <see cref="FontSize"/>.</summary>
    public float LineSpacing { get; set; } = 1.22f;

    // What the last measure found, kept while the text and what it is measured against stay the same:
    // layout asks every frame, and breaking text into lines allocates.
    private (string? Text, float Size, bool Bold, TextMeasure? By, float Width) oneLine;
    private (string? Text, float Size, bool Bold, TextMeasure? By, float Width, int Lines) wrapped;

    public override Vector2 Measure(float availableWidth)
    {
        Vector2 size = Size;
        TextMeasure measure = Engine.Ui.TextMeasure;
        if (FitWidth)
        {
            if (!ReferenceEquals(oneLine.Text, Text) || oneLine.Size != FontSize || oneLine.Bold != Bold || oneLine.By != measure)
            {
                oneLine = (Text, FontSize, Bold, measure, measure.Width(Text, FontSize, Bold));
            }

            size.X = oneLine.Width + FontSize * 0.2f;
        }

        if (FitHeight)
        {
            float width = FitWidth ? size.X : size.X > 0 ? size.X : availableWidth;
            int lines = 1;
            if (Wrap)
            {
                if (!ReferenceEquals(wrapped.Text, Text) || wrapped.Size != FontSize || wrapped.Bold != Bold || wrapped.By != measure || wrapped.Width != width)
                {
                    wrapped = (Text, FontSize, Bold, measure, width, TextLayout.Wrap(Text, width, FontSize, Bold, measure).Count);
                }

                lines = wrapped.Lines;
            }

            size.Y = MathF.Max(1, lines) * FontSize * LineSpacing;
        }

        return size;
    }
}

/// <summary>How an image is cut by <see cref="Image.FillAmount"/>.</summary>
public enum FillMethod
{
    None,
    Horizontal,
    Vertical,
    Radial,
}

/// <summary>What an image draws: a shape with optional rounded corners, or a texture.</summary>
public sealed class Sprite(string name)
{
    public string Name { get; } = name;

    public TextureImage? Texture { get; init; }

    /// <summary>Corner radius in reference pixels; for shapes without a texture.</summary>
    public float CornerRadius { get; init; }

    /// <summary>Draw as a circle (or ellipse) instead of a rectangle.</summary>
    public bool Round { get; init; }

    public static readonly Sprite Rect = new("rect");
    public static readonly Sprite Rounded = new("rounded") { CornerRadius = 14f };
    public static readonly Sprite Circle = new("circle") { Round = true };

    public override string ToString() => Name;
}

/// <summary>An image: a sprite tinted with the widget colour, optionally cut by a fill amount.</summary>
public sealed class Image : Widget
{
    public Sprite Sprite { get; set; } = Sprite.Rect;

    /// <summary>When set, drawn instead of <see cref="Sprite"/>.</summary>
    public Sprite? OverrideSprite { get; set; }

    public FillMethod Fill { get; set; } = FillMethod.None;

    private float fillAmount = 1f;

    /// <summary>0 to 1.</summary>
    public float FillAmount { get => fillAmount; set => fillAmount = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f; }

    public Sprite ActiveSprite => OverrideSprite ?? Sprite;
}

/// <summary>A texture shown as it is.</summary>
public sealed class RawImage : Widget
{
    public TextureImage? Texture { get; set; }
}

/// <summary>How a button stands among the others: the main action, another accent, or the rest.</summary>
public enum ButtonStyle
{
    Neutral,
    Primary,
    Secondary,
    Danger,
}

/// <summary>A clickable button. It draws as a rounded panel in its colour; its children draw on top.</summary>
public class Button : Widget
{
    private readonly List<Action> clicked = [];

    public Sprite Sprite { get; set; } = Sprite.Rounded;

    public bool Interactable { get; set; } = true;

    /// <summary>The main action of its screen or dialog: it takes the focus first when the keyboard or a gamepad is used.</summary>
    public ButtonStyle Style { get; set; }

    /// <summary>True while the keyboard or gamepad focus is on this button.</summary>
    public bool IsFocused => Engine.Ui.Focused == this;

    /// <summary>The text written on the button (its labels' texts), or "" without one. Setting it changes its first label.</summary>
    public string Caption
    {
        get => ClickTarget.Caption(this);
        set
        {
            if (SceneObject.GetComponentInChildren<Label>(includeHidden: true) is { } label)
            {
                label.Text = value;
            }
        }
    }

    public bool IsHovered { get; internal set; }

    public bool IsPressed { get; internal set; }

    /// <summary>The button's actions, run in order on each click.</summary>
    public IReadOnlyList<Action> Clicked => clicked;

    public Button OnClick(Action action)
    {
        clicked.Add(action);
        return this;
    }

    public void ClearClicks() => clicked.Clear();

    /// <summary>Runs on a click before the actions (a toggle flips here, so its actions see the new state).</summary>
    protected virtual void OnPressed()
    {
    }

    /// <summary>Runs the actions when the button may be clicked: interactable and shown.</summary>
    public bool Click()
    {
        if (!Interactable || !IsActiveAndEnabled)
        {
            return false;
        }

        OnPressed();
        foreach (Action a in clicked.ToArray())
        {
            a();
        }

        return true;
    }
}

/// <summary>A horizontal slider from <see cref="Min"/> to <see cref="Max"/>.</summary>
public sealed class Slider : Widget
{
    private float value;

    public float Min { get; set; }

    public float Max { get; set; } = 1f;

    public bool Interactable { get; set; } = true;

    public Rgba FillColor { get; set; } = new(255, 200, 40);

    public event Action<float>? ValueChanged;

    public float Value
    {
        get => value;
        set
        {
            float v = float.IsFinite(value) ? Math.Clamp(value, Min, Max) : Min;
            if (v == this.value)
            {
                return;
            }

            this.value = v;
            ValueChanged?.Invoke(v);
        }
    }

    /// <summary>0 to 1 along the track.</summary>
    public float Normalized => Max > Min ? (value - Min) / (Max - Min) : 0f;
}
