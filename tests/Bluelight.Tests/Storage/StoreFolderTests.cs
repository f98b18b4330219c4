using Bluelight.Host.Logging;
using Bluelight.Host.Storage;
using Serilog.Core;

namespace Bluelight.Tests.Storage;

/// <summary>A store test's own folder, with the progress file's path in it, and a log kept in memory; both go when the test ends.</summary>
public abstract class StoreFolderTests : IDisposable
{
    // Moved-aside files are stamped with this moment: "progress.db.corrupt-" + Stamp.
    private protected static readonly FixedTime At = new(new DateTimeOffset(2026, 12, 23, 5, 15, 0, TimeSpan.Zero));
    private protected const string Stamp = "20261223-051500";

    private protected readonly TempFolder dir = new();
    private protected readonly Logger log;
    private protected readonly MemorySink sink;

    private protected StoreFolderTests() => log = GameLog.InMemory(out sink);

    private protected string DbPath => dir.File(ProgressStore.FileName);

    public void Dispose()
    {
        log.Dispose();
        dir.Dispose();
        GC.SuppressFinalize(this);
    }
}
