using System.Runtime.InteropServices;

namespace Bluelight.Desktop.Platform;

/// <summary>
/// Never-sleep for the screen: while the game asks for it, the X server's screen saver timer is reset
/// every half minute, so neither the saver nor the display's power saving comes on during play.
/// Elsewhere than X it does nothing.
/// </summary>
internal sealed partial class KeepAwake
{
    private const double Every = 30.0;
    private double last = double.NegativeInfinity;
    private bool unavailable = !OperatingSystem.IsLinux();

    public void Update(bool keepOn, double now)
    {
        if (!keepOn || unavailable || now - last < Every)
        {
            return;
        }

        last = now;
        try
        {
            IntPtr display = X11.XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                unavailable = true;
                return;
            }

            XResetScreenSaver(display);
            X11.XCloseDisplay(display);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            unavailable = true;
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial int XResetScreenSaver(IntPtr display);
}
