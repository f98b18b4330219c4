using Bluelight.Host.Rendering;

namespace Bluelight.Host.Ui;

/// <summary>An invisible rectangle that holds and places other widgets (a stack, a grid, a group).</summary>
public sealed class Box : Widget
{
    public Box() => RaycastTarget = false;
}

/// <summary>A rounded card: a fill with a thin border and a soft shadow under it.</summary>
public sealed class Panel : Widget
{
    public Panel() => RaycastTarget = false;

    /// <summary>Corner radius in reference pixels.</summary>
    public float CornerRadius { get; set; } = 26f;

    public Rgba BorderColor { get; set; } = Rgba.Clear;

    /// <summary>Border width in reference pixels; 0 draws none.</summary>
    public float BorderWidth { get; set; }

    /// <summary>Drop shadow depth in reference pixels; 0 draws none.</summary>
    public float ShadowDepth { get; set; } = 8f;
}

/// <summary>The figures an <see cref="Icon"/> can draw. They are drawn from shapes: no image files.</summary>
public enum IconKind
{
    Star,
    StarOutline,
    Lock,
    Coin,
    Pause,
    SoundOn,
    SoundOff,
    ArrowLeft,
    ArrowRight,
    ArrowUp,
    ArrowDown,
    Check,
    Cross,
    Home,
    Restart,
    Play,
    Gift,
    Car,
    Trophy,
    Timer,
    Video,
    Settings,
}

/// <summary>A small figure drawn in its colour, fitted into the square in the middle of its rectangle.</summary>
public sealed class Icon : Widget
{
    public Icon() => RaycastTarget = false;

    public IconKind Kind { get; set; }

    /// <summary>Second colour for the figure's details (the coin's rim, the lock's keyhole).</summary>
    public Rgba Detail { get; set; } = new(0, 0, 0, 90);
}

/// <summary>A bar filled from the left to <see cref="Value"/> (0 to 1).</summary>
public sealed class ProgressBar : Widget
{
    private float value;

    public ProgressBar() => RaycastTarget = false;

    public float Value { get => value; set => this.value = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f; }

    public Rgba FillColor { get; set; } = new(255, 204, 40);

    public Rgba TrackColor { get; set; } = new(12, 18, 32, 190);
}

/// <summary>
/// An on/off switch: a button whose click flips <see cref="IsOn"/> before its actions run. Drawn as
/// a pill with a knob, in the accent colour when on.
/// </summary>
public sealed class Toggle : Button
{
    private bool isOn;

    public bool IsOn
    {
        get => isOn;
        set
        {
            if (isOn == value)
            {
                return;
            }

            isOn = value;
            Changed?.Invoke(value);
        }
    }

    /// <summary>The switch's colour when on (<see cref="Widget.Color"/> is its colour when off).</summary>
    public Rgba OnColor { get; set; } = new(255, 204, 40);

    public event Action<bool>? Changed;

    protected override void OnPressed() => IsOn = !IsOn;
}

/// <summary>
/// A window onto content taller than itself: the children of its object, stacked by the object's
/// <see cref="LayoutGroup"/>, move up by <see cref="Offset"/> and are clipped to the view. The mouse
/// wheel over it, a drag inside it and the focus moving onto a child out of sight scroll it.
/// </summary>
public sealed class ScrollView : Widget
{
    private float offset;

    public ScrollView() => Color = Rgba.Clear;

    /// <summary>How far the content is scrolled, in reference pixels from its top; kept within the content.</summary>
    public float Offset
    {
        get => offset;
        set => offset = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
    }

    /// <summary>Reference pixels a wheel notch scrolls.</summary>
    public float WheelStep { get; set; } = 80f;

    /// <summary>The farthest the content can scroll in a window of <paramref name="screen"/> pixels.</summary>
    public float MaxOffset(System.Numerics.Vector2 screen)
    {
        if (SceneObject.GetComponent<LayoutGroup>() is not { } group)
        {
            return 0f;
        }

        (ScreenRect view, float scale) = LayoutFor(screen);
        float content = group.Measure(SceneObject, view.Width / scale).Y;
        return MathF.Max(0f, content - view.Height / scale);
    }

    /// <summary>Scrolls by <paramref name="delta"/> reference pixels (positive shows what is further down), within the content.</summary>
    public void ScrollBy(float delta, System.Numerics.Vector2 screen) =>
        Offset = Math.Clamp(Offset + delta, 0f, MaxOffset(screen));

    /// <summary>Scrolls the least that brings a widget inside the view wholly into sight.</summary>
    public void ScrollIntoView(Widget w, System.Numerics.Vector2 screen)
    {
        ArgumentNullException.ThrowIfNull(w);
        (ScreenRect view, float scale) = LayoutFor(screen);
        ScreenRect r = w.ScreenRectFor(screen);
        if (r.Y < view.Y)
        {
            ScrollBy((r.Y - view.Y) / scale, screen);
        }
        else if (r.Y + r.Height > view.Y + view.Height)
        {
            ScrollBy((r.Y + r.Height - (view.Y + view.Height)) / scale, screen);
        }
    }

    /// <summary>The view of the nearest scroll view above a widget (not counting the widget itself), or null.</summary>
    public static ScrollView? Around(Widget w)
    {
        ArgumentNullException.ThrowIfNull(w);
        for (Core.SceneObject? o = w.SceneObject.Parent; o is not null; o = o.Parent)
        {
            if (o.GetComponent<ScrollView>() is { } view)
            {
                return view;
            }

            if (o.GetComponent<Canvas>() is not null)
            {
                return null;
            }
        }

        return null;
    }
}
