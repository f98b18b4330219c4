using Bluelight.Host.Input;
using Bluelight.Host.Logging;

namespace Bluelight.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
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

        if (options.ShowVersion)
        {
            Console.WriteLine(BuildInfo.Line);
            return 0;
        }

        return Run(options);
    }

    /// <summary>One run with parsed options; <paramref name="setup"/> lets tests add to the session before the first scene loads.</summary>
    internal static int Run(DesktopOptions options, Action<GameSession>? setup = null)
    {
        InputScript? script = null;
        if (options.InputScript is { } scriptFile && !TryReadScript(scriptFile, out script))
        {
            return CommandLine.UsageExitCode;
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
        UnhandledExceptionEventHandler onThreadCrash = (_, e) =>
        {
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
            if (!session.LoadFirstScene(Console.Error))
            {
                return CommandLine.UsageExitCode;
            }

            var stats = new FrameStats();
            if (options.Headless)
            {
                HeadlessRunner.Run(session, stats, script);
            }
            else if (!WindowRunner.Run(session, stats))
            {
                return 1;
            }

            if (options.Stats)
            {
                long peak = System.Diagnostics.Process.GetCurrentProcess().PeakWorkingSet64;
                string summary = stats.Summary(peak);
                Console.WriteLine(summary);
                GameLog.FileOnly(session.Log).Information("{Stats}", summary);
            }

            session.Log.Information("Bluelight quit after {Frames} frames", stats.Frames);
            return 0;
        }
        catch (Exception e)
        {
            session.Log.Fatal(e, "unhandled exception; the game stops");
            session.ReportCrash(e);
            return 1;
        }
        finally
        {
            AppDomain.CurrentDomain.UnhandledException -= onThreadCrash;
        }
    }

    private static bool TryReadScript(string file, out InputScript? script)
    {
        script = null;
        try
        {
            script = InputScript.Parse(File.ReadAllText(file));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            Console.Error.WriteLine($"Bluelight: input script {file}: {e.Message}");
            return false;
        }
    }
}
