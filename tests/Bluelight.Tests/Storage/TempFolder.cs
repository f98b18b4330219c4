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
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
            return new ReadOnlyFile(path, immutable: false);
        }

        Skip.IfNot(Chattr("+i", path), "as root a file is made read-only with chattr +i, which this file system does not take");
        return new ReadOnlyFile(path, immutable: true);
    }

    private static bool Chattr(string flag, string path)
    {
        try
        {
            var psi = new System.Diagnostics.ProcessStartInfo("chattr") { UseShellExecute = false, RedirectStandardError = true };
            psi.ArgumentList.Add(flag);
            psi.ArgumentList.Add(path);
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

    public void Dispose()
    {
        if (immutable)
        {
            Chattr("-i", path);
        }
        else if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
    }
}
