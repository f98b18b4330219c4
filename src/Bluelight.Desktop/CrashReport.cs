using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Bluelight.Host.Logging;
using Serilog.Core;
using Serilog.Events;
using Serilog.Formatting.Display;

namespace Bluelight.Desktop;

/// <summary>
/// What the game leaves behind when it stops on an exception nobody caught: a crash-*.txt report in
/// the data folder, and a note that makes the next start in a window say where it is.
/// </summary>
public static class CrashReport
{
    /// <summary>Lines of the log a report ends with.</summary>
    public const int LogLines = 200;

    /// <summary>Names the latest report not yet shown to the player; the next start in a window takes it.</summary>
    public const string PendingFile = "last-crash.txt";

    /// <summary>
    /// Writes the report into <paramref name="dataDir"/> and marks it for the next start. Returns its
    /// path, or null when the folder cannot be written (the log already has the exception).
    /// </summary>
    public static string? Write(string dataDir, DesktopOptions options, Exception error, RecentLog recent, DateTimeOffset now)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(error);
        ArgumentNullException.ThrowIfNull(recent);
        string text = Compose(options, error, recent.Lines(), now);
        try
        {
            Directory.CreateDirectory(dataDir);
            string stem = $"crash-{now.LocalDateTime.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}";
            string path = Path.Combine(dataDir, stem + ".txt");
            // Two crashes in one second (a crash at start, started again at once) keep both reports.
            for (int n = 2; File.Exists(path); n++)
            {
                path = Path.Combine(dataDir, $"{stem}-{n}.txt");
            }

            File.WriteAllText(path, text);
            File.WriteAllText(Path.Combine(dataDir, PendingFile), Path.GetFileName(path));
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Bluelight: the crash report could not be written to {dataDir} ({e.Message})");
            return null;
        }
    }

    /// <summary>The report: version and commit, the system, the options, the log's last lines, the exception.</summary>
    public static string Compose(DesktopOptions options, Exception error, IReadOnlyList<string> logLines, DateTimeOffset now)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(error);
        ArgumentNullException.ThrowIfNull(logLines);
        var text = new StringBuilder();
        text.AppendLine("Bluelight crash report");
        text.AppendLine(CultureInfo.InvariantCulture, $"time:     {now.ToUniversalTime():yyyy-MM-dd HH:mm:ss} UTC");
        text.AppendLine(CultureInfo.InvariantCulture, $"version:  {BuildInfo.Version}");
        text.AppendLine(CultureInfo.InvariantCulture, $"commit:   {BuildInfo.Commit}");
        text.AppendLine(CultureInfo.InvariantCulture, $"system:   {RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture}), {RuntimeInformation.FrameworkDescription}, {Environment.ProcessorCount} processors");
        text.AppendLine(CultureInfo.InvariantCulture, $"options:  {GameSession.Describe(options)}{(options.Headless ? ", headless" : ", in a window")}");
        text.AppendLine();
        text.AppendLine(CultureInfo.InvariantCulture, $"The log's last {logLines.Count} lines:");
        foreach (string line in logLines)
        {
            text.AppendLine(line);
        }

        text.AppendLine();
        text.AppendLine("The exception:");
        text.AppendLine(error.ToString());
        return text.ToString();
    }

    /// <summary>
    /// The report a crash left for the player to hear about, as a full path, or null. With
    /// <paramref name="take"/> the note is removed, so that it is said once.
    /// </summary>
    public static string? Pending(string dataDir, bool take)
    {
        string note = Path.Combine(dataDir, PendingFile);
        try
        {
            if (!File.Exists(note))
            {
                return null;
            }

            string name = Path.GetFileName(File.ReadAllText(note).Trim());
            if (take)
            {
                File.Delete(note);
            }

            return name.Length == 0 ? null : Path.Combine(dataDir, name);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}

/// <summary>The version and commit the program was built from.</summary>
public static class BuildInfo
{
    /// <summary>The version number alone, as "1.0.0".</summary>
    public static string Version { get; } = GameSession.Version.Split('+')[0];

    /// <summary>The commit's first twelve digits, or "unknown" for a build made outside the repository.</summary>
    public static string Commit { get; } = GameSession.Version.Split('+') is [_, { Length: > 0 } c, ..] ? c : "unknown";

    /// <summary>What <c>--version</c> prints.</summary>
    public static string Line => $"Bluelight {Version} (commit {Commit})";
}

/// <summary>Keeps the log's last lines as the log file has them, for a crash report.</summary>
public sealed class RecentLog(int capacity = CrashReport.LogLines) : ILogEventSink
{
    private readonly MessageTemplateTextFormatter format = new(GameLog.Template, CultureInfo.InvariantCulture);
    private readonly Queue<string> lines = new();
    private readonly Lock gate = new();

    /// <summary>Raised with each line as it is written, on the thread that logged it.</summary>
    public event Action<string>? Written;

    /// <inheritdoc/>
    public void Emit(LogEvent logEvent)
    {
        var text = new StringWriter(CultureInfo.InvariantCulture);
        format.Format(logEvent, text);
        string[] written = text.ToString().Split('\n');
        lock (gate)
        {
            foreach (string line in written)
            {
                if (line.TrimEnd('\r') is { Length: > 0 } l)
                {
                    lines.Enqueue(l);
                }
            }

            while (lines.Count > capacity)
            {
                lines.Dequeue();
            }
        }

        if (Written is { } listeners)
        {
            foreach (string line in written)
            {
                if (line.TrimEnd('\r') is { Length: > 0 } l)
                {
                    listeners(l);
                }
            }
        }
    }

    /// <summary>The lines kept, oldest first.</summary>
    public IReadOnlyList<string> Lines()
    {
        lock (gate)
        {
            return [.. lines];
        }
    }
}
