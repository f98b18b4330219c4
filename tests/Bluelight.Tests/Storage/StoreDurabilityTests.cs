/*
 * Runs the store probe as a separate process, kills it at seeded points, then opens its data
 * folder here and compares the file with what the probe had printed. RunAndKill returns the
 * printed lines, and each test replays them to learn what must be on disk, allowing for the one
 * write that was under way. The folder is kept from run to run, so the expected state is carried
 * forward as well. The first test follows single numbered writes, the second whole steps of
 * progress.
 */
using System.Diagnostics;
using System.Globalization;
using Bluelight.Host.Storage;
using Serilog.Core;
using Xunit.Abstractions;
using Probe = Bluelight.StoreProbe.Program;

namespace Bluelight.Tests.Storage;

public sealed class StoreDurabilityTests(ITestOutputHelper output)
{
    /// <summary>Set by bench/crash-drill.sh for the long drill; the suite runs the short one.</summary>
    public const string KillsVariable = "BLUELIGHT_CRASH_KILLS";

    private const int DefaultKills = 32;
    /// <summary>
    /// The progress drill has this fixed count; the variable changes only the other one.
    /// </summary>
    private const int ProgressKills = 20;

    private static int Kills => DrillCount.From(KillsVariable, DefaultKills);

    [Fact]
    public void Every_acknowledged_write_reads_back_after_the_writer_is_killed()
    {
        using var dir = new TempFolder();
        // A fixed seed asks for the same kill points each time, though where the kill lands within
        // a write still depends on timing.
        var random = new Random(20261223);
        // For each key, the newest value known to have been stored, which every later run must
        // still find.
        var lastAcked = new Dictionary<string, int>(StringComparer.Ordinal);
        // The number the next probe starts from. It only grows, so a value read back tells which
        // write it came from.
        int next = 1;
        int kills = Kills;
        for (int run = 0; run < kills; run++)
        {
            // Mostly mid-stream, sometimes right after the store opened.
            int killAfter = run % 6 == 0 ? 0 : random.Next(1, 400);
            (List<string> lines, string errors) = RunAndKill(dir.Path, [next.ToString(CultureInfo.InvariantCulture)], l => l != "ready", killAfter);
            Assert.True(errors.Length == 0, $"run {run}: the probe reported: {errors}");
            List<int> acked = [.. lines.Where(l => l != "ready").Select(l => int.Parse(l, CultureInfo.InvariantCulture))];
            foreach (int v in acked)
            {
                // Numbers share a limited set of keys, so a later one replaces an earlier one
                // under the same key.
                lastAcked[Probe.KeyFor(v)] = v;
            }

            // The write after the last acknowledged one may or may not have been committed.
            int inFlight = acked.Count > 0 ? acked[^1] + 1 : next;
            using (var store = Assert.IsType<SqliteKeyValueStore>(ProgressStore.Open(dir.Path, Logger.None)))
            {
                foreach ((string key, int value) in lastAcked)
                {
                    int stored = store.GetInt(key);
                    // If 41 was the last acknowledged, the probe may have been writing 42. Then
                    // only the key of 42 may read 42 instead of its older value; any other
                    // difference is a lost write.
                    Assert.True(
                        stored == value || (stored == inFlight && key == Probe.KeyFor(inFlight)),
                        $"run {run}, killed after {killAfter} acknowledgements: {key} reads {stored}, acknowledged {value}");
                }

                // An unacknowledged write that did land is what later runs must keep.
                if (store.HasKey(Probe.KeyFor(inFlight)) && store.GetInt(Probe.KeyFor(inFlight)) == inFlight)
                {
                    // Without this the next run would expect the older value and report a loss
                    // that did not happen.
                    lastAcked[Probe.KeyFor(inFlight)] = inFlight;
                }
            }

            // A kill must not make the file look damaged, or it would be moved aside and the
            // progress with it.
            Assert.Empty(Directory.GetFiles(dir.Path, "*.corrupt-*"));
            // The number under way is passed over even if it never landed, so no number is handed
            // out twice: after 42 in flight, the next run starts at 43.
            next = inFlight + 1;
        }

        Assert.True(lastAcked.Count == Probe.KeyCount, "the probe wrote too little to exercise every key");
        output.WriteLine($"crash drill: {kills} kills done, {next - 1} writes, nothing lost");
    }

    [Fact]
    public void Progress_after_each_kill_is_that_of_the_last_write_that_returned()
    {
        using var dir = new TempFolder();
        var random = new Random(20261231);
        // The state read from the file after the previous kill, or null before the first run.
        string? atLastCheck = null;
        int steps = 0;
        for (int run = 0; run < ProgressKills; run++)
        {
            int killAfter = run % 5 == 0 ? 0 : random.Next(1, 80);
            // Killed as a step begins, so the kill lands among its writes more often than not.
            (List<string> lines, string errors) = RunAndKill(dir.Path, ["--progress", run.ToString(CultureInfo.InvariantCulture)], l => l.StartsWith("try ", StringComparison.Ordinal), killAfter);
            Assert.True(errors.Length == 0, $"run {run}: the probe reported: {errors}");

            // The first line carries the state the probe found on opening. It exists, because
            // RunAndKill fails unless it has read a line and killed the probe.
            string opened = lines[0]["ready ".Length..];
            // The first run compares the state with itself and so passes; later ones must open on
            // exactly what was read here after the kill before.
            Assert.Equal(atLastCheck ?? opened, opened);
            string lastReturned = opened;
            string? inFlight = null;
            foreach (string line in lines.Skip(1))
            {
                // A try line tells the state its step would leave, and the ok line that follows
                // confirms it. A try without an ok is the step the kill interrupted.
                if (line.StartsWith("try ", StringComparison.Ordinal))
                {
                    inFlight = line["try ".Length..];
                }
                else
                {
                    lastReturned = line["ok ".Length..];
                    inFlight = null;
                    steps++;
                }
            }

            // The step under way at the kill may or may not have reached the file, but only as a whole.
            using (var store = Assert.IsType<SqliteKeyValueStore>(ProgressStore.Open(dir.Path, Logger.None)))
            {
                string stored = Probe.Describe(store);
                // A state between the two, with only some of a step's writes, matches neither text
                // and fails.
                Assert.True(
                    stored == lastReturned || stored == inFlight,
                    $"run {run}, killed after {killAfter} steps: the file holds {stored}; the last step that returned left {lastReturned}, the one under way {inFlight ?? "(none)"}");
                // Whichever of the two was found is now the truth for the next run.
                atLastCheck = stored;
            }

            Assert.Empty(Directory.GetFiles(dir.Path, "*.corrupt-*"));
        }

        output.WriteLine($"progress drill: {ProgressKills} kills done, {steps} steps returned, nothing lost");
        // With 20 kills, more than 200 steps must have returned.
        Assert.True(steps > ProgressKills * 10, $"only {steps} steps were played: too few to reach purchases and unlocks");
    }

    /// <summary>Runs the probe and kills it (on Unix with SIGKILL: no handler, no flush, no clean close) once <paramref name="killAfter"/> lines counted by <paramref name="counts"/> are read (0: at its first line).</summary>
    private static (List<string> Lines, string Errors) RunAndKill(string dataDir, string[] args, Func<string, bool> counts, int killAfter)
    {
        string probeDll = Path.Combine(AppContext.BaseDirectory, "Bluelight.StoreProbe.dll");
        // The test host may name the dotnet it runs under; otherwise the one on the path is used.
        var info = new ProcessStartInfo(System.Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(probeDll);
        info.ArgumentList.Add(dataDir);
        foreach (string a in args)
        {
            info.ArgumentList.Add(a);
        }

        using Process child = Process.Start(info)!;
        var errors = new System.Text.StringBuilder();
        // Errors are read on another thread while this one reads the output, so a full error pipe
        // cannot stall the probe. That is why the buffer is locked.
        child.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null)
            {
                lock (errors)
                {
                    errors.AppendLine(e.Data);
                }
            }
        };
        child.BeginErrorReadLine();

        var lines = new List<string>();
        int counted = 0;
        bool killed = false;
        // Reads on to the end of the stream, not just to the kill, since an acknowledgement left
        // unread would be missing from what the caller checks.
        while (child.StandardOutput.ReadLine() is { } line)
        {
            // Lines still in the pipe after the kill were written before it.
            lines.Add(line);
            // With 0 the first line is enough, counted or not. With 3 in the number drill, the
            // ready line is passed over and the third number brings the kill.
            counted += counts(line) ? 1 : 0;
            if (!killed && counted >= killAfter)
            {
                child.Kill();
                killed = true;
            }
        }

        // Without a time limit this also waits for the error stream to end, so the text returned
        // below is complete.
        child.WaitForExit();
        // A probe that ended by itself closed its store in the normal way, and the run would prove
        // nothing about kills.
        Assert.True(killed, "the probe ended before it was killed");
        lock (errors)
        {
            return (lines, errors.ToString());
        }
    }
}
