/*
 * Times a write and a read of one integer key in a store file, kept in a temp folder of its own
 * that Setup creates and Cleanup removes.
 */
using BenchmarkDotNet.Attributes;
using Bluelight.Host.Storage;

namespace Bluelight.Bench.Storage;

/// <summary>One write to the progress store, committed and synced to disk before it returns.</summary>
public class StoreWriteBench
{
    private string dir = null!;
    private SqliteKeyValueStore store = null!;
    private int value;

    [GlobalSetup]
    public void Setup()
    {
        dir = Path.Combine(Path.GetTempPath(), "bluelight-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        store = SqliteKeyValueStore.Open(Path.Combine(dir, ProgressStore.FileName), Serilog.Core.Logger.None);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // Closed before the delete, since Windows refuses to remove a file that is still open.
        store.Dispose();
        Directory.Delete(dir, recursive: true);
    }

    /// <summary>
    /// The value goes up by one each call, so no write repeats the number already stored.
    /// </summary>
    [Benchmark]
    public void CommittedWrite() => store.SetInt("Cash", value++);

    [Benchmark]
    public int Read() => store.GetInt("Cash");
}
