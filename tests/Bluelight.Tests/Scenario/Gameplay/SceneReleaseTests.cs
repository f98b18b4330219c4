using System.Runtime.CompilerServices;
using Bluelight.Game.Content;
using Bluelight.Game.Gameplay;

namespace Bluelight.Tests.Scenario.Gameplay;

/// <summary>A scene that was left must not be kept alive by anything that outlives it: a long session would run out of memory.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class SceneReleaseTests
{
    [Theory]
    [InlineData("FREE DRIVE")]
    [InlineData("MISSION")]
    [InlineData("POLICE ESCAPE")]
    public void A_played_gameplay_scene_is_collected_once_left(string mode)
    {
        var play = GamePlayDriver.Start();
        GameScenario game = play.Game;
        WeakReference first = PlayOnce(play, mode);
        for (int i = 0; i < 3; i++)
        {
            game.Engine.Scenes.Load(GameScenes.GamePlay);
            game.Frames(2);
            PlayOnce(play, mode);
        }

        game.Engine.Scenes.Load(GameScenes.MainMenu);
        game.Frames(3);
        for (int i = 0; i < 3 && first.IsAlive; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }

        Assert.False(first.IsAlive, $"the first {mode} scene's controller is still reachable after leaving it");
        Assert.Equal(0, game.Engine.HookErrors);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference PlayOnce(GamePlayDriver play, string mode)
    {
        GamePlay controller = play.Controller;
        play.Game.Step($"play {mode}").Click(mode).Seconds(2);
        return new WeakReference(controller);
    }
}
