using Serilog;
using Serilog.Core;
using Serilog.Events;

namespace Bluelight.Host.Logging;

/// <summary>The developer log: console and a file in the data folder, or memory for tests.</summary>
public static class GameLog
{
    public const string FileName = "bluelight.log";

    /// <summary>A logger that writes to the console (when asked) and to <see cref="FileName"/> in <paramref name="dataDir"/>.</summary>
    public static Logger Create(string? dataDir, bool console, LogEventLevel minimum = LogEventLevel.Information, ILogEventSink? extra = null)
    {
        LoggerConfiguration cfg = new LoggerConfiguration().MinimumLevel.Is(minimum);
        const string template = "{Timestamp:HH:mm:ss.fff} [{Level:u3}] {Message:lj}{NewLine}{Exception}";
        if (console)
        {
            cfg = cfg.WriteTo.Console(outputTemplate: template, standardErrorFromLevel: LogEventLevel.Warning);
        }

        if (dataDir is not null)
        {
            try
            {
                Directory.CreateDirectory(dataDir);
                cfg = cfg.WriteTo.File(Path.Combine(dataDir, FileName), outputTemplate: template, fileSizeLimitBytes: 8 * 1024 * 1024, rollOnFileSizeLimit: true, retainedFileCountLimit: 3, shared: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"log file in {dataDir} cannot be written ({e.Message}); logging to the console only");
            }
        }

        if (extra is not null)
        {
            cfg = cfg.WriteTo.Sink(extra);
        }

        return cfg.CreateLogger();
    }

    /// <summary>A logger that keeps its lines in memory, for tests that read the log back.</summary>
    public static Logger InMemory(out MemorySink sink, LogEventLevel minimum = LogEventLevel.Debug)
    {
        sink = new MemorySink();
        return new LoggerConfiguration().MinimumLevel.Is(minimum).WriteTo.Sink(sink).CreateLogger();
    }
}

/// <summary>Keeps the last lines of the log in memory (tests, and the in-game developer overlay).</summary>
public sealed class MemorySink(int capacity = 2000) : ILogEventSink
{
    private readonly Queue<(LogEventLevel Level, string Text)> lines = new();
    private readonly Lock gate = new();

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

    public IEnumerable<string> Texts => Lines.Select(l => l.Text);

    public bool Contains(string fragment) => Lines.Any(l => l.Text.Contains(fragment, StringComparison.Ordinal));

    public int Errors => Lines.Count(l => l.Level >= LogEventLevel.Error);
}
