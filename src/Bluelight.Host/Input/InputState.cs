using System.Numerics;

namespace Bluelight.Host.Input;

/// <summary>Keys the game reads. The front end maps its own key codes onto these.</summary>
public enum Key
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    Up, Down, Left, Right,
    Space, Enter, Escape, Tab, Backspace,
    LeftShift, RightShift, LeftControl, RightControl,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}

/// <summary>Gamepad buttons the game reads, by their place on the pad (South is the A button on most pads).</summary>
public enum PadButton
{
    South, East, West, North,
    LeftShoulder, RightShoulder,
    Back, Start,
    DPadUp, DPadDown, DPadLeft, DPadRight,
}

/// <summary>Gamepad axes the game reads: sticks from -1 to 1, triggers from 0 (released) to 1 (pulled).</summary>
public enum PadAxis
{
    LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger,
}

/// <summary>One frame of raw input, filled by an <see cref="IInputSource"/>.</summary>
public sealed class InputFrame
{
    /// <summary>Keys held down at the end of the frame.</summary>
    public HashSet<Key> KeysDown { get; } = [];

    /// <summary>Keys pressed during the frame, even if already released again (a quick tap).</summary>
    public HashSet<Key> KeysPressed { get; } = [];

    /// <summary>Pointer position in window pixels.</summary>
    public Vector2 Pointer { get; set; }

    /// <summary>The main pointer button is held at the end of the frame.</summary>
    public bool PointerDown { get; set; }

    /// <summary>Pressed during the frame, even if released again.</summary>
    public bool PointerPressed { get; set; }

    /// <summary>Mouse wheel notches turned during the frame, positive away from the player (scroll up).</summary>
    public float Wheel { get; set; }

    /// <summary>Size of the window in pixels, for widget layout.</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    /// <summary>A gamepad is connected.</summary>
    public bool PadConnected { get; set; }

    /// <summary>Gamepad buttons held at the end of the frame.</summary>
    public HashSet<PadButton> PadDown { get; } = [];

    /// <summary>Gamepad axes, indexed by <see cref="PadAxis"/>.</summary>
    public float[] PadAxes { get; } = new float[6];

    /// <summary>The game's window has the player: it has the focus and is not minimised (true where there is no window).</summary>
    public bool WindowFocused { get; set; } = true;

    /// <summary>Empties the frame: nothing held or pressed, no pad, the window focused. The pointer and screen size stay.</summary>
    public void Clear()
    {
        WindowFocused = true;
        KeysDown.Clear();
        KeysPressed.Clear();
        PadDown.Clear();
        Array.Clear(PadAxes);
        PointerDown = false;
        PointerPressed = false;
        Wheel = 0f;
        PadConnected = false;
    }
}

/// <summary>Supplies input once per frame: the window, a test script or a bot.</summary>
public interface IInputSource
{
    /// <summary>Fills <paramref name="frame"/> with this frame's input; the frame comes cleared, with last frame's pointer and screen size.</summary>
    void Fill(InputFrame frame);
}

/// <summary>The input of the current frame, with what changed since the previous one.</summary>
public sealed class InputState
{
    private InputFrame current = new();
    private InputFrame previous = new();

    /// <summary>Pointer position in window pixels.</summary>
    public Vector2 Pointer => current.Pointer;

    /// <summary>Size of the window in pixels.</summary>
    public Vector2 ScreenSize => current.ScreenSize;

    /// <summary>The main pointer button is held.</summary>
    public bool PointerDown => current.PointerDown;

    /// <summary>The main pointer button went down this frame (a tap within the frame counts).</summary>
    public bool PointerPressed => current.PointerPressed || (current.PointerDown && !previous.PointerDown);

    /// <summary>The main pointer button came up this frame (a tap within the frame counts).</summary>
    public bool PointerReleased => !current.PointerDown && (previous.PointerDown || current.PointerPressed);

    /// <summary>A gamepad is connected.</summary>
    public bool PadConnected => current.PadConnected;

    /// <summary>Mouse wheel notches this frame, positive to scroll up.</summary>
    public float Wheel => current.Wheel;

    /// <summary>The game's window has the focus and is not minimised.</summary>
    public bool WindowFocused => current.WindowFocused;

    /// <summary>The window lost the focus, or was minimised, this frame: the player has turned away.</summary>
    public bool FocusLost => previous.WindowFocused && !current.WindowFocused;

    /// <summary>The key is held.</summary>
    public bool IsDown(Key k) => current.KeysDown.Contains(k);

    /// <summary>The key went down this frame (a tap within the frame counts).</summary>
    public bool WasPressed(Key k) => current.KeysPressed.Contains(k) || (current.KeysDown.Contains(k) && !previous.KeysDown.Contains(k));

    /// <summary>The key came up this frame.</summary>
    public bool WasReleased(Key k) => previous.KeysDown.Contains(k) && !current.KeysDown.Contains(k);

    /// <summary>The gamepad button is held.</summary>
    public bool IsDown(PadButton b) => current.PadDown.Contains(b);

    /// <summary>The gamepad button went down this frame.</summary>
    public bool WasPressed(PadButton b) => current.PadDown.Contains(b) && !previous.PadDown.Contains(b);

    /// <summary>The axis's value this frame (see <see cref="PadAxis"/>).</summary>
    public float Axis(PadAxis a) => current.PadAxes[(int)a];

    private bool backTaken;

    /// <summary>
    /// The device back key: Escape, or the gamepad's back button; false for the rest of the frame
    /// once the top dialog has taken it (so a screen does not act on the same press again).
    /// </summary>
    public bool BackPressed => !backTaken && (WasPressed(Key.Escape) || WasPressed(PadButton.Back));

    /// <summary>Marks this frame's back press as handled.</summary>
    public void ConsumeBack() => backTaken = true;

    internal void BeginFrame(IInputSource? source)
    {
        backTaken = false;
        (previous, current) = (current, previous);
        current.Clear();
        current.ScreenSize = previous.ScreenSize;
        current.Pointer = previous.Pointer;
        source?.Fill(current);
    }
}

/// <summary>
/// Input played from a script, for tests and bots: hold keys, tap keys, move and click the pointer.
/// Changes apply from the next frame on.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly HashSet<Key> held = [];
    private readonly HashSet<Key> taps = [];
    private readonly HashSet<PadButton> padHeld = [];
    private readonly float[] axes = new float[6];
    private Vector2 pointer;
    private bool focused = true;
    private bool pointerHeld;
    private bool pointerTap;
    private float wheel;

    /// <summary>The window size reported in every frame.</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    /// <summary>Holds a key down from the next frame until released.</summary>
    public void Hold(Key k) => held.Add(k);

    /// <summary>Lets go of a held key.</summary>
    public void Release(Key k) => held.Remove(k);

    /// <summary>Pressed and released within the next frame.</summary>
    public void Tap(Key k) => taps.Add(k);

    /// <summary>Holds a gamepad button down from the next frame until released.</summary>
    public void Hold(PadButton b) => padHeld.Add(b);

    /// <summary>Lets go of a held gamepad button.</summary>
    public void Release(PadButton b) => padHeld.Remove(b);

    /// <summary>Sets a gamepad axis from the next frame on; any axis off zero connects the pad.</summary>
    public void SetAxis(PadAxis a, float v) => axes[(int)a] = v;

    /// <summary>Moves the pointer to <paramref name="p"/>, in window pixels.</summary>
    public void MovePointer(Vector2 p) => pointer = p;

    /// <summary>Holds the main pointer button down from the next frame.</summary>
    public void PressPointer() => pointerHeld = true;

    /// <summary>Lets go of the main pointer button.</summary>
    public void ReleasePointer() => pointerHeld = false;

    /// <summary>The window loses the focus (or is minimised) from the next frame, until <see cref="RegainFocus"/>.</summary>
    public void LoseFocus() => focused = false;

    /// <summary>The window has the focus again from the next frame.</summary>
    public void RegainFocus() => focused = true;

    /// <summary>Turns the mouse wheel by <paramref name="notches"/> in the next frame (positive scrolls up).</summary>
    public void Scroll(float notches) => wheel += notches;

    /// <summary>A click at a point: pressed and released within the next frame.</summary>
    public void Click(Vector2 p)
    {
        pointer = p;
        pointerTap = true;
    }

    /// <summary>Lets go of every key, button, axis and the pointer button.</summary>
    public void ReleaseAll()
    {
        held.Clear();
        padHeld.Clear();
        Array.Clear(axes);
        pointerHeld = false;
    }

    /// <inheritdoc/>
    public void Fill(InputFrame frame)
    {
        frame.ScreenSize = ScreenSize;
        frame.Pointer = pointer;
        frame.KeysDown.UnionWith(held);
        frame.KeysPressed.UnionWith(taps);
        frame.PadDown.UnionWith(padHeld);
        frame.PadConnected = padHeld.Count > 0 || axes.Any(a => a != 0f);
        Array.Copy(axes, frame.PadAxes, axes.Length);
        frame.PointerDown = pointerHeld;
        frame.PointerPressed = pointerTap;
        frame.Wheel = wheel;
        frame.WindowFocused = focused;
        taps.Clear();
        pointerTap = false;
        wheel = 0f;
    }
}
