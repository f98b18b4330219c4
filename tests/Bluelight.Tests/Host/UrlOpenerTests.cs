/*
 * Checks which texts count as web addresses, the exact form in which they reach the program that
 * opens them, and how refusals and failures are reported. The constructor writes a small shell
 * script into a temporary folder and points the opener at it; ArgumentsReceived launches it, waits
 * for it to end and reads back what it wrote. Refused texts are also sent through the engine's
 * device service, which must refuse them in the same way. The failure test uses scripts of its own
 * with set exit codes. The fixture needs a POSIX system.
 */
using System.Diagnostics;
using Bluelight.Host.Core;
using Bluelight.Host.Device;
using Bluelight.Host.Logging;
using Bluelight.Tests.Storage;
using Serilog.Events;

namespace Bluelight.Tests.Host;

/// <summary>
/// The URL opener against a fake opener program that writes down the arguments it was given, so no
/// browser is started: web addresses arrive as one argument, parsed and escaped; everything else is refused.
/// </summary>
public sealed class UrlOpenerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each case, so each starts with an empty folder and an args
    /// file can only come from its own launch.
    /// </summary>
    private readonly TempFolder dir = new();
    private readonly UrlOpener opener;
    private readonly MemorySink log;

    public UrlOpenerTests()
    {
        string fake = dir.File("fake-opener");
        // The script writes the number of arguments on the first line and then each argument
        // followed by a NUL, which no argument can contain. It writes to a temporary name and
        // renames it at the end, so a file called args is always complete.
        File.WriteAllText(fake, "#!/bin/sh\nout=\"$(dirname \"$0\")/args\"\nprintf '%s\\n' \"$#\" > \"$out.tmp\"\nfor a in \"$@\"; do printf '%s\\0' \"$a\" >> \"$out.tmp\"; done\nmv \"$out.tmp\" \"$out\"\n");
        if (OperatingSystem.IsWindows())
        {
            throw new PlatformNotSupportedException("the fake opener is a POSIX script");
        }

        // Without the execute right the system would not start the script. The call is not
        // supported on Windows, which is why the check stands before it.
        File.SetUnixFileMode(fake, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        opener = new UrlOpener(GameLog.InMemory(out log)) { Program = fake };
    }

    public void Dispose() => dir.Dispose();

    /// <summary>
    /// Returns the arguments the script received, or null when nothing was started. Only a web
    /// address is tried again, up to five times, so for other texts null is the answer of a single
    /// launch.
    /// </summary>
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

        // The file is there for certain only once the script has ended, so the wait has to come
        // before the read.
        Assert.True(p.WaitForExit(20_000), "the fake opener did not finish");
        // Splitting at the first newline only keeps newlines inside an argument intact.
        string[] lines = File.ReadAllText(dir.File("args")).Split('\n', 2);
        // Each argument ends with a NUL, so the split leaves one empty piece at the end, which is
        // dropped: "a\0b\0" gives "a", "b" and "", and two remain.
        string[] args = lines[1].Split('\0')[..^1];
        // The shell's own count guards against an address that was split or joined on the way.
        Assert.Equal(int.Parse(lines[0], System.Globalization.CultureInfo.InvariantCulture), args.Length);
        return args;
    }

    [Theory]
    // given, what the opener receives
    [InlineData("https://example.com/", "https://example.com/")]
    [InlineData("https://play.google.com/store/apps/details?id=com.bluelightgames.mudmonsters", "https://play.google.com/store/apps/details?id=com.bluelightgames.mudmonsters")]
    [InlineData("http://example.com/page?a=1&b=2#top", "http://example.com/page?a=1&b=2#top")]
    [InlineData("HTTPS://Play.Example.COM/Apps?id=com.Bluelight.Game&ü=1", "https://play.example.com/Apps?id=com.Bluelight.Game&%C3%BC=1")]
    [InlineData("https://bücher.example:8443/ä", "https://xn--bcher-kva.example:8443/%C3%A4")]
    [InlineData("http://[::1]:8765/cp/0.txt", "http://[::1]:8765/cp/0.txt")]
    // Shell characters arrive escaped, in one argument, and no command runs.
    [InlineData("http://x.example/$(touch${IFS}PWNED1)`touch${IFS}PWNED2`;touch${IFS}PWNED3|tee&x='y'\"z\"<>!*", "http://x.example/%24%28touch%24%7BIFS%7DPWNED1%29%60touch%24%7BIFS%7DPWNED2%60%3Btouch%24%7BIFS%7DPWNED3%7Ctee&x=%27y%27%22z%22%3C%3E%21%2A")]
    [InlineData("https://example.com/--help", "https://example.com/--help")]
    public void Web_addresses_reach_the_opener_as_one_argument_parsed_and_escaped(string url, string received)
    {
        string pwned = Path.Combine(dir.Path, "pwned");
        // The marker becomes a path inside the temporary folder, so a touch command that did run
        // would leave a file where the check below looks. The same text goes into the expected
        // address, which works as long as escaping leaves the folder's path unchanged.
        url = url.Replace("PWNED", pwned, StringComparison.Ordinal);
        received = received.Replace("PWNED", pwned, StringComparison.Ordinal);
        Assert.True(UrlOpener.IsWebAddress(url));
        Assert.Equal(received, UrlOpener.SafeAddress(url));
        // When nothing started, the empty array makes the failure read as a missing argument.
        Assert.Equal([received], ArgumentsReceived(url) ?? []);
        Assert.Empty(Directory.GetFiles(dir.Path, "pwned*"));
        // Escaping an escaped address must change nothing; otherwise %24 would turn into %2524 on
        // a second pass.
        Assert.Equal(received, UrlOpener.SafeAddress(received));

        ProcessStartInfo psi = opener.StartInfoFor(received);
        // The program is started directly rather than through the system shell, and the single
        // argument string stays empty, since text put there would be split again at spaces and
        // quotes.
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
    // White space and control characters anywhere: a link from the network is refused, not repaired.
    [InlineData("http://x.example/$(touch PWNED)")]
    [InlineData("https://example.com/a\tb")]
    [InlineData("https://example.com/\n2026-12-24 08:30:00.000 [ERR] forged line")]
    [InlineData("https://example.com/\r")]
    [InlineData("https://example.com/\u001b[2J")]
    [InlineData("https://example.com/\u0085next")]
    [InlineData("https://example.com/\u2028next")]
    [InlineData("https://example.com/\u00a0")]
    public void Anything_else_is_refused_with_a_log_line_and_nothing_is_started(string? text)
    {
        Assert.False(UrlOpener.IsWebAddress(text));
        Assert.Null(ArgumentsReceived(text));
        Assert.False(opener.Open(text));
        // No args file means that the script never ran, whatever the return values say.
        Assert.False(File.Exists(dir.File("args")));
        Assert.Contains(log.Lines, l => l.Level == LogEventLevel.Warning && l.Text.StartsWith("not opening", StringComparison.Ordinal));

        // The same text goes through the device service with a log of its own, which must neither
        // accept nor record it.
        var engine = new Engine(new EngineOptions { Log = GameLog.InMemory(out MemorySink engineLog) });
        Assert.False(engine.Device.OpenUrl(text));
        Assert.Empty(engine.Device.OpenedUrls);
        Assert.Contains(engineLog.Lines, l => l.Text.StartsWith("not opening", StringComparison.Ordinal));
        // A refused text may hold line breaks or escape codes, and none may reach the log, where
        // they could pass for a line of their own. U+2028 is named separately because
        // char.IsControl does not count it, while it does count U+0085.
        Assert.All(log.Lines.Concat(engineLog.Lines), l => Assert.DoesNotContain(l.Text, c => char.IsControl(c) || c is '\u2028'));
    }

    [Theory]
    // how the opener fares, what the failure says (null: no failure)
    [InlineData("exit 0", null)]
    [InlineData("exit 3", "ended with code 3")]
    [InlineData("missing", "could not be started")]
    [InlineData("refused", "not a web address")]
    public async Task A_page_that_could_not_be_opened_is_said_with_the_reason_even_when_the_opener_fails_after_it_started(string how, string? reason)
    {
        // Only the exit cases get a script here. For "missing" the path stays empty so that the
        // start fails, and for "refused" the space in the address stops it before the program
        // matters.
        string program = dir.File("opener-" + how.Replace(' ', '-'));
        if (how.StartsWith("exit", StringComparison.Ordinal) && !OperatingSystem.IsWindows())
        {
            File.WriteAllText(program, $"#!/bin/sh\n{how}\n");
            File.SetUnixFileMode(program, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }

        var failing = new UrlOpener(Serilog.Core.Logger.None) { Program = program };
        // The failure can arrive after Open has returned, once the program has ended, so it is
        // caught in a task that can be awaited.
        var said = new TaskCompletionSource<string>();
        bool started = failing.Open(how == "refused" ? "https://example.com/a b" : "https://example.com/", why => said.TrySetResult(why));
        for (int i = 0; how == "exit 0" && !started && i < 5; i++)
        {
            // The script may be "busy" for an instant, as above.
            started = failing.Open("https://example.com/", why => said.TrySetResult(why));
        }

        // Silence can only be shown by waiting, so the good case waits two seconds. The others end
        // as soon as the reason arrives, with 20 seconds as the limit.
        Task done = await Task.WhenAny(said.Task, Task.Delay(TimeSpan.FromSeconds(reason is null ? 2 : 20)));
        if (reason is null)
        {
            Assert.True(started);
            // The delay finished first, so no failure was reported in that time.
            Assert.NotSame(said.Task, done);
            return;
        }

        Assert.Same(said.Task, done);
        Assert.Contains(reason, await said.Task, StringComparison.Ordinal);
    }

    [Fact]
    public void The_device_service_passes_on_the_escaped_address()
    {
        var engine = new Engine();
        var heard = new List<string>();
        engine.Device.UrlOpened += heard.Add;
        Assert.True(engine.Device.OpenUrl("https://Example.COM/a;b?x=ü"));
        // The host is put in lower case, the semicolon becomes %3B and ü becomes its two UTF-8
        // bytes, %C3%BC.
        Assert.Equal(["https://example.com/a%3Bb?x=%C3%BC"], heard);
        Assert.Equal(heard, engine.Device.OpenedUrls);
    }
}
