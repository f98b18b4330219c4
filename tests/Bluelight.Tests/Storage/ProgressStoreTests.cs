/*
 * Opens the progress store on folders and files in various states, among them a missing folder, a
 * damaged database, an unusable folder and a read-only file. Each test checks which kind of store
 * comes back, on disk or in memory, what it holds and what was logged. The paths, the log and its
 * sink come from the base class, as does the time At, whose text form Stamp makes the names of
 * moved files predictable. Disk stores are disposed before their files are read or opened again.
 */
using Bluelight.Host.Storage;
using Serilog.Core;

namespace Bluelight.Tests.Storage;

public sealed class ProgressStoreTests : StoreFolderTests
{
    [Fact]
    public void A_missing_folder_is_created_and_the_store_lives_on_disk()
    {
        // Two levels are missing, so creating only the last folder would not be enough.
        string nested = Path.Combine(dir.Path, "a", "b");
        IKeyValueStore store = ProgressStore.Open(nested, log, At);
        using (var disk = Assert.IsType<SqliteKeyValueStore>(store))
        {
            disk.SetInt("Cash", 5);
        }

        Assert.True(File.Exists(Path.Combine(nested, ProgressStore.FileName)));
        Assert.Equal(0, sink.Errors);
    }

    /// <summary>
    /// Three kinds of broken file: bytes that are no database, a real database cut in half, and one
    /// that stops right after the 16 bytes every SQLite file begins with.
    /// </summary>
    public enum Damage
    {
        Garbage,
        Truncated,
        HeaderOnly,
    }

    [Theory]
    [InlineData(Damage.Garbage)]
    [InlineData(Damage.Truncated)]
    [InlineData(Damage.HeaderOnly)]
    public void A_damaged_file_is_moved_aside_with_its_companions_and_a_fresh_store_starts(Damage damage)
    {
        switch (damage)
        {
            case Damage.Garbage:
                // Multiples of 7 cut to a byte: 0, 7, 14 and so on up to 252, then 3.
                File.WriteAllBytes(DbPath, [.. Enumerable.Range(0, 5000).Select(i => (byte)(i * 7))]);
                break;
            case Damage.Truncated:
                WriteThenTruncate(DbPath);
                break;
            case Damage.HeaderOnly:
                File.WriteAllText(DbPath, "SQLite format 3\0");
                break;
        }

        // Read before the store opens, because opening moves the file away.
        byte[] damagedBytes = File.ReadAllBytes(DbPath);
        // SQLite pairs these companions with a database by name, so if they stayed behind they
        // would be taken for the fresh store's own.
        File.WriteAllText(DbPath + "-wal", "stale wal");
        File.WriteAllText(DbPath + "-shm", "stale shm");

        IKeyValueStore store = ProgressStore.Open(dir.Path, log, At);

        using (var fresh = Assert.IsType<SqliteKeyValueStore>(store))
        {
            Assert.Empty(fresh.Snapshot);
            fresh.SetInt("Cash", 9);
        }

        // The companions' suffixes come after the stamp, so the three moved files still belong
        // together under the new name.
        string moved = DbPath + ".corrupt-" + Stamp;
        Assert.Equal(damagedBytes, File.ReadAllBytes(moved));
        Assert.Equal("stale wal", File.ReadAllText(moved + "-wal"));
        Assert.Equal("stale shm", File.ReadAllText(moved + "-shm"));
        // Opening once more proves that the replacement was written to disk and is not itself
        // taken for damaged.
        using (var reopened = Assert.IsType<SqliteKeyValueStore>(ProgressStore.Open(dir.Path, log, At)))
        {
            Assert.Equal(9, reopened.GetInt("Cash"));
        }

        // Exactly one such line after two openings: the second found nothing to complain about.
        Assert.Single(sink.Lines, l => l.Text.Contains("damaged", StringComparison.Ordinal) && l.Text.Contains(moved, StringComparison.Ordinal));
    }

    [Fact]
    public void A_second_damaged_file_in_the_same_second_does_not_overwrite_the_first()
    {
        // Both openings are given the same time and so the same stamp; the second file must get
        // the ending -2 instead of replacing the first.
        File.WriteAllText(DbPath, "first garbage, long enough to be taken for a database file by nobody");
        ((IDisposable)ProgressStore.Open(dir.Path, log, At)).Dispose();
        File.WriteAllText(DbPath, "second garbage, also long enough to be taken for a database by nobody");
        ((IDisposable)ProgressStore.Open(dir.Path, log, At)).Dispose();

        Assert.StartsWith("first", File.ReadAllText(DbPath + ".corrupt-" + Stamp), StringComparison.Ordinal);
        Assert.StartsWith("second", File.ReadAllText(DbPath + ".corrupt-" + Stamp + "-2"), StringComparison.Ordinal);
    }

    // We run as root in CI, so permissions stop nothing: a regular file where a folder must be does.
    [Theory]
    [InlineData("blocker", "blocker/data")]
    [InlineData("data", "data")]
    [InlineData(null, "data")]
    public void An_unusable_data_folder_leaves_the_game_on_memory_and_says_so(string? regularFile, string dataDir)
    {
        // In the first case the parent of the folder is a regular file, in the second the folder
        // itself is, and in the third the folder is fine but the database's name is taken.
        string folder = Path.Combine(dir.Path, dataDir);
        if (regularFile is null)
        {
            // The store's own name is taken by a folder.
            Directory.CreateDirectory(Path.Combine(folder, ProgressStore.FileName));
        }
        else
        {
            File.WriteAllText(Path.Combine(dir.Path, regularFile), "x");
        }

        IKeyValueStore store = ProgressStore.Open(folder, log, At);

        // The fallback must still work as a store for the run, not just be returned.
        var memory = Assert.IsType<MemoryKeyValueStore>(store);
        memory.SetInt("Cash", 3);
        Assert.Equal(3, memory.GetInt("Cash"));
        Assert.Single(sink.Lines, l => l.Text.Contains("in memory only", StringComparison.Ordinal));
    }

    [SkippableFact]
    public void A_read_only_progress_file_is_played_on_from_what_it_holds_and_left_untouched()
    {
        // Closed before the bytes are read, so the file on disk is complete and no longer in use.
        using (SqliteKeyValueStore disk = SqliteKeyValueStore.Open(DbPath, Logger.None))
        {
            disk.SetInt("Cash", 500);
            disk.SetInt("Car3", 1);
        }

        byte[] before = File.ReadAllBytes(DbPath);
        using (ReadOnlyFile.Make(DbPath))
        {
            IKeyValueStore store = ProgressStore.Open(dir.Path, log, At);
            Assert.Equal((500, 1), (store.GetInt("Cash"), store.GetInt("Car3")));
            // The change is visible for the rest of the run, yet the byte comparison below shows
            // that it never reaches the file.
            store.SetInt("Cash", 650);
            Assert.Equal(650, store.GetInt("Cash"));
            (store as IDisposable)?.Dispose();
            Assert.Equal(before, File.ReadAllBytes(DbPath));
        }

        string line = Assert.Single(sink.Texts, t => t.Contains("opened read-only", StringComparison.Ordinal));
        Assert.Contains("2 entries, but changes made in this run will not be kept", line, StringComparison.Ordinal);
        Assert.Equal(0, sink.Errors);
    }

    /// <summary>
    /// Leaves the first half of a valid database at the path. Its header stays intact, so the
    /// damage lies in the pages that are missing, unlike in the other two cases.
    /// </summary>
    private static void WriteThenTruncate(string path)
    {
        using (SqliteKeyValueStore store = SqliteKeyValueStore.Open(path, Logger.None))
        {
            // Long keys, so that the table spans several pages.
            for (int i = 0; i < 300; i++)
            {
                store.SetInt($"{i:D4} a key long enough to fill the pages of the table quickly", i);
            }
        }

        byte[] whole = File.ReadAllBytes(path);
        File.WriteAllBytes(path, whole[..(whole.Length / 2)]);
    }
}
