using System.ComponentModel;
using System.Diagnostics;

namespace Bluelight.Desktop.Platform;

/// <summary>Hands a web address to the desktop's browser, as one argument and never through a shell.</summary>
internal static class Browser
{
    /// <summary>The program and arguments that open <paramref name="url"/> on this platform.</summary>
    public static ProcessStartInfo StartInfoFor(string url)
    {
        ProcessStartInfo psi;
        if (OperatingSystem.IsWindows())
        {
            psi = new ProcessStartInfo("rundll32") { ArgumentList = { "url.dll,FileProtocolHandler", url } };
        }
        else if (OperatingSystem.IsMacOS())
        {
            psi = new ProcessStartInfo("open") { ArgumentList = { url } };
        }
        else
        {
            psi = new ProcessStartInfo("xdg-open") { ArgumentList = { url } };
        }

        psi.UseShellExecute = false;
        return psi;
    }

    public static void Open(string url, Serilog.ILogger log)
    {
        try
        {
            using Process? p = Process.Start(StartInfoFor(url));
            log.Information("opened {Url} in the browser", url);
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException)
        {
            log.Warning("could not open {Url} in a browser: {Reason}", url, e.Message);
        }
    }
}
