/*
 * Drives the first stunt course and checks what is kept of the run: best time, medal, ghost and
 * records file. Start opens a game on a temporary folder, so a second Start in the same test acts
 * as a restart that knows only what the first left on disk. DriveFirstCourse then plays the level
 * from the mode buttons to the completion dialog and hands back the run, whose last finish holds
 * the time, the medal and whether it was a new best. Tests that open the level list first must go
 * back from it before calling that helper.
 */
using System.Numerics;
using Bluelight.Game.Content.Stunts;
using Bluelight.Game.Gameplay;
using Bluelight.Game.Gameplay.Records;
using Bluelight.Game.Gameplay.Screens;
using Bluelight.Host.Core;
using Bluelight.Host.Physics;
using Bluelight.Host.Storage;
using Bluelight.Host.Ui;
using Bluelight.Host.Vehicle;
using Bluelight.Tests.Storage;
using Serilog.Core;

namespace Bluelight.Tests.Scenario.Gameplay;

[Collection(GameStaticsCollection.Name)]
public sealed class StuntRecordScenarioTests : IDisposable
{
    private readonly TempFolder dir = new();
    /// <summary>
    /// One store for each Start, kept open until the test ends.
    /// </summary>
    private readonly List<IDisposable> stores = [];

    public void Dispose()
    {
        // The stores go first, because they were opened on the folder that is disposed after them.
        foreach (IDisposable s in stores)
        {
            s.Dispose();
        }

        dir.Dispose();
    }

    private string RecordsPath => dir.File(RecordsFile.FileName);

    // A start of the game on the data folder, as the program makes one: the progress store and the records there.
    private GamePlayDriver Start()
    {
        IKeyValueStore store = ProgressStore.Open(dir.Path, Logger.None);
        stores.Add((IDisposable)store);
        return GamePlayDriver.Start(new ScenarioOptions { Store = store, Setup = e => StuntRecords.UseFolder(e, dir.Path) });
    }

    // Level 1 from the list, driven along its line by the course driver in place of the keys.
    private static CourseRun DriveFirstCourse(GamePlayDriver play, float speedCap = float.PositiveInfinity)
    {
        // Expects the mode buttons to be on screen. The speed cap is infinite by default, so only
        // a test that wants a slow run passes one.
        GameScenario game = play.Game;
        game.Step("level 1 from the list").Click("STUNTS").Click("Level 1").Frames(1);
        GamePlay gp = play.Controller;
        // From the moment the car is the player's, as the keys would have it.
        game.Until("the car is the player's", () => gp.PlayerCanDrive, 7 * 60);
        game.Engine.FindRunning<CarInput>()!.Enabled = false;
        // The driver is added only after the wait above, so it can't press on a car that the
        // player doesn't control yet.
        game.Engine.CreateObject("Driver").AddComponent(new CourseDriver
        {
            Car = gp.PoliceCar!.GetComponent<CarController>(),
            Line = CourseDriver.ToWorld(StuntCourses.Layout(0).Line, gp.Transform.Position),
            SpeedCap = speedCap,
        });
        CourseRun run = gp.GetComponent<CourseRun>()!;
        // The last finish stays null until the line is crossed. The 400 extra steps, over six
        // seconds at 60 a second, give slack beyond the course's time limit.
        game.Step("the course is driven to the finish").Until("the finish", () => run.LastFinish is not null, (int)(StuntCourses.Layout(0).TimeLimit * 60) + 400);
        game.Until("the level complete dialog", () => gp.LevelCompleteDialogue.Shown, 6 * 60);
        return run;
    }

    private static Button Tile(GameScenario game) => game.Button("Level 1");

    /// <summary>
    /// Hidden components are included, so the text can be read whatever the medal's visibility.
    /// </summary>
    private static Label TileBest(GameScenario game) => Tile(game).SceneObject.GetComponentInChildren<TileMedal>(includeHidden: true)!.Best;

    [Fact]
    public void A_best_time_and_its_medal_are_kept_across_a_restart_and_only_a_faster_run_replaces_them()
    {
        // Declared outside the blocks: it carries the first game's time over to the second, which
        // must show the same one.
        float best;
        {
            var play = Start();
            CourseRun run = DriveFirstCourse(play);
            (float seconds, Medal medal, bool newBest) = run.LastFinish!.Value;
            best = seconds;
            Assert.True(newBest);
            // The tour drives the line cleanly: a medal, and no better than gold's own margin allows.
            Assert.Equal(Medal.Gold, medal);
            // The lower bound catches a clock that runs short: with a tour time of 40 s, anything
            // under 36 s would fail.
            Assert.InRange(seconds, CourseMedals.Tour(0) * 0.9f, CourseMedals.Time(0, Medal.Gold));
            FinishCard card = play.Controller.LevelCompleteDialogue.GetComponentInChildren<FinishCard>()!;
            Assert.Equal((CourseMedals.Format(seconds), "GOLD", "NEW BEST!"), (card.Seconds.Text, card.Medal.Text, card.Best.Text));
            Assert.True(File.Exists(RecordsPath));
            Assert.False(File.Exists(RecordsPath + ".tmp"), "the temporary file is renamed into place");
            Assert.Equal(0, play.Game.Engine.HookErrors);
        }

        // Taken between the two games, to show later that a slower finish leaves the file
        // unchanged byte for byte.
        byte[] kept = File.ReadAllBytes(RecordsPath);
        {
            var play = Start();
            GameScenario game = play.Game;
            game.Step("the list after a restart").Click("STUNTS").Frames(1);
            TileMedal tile = Tile(game).SceneObject.GetComponentInChildren<TileMedal>(includeHidden: true)!;
            Assert.True(tile.Disc.SceneObject.Shown);
            Assert.Equal(CourseMedals.Colour(Medal.Gold), tile.Disc.Color);
            Assert.Equal(CourseMedals.Format(best), TileBest(game).Text);
            Assert.False(game.Button("Level 2").SceneObject.GetComponentInChildren<TileMedal>(includeHidden: true)!.Disc.SceneObject.Shown, "an unfinished course has no medal");
            // Returns to the mode buttons, since the helper begins by clicking STUNTS itself.
            game.Back();

            game.Step("a slower run is no record");
            CourseRun run = DriveFirstCourse(play, speedCap: 14f);
            // More than a second slower, so the refusal of a new best below can't hang on a
            // rounding difference.
            Assert.True(run.LastFinish!.Value.Seconds > best + 1f, $"the capped run took {run.LastFinish!.Value.Seconds} s");
            Assert.False(run.LastFinish!.Value.NewBest);
            Assert.Equal("BEST " + CourseMedals.Format(best), play.Controller.LevelCompleteDialogue.GetComponentInChildren<FinishCard>()!.Best.Text);
            Assert.Equal(best, StuntRecords.For(game.Engine).Best(0)!.BestSeconds);
            Assert.Equal(kept, File.ReadAllBytes(RecordsPath));
            Assert.Equal(1, game.Store.GetInt("unlockedStuntLevel"));
        }
    }

    [Fact]
    public void The_ghost_drives_the_stored_run_beside_the_player_and_has_no_collider()
    {
        {
            // This first game only puts a recorded run on disk; the ghost of the second game is
            // built from it.
            DriveFirstCourse(Start());
        }

        var play = Start();
        GameScenario game = play.Game;
        game.Step("level 1 again").Click("STUNTS").Click("Level 1").Frames(2);
        GamePlay gp = play.Controller;
        CourseRun run = gp.GetComponent<CourseRun>()!;
        StuntRecord stored = StuntRecords.For(game.Engine).Best(0)!;
        GhostCar ghost = run.Ghost!;
        Assert.NotNull(ghost);
        // No collider and no rigid body, hidden ones included: the ghost can pass through the
        // player's car without moving it.
        Assert.Empty(ghost.SceneObject.GetComponentsInChildren<Collider>(includeHidden: true));
        Assert.Null(ghost.SceneObject.GetComponentInChildren<RigidBody>(includeHidden: true));
        Assert.Equal("BEST " + CourseMedals.Format(stored.BestSeconds), game.Engine.FindRunning<CountdownMedals>()!.Best.Text);

        game.Step("the ghost waits at the start until the car is the player's");
        Vector3 origin = gp.Transform.Position;
        // Stored poses are relative to the controller's position, so the origin is added wherever
        // they are compared with the world.
        Assert.Equal(origin + stored.Ghost[0].Position, ghost.Transform.Position);
        game.Until("the clock starts", () => run.Seconds > 0f, 7 * 60);

        game.Step("the ghost is at each stored pose as the clock passes it");
        // The player stands still at the start: the ghost goes its own way.
        int checkedPoses = 0;
        // The condition doubles as the check: it runs at each step, compares poses on the way and
        // ends the wait at twelve seconds, with 14 * 60 steps as the limit.
        game.Until("twelve seconds of the run", () =>
        {
            float t = run.Seconds;
            int k = (int)MathF.Round(t * StuntRecord.SampleRate);
            // Only steps that land on a sample are compared, as the ghost is between poses
            // otherwise. With ten samples a second, t = 0.5 gives k = 5 and no difference, while t
            // = 0.517 also gives k = 5 but is 0.017 off and is skipped. The count test keeps k
            // inside a shorter recording.
            if (MathF.Abs((k * StuntRecord.SampleInterval) - t) < 1e-4f && k < stored.Ghost.Count)
            {
                Assert.True(Vector3.Distance(origin + stored.Ghost[k].Position, ghost.Transform.Position) < 0.01f, $"pose {k}");
                checkedPoses++;
            }

            return t >= 12f;
        }, 14 * 60);
        // Without a minimum the test could pass having compared nothing, if no step ever landed on
        // a sample.
        Assert.True(checkedPoses >= 100, $"{checkedPoses} poses checked");
        Assert.True(Vector3.Distance(ghost.Transform.Position, origin + stored.Ghost[0].Position) > 50f, "the ghost has driven off");
        // The ghost starts on the player's spot, so a car still within 3 m shows that it was not
        // knocked away.
        Assert.True(Vector3.Distance(gp.PoliceCar!.Transform.Position, origin + stored.Ghost[0].Position) < 3f, "the player's car was not pushed");
        Assert.Equal(0, game.Engine.HookErrors);
    }

    [Fact]
    public void A_damaged_records_file_is_moved_aside_and_the_game_goes_on_to_keep_new_records()
    {
        // JSON cut off in the middle of a property name, as an interrupted write would leave it.
        File.WriteAllText(RecordsPath, "{\"courses\": [ {\"course\": 0, \"bestSe");
        var play = Start();
        GameScenario game = play.Game;
        game.Step("the list").Click("STUNTS").Frames(1);
        Assert.Equal("", TileBest(game).Text);
        string[] aside = Directory.GetFiles(dir.Path, RecordsFile.FileName + ".corrupt-*");
        Assert.Single(aside);
        // The damaged text must survive unchanged under its new name, so the player's data is set
        // aside and not lost.
        Assert.Equal("{\"courses\": [ {\"course\": 0, \"bestSe", File.ReadAllText(aside[0]));
        Assert.True(game.Logged("records file"), "the log says what happened");
        game.Back();

        CourseRun run = DriveFirstCourse(play);
        Assert.True(run.LastFinish!.Value.NewBest);
        // Read back through a new RecordsFile, so the time comes from the disk and not from the
        // running game's memory.
        Assert.Equal(run.LastFinish!.Value.Seconds, new RecordsFile(dir.Path, Logger.None).Load()[0].BestSeconds);
        Assert.Equal(0, game.Engine.HookErrors);
    }
}
