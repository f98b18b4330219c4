/*
 * Checks what a start makes of a progress database with odd contents or surroundings: rows without
 * a key, a missing primary key, a foreign schema, a read-only folder, a full disk. Build writes
 * the odd databases with plain SQL, so the test picks the schema, while the last two tests seed
 * through SqliteKeyValueStore. ProgressStore.Open then runs on the folder, and the tests look at
 * the values served, the messages in the inherited sink and whether the file stayed or was moved
 * aside. A store is disposed before the next start opens the same file.
 */
using Bluelight.Host.Storage;
using Microsoft.Data.Sqlite;
using Serilog.Core;

namespace Bluelight.Tests.Storage;

/// <summary>Progress files that are databases, but not quite ours: each start still gets a working store and keeps what can be kept.</summary>
public sealed class StrangeStoreFileTests : StoreFolderTests
{
    /// <summary>
    /// The exact name can be foretold because the tests pass the fixed clock At to
    /// ProgressStore.Open.
    /// </summary>
    private string Moved => DbPath + ".corrupt-" + Stamp;

    [Fact]
    public void Rows_without_a_key_are_left_out_and_the_rest_plays_and_saves_on()
    {
        // SQLite lets a TEXT primary key be NULL, in several rows even, so this table has the
        // right shape and still holds two rows that no key can reach.
        Build("CREATE TABLE entries (key TEXT PRIMARY KEY, value INTEGER NOT NULL)", "INSERT INTO entries VALUES (NULL, 5), ('Cash', 700), (NULL, 6)");

        // The first start reads 700 and writes 701; the second must read 701, which shows that the
        // write landed in the same file.
        for (int start = 0; start < 2; start++)
        {
            using var store = Assert.IsType<SqliteKeyValueStore>(ProgressStore.Open(dir.Path, log, At));
            Assert.Equal(700 + start, store.GetInt("Cash"));
            store.SetInt("Cash", 701);
        }

        Assert.False(File.Exists(Moved));
        Assert.Contains(sink.Texts, t => t.Contains("2 entry(ies) without a key", StringComparison.Ordinal));
    }

    [Fact]
    public void A_table_without_its_primary_key_is_moved_aside_and_its_entries_go_on_in_a_fresh_store()
    {
        // A key written twice on such a table: the later row is the one the game wrote last.
        Build("CREATE TABLE entries (key TEXT, value INTEGER)", "INSERT INTO entries VALUES ('Cash', 100), ('Car3', 1), ('Cash', 700)");
        // Taken before the first open, the step that could change the file.
        byte[] before = File.ReadAllBytes(DbPath);

        using (var store = Assert.IsType<SqliteKeyValueStore>(ProgressStore.Open(dir.Path, log, At)))
        {
            Assert.Equal((700, 1), (store.GetInt("Cash"), store.GetInt("Car3")));
            store.SetInt("Cash", 650);
        }

        using (var again = Assert.IsType<SqliteKeyValueStore>(ProgressStore.Open(dir.Path, log, At)))
        {
            Assert.Equal((650, 1), (again.GetInt("Cash"), again.GetInt("Car3")));
        }

        Assert.Equal(before, File.ReadAllBytes(Moved));
        // Two starts leave one moved-aside database: the second finds the fresh store sound.
        // SQLite's -wal and -shm companions are not counted.
        Assert.Single(Directory.GetFiles(dir.Path, "*.corrupt-*"), f => !f.EndsWith("-wal", StringComparison.Ordinal) && !f.EndsWith("-shm", StringComparison.Ordinal));
        // Three rows but two entries, as both Cash rows count as one key.
        Assert.Contains(sink.Texts, t => t.Contains("its 2 entries go on in a fresh one", StringComparison.Ordinal));
    }

    /// <summary>
    /// In turn: no entries table, an entries table with other columns, and a view with the right
    /// name and columns that is no table. The view needs no rows, so SELECT 1 just fills the second
    /// statement.
    /// </summary>
    [Theory]
    [InlineData("CREATE TABLE players (name TEXT, score INTEGER)", "INSERT INTO players VALUES ('ann', 3)")]
    [InlineData("CREATE TABLE entries (name TEXT PRIMARY KEY, score INTEGER)", "INSERT INTO entries VALUES ('ann', 3)")]
    [InlineData("CREATE VIEW entries AS SELECT 'Cash' AS key, 5 AS value", "SELECT 1")]
    public void A_database_that_is_not_a_store_is_moved_aside_exactly_as_it_was(string schema, string rows)
    {
        Build(schema, rows);
        byte[] before = File.ReadAllBytes(DbPath);

        using (var fresh = Assert.IsType<SqliteKeyValueStore>(ProgressStore.Open(dir.Path, log, At)))
        {
            Assert.Empty(fresh.Snapshot);
            fresh.SetInt("Cash", 9);
        }

        // Same bytes: no journal mode switched in the header, no table of ours added.
        Assert.Equal(before, File.ReadAllBytes(Moved));
        // A second start must find the fresh store's 9, not move that file aside too.
        using var reopened = Assert.IsType<SqliteKeyValueStore>(ProgressStore.Open(dir.Path, log, At));
        Assert.Equal(9, reopened.GetInt("Cash"));
    }

    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]   // the last run was killed: its latest changes are still in the -wal, and no -shm is left
    public void A_read_only_folder_shows_the_progress_its_file_holds(bool killedMidRun)
    {
        string folder = dir.File("data");
        Directory.CreateDirectory(folder);
        string db = Path.Combine(folder, ProgressStore.FileName);
        using (SqliteKeyValueStore seed = SqliteKeyValueStore.Open(killedMidRun ? DbPath : db, Logger.None))
        {
            seed.SetInts(("Cash", 500), ("Car3", 1));
            if (killedMidRun)
            {
                // Copied while the seed store is open: closing the last connection would fold the
                // -wal into the database and delete it.
                File.Copy(DbPath, db);
                File.Copy(DbPath + "-wal", db + "-wal");
            }
        }

        Assert.False(File.Exists(db + "-shm"));
        Assert.Equal(killedMidRun, File.Exists(db + "-wal"));
        IKeyValueStore store;
        // The folder is writable again before the checks, so a failing one cannot block the
        // clean-up; the values are then read from memory.
        using (ReadOnlyFile.Make(folder))
        {
            store = ProgressStore.Open(folder, log, At);
        }

        Assert.IsType<MemoryKeyValueStore>(store);
        Assert.Equal((500, 1), (store.GetInt("Cash"), store.GetInt("Car3")));
        Assert.Contains(sink.Texts, t => t.Contains("opened read-only", StringComparison.Ordinal));
    }

    [SkippableFact]
    public void A_full_disk_shows_the_progress_its_file_holds()
    {
        using var disk = SmallDisk.Mount(dir.File("disk"));
        string folder = disk.Path;
        // Seeded and closed before the disk is filled, since these writes need room themselves.
        using (SqliteKeyValueStore seed = SqliteKeyValueStore.Open(Path.Combine(folder, ProgressStore.FileName), Logger.None))
        {
            seed.SetInts(("Cash", 500), ("Car3", 1));
        }

        disk.Fill();
        IKeyValueStore store = ProgressStore.Open(folder, log, At);
        // Here the values matter and the kind of store is left open, hence the conditional
        // dispose.
        Assert.Equal((500, 1), (store.GetInt("Cash"), store.GetInt("Car3")));
        (store as IDisposable)?.Dispose();
    }

    private void Build(string schema, string rows)
    {
        // Without pooling, disposing really closes the file, so its bytes can be read and the
        // store can move it.
        using var conn = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DbPath, Pooling = false }.ToString());
        conn.Open();
        foreach (string sql in new[] { schema, rows })
        {
            using SqliteCommand cmd = conn.CreateCommand();
            cmd.CommandText = sql;
            cmd.ExecuteNonQuery();
        }
    }

    private void Seed(params (string Key, int Value)[] entries)
    {
        using SqliteKeyValueStore store = SqliteKeyValueStore.Open(DbPath, Logger.None);
        store.SetInts(entries);
    }
}
