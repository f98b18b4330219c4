using System.Runtime.InteropServices;
using System.Runtime.Versioning;

namespace Bluelight.Desktop.Platform;

/// <summary>
/// Counts presses of the main mouse button as Windows hands them to the game's window, for
/// <see cref="QuickTaps"/>. The window library keeps only the button's state, which a press and
/// release dispatched in one poll leave as it was; here the window's procedure is wrapped, so every
/// button-down message is counted before the library sees it. The raylib library we ship keeps its
/// window library's functions to itself on Windows, so its callbacks cannot be chained instead.
/// </summary>
[SupportedOSPlatform("windows")]
internal sealed partial class Win32ButtonPresses : IButtonPresses
{
    private const int GwlpWndProc = -4;
    private const uint WmLButtonDown = 0x0201;

    // Sent in place of the second down of a double click, to windows whose class asks for them.
    private const uint WmLButtonDblClk = 0x0203;

    // One window, one wrapper: the procedure is called by the system, with no room for state of ours.
    private static IntPtr previous;
    private static int presses;

    private readonly IntPtr window;
    private readonly IntPtr ours;

    private Win32ButtonPresses(IntPtr window, IntPtr previousProcedure, IntPtr procedure)
    {
        this.window = window;
        previous = previousProcedure;
        ours = procedure;
    }

    public string Source => "the window's messages";

    /// <summary>Wraps the procedure of <paramref name="window"/>, or gives null with <paramref name="why"/> said.</summary>
    public static unsafe Win32ButtonPresses? Open(IntPtr window, out string? why)
    {
        why = null;
        if (window == IntPtr.Zero)
        {
            why = "no window handle";
            return null;
        }

        if (!Environment.Is64BitProcess)
        {
            // The 32-bit user32 has no SetWindowLongPtrW to call; the game ships for 64-bit Windows only.
            why = "a 32-bit process";
            return null;
        }

        if (previous != IntPtr.Zero)
        {
            why = "a window is already wrapped";
            return null;
        }

        IntPtr procedure = (IntPtr)(delegate* unmanaged[Stdcall]<IntPtr, uint, IntPtr, IntPtr, IntPtr>)&Procedure;
        Interlocked.Exchange(ref presses, 0);
        // The old procedure must be known before the first message reaches ours.
        previous = GetWindowLongPtrW(window, GwlpWndProc);
        IntPtr old = previous == IntPtr.Zero ? IntPtr.Zero : SetWindowLongPtrW(window, GwlpWndProc, procedure);
        if (old == IntPtr.Zero)
        {
            previous = IntPtr.Zero;
            why = $"the window's procedure could not be wrapped (error {Marshal.GetLastPInvokeError()})";
            return null;
        }

        return new Win32ButtonPresses(window, old, procedure);
    }

    /// <summary>Presses of the main button the window was sent since the last call.</summary>
    public int TakePresses() => Interlocked.Exchange(ref presses, 0);

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvStdcall)])]
    private static IntPtr Procedure(IntPtr window, uint message, IntPtr wParam, IntPtr lParam)
    {
        if (message is WmLButtonDown or WmLButtonDblClk)
        {
            Interlocked.Increment(ref presses);
        }

        return CallWindowProcW(previous, window, message, wParam, lParam);
    }

    public void Dispose()
    {
        // Put back only while ours is still the window's: a window gone already, or wrapped again since
        // by someone else, is left as it is.
        if (GetWindowLongPtrW(window, GwlpWndProc) == ours)
        {
            SetWindowLongPtrW(window, GwlpWndProc, previous);
            previous = IntPtr.Zero;
        }
    }

    [LibraryImport("user32.dll", SetLastError = true)]
    private static partial IntPtr SetWindowLongPtrW(IntPtr window, int index, IntPtr value);

    [LibraryImport("user32.dll")]
    private static partial IntPtr GetWindowLongPtrW(IntPtr window, int index);

    [LibraryImport("user32.dll")]
    private static partial IntPtr CallWindowProcW(IntPtr previous, IntPtr window, uint message, IntPtr wParam, IntPtr lParam);
}
