namespace Bluelight.Tests.Storage;

/// <summary>A fresh folder under the system temp folder, removed again when the test ends.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "bluelight-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
            // A child process may still hold a file for a moment; the temp folder is cleaned by the OS.
        }
    }
}

internal sealed class FixedTime(DateTimeOffset now) : TimeProvider
{
    public override DateTimeOffset GetUtcNow() => now;
}

/// <summary>
/// Makes a file impossible to write for this process until disposed. Root ignores permission bits,
/// so as root the file is made immutable (chattr +i); the test is skipped where neither works.
/// </summary>
internal sealed class ReadOnlyFile : IDisposable
{
    private readonly string path;
    private readonly bool immutable;

    private ReadOnlyFile(string path, bool immutable)
    {
        this.path = path;
        this.immutable = immutable;
    }

    public static ReadOnlyFile Make(string path)
    {
        Skip.If(OperatingSystem.IsWindows(), "read-only files are made with Unix tools here");
        if (Environment.UserName != "root" && !OperatingSystem.IsWindows())
        {
            // A folder keeps its search bit, or nothing in it could even be read.
            UnixFileMode search = Directory.Exists(path) ? UnixFileMode.UserExecute : UnixFileMode.None;
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead | search);
            return new ReadOnlyFile(path, immutable: false);
        }

        Skip.IfNot(Chattr("+i", path), "as root a file is made read-only with chattr +i, which this file system does not take");
        return new ReadOnlyFile(path, immutable: true);
    }

    private static bool Chattr(string flag, string path) => Tool.Run("chattr", flag, path);

    public void Dispose()
    {
        if (immutable)
        {
            Chattr("-i", path);
        }
        else if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | (Directory.Exists(path) ? UnixFileMode.UserExecute : UnixFileMode.None));
        }
    }
}

/// <summary>
/// A file system of a few hundred KiB of our own (a tmpfs mounted at a folder, which needs root), so
/// that a test can fill it up; skipped where it cannot be mounted.
/// </summary>
internal sealed class SmallDisk : IDisposable
{
    private SmallDisk(string path) => Path = path;

    public string Path { get; }

    public static SmallDisk Mount(string path)
    {
        Skip.IfNot(OperatingSystem.IsLinux() && Environment.UserName == "root", "a small disk is a tmpfs mounted as root on Linux");
        Directory.CreateDirectory(path);
        Skip.IfNot(Tool.Run("mount", "-t", "tmpfs", "-o", "size=512k", "tmpfs", path), "tmpfs cannot be mounted here");
        return new SmallDisk(path);
    }

    /// <summary>Takes every free byte, so that the next write fails for want of space.</summary>
    public void Fill()
    {
        using var filler = new FileStream(System.IO.Path.Combine(Path, "filler"), FileMode.Create);
        byte[] block = new byte[4096];
        try
        {
            while (true)
            {
                filler.Write(block);
                filler.Flush();
            }
        }
        catch (IOException)
        {
            // Full.
        }
    }

    public void Dispose() => Tool.Run("umount", "-l", Path);
}

internal static class Tool
{
    /// <summary>Runs a system tool; true when it ran and succeeded.</summary>
    public static bool Run(string name, params string[] args)
    {
        try
        {
            var psi = new System.Diagnostics.ProcessStartInfo(name) { UseShellExecute = false, RedirectStandardError = true };
            foreach (string a in args)
            {
                psi.ArgumentList.Add(a);
            }

            using var p = System.Diagnostics.Process.Start(psi)!;
            p.StandardError.ReadToEnd();
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}

/// <summary>How many rounds a drill runs: the number in an environment variable the bench scripts set, or the suite's own.</summary>
internal static class DrillCount
{
    public static int From(string variable, int fallback) =>
        int.TryParse(System.Environment.GetEnvironmentVariable(variable), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n) && n > 0
            ? n
            : fallback;
}
