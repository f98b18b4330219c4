/*
 * Tests which chase a player is given next and how hard the first one is. The order is read from
 * the count of missions won in a key-value store, and the thief's pace from the cars recorded
 * there, so the tests prepare a store in memory and look at the result. The last test plays the
 * real mission start twice, once for each kind of player.
 */
using Bluelight.Game.Gameplay;
using Bluelight.Game.State;
using Bluelight.Host.Core;
using Bluelight.Host.Storage;
using Bluelight.Host.Traffic;
using Bluelight.Tests.Scenario;
using Bluelight.Tests.Scenario.Gameplay;

namespace Bluelight.Tests.Game.Gameplay;

[Collection(GameStaticsCollection.Name)]
public sealed class MissionOrderTests
{
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    public void A_player_meets_the_chases_from_the_easiest_one_for_each_mission_won(int won, int place)
    {
        var store = new MemoryKeyValueStore();
        store.SetInt(StoredKeys.MissionsWon, won);
        Assert.Equal(MissionOrder.ByDifficulty[place], MissionOrder.Next(store, new GameRandom(1)));
    }

    [Theory]
    [InlineData(4)]
    [InlineData(-3)]
    [InlineData(int.MaxValue)]
    public void Past_the_last_chase_or_with_a_damaged_count_every_chase_can_come(int won)
    {
        var store = new MemoryKeyValueStore();
        store.SetInt(StoredKeys.MissionsWon, won);
        var random = new GameRandom(7);
        // All draws share one generator with a fixed seed, so the sequence is the same in each
        // run. Two hundred draws are ample for four chases to turn up.
        var seen = Enumerable.Range(0, 200).Select(_ => MissionOrder.Next(store, random)).ToHashSet();
        Assert.Equal([0, 1, 2, 3], seen.Order());
        // The case of int.MaxValue matters here, because simply adding 1 would wrap to a negative
        // number; from -3 the count also has to come back to at least 1.
        MissionOrder.CountWin(store);
        Assert.True(store.GetInt(StoredKeys.MissionsWon) >= 1, "a count never wraps round to the first chase");
    }

    [Fact]
    public void The_thief_is_gentled_only_while_the_player_owns_nothing_but_the_starter_car()
    {
        (float Run, float Spot) Thief(IKeyValueStore store)
        {
            var play = GamePlayDriver.Start(new ScenarioOptions { Store = store });
            using GameScenario game = play.Game;
            game.Step("Mission, through the intro").Click("MISSION");
            game.Until("the objective dialog", () => play.Controller.ObjectiveDialogue.Shown, 6 * 60);
            SceneObject thief = play.ShownThief();
            ThiefLookout lookout = thief.GetComponent<ThiefLookout>()!;
            // The speed the lookout holds must also have reached the driver, or the car would not
            // run at the pace compared below.
            Assert.Equal(lookout.RunSpeed, thief.GetComponent<AiDriver>()!.TopSpeed);
            return (lookout.RunSpeed, lookout.SpotDistance);
        }

        var starter = Thief(new MemoryKeyValueStore());
        var bought = new MemoryKeyValueStore();
        // Owning one more car is the sole difference between the two stores, so a difference in
        // pace comes from that.
        bought.SetInt(StoredKeys.Car(2), 1);
        var full = Thief(bought);
        // Neither store holds a win, so both players get the easiest chase and its top speed is
        // the measure for both.
        Chase first = Missions.Chases[MissionOrder.ByDifficulty[0]];
        Assert.Equal(first.Top, full.Run);
        Assert.Equal(first.Top * StarterPace.SpeedShare, starter.Run, 3);
        Assert.True(starter.Spot < full.Spot);
    }
}
