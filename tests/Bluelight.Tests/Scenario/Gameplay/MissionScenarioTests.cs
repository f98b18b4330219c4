/*
 * Plays whole missions, one won and one lost, and checks the dialogs, the HUD and the stored cash
 * along the way. Both start from the mode choice through `GamePlayDriver`, wait out the intro and
 * press Go on the objective dialog. The won mission then lets an AI driver ram the thief, while
 * the lost one leaves the car standing until a shortened countdown ends. A restart creates a new
 * `GamePlay`, so the controller must be fetched again from the driver after it.
 */
using Bluelight.Game;
using Bluelight.Game.Gameplay;
using Bluelight.Game.State;
using Bluelight.Host.Core;
using Bluelight.Host.Rendering;
using Bluelight.Host.Ui;

namespace Bluelight.Tests.Scenario.Gameplay;

[Collection(GameStaticsCollection.Name)]
public sealed class MissionScenarioTests
{
    /// <summary>
    /// Used for the film's black bars, whose fractions come from a division and may differ in the
    /// last digits.
    /// </summary>
    private static readonly Comparer Close = new();

    private sealed class Comparer : IEqualityComparer<(float, float)>
    {
        /// <summary>
        /// Both parts must agree within 0.0001. The bars give 110/720 = 0.1528 and 610/720 =
        /// 0.8472, so an error of even one row of 720, about 0.0014, still fails.
        /// </summary>
        public bool Equals((float, float) a, (float, float) b) => MathF.Abs(a.Item1 - b.Item1) < 1e-4f && MathF.Abs(a.Item2 - b.Item2) < 1e-4f;

        /// <summary>
        /// Nearly equal pairs must share a hash code, and a tolerance allows no finer one than a
        /// constant.
        /// </summary>
        public int GetHashCode((float, float) v) => 0;
    }

    [Fact]
    public void A_mission_is_played_from_the_intro_to_the_rams_and_pays_500_once_then_doubles_with_a_video()
    {
        var play = GamePlayDriver.Start(new ScenarioOptions { Store = Bluelight.Tests.Game.Ads.AdStatics.AgreedStore() });
        GameScenario game = play.Game;
        GamePlay gp = play.Controller;

        game.Step("Mission from the mode choice: a new player's first is the easiest chase").Click("MISSION");
        Assert.True(GameManager.Mission);
        Assert.Equal(MissionOrder.ByDifficulty[0], gp.ObjectiveIndex);
        Assert.All(gp.Cameras.Take(5), c => Assert.True(c.Shown));

        // Only the rows between the film's black bars (110 of the 720 at the top and at the bottom) are drawn.
        game.Step("the intro plays as a film").Frames(2);
        Assert.All(gp.Cameras.Take(5), c => Assert.Equal((110f / 720f, 610f / 720f), c.GetComponent<Camera>()!.Uncovered, Close));

        game.Step("the five-second intro").Until("the objective dialog", () => gp.ObjectiveDialogue.Shown, 6 * 60);
        Assert.All(gp.Cameras.Take(5), c => Assert.False(c.Shown));
        game.Frames(1);
        // Exact this time: with the film over, the cameras uncover the full height from 0 to 1.
        Assert.All(gp.Cameras.Take(5), c => Assert.Equal((0f, 1f), c.GetComponent<Camera>()!.Uncovered));
        Assert.True(gp._Time.Shown && gp._HUD.Shown && gp.UI.Shown && gp.CollisionText.Shown && gp._Map.Shown);
        Assert.True(gp.Obj1.Shown);
        // The backup car that comes with the objective hunts the same thief as the player, not the
        // player.
        Assert.Equal(Missions.ThiefOf(gp.Obj1), gp.Obj1.Children.Single(c => c.Name == "Backup").GetComponent<Bluelight.Host.Traffic.AiDriver>()!.Target);
        Assert.Equal("You have to find and chase the thief to complete the mission.", gp.Level_Story.Text);
        game.Click("Go");
        Assert.False(gp.ObjectiveDialogue.Shown);

        SceneObject thief = play.ShownThief();
        game.Step("the player's car chases the thief and rams it").Frames(1);
        play.DriveToward(thief);
        // The win comes from the physics of the chase, so the wait is generous: up to 140 seconds
        // of frames, ending as soon as the dialog shows.
        game.Until("the mission complete dialog", () => gp.GameCompleteDialogue.Shown, 140 * 60);
        Assert.Equal(GamePlay.MissionReward, game.Store.GetInt(StoredKeys.Cash));
        Assert.Equal(1, game.Store.GetInt(StoredKeys.MissionsWon));
        Assert.Equal(": 3/3", gp.CollisionText.Children.Single(c => c.Name == "Count").GetComponent<Label>()!.Text);
        Assert.False(gp._Time.Shown, "the countdown stops once the mission is won");

        game.Step("the rams go on; nothing more is paid").Seconds(4);
        // The AI driver is still attached and goes on ramming during those four seconds, so a
        // reward paid per ram would raise the cash above 500.
        Assert.Equal(500, game.Store.GetInt(StoredKeys.Cash));

        game.Step("double coins with a rewarded video watched to the end").Click("Double");
        // The amount is added when the video finishes, not on the click, so the store is polled
        // until 500 has become 1000.
        game.Until("the reward", () => game.Store.GetInt(StoredKeys.Cash) == 1000, 40 * 60);
        Assert.Equal("COINS : 1,000", gp.coins.Text);
        Assert.False(gp.doublevideobtn.Shown);

        game.Step("home").Click("Home").UntilScene(GameScenes.MainMenu);
        Assert.Equal(1000, game.Store.GetInt(StoredKeys.Cash));
        Assert.Equal(0, game.Engine.HookErrors);
    }

    [Fact]
    public void A_mission_whose_countdown_runs_out_ends_in_game_over_and_restart_launches_a_fresh_mission()
    {
        var play = GamePlayDriver.Start();
        GameScenario game = play.Game;
        GamePlay gp = play.Controller;
        game.Step("Mission, with a short countdown").Click("MISSION");
        // Has to be set before the countdown is under way. Eight seconds fit within the twelve
        // that the wait for game over allows.
        gp._Time.GetComponent<TimeManger>()!.startingTime = 8f;
        game.Until("the objective dialog", () => gp.ObjectiveDialogue.Shown, 6 * 60).Click("Go");

        game.Step("the clock runs down with the car standing still").Until("the game over dialog", () => gp.GameOverDialogue.Shown, 12 * 60);
        Assert.Equal(0, game.Store.GetInt(StoredKeys.Cash));
        Assert.Equal("TIME'S UP!", gp.GameOverDialogue.Find("Reason")!.GetComponent<Label>()!.Text);
        Assert.Equal(0f, game.Engine.Clock.TimeScale);
        Assert.Equal(": 0", gp._Time.Children.Single(c => c.Name == "Counter").GetComponent<Label>()!.Text);
        // Kept from the old controller so that its destruction can be checked after the restart.
        SceneObject firstCar = gp.PoliceCar!;

        game.Step("restart").Click("Restart").Frames(3);
        // The property looks up the running controller on each access, so this gives the
        // relaunched one while `gp` still refers to the old.
        GamePlay again = play.Controller;
        Assert.NotSame(gp, again);
        Assert.True(GameManager.Mission);
        Assert.False(again.OptionDialouge.Shown);
        Assert.NotNull(again.PoliceCar);
        Assert.True(firstCar.IsDestroyed);
        game.Step("the relaunched intro").Until("the objective dialog", () => again.ObjectiveDialogue.Shown, 6 * 60);
        Assert.Equal(1, game.Store.GetInt(StoredKeys.AdsLoad));
        Assert.Equal(0, game.Engine.HookErrors);
    }
}
