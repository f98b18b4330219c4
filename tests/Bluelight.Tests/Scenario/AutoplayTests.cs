/*
 * Lets AutoPlayer play the game and holds its summary against what the game itself shows. The long
 * run goes through Program.Run and is judged by the log file it leaves. The other bot tests start
 * a GameScenario and step it themselves, calling BeforeFrame ahead of each frame so that the bot
 * can act on it, and Finish at the end where a summary is wanted. The last test has no bot:
 * CourseDriver takes the car round a stunt course, and the test leaves from the dialogue at its
 * finish.
 */
using Bluelight.Desktop;
using Bluelight.Game.Autoplay;
using Bluelight.Game;
using Bluelight.Game.Content;
using Bluelight.Game.Content.Stunts;
using Bluelight.Game.Gameplay;
using Bluelight.Game.Gameplay.Pursuit;
using Bluelight.Game.State;
using Bluelight.Host.Logging;
using Bluelight.Host.Vehicle;
using Bluelight.Tests.Scenario.Gameplay;

namespace Bluelight.Tests.Scenario;

[Collection(GameStaticsCollection.Name)]
public sealed class AutoplayTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each has its own folder, which Dispose
    /// removes with whatever the run left inside.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("bluelight-autoplay-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// Stops early when the game is asked to quit, so the summary may cover fewer frames than asked
    /// for.
    /// </summary>
    private static AutoplaySummary Play(GameScenario game, int seed, int frames)
    {
        var bot = new AutoPlayer(game.Engine, game.Input, seed);
        for (int i = 0; i < frames && !game.Engine.QuitRequested; i++)
        {
            bot.BeforeFrame();
            game.RunFrame();
        }

        return bot.Finish();
    }

    [Fact]
    public void Ten_minutes_of_autoplay_visit_every_scene_and_mode_without_an_exception_and_log_memory_and_the_summary()
    {
        // Goes through the desktop program's own Run, so the exit code and the log file are tested
        // along with the play. The 600 seconds are the ten minutes that the memory line names.
        int code = Program.Run(new DesktopOptions { Headless = true, Autoplay = true, DataDir = dir, QuitAfter = 600, Seed = 1 });

        Assert.Equal(0, code);
        string log = File.ReadAllText(Path.Combine(dir, GameLog.FileName));
        Assert.Contains("autoplay memory at 10 min: peak working set", log, StringComparison.Ordinal);
        // The log keeps the summary on one line, its lines joined by " / ".
        string[] summary = log.Split('\n').Single(l => l.Contains("autoplay summary after", StringComparison.Ordinal)).Split(" / ");
        // Single throws when a summary line is missing or appears twice, so either one fails the
        // test.
        string Line(string start) => summary.Single(l => l.StartsWith(start, StringComparison.Ordinal));
        Assert.Equal("hook errors: 0, exceptions: 0", Line("hook errors:").TrimEnd());
        // The blank after each name keeps it from matching the start of a longer one.
        Assert.All(
            [GameScenes.Splash, GameScenes.Consent, GameScenes.MainMenu, GameScenes.VehicleSelection, GameScenes.Loading, GameScenes.GamePlay],
            s => Assert.Contains(s + " ", Line("scenes visited:"), StringComparison.Ordinal));
        Assert.All(["Mission", "Stunts", "Police Escape", "Free drive"], m => Assert.Contains(m + " ", Line("modes played:"), StringComparison.Ordinal));
        Assert.NotEqual("ads shown: none", Line("ads shown:").TrimEnd());
        // Stunt courses finished with medals, and every second result replayed.
        Assert.NotEqual("medals won: 0 gold, 0 silver, 0 bronze", Line("medals won:").TrimEnd());
        Assert.NotEqual("replays watched: 0", Line("replays watched:").TrimEnd());
        Assert.Matches(@"^pursuit: \d+ roadblocks met, \d+ spike strips hit, \d+ helicopter sightings", Line("pursuit:"));

        // A replayed result comes back when the replay ends: it is still one result of one game.
        int Number(string line, string pattern) => int.Parse(System.Text.RegularExpressions.Regex.Match(line, pattern).Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        string modes = Line("modes played:");
        // A mode missing from the line counts as 0 games. Number is stricter: without a match it
        // parses an empty string and throws.
        int Played(string mode) => System.Text.RegularExpressions.Regex.Match(modes, mode + @" (\d+)") is { Success: true } m ? int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) : 0;
        string missions = Line("missions:"), stunts = Line("stunt courses:");
        // A game left midway has no result, so there may be fewer results than games but not more.
        // If one mission's result were counted again after its replay, 2 results against 1 game
        // would fail here.
        Assert.InRange(Number(missions, @"(\d+) completed") + Number(missions, @"(\d+) failed"), 0, Played("Mission"));
        Assert.InRange(Number(stunts, @"(\d+) finished") + Number(stunts, @"(\d+) failed"), 1, Played("Stunts"));
    }

    [Fact]
    public void A_pursuit_at_five_stars_is_counted_from_what_the_game_reports()
    {
        using var game = GameScenario.Start(new ScenarioOptions
        {
            Scene = GameScenes.GamePlay,
            Seed = 1,
            Setup = e =>
            {
                // Setup runs before the GamePlay scene loads, so the mode and the stars are
                // already chosen when the scene starts.
                PlayChoice.For(e).Request(PlayMode.Escape);
                PlayChoice.For(e).EscapeStars = 5;
            },
        });
        var bot = new AutoPlayer(game.Engine, game.Input, seed: 1);
        // Both counted over every run the bot starts: each run has its own roadblocks and helicopter.
        var blocks = new Dictionary<Roadblocks, int>();
        int lightOn = 0;
        bool wasOn = false;
        // 120 x 60 = 7,200 frames, two minutes at 60 frames a second.
        for (int i = 0; i < 120 * 60; i++)
        {
            bot.BeforeFrame();
            game.Engine.RunFrame(GameScenario.Frame);
            if (game.Engine.FindRunning<Roadblocks>() is { } r)
            {
                // Overwrites the count for this run, so its last value stays. Two runs that end at
                // 3 and 2 give an upper bound of 5.
                blocks[r] = r.Set;
            }

            bool on = game.Engine.FindRunning<Helicopter>() is { LightOnCar: true };
            // Counts only the change from off to on: off, on, on, off, on gives 2. When no
            // helicopter is running, the light counts as off.
            lightOn += on && !wasOn ? 1 : 0;
            wasOn = on;
        }

        AutoplaySummary summary = bot.Finish();
        Assert.True(summary.RoadblocksMet > 0, summary.ToString());
        // A roadblock has to be set before it can be met, so the bot's count cannot pass the sum
        // over the runs.
        Assert.InRange(summary.RoadblocksMet, 1, blocks.Values.Sum());
        // A sighting is the light finding the car after a while off it, never more often than it lands on it.
        Assert.InRange(summary.HelicopterSightings, 1, lightOn);
        Assert.Equal(0, summary.HookErrors);
    }

    [Fact]
    public void A_seed_replays_the_same_run()
    {
        string Run()
        {
            // Start resets the statics and gives an empty store, so the second run inherits
            // nothing from the first.
            using var game = GameScenario.Start(new ScenarioOptions { Seed = 7 });
            AutoplaySummary summary = Play(game, seed: 7, frames: 150 * 60);
            // Two runs in which nothing happened would also be equal; earned coins show that there
            // was play to compare.
            Assert.True(summary.CoinsEarned > 0, summary.ToString());
            Assert.Equal(0, summary.HookErrors);
            // Cash and frame count are added to catch runs that part ways without a difference in
            // the summary.
            return summary.ToString() + $"\ncash {game.Store.GetInt(Bluelight.Game.State.StoredKeys.Cash)}, frame {game.Engine.Clock.FrameCount}";
        }

        Assert.Equal(Run(), Run());
    }

    [Theory]
    [InlineData("Widgets", false)]
    [InlineData("MainMenu", true)]
    public void From_a_screen_it_does_not_expect_the_bot_finds_its_way_to_the_garage(string scene, bool exitDialogueOpen)
    {
        using var game = GameScenario.Start(scene);
        if (exitDialogueOpen)
        {
            // Someone left the exit dialogue up and the graphics panel over it.
            game.Frames(2).Back().Frames(2);
            game.Engine.FindRunning<Bluelight.Game.Frontend.QualityControl>()!.Show_QPanel();
        }

        var bot = new AutoPlayer(game.Engine, game.Input, seed: 3);
        // Until asks its condition before each frame, which makes the condition the place to call
        // BeforeFrame. The limit is 90 x 60 = 5,400 frames, or 90 seconds.
        game.Step("the bot plays").Until("the garage", () =>
        {
            bot.BeforeFrame();
            return game.SceneName == GameScenes.VehicleSelection;
        }, 90 * 60);
        // Reaching the garage must not have involved a request to quit, which the open exit
        // dialogue puts within reach.
        Assert.False(game.Engine.QuitRequested);
    }

    [Fact]
    public void Leaving_a_finished_stunt_course_for_the_garage_at_once_arrives_there()
    {
        var play = GamePlayDriver.Start();
        GameScenario game = play.Game;
        GamePlay gp = play.Controller;
        game.Step("level 1 driven to its finish").Click("STUNTS").Click("Level 1").Frames(1);
        // The player's car input is switched off so that it does not work against CourseDriver.
        game.Engine.FindRunning<CarInput>()!.Enabled = false;
        // Courses are indexed from 0, so this is the layout of the button "Level 1".
        CourseLayout layout = StuntCourses.Layout(0);
        game.Engine.CreateObject("Driver").AddComponent(new CourseDriver
        {
            Car = gp.PoliceCar!.GetComponent<CarController>(),
            Line = CourseDriver.ToWorld(layout.Line, gp.Transform.Position),
        });
        // The wait follows the course's own time limit plus 6 seconds: a limit of 40 would give 46
        // x 60 = 2,760 frames.
        game.Until("the level complete dialog", () => gp.LevelCompleteDialogue.Shown, (int)((layout.TimeLimit + 6) * 60));

        // Pressed before the finish has frozen the world behind the dialog.
        game.Step("the garage at once").Click("Garage").UntilScene(GameScenes.VehicleSelection, 20 * 60);
    }
}
