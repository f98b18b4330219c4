using System.Globalization;
using Microsoft.Data.Sqlite;
using Serilog;

namespace Bluelight.Host.Storage;

/// <summary>
/// The device store over one SQLite file. Every entry is read into memory when the store opens and
/// reads are served from there; every write is committed to the file before <see cref="SetInt"/>
/// returns. A write that cannot reach the file is logged and kept in memory, and it is written
/// again with the next change, so the game goes on and nothing is dropped while the process lives.
/// Use it from one thread (the main thread).
/// </summary>
public sealed class SqliteKeyValueStore : IKeyValueStore, IDisposable
{
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;
    private const int SqliteFull = 13;

    private readonly Dictionary<string, int> values;
    private readonly HashSet<string> unsaved = new(StringComparer.Ordinal);
    private readonly ILogger log;
    private SqliteConnection? connection;
    private SqliteCommand? upsert;
    private bool failing;
    private bool disposed;

    private SqliteKeyValueStore(string path, ILogger log, SqliteConnection connection, Dictionary<string, int> values)
    {
        FilePath = path;
        this.log = log;
        this.values = values;
        Attach(connection);
    }

    /// <summary>The database file.</summary>
    public string FilePath { get; }

    /// <summary>Entries changed in memory whose last write has not reached the file yet.</summary>
    public int UnsavedChanges => unsaved.Count;

    /// <summary>Every entry, as the game sees it.</summary>
    public IReadOnlyDictionary<string, int> Snapshot => values;

    /// <summary>
    /// Opens the store at <paramref name="path"/>, creating the file when it does not exist.
    /// </summary>
    /// <exception cref="InvalidDataException">The file is not a database, fails its integrity check, or holds no store table of ours.</exception>
    /// <exception cref="SqliteException">The file cannot be opened or written for another reason.</exception>
    /// <exception cref="IOException">The file can only be read, or its table has lost its primary key (no entry could be written to it).</exception>
    public static SqliteKeyValueStore Open(string path, ILogger log)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(log);
        SqliteConnection conn = Connect(path, log);
        try
        {
            Dictionary<string, int> loaded = Load(conn, path, log);
            return new SqliteKeyValueStore(path, log, conn, loaded);
        }
        catch
        {
            conn.Dispose();
            throw;
        }
    }

    /// <summary>
    /// The entries of the store at <paramref name="path"/>, read without writing anything to the file:
    /// for a file the game may not change. Null (and the reason in <paramref name="problem"/>) when it cannot be read.
    /// </summary>
    public static IReadOnlyDictionary<string, int>? ReadOnly(string path, ILogger log, out string? problem)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(log);
        problem = null;
        if (TryLoad(path, SqliteOpenMode.ReadOnly, path, log, ref problem) is { } plain)
        {
            return plain;
        }

        // A WAL database is read through its -shm file, which a read-only folder or a full disk
        // cannot make. Changes still in the -wal are read from a copy of both files elsewhere; the
        // file alone, opened as immutable, needs neither that file nor a lock.
        if (new FileInfo(path + "-wal") is { Exists: true, Length: > 0 } && FromCopy(path, log, ref problem) is { } copied)
        {
            return copied;
        }

        string immutable = new UriBuilder { Scheme = Uri.UriSchemeFile, Host = "", Path = Path.GetFullPath(path) }.Uri.AbsoluteUri + "?immutable=1";
        return TryLoad(immutable, SqliteOpenMode.ReadOnly, path, log, ref problem);
    }

    private static Dictionary<string, int>? FromCopy(string path, ILogger log, ref string? problem)
    {
        string scratch = Path.Combine(Path.GetTempPath(), "bluelight-read-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(scratch);
            string copy = Path.Combine(scratch, Path.GetFileName(path));
            File.Copy(path, copy);
            File.Copy(path + "-wal", copy + "-wal");
            return TryLoad(copy, SqliteOpenMode.ReadWrite, path, log, ref problem);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem ??= e.Message;
            return null;
        }
        finally
        {
            try
            {
                Directory.Delete(scratch, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The system's temp folder is cleaned by the system.
            }
        }
    }

    private static Dictionary<string, int>? TryLoad(string source, SqliteOpenMode mode, string path, ILogger log, ref string? problem)
    {
        var builder = new SqliteConnectionStringBuilder { DataSource = source, Mode = mode, Pooling = false, DefaultTimeout = 5 };
        try
        {
            using var conn = new SqliteConnection(builder.ToString());
            conn.Open();
            return Load(conn, path, log);
        }
        catch (Exception e) when (IsStorageFailure(e))
        {
            problem ??= e.Message;
            return null;
        }
    }

    /// <inheritdoc/>
    public int GetInt(string key) => values.GetValueOrDefault(key);

    /// <inheritdoc/>
    public bool HasKey(string key) => values.ContainsKey(key);

    /// <summary>Stores a value; it is committed to the file when this returns, unless the file cannot be written (then it is logged and kept in memory).</summary>
    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ObjectDisposedException.ThrowIf(disposed, this);
        values[key] = value;
        unsaved.Add(key);
        Flush();
    }

    /// <summary>Stores several values in one transaction: the file holds all of them or none (see <see cref="SetInt"/> for a write that fails).</summary>
    public void SetInts(params ReadOnlySpan<(string Key, int Value)> entries)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        foreach ((string key, _) in entries)
        {
            ArgumentNullException.ThrowIfNull(key);
        }

        foreach ((string key, int value) in entries)
        {
            values[key] = value;
            unsaved.Add(key);
        }

        Flush();
    }

    /// <summary>
    /// Asked before each statement that changes the file (each entry written, each commit); true
    /// makes that statement fail as on a full disk. The write-failure drills set it.
    /// </summary>
    internal Func<bool>? FailWrite { get; set; }

    /// <summary>
    /// When set, every write is noted there before it goes to the file and again once it was
    /// committed (drills that kill the game read it). Null, the default, keeps no journal.
    /// The store does not own it: whoever sets it closes it.
    /// </summary>
    public WriteJournal? Journal { get; set; }

    /// <summary>Closes the file; changes that never reached it are named in the log.</summary>
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        if (unsaved.Count > 0)
        {
            log.Error("{Count} progress change(s) could not be written to {Path} and are lost with this run", unsaved.Count, FilePath);
        }

        Detach();
    }

    private void Flush()
    {
        try
        {
            if (connection is null || !File.Exists(FilePath))
            {
                Reconnect();
            }

            Journal?.Trying(unsaved.Select(k => new KeyValuePair<string, int>(k, values[k])));
            if (unsaved.Count == 1)
            {
                foreach (string key in unsaved)
                {
                    Write(key, null);
                }
            }
            else
            {
                using SqliteTransaction tx = connection!.BeginTransaction();
                foreach (string key in unsaved)
                {
                    Write(key, tx);
                }

                Fault();
                tx.Commit();
            }

            unsaved.Clear();
            Journal?.Committed();
            if (failing)
            {
                failing = false;
                log.Information("progress is written to {Path} again; nothing was lost", FilePath);
            }
        }
        catch (Exception e) when (IsStorageFailure(e))
        {
            Journal?.NotWritten();
            if (!failing)
            {
                failing = true;
                log.Error("progress could not be written to {Path} ({Reason}); it is kept in memory and written again with the next change", FilePath, e.Message);
            }
        }
    }

    private void Write(string key, SqliteTransaction? tx)
    {
        Fault();
        SqliteCommand cmd = upsert!;
        cmd.Transaction = tx;
        cmd.Parameters["$key"].Value = key;
        cmd.Parameters["$value"].Value = values[key];
        cmd.ExecuteNonQuery();
    }

    private void Fault()
    {
        if (FailWrite?.Invoke() == true)
        {
            throw new SqliteException("database or disk is full (a failure made on purpose)", SqliteFull);
        }
    }

    /// <summary>
    /// The file went away under us (removed by hand, or a write failed and the connection was
    /// dropped): start it again and write back everything the game holds.
    /// </summary>
    private void Reconnect()
    {
        if (connection is not null)
        {
            log.Warning("progress file {Path} was removed while the game ran; writing it again from memory", FilePath);
        }

        Detach();
        string? dir = Path.GetDirectoryName(FilePath);
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }

        SqliteConnection conn = Connect(FilePath, log);
        try
        {
            Load(conn, FilePath, log);
        }
        catch
        {
            conn.Dispose();
            throw;
        }

        Attach(conn);
        unsaved.UnionWith(values.Keys);
    }

    private void Attach(SqliteConnection conn)
    {
        connection = conn;
        upsert = conn.CreateCommand();
        upsert.CommandText = "INSERT INTO entries (key, value) VALUES ($key, $value) ON CONFLICT (key) DO UPDATE SET value = excluded.value";
        upsert.Parameters.Add("$key", SqliteType.Text);
        upsert.Parameters.Add("$value", SqliteType.Integer);
        upsert.Prepare();
    }

    private void Detach()
    {
        upsert?.Dispose();
        upsert = null;
        connection?.Dispose();
        connection = null;
    }

    private static SqliteConnection Connect(string path, ILogger log)
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // A pooled connection would keep the file open after Dispose, and a damaged file must be
            // closed before it can be moved aside.
            Pooling = false,
            DefaultTimeout = 5,
        };
        var conn = new SqliteConnection(builder.ToString());
        try
        {
            conn.Open();
            if (SQLitePCL.raw.sqlite3_db_readonly(conn.Handle, "main") == 1)
            {
                throw new IOException($"{path} can only be read");
            }

            // Everything up to here only reads: a file that is not a store of ours is moved aside as it was found.
            string check = Scalar(conn, "PRAGMA integrity_check");
            if (!string.Equals(check, "ok", StringComparison.Ordinal))
            {
                throw new InvalidDataException($"integrity check failed: {check}");
            }

            Layout layout = Inspect(conn);
            if (layout == Layout.Foreign)
            {
                throw new InvalidDataException("it is a database, but not a progress store: it has no entries table with a key and a value");
            }

            if (layout == Layout.Keyless)
            {
                throw new KeylessStoreException(Load(conn, path, log, inRowOrder: true));
            }

            // WAL with a full sync on every commit: a committed write survives the process being
            // killed and the machine losing power.
            string mode = Scalar(conn, "PRAGMA journal_mode = WAL");
            if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
            {
                log.Warning("progress file {Path} runs in journal mode {Mode} (WAL is not available here)", path, mode);
            }

            Execute(conn, "PRAGMA synchronous = FULL");
            if (layout == Layout.Empty)
            {
                Execute(conn, "CREATE TABLE entries (key TEXT PRIMARY KEY NOT NULL, value INTEGER NOT NULL)");
            }

            return conn;
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase)
        {
            conn.Dispose();
            throw new InvalidDataException(e.Message, e);
        }
        catch
        {
            conn.Dispose();
            throw;
        }
    }

    private enum Layout
    {
        /// <summary>A new file, or one with nothing in it: ours to set up.</summary>
        Empty,
        /// <summary>Our table, each key at most once.</summary>
        Ours,
        /// <summary>Our table without the key's uniqueness: it can be read, but an upsert cannot work on it.</summary>
        Keyless,
        /// <summary>Another program's database, or our table's name with other columns.</summary>
        Foreign,
    }

    private static Layout Inspect(SqliteConnection conn)
    {
        if (Scalar(conn, "SELECT count(*) FROM sqlite_master") == "0")
        {
            return Layout.Empty;
        }

        if (Scalar(conn, "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = 'entries' COLLATE NOCASE") == "0")
        {
            return Layout.Foreign;
        }

        var columns = new Dictionary<string, long>(StringComparer.OrdinalIgnoreCase);
        using (SqliteCommand cmd = conn.CreateCommand())
        {
            cmd.CommandText = "SELECT name, pk FROM pragma_table_info('entries')";
            using SqliteDataReader reader = cmd.ExecuteReader();
            while (reader.Read())
            {
                columns[reader.GetString(0)] = reader.GetInt64(1);
            }
        }

        if (!columns.ContainsKey("key") || !columns.ContainsKey("value"))
        {
            return Layout.Foreign;
        }

        bool keyIsPrimary = columns["key"] > 0 && columns.Values.Count(pk => pk > 0) == 1;
        return keyIsPrimary || HasUniqueKeyIndex(conn) ? Layout.Ours : Layout.Keyless;
    }

    private static bool HasUniqueKeyIndex(SqliteConnection conn)
    {
        using SqliteCommand cmd = conn.CreateCommand();
        cmd.CommandText = """
            SELECT count(*) FROM pragma_index_list('entries') AS i
            WHERE i."unique" = 1
              AND (SELECT count(*) FROM pragma_index_info(i.name)) = 1
              AND (SELECT name FROM pragma_index_info(i.name)) = 'key' COLLATE NOCASE
            """;
        return Convert.ToInt64(cmd.ExecuteScalar(), CultureInfo.InvariantCulture) > 0;
    }

    private static Dictionary<string, int> Load(SqliteConnection conn, string path, ILogger log, bool inRowOrder = false)
    {
        var loaded = new Dictionary<string, int>(StringComparer.Ordinal);
        using SqliteCommand cmd = conn.CreateCommand();
        // Where a key may stand more than once, the row written last wins.
        cmd.CommandText = inRowOrder ? "SELECT key, value FROM entries ORDER BY rowid" : "SELECT key, value FROM entries";
        int nullKeys = 0;
        try
        {
            using SqliteDataReader reader = cmd.ExecuteReader();
            while (reader.Read())
            {
                if (reader.IsDBNull(0))
                {
                    nullKeys++;
                    continue;
                }

                string key = reader.GetString(0);
                object raw = reader.GetValue(1);
                if (raw is long n && n is >= int.MinValue and <= int.MaxValue)
                {
                    loaded[key] = (int)n;
                }
                else
                {
                    log.Warning("progress entry {Key} in {Path} holds {Value}, which is not a 32-bit integer; it reads as 0 until the game writes it", key, path, Convert.ToString(raw, CultureInfo.InvariantCulture));
                }
            }
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase or 1)
        {
            // 1 (SQLITE_ERROR) here means a table of that name with other columns: not our file.
            throw new InvalidDataException(e.Message, e);
        }

        if (nullKeys > 0)
        {
            // No game key is empty: such a row names nothing the game reads, and the rest is the player's progress.
            log.Warning("progress file {Path} has {Count} entry(ies) without a key; they are left out", path, nullKeys);
        }

        return loaded;
    }

    private static string Scalar(SqliteConnection conn, string sql)
    {
        using SqliteCommand cmd = conn.CreateCommand();
        cmd.CommandText = sql;
        return Convert.ToString(cmd.ExecuteScalar(), CultureInfo.InvariantCulture) ?? "";
    }

    private static void Execute(SqliteConnection conn, string sql)
    {
        using SqliteCommand cmd = conn.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    internal static bool IsStorageFailure(Exception e) =>
        e is SqliteException or IOException or UnauthorizedAccessException or InvalidDataException;
}

/// <summary>A store file whose table lost its key's uniqueness: its entries can be read, and are carried into a fresh file.</summary>
internal sealed class KeylessStoreException(IReadOnlyDictionary<string, int> entries)
    : IOException("its table has no primary key, so no entry can be written")
{
    public IReadOnlyDictionary<string, int> Entries { get; } = entries;
}
