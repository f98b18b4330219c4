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
