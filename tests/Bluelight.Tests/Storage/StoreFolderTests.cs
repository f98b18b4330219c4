using Bluelight.Host.Logging;
using Bluelight.Host.Storage;
using Serilog.Core;

namespace Bluelight.Tests.Storage;

/// <summary>A store test's own folder, with the progress file's path in it, and a log kept in memory; both go when the test ends.</summary>
public abstract class StoreFolderTests : IDisposable
{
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
