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

    /// <summary>Uniform scale from reference pixels to window pixels.</summary>
    public static float ScaleFor(Vector2 screen, Vector2 reference) => MathF.Min(screen.X / reference.X, screen.Y / reference.Y);
}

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
/// Sizes and positions are in reference pixels.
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

    /// <summary>Places the widget by a fixed anchor point (0..1 of the parent), pivot and size.</summary>
    public void Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Position = position;
        Size = size;
        Pivot = pivot ?? anchor;
    }

    /// <summary>Stretches the widget over its parent, inset by <paramref name="inset"/> reference pixels.</summary>
    public void Stretch(float inset = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        Position = Vector2.Zero;
        Size = new Vector2(-2 * inset, -2 * inset);
    }

    /// <summary>
    /// The widget's rectangle on a screen of <paramref name="screen"/> pixels. Along each axis the
    /// rectangle spans the anchored part of the parent plus <see cref="Size"/>, and its pivot sits
    /// <see cref="Position"/> away from the point between the anchors that the pivot names; with
    /// equal anchors that is the anchor point itself.
    /// </summary>
    public ScreenRect ScreenRectFor(Vector2 screen) => Layout(screen).Rect;

    // Rectangle and scale in one walk up the tree: asking a parent for each apart doubled the work at every level.
    private (ScreenRect Rect, float Scale) Layout(Vector2 screen)
    {
        (ScreenRect parent, float scale) = ParentRect(screen);
        (float x, float w) = Axis(parent.X, parent.Width, AnchorMin.X, AnchorMax.X, Pivot.X, Position.X, Size.X, scale);
        (float y, float h) = Axis(parent.Y, parent.Height, AnchorMin.Y, AnchorMax.Y, Pivot.Y, Position.Y, Size.Y, scale);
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

    private (ScreenRect Rect, float Scale) ParentRect(Vector2 screen)
    {
        if (SceneObject.GetComponent<Canvas>() is { } own)
        {
            // A widget on the canvas object itself is laid out against that canvas.
            return CanvasRect(screen, own.ReferenceSize);
        }

        for (SceneObject? p = SceneObject.Parent; p is not null; p = p.Parent)
        {
            if (p.GetComponent<Widget>() is { } pw)
            {
                return pw.Layout(screen);
            }

            if (p.GetComponent<Canvas>() is { } canvas)
            {
                return CanvasRect(screen, canvas.ReferenceSize);
            }
        }

        return CanvasRect(screen, Canvas.DefaultReference);
    }

    private static (ScreenRect, float) CanvasRect(Vector2 screen, Vector2 reference)
    {
        float s = Canvas.ScaleFor(screen, reference);
        // Sizes scale with the fitting axis, but the canvas spans the whole window so that widgets
        // anchored to an edge sit on the window's edge whatever its shape.
        return (new ScreenRect(0, 0, screen.X, screen.Y), s);
    }
}

/// <summary>A text label.</summary>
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

/// <summary>A clickable button. It draws as a rounded panel in its colour; its children draw on top.</summary>
public sealed class Button : Widget
{
    private readonly List<Action> clicked = [];

    public Sprite Sprite { get; set; } = Sprite.Rounded;

    public bool Interactable { get; set; } = true;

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

    /// <summary>Runs the actions when the button may be clicked: interactable and shown.</summary>
    public bool Click()
    {
        if (!Interactable || !IsActiveAndEnabled)
        {
            return false;
        }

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
