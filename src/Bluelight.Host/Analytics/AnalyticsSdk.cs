using System.Text.Json;
using Serilog;

namespace Bluelight.Host.Analytics;

/// <summary>One logged event: the seconds the game had run when it was logged (time behind full-screen ads included), and its name.</summary>
public readonly record struct AnalyticsEvent(double Time, string Name);

/// <summary>
/// The simulated analytics SDK: named events without parameters. Each event is kept in a small
/// ring for the debug overlay and, once <see cref="WriteTo"/> has named the data folder, appended as
/// one JSON line to <see cref="FileName"/> there. The file is capped: once the next line would take it
/// past <see cref="MaxFileBytes"/> it becomes <see cref="OlderFileName"/> (replacing the one before) and a
/// fresh file is started, so at most two files are ever kept. Safe to call from any thread.
/// </summary>
public sealed class AnalyticsSdk
{
    /// <summary>The events file's name in the data folder.</summary>
    public const string FileName = "analytics-events.jsonl";

    /// <summary>What the events file is renamed to when it is full; the one before it is dropped.</summary>
    public const string OlderFileName = "analytics-events.1.jsonl";

    /// <summary>The default of <see cref="MaxFileBytes"/>: a few megabytes, some tens of thousands of events.</summary>
    public const long DefaultMaxFileBytes = 4L * 1024 * 1024;

    /// <summary>Events the ring keeps.</summary>
    public const int RingSize = 64;

    private readonly Func<double> now;
    private readonly ILogger log;
    private readonly AnalyticsEvent[] ring = new AnalyticsEvent[RingSize];
    private readonly Lock gate = new();
    private FileStream? file;
    private long count;

    internal AnalyticsSdk(Func<double> now, ILogger log)
    {
        this.now = now;
        this.log = log;
    }

    /// <summary>The size the events file may reach before it is rotated (at least one line always fits in a fresh file).</summary>
    public long MaxFileBytes { get; set; } = DefaultMaxFileBytes;

    /// <summary>The file events are appended to, or null while they are kept in memory only.</summary>
    public string? FilePath { get; private set; }

    /// <summary>Events logged since the engine started.</summary>
    public long Count
    {
        get
        {
            lock (gate)
            {
                return count;
            }
        }
    }

    /// <summary>
    /// From now on, appends events to <see cref="FileName"/> in <paramref name="dataFolder"/>. Returns
    /// false (and keeps events in memory only) when the file cannot be opened. With
    /// <paramref name="runStarted"/>, a line <c>{"run_started":"2026-12-24T08:30:00.000Z"}</c> goes
    /// first, so that the events of one run can be told from the last run's.
    /// </summary>
    public bool WriteTo(string dataFolder, DateTimeOffset? runStarted = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        string path = Path.Combine(dataFolder, FileName);
        lock (gate)
        {
            file?.Dispose();
            file = null;
            FilePath = null;
            try
            {
                Directory.CreateDirectory(dataFolder);
                if (File.Exists(path) && new FileInfo(path).Length >= MaxFileBytes)
                {
                    Rotate(path);
                }

                var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
                if (stream.Length > 0 && !EndsWithNewline(path))
                {
                    // The last run stopped in the middle of a line; start ours on a fresh one.
                    stream.WriteByte((byte)'\n');
                }

                if (runStarted is { } at)
                {
                    stream.Write(RunLine(at));
                    stream.Flush();
                }

                file = stream;
                FilePath = path;
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Warning("analytics events cannot be written to {Path} ({Reason}); they are kept in memory only", path, e.Message);
                return false;
            }
        }
    }

    /// <summary>Stops writing to the file (the front end calls this when the game ends).</summary>
    public void Close()
    {
        lock (gate)
        {
            file?.Dispose();
            file = null;
            FilePath = null;
        }
    }

    /// <summary>False when the player switched analytics off: events are then dropped, neither kept nor written.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Logs an event named <paramref name="name"/>. An empty name is refused with a log line.</summary>
    public void LogEvent(string? name)
    {
        if (!Enabled)
        {
            return;
        }

        if (string.IsNullOrEmpty(name))
        {
            log.Warning("analytics event without a name dropped");
            return;
        }

        var e = new AnalyticsEvent(now(), name);
        lock (gate)
        {
            ring[count % RingSize] = e;
            count++;
            if (file is null)
            {
                return;
            }

            try
            {
                byte[] line = Line(e);
                if (file.Length > 0 && file.Length + line.Length > MaxFileBytes)
                {
                    file.Dispose();
                    file = null;
                    Rotate(FilePath!);
                    file = new FileStream(FilePath!, FileMode.Append, FileAccess.Write, FileShare.Read);
                }

                file.Write(line);
                file.Flush();
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                log.Warning("analytics event {Name} not written ({Reason}); further events are kept in memory only", name, ex.Message);
                file?.Dispose();
                file = null;
                FilePath = null;
            }
        }
    }

    /// <summary>The last events (up to <see cref="RingSize"/>), oldest first.</summary>
    public IReadOnlyList<AnalyticsEvent> Recent()
    {
        lock (gate)
        {
            int n = (int)Math.Min(count, RingSize);
            var list = new AnalyticsEvent[n];
            for (int i = 0; i < n; i++)
            {
                list[i] = ring[(count - n + i) % RingSize];
            }

            return list;
        }
    }

    internal static byte[] Line(AnalyticsEvent e)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteNumber("time", Math.Round(e.Time, 3));
            w.WriteString("name", e.Name);
            w.WriteEndObject();
        }

        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    internal static byte[] RunLine(DateTimeOffset at)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("run_started", at.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", System.Globalization.CultureInfo.InvariantCulture));
            w.WriteEndObject();
        }

        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    // The full file becomes the older one, replacing the one before: two files at most, the newest events kept.
    private static void Rotate(string path)
    {
        string older = Path.Combine(Path.GetDirectoryName(path)!, OlderFileName);
        File.Move(path, older, overwrite: true);
    }

    private static bool EndsWithNewline(string path)
    {
        using var read = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        if (read.Length == 0)
        {
            return true;
        }

        read.Seek(-1, SeekOrigin.End);
        return read.ReadByte() == '\n';
    }
}
