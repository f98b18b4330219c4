/*
 * Follows the clocks of a mission and a stunt course from the intro to the moment the car is the
 * player's, and a mission on to its lost end. The tests hold keys for counted frames, sixty to the
 * second, and compare the car's position, the clock and the HUD before and after. The order
 * matters: the start position is read before the throttle is held, and the clock is wound down by
 * hand once its normal pace has been checked. A last test covers the speedometer in reverse.
 */
using System.Numerics;
using Bluelight.Game.Gameplay;
using Bluelight.Game.Gameplay.Screens;
using Bluelight.Game.State;
using Bluelight.Host.Core;
using Bluelight.Host.Input;
using Bluelight.Host.Ui;
using Bluelight.Host.Vehicle;

namespace Bluelight.Tests.Scenario.Gameplay;

/// <summary>When a game's clock starts, and what a result leaves behind it (busted: see the Police Escape scenario).</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class EndStateScenarioTests
{
    [Fact]
    public void The_mission_clock_waits_for_the_intro_and_the_briefing_then_stops_at_0_when_time_is_up()
    {
        var play = GamePlayDriver.Start();
        GameScenario game = play.Game;
        GamePlay gp = play.Controller;
        TimeManger clock = gp._Time.GetComponent<TimeManger>()!;
        Label counter = gp._Time.Children.Single(c => c.Name == "Counter").GetComponent<Label>()!;
        Label rams = gp.CollisionText.Children.Single(c => c.Name == "Count").GetComponent<Label>()!;

        game.Step("the fly-over plays as a film: no HUD, not even after a pause, and the throttle held does not move the car").Click("MISSION");
        Vector3 start = gp.PoliceCar!.Transform.Position;
        game.Hold(Key.W, 60 * 4);
        // Back opens the pause and a second Back closes it, which must not bring up the HUD early.
        // The long limit leaves room for an ad on the way to the dialog.
        game.Back().Until("the pause dialog", () => gp.PauseDialogue.Shown, 40 * 60).Back().Frames(1);
        Assert.False(gp.PauseDialogue.Shown);
        Assert.False(gp.GamePlay_UI.Shown || gp._Map.Shown || gp._HUD.Shown || gp.CollisionText.Shown || gp.police_scanner.Shown);
        // Half a metre is allowed for the car settling; four seconds of real throttle would take
        // it much further.
        Assert.True(Vector3.Distance(start, gp.PoliceCar.Transform.Position) < 0.5f, "the car moved during the intro");

        game.Step("the briefing stays open for ten seconds").Until("the objective dialog", () => gp.ObjectiveDialogue.Shown, 3 * 60);
        Assert.True(gp.GamePlay_UI.Shown && gp._Map.Shown && gp._HUD.Shown && gp.CollisionText.Shown && gp.police_scanner.Shown);
        game.Seconds(10);
        // The HUD is already up during the briefing, yet ten seconds leave the full 150 on the
        // clock.
        Assert.Equal(HudScreen.MissionSeconds, clock.EndingTime);
        Assert.Equal(": 150", counter.Text);
        Assert.False(gp.PlayerCanDrive);

        game.Step("Go: the clock runs from here").Click("Go").Seconds(2);
        Assert.True(gp.PlayerCanDrive);
        // Two seconds after Go the clock must read 148, give or take a tenth: 150 - 2.1 = 147.9 to
        // 150 - 1.9 = 148.1.
        Assert.InRange(clock.EndingTime, HudScreen.MissionSeconds - 2.1f, HudScreen.MissionSeconds - 1.9f);

        game.Step("time runs out");
        // Setting the remaining time to one second saves playing the whole mission; the ending
        // itself still comes from the running clock.
        clock.EndingTime = 1f;
        game.Until("the game over dialog", () => gp.GameOverDialogue.Shown, 5 * 60);
        Assert.Equal(": 0", counter.Text);

        game.Step("thirty seconds of held throttle behind the dialog change nothing");
        Vector3 at = gp.PoliceCar.Transform.Position;
        game.Hold(Key.W, 30 * 60);
        Assert.Equal(at, gp.PoliceCar.Transform.Position);
        Assert.Equal((": 0", ": 0/3", 0), (counter.Text, rams.Text, game.Store.GetInt(StoredKeys.Cash)));
        // The last frame may carry the clock slightly below zero. Had it gone on running behind
        // the dialog, it would stand near -30 by now.
        Assert.True(clock.EndingTime > -0.1f, "the clock stopped when the time was up");
        DrivingControls pedals = game.Engine.FindRunning<DrivingControls>()!;
        Assert.False(pedals.AccelerateButton!.SceneObject.Shown || pedals.BrakeButton!.SceneObject.Shown, "the pedals stand down under the result");

        game.Step("Try Again: the next game has its pedals again").Click("TRY AGAIN").Seconds(1);
        Assert.False(game.Engine.FindRunning<DrivingControls>()?.Stowed ?? false, "the next game's pedals are not stowed");
        Assert.Equal(0, game.Engine.HookErrors);
    }

    [Fact]
    public void A_stunt_course_shows_no_scanner_and_its_time_counts_from_when_the_car_can_move()
    {
        var play = GamePlayDriver.Start();
        GameScenario game = play.Game;
        GamePlay gp = play.Controller;
        game.Step("the first course").Click("STUNTS").Click("Level 1");
        TimeManger clock = game.Engine.FindObject("StuntTimer")!.GetComponent<TimeManger>()!;
        Vector3 start = gp.PoliceCar!.Transform.Position;

        game.Step("its intro: the keys do not move the car, the time stands").Hold(Key.W, 60 * 5);
        Assert.Equal(clock.startingTime, clock.EndingTime);
        // Height is left out, so the car dropping onto its wheels does not count as having moved.
        Assert.True(Vector3.Distance(start with { Y = 0 }, gp.PoliceCar.Transform.Position with { Y = 0 }) < 0.5f, "the car moved during the intro");
        Assert.False(gp.police_scanner.Shown);

        game.Step("the car is the player's: the time runs").Seconds(1.5);
        Assert.True(gp.PlayerCanDrive && gp.UI.Shown && gp.GamePlay_UI.Shown);
        Assert.False(gp.police_scanner.Shown, "no police on a stunt course");
        // Of the 1.5 seconds just played about one is on the clock, because the intro takes up the
        // first half second. A course of 60 seconds would read between 58.9 and 59.1.
        Assert.InRange(clock.EndingTime, clock.startingTime - 1.1f, clock.startingTime - 0.9f);
    }

    [Fact]
    public void Reversing_shows_R_on_the_speedometer()
    {
        var play = GamePlayDriver.Start();
        GameScenario game = play.Game;
        Label speed = play.Controller.GamePlay_UI.Find("Speed")!.GetComponent<Label>()!;
        // The same key brakes and reverses: from a standstill, two seconds of it put the gearbox
        // in gear -1.
        game.Step("free drive; the brake held at a standstill reverses").Click("FREE DRIVE").Seconds(1).Hold(Key.S, 120);
        Assert.Equal(-1, play.Player.GetComponent<CarController>()!.Gear);
        Assert.StartsWith("R ", speed.Text);
        // Reading is also called directly, so the exact text is checked apart from whatever speed
        // the car has reached.
        Assert.Equal(("R 12", "12"), (Speedometer.Reading(12, reverse: true), Speedometer.Reading(12, reverse: false)));
    }
}
