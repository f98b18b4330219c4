using System.Globalization;
using Serilog;

namespace Bluelight.Host.Storage;

/// <summary>Opens the player's stored progress; whatever the data folder holds, the game gets a working store.</summary>
public static class ProgressStore
{
    /// <summary>The store's file name inside the data folder.</summary>
    public const string FileName = "progress.db";

    private static readonly string[] Companions = ["-wal", "-shm"];

    // SQLite removes a -wal or -shm file it cannot use when it closes a damaged database, and those
    // files belong with the damaged one. Copies made before opening are what gets moved aside then.
    private const string HeldSuffix = ".held";

    /// <summary>
    /// The store in <paramref name="dataDir"/> (created when missing). A file that is not a store or
    /// fails its integrity check is renamed, untouched, to <c>progress.db.corrupt-YYYYMMDD-HHMMSS</c> (with its
    /// -wal and -shm files) and a fresh store is started; a store whose table lost its primary key
    /// is moved aside the same way and its entries go on in the fresh one; a file that can be read but not written is
    /// opened read-only and its entries are played on in memory; when the folder cannot be created or
    /// written, the game runs on an empty in-memory store. Each case writes one line to <paramref name="log"/>;
    /// nothing here throws for bad files or folders.
    /// </summary>
    public static IKeyValueStore Open(string dataDir, ILogger log) => Open(dataDir, log, TimeProvider.System);

    /// <summary>The same, with the clock that stamps moved-aside files supplied by the caller.</summary>
    public static IKeyValueStore Open(string dataDir, ILogger log, TimeProvider time)
    {
        ArgumentNullException.ThrowIfNull(dataDir);
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(time);
        string path;
        try
        {
            string dir = Path.GetFullPath(dataDir);
            Directory.CreateDirectory(dir);
            path = Path.Combine(dir, FileName);
        }
        catch (Exception e) when (IsFolderFailure(e))
        {
            return InMemory(log, $"data folder {dataDir} cannot be created ({e.Message})");
        }

        HoldCompanions(path);
        try
        {
            SqliteKeyValueStore store = SqliteKeyValueStore.Open(path, log);
            log.Information("progress store {Path} opened with {Count} entries", path, store.Snapshot.Count);
            return store;
        }
        catch (KeylessStoreException keyless)
        {
            return StartAfresh(path, keyless.Message, log, time, keyless.Entries);
        }
        catch (InvalidDataException damaged)
        {
            return StartAfresh(path, damaged.Message, log, time, carried: null);
        }
        catch (Exception e) when (SqliteKeyValueStore.IsStorageFailure(e))
        {
            return FromReadOnly(path, e.Message, log) ?? InMemory(log, $"progress file {path} cannot be opened for writing ({e.Message})");
        }
        finally
        {
            ReleaseCompanions(path);
        }
    }

    /// <summary>A file that cannot be written but can be read: the player goes on with what it holds, in memory.</summary>
    private static MemoryKeyValueStore? FromReadOnly(string path, string reason, ILogger log)
    {
        if (!File.Exists(path) || SqliteKeyValueStore.ReadOnly(path, log, out _) is not { } entries)
        {
            return null;
        }

        log.Warning("progress file {Path} cannot be written ({Reason}); it was opened read-only and the game goes on from its {Count} entries, but changes made in this run will not be kept", path, reason, entries.Count);
        return new MemoryKeyValueStore(entries);
    }

    private static void HoldCompanions(string path)
    {
        foreach (string suffix in Companions)
        {
            try
            {
                if (File.Exists(path + suffix))
                {
                    File.Copy(path + suffix, path + suffix + HeldSuffix, overwrite: true);
                }
            }
            catch (Exception e) when (IsFolderFailure(e))
            {
                // Without the copy the file is only moved aside if SQLite leaves it in place.
            }
        }
    }

    private static void ReleaseCompanions(string path)
    {
        foreach (string suffix in Companions)
        {
            try
            {
                File.Delete(path + suffix + HeldSuffix);
            }
            catch (Exception e) when (IsFolderFailure(e))
            {
                // A leftover copy is harmless; the next start overwrites it.
            }
        }
    }

    /// <summary>
    /// Moves the file aside and starts a fresh one; <paramref name="carried"/> (entries that could be
    /// read from a file we cannot write to as it is) go into the fresh one, so nothing of them is lost.
    /// </summary>
    private static IKeyValueStore StartAfresh(string path, string reason, ILogger log, TimeProvider time, IReadOnlyDictionary<string, int>? carried)
    {
        string moved;
        try
        {
            moved = MoveAside(path, time);
        }
        catch (Exception e) when (IsFolderFailure(e))
        {
            return InMemory(log, $"progress file {path} is damaged ({reason}) and cannot be moved aside ({e.Message})", carried);
        }

        try
        {
            SqliteKeyValueStore store = SqliteKeyValueStore.Open(path, log);
            if (carried is { Count: > 0 })
            {
                store.SetInts([.. carried.Select(e => (e.Key, e.Value))]);
                log.Warning("progress file {Path} could not be written as it was ({Reason}); it was moved to {Moved} and its {Count} entries go on in a fresh one", path, reason, moved, carried.Count);
            }
            else
            {
                log.Warning("progress file {Path} was damaged ({Reason}); it was moved to {Moved} and fresh progress begins", path, reason, moved);
            }

            return store;
        }
        catch (Exception e) when (SqliteKeyValueStore.IsStorageFailure(e))
        {
            return InMemory(log, $"progress file {path} was damaged ({reason}) and moved to {moved}, and a fresh one cannot be started ({e.Message})", carried);
        }
    }

    /// <summary>Renames the file and its companions to a free time-stamped name; returns the new name of the file.</summary>
    private static string MoveAside(string path, TimeProvider time)
    {
        string target = AsideName(path, time);
        File.Move(path, target);
        foreach (string suffix in Companions)
        {
            // A companion left behind would be replayed into the fresh store, so it moves too.
            if (File.Exists(path + suffix))
            {
                File.Move(path + suffix, target + suffix);
            }
            else if (File.Exists(path + suffix + HeldSuffix))
            {
                File.Move(path + suffix + HeldSuffix, target + suffix);
            }
        }

        return target;
    }

    /// <summary>A free time-stamped name beside <paramref name="path"/> for a damaged file ("progress.db.corrupt-20261231-051200", then "-2", …).</summary>
    internal static string AsideName(string path, TimeProvider time)
    {
        string stamp = time.GetUtcNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = $"{path}.corrupt-{stamp}";
        for (int n = 2; Taken(target); n++)
        {
            target = $"{path}.corrupt-{stamp}-{n}";
        }

        return target;
    }

    private static bool Taken(string target)
    {
        if (File.Exists(target) || Directory.Exists(target))
        {
            return true;
        }

        foreach (string suffix in Companions)
        {
            if (File.Exists(target + suffix))
            {
                return true;
            }
        }

        return false;
    }

    private static MemoryKeyValueStore InMemory(ILogger log, string why, IReadOnlyDictionary<string, int>? entries = null)
    {
        log.Error("{Why}; progress is kept in memory only and is lost when the game quits", why);
        return entries is null ? new MemoryKeyValueStore() : new MemoryKeyValueStore(entries);
    }

    private static bool IsFolderFailure(Exception e) =>
        e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException;
}
