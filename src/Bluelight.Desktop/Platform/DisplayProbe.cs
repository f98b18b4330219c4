using System.Runtime.InteropServices;

namespace Bluelight.Desktop.Platform;

/// <summary>
/// Checks that a window can be opened before raylib tries: raylib crashes instead of failing when
/// there is no display, and the player should get a sentence rather than a segmentation fault.
/// </summary>
internal static unsafe class DisplayProbe
{
    /// <summary>
    /// Null when a display answers (or when we cannot tell); otherwise why not. The probe's
    /// connection is handed back in <paramref name="held"/> to be closed once the window is open:
    /// an X server started without -noreset resets when its last client leaves, and a window
    /// opened during that reset crashes inside raylib.
    /// </summary>
    public static string? WhyNoDisplay(out IDisposable? held)
    {
        held = null;
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")) ? "DISPLAY is not set" : null;
        }

        if (!NativeLibrary.TryLoad("libX11.so.6", out IntPtr x11))
        {
            return null;
        }

        if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out IntPtr open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out IntPtr close))
        {
            NativeLibrary.Free(x11);
            return null;
        }

        IntPtr dpy = ((delegate* unmanaged<IntPtr, IntPtr>)open)(IntPtr.Zero);
        if (dpy == IntPtr.Zero)
        {
            NativeLibrary.Free(x11);
            return $"the display {display} does not answer";
        }

        held = new Connection(x11, dpy, close);
        return null;
    }

    private sealed class Connection(IntPtr x11, IntPtr dpy, IntPtr close) : IDisposable
    {
        private bool closed;

        public void Dispose()
        {
            if (closed)
            {
                return;
            }

            closed = true;
            _ = ((delegate* unmanaged<IntPtr, int>)close)(dpy);
            NativeLibrary.Free(x11);
        }
    }
}
