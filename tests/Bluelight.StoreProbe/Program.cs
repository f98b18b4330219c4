using Bluelight.Host.Storage;

namespace Bluelight.StoreProbe;

/// <summary>
/// Opens the progress store in a folder and writes "k0".."k16" round-robin with the values FIRST,
/// FIRST+1, ... for ever, printing each value once SetInt has returned. The durability tests kill
/// it at random and check that every printed value reads back.
/// </summary>
public static class Program
{
    public const int KeyCount = 17;

    public static string KeyFor(long value) => "k" + (value % KeyCount);

    public static int Main(string[] args)
    {
        if (args.Length != 2 || !int.TryParse(args[1], out int first))
        {
            Console.Error.WriteLine("usage: Bluelight.StoreProbe DATA_DIR FIRST_VALUE");
            return 2;
        }

        // Warnings and errors only, and they go to stderr: stdout carries nothing but acknowledgements.
        using Serilog.Core.Logger log = Bluelight.Host.Logging.GameLog.Create(null, console: true, Serilog.Events.LogEventLevel.Warning);
        IKeyValueStore store = ProgressStore.Open(args[0], log);
        if (store is not SqliteKeyValueStore)
        {
            Console.Error.WriteLine("the store did not open on disk");
            return 3;
        }

        var stdout = new StreamWriter(Console.OpenStandardOutput()) { AutoFlush = true };
        stdout.WriteLine("ready");
        for (int value = first; value < int.MaxValue; value++)
        {
            store.SetInt(KeyFor(value), value);
            stdout.WriteLine(value);
        }

        return 0;
    }
}
