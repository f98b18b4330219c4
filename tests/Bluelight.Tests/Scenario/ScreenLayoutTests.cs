/*
 * Plays the game through scripted scenarios and hands the widget report of each screen to
 * LayoutCheck.Problems. The two sweeping tests share a pattern: bring up a screen, let Sweep
 * append what it finds to a list, and assert only at the end that the list is empty, so one run
 * names all the bad screens together. The other two tests turn the checks on themselves, with
 * made-up reports and an empty scene, to prove that they can fail. The collection keeps these
 * tests from running in parallel with others that belong to it.
 */
using System.Numerics;
using Bluelight.Game;
using Bluelight.Game.Gameplay;
using Bluelight.Host.Ui;
using Bluelight.Tests.Scenario.Gameplay;

namespace Bluelight.Tests.Scenario;

/// <summary>
/// Every screen and dialog a player reaches on the way into the city, in the five window shapes,
/// checked on the widget report: the game is played to each one, then shown in each shape for a
/// couple of frames (so what follows the window's size has moved) and its report checked.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class ScreenLayoutTests
{
    [Fact]
    public void The_front_end_s_screens_and_dialogs_fit_every_window_shape()
    {
        using var game = GameScenario.Start();
        var problems = new List<string>();
        game.Step("title").Frames(2);
        Sweep(game, "the title", problems);
        game.UntilScene(GameScenes.Consent, frameLimit: 300).Frames(2);
        Sweep(game, "the privacy screen", problems);

        game.Click("Continue").UntilScene(GameScenes.MainMenu).Seconds(1);
        Sweep(game, "the main menu", problems);
        game.Step("graphics panel").Click("QualityButton").Frames(2);
        Sweep(game, "the graphics panel", problems);
        game.Click("CloseButton").Frames(2);
        game.Step("all our games").Click("OurGamesButton").Frames(2);
        Sweep(game, "the dialog of all our games", problems);
        game.Click("OurGamesClose").Frames(2);
        game.Step("exit dialogue").Back().Frames(2);
        Sweep(game, "the exit dialogue", problems);
        // A second Back closes the dialogue again, so that the next step can click the menu's
        // Play.
        game.Back().Frames(2);

        game.Step("garage").Click("Play").UntilScene(GameScenes.VehicleSelection).Frames(2);
        Sweep(game, "the garage", problems);
        game.Step("a locked car").Click("NextButton").Frames(2);
        Sweep(game, "the garage on a locked car", problems);
        game.Click("BuyButton").Frames(2);
        Sweep(game, "the garage saying there are too few coins", problems);
        // Returns to the car the garage opened on, because the locked one cannot be driven into
        // the city.
        game.Click("PreviousButton").Frames(2);

        game.Step("loading").Click("PlayButton").UntilScene(GameScenes.Loading, frameLimit: 60 * 60).Frames(2);
        Sweep(game, "the loading screen", problems);
        // The button comes up inside the same scene, so it is awaited by its object's name in the
        // draw order, for at most 600 frames.
        game.Until("the continue button", () => game.Engine.Ui.DrawOrder().Any(w => w.SceneObject.Name == "ContinueButton"), 10 * 60);
        Sweep(game, "the loading screen, ready", problems);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        // A layout can look right although a game hook threw on the way, so the error count is
        // checked as well.
        Assert.Equal(0, game.Engine.HookErrors);
    }

    [Fact]
    public void The_city_s_dialogs_and_each_mode_s_hud_fit_every_window_shape()
    {
        var problems = new List<string>();
        // The block disposes this game before the loop below starts the next one.
        using (GameScenario game = CityDialogs.FromTheMenuIntoTheCity())
        {
            CityDialogs.EachAlone(game, shown => Sweep(game, shown.Name, problems));
        }

        // Each mode gets a game of its own, since picking a card leaves the mode choice behind.
        foreach (string card in new[] { "FREE DRIVE", "MISSION", "STUNTS", "POLICE ESCAPE" })
        {
            using GameScenario game = CityDialogs.FromTheMenuIntoTheCity();
            GamePlay gp = game.Engine.FindRunning<GamePlay>()!;
            game.Step(card).Click(card);
            if (card == "MISSION")
            {
                // The objective dialogue stands between the card and the driving, so it has to be
                // awaited and closed with Go before the HUD is swept.
                game.Until("the objective", () => gp.ObjectiveDialogue.Shown, 8 * 60).Click("Go").Frames(2);
            }
            else if (card == "STUNTS")
            {
                // Stunts ask for a level first. These 6 seconds and the 2 below give the course 8
                // in all before the sweep.
                game.Click("Level 1").Seconds(6);
            }

            game.Seconds(2);
            Sweep(game, card + " driving", problems);
        }

        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void The_checks_catch_what_they_are_for()
    {
        // In a window 360 wide, the button Wide runs from 300 to 400 and leaves it. A ends at 110
        // where B has already begun at 80, an overlap of 30. The two titles span 10 to 40 and 25
        // to 55 in height, so they share 15.
        var screen = new Vector2(360, 640);
        UiReportEntry Label(string text, float x, float y, float w, float h, float font) => new("S", "Label", text, text, x, y, w, h, font, false);
        UiReportEntry Press(string name, float x, float y, float w, float h) => new("S", "Button", name, "", x, y, w, h, 0, true);
        (UiReportEntry[] Report, string Fault)[] cases =
        [
            ([], "nothing is shown"),
            ([Press("Wide", 300, 10, 100, 40)], "leaves the window"),
            ([Press("A", 10, 10, 100, 40), Press("B", 80, 20, 100, 40)], "overlaps the pressable"),
            ([Label("small print", 10, 10, 200, 20, 9)], "under 12 px"),
            ([Label("a long line of words", 10, 10, 60, 16, 14)], "is cut"),
            ([Label("WIDE TITLE", 10, 10, 130, 30, 20), Label("WIDE TITLE", 10, 25, 130, 30, 20)], "runs into"),
        ];
        foreach ((UiReportEntry[] report, string fault) in cases)
        {
            // Looks for the expected fault among the results, so a case may raise other problems
            // too without failing.
            Assert.Contains(LayoutCheck.Problems(report, screen), p => p.Contains(fault, StringComparison.Ordinal));
        }

        // Texts side by side on one line, each in a wide box, and a button holding its caption, are sound.
        UiReportEntry[] sound =
        [
            Label("SPEED", 10, 10, 200, 24, 16), Label("120", 150, 10, 200, 24, 16),
            Press("Play", 100, 100, 160, 60), Label("PLAY", 110, 110, 140, 40, 28),
        ];
        // SPEED's box reaches 210 and that of 120 begins at 150, so the boxes overlap by 60 though
        // the words do not. The caption, 110 to 250 across, lies inside its button, 100 to 260.
        Assert.Empty(LayoutCheck.Problems(sound, new Vector2(720, 1280)));
    }

    [Fact]
    public void The_older_fit_check_fails_on_a_frame_with_nothing_drawn()
    {
        // The scene's builder does nothing, which leaves no widget to report.
        using var game = GameScenario.Start(new ScenarioOptions { Scene = "Empty", Scenes = e => e.Scenes.Register("Empty", _ => { }) });
        game.Frames(2);
        // ThrowsAny also accepts types derived from XunitException, whichever assertion inside the
        // check fails first.
        Assert.ThrowsAny<Xunit.Sdk.XunitException>(() => ScreenFit.Check(game, "an empty scene", apart: true));
        Assert.Contains("nothing is shown", LayoutCheck.Problems(UiReport.Take(game.Engine, new Vector2(1280, 720)), new Vector2(1280, 720)));
    }

    /// <summary>
    /// Adds one entry for each shape that has problems, headed by the place and the size, and
    /// asserts nothing itself; the caller must check the list.
    /// </summary>
    private static void Sweep(GameScenario game, string where, List<string> problems)
    {
        Vector2 before = game.Input.ScreenSize;
        foreach (Vector2 shape in LayoutCheck.Shapes)
        {
            game.Input.ScreenSize = shape;
            game.Frames(2);
            List<string> found = LayoutCheck.Problems(UiReport.Take(game.Engine, shape), shape);
            if (found.Count > 0)
            {
                problems.Add($"{where} at {shape.X}x{shape.Y}:\n  " + string.Join("\n  ", found));
            }
        }

        // Later clicks and sweeps start from the window size the caller had, and the extra frame
        // lets the widgets follow it back.
        game.Input.ScreenSize = before;
        game.Frames(1);
    }
}
