using System.Diagnostics;
using System.Text;

namespace Bluelight.Tests.Desktop;

/// <summary>
/// An Xvfb server of this test's own, on a display number of its own that the server reports once it
/// is ready, so parallel test runs on one machine never race for a display. It runs with -noreset:
/// a server that resets when its last client leaves can crash a window opened during the reset.
/// </summary>
internal sealed class VirtualScreen : IDisposable
{
    private readonly Process server;

    private VirtualScreen(Process server, string display)
    {
        this.server = server;
        Display = display;
    }

    public string Display { get; }

    /// <summary>A running server; the test is skipped (not passed) when Xvfb, or xdotool when asked for, is not installed, or the server does not come up.</summary>
    public static VirtualScreen StartOrSkip(bool needsXdotool = false)
    {
        Skip.If(OnPath("Xvfb") is null, "Xvfb is not installed: no screen to open a window on (.ci/run installs it)");
        Skip.If(needsXdotool && OnPath("xdotool") is null, "xdotool is not installed: no way to press keys in the window (.ci/run installs it)");
        VirtualScreen? screen = Start();
        Skip.If(screen is null, "Xvfb did not come up");
        return screen!;
    }

    private static VirtualScreen? Start()
    {
        string xvfb = OnPath("Xvfb")!;

        // A display number far from the low ones that other servers on this machine start from:
        // a server shutting down on a low number can take a new server's socket file with it.
        // A number already taken makes the server exit at once, and the next try picks another.
        for (int attempt = 0; attempt < 8; attempt++)
        {
            if (TryStart(xvfb, 300 + Random.Shared.Next(30000)) is { } screen)
            {
                return screen;
            }
        }

        return null;
    }

    public static string? OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Select(d => Path.Combine(d, tool)).FirstOrDefault(File.Exists);

    private static VirtualScreen? TryStart(string xvfb, int number)
    {
        var psi = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in new[] { ":" + number, "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp", "-noreset" })
        {
            psi.ArgumentList.Add(a);
        }

        Process p = Process.Start(psi)!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        Task<string?> line = p.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(30)) || string.IsNullOrWhiteSpace(line.Result))
        {
            if (!p.HasExited)
            {
                p.Kill();
            }

            p.Dispose();
            return null;
        }

        return new VirtualScreen(p, ":" + line.Result.Trim());
    }

    /// <summary>Runs xdotool on this screen with the words given, and waits for it.</summary>
    public void Xdo(params string[] words)
    {
        var psi = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string w in words)
        {
            psi.ArgumentList.Add(w);
        }

        psi.Environment["DISPLAY"] = Display;
        using Process p = Process.Start(psi)!;
        string err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"xdotool {string.Join(' ', words)} failed: {err}");
    }

    /// <summary>
    /// Presses the left button at a point and releases it, until the game logs <paramref name="clicked"/>.
    /// raylib sees a press only if it polls while the button is down, so a press too short for a
    /// slow frame is missed; each try holds the button longer, and the game's line says when one got through.
    /// </summary>
    public void Click(GameProcess game, int x, int y, string clicked)
    {
        Xdo("mousemove", x.ToString(System.Globalization.CultureInfo.InvariantCulture), y.ToString(System.Globalization.CultureInfo.InvariantCulture));
        for (int attempt = 1; attempt <= 4; attempt++)
        {
            string hold = (0.2 * attempt * attempt).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture);
            Xdo("mousedown", "1", "sleep", hold, "mouseup", "1");
            if (game.Saw(clicked, TimeSpan.FromSeconds(5)))
            {
                return;
            }
        }

        game.WaitFor(clicked, TimeSpan.Zero);
    }

    /// <summary>
    /// Taps the left button at a point as a touchpad does, down and up at once (within one frame),
    /// until the game logs <paramref name="clicked"/>; a few tries, in case the screen was not yet ready.
    /// </summary>
    public void Tap(GameProcess game, int x, int y, string clicked)
    {
        Xdo("mousemove", x.ToString(System.Globalization.CultureInfo.InvariantCulture), y.ToString(System.Globalization.CultureInfo.InvariantCulture));
        for (int attempt = 1; attempt <= 4; attempt++)
        {
            Xdo("click", "1");
            if (game.Saw(clicked, TimeSpan.FromSeconds(3)))
            {
                return;
            }
        }

        game.WaitFor(clicked, TimeSpan.Zero);
    }

    /// <summary>
    /// Asks the window titled <paramref name="title"/> to close, as a window manager's close button
    /// does (a WM_DELETE_WINDOW message; this xdotool has no command for it).
    /// </summary>
    public unsafe void CloseWindow(string title)
    {
        var psi = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string w in new[] { "search", "--name", "^" + title + "$" })
        {
            psi.ArgumentList.Add(w);
        }

        psi.Environment["DISPLAY"] = Display;
        string ids;
        using (Process p = Process.Start(psi)!)
        {
            ids = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
        }

        Assert.True(ulong.TryParse(ids.Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault(), out ulong window), $"no window titled {title}: '{ids}'");
        Assert.True(System.Runtime.InteropServices.NativeLibrary.TryLoad("libX11.so.6", out IntPtr x11), "libX11 is needed to close a window");
        try
        {
            var open = (delegate* unmanaged<byte*, IntPtr>)System.Runtime.InteropServices.NativeLibrary.GetExport(x11, "XOpenDisplay");
            var atom = (delegate* unmanaged<IntPtr, byte*, int, ulong>)System.Runtime.InteropServices.NativeLibrary.GetExport(x11, "XInternAtom");
            var send = (delegate* unmanaged<IntPtr, ulong, int, long, byte*, int>)System.Runtime.InteropServices.NativeLibrary.GetExport(x11, "XSendEvent");
            var flush = (delegate* unmanaged<IntPtr, int>)System.Runtime.InteropServices.NativeLibrary.GetExport(x11, "XFlush");
            var close = (delegate* unmanaged<IntPtr, int>)System.Runtime.InteropServices.NativeLibrary.GetExport(x11, "XCloseDisplay");
            byte[] name = System.Text.Encoding.ASCII.GetBytes(Display + "\0");
            byte[] protocols = "WM_PROTOCOLS\0"u8.ToArray();
            byte[] delete = "WM_DELETE_WINDOW\0"u8.ToArray();
            IntPtr dpy;
            fixed (byte* n = name)
            {
                dpy = open(n);
            }

            Assert.True(dpy != IntPtr.Zero, $"display {Display} does not answer");
            try
            {
                ulong wmProtocols, wmDelete;
                fixed (byte* a = protocols)
                fixed (byte* b = delete)
                {
                    wmProtocols = atom(dpy, a, 0);
                    wmDelete = atom(dpy, b, 0);
                }

                // An XClientMessageEvent in the 192 bytes of an XEvent (64-bit layout).
                byte* e = stackalloc byte[192];
                new Span<byte>(e, 192).Clear();
                *(int*)e = 33;
                *(int*)(e + 16) = 1;
                *(IntPtr*)(e + 24) = dpy;
                *(ulong*)(e + 32) = window;
                *(ulong*)(e + 40) = wmProtocols;
                *(int*)(e + 48) = 32;
                *(ulong*)(e + 56) = wmDelete;
                Assert.True(send(dpy, window, 0, 0, e) != 0, "the close message could not be sent");
                flush(dpy);
            }
            finally
            {
                close(dpy);
            }
        }
        finally
        {
            System.Runtime.InteropServices.NativeLibrary.Free(x11);
        }
    }

    public void Dispose()
    {
        if (!server.HasExited)
        {
            server.Kill();
            server.WaitForExit(5000);
        }

        server.Dispose();
    }
}

/// <summary>The game as a child process whose output lines a test can wait for.</summary>
internal sealed class GameProcess : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(1);
    private readonly Process process;
    private readonly StringBuilder output = new();
    private readonly object gate = new();

    private GameProcess(Process process) => this.process = process;

    public static GameProcess Start(ProcessStartInfo psi)
    {
        var game = new GameProcess(new Process { StartInfo = psi });
        game.process.OutputDataReceived += (_, e) => game.Add(e.Data);
        game.process.ErrorDataReceived += (_, e) => game.Add(e.Data);
        game.process.Start();
        game.process.BeginOutputReadLine();
        game.process.BeginErrorReadLine();
        return game;
    }

    public string Output
    {
        get
        {
            lock (gate)
            {
                return output.ToString();
            }
        }
    }

    public int ExitCode => process.ExitCode;

    private void Add(string? line)
    {
        if (line is null)
        {
            return;
        }

        lock (gate)
        {
            output.AppendLine(line);
            Monitor.PulseAll(gate);
        }
    }

    /// <summary>True once a line containing <paramref name="fragment"/> was printed, waiting up to <paramref name="timeout"/> for it.</summary>
    public bool Saw(string fragment, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        lock (gate)
        {
            while (!output.ToString().Contains(fragment, StringComparison.Ordinal))
            {
                TimeSpan left = timeout - clock.Elapsed;
                if (left <= TimeSpan.Zero || (process.HasExited && clock.Elapsed > TimeSpan.FromSeconds(1)))
                {
                    return false;
                }

                Monitor.Wait(gate, left < TimeSpan.FromMilliseconds(200) ? left : TimeSpan.FromMilliseconds(200));
            }
        }

        return true;
    }

    /// <summary>Waits for a line containing <paramref name="fragment"/>, failing with the whole output when it does not come.</summary>
    public void WaitFor(string fragment, TimeSpan? timeout = null)
    {
        if (!Saw(fragment, timeout ?? Patience))
        {
            Assert.Fail($"the game did not print '{fragment}'{(process.HasExited ? $" (it exited with {process.ExitCode})" : "")}:\n{Output}");
        }
    }

    public int WaitForExit()
    {
        if (!process.WaitForExit(Patience))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"the game did not quit:\n{Output}");
        }

        process.WaitForExit();
        return process.ExitCode;
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }

        process.Dispose();
    }
}
