using Bluelight.Desktop;
using Bluelight.Host.Core;

namespace Bluelight.Bench.Game;

/// <summary>
/// Plays a scene through the game's own runner, headless or in a window, with <see cref="Autopilot"/>
/// at the wheel, and prints the runner's frame statistics with the wall time and peak memory:
/// <c>dotnet run -c Release --project bench/Bluelight.Bench -- play-run mission|escape|drivetour|SCENE [--window] [--seconds N] [--police N] [--quality LEVEL] [--levels 2,3d,3c,3] [--spikes] [--screenshot FILE]</c>;
/// <c>--spikes</c> adds <see cref="SpikeProbe"/>'s account of the slow frames, <c>--levels</c> takes turns
/// between those quality levels, or parts of a level, in the one run (<see cref="LevelTurns"/>) and prints each one's frames.
/// <c>bench/headless/run.sh</c> and <c>bench/window/run.sh</c> run it for each scene.
/// </summary>
public static class PlayRun
{
    public static int Play(string[] args)
    {
        string what = args.Length > 0 ? args[0] : "mission";
        bool window = args.Contains("--window");
        double seconds = Value(args, "--seconds", 600);
        int police = (int)Value(args, "--police", what == "escape" ? 5 : 0);
        string data = Path.Combine(Path.GetTempPath(), "bluelight-play-run-" + Environment.ProcessId);
        if (Array.IndexOf(args, "--quality") is int q and >= 0 && q + 1 < args.Length)
        {
            // A stored level: the window draws at it from the first frame, with no first-start measurement.
            Directory.CreateDirectory(data);
            File.WriteAllText(Path.Combine(data, "graphics-quality.txt"), args[q + 1]);
        }

        var options = new DesktopOptions
        {
            Headless = !window,
            DataDir = data,
            QuitAfter = seconds,
            Stats = true,
            Mode = what is "mission" or "escape" ? what : null,
            Scene = what is "mission" or "escape" ? null : what,
            Screenshot = Array.IndexOf(args, "--screenshot") is int at and >= 0 && at + 1 < args.Length ? args[at + 1] : null,
        };

        Autopilot? pilot = null;
        SpikeProbe? probe = null;
        LevelTurns? turns = null;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        int code = Bluelight.Desktop.Program.Run(options, session =>
        {
            SceneObject holder = session.Engine.CreateObject("Autopilot");
            holder.KeepAcrossSceneLoads();
            pilot = new Autopilot { PoliceCars = police };
            holder.AddComponent(pilot);
            if (Array.IndexOf(args, "--levels") is int l and >= 0 && l + 1 < args.Length)
            {
                turns = new LevelTurns(args[l + 1].Split(','));
                holder.AddComponent(turns);
            }

            if (args.Contains("--spikes"))
            {
                probe = new SpikeProbe();
                holder.AddComponent(probe);
            }
        });
        double wall = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalSeconds;
        long peak = System.Diagnostics.Process.GetCurrentProcess().PeakWorkingSet64;
        Console.WriteLine($"play-run {what}{(window ? " (window)" : " (headless)")}: {seconds:0} s of frames in {wall:0.0} s wall = {seconds / wall:0.0}x real time, peak working set {peak / (1024.0 * 1024.0):0} MiB, restarts {pilot?.Restarts ?? 0}, most cars at once: {pilot?.MostCars.Traffic} traffic, {pilot?.MostCars.Pursuing} pursuing, {pilot?.MostCars.Fleeing} fleeing; the player's car drove {pilot?.Driven / 1000f:0.0} km");
        if (turns is not null)
        {
            Console.WriteLine(turns.Report());
        }

        if (probe is not null)
        {
            Console.WriteLine(probe.Report());
        }

        try
        {
            Directory.Delete(data, recursive: true);
        }
        catch (IOException)
        {
        }

        return code;
    }

    private static double Value(string[] args, string name, double fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && double.TryParse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture, out double v) ? v : fallback;
    }
}
