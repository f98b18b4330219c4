using System.ComponentModel;
using System.Diagnostics;
using Serilog;

namespace Bluelight.Host.Device;

/// <summary>
/// Hands web addresses to the desktop's own opener (xdg-open on Linux, open on macOS, the URL
/// handler on Windows), which shows them in the player's browser. The address goes exactly as
/// given (no host lower-cased, nothing re-encoded: store links are joined from their pieces as
/// they are) and as ONE argument of the opener, started directly and never through a shell, so no
/// character of it can become a command. Only http and https addresses are opened; anything else is
/// logged and refused.
/// </summary>
public sealed class UrlOpener
{
    private readonly ILogger log;

    /// <summary>An opener for this platform that logs to <paramref name="log"/>.</summary>
    public UrlOpener(ILogger log)
    {
        this.log = log ?? throw new ArgumentNullException(nameof(log));
        (Program, LeadingArguments) = PlatformOpener();
    }

    /// <summary>The program started for an address (tests point this at a fake).</summary>
    public string Program { get; init; }

    /// <summary>Arguments that go before the address (the Windows handler needs one).</summary>
    public IReadOnlyList<string> LeadingArguments { get; init; }

    /// <summary>
    /// True for an absolute http or https address with a host, its scheme at the very start (no
    /// leading space). The one check shared by every caller that opens a link, wherever the link came from.
    /// </summary>
    public static bool IsWebAddress(string? text)
    {
        if (string.IsNullOrEmpty(text)
            || !(text.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || text.StartsWith("https://", StringComparison.OrdinalIgnoreCase)))
        {
            return false;
        }

        return Uri.TryCreate(text, UriKind.Absolute, out Uri? uri)
            && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            && uri.Host.Length > 0;
    }

    /// <summary>How <paramref name="url"/> is started: the program, then the leading arguments, then the address as one argument; no shell.</summary>
    public ProcessStartInfo StartInfoFor(string url)
    {
        var psi = new ProcessStartInfo(Program) { UseShellExecute = false, CreateNoWindow = true };
        foreach (string a in LeadingArguments)
        {
            psi.ArgumentList.Add(a);
        }

        psi.ArgumentList.Add(url);
        return psi;
    }

    /// <summary>Opens a web address; false (with a log line) when it is not one or the opener cannot be started.</summary>
    public bool Open(string? url)
    {
        using Process? p = Launch(url);
        return p is not null;
    }

    /// <summary>Starts the opener for <paramref name="url"/> and returns its process, or null when refused or failed.</summary>
    internal Process? Launch(string? url)
    {
        if (!IsWebAddress(url))
        {
            log.Warning("not opening {Url}: only http and https addresses are opened", url);
            return null;
        }

        try
        {
            Process? p = Process.Start(StartInfoFor(url!));
            log.Information("opened {Url} in the browser", url);
            return p;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            log.Warning("could not open {Url} in a browser: {Reason}", url, e.Message);
            return null;
        }
    }

    private static (string, IReadOnlyList<string>) PlatformOpener()
    {
        if (OperatingSystem.IsWindows())
        {
            return ("rundll32", ["url.dll,FileProtocolHandler"]);
        }

        return (OperatingSystem.IsMacOS() ? "open" : "xdg-open", []);
    }
}
