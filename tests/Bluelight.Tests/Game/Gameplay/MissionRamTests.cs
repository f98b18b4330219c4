using System.Numerics;
using Bluelight.Game.Gameplay;
using Bluelight.Game.State;
using Bluelight.Host.Core;
using Bluelight.Host.Ui;
using Bluelight.Tests.Scenario;

namespace Bluelight.Tests.Game.Gameplay;

[Collection(GameStaticsCollection.Name)]
public sealed class MissionRamTests
{
    private sealed record Chase(GameScenario Game, Arena Arena, SceneObject Thief, collisiondetectionscript Counter, Label Label) : IDisposable
    {
        /// <summary>Rams the thief after waiting <paramref name="gap"/> seconds of game time since the last ram.</summary>
        public void RamAfter(double gap)
        {
            Game.GameSeconds(gap);
            Arena.Ram(Thief, n => Game.Frames(n));
        }

        public void Dispose() => Game.Dispose();
    }

    private static Chase Start()
    {
        GameScenario game = GameScenario.Start(new ScenarioOptions { Scene = Arena.Scene, Scenes = Arena.Register });
        Arena arena = Arena.Current!;
        // No police here: the chase alone.
        arena.Stars.Enabled = false;
        arena.Stars.CancelInvoke();
        (SceneObject thief, _) = arena.Box("Thief Car", new Vector3(60f, 0, 0));
        thief.GetComponent<Bluelight.Host.Physics.RigidBody>()!.IsKinematic = true;
        SceneObject labelObject = arena.Engine.CreateObject("Counter");
        var label = new Label();
        labelObject.AddComponent(label);
        var counter = new collisiondetectionscript { collision = label, gamecontroller = arena.Game };
        thief.AddComponent(counter);
        game.Frames(2);
        return new Chase(game, arena, thief, counter, label);
    }

    [Theory]
    // gaps in seconds between the player's rams (the first ram at 0) -> rams counted
    [InlineData(new double[0], 1)]
    [InlineData(new[] { 0.5 }, 1)]
    [InlineData(new[] { 0.6, 0.9 }, 1)]      // 1.5 s after the counted one: still too soon
    [InlineData(new[] { 2.2 }, 2)]
    [InlineData(new[] { 1.0, 1.2 }, 2)]      // the third is 2.2 s after the counted one
    [InlineData(new[] { 2.2, 2.2 }, 3)]
    [InlineData(new[] { 2.2, 2.2, 2.2 }, 3)] // the third won the mission: a fourth counts for nothing
    public void Rams_count_at_most_once_every_two_seconds_and_every_ram_shakes_the_device(double[] gaps, int counted)
    {
        using Chase chase = Start();
        Assert.Equal(": 0/3", chase.Label.Text);
        int vibrations = chase.Game.Engine.Device.Vibrations;
        chase.RamAfter(0);
        foreach (double gap in gaps)
        {
            chase.RamAfter(gap);
        }

        Assert.Equal(counted, chase.Counter.limit);
        Assert.Equal($": {counted}/3", chase.Label.Text);
        Assert.Equal(gaps.Length + 1, chase.Game.Engine.Device.Vibrations - vibrations);
        Assert.Equal(counted >= 3, chase.Counter.Completing);
    }

    [Theory]
    [InlineData(0, 40, 540)]
    [InlineData(4, 40, 540)]   // rams go on in the 2 s after the third counted one
    [InlineData(0, int.MaxValue - 100, int.MaxValue)]   // stops at the top instead of wrapping round to a debt
    public void A_mission_completes_and_pays_its_500_once_however_many_rams_follow(int ramsAfter, int before, int after)
    {
        using Chase chase = Start();
        chase.Game.Store.SetInt(StoredKeys.Cash, before);
        chase.RamAfter(0);
        chase.RamAfter(2.2);
        chase.RamAfter(2.2);
        for (int i = 0; i < ramsAfter; i++)
        {
            chase.RamAfter(0.3);
        }

        chase.Game.Until("the mission complete dialog shows", () => chase.Arena.Game.GameCompleteDialogue.ShownSelf, 600);
        // Long enough for any further completion an extra ram could have scheduled.
        chase.Game.Seconds(6);
        Assert.Equal(after, chase.Game.Store.GetInt(StoredKeys.Cash));
        Assert.True(chase.Game.Engine.Audio.Paused);
        Assert.False(chase.Arena.Game._HUD.ShownSelf);
    }

    [Fact]
    public void The_third_ram_decides_a_clock_running_out_before_the_completion_no_longer_fails_the_mission()
    {
        using Chase chase = Start();
        GamePlay gp = chase.Arena.Game;
        chase.RamAfter(0);
        chase.RamAfter(2.2);
        chase.RamAfter(2.2);
        Assert.True(gp.OutcomeDecided);

        // The countdown reaches 0 in the 0.75 s before the completion comes.
        gp.Level_Failed();
        Assert.False(gp.IsInvoking(nameof(GamePlay.Failed)));
        chase.Game.Until("the mission complete dialog shows", () => gp.GameCompleteDialogue.ShownSelf, 600);
        Assert.Equal(GamePlay.MissionReward, chase.Game.Store.GetInt(StoredKeys.Cash));
    }
}
