using System.Runtime.InteropServices;

namespace Bluelight.Desktop.Platform;

/// <summary>
/// Finds the presses of the main button that the window's library never saw. It keeps one state
/// per button and compares it from frame to frame, so a button that goes down and up again between
/// two frames (a touchpad's tap sends both at once) leaves no trace there. A second reader of the
/// same button (<see cref="IButtonPresses"/>: the X server's, or the window's own messages on
/// Windows) counts every press; a press it counted that the library has not shown within a frame
/// either way is handed on as a tap.
/// </summary>
internal sealed class QuickTaps
{
    // Presses counted last frame that the library has not shown yet.
    private int owed;

    // The library's presses not matched yet, of this frame and of the frame before; older ones are let go.
    private int fresh;
    private int old;

    /// <summary>
    /// One frame: <paramref name="counted"/> presses the second reader saw since the last frame,
    /// and whether the library shows a press this frame. Returns how many presses to add as taps.
    /// </summary>
    public int Frame(int counted, bool libraryPressed)
    {
        old = fresh;
        fresh = libraryPressed ? 1 : 0;

        // Last frame's presses that the library does not show now either, it never will.
        int late = Math.Min(owed, fresh);
        fresh -= late;
        int taps = owed - late;

        // This frame's presses: those the library showed a frame ago or now are matched, the rest wait a frame.
        int early = Math.Min(counted, old);
        old -= early;
        counted -= early;
        int now = Math.Min(counted, fresh);
        fresh -= now;
        owed = counted - now;
        return taps;
    }
}

/// <summary>A second count of the main button's presses, kept apart from the window library's state.</summary>
internal interface IButtonPresses : IDisposable
{
    /// <summary>Where the presses are read from, for the log.</summary>
    string Source { get; }

    /// <summary>Presses of the main button since the last call.</summary>
    int TakePresses();
}

/// <summary>The window's pointer presses made whole: the library's, and the quick taps it missed.</summary>
internal sealed class PointerTapReader(IButtonPresses buttons) : IDisposable
{
    /// <summary>
    /// The reader of the system the game runs on, or null with <paramref name="why"/> said: the window's
    /// messages on Windows, the X server on Linux; none elsewhere.
    /// </summary>
    public static PointerTapReader? Open(Func<IntPtr> windowHandle, out string? why)
    {
        IButtonPresses? presses = OperatingSystem.IsWindows() ? Win32ButtonPresses.Open(windowHandle(), out why) : X11RawButtons.Open(out why);
        return presses is null ? null : new PointerTapReader(presses);
    }

    /// <summary>Where the presses are read from, for the log.</summary>
    public string Source => buttons.Source;

    private readonly QuickTaps taps = new();
    private int waiting;

    /// <summary>
    /// Adds to <paramref name="frame"/>, as read from the library, a tap it missed: one a frame, the
    /// pointer where it is. Only presses made while the window has the focus and the pointer count.
    /// </summary>
    public void Fill(Bluelight.Host.Input.InputFrame frame, bool pointerOverWindow)
    {
        int counted = buttons.TakePresses();
        if (!frame.WindowFocused || !pointerOverWindow)
        {
            counted = 0;
        }

        waiting += taps.Frame(counted, frame.PointerPressed);
        if (waiting > 0 && !frame.PointerPressed && !frame.PointerDown)
        {
            frame.PointerPressed = true;
            waiting--;
        }
    }

    public void Dispose() => buttons.Dispose();
}

/// <summary>
/// Counts presses of the main pointer button as the X server reports them (raw XInput 2 events, on
/// a connection of our own), for <see cref="QuickTaps"/>. Linux with X11 only; where the server or
/// the library is missing, <see cref="Open"/> gives null and says why.
/// </summary>
internal sealed partial class X11RawButtons : IButtonPresses
{
    private const int GenericEvent = 35;
    private const int XiRawButtonPress = 15;
    private const int XiAllMasterDevices = 1;
    private const int EventBytes = 192;

    private readonly IntPtr display;
    private readonly int opcode;
    private readonly IntPtr eventBuffer = Marshal.AllocHGlobal(EventBytes);

    private X11RawButtons(IntPtr display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
    }

    /// <summary>A reader on the display the window is on, or null with <paramref name="why"/> said.</summary>
    public static X11RawButtons? Open(out string? why)
    {
        why = null;
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            why = "no X display";
            return null;
        }

        try
        {
            IntPtr d = X11.XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero)
            {
                why = "the X display could not be opened a second time";
                return null;
            }

            int major = 2, minor = 0;
            if (XQueryExtension(d, "XInputExtension", out int op, out _, out _) == 0 || XIQueryVersion(d, ref major, ref minor) != 0)
            {
                X11.XCloseDisplay(d);
                why = "the X server has no XInput 2";
                return null;
            }

            // Raw events go to the root window's listeners whatever window the pointer is over.
            IntPtr mask = Marshal.AllocHGlobal(4);
            try
            {
                Marshal.WriteInt32(mask, 0);
                Marshal.WriteByte(mask, XiRawButtonPress >> 3, (byte)(1 << (XiRawButtonPress & 7)));
                var selection = new XIEventMask { DeviceId = XiAllMasterDevices, MaskLength = 4, Mask = mask };
                XISelectEvents(d, XDefaultRootWindow(d), ref selection, 1);
                XFlush(d);
            }
            finally
            {
                Marshal.FreeHGlobal(mask);
            }

            return new X11RawButtons(d, op);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            why = $"the X libraries could not be loaded ({e.Message})";
            return null;
        }
    }

    public string Source => "the X server";

    /// <summary>Presses of the main button reported since the last call.</summary>
    public int TakePresses()
    {
        int presses = 0;
        while (XPending(display) > 0)
        {
            XNextEvent(display, eventBuffer);
            if (Marshal.ReadInt32(eventBuffer) != GenericEvent || Marshal.ReadInt32(eventBuffer, 32) != opcode || XGetEventData(display, eventBuffer) == 0)
            {
                continue;
            }

            try
            {
                IntPtr data = Marshal.ReadIntPtr(eventBuffer, 48);
                // XIRawEvent: the event type at 36, the button number ("detail") at 56.
                if (Marshal.ReadInt32(eventBuffer, 36) == XiRawButtonPress && data != IntPtr.Zero && Marshal.ReadInt32(data, 56) == 1)
                {
                    presses++;
                }
            }
            finally
            {
                XFreeEventData(display, eventBuffer);
            }
        }

        return presses;
    }

    public void Dispose()
    {
        X11.XCloseDisplay(display);
        Marshal.FreeHGlobal(eventBuffer);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public IntPtr Mask;
    }

    [LibraryImport("libX11.so.6")]
    private static partial nuint XDefaultRootWindow(IntPtr display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);

    [LibraryImport("libX11.so.6")]
    private static partial int XPending(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XNextEvent(IntPtr display, IntPtr xevent);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetEventData(IntPtr display, IntPtr cookie);

    [LibraryImport("libX11.so.6")]
    private static partial void XFreeEventData(IntPtr display, IntPtr cookie);

    [LibraryImport("libXi.so.6")]
    private static partial int XIQueryVersion(IntPtr display, ref int major, ref int minor);

    [LibraryImport("libXi.so.6")]
    private static partial int XISelectEvents(IntPtr display, nuint window, ref XIEventMask masks, int count);
}

/// <summary>The connection calls of the X library that more than one reader here makes.</summary>
internal static partial class X11
{
    [LibraryImport("libX11.so.6")]
    public static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    public static partial int XCloseDisplay(IntPtr display);
}
