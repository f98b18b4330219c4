using System.Numerics;
using Bluelight.Host.Input;
using Bluelight.Host.Rendering;
using Bluelight.Host.Ui;

namespace Bluelight.Desktop.Overlays;

/// <summary>
/// Something drawn over the game's widgets: a full-screen ad, a debug panel. Overlays live in an
/// <see cref="OverlayStack"/>; each frame the topmost active overlay sees the input first and may
/// take the pointer or the keys before the game gets them, and they draw bottom to top after the widgets.
/// Overlays run headless too (input empty, no drawing), so their timing logic works in tests.
/// </summary>
public interface IOverlay
{
    /// <summary>False while there is nothing to show: an inactive overlay gets no input and is not drawn.</summary>
    bool Active { get; }

    /// <summary>Sees this frame's input before the game does and says what it takes from it.</summary>
    OverlayCapture HandleInput(OverlayInput input);

    /// <summary>Advances the overlay by a frame of real time (ads count down even while the game is suspended).</summary>
    void Update(float realDelta);

    /// <summary>Draws the overlay; only called in a window.</summary>
    void Draw(IOverlayCanvas canvas);
}

/// <summary>What an overlay takes from the frame's input; what it takes the game does not see.</summary>
[Flags]
public enum OverlayCapture
{
    None = 0,
    Pointer = 1,
    Keys = 2,
    All = Pointer | Keys,
}

/// <summary>One frame of input as overlays see it, with presses and releases worked out.</summary>
public sealed class OverlayInput
{
    private readonly InputFrame current;
    private readonly InputFrame previous;

    public OverlayInput(InputFrame current, InputFrame previous)
    {
        this.current = current;
        this.previous = previous;
    }

    public Vector2 ScreenSize => current.ScreenSize;

    public Vector2 Pointer => current.Pointer;

    public bool PointerDown => current.PointerDown;

    public bool PointerPressed => current.PointerPressed || (current.PointerDown && !previous.PointerDown);

    public bool PointerReleased => !current.PointerDown && (previous.PointerDown || current.PointerPressed);

    public bool IsDown(Key k) => current.KeysDown.Contains(k);

    public bool WasPressed(Key k) => current.KeysPressed.Contains(k) || (current.KeysDown.Contains(k) && !previous.KeysDown.Contains(k));

    /// <summary>Uniform scale from the 1280×720 reference to the window, for overlays laid out like widgets.</summary>
    public float Scale => Canvas.ScaleFor(ScreenSize, Canvas.DefaultReference);
}

/// <summary>The drawing an overlay may do. The window implements it over raylib; tests can record it.</summary>
public interface IOverlayCanvas
{
    Vector2 ScreenSize { get; }

    /// <summary>Uniform scale from the 1280×720 reference to the window.</summary>
    float Scale { get; }

    void FillRect(ScreenRect rect, Rgba color);

    void FillRoundedRect(ScreenRect rect, float cornerRadius, Rgba color);

    void OutlineRect(ScreenRect rect, float thickness, Rgba color);

    void FillCircle(Vector2 center, float radius, Rgba color);

    /// <summary>A pie slice from <paramref name="fromDegrees"/> to <paramref name="toDegrees"/>, 0 at the top, clockwise.</summary>
    void FillSector(Vector2 center, float radius, float fromDegrees, float toDegrees, Rgba color);

    /// <summary>Text in window pixels; <paramref name="at"/> is the top left, centre or top right corner by <paramref name="align"/>.</summary>
    void Text(string text, Vector2 at, float size, Rgba color, bool bold = false, TextAlign align = TextAlign.Left, bool outline = false);

    Vector2 MeasureText(string text, float size, bool bold = false);

    void Texture(TextureImage image, ScreenRect rect, Rgba tint);
}
