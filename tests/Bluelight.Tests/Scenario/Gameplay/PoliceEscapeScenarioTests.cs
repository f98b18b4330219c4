/*
 * Plays Police Escape against real police cars, once taking one down and once being caught.
 * `GamePlayDriver` lends the player's car to an AI driver for the chases and hands it back to the
 * keyboard for reversing and braking. `ContactCounter` sits on the police car and counts the rams
 * independently of the game's damage bar. Both scenarios also compare car positions exactly over a
 * stretch of time, to show that the world stands still behind a dialog.
 */
using System.Numerics;
using Bluelight.Game.Gameplay;
using Bluelight.Game.Gameplay.Screens;
using Bluelight.Game.State;
using Bluelight.Host.Core;
using Bluelight.Host.Input;
using Bluelight.Host.Physics;
using Bluelight.Host.Traffic;
using Bluelight.Host.Vehicle;

namespace Bluelight.Tests.Scenario.Gameplay;

[Collection(GameStaticsCollection.Name)]
public sealed class PoliceEscapeScenarioTests
{
    [Fact]
    public void Police_arrive_one_is_rammed_six_times_and_taken_down_and_pause_freezes_the_world()
    {
        var play = GamePlayDriver.Start();
        GameScenario game = play.Game;
        GamePlay gp = play.Controller;

        game.Step("Police Escape from the mode choice").Click("POLICE ESCAPE");
        Assert.True(GameManager.Police);
        Assert.Equal("Player", gp.PoliceCar!.Tag);
        Assert.True(gp.PoliceEscape.Shown && gp._Map.Shown && gp.police_scanner.Shown);
        PoliceStars stars = gp.PoliceEscape.GetComponent<PoliceStars>()!;

        // The two waits bracket the arrival: nobody at 1.9 seconds, exactly one car at 2.1.
        game.Step("no police for two seconds, then one").Seconds(1.9);
        Assert.Empty(stars.activecars);
        game.Seconds(0.2);
        SceneObject first = Assert.Single(stars.activecars);
        Assert.Equal(AiMode.Pursue, first.GetComponent<AiDriver>()!.Mode);

        game.Step("the police car comes for the player").Until("the police close by", () => Vector3.Distance(first.Transform.Position, gp.PoliceCar!.Transform.Position) < 45f, 40 * 60);

        game.Step("the player rams it, backs off and rams again until it goes down");
        // Attached to the police car, so it goes when that car is destroyed. The reference kept
        // here still gives the last count.
        var contacts = (ContactCounter)first.AddComponent(new ContactCounter());
        // Physics decides how many rams connect, so thirty approaches are allowed for the six
        // needed.
        for (int approach = 0; approach < 30 && !first.IsDestroyed; approach++)
        {
            int seen = contacts.Count;
            AiDriver driver = play.DriveToward(first);
            // An approach ends at the first new contact, at the take-down, or after eight seconds
            // without either.
            for (int f = 0; f < 8 * 60 && contacts.Count == seen && !first.IsDestroyed; f++)
            {
                game.Frames(1);
            }

            // The AI driver must go before the reverse key is held, as keyboard input is switched
            // off while it drives.
            play.TakeTheWheel(driver);
            if (!first.IsDestroyed)
            {
                // Backing off for 70 frames breaks the contact and gives a run-up, so that the
                // next touch is a ram of its own.
                game.Hold(Key.S, 70);
            }
        }

        Assert.True(first.IsDestroyed, "the police car was not taken down");
        // The damage bar hears each ram before the counter does: the sixth took the car away first.
        Assert.Equal(5, contacts.Count);
        Assert.Equal(100, game.Store.GetInt(StoredKeys.Cash));
        // `starNum` counts from zero: 1 means two stars, and the second entry of `Stars` lights
        // up.
        Assert.Equal(1, stars.starNum);
        Assert.True(stars.Stars[1].Shown);
        Assert.True(gp.PoliceTakeDown.Shown);
        Assert.DoesNotContain(first, stars.activecars);
        Assert.Single(stars.activecars);
        // The extra tenth of a second puts the check just past the five second delay.
        game.Step("the second car of the take-down comes 5 s later").Seconds(5.1);
        Assert.Equal(2, stars.activecars.Count);
        Assert.All(stars.activecars, c => Assert.Equal(1, c.GetComponent<AiDriver>()!.Level));
        Assert.False(gp.PoliceTakeDown.Shown, "the notice hides itself");

        game.Step("pause").Click("Pause").Until("the pause dialog", () => gp.PauseDialogue.Shown, 60);
        Assert.Equal(0f, game.Engine.Clock.TimeScale);
        SceneObject[] cars = [gp.PoliceCar!, .. stars.activecars];
        Vector3[] before = [.. cars.Select(c => c.Transform.Position)];
        game.Seconds(2);
        // No tolerance, since with the time scale at zero no car may move at all.
        Assert.Equal(before, cars.Select(c => c.Transform.Position));

        game.Step("resume").Click("Resume").Seconds(1);
        Assert.Equal(1f, game.Engine.Clock.TimeScale);
        Assert.False(gp.PauseDialogue.Shown);
        Assert.NotEqual(before, cars.Select(c => c.Transform.Position));
        Assert.Equal(0, game.Engine.HookErrors);
    }

    [Fact]
    public void A_player_who_stops_is_boxed_in_by_the_police_the_busted_meter_fills_and_the_run_ends_and_stays_ended()
    {
        var play = GamePlayDriver.Start();
        GameScenario game = play.Game;
        GamePlay gp = play.Controller;
        game.Step("Police Escape").Click("POLICE ESCAPE");
        BustedMeter meter = gp.PoliceEscape.GetComponent<BustedMeter>()!;
        PoliceStars stars = gp.PoliceEscape.GetComponent<PoliceStars>()!;
        game.Step("the player drives at the first police car and is boxed in").Seconds(2.1);
        // The first police car arrives after two seconds, so the wait of 2.1 above is what makes
        // index 0 valid.
        AiDriver driver = play.DriveToward(stars.activecars[0]);
        game.Until("the meter starts", () => meter.Level > 0f, 60 * 60);
        Assert.False(gp.GameOverDialogue.Shown);
        // The meter fills through nearness, so once it has started at least one police car must be
        // within its reach.
        Assert.Contains(stars.activecars, p => Vector3.Distance(p.Transform.Position, gp.PoliceCar!.Transform.Position) <= meter.Reach);
        Assert.False(meter.Busted);
        game.Step("the player stops beside the police car on the handbrake");
        play.TakeTheWheel(driver);
        // Twenty seconds on the handbrake keep the car beside the police while the meter fills.
        game.Hold(Key.Space, 60 * 20);
        game.Step("busted").Until("the game over dialog", () => gp.GameOverDialogue.Shown, 30 * 60);
        Assert.True(meter.Busted && gp.OutcomeDecided);
        Assert.Contains("busted", game.LogLines);
        Assert.Equal(0f, game.Engine.Clock.TimeScale);

        // Cash, stars and positions are taken once the run is decided, and must be unchanged after
        // the keys have been held.
        int cash = game.Store.GetInt(StoredKeys.Cash);
        int starNum = stars.starNum;
        SceneObject[] cars = [gp.PoliceCar!, .. stars.activecars];
        Vector3[] before = [.. cars.Select(c => c.Transform.Position)];
        game.Step("thirty seconds of held throttle and steering behind the dialog: the world stands, nothing is earned");
        game.Hold(Key.W, 30 * 60);
        game.Hold(Key.D, 60);
        Assert.Equal(before, cars.Select(c => c.Transform.Position));
        // `Last` at its default shows that the held keys did not even reach the car input, beyond
        // the world being frozen.
        Assert.Equal(default, game.Engine.FindRunning<CarInput>()!.Last);
        Assert.Equal((cash, starNum), (game.Store.GetInt(StoredKeys.Cash), stars.starNum));
        Assert.True(gp.GameOverDialogue.Shown);

        game.Step("try again: a fresh run, with only what was earned before the result").Click("TRY AGAIN").Frames(3);
        GamePlay again = play.Controller;
        Assert.NotSame(gp, again);
        Assert.Equal(cash, game.Store.GetInt(StoredKeys.Cash));
        Assert.False(again.OutcomeDecided);
        Assert.Equal(1f, game.Engine.Clock.TimeScale);
        Assert.Equal(0, game.Engine.HookErrors);
    }

    /// <summary>
    /// Counts the contacts reported for the police car it is attached to, as a check beside the
    /// game's own damage count.
    /// </summary>
    private sealed class ContactCounter : Component
    {
        public int Count { get; private set; }

        protected internal override void OnContact(ContactInfo contact)
        {
            // Contacts with scenery or other cars are reported here too; only those with the
            // player's car are rams.
            if (contact.Other.Tag == "Player")
            {
                Count++;
            }
        }
    }
}
