/*
 * Tests the SQLite store against real files: what is written must come back after a reopen, and
 * trouble with the file must not lose values while the game runs. Most tests write through one
 * store, disturb the file or let it be, then open a second store on the same path and read. The
 * second store matters, because the first could answer from what it holds in memory.
 */
using Bluelight.Host.Storage;
using Microsoft.Data.Sqlite;

namespace Bluelight.Tests.Storage;

public sealed class SqliteKeyValueStoreTests : StoreFolderTests
{
    [Fact]
    public void Values_read_back_after_reopening_exactly_as_written()
    {
        (string Key, int Value)[] entries =
        [
            ("Cash", 1_000_000),
            ("cash", -5),
            ("Car10", 1),
            ("min", int.MinValue),
            ("max", int.MaxValue),
            ("", 7),
            ("it's \"quoted\"; DROP TABLE entries; --", 42),
            ("ünïcødé ключ", 3),
        ];
        using (SqliteKeyValueStore store = SqliteKeyValueStore.Open(DbPath, log))
        {
            // A missing key reads as 0, so HasKey is what tells it from a stored zero.
            Assert.Equal(0, store.GetInt("Cash"));
            Assert.False(store.HasKey("Cash"));
            // Cash is written here and again in the loop, so the count of entries checked after
            // reopening also proves that a second write replaces the first and adds no row.
            store.SetInt("Cash", 1);
            foreach ((string k, int v) in entries)
            {
                store.SetInt(k, v);
            }
        }

        using SqliteKeyValueStore again = SqliteKeyValueStore.Open(DbPath, log);
        foreach ((string k, int v) in entries)
        {
            Assert.Equal(v, again.GetInt(k));
        }

        Assert.Equal(entries.Length, again.Snapshot.Count);
        // Keys are case-sensitive: Cash and cash hold different values, and CASH was never
        // written.
        Assert.Equal(0, again.GetInt("CASH"));
        Assert.Equal(0, sink.Errors);
    }

    [Fact]
    public void A_committed_write_is_in_the_file_before_the_store_is_closed()
    {
        using SqliteKeyValueStore store = SqliteKeyValueStore.Open(DbPath, log);
        store.SetInt("Cash", 500);

        // A second, independent reader sees it while the writer is still open.
        using SqliteKeyValueStore reader = SqliteKeyValueStore.Open(DbPath, log);
        Assert.Equal(500, reader.GetInt("Cash"));
    }

    [Fact]
    public void Entries_that_are_not_32_bit_integers_read_as_zero_with_a_log_line()
    {
        using (SqliteKeyValueStore store = SqliteKeyValueStore.Open(DbPath, log))
        {
            store.SetInt("Cash", 10);
        }

        // SetInt takes only an int, so values of the wrong kind have to be put in with plain SQL.
        // Pooling is off so that disposing the connection really closes the file.
        using (var raw = new SqliteConnection($"Data Source={DbPath};Pooling=False"))
        {
            raw.Open();
            using SqliteCommand cmd = raw.CreateCommand();
            // 5000000000 is above int.MaxValue, 2147483647, and 'abc' is no number. Both must read
            // as 0 with their key in the log, and the good entry beside them must survive.
            cmd.CommandText = "INSERT INTO entries VALUES ('big', 5000000000), ('text', 'abc')";
            cmd.ExecuteNonQuery();
        }

        using SqliteKeyValueStore again = SqliteKeyValueStore.Open(DbPath, log);
        Assert.Equal(10, again.GetInt("Cash"));
        Assert.Equal(0, again.GetInt("big"));
        Assert.Equal(0, again.GetInt("text"));
        Assert.True(sink.Contains("big"));
        Assert.True(sink.Contains("text"));
    }

    [Fact]
    public void A_file_removed_while_running_is_written_again_with_everything()
    {
        using (SqliteKeyValueStore store = SqliteKeyValueStore.Open(DbPath, log))
        {
            store.SetInt("Cash", 700);
            store.SetInt("Car3", 1);
            // Deletes everything in the folder while the store is open, including any side files
            // SQLite keeps next to the database.
            foreach (string f in Directory.GetFiles(dir.Path))
            {
                File.Delete(f);
            }

            // One changed key is enough to bring the file back with all three, so the store has to
            // write out what it still holds and not just Level.
            store.SetInt("Level", 2);
        }

        using SqliteKeyValueStore again = SqliteKeyValueStore.Open(DbPath, log);
        Assert.Equal(700, again.GetInt("Cash"));
        Assert.Equal(1, again.GetInt("Car3"));
        Assert.Equal(2, again.GetInt("Level"));
        Assert.True(sink.Contains("was removed"));
    }

    [Fact]
    public void A_write_that_cannot_reach_the_disk_is_kept_and_written_with_the_next_change()
    {
        string folder = Path.Combine(dir.Path, "data");
        string path = Path.Combine(folder, ProgressStore.FileName);
        Directory.CreateDirectory(folder);
        using (SqliteKeyValueStore store = SqliteKeyValueStore.Open(path, log))
        {
            store.SetInt("Cash", 100);

            // The folder vanishes and a file takes its name: nothing can be written there.
            Directory.Delete(folder, recursive: true);
            File.WriteAllText(folder, "in the way");
            store.SetInt("Cash", 600);
            store.SetInt("Car1", 1);
            Assert.Equal(600, store.GetInt("Cash"));
            // The two changes counted are Cash and Car1; the earlier Cash of 100 had reached the
            // disk. Both writes failed, yet one error is logged, so a lasting fault does not fill
            // the log.
            Assert.Equal(2, store.UnsavedChanges);
            Assert.Equal(1, sink.Errors);

            File.Delete(folder);
            // With the way clear, the next change carries the kept ones with it: the count drops
            // to 0 and the log reports the recovery.
            store.SetInt("Level", 1);
            Assert.Equal(0, store.UnsavedChanges);
            Assert.True(sink.Contains("again"));
        }

        using SqliteKeyValueStore again = SqliteKeyValueStore.Open(path, log);
        // Cash must be 600 and not the 100 from before the failure, which was deleted along with
        // the folder.
        Assert.Equal(600, again.GetInt("Cash"));
        Assert.Equal(1, again.GetInt("Car1"));
        Assert.Equal(1, again.GetInt("Level"));
    }
}
