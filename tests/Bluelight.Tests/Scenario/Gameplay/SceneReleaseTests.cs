/*
 * Watches scene objects through weak references to prove that leaving a scene lets the garbage
 * collector take it. Both tests follow one path: note an object of the first scene, go through
 * three more loads, end on another scene, then force collection. The driver or game stays in use
 * meanwhile, so a reference held by the running engine would show up as a failure.
 */
using System.Runtime.CompilerServices;
using Bluelight.Game;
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
        Collect(first);
        Assert.False(first.IsAlive, $"the first {mode} scene's controller is still reachable after leaving it");
        Assert.Equal(0, game.Engine.HookErrors);
    }

    [Theory]
    [InlineData(GameScenes.MainMenu)]
    [InlineData(GameScenes.VehicleSelection)]
    public void A_left_menu_screen_is_collected(string scene)
    {
        using var game = GameScenario.Start(scene);
        game.Frames(3);
        WeakReference first = Root(game);
        for (int i = 0; i < 3; i++)
        {
            // Steps 0 and 2 load the gameplay scene and step 1 the tested menu, so the menu is
            // also built a second time before the check.
            game.Engine.Scenes.Load(i % 2 == 0 ? GameScenes.GamePlay : scene);
            game.Frames(3);
        }

        game.Engine.Scenes.Load(GameScenes.MainMenu == scene ? GameScenes.VehicleSelection : GameScenes.MainMenu);
        game.Frames(3);
        Collect(first);
        Assert.False(first.IsAlive, $"the first {scene} is still reachable after leaving it");
    }

    private static void Collect(WeakReference reference)
    {
        // Several passes, because an object with a finalizer is only freed by a collection that
        // comes after the finalizer has run.
        for (int i = 0; i < 3 && reference.IsAlive; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
    }

    // The first root object of the scene that is not kept across loads.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference Root(GameScenario game) =>
        new(game.Engine.Roots.ToArray().First(r => !r.SurvivesSceneLoads));

    /// <summary>
    /// Not inlined, so the strong local ends with this frame; inside the caller it could keep the
    /// controller alive through the collection.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference PlayOnce(GamePlayDriver play, string mode)
    {
        GamePlay controller = play.Controller;
        play.Game.Step($"play {mode}").Click(mode).Seconds(2);
        return new WeakReference(controller);
    }
}
