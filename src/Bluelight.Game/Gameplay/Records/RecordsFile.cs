using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Serilog;

namespace Bluelight.Game.Gameplay.Records;

/// <summary>
/// The course records in the data folder, as JSON. Written whole to a temporary file and renamed
/// over the old one, so a crash leaves either the old records or the new ones, never half of each.
/// A file that cannot be read as records is moved aside (never deleted) and the game starts afresh.
/// </summary>
public sealed class RecordsFile(string folder, ILogger log, TimeProvider? time = null)
{
    /// <summary>The file's name in the data folder.</summary>
    public const string FileName = "records.json";

    private const int FormatVersion = 1;

    private readonly TimeProvider time = time ?? TimeProvider.System;

    // A damaged file that could not be moved aside is never written over: it may still be mended by hand.
    private bool stuck;

    public string Path { get; } = System.IO.Path.Combine(folder, FileName);

    /// <summary>The records kept in the file; none when there is no file, or when it was damaged and has been moved aside.</summary>
    public Dictionary<int, StuntRecord> Load()
    {
        string text;
        try
        {
            if (!File.Exists(Path))
            {
                return [];
            }

            text = File.ReadAllText(Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Unreadable for now is not damaged: leave it where it is for the next start.
            log.Warning("records file {Path} cannot be read ({Reason}); this run starts without records", Path, e.Message);
            return [];
        }

        try
        {
            return Parse(text, log);
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or FormatException or InvalidOperationException)
        {
            MoveAside(e.Message);
            return [];
        }
    }

    /// <summary>Writes <paramref name="records"/> in one go; false (and a log line) when the folder cannot take them.</summary>
    public bool Save(IEnumerable<StuntRecord> records)
    {
        if (stuck)
        {
            return false;
        }

        string temp = Path + ".tmp";
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var json = new Utf8JsonWriter(stream))
                {
                    Write(json, records);
                }

                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, Path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning("records file {Path} could not be written ({Reason}); the records of this run are kept until the game quits", Path, e.Message);
            TryDelete(temp);
            return false;
        }
    }

    internal static Dictionary<int, StuntRecord> Parse(string text, ILogger log)
    {
        using JsonDocument doc = JsonDocument.Parse(text);
        JsonElement root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("courses", out JsonElement courses) || courses.ValueKind != JsonValueKind.Array)
        {
            throw new InvalidDataException("no list of courses");
        }

        var records = new Dictionary<int, StuntRecord>();
        foreach (JsonElement c in courses.EnumerateArray())
        {
            // One bad entry costs that course's record, not every other course's.
            if (Entry(c) is { } r)
            {
                records[r.Course] = records.TryGetValue(r.Course, out StuntRecord? other) && other.BestSeconds <= r.BestSeconds ? other : r;
            }
            else
            {
                log.Warning("records file: an entry that is not a course record was left out: {Entry}", Host.Logging.LogText.Escape(Clip(c.GetRawText())));
            }
        }

        return records;
    }

    private static StuntRecord? Entry(JsonElement c)
    {
        if (c.ValueKind != JsonValueKind.Object
            || !c.TryGetProperty("course", out JsonElement course) || course.ValueKind != JsonValueKind.Number || !course.TryGetInt32(out int index) || index < 0
            || !c.TryGetProperty("bestSeconds", out JsonElement best) || !Number(best, out float seconds) || seconds <= 0f)
        {
            return null;
        }

        var ghost = new List<GhostPose>();
        if (c.TryGetProperty("ghost", out JsonElement poses) && poses.ValueKind == JsonValueKind.Array)
        {
            foreach (JsonElement p in poses.EnumerateArray())
            {
                if (Pose(p) is not { } pose)
                {
                    // A ghost with a hole in it would jump: keep the time, drop the ghost.
                    ghost.Clear();
                    break;
                }

                ghost.Add(pose);
            }
        }

        return new StuntRecord(index, seconds, ghost);
    }

    private static GhostPose? Pose(JsonElement p)
    {
        if (p.ValueKind != JsonValueKind.Array || p.GetArrayLength() != 7)
        {
            return null;
        }

        Span<float> v = stackalloc float[7];
        int i = 0;
        foreach (JsonElement n in p.EnumerateArray())
        {
            if (!Number(n, out v[i]))
            {
                return null;
            }

            i++;
        }

        var q = new Quaternion(v[3], v[4], v[5], v[6]);
        return q.LengthSquared() < 1e-6f ? null : new GhostPose(new Vector3(v[0], v[1], v[2]), Quaternion.Normalize(q));
    }

    // The element's own number: a string or anything else is no number, whatever it spells.
    private static bool Number(JsonElement e, out float value)
    {
        value = 0f;
        return e.ValueKind == JsonValueKind.Number && e.TryGetSingle(out value) && float.IsFinite(value);
    }

    private static void Write(Utf8JsonWriter json, IEnumerable<StuntRecord> records)
    {
        json.WriteStartObject();
        json.WriteNumber("version", FormatVersion);
        json.WriteStartArray("courses");
        foreach (StuntRecord r in records.OrderBy(r => r.Course))
        {
            json.WriteStartObject();
            json.WriteNumber("course", r.Course);
            json.WriteNumber("bestSeconds", r.BestSeconds);
            json.WriteNumber("ghostRate", StuntRecord.SampleRate);
            json.WriteStartArray("ghost");
            foreach (GhostPose p in r.Ghost)
            {
                json.WriteStartArray();
                // Millimetres and four decimals of a rotation: far finer than the eye, and a third of the file.
                foreach (float f in (ReadOnlySpan<float>)[p.Position.X, p.Position.Y, p.Position.Z])
                {
                    json.WriteNumberValue(MathF.Round(f, 3));
                }

                foreach (float f in (ReadOnlySpan<float>)[p.Rotation.X, p.Rotation.Y, p.Rotation.Z, p.Rotation.W])
                {
                    json.WriteNumberValue(MathF.Round(f, 4));
                }

                json.WriteEndArray();
            }

            json.WriteEndArray();
            json.WriteEndObject();
        }

        json.WriteEndArray();
        json.WriteEndObject();
    }

    private void MoveAside(string reason)
    {
        string stamp = time.GetUtcNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = $"{Path}.corrupt-{stamp}";
        for (int n = 2; File.Exists(target); n++)
        {
            target = $"{Path}.corrupt-{stamp}-{n}";
        }

        try
        {
            File.Move(Path, target);
            log.Warning("records file {Path} was damaged ({Reason}); it was moved to {Moved} and the records start afresh", Path, reason, target);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stuck = true;
            log.Warning("records file {Path} is damaged ({Reason}) and cannot be moved aside ({Error}); this run's records are kept until the game quits", Path, reason, e.Message);
        }
    }

    private static string Clip(string s) => s.Length <= 80 ? s : s[..80] + "...";

    private static void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A leftover temporary file is harmless; the next write replaces it.
        }
    }
}
