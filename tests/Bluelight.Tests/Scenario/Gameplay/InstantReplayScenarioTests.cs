/*
 * Checks the replay offered on a result dialog against what the game did before it. Each scenario
 * plays to a result through `GamePlayDriver`, presses REPLAY, and compares the cars with poses
 * taken beforehand: `PoseLog` samples the player's car while the course is driven, and the city
 * scenario stores the place of each recorded car. Poses have to be taken before REPLAY is clicked,
 * because the replay moves the same scene objects that the result left standing. The layout checks
 * reuse the finished course in several window shapes, and a theory measures the REPLAY button on
 * each listed dialog without playing at all.
 */
using System.Numerics;
using Bluelight.Game.Content.Stunts;
using Bluelight.Game.Gameplay;
using Bluelight.Game.Gameplay.Replay;
using Bluelight.Host.Core;
using Bluelight.Host.Input;
using Bluelight.Host.Rendering;
using Bluelight.Host.Ui;
using Bluelight.Host.Vehicle;

namespace Bluelight.Tests.Scenario.Gameplay;

/// <summary>
/// xUnit runs the classes of one collection one after another. The game keeps its mode in statics
/// such as `GameManager.Mission`, so running beside another scenario class would let one test
/// change the mode under the other.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class InstantReplayScenarioTests
{
    // The player's car at every physics step, kept by the test itself to hold the replay against.
    private sealed class PoseLog : Component
    {
        /// <summary>
        /// While this is null, or once the car is destroyed, steps pass without adding a pose.
        /// </summary>
        public SceneObject? Car;

        /// <summary>
        /// Grows by one entry per physics step, so the times are in ascending order and come from
        /// the same clock as the recorder's frame times.
        /// </summary>
        public List<(double Time, Vector3 Position)> Poses { get; } = [];

        /// <summary>
        /// Sampling on the physics hook rather than per frame gives one pose for each step of the
        /// simulation, whatever the frame rate.
        /// </summary>
        protected internal override void OnPhysicsStep()
        {
            if (Car is { IsDestroyed: false })
            {
                Poses.Add((Time.PhysicsTime, Car.Transform.Position));
            }
        }

        /// <summary>
        /// Picks the nearest logged step without interpolating: with poses at 1.00 and 1.02, asking
        /// for 1.008 gives the one at 1.00. An empty log throws, since `MinBy` has no value to
        /// return for a tuple.
        /// </summary>
        public Vector3 At(double t) => Poses.MinBy(p => Math.Abs(p.Time - t)).Position;
    }

    /// <summary>
    /// Returns with the level complete dialog up and the car where the run left it, which is the
    /// state both course tests start from.
    /// </summary>
    private static (GamePlayDriver Play, PoseLog Log) FinishFirstCourse()
    {
        var play = GamePlayDriver.Start();
        GameScenario game = play.Game;
        game.Step("level 1, driven to the finish").Click("STUNTS").Click("Level 1").Frames(1);
        GamePlay gp = play.Controller;
        // Added before the wait for control, so the log covers the intro as well. The replay
        // reaches back that far, and a later start would leave its first moments with no matching
        // pose.
        var log = (PoseLog)game.Engine.CreateObject("Pose Log").AddComponent(new PoseLog { Car = gp.PoliceCar });
        game.Until("the car is the player's", () => gp.PlayerCanDrive, 7 * 60);
        // The idle keyboard would otherwise feed its own input to the car that `CourseDriver` is
        // about to steer.
        game.Engine.FindRunning<CarInput>()!.Enabled = false;
        // The course line is laid out relative to the gameplay object, so it is moved to world
        // coordinates by that object's position before the driver follows it.
        game.Engine.CreateObject("Driver").AddComponent(new CourseDriver
        {
            Car = gp.PoliceCar!.GetComponent<CarController>(),
            Line = CourseDriver.ToWorld(StuntCourses.Layout(0).Line, gp.Transform.Position),
        });
        game.Until("the level complete dialog", () => gp.LevelCompleteDialogue.Shown, 70 * 60);
        game.Seconds(1);
        return (play, log);
    }

    [Fact]
    public void The_replay_puts_the_car_through_its_last_thirty_seconds_with_pause_and_skip_and_returns_to_the_result()
    {
        (GamePlayDriver play, PoseLog log) = FinishFirstCourse();
        GameScenario game = play.Game;
        GamePlay gp = play.Controller;
        InstantReplay replay = gp.GetComponent<InstantReplay>()!;
        // The end pose is read here, before REPLAY, as the reference for the checks after skip and
        // after the replay's own end.
        SceneObject car = gp.PoliceCar!;
        (Vector3 endPosition, Quaternion endRotation) = (car.Transform.Position, car.Transform.Rotation);

        game.Step("REPLAY on the result").Click("REPLAY").Frames(1);
        Assert.True(replay.Playing);
        Assert.False(gp.LevelCompleteDialogue.Shown);
        // The intro and the run together come just short of the thirty seconds kept.
        Assert.InRange(replay.Length, 25f, ReplayRecorder.Seconds);
        Assert.Equal(ReplayCamera.OnAir, Bluelight.Desktop.Rendering.SceneRenderer.ActiveCamera(game.Engine)!.Priority);
        // Frame 0 is the oldest one kept, so adding the replay position turns it into physics
        // time: a start of 4.0 and a position of 2.5 look up the pose logged at 6.5.
        double start = gp.GetComponent<ReplayRecorder>()![0].Time;

        game.Step("the car is where it was, moment by moment");
        // Minus one stands for no roadside shot yet; the check after the loop needs a position
        // above zero.
        float lastRoadside = -1f;
        // 720 frames are twelve seconds, well inside the 25 second minimum asserted above, so the
        // replay cannot run out during the loop.
        for (int i = 0; i < 12 * 60; i++)
        {
            Vector3 expected = log.At(start + replay.Position);
            // The tolerance is needed because the log answers with its nearest step, while the
            // replay position may fall between two.
            Assert.True(Vector3.Distance(expected, car.Transform.Position) < 0.15f, $"at {replay.Position:0.00} s of the replay the car is {Vector3.Distance(expected, car.Transform.Position):0.00} m from where it was");
            lastRoadside = game.Engine.FindRunning<ReplayCamera>()!.Roadside ? replay.Position : lastRoadside;
            game.Frames(1);
        }

        Assert.True(lastRoadside > 0f, "a roadside shot came up");
        // The game stays frozen behind the replay, so the replay has to advance on something other
        // than scaled game time.
        Assert.Equal(0f, game.Engine.Clock.TimeScale);

        game.Step("turning to another window leaves the replay be: no pause dialog comes over the result");
        game.Input.LoseFocus();
        game.Frames(2);
        game.Input.RegainFocus();
        game.Frames(1);
        Assert.False(gp.PauseDialogue.ShownSelf);
        Assert.True(replay.Playing);

        game.Step("pause holds the picture");
        game.Click("Replay Pause");
        Assert.Equal("PLAY", game.Button("Replay Pause").Caption);
        (float held, Vector3 heldAt) = (replay.Position, car.Transform.Position);
        game.Seconds(1);
        // Compared exactly: a paused replay may not creep even by a fraction of a frame.
        Assert.Equal(held, replay.Position);
        Assert.Equal(heldAt, car.Transform.Position);
        game.Click("Replay Pause").Seconds(0.5);
        Assert.True(replay.Position > held);

        game.Step("skip: the car stands where the result left it, and the dialog is back");
        game.Click("SKIP").Frames(1);
        Assert.False(replay.Playing);
        Assert.Equal(endPosition, car.Transform.Position);
        // The transform keeps rotations normalised: back to the last bit or so.
        Assert.True(Quaternion.Dot(endRotation, car.Transform.Rotation) > 0.999999f);
        Assert.True(gp.LevelCompleteDialogue.Shown);
        Assert.NotEqual(ReplayCamera.OnAir, Bluelight.Desktop.Rendering.SceneRenderer.ActiveCamera(game.Engine)!.Priority);

        game.Step("again: Escape ends it without pausing the decided game, and a replay left to run ends by itself");
        game.Click("REPLAY").Seconds(1).Back().Frames(2);
        Assert.False(replay.Playing);
        Assert.False(gp.PauseDialogue.ShownSelf);
        Assert.True(gp.LevelCompleteDialogue.Shown);
        // The limit is the longest replay possible plus one second: with thirty seconds kept, 1860
        // frames.
        game.Click("REPLAY").Until("the replay's end", () => !replay.Playing, (int)(ReplayRecorder.Seconds * 60) + 60);
        Assert.True(gp.LevelCompleteDialogue.Shown);
        Assert.Equal(endPosition, car.Transform.Position);
        // Counts the skipped replay, the one ended by Escape and the one that ran out, so a
        // viewing counts however it ends.
        Assert.Equal(3, replay.Watched);
        Assert.Equal(0, game.Engine.HookErrors);
    }

    // The finish card beside the result and the replay's own plates and buttons, on the widget report.
    [Fact]
    public void The_finished_course_s_result_and_its_replay_fit_every_window_shape()
    {
        (GamePlayDriver play, _) = FinishFirstCourse();
        GameScenario game = play.Game;
        EachShape(game, "the level complete dialog with its finish card");
        game.Step("REPLAY on the result").Click("REPLAY").Seconds(1);
        Assert.True(play.Controller.GetComponent<InstantReplay>()!.Playing);
        EachShape(game, "the replay");
        Assert.Equal(0, game.Engine.HookErrors);
    }

    /// <summary>
    /// Leaves the screen at the size it found, so the clicks that follow a check work in the usual
    /// window. Two frames pass after each resize so that the report is taken from a layout made for
    /// the new shape.
    /// </summary>
    private static void EachShape(GameScenario game, string where)
    {
        Vector2 before = game.Input.ScreenSize;
        foreach (Vector2 shape in LayoutCheck.Shapes)
        {
            game.Input.ScreenSize = shape;
            game.Frames(2);
            LayoutCheck.Assert(UiReport.Take(game.Engine, shape), shape, where);
        }

        game.Input.ScreenSize = before;
        game.Frames(1);
    }

    [Fact]
    public void A_city_game_over_replays_the_traffic_near_the_player_and_puts_every_car_back()
    {
        var play = GamePlayDriver.Start();
        GameScenario game = play.Game;
        GamePlay gp = play.Controller;
        game.Step("a drive in the city").Click("FREE DRIVE").Seconds(1).Hold(Key.W, 300);
        ReplayRecorder recorder = gp.GetComponent<ReplayRecorder>()!;
        // At least one recorded frame must hold more than one car; otherwise the comparison of the
        // traffic below could pass with nothing in it.
        Assert.Contains(Enumerable.Range(0, recorder.Count), i => recorder[i].Count > 1);

        game.Step("the game is lost; its result has a replay");
        gp.Level_Failed();
        game.Until("the game over dialog", () => gp.GameOverDialogue.Shown, 10 * 60).Seconds(1);
        // Only the first `Count` entries of a frame's `Cars` are read. A car appears in many
        // frames, hence `Distinct`, and those destroyed since have no place to return to. `ToList`
        // fixes the selection before the replay starts.
        var others = Enumerable.Range(0, recorder.Count).SelectMany(i => recorder[i].Cars.Take(recorder[i].Count)).Distinct().Where(c => !c.IsDestroyed).ToList();
        var before = others.ToDictionary(c => c, c => (c.Transform.Position, c.Transform.Rotation));
        game.Click("REPLAY").Seconds(2);
        // One moved car is enough here, as some may have stood still; after the skip all of them
        // must be back.
        Assert.Contains(others, c => c.Transform.Position != before[c].Position);
        Assert.False(gp._Map.Shown, "the minimap makes way for the replay");
        game.Click("SKIP").Frames(1);
        Assert.True(gp._Map.Shown);
        Assert.All(others, c => Assert.True(c.Transform.Position == before[c].Position && Quaternion.Dot(c.Transform.Rotation, before[c].Rotation) > 0.999999f, c.Name));
        Assert.True(gp.GameOverDialogue.Shown);
        Assert.Equal(0, game.Engine.HookErrors);
    }

    [Fact]
    public void An_escape_has_its_replay_too()
    {
        var play = GamePlayDriver.Start();
        GameScenario game = play.Game;
        GamePlay gp = play.Controller;
        game.Step("Police Escape, driven a little").Click("POLICE ESCAPE").Seconds(1).Hold(Key.W, 120);
        // Ends the run directly instead of outdriving the police; the true result means that this
        // call decided the outcome.
        Assert.True(gp.Escaped(0));
        game.Until("the ESCAPED! dialog", () => gp.EscapedDialogue!.Shown, 10 * 60).Seconds(1);
        InstantReplay replay = gp.GetComponent<InstantReplay>()!;
        game.Step("REPLAY and back").Click("REPLAY").Seconds(1);
        Assert.True(replay.Playing);
        Assert.False(gp.EscapedDialogue!.Shown);
        game.Click("SKIP").Frames(1);
        Assert.True(gp.EscapedDialogue!.Shown);
        Assert.Equal(0, game.Engine.HookErrors);
    }

    /// <summary>
    /// Pairs every dialog name with a landscape and a portrait window. The names are looked up as
    /// scene objects, so they must match those in the scene.
    /// </summary>
    public static TheoryData<string, int, int> ResultsAndWindows => new()
    {
        { "LevelCompleteDialogue", 1280, 720 }, { "LevelCompleteDialogue", 360, 640 },
        { "StuntFail", 1280, 720 }, { "StuntFail", 360, 640 },
        { "GameOverDialogue", 1280, 720 }, { "GameOverDialogue", 360, 640 },
        { "GameCompleteDialogue", 1280, 720 }, { "GameCompleteDialogue", 360, 640 },
        { "EscapedDialogue", 1280, 720 }, { "EscapedDialogue", 360, 640 },
    };

    // Each dialog's rows are full, so the button stands outside its panel: on the screen and clear of
    // every other button.
    [Theory]
    [MemberData(nameof(ResultsAndWindows))]
    public void The_replay_button_of_each_result_is_on_screen_and_clear_of_the_dialog(string dialog, int width, int height)
    {
        var play = GamePlayDriver.Start();
        SceneObject root = play.Game.Engine.FindObject(dialog)!;
        root.Show();
        play.Game.Frames(1);
        var screen = new Vector2(width, height);
        Button replay = root.GetComponentsInChildren<Button>().Single(b => b.SceneObject.Name == "Replay");
        // The rectangle is computed for the size passed in, so the window itself need not be
        // resized.
        ScreenRect r = replay.ScreenRectFor(screen);
        Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.Width <= width && r.Y + r.Height <= height, $"{r} in {screen}");
        Widget panel = Bluelight.Game.Widgets.GameDialog.PanelOf(root)!.Value.Panel;
        // The level complete dialog's finish card stands beside its panel too.
        Widget? card = root.GetComponentInChildren<Bluelight.Game.Gameplay.Screens.FinishCard>(includeHidden: true)?.Card.GetComponent<Widget>();
        foreach (Widget other in root.GetComponentsInChildren<Button>().Where(b => b != replay).Append(panel).Concat(card is null ? [] : [card]))
        {
            ScreenRect o = other.ScreenRectFor(screen);
            // Two rectangles are apart when one ends before the other begins on either axis.
            // Touching edges count as apart: a left edge at 900 clears a box that starts at 500
            // and is 400 wide.
            bool apart = r.X >= o.X + o.Width || o.X >= r.X + r.Width || r.Y >= o.Y + o.Height || o.Y >= r.Y + r.Height;
            Assert.True(apart, $"REPLAY {r} over {other.SceneObject.Name} {o}");
        }

    }
}

