/*
 * Starts a whole game through GameScenario for each test and checks the order of its registered
 * scenes and the path of the main menu's camera, with the menu test steering the engine clock to
 * tell game time from frames run.
 */
using System.Numerics;
using Bluelight.Game;
using Bluelight.Game.Content;
using Bluelight.Game.Frontend;
using Bluelight.Host.Rendering;
using Bluelight.Tests.Scenario;

namespace Bluelight.Tests.Frontend;

[Collection(GameStaticsCollection.Name)]
public sealed class FrontSceneTests
{
    [Fact]
    public void The_build_order_leads_from_the_splash_screen_through_consent_to_the_menu()
    {
        using var game = GameScenario.Start();
        Assert.Equal(
            [GameScenes.Splash, GameScenes.Consent, GameScenes.MainMenu, GameScenes.VehicleSelection, GameScenes.GamePlay, DriveTest.Name, DriveTest.TourName, EffectsShowcase.Name, StuntTour.Name, GameScenes.Loading, WidgetShowcase.Name],
            game.Engine.Scenes.Scenes.Select(s => s.Name));
    }

    [Fact]
    public void The_menu_camera_circles_the_cars_in_the_city_on_game_time()
    {
        using var game = GameScenario.Start(GameScenes.MainMenu);
        // The menu sets the game running at its first frame; freeze it after that.
        game.Frames(1);
        Camera cam = game.Engine.FindRunning<Camera>()!;
        OrbitCamera orbit = cam.SceneObject.GetComponent<OrbitCamera>()!;
        Vector3 start = cam.Transform.Position;
        game.Engine.Clock.TimeScale = 0f;
        game.Frames(30);
        Assert.Equal(start, cam.Transform.Position);
        game.Engine.Clock.TimeScale = 1f;
        game.Frames(120);

        Vector3 now = cam.Transform.Position;
        // Drops the height and measures from the orbit's centre, so the two lengths compared below
        // are the circle's radius at the start and after 120 frames.
        Vector2 Flat(Vector3 v) => new(v.X - orbit.Center.X, v.Z - orbit.Center.Z);
        Assert.NotEqual(start, now);
        Assert.Equal(Flat(start).Length(), Flat(now).Length(), 3);
        // For unit vectors a dot product of 0.9 is an angle of about 26 degrees, so the centre may
        // sit that far off the line of sight.
        Assert.True(Vector3.Dot(cam.Transform.Forward, Vector3.Normalize(orbit.Center - now)) > 0.9f, "the camera looks at the cars");
        Assert.NotNull(game.Engine.FindObject("Static"));
    }
}
