namespace Bluelight.Host.Storage;

/// <summary>The operating systems whose per-user data folder we know.</summary>
public enum DataPlatform
{
    /// <summary><c>$XDG_DATA_HOME/bluelight</c>, or <c>~/.local/share/bluelight</c>.</summary>
    Linux,
    /// <summary><c>%LOCALAPPDATA%\Bluelight</c>.</summary>
    Windows,
    /// <summary><c>~/Library/Application Support/Bluelight</c>.</summary>
    MacOS,
}

/// <summary>Where the game keeps its progress and its log on this machine.</summary>
public static class DataFolder
{
    /// <summary>
    /// The per-user data folder: <paramref name="overrideDir"/> when given (the <c>--data-dir</c> option),
    /// otherwise <c>$XDG_DATA_HOME/bluelight</c> (or <c>~/.local/share/bluelight</c>) on Linux,
    /// <c>%LOCALAPPDATA%\Bluelight</c> on Windows and <c>~/Library/Application Support/Bluelight</c> on macOS.
    /// The folder is not created here.
    /// </summary>
    public static string Resolve(string? overrideDir) =>
        Resolve(overrideDir, CurrentPlatform(), System.Environment.GetEnvironmentVariable, HomeFolder());

    /// <summary>The same rule with the platform, the environment and the home folder supplied by the caller.</summary>
    public static string Resolve(string? overrideDir, DataPlatform platform, Func<string, string?> environment, string home)
    {
        ArgumentNullException.ThrowIfNull(environment);
        if (!string.IsNullOrWhiteSpace(overrideDir))
        {
            return Path.GetFullPath(overrideDir);
        }

        switch (platform)
        {
            case DataPlatform.Windows:
                string? local = environment("LOCALAPPDATA");
                return Path.Combine(string.IsNullOrEmpty(local) ? Path.Combine(home, "AppData", "Local") : local, "Bluelight");
            case DataPlatform.MacOS:
                return Path.Combine(home, "Library", "Application Support", "Bluelight");
            default:
                // A relative XDG_DATA_HOME is invalid by the XDG rules and is ignored, so that the
                // store never lands somewhere that depends on the working directory.
                string? xdg = environment("XDG_DATA_HOME");
                string root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".local", "share");
                return Path.Combine(root, "bluelight");
        }
    }

    private static DataPlatform CurrentPlatform() =>
        OperatingSystem.IsWindows() ? DataPlatform.Windows
        : OperatingSystem.IsMacOS() ? DataPlatform.MacOS
        : DataPlatform.Linux;

    private static string HomeFolder()
    {
        string home = System.Environment.GetFolderPath(System.Environment.SpecialFolder.UserProfile);
        return string.IsNullOrEmpty(home) ? Path.GetTempPath() : home;
    }
}
