/*
 * Runs the whole game and judges it from outside: by exit code, console output, log lines, saved
 * pictures and stored data. DesktopRunTests starts the built program as a child process, mostly on
 * a virtual X screen, with Game preparing the start and RunAsync collecting the result.
 * HeadlessRunTests calls Program.Main, Program.Run or GameSession.Start in the test process, which
 * lets it hook components, scenes and overlays into the session before the run. Both classes work
 * in a temporary folder that is deleted afterwards, so a test leaves no logs or progress for the
 * next.
 */
using System.Diagnostics;
using Bluelight.Desktop;
using Bluelight.Host.Storage;
using StbImageSharp;

namespace Bluelight.Tests.Desktop;

/// <summary>Whole runs of the program: headless in this process, and in a real window under Xvfb when it is installed.</summary>
public sealed class DesktopRunTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each case has a folder of its own, and the
    /// log lines read from it come from its own runs only.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("bluelight-run-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// Searches the whole folder tree, since a test may place the data folder at any depth. The
    /// pattern takes in several log files if there are more than one.
    /// </summary>
    private string[] LogLines() =>
        Directory.EnumerateFiles(dir, "bluelight*.log", SearchOption.AllDirectories).SelectMany(File.ReadAllLines).ToArray();

    [SkippableFact]
    public async Task A_window_run_draws_a_real_frame_and_saves_it()
    {
        using VirtualScreen screen = VirtualScreen.StartOrSkip();
        // The out folder does not exist yet, so the program has to create it for the picture.
        string shot = Path.Combine(dir, "out", "frame.png");
        ProcessStartInfo psi = Game(screen, "--quit-after", "3", "--screenshot", shot, "--data-dir", Path.Combine(dir, "data"));
        (int code, string output) = await RunAsync(psi);
        // The program's output is used as the failure message, since the child process leaves no
        // other trace in the test report.
        Assert.True(code == 0, $"exit code {code}:\n{output}");

        Assert.True(File.Exists(shot), output);
        ImageResult img = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        Assert.Equal((1280, 720), (img.Width, img.Height));
        var colours = new HashSet<int>();
        // Each pixel is three bytes, packed into one number to be counted: (16, 22, 38) becomes
        // 16·65536 + 22·256 + 38 = 1054246. The set keeps each colour once, and an empty or
        // single-coloured frame would hold far fewer than the 500 asked for.
        for (int i = 0; i < img.Data.Length; i += 3)
        {
            colours.Add(img.Data[i] << 16 | img.Data[i + 1] << 8 | img.Data[i + 2]);
        }

        Assert.True(colours.Count > 500, $"only {colours.Count} colours: a blank frame?");
        string[] log = LogLines();
        Assert.Contains(log, l => l.Contains("first frame drawn", StringComparison.Ordinal));
        Assert.Contains(log, l => l.Contains("window opened (1280×720); renderer ", StringComparison.Ordinal));
        Assert.DoesNotContain(log, l => l.Contains("[ERR]", StringComparison.Ordinal) || l.Contains("[FTL]", StringComparison.Ordinal));
        Assert.DoesNotContain("[ERR]", output, StringComparison.Ordinal);
    }

    [SkippableFact]
    public async Task A_mode_launched_in_a_window_shows_its_hud_on_solid_plates()
    {
        using VirtualScreen screen = VirtualScreen.StartOrSkip();
        string shot = Path.Combine(dir, "escape.png");
        ProcessStartInfo psi = Game(screen, "--mode", "escape", "--quit-after", "3", "--screenshot", shot, "--data-dir", Path.Combine(dir, "data"));
        (int code, string output) = await RunAsync(psi);
        Assert.True(code == 0, $"exit code {code}:\n{output}");
        ImageResult img = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);

        // Inside the coin plate at the top left and the speed plate at the bottom: the plate's own
        // colour, not the city behind it.
        foreach ((int x, int y) in new[] { (380, 112), (560, 600), (720, 690) })
        {
            // Rows are stored one after another with three bytes a pixel. For (380, 112) in a
            // picture 1280 wide that is (112·1280 + 380)·3 = 431220, the red byte, with green and
            // blue behind it.
            int at = (y * img.Width + x) * 3;
            // Each channel may be off by up to 9, which leaves room for small drawing differences
            // but not for the city showing through the plate.
            Assert.True(
                Math.Abs(img.Data[at] - 16) < 10 && Math.Abs(img.Data[at + 1] - 22) < 10 && Math.Abs(img.Data[at + 2] - 38) < 10,
                $"pixel ({x}, {y}) is ({img.Data[at]}, {img.Data[at + 1]}, {img.Data[at + 2]})");
        }

        // The picture alone would not prove which mode was started; the log line names it.
        Assert.Contains(LogLines(), l => l.Contains("launching Escape from the command line", StringComparison.Ordinal));
    }

    [SkippableFact]
    public async Task The_widgets_scene_draws_its_scrolled_list_clipped_to_its_view()
    {
        using VirtualScreen screen = VirtualScreen.StartOrSkip();
        string shot = Path.Combine(dir, "widgets.png");
        ProcessStartInfo psi = Game(screen, "--scene", "Widgets", "--quit-after", "2", "--screenshot", shot, "--data-dir", Path.Combine(dir, "data"));
        (int code, string output) = await RunAsync(psi);
        Assert.True(code == 0, $"exit code {code}:\n{output}");
        ImageResult img = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);

        // Below the list's panel, where its sixth car button would be drawn if nothing clipped it,
        // and inside the view, where the first one is: only the second shows a button's colour.
        bool Button(int x, int y)
        {
            // Same layout of three bytes a pixel as above, with a tolerance of 7 for each channel.
            int at = (y * img.Width + x) * 3;
            return Math.Abs(img.Data[at] - 72) < 8 && Math.Abs(img.Data[at + 1] - 84) < 8 && Math.Abs(img.Data[at + 2] - 112) < 8;
        }

        // This positive check gives the next one its meaning: a frame without any buttons would
        // pass the clipping check by itself.
        Assert.True(Button(600, 320), "the first car's button shows in the view");
        Assert.False(Button(600, 704), "the sixth car's button is clipped away below the view");
    }

    [SkippableFact]
    public async Task Without_a_sound_device_the_game_says_so_in_one_line_and_the_sound_library_says_nothing()
    {
        using VirtualScreen screen = VirtualScreen.StartOrSkip();
        // An ALSA set-up that names no device at all: what a machine without a sound card has.
        string noDevices = Path.Combine(dir, "asound-none.conf");
        File.WriteAllText(noDevices, "");
        ProcessStartInfo psi = Game(screen, "--quit-after", "0.5", "--data-dir", Path.Combine(dir, "data"));
        // Set after Game has returned, so that it replaces the null sound device Game may have put
        // there.
        psi.Environment["ALSA_CONFIG_PATH"] = noDevices;
        (int code, string output) = await RunAsync(psi);
        Assert.True(code == 0, $"exit code {code}:\n{output}");
        Assert.DoesNotContain("ALSA lib", output, StringComparison.Ordinal);
        Assert.DoesNotContain("AUDIO:", output, StringComparison.Ordinal);
        // Exactly one line may carry the message; a second one would fail the test just as a
        // missing one would.
        Assert.Single(output.Split('\n'), l => l.Contains("no sound device could be opened; the game runs silent", StringComparison.Ordinal));
    }

    [SkippableFact]
    public async Task A_screenshot_that_cannot_be_written_is_an_error_not_a_clean_quit()
    {
        using VirtualScreen screen = VirtualScreen.StartOrSkip();
        string notAFolder = Path.Combine(dir, "plain-file");
        // The picture's folder is a plain file, so it can be neither created nor written into,
        // whatever rights the user has.
        File.WriteAllText(notAFolder, "");
        ProcessStartInfo psi = Game(screen, "--quit-after", "0.5", "--screenshot", Path.Combine(notAFolder, "frame.png"), "--data-dir", Path.Combine(dir, "data"));
        (int code, string output) = await RunAsync(psi);
        Assert.True(code == 1, $"exit code {code}:\n{output}");
        Assert.Contains("screenshot could not be written", output, StringComparison.Ordinal);
    }

    [SkippableFact]
    public async Task A_screenshot_waited_for_is_taken_once_its_dialog_shows_and_one_that_never_shows_fails_the_run()
    {
        using VirtualScreen screen = VirtualScreen.StartOrSkip();
        string script = Path.Combine(dir, "exit.txt");
        // Going back in the main menu is what opens the exit dialogue, and the one second before
        // it gives the run time in which the dialogue is not yet there.
        File.WriteAllText(script, "scene MainMenu\nwait 1\nback\n");
        string shot = Path.Combine(dir, "exit.png");
        (int code, string output) = await RunAsync(Game(screen, "--scene", "MainMenu", "--input-script", script, "--quit-after", "60",
            "--screenshot", shot, "--screenshot-when", "ExitDialogue", "--data-dir", Path.Combine(dir, "data")));
        Assert.True(code == 0, $"exit code {code}:\n{output}");
        Assert.True(File.Exists(shot), output);
        Assert.Contains("ExitDialogue shows; the screenshot follows", output, StringComparison.Ordinal);

        // The second run has no script, so nothing opens the dialogue within its 2 s. It must then
        // fail and leave no picture of something else.
        string never = Path.Combine(dir, "never.png");
        (code, output) = await RunAsync(Game(screen, "--scene", "MainMenu", "--quit-after", "2",
            "--screenshot", never, "--screenshot-when", "ExitDialogue", "--data-dir", Path.Combine(dir, "data")));
        Assert.True(code == 1, $"exit code {code}:\n{output}");
        Assert.False(File.Exists(never));
        Assert.Contains("ExitDialogue never showed; no screenshot written", output, StringComparison.Ordinal);
    }

    [SkippableFact]
    public void In_a_window_Escape_does_not_close_it_a_quick_tap_presses_a_button_a_resize_is_logged_and_closing_it_quits()
    {
        using VirtualScreen screen = VirtualScreen.StartOrSkip(needsXdotool: true);
        // The limit of 120 s only ends a run that hangs; the test closes the window itself long
        // before that.
        using var game = GameProcess.Start(Game(screen, "--quit-after", "120", "--data-dir", Path.Combine(dir, "data")));
        game.WaitFor("first frame drawn");

        // Real input through the X server, each step waiting for what the game says it did.
        // The splash screen moves on by itself; the consent screen's continue button is right of centre.
        game.WaitFor("scene Consent (build index 1) loading");
        // There is no check right after the key. If Escape closed the window, the waits that
        // follow would not find their lines.
        screen.Xdo("key", "Escape");
        // A touchpad's tap: down and up before the game's next frame.
        game.WaitFor("quick taps of the mouse button are read from the X server");
        // The tap is tied to the log line of the button, so the test moves on only when the game
        // says that the click arrived.
        screen.Tap(game, 830, 550, "button ContinueButton clicked");
        game.WaitFor("scene MainMenu (build index 2) loading");

        // The title is anchored at both ends so that only a window with exactly this name is
        // resized; %@ stands for the windows that the search found.
        screen.Xdo("search", "--name", "^" + WindowRunner.Title + "$", "windowsize", "%@", "960", "600");
        game.WaitFor("window resized to 960×600");
        screen.CloseWindow(WindowRunner.Title);
        // Closing the window counts as a normal way to quit and therefore gives exit code 0.
        Assert.True(game.WaitForExit() == 0, $"exit code {game.ExitCode}:\n{game.Output}");
        game.WaitFor("quit after");
    }

    [SkippableTheory]
    [InlineData("scene MainMenu\nwait 0.5\nback\nwait 0.5\nquit\n", 0, "input script played to its end")]
    [InlineData("scene Nowhere 0.2\nquit\n", 1, "[ERR] the input script did not play through: line 1 (scene Nowhere)")]
    public async Task A_window_run_plays_an_input_script_in_place_of_the_mouse_and_keys(string steps, int exitCode, string logged)
    {
        using VirtualScreen screen = VirtualScreen.StartOrSkip();
        string script = Path.Combine(dir, "steps.txt");
        // The first script goes back in the main menu and then quits. The second waits for a scene
        // that does not exist, so it stops at its first line and the run ends with 1.
        File.WriteAllText(script, steps);
        string report = Path.Combine(dir, "report.jsonl");
        ProcessStartInfo psi = Game(
            screen, "--scene", "MainMenu", "--size", "360x640", "--input-script", script, "--quit-after", "60",
            "--screenshot", Path.Combine(dir, "shot.png"), "--ui-report", report, "--data-dir", Path.Combine(dir, "data"));
        (int code, string output) = await RunAsync(psi);
        Assert.True(code == exitCode, $"exit code {code}:\n{output}");
        // The failing case is looked up as an error line that names the step by its line number.
        Assert.Contains(LogLines(), l => l.Contains(logged, StringComparison.Ordinal));
        // Escape from the script, not from the keyboard, opened the exit dialogue, laid out for the window's portrait shape.
        bool dialogue = File.ReadLines(report).Any(l => l.Contains("\"name\":\"ExitDialogue\"", StringComparison.Ordinal) && l.Contains("\"w\":360,\"h\":640", StringComparison.Ordinal));
        // The dialogue must be in the report when the script played and absent when it stopped
        // before any back step, which ties it to the script.
        Assert.Equal(exitCode == 0, dialogue);
    }

    /// <summary>The program on a virtual screen, with the null sound device when the repository has one.</summary>
    internal static ProcessStartInfo Game(VirtualScreen screen, params string[] args)
    {
        // Without the shell, the output can be redirected and the environment changed for the
        // child alone.
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // The library's path must come first: dotnet takes it as the program to run and passes
        // everything behind it on to the game.
        psi.ArgumentList.Add(DesktopDll());
        foreach (string a in args)
        {
            // Added one by one, so paths with spaces need no quoting.
            psi.ArgumentList.Add(a);
        }

        psi.Environment["DISPLAY"] = screen.Display;
        string alsa = Path.Combine(RepoRoot(), ".ci", "asound-null.conf");
        // A sound set-up already chosen in the environment wins, and where the repository has no
        // such file the machine's own is used.
        if (File.Exists(alsa) && Environment.GetEnvironmentVariable("ALSA_CONFIG_PATH") is null)
        {
            psi.Environment["ALSA_CONFIG_PATH"] = alsa;
        }

        return psi;
    }

    /// <summary>
    /// Returns the exit code with standard output followed by standard error. The two are joined
    /// and not interleaved, so the text does not show the order between them.
    /// </summary>
    private static async Task<(int Code, string Output)> RunAsync(ProcessStartInfo psi)
    {
        using Process p = Process.Start(psi)!;
        // Both readers start before the wait. A child that fills a pipe nobody empties would block
        // and never exit.
        Task<string> stdout = p.StandardOutput.ReadToEndAsync();
        Task<string> stderr = p.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(2));
        // After two minutes the wait is cancelled and throws, so a hanging run fails the test
        // instead of stalling the whole suite.
        await p.WaitForExitAsync(timeout.Token);
        return (p.ExitCode, await stdout + await stderr);
    }

    [SkippableTheory]
    [InlineData(null)]
    [InlineData(":987")]
    public async Task Without_a_display_a_window_run_says_so_and_exits_1(string? display)
    {
        // Asking a display needs the X library; without it there is no window to test anyway.
        Skip.IfNot(OperatingSystem.IsLinux(), "the display check is for X on Linux");
        // Only the case with a named display needs the library; with no display set at all there
        // is nothing to ask.
        Skip.If(display is not null && !System.Runtime.InteropServices.NativeLibrary.TryLoad("libX11.so.6", out _), "no X library to ask a display with");

        // Built by hand and not through Game, which would point the child to a virtual screen.
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in new[] { DesktopDll(), "--quit-after", "1", "--data-dir", Path.Combine(dir, "data") })
        {
            psi.ArgumentList.Add(a);
        }

        // Both variables are inherited from the test run, so they are removed first; otherwise the
        // game could open on the desktop of whoever runs the tests.
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        if (display is not null)
        {
            psi.Environment["DISPLAY"] = display;
        }

        using Process p = Process.Start(psi)!;
        Task<string> stdout = p.StandardOutput.ReadToEndAsync();
        Task<string> stderr = p.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(1));
        await p.WaitForExitAsync(timeout.Token);
        string output = await stdout + await stderr;
        Assert.True(p.ExitCode == 1, $"exit code {p.ExitCode}:\n{output}");
        Assert.Contains("no display", output, StringComparison.Ordinal);
    }

    private static string RepoRoot()
    {
        // Climbs from the folder of the test binaries until one holds the solution file, so the
        // tests do not depend on the working directory.
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "Bluelight.sln")))
            {
                return d.FullName;
            }
        }

        throw new InvalidOperationException("repository root not found");
    }

    /// <summary>The program as built next to this test run (same configuration).</summary>
    private static string DesktopDll()
    {
        // The configuration is the name of the folder above the framework folder: from
        // bin/Release/net10.0 it is Release. A Release test run thus starts the Release build of
        // the game.
        string config = new DirectoryInfo(Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory)).Parent!.Name;
        string dll = Path.Combine(RepoRoot(), "src", "Bluelight.Desktop", "bin", config, "net10.0", "Bluelight.Desktop.dll");
        // Fails here with the path, before dotnet reports a missing file in words of its own.
        Assert.True(File.Exists(dll), $"{dll} is not built");
        return dll;
    }

}

/// <summary>
/// Headless runs of the program in this process: how they end, and the input scripts they play.
/// A run starts the ad manager, whose state is process-wide.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class HeadlessRunTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("bluelight-end-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private string[] LogLines() =>
        Directory.EnumerateFiles(dir, "bluelight*.log", SearchOption.AllDirectories).SelectMany(File.ReadAllLines).ToArray();

    [Fact]
    public void A_headless_run_goes_through_its_frames_and_quits_cleanly()
    {
        string data = Path.Combine(dir, "data");
        Assert.Equal(0, Program.Main(["--headless", "--quit-after", "5", "--data-dir", data, "--seed", "3"]));
        Assert.True(File.Exists(Path.Combine(data, Bluelight.Host.Storage.ProgressStore.FileName)), "progress is kept in the data folder");
        string[] log = LogLines();
        // Headless time is counted in frames, 60 to the second, so 5 s are exactly 300 frames
        // however fast the machine is.
        Assert.Contains(log, l => l.Contains("quit after 300 frames", StringComparison.Ordinal));
        Assert.DoesNotContain(log, l => l.Contains("[ERR]", StringComparison.Ordinal) || l.Contains("[FTL]", StringComparison.Ordinal));
    }

    [Fact]
    public void A_headless_stunt_tour_drives_its_course_lap_after_lap_and_never_stands_still()
    {
        // One run of course 1 takes about 21 s; the tour used to stop the world at the finish, and
        // the rest of a long headless run then simulated nothing.
        var seen = new TourWatch();
        // The callback gets the session before the first scene loads, so the watch is in place
        // when the course begins. The test keeps the instance and reads its figures after the run
        // has ended.
        int code = Program.Run(new DesktopOptions { Headless = true, DataDir = Path.Combine(dir, "data"), Scene = Bluelight.Game.Content.StuntTour.Name, QuitAfter = 80 }, session =>
            session.Engine.SceneLoaded += _ => session.Engine.CreateObject("Watch").AddComponent(seen));
        Assert.Equal(0, code);
        // At about 21 s a lap, three laps take some 63 s of the 80.
        Assert.True(seen.Laps >= 3, $"{seen.Laps} laps in 80 s");
        // The smallest time scale seen in any frame; a pause, even a short one, would pull it
        // below 1.
        Assert.Equal(1f, seen.SlowestClock);
        Assert.True(seen.LeastPerSecond > 2f, $"the car went only {seen.LeastPerSecond:0.0} m in one second");
    }

    private sealed class TourWatch : Bluelight.Host.Core.Component
    {
        /// <summary>
        /// Empty until the first sample, which has nothing to be compared with.
        /// </summary>
        private System.Numerics.Vector3? last;
        private int frames;

        public int Laps { get; private set; }

        public float SlowestClock { get; private set; } = 1f;

        /// <summary>
        /// Starts at the largest value so that the first measured distance replaces it; that takes
        /// two samples, one second apart.
        /// </summary>
        public float LeastPerSecond { get; private set; } = float.MaxValue;

        protected internal override void OnFrame()
        {
            // Taken before the early return below, so the clock is watched in each frame and not
            // just once a second.
            SlowestClock = MathF.Min(SlowestClock, Time.TimeScale);
            // The frame counter stands behind the or, so it advances only while a driver with a
            // car is running. Frames 60, 120 and so on get through; the others leave here.
            if (FindRunning<Bluelight.Game.Content.Stunts.CourseDriver>() is not { Car: { } car } driver || ++frames % 60 != 0)
            {
                return;
            }

            Laps = driver.Laps;
            System.Numerics.Vector3 at = car.Transform.Position;
            if (last is { } was)
            {
                // The straight line between two samples, not the way driven, so a car that circles
                // back to its place within a second also counts as standing still.
                LeastPerSecond = MathF.Min(LeastPerSecond, System.Numerics.Vector3.Distance(was, at));
            }

            last = at;
        }
    }

    [Theory]
    [InlineData("free", "Free")]
    [InlineData("mission", "Mission")]
    [InlineData("escape", "Escape")]
    public void A_mode_on_the_command_line_launches_at_the_first_frame_of_the_gameplay_scene_with_its_ads(string mode, string launched)
    {
        string data = Path.Combine(dir, "data");

        // A player who agreed to the privacy terms on an earlier start: the ads start at once.
        IKeyValueStore agreed = ProgressStore.Open(data, Serilog.Core.Logger.None);
        // The store is closed again before the run starts and opens the same data folder.
        agreed.SetInt(Bluelight.Game.State.StoredKeys.PolicyAgreed, 1);
        (agreed as IDisposable)?.Dispose();
        Assert.Equal(0, Program.Main(["--headless", "--quit-after", "3", "--data-dir", data, "--mode", mode]));
        string[] log = LogLines();
        // No scene is given, only the mode, which by itself leads to the gameplay scene.
        Assert.Contains(log, l => l.Contains("scene GamePlay (build index 4) loading", StringComparison.Ordinal));
        Assert.Contains(log, l => l.Contains($"launching {launched} from the command line", StringComparison.Ordinal));
        Assert.DoesNotContain(log, l => l.Contains("[ERR]", StringComparison.Ordinal) || l.Contains("[FTL]", StringComparison.Ordinal));
        // The ad manager came up although the run skipped the first scene that makes it.
        Assert.Contains("\"AdmobInitialized\"", File.ReadAllText(Path.Combine(data, Bluelight.Host.Analytics.AnalyticsSdk.FileName)), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("1", 0)]
    [InlineData("22", 21)]
    public void Level_N_starts_the_stunt_course_whose_tile_reads_N(string tile, int index)
    {
        string data = Path.Combine(dir, "data");
        // Tiles count from 1 and stored levels from 0, so tile 22 is kept as index 21. The two
        // cases are the ends of the range.
        Assert.Equal(0, Program.Main(["--headless", "--quit-after", "2", "--data-dir", data, "--mode", "stunt", "--level", tile]));
        // The comma belongs to the search: without it, level 1 would also be found in a line about
        // level 12.
        Assert.Contains(LogLines(), l => l.Contains($"Level {tile},", StringComparison.Ordinal));
        // Opened only after Main has returned, to read what the run left on disk. The cast gives a
        // type that the using statement can dispose.
        using var store = (Bluelight.Host.Storage.SqliteKeyValueStore)Bluelight.Host.Storage.ProgressStore.Open(data, Serilog.Core.Logger.None);
        Assert.Equal(index, store.GetInt(Bluelight.Game.State.StoredKeys.StuntLevelSelected));
    }

    [Fact]
    public void A_run_opens_its_log_with_a_dated_header_and_ends_it_with_the_statistics()
    {
        string data = Path.Combine(dir, "data");
        // Both runs share one data folder, so the second adds to the files of the first, and the
        // checks below rely on that order.
        Assert.Equal(0, Program.Main(["--headless", "--quit-after", "1", "--data-dir", data]));
        Assert.Equal(0, Program.Main(["--headless", "--quit-after", "1", "--data-dir", data, "--scene", "mainmenu", "--seed", "3", "--ads", "production", "--stats"]));
        string[] log = LogLines();
        // Blank lines and lines indented by three spaces, as in a stack trace, belong to the entry
        // before them and carry no date of their own.
        Assert.All(log.Where(l => l.Length > 0 && !l.StartsWith("   ", StringComparison.Ordinal)), l => Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} \[[A-Z]{3}\] ", l));
        Assert.Contains($"[INF] Bluelight {GameSession.Version} starting headless: scene Splash (the first), seed 1, ads test, QuitAfter 1; data folder {data}", log[0], StringComparison.Ordinal);
        // Only the second run asked for statistics; its 1 s is 60 frames.
        Assert.Contains(log, l => l.Contains("[INF] stats: frames=60 ", StringComparison.Ordinal));
        Assert.Contains(log, l => l.Contains("starting headless: scene MainMenu, seed 3, ads production, QuitAfter 1, Stats;", StringComparison.Ordinal));

        // A mode names the scene it is played in.
        Assert.StartsWith("scene GamePlay, seed 1, ads test, Mode mission", GameSession.Describe(new DesktopOptions { Mode = "mission" }), StringComparison.Ordinal);

        // Each run marks its start in the analytics file, before its own events.
        string[] events = File.ReadAllLines(Path.Combine(data, Bluelight.Host.Analytics.AnalyticsSdk.FileName));
        // Pairs each line with its position and keeps the positions of the run markers, so the
        // next checks can tell where each run begins.
        int[] starts = [.. events.Select((l, i) => (l, i)).Where(x => x.l.StartsWith("{\"run_started\":\"", StringComparison.Ordinal)).Select(x => x.i)];
        Assert.Equal(2, starts.Length);
        Assert.Equal(0, starts[0]);

        // The first run ended on the privacy screen, before the player agreed: it wrote no events.
        Assert.Equal(1, starts[1]);
        // Parsing throws on a line that is not valid JSON, and that fails the test.
        Assert.All(events, l => System.Text.Json.JsonDocument.Parse(l).Dispose());
    }

    [Fact]
    public void A_log_file_that_cannot_be_written_is_said_once_and_the_run_goes_on()
    {
        string data = Path.Combine(dir, "data");
        // A folder sits where the log file should be, so opening the file fails even for a user
        // with full rights.
        Directory.CreateDirectory(Path.Combine(data, Bluelight.Host.Logging.GameLog.FileName));
        (int code, string error) = MainRun.WithError("--headless", "--quit-after", "1", "--data-dir", data);
        Assert.Equal(0, code);

        string said = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.Contains("log file", StringComparison.Ordinal));
        Assert.Contains("cannot be written", said, StringComparison.Ordinal);
    }

    [Fact]
    public void A_headless_run_plays_an_input_script_through_the_scenes_and_quits_when_it_says()
    {
        string script = Path.Combine(dir, "walk.txt");
        // The run starts at the splash screen, so the script waits for each scene before it acts
        // in it.
        File.WriteAllText(script, "scene Consent\nclick Continue\nscene MainMenu\nwait 0.5\nquit\n");
        Assert.Equal(0, Program.Main(["--headless", "--quit-after", "60", "--data-dir", Path.Combine(dir, "data"), "--input-script", script]));
        string[] log = LogLines();
        Assert.Contains(log, l => l.Contains("scene MainMenu (build index 2) loading", StringComparison.Ordinal));
        Assert.Contains(log, l => l.Contains("input script played to its end", StringComparison.Ordinal));
        string quit = Assert.Single(log, l => l.Contains("quit after", StringComparison.Ordinal));
        // 3600 frames would be the 60 s limit. Any other count means that the script's quit step
        // ended the run.
        Assert.DoesNotContain("quit after 3600 frames", quit, StringComparison.Ordinal);
    }

    [Fact]
    public void A_script_step_that_cannot_be_done_is_logged_the_run_goes_on_and_it_exits_1()
    {
        string script = Path.Combine(dir, "lost.txt");
        File.WriteAllText(script, "click Settings\nquit\n");
        // The limit has to be longer than the 600 frames, or 10 s, that the step is given. The run
        // then goes on to 720 frames, its full 12 s, so the quit on the second line was not
        // played.
        Assert.Equal(1, Program.Main(["--headless", "--quit-after", "12", "--data-dir", Path.Combine(dir, "data"), "--input-script", script]));
        string[] log = LogLines();
        Assert.Contains(log, l => l.Contains("input script stopped at line 1 (click Settings): not done after 600 frames: no shown button called 'Settings'", StringComparison.Ordinal));
        Assert.Contains(log, l => l.Contains("quit after 720 frames", StringComparison.Ordinal));
        Assert.Contains(log, l => l.Contains("[ERR] the input script did not play through: line 1 (click Settings)", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("click Start\njump\n", "line 2: unknown step 'jump'")]
    [InlineData(null, "input script")]
    [InlineData("big", "larger than 1024 KiB")]
    [InlineData("/dev/zero", "larger than 1024 KiB")]
    public void An_input_script_that_cannot_be_read_is_a_usage_error(string? text, string message)
    {
        string script = Path.Combine(dir, "bad.txt");
        // The text selects the kind of bad input: a device that never ends, an oversized file, a
        // file with a wrong step, or with null no file at all. The oversized one has 150,000 lines
        // of 9 bytes, 1,350,000 in all against a limit of 1,048,576. The device has no end to wait
        // for, so the limit must work while reading.
        if (text == "/dev/zero")
        {
            script = text;
        }
        else if (text == "big")
        {
            // Lines a script could have, only far too many of them.
            File.WriteAllText(script, string.Concat(Enumerable.Repeat("frames 1\n", 150_000)));
        }
        else if (text is not null)
        {
            File.WriteAllText(script, text);
        }

        (int code, string error) = MainRun.WithError("--headless", "--data-dir", Path.Combine(dir, "data"), "--input-script", script);
        Assert.Equal(2, code);

        Assert.Contains(message, error, StringComparison.Ordinal);
        Assert.False(Directory.Exists(Path.Combine(dir, "data")), "the data folder is not touched");
    }


    [Fact]
    public void A_script_pipe_that_nobody_writes_to_is_given_up_instead_of_waited_on_for_ever()
    {
        // Opening a named pipe for reading blocks until someone opens it for writing, and here
        // nobody does until the finally block.
        string fifo = Path.Combine(dir, "script.fifo");
        using (Process mk = Process.Start("mkfifo", [fifo]))
        {
            mk.WaitForExit();
            Assert.Equal(0, mk.ExitCode);
        }

        try
        {
            // A failure comes back as a message and a null text, a success as null and the text,
            // as the last lines of this test show.
            string? problem = Program.ReadScriptText(fifo, TimeSpan.FromMilliseconds(300), out string? text);
            Assert.Null(text);
            Assert.Contains("nothing came to read within 0.3 s", problem, StringComparison.Ordinal);
        }
        finally
        {
            // The reader left behind is still opening the pipe: a writer lets it finish.
            using var writer = new FileStream(fifo, FileMode.Open, FileAccess.Write);
        }

        // A byte order mark at the start is dropped; left in, it would become part of the first
        // step's name.
        File.WriteAllText(Path.Combine(dir, "ok.txt"), "\uFEFFquit\n");
        Assert.Null(Program.ReadScriptText(Path.Combine(dir, "ok.txt"), TimeSpan.FromSeconds(5), out string? ok));
        Assert.Equal("quit\n", ok);
    }

    private sealed class QuitOnFrame(int frame) : Bluelight.Host.Core.Component
    {
        private int frames;

        protected internal override void OnFrame()
        {
            // Compared for equality, so the quit is asked for once, in the given frame.
            if (++frames == frame)
            {
                Engine.Device.Quit();
            }
        }
    }

    [Fact]
    public void The_game_quitting_ends_the_run_at_that_frame_with_exit_code_0()
    {
        // The limit of 60 s lies far behind frame 10, so only the component can have ended the run
        // there.
        int code = Program.Run(new DesktopOptions { Headless = true, DataDir = dir, QuitAfter = 60 }, session =>
            session.Engine.SceneLoaded += _ => session.Engine.CreateObject("Quitter").AddComponent(new QuitOnFrame(10)));
        Assert.Equal(0, code);
        string log = string.Join('\n', File.ReadAllLines(Path.Combine(dir, Bluelight.Host.Logging.GameLog.FileName)));
        Assert.Contains("quit after 10 frames", log, StringComparison.Ordinal);
    }

    [Fact]
    public void An_exception_that_escapes_the_game_is_logged_with_its_stack_and_exits_1()
    {
        // The scene is registered in the callback, which runs before the first scene is built, so
        // the name given in the options is known in time. Building it then throws outside any
        // component.
        int code = Program.Run(new DesktopOptions { Headless = true, DataDir = dir, Scene = "Broken", QuitAfter = 1 }, session =>
            session.Engine.Scenes.Register("Broken", _ => throw new InvalidOperationException("the scene cannot be built")));
        Assert.Equal(1, code);
        string log = string.Join('\n', File.ReadAllLines(Path.Combine(dir, Bluelight.Host.Logging.GameLog.FileName)));
        Assert.Contains("[FTL]", log, StringComparison.Ordinal);
        Assert.Contains("the scene cannot be built", log, StringComparison.Ordinal);
        Assert.Contains("   at ", log, StringComparison.Ordinal);
    }

    /// <summary>
    /// Stays inactive and takes no input, yet its Update is still called each frame, which makes it
    /// a simple way to throw from inside the frame loop.
    /// </summary>
    private sealed class FailingOverlay(int frame) : Bluelight.Desktop.Overlays.IOverlay
    {
        private int frames;

        public bool Active => false;

        public Bluelight.Desktop.Overlays.OverlayCapture HandleInput(Bluelight.Desktop.Overlays.OverlayInput input) => Bluelight.Desktop.Overlays.OverlayCapture.None;

        public void Update(float realDelta)
        {
            if (++frames == frame)
            {
                throw new InvalidOperationException("forced fault in the frame loop");
            }
        }

        public void Draw(Bluelight.Desktop.Overlays.IOverlayCanvas canvas)
        {
        }
    }

    [Fact]
    public void A_crash_leaves_a_report_in_the_data_folder_that_the_next_start_in_a_window_tells_once()
    {
        var options = new DesktopOptions { Headless = true, DataDir = dir, QuitAfter = 5, Seed = 7 };
        // The fault comes in frame 30, well before the 300 frames of the 5 s limit, so the exit
        // code of 1 is due to the crash.
        Assert.Equal(1, Program.Run(options, session => session.Overlays.Add(new FailingOverlay(30))));

        string report = Assert.Single(Directory.GetFiles(dir, "crash-*.txt"));
        Assert.Matches(@"crash-\d{8}-\d{6}\.txt$", report);
        string text = File.ReadAllText(report);
        Assert.Contains($"version:  {BuildInfo.Version}", text, StringComparison.Ordinal);
        Assert.Contains($"commit:   {BuildInfo.Commit}", text, StringComparison.Ordinal);
        Assert.Contains(System.Runtime.InteropServices.RuntimeInformation.OSDescription, text, StringComparison.Ordinal);
        Assert.Contains("options:  scene Splash (the first), seed 7, ads test, QuitAfter 5, headless", text, StringComparison.Ordinal);
        Assert.Contains("Bluelight " + GameSession.Version + " starting headless", text, StringComparison.Ordinal);
        Assert.Contains("[FTL] unhandled exception; the game stops", text, StringComparison.Ordinal);
        Assert.Contains("System.InvalidOperationException: forced fault in the frame loop", text, StringComparison.Ordinal);
        // The stack names the method that threw, so the report leads to the place of the fault.
        Assert.Contains("FailingOverlay.Update", text, StringComparison.Ordinal);

        // A headless start only logs it; the first start in a window shows it, the one after does not.
        using (GameSession headless = GameSession.Start(options))
        {
            // The headless start must not use the report up: the windowed start after it still has
            // to show the notice.
            Assert.DoesNotContain(headless.Overlays.Items, o => o is Bluelight.Desktop.Overlays.CrashNoticeOverlay);
        }

        // Only the session is started and no frame loop runs, so the test feeds the overlays their
        // input by hand.
        using (GameSession window = GameSession.Start(options with { Headless = false }))
        {
            var notice = Assert.Single(window.Overlays.Items.OfType<Bluelight.Desktop.Overlays.CrashNoticeOverlay>());
            Assert.Equal(report, notice.ReportPath);
            Assert.True(notice.Active);

            // It holds the input until the player lets it go; the key that does so is not the game's.
            var enter = new Bluelight.Host.Input.InputFrame();
            enter.KeysPressed.Add(Bluelight.Host.Input.Key.Enter);
            // The third argument is the frame the game will read. The overlay takes Enter out of
            // it, so the key that closes the notice does not also press something in the game.
            window.Overlays.HandleInput(enter, new Bluelight.Host.Input.InputFrame(), window.GameInput.Frame);
            Assert.False(notice.Active);
            Assert.Empty(window.GameInput.Frame.KeysPressed);
        }

        using (GameSession again = GameSession.Start(options with { Headless = false }))
        {
            Assert.DoesNotContain(again.Overlays.Items, o => o is Bluelight.Desktop.Overlays.CrashNoticeOverlay);
        }
    }

    [Fact]
    public void A_crash_report_keeps_only_the_last_lines_of_the_log()
    {
        var recent = new RecentLog(capacity: 3);
        using (Serilog.Core.Logger log = new Serilog.LoggerConfiguration().WriteTo.Sink(recent).CreateLogger())
        {
            for (int i = 1; i <= 5; i++)
            {
                log.Information("line {N}", i);
            }

            // The exception is created but not thrown, so it has no stack trace and takes up a
            // single line.
            log.Error(new InvalidOperationException("boom"), "failed");
        }

        IReadOnlyList<string> lines = recent.Lines();
        Assert.Equal(3, lines.Count);
        Assert.EndsWith("[INF] line 5", lines[0], StringComparison.Ordinal);
        Assert.EndsWith("[ERR] failed", lines[1], StringComparison.Ordinal);
        Assert.Equal("System.InvalidOperationException: boom", lines[2]);
    }
}
