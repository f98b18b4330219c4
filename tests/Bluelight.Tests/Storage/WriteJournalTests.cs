/*
 * Checks the text a WriteJournal leaves behind and what Parse makes of it. One test attaches a
 * journal to a store and compares the file with the writes made; the other starts from a
 * hand-written file with a cut-off last line and appends to it.
 */
using Bluelight.Host.Storage;
using Serilog.Core;

namespace Bluelight.Tests.Storage;

public sealed class WriteJournalTests
{
    [Fact]
    public void A_store_notes_each_write_around_its_commit_and_a_failed_one_as_failed()
    {
        using var dir = new TempFolder();
        using (WriteJournal journal = WriteJournal.Open(dir.File("j")))
        using (SqliteKeyValueStore store = SqliteKeyValueStore.Open(dir.File("p.db"), Logger.None))
        {
            store.Journal = journal;
            store.SetInt("Cash", 500);
            // The space and the equals sign in this key also separate entries in a line, so they
            // are written as %20 and %3D.
            store.SetInts(("Cash", 0), ("Car 1=x", 1));
            store.FailWrite = () => true;
            store.SetInt("Cash", 9);
        }

        string[] lines = File.ReadAllLines(dir.File("j"));
        Assert.Equal(["open", "try Cash=500", "ok", "try Cash=0 Car%201%3Dx=1", "ok", "try Cash=9", "failed"], lines);
        // Parse restores the escaped key, and still lists the entry of the failed write.
        Assert.Equal(
            [("Cash", 500), ("Cash", 0), ("Car 1=x", 1), ("Cash", 9)],
            WriteJournal.Parse(File.ReadAllText(dir.File("j"))).SelectMany(l => l.Entries).Select(e => (e.Key, e.Value)));
    }

    [Fact]
    public void A_line_torn_by_a_kill_is_never_read_even_after_the_next_run_appends()
    {
        using var dir = new TempFolder();
        // Killed while writing "try Cash=2500": the cut-off number must not read as 25.
        File.WriteAllText(dir.File("j"), "open\ntry Cash=1000\nok\ntry Cash=25");
        // The last line has no newline, so it is dropped whole.
        Assert.Equal(["open", "try", "ok"], WriteJournal.Parse(File.ReadAllText(dir.File("j"))).Select(l => l.Kind));

        using (WriteJournal journal = WriteJournal.Open(dir.File("j")))
        {
            journal.Committed();
        }

        // Opening added "open" and Committed added "ok"; the torn "try" must neither reappear nor
        // swallow them.
        IReadOnlyList<WriteJournal.Line> read = WriteJournal.Parse(File.ReadAllText(dir.File("j")));
        Assert.Equal(["open", "try", "ok", "open", "ok"], read.Select(l => l.Kind));
        Assert.Equal(1000, Assert.Single(read.SelectMany(l => l.Entries)).Value);
    }
}
