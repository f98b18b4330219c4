/*
 * Follows the --size and --ui-report options from parsing, through a run of the game, to the JSON
 * lines in the report file. The parser is tested alone, then Program.Run is called headless in
 * this process, and a real window is opened by a child process on a virtual screen. The last test
 * skips the file and takes the report straight from a running scenario. Files go to a temporary
 * directory that Dispose removes, and the collection keeps these tests from running in parallel
 * with others that belong to it.
 */
using System.Numerics;
using Bluelight.Desktop;
using Bluelight.Host.Ui;
using Bluelight.Tests.Scenario;

namespace Bluelight.Tests.Desktop;

/// <summary>The widget report and the window size, from the command line to the file a headless run leaves.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class UiReportRunTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every case gets a directory of its own.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("bluelight-report-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void The_size_and_the_report_file_are_read_in_both_spellings()
    {
        // Both spellings must give options equal to this whole object, not just the same two
        // values.
        var expected = new DesktopOptions { Size = (360, 640), UiReport = "ui.jsonl" };
        Assert.Equal(expected, CommandLine.Parse(["--size", "360x640", "--ui-report", "ui.jsonl"]).Options);
        Assert.Equal(expected, CommandLine.Parse(["--size=360x640", "--ui-report=ui.jsonl"]).Options);
        Assert.Contains("--ui-report FILE", CommandLine.Usage, StringComparison.Ordinal);
        Assert.Contains("--size WxH", CommandLine.Usage, StringComparison.Ordinal);
    }

    /// <summary>
    /// The sizes fail for a missing half, a third part, a minus sign, being too small or too large,
    /// or not being numbers; the last three cases lack a value or give a blank one.
    /// </summary>
    [Theory]
    [InlineData("--size", "360")]
    [InlineData("--size", "360x")]
    [InlineData("--size", "x640")]
    [InlineData("--size", "360x640x2")]
    [InlineData("--size", "-360x640")]
    [InlineData("--size", "10x10")]
    [InlineData("--size", "99999x640")]
    [InlineData("--size", "wide")]
    [InlineData("--size")]
    [InlineData("--ui-report")]
    [InlineData("--ui-report", " ")]
    public void A_bad_size_or_report_file_is_refused_in_one_line(params string[] args)
    {
        ParseResult r = CommandLine.Parse(args);
        Assert.False(r.Ok);
        Assert.DoesNotContain('\n', r.Error!);
    }

    [Fact]
    public void A_headless_run_writes_every_shown_widget_laid_out_for_the_size_asked_for()
    {
        string file = Path.Combine(dir, "ui.jsonl");
        // Run returns the exit code instead of ending the process, so the report can be read right
        // after it.
        int code = Program.Run(new DesktopOptions { Headless = true, DataDir = dir, Scene = "MainMenu", QuitAfter = 1, Size = (360, 640), UiReport = file });
        Assert.Equal(0, code);

        string[] lines = File.ReadAllLines(file);
        Assert.All(lines, l => Assert.StartsWith("{\"scene\":\"MainMenu\",\"kind\":", l, StringComparison.Ordinal));
        UiReportEntry[] report = [.. lines.Select(UiReportEntry.Parse)];
        UiReportEntry play = Assert.Single(report, e => e.Name == "PlayButton");
        Assert.Equal(("Button", "PLAY", true), (play.Kind, play.Text, play.Clickable));
        // The right and bottom edges are X + W and Y + H, so the button must fit inside 360 by 640
        // rather than merely start there.
        Assert.True(play.X >= 0 && play.X + play.W <= 360 && play.Y + play.H <= 640 && play.Font >= 12, $"{play} is not laid out for 360x640");
        Assert.Contains(report, e => e.Kind == "Label" && e.Text == "PLAY" && !e.Clickable);
        // NoButton belongs to the exit dialog, which is closed here, so a hidden widget must be
        // left out of the report.
        Assert.DoesNotContain(report, e => e.Kind == "Button" && e.Name == "NoButton");
    }

    [SkippableFact]
    public async Task A_window_of_the_size_asked_for_saves_its_frame_and_reports_the_widgets_on_it()
    {
        using VirtualScreen screen = VirtualScreen.StartOrSkip();
        string shot = Path.Combine(dir, "menu.png");
        string file = Path.Combine(dir, "menu.jsonl");
        System.Diagnostics.ProcessStartInfo psi = DesktopRunTests.Game(screen, "--scene", "MainMenu", "--size", "360x640", "--quit-after", "3", "--screenshot", shot, "--ui-report", file, "--data-dir", Path.Combine(dir, "data"));
        using System.Diagnostics.Process p = System.Diagnostics.Process.Start(psi)!;
        // Both pipes are drained while the game runs; a full pipe would block the child, and the
        // wait below would not end until its two-minute limit.
        Task<string> output = p.StandardOutput.ReadToEndAsync();
        Task<string> errors = p.StandardError.ReadToEndAsync();
        await p.WaitForExitAsync(new CancellationTokenSource(TimeSpan.FromMinutes(2)).Token);
        Assert.True(p.ExitCode == 0, $"exit code {p.ExitCode}:\n{await output}{await errors}");

        StbImageSharp.ImageResult img = StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(shot), StbImageSharp.ColorComponents.RedGreenBlue);
        // The virtual screen is 1280x720, so a picture of 360x640 shows that the window took the
        // size asked for and did not fill the screen.
        Assert.Equal((360, 640), (img.Width, img.Height));
        UiReportEntry[] report = [.. File.ReadAllLines(file).Select(UiReportEntry.Parse)];
        Assert.Contains(report, e => e.Name == "PlayButton" && e.Clickable);
        // Laid out with the window's own font, the menu keeps every rule.
        LayoutCheck.Assert(report, new Vector2(360, 640), "the main menu in a window");
    }

    [Fact]
    public void Widgets_under_an_open_dialog_are_shown_but_cannot_be_pressed()
    {
        using var game = GameScenario.Start("MainMenu");
        // Back on the main menu opens the exit dialog; the frames before and after it let the menu
        // start and the dialog appear.
        game.Frames(2).Back().Frames(2);
        List<UiReportEntry> report = UiReport.Take(game.Engine, new Vector2(1280, 720));
        // The exact text pins the order of the keys and the number format, and shows the dialog
        // covering the whole 1280x720 area.
        Assert.Equal("{\"scene\":\"MainMenu\",\"kind\":\"Dialog\",\"name\":\"ExitDialogue\",\"text\":\"\",\"x\":0,\"y\":0,\"w\":1280,\"h\":720,\"font\":0,\"clickable\":false}", report.Single(e => e.Kind == "Dialog").ToJson());
        // Single throws when no entry matches, so this also proves that the covered button is
        // still reported.
        Assert.False(report.Single(e => e.Name == "PlayButton").Clickable);
        Assert.True(report.Single(e => e.Name == "NoButton").Clickable);
    }
}
