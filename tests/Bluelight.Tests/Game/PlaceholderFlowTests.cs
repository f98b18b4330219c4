/*
 * Walks through the game's scenes by their buttons and checks two animations that must follow game
 * time, the menu camera's circle and the police light bar. Each test starts its own scenario and
 * steps it by frames. Setting the clock's TimeScale to zero lets frames go on while game time
 * stands still, which tells game time from frame count.
 */
using System.Numerics;
using Bluelight.Game.Content;
using Bluelight.Host.Core;
using Bluelight.Host.Rendering;
using Bluelight.Host.Ui;

namespace Bluelight.Tests.Game;

[Collection(GameStaticsCollection.Name)]
public sealed class PlaceholderFlowTests
{
    [Fact]
    public void The_scenes_are_in_build_order_and_each_button_leads_to_the_next()
    {
        using var game = GameScenario.Start();
        Assert.Equal(
            [GameScenes.Splash, GameScenes.Consent, GameScenes.MainMenu, GameScenes.VehicleSelection, GameScenes.GamePlay, DriveTest.Name, DriveTest.TourName, Bluelight.Game.Content.Effects.EffectsShowcase.Name, Bluelight.Game.Content.Stunts.StuntTour.Name],
            game.Engine.Scenes.Scenes.Select(s => s.Name));

        var visited = new List<string> { game.SceneName! };
        // Five clicks give six visited scenes, the last being the main menu again, reached from
        // the gameplay scene.
        foreach (string caption in new[] { "Start", "Continue", "Play", "Drive", "Main Menu" })
        {
            game.Step($"scene {game.SceneName}").Frames(1);
            Assert.NotNull(SceneRendererCamera(game.Engine));
            // The name is taken before the click, because the wait ends as soon as the current
            // scene differs from it.
            string before = game.SceneName!;
            game.Click(caption).Until("the next scene", () => game.SceneName != before);
            visited.Add(game.SceneName!);
        }

        Assert.Equal([GameScenes.Splash, GameScenes.Consent, GameScenes.MainMenu, GameScenes.VehicleSelection, GameScenes.GamePlay, GameScenes.MainMenu], visited);
    }

    [Fact]
    public void The_menu_camera_circles_the_car_on_game_time()
    {
        using var game = GameScenario.Start(GameScenes.MainMenu);
        Engine engine = game.Engine;
        Camera cam = SceneRendererCamera(engine)!;
        Vector3 start = cam.Transform.Position;
        engine.Clock.TimeScale = 0f;
        game.Frames(30);
        // Thirty frames without game time must leave the position exactly the same.
        Assert.Equal(start, cam.Transform.Position);
        engine.Clock.TimeScale = 1f;
        game.Frames(120);

        Vector3 now = cam.Transform.Position;
        Assert.NotEqual(start, now);
        // The horizontal distance from the origin is the circle's radius and must hold to three
        // decimals while the position changes.
        Assert.Equal(new Vector2(start.X, start.Z).Length(), new Vector2(now.X, now.Z).Length(), 3);
        // The car stands at the origin, so -now points from the camera to it; 0.9 allows about 25
        // degrees off.
        Assert.True(Vector3.Dot(cam.Transform.Forward, Vector3.Normalize(-now)) > 0.9f, "the camera looks at the car");
    }

    [Fact]
    public void The_police_light_bar_flashes_red_and_blue_in_turn_on_game_time()
    {
        using var game = GameScenario.Start(GameScenes.Splash);
        Engine engine = game.Engine;
        MeshRenderer red = engine.FindObject("LightBarRed")!.GetComponent<MeshRenderer>()!;
        MeshRenderer blue = engine.FindObject("LightBarBlue")!.GetComponent<MeshRenderer>()!;
        // Both colours are read before any frame is stepped here, while neither lamp is dimmed,
        // and serve as the full-brightness reference.
        Rgba redOn = red.Color;
        Rgba blueOn = blue.Color;

        Light redLight = red.SceneObject.GetComponent<Light>()!;
        Light blueLight = blue.SceneObject.GetComponent<Light>()!;
        game.Frames(6);
        // After 6 frames red is lit and blue is at a quarter of its colour; after 21 they have
        // swapped, and each Light component is enabled only with its lamp.
        Assert.Equal((redOn, blueOn.Scale(0.25f)), (red.Color, blue.Color));
        Assert.Equal((true, false), (redLight.Enabled, blueLight.Enabled));
        game.Frames(15);
        Assert.Equal((redOn.Scale(0.25f), blueOn), (red.Color, blue.Color));
        Assert.Equal((false, true), (redLight.Enabled, blueLight.Enabled));
        engine.Clock.TimeScale = 0f;
        game.Frames(15);
        // Another 15 frames with the clock stopped must leave the blue phase as it was.
        Assert.Equal((redOn.Scale(0.25f), blueOn), (red.Color, blue.Color));
    }

    private static Camera? SceneRendererCamera(Engine engine) => engine.FindRunning<Camera>();
}
