/*
 * Checks the event log that an engine's analytics keeps both as JSON lines in a folder and as a
 * ring of recent events in memory. A test points WriteTo at its own temporary folder, logs events,
 * calls Close, and only then reads the file back, mostly through ReadLines. Covered are escaping,
 * appending after a torn line, logging from parallel loops, a path that cannot be a folder, and
 * rotation by size.
 */
using System.Text.Json;
using Bluelight.Host.Analytics;
using Bluelight.Host.Core;

namespace Bluelight.Tests.Host.Analytics;

public sealed class AnalyticsSdkTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the random name keeps tests from seeing each
    /// other's files. The folder is not created here: tests that need something in it beforehand
    /// create it themselves.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "bluelight-analytics-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Parses each line on its own, so a torn line or an unescaped line break makes the test fail
    /// with an exception. GetString undoes the JSON escapes, which lets names be compared as they
    /// were logged.
    /// </summary>
    private static List<(double Time, string Name)> ReadLines(string path) =>
        File.ReadAllLines(path).Select(l =>
        {
            using JsonDocument d = JsonDocument.Parse(l);
            return (d.RootElement.GetProperty("time").GetDouble(), d.RootElement.GetProperty("name").GetString()!);
        }).ToList();

    [Fact]
    public void Each_event_is_one_json_line_with_its_time_and_name_escaped()
    {
        var engine = new Engine();
        Assert.True(engine.Analytics.WriteTo(folder));
        string[] names = ["AdmobInitializing", "quote\" back\\slash", "line\nbreak", "ünïcode ✓", "</script>"];

        engine.Analytics.LogEvent(names[0]);
        // 30 frames of 1/60 s put the later events at 0.5 s, while the first, logged before a
        // frame has run, stays at 0.
        for (int i = 0; i < 30; i++)
        {
            engine.RunFrame(1f / 60f);
        }

        foreach (string n in names[1..])
        {
            engine.Analytics.LogEvent(n);
        }

        engine.Analytics.Close();
        List<(double Time, string Name)> lines = ReadLines(Path.Combine(folder, AnalyticsSdk.FileName));
        Assert.Equal(names, lines.Select(l => l.Name));
        Assert.Equal(0, lines[0].Time);
        Assert.Equal(0.5, lines[1].Time, 3);
    }

    [Fact]
    public void A_torn_last_line_from_an_earlier_run_is_left_alone_and_new_lines_start_fresh()
    {
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, AnalyticsSdk.FileName);
        // The second line has no line break at its end, so an event simply appended would be glued
        // to the torn text and the file would have two lines, not three.
        File.WriteAllText(path, "{\"time\":1,\"name\":\"old\"}\n{\"time\":2,\"na");
        var engine = new Engine();

        engine.Analytics.WriteTo(folder);
        engine.Analytics.LogEvent("new");
        engine.Analytics.Close();

        string[] lines = File.ReadAllLines(path);
        Assert.Equal(["{\"time\":1,\"name\":\"old\"}", "{\"time\":2,\"na", "{\"time\":0,\"name\":\"new\"}"], lines);
    }

    [Fact]
    public void Events_from_many_threads_are_all_kept_whole_and_the_ring_holds_the_latest()
    {
        var engine = new Engine();
        engine.Analytics.WriteTo(folder);

        Parallel.For(0, 8, t =>
        {
            for (int i = 0; i < 100; i++)
            {
                engine.Analytics.LogEvent($"t{t}_{i}");
            }
        });
        // Logged after Parallel.For has returned, so it is certain to be the newest. With 8 × 100
        // distinct names before it, that makes 801.
        engine.Analytics.LogEvent("last");
        // An empty name leaves no trace: the file and the count stay at 801 and the ring still
        // ends with "last".
        engine.Analytics.LogEvent("");
        engine.Analytics.Close();

        List<(double Time, string Name)> lines = ReadLines(Path.Combine(folder, AnalyticsSdk.FileName));
        Assert.Equal(801, lines.Count);
        Assert.Equal(801, lines.Select(l => l.Name).Distinct().Count());
        IReadOnlyList<AnalyticsEvent> recent = engine.Analytics.Recent();
        Assert.Equal(AnalyticsSdk.RingSize, recent.Count);
        Assert.Equal("last", recent[^1].Name);
        // The order in which threads get in is not fixed, but file and ring must agree on it.
        Assert.Equal(lines.Select(l => l.Name).TakeLast(AnalyticsSdk.RingSize), recent.Select(e => e.Name));
        Assert.Equal(801, engine.Analytics.Count);
    }

    [Fact]
    public void Without_a_writable_folder_events_stay_in_memory()
    {
        Directory.CreateDirectory(folder);
        // A plain file sits where the folder should be, so WriteTo has to report false and leave
        // FilePath null.
        string blocker = Path.Combine(folder, "not-a-folder");
        File.WriteAllText(blocker, "x");
        var engine = new Engine();

        Assert.False(engine.Analytics.WriteTo(blocker));
        engine.Analytics.LogEvent("kept");

        Assert.Null(engine.Analytics.FilePath);
        Assert.Equal("kept", engine.Analytics.Recent().Single().Name);
    }

    [Fact]
    public void A_full_events_file_becomes_the_older_one_so_two_files_at_most_hold_the_newest_events()
    {
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, AnalyticsSdk.FileName);
        string older = Path.Combine(folder, AnalyticsSdk.OlderFileName);
        // A file left over the cap by an earlier run is rotated before anything is added to it.
        File.WriteAllText(path, string.Concat(Enumerable.Repeat("{\"time\":1,\"name\":\"old\"}\n", 20)));
        var engine = new Engine();
        // Set before WriteTo, because the 480 bytes left over (20 lines of 24) must already be
        // rotated when that call returns.
        engine.Analytics.MaxFileBytes = 300;

        Assert.True(engine.Analytics.WriteTo(folder));
        Assert.True(File.Exists(older));
        // A line here takes about 29 bytes, so some ten fit in a file and the 100 events rotate it
        // several times, which also pushes out the "old" lines.
        for (int i = 0; i < 100; i++)
        {
            engine.Analytics.LogEvent("event" + i.ToString("D3", System.Globalization.CultureInfo.InvariantCulture));
        }

        engine.Analytics.Close();
        Assert.Equal([AnalyticsSdk.OlderFileName, AnalyticsSdk.FileName], Directory.GetFiles(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.All([path, older], f => Assert.InRange(new FileInfo(f).Length, 1, 300));
        List<string> kept = [.. ReadLines(older).Select(l => l.Name), .. ReadLines(path).Select(l => l.Name)];
        // Where the last rotation fell decides the first number kept, so it is read from the file
        // ("event080" gives 80). From there to 99 the run must have no gap, with the older file
        // read first.
        int first = int.Parse(kept[0][5..], System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(Enumerable.Range(first, 100 - first).Select(n => "event" + n.ToString("D3", System.Globalization.CultureInfo.InvariantCulture)), kept);
        Assert.Equal(100, engine.Analytics.Count);
    }
}
