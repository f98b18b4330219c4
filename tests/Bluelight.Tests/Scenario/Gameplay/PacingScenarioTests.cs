/*
 * Measures how quickly the city modes bring police or a thief to the player, with distances taken
 * on the ground plane and time limits in frames at 60 to the second. Some tests put the player's
 * car down at chosen places with RecoverAt and step a few frames so that the scripts react to the
 * new position. The last one lets an AI driver play complete missions and judges the result over
 * several seeds, since a single chase may go either way.
 */
using System.Numerics;
using Bluelight.Game.Gameplay;
using Bluelight.Game.Gameplay.Screens;
using Bluelight.Host.Core;
using Bluelight.Host.Traffic;
using Bluelight.Host.Vehicle;

namespace Bluelight.Tests.Scenario.Gameplay;

/// <summary>How soon the city modes come to the player: the police on the player's tail, a thief within reach.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class PacingScenarioTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void In_police_escape_the_first_police_car_is_on_the_player_within_fifteen_seconds(int seed)
    {
        var play = GamePlayDriver.Start(new ScenarioOptions { Seed = seed });
        GameScenario game = play.Game;
        GamePlay gp = play.Controller;
        game.Step("Police Escape, the player's car standing where it starts").Click("POLICE ESCAPE");
        // Height is left out of the distance. With no police about yet the result is infinity, so
        // the wait simply goes on until the first car has spawned and come close.
        float Nearest() => game.Engine.FindAllRunning<PoliceUnit>().Select(p => Vector3.Distance(GamePlayDriver.Flat(p.Transform.Position), GamePlayDriver.Flat(gp.PoliceCar!.Transform.Position))).DefaultIfEmpty(float.PositiveInfinity).Min();
        game.Until("a police car within 30 m", () => Nearest() < 30f, 15 * 60);
    }

    [Fact]
    public void The_police_spawn_places_stay_a_short_drive_south_of_the_player_wherever_the_car_goes()
    {
        var play = GamePlayDriver.Start();
        GameScenario game = play.Game;
        GamePlay gp = play.Controller;
        game.Step("Police Escape").Click("POLICE ESCAPE");
        PoliceSpawnPlaces places = game.Engine.FindRunning<PoliceSpawnPlaces>()!;
        // By the south shore no street lies south of the car: the places are the nearest ones north.
        foreach ((Vector3 to, bool south) in new[] { (new Vector3(-520f, 0.5f, 580f), true), (new Vector3(130f, 0.5f, 40f), true), (new Vector3(585f, 0.5f, -652f), false) })
        {
            game.Step($"the car put down at {to}");
            gp.PoliceCar!.GetComponent<Bluelight.Host.Vehicle.CarController>()!.RecoverAt(to, Vector3.UnitX);
            // The places are worked out from the car's position, so they need a moment to follow
            // it.
            game.Frames(2);
            Vector3 car = gp.PoliceCar.Transform.Position;
            Assert.All(gp.PolicePositions, p =>
            {
                Vector3 d = p.Position - car;
                // Distance by road is the sum of the two axes, as on a street grid: a place 60 m
                // across and 80 m down counts as 140 m, not the 100 m of a straight line. The
                // pattern names the sum so that the range check and the message share it.
                Assert.True(MathF.Abs(d.X) + MathF.Abs(d.Z) is var byRoad && byRoad >= places.Nearest && byRoad <= places.Farthest, $"a place {p.Position} is {byRoad:0} m by road from the car at {car}");
                // South is towards negative Z. The check is skipped for the third position, where
                // no street lies further south.
                Assert.True(!south || d.Z < 0f, $"a place {d} from the car is not south of it");
                Assert.Contains(p.Position, places.Candidates);
            });
        }
    }

    [Fact]
    public void A_missions_thief_drives_with_the_traffic_until_the_player_comes_near_then_runs_and_slips_back_once_lost()
    {
        var play = GamePlayDriver.Start();
        GameScenario game = play.Game;
        GamePlay gp = play.Controller;
        game.Step("Mission, through the intro").Click("MISSION");
        game.Until("the objective dialog", () => gp.ObjectiveDialogue.Shown, 6 * 60).Click("Go");
        SceneObject thief = play.ShownThief();
        ThiefLookout lookout = thief.GetComponent<ThiefLookout>()!;
        AiDriver driver = thief.GetComponent<AiDriver>()!;
        // The thief must start out of sight, or it would be running already and the change below
        // would prove nothing.
        Assert.True(GamePlayDriver.Flat(thief.Transform.Position - gp.PoliceCar!.Transform.Position).Length() > lookout.SpotDistance);
        Assert.False(lookout.Running);
        Assert.Equal(AiMode.Traffic, driver.Mode);

        game.Step("the player's car turns up behind the thief");
        // A point straight behind the thief and 15 m inside its spotting distance.
        Vector3 behind = thief.Transform.Position - (thief.Transform.Forward * (lookout.SpotDistance - 15f));
        gp.PoliceCar.GetComponent<CarController>()!.RecoverAt(behind, thief.Transform.Forward);
        game.Frames(2);
        Assert.True(lookout.Running);
        Assert.Equal(AiMode.Flee, driver.Mode);
        Assert.Equal(lookout.RunSpeed, driver.TopSpeed);

        game.Step("the player falls far behind: a moment later the thief is one of the traffic again");
        // Takes whichever of four points on the city's axes lies farthest from the thief, so the
        // player is lost wherever the chase has got to.
        Vector3 far = new[] { new Vector3(-390f, 0.5f, 0f), new Vector3(390f, 0.5f, 0f), new Vector3(0f, 0.5f, -390f), new Vector3(0f, 0.5f, 390f) }.MaxBy(p => Vector3.Distance(p, thief.Transform.Position));
        gp.PoliceCar.GetComponent<CarController>()!.RecoverAt(far, Vector3.UnitZ);
        game.Seconds(lookout.CalmSeconds - 1f);
        // One second before CalmSeconds is up the thief must not have calmed down, unless the car
        // is still inside LoseDistance. The wait that follows covers the missing second with two
        // to spare.
        Assert.True(lookout.Running || GamePlayDriver.Flat(thief.Transform.Position - gp.PoliceCar.Transform.Position).Length() < lookout.LoseDistance);
        game.Until("the thief calms down", () => !lookout.Running, 3 * 60);
        Assert.Equal(AiMode.Traffic, driver.Mode);
    }

    /// <summary>
    /// Winning three of the four fixed seeds is enough. The outcome of each is collected, so a
    /// failure shows which chases were lost and how close they came.
    /// </summary>
    [Fact]
    public void A_well_driven_car_wins_the_mission_within_the_countdown_on_most_seeds()
    {
        var results = new List<string>();
        int won = 0;
        foreach (int seed in new[] { 5, 6, 7, 8 })
        {
            var play = GamePlayDriver.Start(new ScenarioOptions { Seed = seed });
            GameScenario game = play.Game;
            GamePlay gp = play.Controller;
            game.Step($"seed {seed}: Mission, through the intro").Click("MISSION");
            game.Until("the objective dialog", () => gp.ObjectiveDialogue.Shown, 6 * 60).Click("Go");
            var counter = play.ShownThief().GetComponent<collisiondetectionscript>()!;
            TimeManger clock = gp._Time.GetComponent<TimeManger>()!;
            game.Step($"seed {seed}: the player's car, driven hard, chases the thief");
            play.DriveToward(play.ShownThief());
            // The wait ends on either outcome, and its limit lies five seconds past the countdown,
            // so a lost mission ends the wait normally instead of failing it.
            game.Until("the third ram or the end of the countdown", () => counter.limit >= collisiondetectionscript.RamsToComplete || clock.Reported, (int)(HudScreen.MissionSeconds + 5f) * 60);
            // A third ram in the same frame as the end of the countdown counts as a loss.
            bool win = counter.limit >= collisiondetectionscript.RamsToComplete && !clock.Reported;
            won += win ? 1 : 0;
            results.Add($"seed {seed}, chase {gp.ObjectiveIndex + 1}: {(win ? $"won with {clock.EndingTime:0} s left" : $"{counter.limit} rams when the time ran out")}");
            // Four scenarios run within one test, so each is closed before the next one starts.
            game.Dispose();
        }

        Assert.True(won >= 3, string.Join("; ", results));
    }
}
