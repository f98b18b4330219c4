using System.Text.Json;
using System.Text.Json.Serialization;
using Serilog;

namespace Bluelight.Host.Storage;

/// <summary>
/// Reads and writes <see cref="PlayerSettings"/> as JSON in the data folder. Writes go to a temporary
/// file that then replaces the old one, so a crash mid-write leaves the old settings whole. A file that
/// cannot be read as settings is moved aside (renamed with a time stamp, never deleted) and the
/// defaults are used.
/// </summary>
public static class SettingsFile
{
    /// <summary>The file's name in the data folder.</summary>
    public const string FileName = "settings.json";

    /// <summary>Loads the settings of <paramref name="dataDir"/>, or the defaults; the result saves itself back there.</summary>
    public static PlayerSettings Load(string dataDir, ILogger log) => Load(dataDir, log, TimeProvider.System);

    /// <summary>The same, with the clock that stamps a moved-aside file supplied by the caller.</summary>
    public static PlayerSettings Load(string dataDir, ILogger log, TimeProvider time)
    {
        ArgumentNullException.ThrowIfNull(dataDir);
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(time);
        string path = Path.Combine(dataDir, FileName);
        PlayerSettings settings = Read(path, log, time) ?? new PlayerSettings();
        settings.Normalize();
        settings.Persist = s => Write(path, s, log);
        return settings;
    }

    private static PlayerSettings? Read(string path, ILogger log, TimeProvider time)
    {
        string text;
        try
        {
            if (!File.Exists(path))
            {
                return null;
            }

            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning("settings file {Path} cannot be read ({Reason}); the defaults are used", path, e.Message);
            return null;
        }

        try
        {
            return JsonSerializer.Deserialize(text, SettingsJson.Default.PlayerSettings) ?? throw new JsonException("the file holds null");
        }
        catch (JsonException e)
        {
            MoveAside(path, e.Message, log, time);
            return null;
        }
    }

    private static void MoveAside(string path, string reason, ILogger log, TimeProvider time)
    {
        try
        {
            string target = ProgressStore.AsideName(path, time);
            File.Move(path, target);
            log.Warning("settings file {Path} was damaged ({Reason}); it was moved to {Moved} and the defaults are used", path, reason, target);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning("settings file {Path} is damaged ({Reason}) and cannot be moved aside ({Error}); the defaults are used", path, reason, e.Message);
        }
    }

    /// <summary>Writes <paramref name="settings"/> to <paramref name="path"/> through a temporary file; a failure is logged and the game goes on.</summary>
    internal static void Write(string path, PlayerSettings settings, ILogger log)
    {
        string temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                JsonSerializer.Serialize(stream, settings, SettingsJson.Default.PlayerSettings);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning("settings not saved to {Path} ({Reason}); they last until the game quits", path, e.Message);
        }
    }
}

[JsonSourceGenerationOptions(WriteIndented = true, UseStringEnumConverter = true, PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals)]
[JsonSerializable(typeof(PlayerSettings))]
internal sealed partial class SettingsJson : JsonSerializerContext;
