/*
 * Plays a stunt course, the ways back to the menus and a free drive by clicking the on-screen
 * buttons, then checks the dialogs, stored values, clock and sound. A driver object starts the
 * game and gives access to the current gameplay controller. A relaunch or restart replaces that
 * controller, so the tests read it again after a load instead of keeping the old one. The engine's
 * time scale is the thread through them: dialogs freeze it, and the next scene has to run at full
 * speed again.
 */
using Bluelight.Game.Content.Stunts;
using Bluelight.Game.Gameplay;
using Bluelight.Game.State;
using Bluelight.Host.Core;
using Bluelight.Host.Input;
using Bluelight.Host.Traffic;
using Bluelight.Host.Vehicle;

namespace Bluelight.Tests.Scenario.Gameplay;

[Collection(GameStaticsCollection.Name)]
public sealed class StuntAndFreeScenarioTests
{
    [Fact]
    public void The_first_stunt_course_is_driven_to_the_finish_and_the_next_level_opens_the_list_in_time_with_sound()
    {
        var play = GamePlayDriver.Start();
        GameScenario game = play.Game;
        GamePlay gp = play.Controller;

        game.Step("Stunts opens the level list").Click("STUNTS");
        Assert.True(gp.StuntLevelselection.Shown);
        game.Step("level 1").Click("Level 1");
        Assert.True(GameManager.Stunt);
        Assert.True(gp.InStuntLevel);
        Assert.False(gp.StuntLevelselection.Shown);
        // A stunt level runs without the city's traffic, unlike free drive, where the same object
        // has to be shown.
        Assert.False(gp.TrafficSystem.Shown);

        game.Step("the car follows the course's line to the finish").Frames(1);
        // With the key input still enabled, two components would be giving the car its controls;
        // the course driver has to be the only one.
        game.Engine.FindRunning<CarInput>()!.Enabled = false;
        CourseLayout layout = StuntCourses.Layout(0);
        // The layout's line is relative to the course, so the controller's position is added to
        // put it where the car really drives.
        game.Engine.CreateObject("Driver").AddComponent(new CourseDriver
        {
            Car = gp.PoliceCar!.GetComponent<CarController>(),
            Line = CourseDriver.ToWorld(layout.Line, gp.Transform.Position),
        });
        // The limit is the course's own time at 60 steps a second: a 50 second course would get
        // 3000 steps. The exact comparison works because 0.5 has an exact float form.
        game.Until("the finish slows the world", () => game.Engine.Clock.TimeScale == 0.5f, (int)(layout.TimeLimit * 60));
        // Checked before the dialog appears: the unlock is already stored when the finish slows
        // the world, so it doesn't depend on a button.
        Assert.Equal(1, game.Store.GetInt(StoredKeys.UnlockedStuntLevel));

        game.Step("the completion dialog").Until("the level complete dialog", () => gp.LevelCompleteDialogue.Shown, 6 * 60);
        // The sound is already off when the dialog shows, while the clock is checked two seconds
        // later, when the slowdown has become a full stop.
        Assert.Equal(0f, game.Engine.Audio.MasterVolume);
        game.Seconds(2);
        Assert.Equal(0f, game.Engine.Clock.TimeScale);

        game.Step("next level").Click("Next").Frames(3);
        GamePlay next = play.Controller;
        Assert.NotSame(gp, next);
        Assert.True(next.StuntLevelselection.Shown, "the relaunch opens the level list");
        // Time scale and volume were both 0 when the old scene was left, so these values show that
        // the relaunch restores them.
        Assert.Equal(1f, game.Engine.Clock.TimeScale);
        Assert.Equal(1f, game.Engine.Audio.MasterVolume);
        Assert.False(game.Engine.Audio.Paused);
        Assert.Equal(1, game.Store.GetInt(StoredKeys.LevelConditions));
        Assert.Equal(0, game.Engine.HookErrors);
    }

    [Fact]
    public void Leaving_a_frozen_game_for_the_menus_goes_through_the_loading_panel_and_arrives()
    {
        var play = GamePlayDriver.Start();
        GameScenario game = play.Game;
        // The game is left while its clock stands at 0, so a loading panel that waited on scaled
        // time would never finish and the scene wait would run out.
        game.Step("paused").Click("FREE DRIVE").Click("Pause").Until("the pause dialog", () => play.Controller.PauseDialogue.Shown, 60);
        Assert.Equal(0f, game.Engine.Clock.TimeScale);
        game.Step("main menu from the pause dialog").Click("Home").UntilScene(Bluelight.Game.GameScenes.MainMenu, 20 * 60);

        game.Step("back to the game; the rating freezes it; the garage").Engine.Scenes.Load(Bluelight.Game.GameScenes.GamePlay);
        game.Frames(2).Click("FREE DRIVE");
        // Completion is called directly instead of driving to it, since only the dialogs that
        // follow matter here.
        play.Controller.Level_Completed();
        game.Seconds(1).Click("Rate");
        // The rating has stopped the clock again, this time on the way to the garage, so the
        // second exit is also tried from a freeze.
        Assert.Equal(0f, game.Engine.Clock.TimeScale);
        game.Click("No").Click("Garage").UntilScene(Bluelight.Game.GameScenes.VehicleSelection, 20 * 60);
        Assert.Equal(0, game.Engine.HookErrors);
    }

    [Fact]
    public void Free_drive_is_launched_driven_restarted_from_the_pause_dialog_and_launched_again()
    {
        var play = GamePlayDriver.Start();
        GameScenario game = play.Game;
        GamePlay gp = play.Controller;

        game.Step("Free drive").Click("FREE DRIVE");
        Assert.True(GameManager.Free);
        Assert.Equal(1, game.Store.GetInt(StoredKeys.FreeMode));
        Assert.True(gp.TrafficSystem.Shown && gp.UI.Shown && gp.GamePlay_UI.Shown && gp.police_scanner.Shown);
        Assert.True(gp._Map.Shown, "the minimap shows from the start of a free drive");
        Assert.False(gp._Time.Shown || gp.CollisionText.Shown);
        Assert.Empty(game.Engine.FindAllRunning<HealthBar>());

        // 240 steps of the key are four seconds at 60 a second, enough to pass the 20 km/h asked
        // for below.
        game.Step("the player drives off").Seconds(1).Hold(Key.W, 240);
        Assert.True(gp.PoliceCar!.GetComponent<CarController>()!.SpeedKmh > 20f, $"speed {gp.PoliceCar!.GetComponent<CarController>()!.SpeedKmh} throttle {game.Engine.FindRunning<CarInput>()!.Last}");
        Assert.True(game.Engine.FindRunning<TrafficSpawner>()!.Cars.Count > 0);

        game.Step("pause and restart").Click("Pause").Until("the pause dialog", () => gp.PauseDialogue.Shown, 60);
        game.Click("Restart").Frames(3);
        GamePlay again = play.Controller;
        Assert.NotSame(gp, again);
        // The mode has to outlive the reload: the restart goes straight back into free drive
        // without the mode buttons being clicked.
        Assert.True(GameManager.Free);
        Assert.False(again.OptionDialouge.Shown);
        Assert.Equal(1f, game.Engine.Clock.TimeScale);
        // Compared to one decimal place, which leaves room for the car settling in the frames
        // since the load.
        Assert.Equal(again.FreePositions.Position.X, again.PoliceCar!.Transform.Position.X, 1);
        // Exactly one city may run: two would mean that the restart built a new one while the old
        // one was still there.
        Assert.Single(game.Engine.FindAllRunning<Bluelight.Game.Content.City.CityWorld>());
        Assert.Equal(0, game.Engine.HookErrors);
    }
}
