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

public enum PadButton
{
    South, East, West, North,
    LeftShoulder, RightShoulder,
    Back, Start,
    DPadUp, DPadDown, DPadLeft, DPadRight,
}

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

    public bool PointerDown { get; set; }

    /// <summary>Pressed during the frame, even if released again.</summary>
    public bool PointerPressed { get; set; }

    /// <summary>Mouse wheel notches turned during the frame, positive away from the player (scroll up).</summary>
    public float Wheel { get; set; }

    /// <summary>Size of the window in pixels, for widget layout.</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    public bool PadConnected { get; set; }

    public HashSet<PadButton> PadDown { get; } = [];

    public float[] PadAxes { get; } = new float[6];

    /// <summary>Empties the frame: nothing held or pressed, no pad. The pointer and screen size stay.</summary>
    public void Clear()
    {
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
    void Fill(InputFrame frame);
}

/// <summary>The input of the current frame, with what changed since the previous one.</summary>
public sealed class InputState
{
    private InputFrame current = new();
    private InputFrame previous = new();

    public Vector2 Pointer => current.Pointer;

    public Vector2 ScreenSize => current.ScreenSize;

    public bool PointerDown => current.PointerDown;

    public bool PointerPressed => current.PointerPressed || (current.PointerDown && !previous.PointerDown);

    public bool PointerReleased => !current.PointerDown && (previous.PointerDown || current.PointerPressed);

    public bool PadConnected => current.PadConnected;

    /// <summary>Mouse wheel notches this frame, positive to scroll up.</summary>
    public float Wheel => current.Wheel;

    public bool IsDown(Key k) => current.KeysDown.Contains(k);

    public bool WasPressed(Key k) => current.KeysPressed.Contains(k) || (current.KeysDown.Contains(k) && !previous.KeysDown.Contains(k));

    public bool WasReleased(Key k) => previous.KeysDown.Contains(k) && !current.KeysDown.Contains(k);

    public bool IsDown(PadButton b) => current.PadDown.Contains(b);

    public bool WasPressed(PadButton b) => current.PadDown.Contains(b) && !previous.PadDown.Contains(b);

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
    private bool pointerHeld;
    private bool pointerTap;
    private float wheel;

    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    public void Hold(Key k) => held.Add(k);

    public void Release(Key k) => held.Remove(k);

    /// <summary>Pressed and released within the next frame.</summary>
    public void Tap(Key k) => taps.Add(k);

    public void Hold(PadButton b) => padHeld.Add(b);

    public void Release(PadButton b) => padHeld.Remove(b);

    public void SetAxis(PadAxis a, float v) => axes[(int)a] = v;

    public void MovePointer(Vector2 p) => pointer = p;

    public void PressPointer() => pointerHeld = true;

    public void ReleasePointer() => pointerHeld = false;

    /// <summary>Turns the mouse wheel by <paramref name="notches"/> in the next frame (positive scrolls up).</summary>
    public void Scroll(float notches) => wheel += notches;

    /// <summary>A click at a point: pressed and released within the next frame.</summary>
    public void Click(Vector2 p)
    {
        pointer = p;
        pointerTap = true;
    }

    public void ReleaseAll()
    {
        held.Clear();
        padHeld.Clear();
        Array.Clear(axes);
        pointerHeld = false;
    }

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
        taps.Clear();
        pointerTap = false;
        wheel = 0f;
    }
}
