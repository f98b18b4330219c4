using System.ComponentModel;
using System.Diagnostics;
using Bluelight.Host.Logging;
using Serilog;

namespace Bluelight.Host.Device;

/// <summary>
/// Hands web addresses to the desktop's own opener (xdg-open on Linux, open on macOS, the URL
/// handler on Windows), which shows them in the player's browser. Only http and https addresses
/// are opened, and none holding a control character or white space (a link from the network may
/// carry a line break or a forged log line); anything else is logged and refused. What the opener
/// gets is the parsed address written out again (<see cref="SafeAddress"/>): plain ASCII with every
/// character a shell or an opener script could act on percent-escaped, as ONE argument of a
/// program started directly and never through a shell.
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

    // Legal in an address but meaningful to a shell; escaping them leaves the page the same.
    private const string ShellCharacters = "$'()*;!";

    /// <summary>
    /// True for an absolute http or https address with a host, its scheme at the very start, and no
    /// control character or white space anywhere in it. The one check shared by every caller that
    /// opens or fetches an address, wherever the address came from.
    /// </summary>
    public static bool IsWebAddress(string? text) => Parse(text) is not null;

    /// <summary>
    /// The address the opener is handed for <paramref name="text"/>, or null when it is not a web
    /// address (<see cref="IsWebAddress"/>): scheme and host in lower case (the host in its ASCII
    /// form), everything beyond percent-escaped where it is not plain ASCII or could mean something
    /// to a shell (<c>` " &lt; &gt; | ^ { } $ ' ( ) * ; !</c>). Store links, made only of letters,
    /// digits and <c>/ . ? = &amp;</c>, come out exactly as they went in.
    /// </summary>
    public static string? SafeAddress(string? text)
    {
        if (Parse(text) is not { } uri)
        {
            return null;
        }

        string port = uri.IsDefaultPort ? "" : ":" + uri.Port.ToString(System.Globalization.CultureInfo.InvariantCulture);
        string user = uri.UserInfo.Length > 0 ? uri.UserInfo + "@" : "";
        // The ASCII form of a name; an IPv6 address keeps its brackets.
        string host = uri.HostNameType == UriHostNameType.IPv6 ? uri.Host : uri.IdnHost;
        var rest = new System.Text.StringBuilder(user + host + port + uri.PathAndQuery + uri.Fragment);
        for (int i = rest.Length - 1; i >= 0; i--)
        {
            char c = rest[i];
            if (ShellCharacters.Contains(c, StringComparison.Ordinal))
            {
                rest.Remove(i, 1).Insert(i, $"%{(int)c:X2}");
            }
        }

        return uri.Scheme + "://" + rest;
    }

    private static Uri? Parse(string? text)
    {
        if (string.IsNullOrEmpty(text)
            || !(text.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || text.StartsWith("https://", StringComparison.OrdinalIgnoreCase)))
        {
            return null;
        }

        foreach (char c in text)
        {
            if (char.IsControl(c) || char.IsWhiteSpace(c))
            {
                return null;
            }
        }

        return Uri.TryCreate(text, UriKind.Absolute, out Uri? uri)
            && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            && uri.Host.Length > 0
                ? uri
                : null;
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
    public bool Open(string? url) => Open(url, null);

    /// <summary>
    /// Opens a web address, and says through <paramref name="failed"/> (with the reason) when it could
    /// not be: the address was refused, the opener could not be started, or it ended with an error
    /// code (xdg-open's when no browser is set up). The last is found only when the opener ends, so
    /// <paramref name="failed"/> may be called later and on another thread.
    /// </summary>
    public bool Open(string? url, Action<string>? failed)
    {
        Process? p = Launch(url, out string? why);
        if (p is null)
        {
            failed?.Invoke(why ?? "it could not be opened");
            return false;
        }

        _ = WatchExit(p, SafeAddress(url)!, failed);
        return true;
    }

    /// <summary>Longest the opener is waited for before its answer no longer matters.</summary>
    internal static readonly TimeSpan ExitWait = TimeSpan.FromMinutes(1);

    private async Task WatchExit(Process p, string address, Action<string>? failed)
    {
        using (p)
        {
            using var wait = new CancellationTokenSource(ExitWait);
            try
            {
                await p.WaitForExitAsync(wait.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                // Still running after a minute: it is showing the page (some openers wait for the browser).
                return;
            }

            if (p.ExitCode != 0)
            {
                string why = $"the system's opener {Program} ended with code {p.ExitCode}";
                log.Warning("could not open {Url:l} in a browser: {Reason:l}", address, why);
                failed?.Invoke(why);
            }
        }
    }

    /// <summary>Starts the opener for <paramref name="url"/> and returns its process, or null when refused or failed.</summary>
    internal Process? Launch(string? url) => Launch(url, out _);

    private Process? Launch(string? url, out string? why)
    {
        if (SafeAddress(url) is not { } address)
        {
            log.Warning("not opening {Url:l}: only http and https addresses without spaces or control characters are opened", LogText.Escape(url));
            why = "it is not a web address the game opens";
            return null;
        }

        try
        {
            Process? p = Process.Start(StartInfoFor(address));
            log.Information("opened {Url:l} in the browser", address);
            why = p is null ? "the system's opener did not start" : null;
            return p;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            log.Warning("could not open {Url:l} in a browser: {Reason}", address, e.Message);
            why = $"the system's opener {Program} could not be started ({e.Message})";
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
