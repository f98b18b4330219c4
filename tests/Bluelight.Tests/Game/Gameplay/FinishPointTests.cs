/*
 * Drives a box through a finish trigger in the Arena scene and follows what happens over the next
 * second and a half: glow, fade, then the hidden UI and the frozen clock. The same run with an
 * untagged box must change nothing, so each expectation is written in terms of the finishes
 * parameter.
 */
using System.Numerics;
using Bluelight.Game.Content.Stunts;
using Bluelight.Host.Core;
using Bluelight.Host.Physics;
using Bluelight.Host.ScreenFade;
using Bluelight.Tests.Scenario;

namespace Bluelight.Tests.Game.Gameplay;

[Collection(GameStaticsCollection.Name)]
public sealed class FinishPointTests
{
    [Theory]
    [InlineData("Player", true)]
    [InlineData("", false)]
    public void Driving_into_the_finish_dips_the_screen_puts_out_its_glow_and_freezes_the_game_after_1_5_s(string tag, bool finishes)
    {
        using GameScenario game = GameScenario.Start(new ScenarioOptions { Scene = Arena.Scene, Scenes = Arena.Register });
        // The arena is made when the scene loads, so this can be read only after the scenario has
        // started.
        Arena arena = Arena.Current!;
        arena.Stars.CancelInvoke();
        SceneObject ui = arena.Engine.CreateObject("UI");
        SceneObject glow = arena.Engine.CreateObject("Finish Glow");
        SceneObject finish = arena.Engine.CreateObject("Finish");
        finish.Transform.Position = new Vector3(0, 0, 30f);
        finish.AddComponent(new BoxCollider { Size = new Vector3(8f, 4f, 2f), IsTrigger = true });
        finish.AddComponent(new TriggerPionts { UI = ui, Particles = glow });

        (SceneObject car, RigidBody body) = arena.Box("Car", new Vector3(0, 0, 20f), tag);
        body.Velocity = new Vector3(0, 0, 8f);
        // The finish begins at z = 29 and the box reaches 2.2 m ahead of its centre, so they touch
        // at about 26.8 and overlap clearly by 28.
        game.Until("the car reaches the finish", () => car.Transform.Position.Z > 28f, 120);
        game.Frames(2);
        // The shared fader: the finish makes it when the scene has none yet.
        ScreenFader fader = ScreenFader.Create(arena.Engine);
        Assert.Equal(finishes, !glow.ShownSelf);
        Assert.Equal(finishes, fader.IsFading);

        // About 0.2 s have passed since the touch, so this reads the state near 1.3 s, before the
        // freeze, and the next wait ends near 1.8 s, after it.
        game.Seconds(1.1);
        Assert.Equal(finishes, fader.Alpha > 0.5f && fader.IsFading); // fading out again from 1 s
        Assert.True(ui.ShownSelf);
        game.Seconds(0.5);
        Assert.Equal(finishes, !ui.ShownSelf);
        Assert.Equal(finishes ? 0f : 1f, arena.Engine.Clock.TimeScale);
    }
}
