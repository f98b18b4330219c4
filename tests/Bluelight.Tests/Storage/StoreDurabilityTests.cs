/*
 * Checks that writes a child process has acknowledged survive when that process is killed
 * abruptly. The test starts the probe again and again on one shared folder, kills it after a
 * chosen number of acknowledgements, then opens the store itself and compares each key with the
 * last value known to be written. The expected values and the next number to write carry over
 * between runs, so a loss in an earlier run also shows up later.
 */
using System.Diagnostics;
using System.Globalization;
using Bluelight.Host.Storage;
using Serilog.Core;
using Probe = Bluelight.StoreProbe.Program;

namespace Bluelight.Tests.Storage;

public sealed class StoreDurabilityTests
{
    private const int Kills = 32;

    [Fact]
    public void Every_acknowledged_write_reads_back_after_the_writer_is_killed()
    {
        using var dir = new TempFolder();
        // The fixed seed repeats the same kill points; where the kill lands inside a write still
        // depends on timing.
        var random = new Random(20261223);
        var lastAcked = new Dictionary<string, int>(StringComparer.Ordinal);
        int next = 1;
        for (int run = 0; run < Kills; run++)
        {
            // Mostly mid-stream, sometimes right after the store opened.
            int killAfter = run % 6 == 0 ? 0 : random.Next(1, 400);
            (List<int> acked, string errors) = RunAndKill(dir.Path, next, killAfter);
            Assert.True(errors.Length == 0, $"run {run}: the probe reported: {errors}");
            foreach (int v in acked)
            {
                lastAcked[Probe.KeyFor(v)] = v;
            }

            // The write after the last acknowledged one may or may not have been committed.
            int inFlight = acked.Count > 0 ? acked[^1] + 1 : next;
            // The block closes the store before the next child opens the same folder.
            using (var store = Assert.IsType<SqliteKeyValueStore>(ProgressStore.Open(dir.Path, Logger.None)))
            {
                foreach ((string key, int value) in lastAcked)
                {
                    int stored = store.GetInt(key);
                    Assert.True(
                        stored == value || (stored == inFlight && key == Probe.KeyFor(inFlight)),
                        $"run {run}, killed after {killAfter} acknowledgements: {key} reads {stored}, acknowledged {value}");
                }

                // An unacknowledged write that did land is what later runs must keep.
                if (store.HasKey(Probe.KeyFor(inFlight)) && store.GetInt(Probe.KeyFor(inFlight)) == inFlight)
                {
                    // Without this, the next run would expect the key's older value and fail.
                    lastAcked[Probe.KeyFor(inFlight)] = inFlight;
                }
            }

            Assert.Empty(Directory.GetFiles(dir.Path, "*.corrupt-*"));
            // Skips the uncertain number whether or not it landed, so it is never written twice.
            next = inFlight + 1;
        }

        Assert.True(lastAcked.Count == Probe.KeyCount, "the probe wrote too little to exercise every key");
    }

    private static (List<int> Acked, string Errors) RunAndKill(string dataDir, int first, int killAfter)
    {
        string probeDll = Path.Combine(AppContext.BaseDirectory, "Bluelight.StoreProbe.dll");
        var info = new ProcessStartInfo(System.Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(probeDll);
        info.ArgumentList.Add(dataDir);
        info.ArgumentList.Add(first.ToString(CultureInfo.InvariantCulture));

        using Process child = Process.Start(info)!;
        var errors = new System.Text.StringBuilder();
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
        // Draining stderr in the background keeps the child from blocking on a full pipe while
        // this thread reads stdout.
        child.BeginErrorReadLine();

        var acked = new List<int>();
        bool killed = false;
        while (child.StandardOutput.ReadLine() is { } line)
        {
            // The current line is not yet in the list, hence the + 1: with killAfter 3, the kill
            // comes when two are stored and the third arrives.
            if (!killed && (line == "ready" ? killAfter == 0 : acked.Count + 1 >= killAfter))
            {
                // On Unix this is SIGKILL: no handler, no flush, no clean close.
                child.Kill();
                killed = true;
            }

            // Lines still in the pipe after the kill were acknowledged before it.
            if (line != "ready")
            {
                acked.Add(int.Parse(line, CultureInfo.InvariantCulture));
            }
        }

        // This overload also waits for the stderr handler to finish, so the returned text is
        // complete.
        child.WaitForExit();
        Assert.True(killed, "the probe ended before it was killed");
        lock (errors)
        {
            return (acked, errors.ToString());
        }
    }
}
