using System.Diagnostics;
using Bluelight.Host.Core;
using Bluelight.Host.Device;
using Bluelight.Host.Logging;
using Bluelight.Tests.Storage;
using Serilog.Events;

namespace Bluelight.Tests.Host;

/// <summary>
/// The URL opener against a fake opener program that writes down the arguments it was given, so no
/// browser is started: web addresses arrive as one argument exactly as given, everything else is refused.
/// </summary>
public sealed class UrlOpenerTests : IDisposable
{
    private readonly TempFolder dir = new();
    private readonly UrlOpener opener;
    private readonly MemorySink log;

    public UrlOpenerTests()
    {
        string fake = dir.File("fake-opener");
        File.WriteAllText(fake, "#!/bin/sh\nout=\"$(dirname \"$0\")/args\"\nprintf '%s\\n' \"$#\" > \"$out.tmp\"\nfor a in \"$@\"; do printf '%s\\0' \"$a\" >> \"$out.tmp\"; done\nmv \"$out.tmp\" \"$out\"\n");
        if (OperatingSystem.IsWindows())
        {
            throw new PlatformNotSupportedException("the fake opener is a POSIX script");
        }

        File.SetUnixFileMode(fake, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        opener = new UrlOpener(GameLog.InMemory(out log)) { Program = fake };
    }

    public void Dispose() => dir.Dispose();

    private string[]? ArgumentsReceived(string? url)
    {
        Process? started = opener.Launch(url);
        // A script written a moment ago can be "busy" to start for an instant while another test forks a
        // process that still holds it open; the opener then says it could not start, and a second go works.
        for (int i = 0; started is null && UrlOpener.IsWebAddress(url) && i < 5; i++)
        {
            started = opener.Launch(url);
        }

        using Process? p = started;
        if (p is null)
        {
            return null;
        }

        Assert.True(p.WaitForExit(20_000), "the fake opener did not finish");
        string[] lines = File.ReadAllText(dir.File("args")).Split('\n', 2);
        string[] args = lines[1].Split('\0')[..^1];
        Assert.Equal(int.Parse(lines[0], System.Globalization.CultureInfo.InvariantCulture), args.Length);
        return args;
    }

    [Theory]
    [InlineData("https://example.com/")]
    [InlineData("http://example.com/page?a=1&b=2")]
    // Exactly as given: the host's case, a space and text beyond ASCII are not touched.
    [InlineData("https://Play.Example.COM/store/apps/details?id=com.Bluelight.Game&hl=en gb&ü=1")]
    // Shell characters mean nothing without a shell: the whole text is one argument, no command runs.
    [InlineData("https://example.com/a b;touch PWNED1;$(touch PWNED2)`touch PWNED3`|tee PWNED4&x='y'\"z\"\\")]
    [InlineData("HTTPS://example.com/--help -v")]
    public void Web_addresses_reach_the_opener_as_one_argument_exactly_as_given(string url)
    {
        url = url.Replace("PWNED", Path.Combine(dir.Path, "pwned"), StringComparison.Ordinal);
        Assert.True(UrlOpener.IsWebAddress(url));
        Assert.Equal([url], ArgumentsReceived(url) ?? []);
        Assert.Empty(Directory.GetFiles(dir.Path, "pwned*"));

        ProcessStartInfo psi = opener.StartInfoFor(url);
        Assert.False(psi.UseShellExecute);
        Assert.Empty(psi.Arguments);
        Assert.Equal("xdg-open", new UrlOpener(Serilog.Core.Logger.None).Program);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("JavaScript://example.com/%0Aalert(1)")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("ftp://example.com/file")]
    [InlineData("https:example.com")]
    [InlineData("http://")]
    [InlineData(" https://example.com/")]
    [InlineData("-https://example.com/")]
    [InlineData("example.com; touch PWNED")]
    public void Anything_else_is_refused_with_a_log_line_and_nothing_is_started(string? text)
    {
        Assert.False(UrlOpener.IsWebAddress(text));
        Assert.Null(ArgumentsReceived(text));
        Assert.False(opener.Open(text));
        Assert.False(File.Exists(dir.File("args")));
        Assert.Contains(log.Lines, l => l.Level == LogEventLevel.Warning && l.Text.StartsWith("not opening", StringComparison.Ordinal));

        var engine = new Engine(new EngineOptions { Log = GameLog.InMemory(out MemorySink engineLog) });
        Assert.False(engine.Device.OpenUrl(text));
        Assert.Empty(engine.Device.OpenedUrls);
        Assert.Contains(engineLog.Lines, l => l.Text.StartsWith("not opening", StringComparison.Ordinal));
    }

    [Fact]
    public void The_device_service_passes_a_web_address_on_as_given()
    {
        var engine = new Engine();
        var heard = new List<string>();
        engine.Device.UrlOpened += heard.Add;
        const string url = "https://Example.COM/a b?x=ü";
        Assert.True(engine.Device.OpenUrl(url));
        Assert.Equal([url], heard);
        Assert.Equal([url], engine.Device.OpenedUrls);
    }
}
