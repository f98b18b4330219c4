using Serilog;
using Serilog.Configuration;
using Serilog.Core;
using Serilog.Events;

namespace Bluelight.Host.Logging;

/// <summary>The developer log: console and a file in the data folder, or memory for tests.</summary>
public static class GameLog
{
    /// <summary>The log file's name in the data folder.</summary>
    public const string FileName = "bluelight.log";

    /// <summary>Each line: the date and time, the level, the message; an exception's stack follows on lines of its own.</summary>
    public const string Template = "{Timestamp:yyyy-MM-dd HH:mm:ss.fff} [{Level:u3}] {Message:lj}{NewLine}{Exception}";

    /// <summary>A property that keeps an event out of the console: lines the console already shows in its own form.</summary>
    public const string FileOnlyProperty = "FileOnly";

    /// <summary>
    /// A logger that writes to the console (when asked) and to <see cref="FileName"/> in <paramref name="dataDir"/>.
    /// A log file that cannot be written is said once on <paramref name="errors"/> (standard error
    /// by default) and the log goes on to the console alone. Values that span lines (SQLite's
    /// messages do) are written on one line.
    /// </summary>
    public static Logger Create(string? dataDir, bool console, LogEventLevel minimum = LogEventLevel.Information, ILogEventSink? extra = null, TextWriter? errors = null)
    {
        errors ??= Console.Error;
        LoggerConfiguration cfg = new LoggerConfiguration().MinimumLevel.Is(minimum).Enrich.With(new OneLineValues());
        if (console)
        {
            cfg = cfg.WriteTo.Logger(c => c
                .Filter.ByExcluding(e => e.Properties.ContainsKey(FileOnlyProperty))
                .WriteTo.Console(outputTemplate: Template, standardErrorFromLevel: LogEventLevel.Warning));
        }

        if (dataDir is not null)
        {
            string path = Path.Combine(dataDir, FileName);
            try
            {
                Directory.CreateDirectory(dataDir);

                // The file sink swallows a file it cannot open, and the log would go missing without a word.
                using (new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete))
                {
                }

                Action<string> say = SayFileFailuresOnce(errors, path);
                cfg = cfg.WriteTo.Sink(LoggerSinkConfiguration.Wrap(
                    file => new FileSinkGuard(file, say),
                    c => c.File(path, outputTemplate: Template, fileSizeLimitBytes: 8 * 1024 * 1024, rollOnFileSizeLimit: true, retainedFileCountLimit: 3, shared: true)));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                errors.WriteLine($"Bluelight: the log file {path} cannot be written ({e.Message}); logging to the console only");
            }
        }

        if (extra is not null)
        {
            cfg = cfg.WriteTo.Sink(extra);
        }

        return cfg.CreateLogger();
    }

    // A file that fails later (a full disk) is reported through Serilog's own channel, and once a run.
    private static Action<string> SayFileFailuresOnce(TextWriter errors, string path)
    {
        int said = 0;
        void Say(string message)
        {
            if (Interlocked.Exchange(ref said, 1) == 0)
            {
                errors.WriteLine($"Bluelight: the log file {path} cannot be written ({OneLineValues.Flatten(message)}); later lines may be missing from it");
            }
        }

        Serilog.Debugging.SelfLog.Enable(Say);
        return Say;
    }

    /// <summary>A logger that keeps its lines in memory, for tests that read the log back.</summary>
    public static Logger InMemory(out MemorySink sink, LogEventLevel minimum = LogEventLevel.Debug)
    {
        sink = new MemorySink();
        return new LoggerConfiguration().MinimumLevel.Is(minimum).Enrich.With(new OneLineValues()).WriteTo.Sink(sink).CreateLogger();
    }

    /// <summary>The logger for lines that go to the file only, such as the statistics the console already printed.</summary>
    public static ILogger FileOnly(ILogger log)
    {
        ArgumentNullException.ThrowIfNull(log);
        return log.ForContext(FileOnlyProperty, true);
    }
}

/// <summary>
/// Keeps a failing log file from taking the game down: the file sink flushes what it still holds
/// when it is closed, and on a full disk that throws at every quit.
/// </summary>
internal sealed class FileSinkGuard(ILogEventSink file, Action<string> say) : ILogEventSink, IDisposable
{
    public void Emit(LogEvent logEvent) => file.Emit(logEvent);

    public void Dispose()
    {
        try
        {
            (file as IDisposable)?.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            say(e.Message);
        }
    }
}

/// <summary>Writes text values that span lines on one line, so that each log line is one event.</summary>
internal sealed class OneLineValues : ILogEventEnricher
{
    public void Enrich(LogEvent logEvent, ILogEventPropertyFactory propertyFactory)
    {
        List<LogEventProperty>? changed = null;
        foreach (KeyValuePair<string, LogEventPropertyValue> p in logEvent.Properties)
        {
            if (p.Value is ScalarValue { Value: string text } && text.AsSpan().IndexOfAny('\r', '\n') >= 0)
            {
                (changed ??= []).Add(new LogEventProperty(p.Key, new ScalarValue(Flatten(text))));
            }
        }

        if (changed is not null)
        {
            foreach (LogEventProperty p in changed)
            {
                logEvent.AddOrUpdateProperty(p);
            }
        }
    }

    /// <summary>The lines of <paramref name="text"/>, trimmed and without empty ones, joined by " / ".</summary>
    public static string Flatten(string text) =>
        string.Join(" / ", text.Split(['\r', '\n'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
}

/// <summary>Keeps the last lines of the log in memory (tests, and the in-game developer overlay).</summary>
public sealed class MemorySink(int capacity = 2000) : ILogEventSink
{
    private readonly Queue<(LogEventLevel Level, string Text)> lines = new();
    private readonly Lock gate = new();

    /// <inheritdoc/>
    public void Emit(LogEvent logEvent)
    {
        string text = logEvent.RenderMessage(System.Globalization.CultureInfo.InvariantCulture);
        if (logEvent.Exception is not null)
        {
            text += " | " + logEvent.Exception.GetType().Name + ": " + logEvent.Exception.Message;
        }

        lock (gate)
        {
            lines.Enqueue((logEvent.Level, text));
            while (lines.Count > capacity)
            {
                lines.Dequeue();
            }
        }
    }

    /// <summary>The lines kept, oldest first, each with its level; a copy taken under the lock.</summary>
    public IReadOnlyList<(LogEventLevel Level, string Text)> Lines
    {
        get
        {
            lock (gate)
            {
                return [.. lines];
            }
        }
    }

    /// <summary>The texts of the lines kept, oldest first.</summary>
    public IEnumerable<string> Texts => Lines.Select(l => l.Text);

    /// <summary>True when a line kept holds <paramref name="fragment"/> (case-sensitive).</summary>
    public bool Contains(string fragment) => Lines.Any(l => l.Text.Contains(fragment, StringComparison.Ordinal));

    /// <summary>Lines kept at Error level or above.</summary>
    public int Errors => Lines.Count(l => l.Level >= LogEventLevel.Error);
}
