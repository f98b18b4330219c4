using Bluelight.Host.Input;
using Bluelight.Host.Logging;
using Bluelight.Host.Scripting;
using Bluelight.Host.Ui;

namespace Bluelight.Desktop;

public static partial class Program
{
    public static int Main(string[] args)
    {
        if (OperatingSystem.IsWindows())
        {
            // The Windows build opens no console of its own; started from one, --help and --version still print there.
            AttachConsole(AttachParentProcess);
        }

        ParseResult parsed = CommandLine.Parse(args);
        if (!parsed.Ok)
        {
            Console.Error.WriteLine($"Bluelight: {parsed.Error}");
            return CommandLine.UsageExitCode;
        }

        DesktopOptions options = parsed.Options!;
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }

        if (options.RenderAudio is { } dir)
        {
            return RenderAudio(dir);
        }

        if (options.ShowVersion)
        {
            Console.WriteLine(BuildInfo.Line);
            return 0;
        }

        return Run(options);
    }

    private static int RenderAudio(string dir)
    {
        try
        {
            IReadOnlyList<string> files = Game.Sound.SoundFiles.WriteAll(dir);
            Console.WriteLine($"{files.Count} sound files written to {Path.GetFullPath(dir)}");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Bluelight: --render-audio {dir}: {e.Message}");
            return 1;
        }
    }

    /// <summary>One run with parsed options; <paramref name="setup"/> lets tests add to the session before the first scene loads.</summary>
    internal static int Run(DesktopOptions options, Action<GameSession>? setup = null)
    {
        InputScript? script = null;
        if (options.InputScript is { } scriptFile && !TryReadScript(scriptFile, out script))
        {
            return CommandLine.UsageExitCode;
        }

        if (!options.Headless)
        {
            // Made on other cores while this one opens the log and the store and builds the engine;
            // a headless run keeps to one thread.
            Game.GameScenes.PrepareShared(options.Mode is not null ? Game.GameScenes.GamePlay : options.Scene);
        }

        GameSession started;
        try
        {
            started = GameSession.Start(options);
        }
        catch (Exception e)
        {
            // Nothing to log into yet: the console gets the whole story.
            Console.Error.WriteLine($"Bluelight could not start: {e}");
            return 1;
        }

        using GameSession session = started;
        AutoplayRun? autoplay = null;
        int exceptions = 0;
        UnhandledExceptionEventHandler onThreadCrash = (_, e) =>
        {
            Interlocked.Increment(ref exceptions);
            session.Log.Fatal(e.ExceptionObject as Exception, "unhandled exception on another thread");
            if (e.ExceptionObject is Exception error)
            {
                session.ReportCrash(error);
            }
        };
        AppDomain.CurrentDomain.UnhandledException += onThreadCrash;
        try
        {
            setup?.Invoke(session);
            // Made before the first scene so that it counts every scene the run visits.
            autoplay = options.Autoplay ? new AutoplayRun(session) : null;
            if (session.FirstSceneLoad(Console.Error) is not { } firstScene)
            {
                return CommandLine.UsageExitCode;
            }

            var stats = new FrameStats();
            string? scriptFailure = null;
            bool ran = true;
            if (options.Headless)
            {
                firstScene();
                scriptFailure = HeadlessRunner.Run(session, stats, script, autoplay);
            }
            else
            {
                ran = WindowRunner.Run(session, stats, script, firstScene, out scriptFailure, autoplay);
            }

            // A window writes its report before it lets go of its fonts, which measure the texts.
            if (options.Headless && stats.Frames > 0 && !WriteUiReport(session))
            {
                return 1;
            }

            if (!ran)
            {
                return 1;
            }

            if (options.Stats)
            {
                long peak = System.Diagnostics.Process.GetCurrentProcess().PeakWorkingSet64;
                string summary = stats.Summary(peak) + FrameStats.ManagedHeap();
                Console.WriteLine(summary);
                GameLog.FileOnly(session.Log).Information("{Stats}", summary);
            }

            session.Log.Information("Bluelight quit after {Frames} frames", stats.Frames);
            if (scriptFailure is not null)
            {
                // A harness that plays a script learns from the exit code that it did not go through.
                session.Log.Error("the input script did not play through: {Failure}", scriptFailure);
                return 1;
            }

            return 0;
        }
        catch (Exception e)
        {
            exceptions++;
            session.Log.Fatal(e, "unhandled exception; the game stops");
            session.ReportCrash(e);
            return 1;
        }
        finally
        {
            AppDomain.CurrentDomain.UnhandledException -= onThreadCrash;
            autoplay?.Finish(exceptions);
        }
    }

    private const int AttachParentProcess = -1;

    [System.Runtime.InteropServices.LibraryImport("kernel32.dll")]
    [return: System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);

    /// <summary>The most an input script may hold; a script is a few lines of text.</summary>
    public const int MaxScriptBytes = 1024 * 1024;

    /// <summary>How long opening and reading a script may take before it is given up (a pipe nobody writes to).</summary>
    public static readonly TimeSpan ScriptReadTimeout = TimeSpan.FromSeconds(5);

    /// <summary>The widgets of the last frame, laid out for the screen that frame had, when <c>--ui-report</c> asks for them; false when the file could not be written.</summary>
    internal static bool WriteUiReport(GameSession session)
    {
        if (session.Options.UiReport is not { } file)
        {
            return true;
        }

        string path = Path.GetFullPath(file);
        try
        {
            UiReport.Write(session.Engine, session.Engine.Input.ScreenSize, path);
            session.Log.Information("widget report written to {Path}", path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            session.Log.Error("widget report could not be written to {Path}: {Reason}", path, e.Message);
            return false;
        }
    }

    private static bool TryReadScript(string file, out InputScript? script)
    {
        script = null;
        if (ReadScriptText(file, ScriptReadTimeout, out string? text) is { } problem)
        {
            Console.Error.WriteLine($"Bluelight: input script {file}: {problem}");
            return false;
        }

        try
        {
            script = InputScript.Parse(text!);
            return true;
        }
        catch (FormatException e)
        {
            Console.Error.WriteLine($"Bluelight: input script {file}: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// Reads a script's text: at most <see cref="MaxScriptBytes"/>, and within <paramref name="timeout"/>,
    /// so that a device that never ends (/dev/zero) or a pipe that nobody writes to is refused instead
    /// of eating memory or waiting for ever. Null when read, otherwise what was wrong.
    /// </summary>
    internal static string? ReadScriptText(string file, TimeSpan timeout, out string? text)
    {
        text = null;
        // Opening a pipe waits for a writer, and the wait cannot be called off: it happens aside,
        // and a run that gives up on it leaves it behind.
        var read = Task.Run(() =>
        {
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.None);
            var buffer = new byte[MaxScriptBytes + 1];
            int length = 0;
            int n;
            while (length < buffer.Length && (n = stream.Read(buffer, length, buffer.Length - length)) > 0)
            {
                length += n;
            }

            if (length > MaxScriptBytes)
            {
                return null;
            }

            int bom = length >= 3 && buffer[0] == 0xEF && buffer[1] == 0xBB && buffer[2] == 0xBF ? 3 : 0;
            return System.Text.Encoding.UTF8.GetString(buffer, bom, length - bom);
        });
        try
        {
            if (!read.Wait(timeout))
            {
                return $"nothing came to read within {timeout.TotalSeconds:0.#} s (a pipe that nobody writes to?)";
            }
        }
        catch (AggregateException e) when (e.InnerException is IOException or UnauthorizedAccessException)
        {
            return e.InnerException.Message;
        }

        if (read.Result is not { } got)
        {
            return $"it is larger than {MaxScriptBytes / 1024} KiB; a script is a few lines of text";
        }

        text = got;
        return null;
    }
}
