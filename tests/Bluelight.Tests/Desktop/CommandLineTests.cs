/*
 * Checks how the program's arguments become DesktopOptions and how bad ones are refused.
 * CommandLine.Parse gives a result with either options or an error, and most tests read that
 * directly. Others go through Program.Main in this process, to check the exit code, the printed
 * text and that a refused run leaves nothing behind. The usage text is held to the same names of
 * modes and scenes that the parser accepts.
 */
using Bluelight.Desktop;

namespace Bluelight.Tests.Desktop;

public sealed class CommandLineTests
{
    [Fact]
    public void No_options_give_a_window_run_with_the_defaults()
    {
        ParseResult r = CommandLine.Parse([]);
        Assert.True(r.Ok);
        // DesktopOptions compares by value, so this one check covers the default of every option
        // that takes part in its equality.
        Assert.Equal(new DesktopOptions(), r.Options);
    }

    [Fact]
    public void Every_option_is_read_in_both_spellings()
    {
        // A value may follow as its own argument or after an equals sign. The seed shows that a
        // leading minus does not turn a value into an option: -7 is read as a number.
        ParseResult spaced = CommandLine.Parse(["--headless", "--data-dir", "/tmp/d", "--scene", "MainMenu", "--quit-after", "2.5", "--seed", "-7", "--stats", "--ads", "production"]);
        ParseResult joined = CommandLine.Parse(["--headless", "--data-dir=/tmp/d", "--scene=MainMenu", "--quit-after=2.5", "--seed=-7", "--stats", "--ads=production"]);
        var expected = new DesktopOptions { Headless = true, DataDir = "/tmp/d", Scene = "MainMenu", QuitAfter = 2.5, Seed = -7, Stats = true, ProductionAds = true };
        Assert.Equal(expected, spaced.Options);
        Assert.Equal(expected, joined.Options);
        Assert.Equal("shot.png", CommandLine.Parse(["--screenshot", "shot.png"]).Options!.Screenshot);
        Assert.True(CommandLine.Parse(["--help"]).Options!.Help);
        Assert.False(CommandLine.Parse(["--ads", "test"]).Options!.ProductionAds);
        // 22 is the highest level accepted; 23 is among the refused lines below.
        Assert.Equal(22, CommandLine.Parse(["--mode", "stunt", "--level", "22"]).Options!.Level);
        Assert.Equal(4, CommandLine.Parse(["--mode", "escape", "--stars=4"]).Options!.Stars);
    }

    [Fact]
    public void Version_prints_the_version_and_the_commit_and_starts_nothing()
    {
        var output = new StringWriter();
        // Console.Out belongs to the whole process, so it is put back in the finally block even
        // when Main throws; otherwise later tests would write into this buffer.
        TextWriter before = Console.Out;
        Console.SetOut(output);
        int code;
        try
        {
            code = Program.Main(["--version"]);
        }
        finally
        {
            Console.SetOut(before);
        }

        Assert.Equal(0, code);
        Assert.Matches(@"^Bluelight \d+\.\d+\.\d+ \(commit ([0-9a-f]{12}|unknown)\)$", output.ToString().Trim());
        // The session's version is the plain number when the commit is unknown, and otherwise the
        // number, a plus sign and the commit.
        Assert.Equal(GameSession.Version, BuildInfo.Commit == "unknown" ? BuildInfo.Version : $"{BuildInfo.Version}+{BuildInfo.Commit}");
        // A switch without a value refuses one.
        Assert.False(CommandLine.Parse(["--version=1"]).Ok);
    }

    [Theory]
    [InlineData("--fullscreen")]
    [InlineData("headless")]
    [InlineData("--quit-after")]
    [InlineData("--quit-after", "0")]
    [InlineData("--quit-after", "-1")]
    [InlineData("--quit-after", "soon")]
    [InlineData("--quit-after", "NaN")]
    [InlineData("--quit-after", "Infinity")]
    [InlineData("--seed", "1.5")]
    [InlineData("--seed", "99999999999")]
    [InlineData("--seed", "--stats")]
    [InlineData("--screenshot", "shot.jpg")]
    [InlineData("--data-dir")]
    [InlineData("--data-dir", "")]
    [InlineData("--scene", " ")]
    [InlineData("--headless=yes")]
    [InlineData("--ads", "Production")]
    [InlineData("--ads")]
    [InlineData("--headless", "--screenshot", "a.png")]
    [InlineData("--screenshot-when", "GameCompleteDialogue")]
    [InlineData("--screenshot", "a.png", "--screenshot-when")]
    [InlineData("--mode", "stunt", "--level", "23")]
    [InlineData("--mode", "stunt", "--level", "0")]
    [InlineData("--mode", "stunt", "--level", "two")]
    [InlineData("--mode", "free", "--level", "3")]
    [InlineData("--level", "3")]
    [InlineData("--mode", "escape", "--stars", "6")]
    [InlineData("--mode", "escape", "--stars", "0")]
    [InlineData("--mode", "mission", "--stars", "3")]
    [InlineData("--mode", "drift")]
    [InlineData("--mode", "Mission")]
    [InlineData("--mode")]
    [InlineData("--mode", "free", "--scene", "MainMenu")]
    [InlineData("--autoplay=yes")]
    [InlineData("--headless", "--autoplay", "--input-script", "steps.txt")]
    public void Bad_command_lines_give_one_line_and_exit_code_2(params string[] args)
    {
        // The cases mark the edges. A time must be a finite number above 0, a seed must be whole
        // and fit its type, levels run from 1 to 22 and six stars are too many. Level belongs to
        // stunt and stars to escape. Mode and ads values are case-sensitive, and an option is not
        // taken as the value of the one before it.
        ParseResult r = CommandLine.Parse(args);
        Assert.False(r.Ok);
        Assert.DoesNotContain('\n', r.Error!);
        // Main gets the same arguments for real, so a line that was wrongly accepted would start a
        // run here instead of returning 2.
        Assert.Equal(2, Program.Main(args));
    }

    [Theory]
    [InlineData("mainmenu", "MainMenu")]
    [InlineData("DRIVETEST", "DriveTest")]
    [InlineData("Splash", "Splash")]
    public void Scene_names_are_matched_without_regard_to_case(string given, string scene)
    {
        // The result carries the scene's own spelling, whatever case was typed, so later code can
        // compare names exactly.
        Assert.Equal(scene, CommandLine.Parse(["--scene", given]).Options!.Scene);
    }

    [Fact]
    public void A_bad_scene_name_is_refused_before_the_data_folder_is_touched()
    {
        // The random part makes the path new for each run, so a folder found there can only come
        // from the call below.
        string data = Path.Combine(Path.GetTempPath(), "bluelight-untouched-" + Guid.NewGuid().ToString("N"));
        (int code, string error) = MainRun.WithError("--headless", "--quit-after", "1", "--data-dir", data, "--scene", "Nowhere");

        Assert.Equal(2, code);
        Assert.False(Directory.Exists(data), "the data folder was created for a run that never started");
        Assert.Contains("no scene named 'Nowhere' (scenes: Splash, Consent, MainMenu", error, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("free")]
    [InlineData("mission")]
    [InlineData("stunt")]
    [InlineData("escape")]
    public void A_mode_is_named_in_the_help_and_read_for_the_gameplay_scene(string mode)
    {
        Assert.Equal(mode, CommandLine.Parse(["--mode", mode]).Options!.Mode);
        // Naming the gameplay scene as well is allowed, since it agrees with the mode; another
        // scene next to a mode is refused above.
        Assert.Equal(mode, CommandLine.Parse(["--scene", "GamePlay", $"--mode={mode}"]).Options!.Mode);
        Assert.Contains(mode, CommandLine.Usage, StringComparison.Ordinal);
        Assert.Contains("--mode MODE", CommandLine.Usage, StringComparison.Ordinal);
    }

    [Fact]
    public void The_help_lists_every_scene()
    {
        string help = CommandLine.Usage;
        // The list of scenes is the yardstick, so a scene added there must also turn up in the
        // help.
        Assert.All(SceneNames.All, name => Assert.Contains(name, help, StringComparison.Ordinal));
        Assert.Contains(Bluelight.Game.GameScenes.GamePlay, SceneNames.All);
    }
}
