using System.Globalization;
using System.Text;

namespace Bluelight.Host.Storage;

/// <summary>
/// A line-per-event record of the writes a <see cref="SqliteKeyValueStore"/> makes, for drills that
/// kill the game and must know afterwards which writes had returned. Off unless a run asks for it.
/// Each write appends <c>try K=V K=V ...</c> before it reaches the file and <c>ok</c> once the
/// commit has returned (<c>failed</c> when it could not be written), each line flushed to the
/// operating system at once, so that it outlives a killed process. Keys are percent-escaped; a run
/// starts with an <c>open</c> line. A line torn by a kill is not a complete line, and readers skip it.
/// </summary>
public sealed class WriteJournal : IDisposable
{
    /// <summary>The first word of the line written before a write goes to the file.</summary>
    public const string Try = "try";

    /// <summary>The line written once a write has been committed.</summary>
    public const string Ok = "ok";

    /// <summary>The line written when a write could not reach the file (it is tried again with the next one).</summary>
    public const string Failed = "failed";

    /// <summary>The line that starts every run's part of the journal.</summary>
    public const string Opened = "open";

    private readonly FileStream file;
    private readonly StringBuilder line = new();

    private WriteJournal(FileStream file) => this.file = file;

    /// <summary>The journal at <paramref name="path"/>, appended to (created when missing).</summary>
    /// <exception cref="IOException">The file cannot be opened for appending.</exception>
    /// <exception cref="UnauthorizedAccessException">The file may not be written.</exception>
    public static WriteJournal Open(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite);
        var journal = new WriteJournal(file);
        try
        {
            // A run killed mid-line leaves a torn line: closed with a word that no reader takes, so
            // that a cut-off number is never read as a value, and this run starts on a line of its own.
            bool torn = false;
            if (file.Length > 0)
            {
                file.Seek(-1, SeekOrigin.End);
                torn = file.ReadByte() != '\n';
            }

            file.Seek(0, SeekOrigin.End);
            journal.Append(torn ? " (torn)\n" + Opened : Opened);
            return journal;
        }
        catch
        {
            file.Dispose();
            throw;
        }
    }

    /// <summary>Notes the entries of a write about to go to the file.</summary>
    public void Trying(IEnumerable<KeyValuePair<string, int>> entries)
    {
        ArgumentNullException.ThrowIfNull(entries);
        line.Clear().Append(Try);
        foreach ((string key, int value) in entries)
        {
            line.Append(' ').Append(Uri.EscapeDataString(key)).Append('=').Append(value.ToString(CultureInfo.InvariantCulture));
        }

        Append(line.ToString());
    }

    /// <summary>Notes that the write last noted by <see cref="Trying"/> was committed.</summary>
    public void Committed() => Append(Ok);

    /// <summary>Notes that the write last noted by <see cref="Trying"/> did not reach the file.</summary>
    public void NotWritten() => Append(Failed);

    /// <summary>True once a line could not be written (a full disk): the journal then stops, and the store goes on without it.</summary>
    public bool Broken { get; private set; }

    private void Append(string text)
    {
        if (Broken)
        {
            return;
        }

        try
        {
            file.Write(Encoding.UTF8.GetBytes(text + "\n"));
            file.Flush();
        }
        catch (IOException)
        {
            // A drill's aid must not stop the player's writes.
            Broken = true;
        }
    }

    /// <summary>Closes the journal file.</summary>
    public void Dispose() => file.Dispose();

    /// <summary>One complete line of a journal, read back: its kind and, for <see cref="Try"/>, the entries.</summary>
    /// <param name="Kind"><see cref="Try"/>, <see cref="Ok"/>, <see cref="Failed"/> or <see cref="Opened"/>.</param>
    /// <param name="Entries">The keys and values of a <see cref="Try"/> line; empty for the others.</param>
    public sealed record Line(string Kind, IReadOnlyList<KeyValuePair<string, int>> Entries);

    /// <summary>
    /// The complete lines of the journal text <paramref name="text"/>, in order. A last line without
    /// its line end, and any line that does not read as one of ours, is left out.
    /// </summary>
    public static IReadOnlyList<Line> Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var lines = new List<Line>();
        int end = text.LastIndexOf('\n');
        foreach (string raw in end < 0 ? [] : text[..end].Split('\n'))
        {
            string[] words = raw.Split(' ');
            switch (words[0])
            {
                case Ok or Failed or Opened when words.Length == 1:
                    lines.Add(new Line(words[0], []));
                    break;
                case Try when ParseEntries(words) is { } entries:
                    lines.Add(new Line(Try, entries));
                    break;
            }
        }

        return lines;
    }

    private static List<KeyValuePair<string, int>>? ParseEntries(string[] words)
    {
        var entries = new List<KeyValuePair<string, int>>(words.Length - 1);
        foreach (string w in words.Skip(1))
        {
            int eq = w.IndexOf('=', StringComparison.Ordinal);
            if (eq <= 0 || !int.TryParse(w.AsSpan(eq + 1), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value))
            {
                return null;
            }

            entries.Add(new(Uri.UnescapeDataString(w[..eq]), value));
        }

        return entries;
    }
}
