using System.Runtime.InteropServices;

namespace Bluelight.Desktop.Platform;

/// <summary>
/// Checks that a window can be opened before raylib tries: raylib crashes instead of failing when
/// there is no display, and the player should get a sentence rather than a segmentation fault.
/// </summary>
internal static unsafe class DisplayProbe
{
    /// <summary>Null when a display answers (or when we cannot tell); otherwise why not.</summary>
    public static string? WhyNoDisplay()
    {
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

        try
        {
            if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out IntPtr open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out IntPtr close))
            {
                return null;
            }

            IntPtr dpy = ((delegate* unmanaged<IntPtr, IntPtr>)open)(IntPtr.Zero);
            if (dpy == IntPtr.Zero)
            {
                return $"the display {display} does not answer";
            }

            _ = ((delegate* unmanaged<IntPtr, int>)close)(dpy);
            return null;
        }
        finally
        {
            NativeLibrary.Free(x11);
        }
    }
}
