using System.Diagnostics;
using System.Globalization;
using Bluelight.Game.State;
using Bluelight.Host.Storage;
using Serilog.Core;
using Xunit.Abstractions;

namespace Bluelight.Tests.Storage;

/// <summary>
/// The real game, autoplaying headless, killed with SIGKILL at seeded moments and started again on
/// the same data folder: what the store holds after each kill is what its journal says had returned.
/// </summary>
public sealed class GameCrashDrillTests(ITestOutputHelper output)
{
    /// <summary>Set by bench/crash-drill.sh for the long drill; the suite runs the short one.</summary>
    public const string KillsVariable = "BLUELIGHT_GAME_KILLS";

    private const int DefaultKills = 20;

    private static int Kills => DrillCount.From(KillsVariable, DefaultKills);

    [Fact]
    public void Progress_after_each_kill_of_the_autoplaying_game_is_that_of_the_last_write_that_returned()
    {
        using var dir = new TempFolder();
        string data = dir.File("data");
        string journalPath = dir.File("writes.journal");
        var random = new Random(20261231);
        var returned = new Dictionary<string, int>(StringComparer.Ordinal);
        var writesByKey = new Dictionary<string, int>(StringComparer.Ordinal);
        int writes = 0, landedUnreturned = 0, kills = Kills;
        long journalRead = 0;
        for (int run = 0; run < kills; run++)
        {
            // Every other run starts on a stunt course, whose finish unlocks the next one within a
            // second; the others go through the menus and the garage, where coins and cars change.
            bool stunt = run % 2 == 1;
            int killAfterMs = random.Next(0, stunt ? 2000 : 4000);
            string[] args = stunt ? ["--mode", "stunt"] : [];

            // On a loaded machine the random moments may all come before the first unlock or coin
            // change; the last run of each kind then waits until one has returned, and kills soon after.
            string wanted = stunt ? StoredKeys.UnlockedStuntLevel : StoredKeys.Cash;
            Func<bool>? ready = null;
            if (run >= kills - 2 && writesByKey.GetValueOrDefault(wanted) == 0)
            {
                long from = journalRead;
                ready = () => ReturnedSince(journalPath, from, wanted);
                killAfterMs = random.Next(0, 300);
            }

            string console = RunAndKill(data, journalPath, run + 1, args, killAfterMs, ready);

            // The game itself, started again, read what the last kill left.
            Assert.True(console.Contains($"opened with {returned.Count} entries", StringComparison.Ordinal), $"run {run} did not open the {returned.Count} entries left:\n{console}");

            string text = File.Exists(journalPath) ? File.ReadAllText(journalPath) : "";
            string appended = text[(int)Math.Min(journalRead, text.Length)..];
            journalRead = text.Length;
            IReadOnlyList<KeyValuePair<string, int>>? inFlight = null;
            foreach (WriteJournal.Line line in WriteJournal.Parse(appended))
            {
                switch (line.Kind)
                {
                    case WriteJournal.Try:
                        inFlight = line.Entries;
                        break;
                    case WriteJournal.Ok when inFlight is not null:
                        foreach ((string key, int value) in inFlight)
                        {
                            returned[key] = value;
                            writesByKey[key] = writesByKey.GetValueOrDefault(key) + 1;
                        }

                        writes++;
                        inFlight = null;
                        break;
                    default:
                        inFlight = null;
                        break;
                }
            }

            using (var store = Assert.IsType<SqliteKeyValueStore>(ProgressStore.Open(data, Logger.None)))
            {
                // The write under way at the kill may have reached the file, but only as a whole.
                Dictionary<string, int>? withInFlight = inFlight is null ? null : new(returned, StringComparer.Ordinal);
                foreach ((string key, int value) in inFlight ?? [])
                {
                    withInFlight![key] = value;
                }

                bool asReturned = Same(store.Snapshot, returned);
                bool asInFlight = withInFlight is not null && Same(store.Snapshot, withInFlight);
                Assert.True(
                    asReturned || asInFlight,
                    $"run {run} ({(stunt ? "a stunt course" : "from the title")}), killed {killAfterMs} ms after its store opened: the file holds {Describe(store.Snapshot)}; " +
                    $"the writes that returned leave {Describe(returned)}; the one under way {(inFlight is null ? "(none)" : string.Join(' ', inFlight))}\n{console}");
                if (asInFlight && !asReturned)
                {
                    returned = withInFlight!;
                    landedUnreturned++;
                }
            }

            Assert.Empty(Directory.GetFiles(data, "*.corrupt-*"));
        }

        int Written(Func<string, bool> which) => writesByKey.Where(e => which(e.Key)).Sum(e => e.Value);
        int coins = Written(k => k == StoredKeys.Cash);
        int cars = Written(k => k.StartsWith(StoredKeys.CarPrefix, StringComparison.Ordinal) && k.Length > StoredKeys.CarPrefix.Length && char.IsAsciiDigit(k[StoredKeys.CarPrefix.Length]));
        int selected = Written(k => k == StoredKeys.SelectedVehicle);
        int stuntLevels = Written(k => k == StoredKeys.UnlockedStuntLevel);
        output.WriteLine($"game crash drill: {kills} kills, {writes} writes returned ({coins} of the coins, {cars} of owned cars, {selected} of the selected car, {stuntLevels} of the unlocked stunt levels), " +
            $"{landedUnreturned} killed between commit and return and kept whole; nothing lost");
        Assert.True(coins > 0 && stuntLevels > 0, $"the drill never reached the coins or a stunt unlock: {Describe(writesByKey)}");
    }

    // Whether the journal, from character <paramref name="from"/> on, has a returned write of <paramref name="key"/>.
    private static bool ReturnedSince(string journal, long from, string key)
    {
        string text;
        try
        {
            using var stream = new FileStream(journal, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            text = new StreamReader(stream).ReadToEnd();
        }
        catch (IOException)
        {
            return false;
        }

        bool pending = false;
        foreach (WriteJournal.Line line in WriteJournal.Parse(text[(int)Math.Min(from, text.Length)..]))
        {
            if (line.Kind == WriteJournal.Try)
            {
                pending = line.Entries.Any(e => e.Key == key);
            }
            else if (line.Kind == WriteJournal.Ok && pending)
            {
                return true;
            }
            else
            {
                pending = false;
            }
        }

        return false;
    }

    private static bool Same(IReadOnlyDictionary<string, int> stored, IReadOnlyDictionary<string, int> expected) =>
        stored.Count == expected.Count && expected.All(e => stored.TryGetValue(e.Key, out int v) && v == e.Value);

    private static string Describe(IEnumerable<KeyValuePair<string, int>> entries) =>
        entries.Any() ? string.Join(' ', entries.OrderBy(e => e.Key, StringComparer.Ordinal).Select(e => $"{e.Key}={e.Value}")) : "(nothing)";

    /// <summary>
    /// Starts the game autoplaying headless on <paramref name="dataDir"/> and kills it (SIGKILL on
    /// Unix: no handler, no flush, no clean close) <paramref name="killAfterMs"/> after it said its
    /// store was open. Returns its console output up to the kill, for a failure's message.
    /// </summary>
    private static string RunAndKill(string dataDir, string journal, int seed, string[] args, int killAfterMs, Func<bool>? ready = null)
    {
        var info = new ProcessStartInfo(System.Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Bluelight.Desktop.dll"));
        foreach (string a in (string[])["--headless", "--autoplay", "--quit-after", "3600", "--seed", seed.ToString(CultureInfo.InvariantCulture),
                     "--data-dir", dataDir, "--write-journal", journal, .. args])
        {
            info.ArgumentList.Add(a);
        }

        using Process child = Process.Start(info)!;
        var console = new System.Text.StringBuilder();
        using var opened = new ManualResetEventSlim();
        void Collect(DataReceivedEventArgs e)
        {
            if (e.Data is null)
            {
                return;
            }

            lock (console)
            {
                console.AppendLine(e.Data);
            }

            if (e.Data.Contains("progress store", StringComparison.Ordinal))
            {
                opened.Set();
            }
        }

        child.OutputDataReceived += (_, e) => Collect(e);
        child.ErrorDataReceived += (_, e) => Collect(e);
        child.BeginOutputReadLine();
        child.BeginErrorReadLine();

        // Bounded waits: a game that never opens its store, or ends by itself, fails the drill.
        bool started = opened.Wait(TimeSpan.FromSeconds(60));
        bool ended = false;
        var waited = Stopwatch.StartNew();
        while (ready is not null && started && !ended && !ready() && waited.Elapsed < TimeSpan.FromSeconds(60))
        {
            ended = child.WaitForExit(20);
        }

        ended = ended || child.WaitForExit(killAfterMs);
        if (!ended)
        {
            child.Kill();
        }

        child.WaitForExit();
        lock (console)
        {
            Assert.True(started && !ended, $"the game {(started ? "ended before it was killed" : "never opened its store")} (exit {(child.HasExited ? child.ExitCode : -1)}):\n{console}");
            return console.ToString();
        }
    }
}
