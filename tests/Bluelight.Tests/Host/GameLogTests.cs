/*
 * Checks the text log through real files in a temporary folder, and the rule that decides when a
 * window resize is worth a log line. The log tests write through a logger, dispose it, and only
 * then look at the file or at the error writer. The resize test needs no log: it feeds timed sizes
 * to a SizeWatch and counts its yes answers.
 */
using Bluelight.Desktop;
using Bluelight.Host.Logging;
using Serilog.Core;

namespace Bluelight.Tests.Host;

public sealed class GameLogTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so no case sees another's log file.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("bluelight-log-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void A_message_that_spans_lines_is_written_on_one()
    {
        const string sqlite = "SQLite Error 11: 'database disk image is malformed'.\n*** in database main ***\r\nPage 3: btreeInitPage() returns error code 11\n";
        // The block closes the logger before the file is read, so the line is written out and the
        // file released.
        using (Logger log = GameLog.Create(dir, console: false))
        {
            log.Error("progress could not be written ({Reason}); kept in memory", sqlite);
        }

        string[] lines = File.ReadAllLines(Path.Combine(dir, GameLog.FileName));
        string line = Assert.Single(lines);
        // Each inner break, \n or \r\n, becomes " / ", and the trailing one leaves nothing behind.
        Assert.EndsWith("[ERR] progress could not be written (SQLite Error 11: 'database disk image is malformed'. / *** in database main *** / Page 3: btreeInitPage() returns error code 11); kept in memory", line, StringComparison.Ordinal);
    }

    [SkippableFact]
    public void A_log_file_on_a_full_disk_is_said_once_and_never_stops_the_quit()
    {
        Skip.IfNot(File.Exists("/dev/full"), "a full disk is played by /dev/full, which this system lacks");
        // The link must stand under the log's name before Create opens it; writes then end in a
        // no-space error.
        File.CreateSymbolicLink(Path.Combine(dir, GameLog.FileName), "/dev/full");
        var errors = new StringWriter();
        Logger log = GameLog.Create(dir, console: false, errors: errors);
        for (int i = 0; i < 200; i++)
        {
            log.Information("line {N} of a run whose disk is full", i);
        }

        // Disposed before the errors are read, since closing may still write; an exception here
        // would fail the test.
        log.Dispose();

        Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.Contains("cannot be written", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(new[] { 1280, 720, 0 }, 0)]
    [InlineData(new[] { 1000, 700, 0, 1000, 700, 600 }, 1)]
    [InlineData(new[] { 1000, 700, 0, 1010, 700, 100, 1020, 700, 200, 1020, 700, 400, 1020, 700, 800, 1020, 700, 900 }, 1)]
    [InlineData(new[] { 1000, 700, 0, 1000, 700, 600, 1280, 720, 700, 1280, 720, 1300 }, 2)]
    public void A_resize_is_logged_once_when_the_window_keeps_its_new_size(int[] samples, int logged)
    {
        // Samples are width, height, milliseconds.
        var watch = new WindowRunner.SizeWatch(1280, 720);
        int said = 0;
        for (int i = 0; i < samples.Length; i += 3)
        {
            // Settled takes seconds. In the last case 1000x700 counts at 600 ms, the return to
            // 1280x720 at 700 ms starts a new wait, and 1300 ms makes it two.
            said += watch.Settled(samples[i], samples[i + 1], samples[i + 2] / 1000.0) ? 1 : 0;
        }

        Assert.Equal(logged, said);
    }
}
