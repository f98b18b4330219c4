using System.Numerics;
using Bluelight.Host.Input;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Bluelight.Desktop.Platform;

/// <summary>Reads the keyboard, the mouse and the first gamepad from raylib into one frame of input.</summary>
internal static class RaylibInput
{
    private const float StickDeadZone = 0.15f;

    /// <summary>
    /// Must stay above ByRaylib: static fields are initialised in the order they are written, and
    /// that dictionary is built from this array.
    /// </summary>
    private static readonly (Key Key, KeyboardKey Raylib)[] Keys = BuildKeyTable();

    /// <summary>Which raylib key feeds each of the game's keys.</summary>
    public static IReadOnlyList<(Key Key, KeyboardKey Raylib)> KeyMap => Keys;

    /// <summary>
    /// ToDictionary throws on a repeated key, so a raylib key may feed only one game key; a second
    /// entry for it would stop the class from loading.
    /// </summary>
    private static readonly Dictionary<KeyboardKey, Key> ByRaylib = Keys.ToDictionary(k => k.Raylib, k => k.Key);

    private static readonly (PadButton Button, GamepadButton Raylib)[] PadButtons =
    [
        (PadButton.South, GamepadButton.RightFaceDown),
        (PadButton.East, GamepadButton.RightFaceRight),
        (PadButton.West, GamepadButton.RightFaceLeft),
        (PadButton.North, GamepadButton.RightFaceUp),
        (PadButton.LeftShoulder, GamepadButton.LeftTrigger1),
        (PadButton.RightShoulder, GamepadButton.RightTrigger1),
        (PadButton.Back, GamepadButton.MiddleLeft),
        (PadButton.Start, GamepadButton.MiddleRight),
        (PadButton.DPadUp, GamepadButton.LeftFaceUp),
        (PadButton.DPadDown, GamepadButton.LeftFaceDown),
        (PadButton.DPadLeft, GamepadButton.LeftFaceLeft),
        (PadButton.DPadRight, GamepadButton.LeftFaceRight),
    ];

    /// <summary>
    /// Fills <paramref name="frame"/> (cleared first) with what raylib saw at the last poll, and the
    /// quick taps it missed when <paramref name="taps"/> reads them.
    /// </summary>
    public static void Poll(InputFrame frame, PointerTapReader? taps = null)
    {
        frame.KeysDown.Clear();
        frame.KeysPressed.Clear();
        frame.PadDown.Clear();
        Array.Clear(frame.PadAxes);

        foreach ((Key key, KeyboardKey rk) in Keys)
        {
            if (IsKeyDown(rk))
            {
                frame.KeysDown.Add(key);
            }

            if (IsKeyPressed(rk))
            {
                frame.KeysPressed.Add(key);
            }
        }

        // A key pressed and released between two polls shows only in the queue.
        int code;
        while ((code = GetKeyPressed()) != 0)
        {
            if (ByRaylib.TryGetValue((KeyboardKey)code, out Key k))
            {
                frame.KeysPressed.Add(k);
            }
        }

        KeepWindowChords(frame, IsKeyDown(KeyboardKey.LeftAlt) || IsKeyDown(KeyboardKey.RightAlt));
        frame.ScreenSize = new Vector2(GetScreenWidth(), GetScreenHeight());
        frame.Pointer = GetMousePosition();
        frame.PointerDown = IsMouseButtonDown(MouseButton.Left);
        frame.PointerPressed = IsMouseButtonPressed(MouseButton.Left);
        frame.Wheel = GetMouseWheelMove();
        frame.WindowFocused = IsWindowFocused() && !IsWindowMinimized();
        taps?.Fill(frame, IsCursorOnScreen());

        frame.PadConnected = IsGamepadAvailable(0);
        if (frame.PadConnected)
        {
            foreach ((PadButton b, GamepadButton rb) in PadButtons)
            {
                if (IsGamepadButtonDown(0, rb))
                {
                    frame.PadDown.Add(b);
                }
            }

            for (int a = 0; a < 4; a++)
            {
                float v = GetGamepadAxisMovement(0, (GamepadAxis)a);
                frame.PadAxes[a] = MathF.Abs(v) < StickDeadZone ? 0f : v;
            }

            // raylib reports triggers from -1 (released) to 1 (pulled); the game wants 0 to 1.
            frame.PadAxes[(int)PadAxis.LeftTrigger] = Math.Clamp((GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger) + 1f) / 2f, 0f, 1f);
            frame.PadAxes[(int)PadAxis.RightTrigger] = Math.Clamp((GetGamepadAxisMovement(0, GamepadAxis.RightTrigger) + 1f) / 2f, 0f, 1f);
        }
    }

    /// <summary>
    /// Alt+Enter switches fullscreen (the window's own keys): its Enter must not also press the
    /// focused button of the screen behind.
    /// </summary>
    internal static void KeepWindowChords(InputFrame frame, bool altDown)
    {
        if (altDown)
        {
            frame.KeysPressed.Remove(Key.Enter);
            frame.KeysDown.Remove(Key.Enter);
        }
    }

    private static (Key, KeyboardKey)[] BuildKeyTable()
    {
        var t = new List<(Key, KeyboardKey)>();
        // Adding i to the first member relies on both enums listing these keys consecutively; i =
        // 25 pairs Z with Z.
        for (int i = 0; i < 26; i++)
        {
            t.Add((Key.A + i, KeyboardKey.A + i));
        }

        for (int i = 0; i < 10; i++)
        {
            t.Add((Key.D0 + i, KeyboardKey.Zero + i));
        }

        for (int i = 0; i < 12; i++)
        {
            t.Add((Key.F1 + i, KeyboardKey.F1 + i));
        }

        t.AddRange(
        [
            (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Tab, KeyboardKey.Tab), (Key.Backspace, KeyboardKey.Backspace),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
        ]);
        return [.. t];
    }
}
