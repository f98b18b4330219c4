using System.Numerics;
using Bluelight.Game.Content;
using Bluelight.Host.Core;
using Bluelight.Host.Input;
using Bluelight.Host.Rendering;
using Bluelight.Host.Ui;

namespace Bluelight.Tests.Game;

// The splash scene starts the ad manager, whose state is process-wide.
[Collection(Bluelight.Tests.Game.Ads.AdStatics.Name)]
public sealed class PlaceholderFlowTests
{
    [Fact]
    public void The_scenes_are_in_build_order_and_each_button_leads_to_the_next()
    {
        var input = new ScriptedInput();
        var engine = new Engine(new EngineOptions { RethrowHookExceptions = true, Input = input });
        GameScenes.RegisterAll(engine);
        Assert.Equal(
            [GameScenes.Splash, GameScenes.Consent, GameScenes.MainMenu, GameScenes.VehicleSelection, GameScenes.GamePlay, DriveTest.Name, DriveTest.TourName],
            engine.Scenes.Scenes.Select(s => s.Name));

        engine.Scenes.LoadNow(0);
        var visited = new List<string> { engine.Scenes.Active!.Name };
        for (int i = 0; i < 5; i++)
        {
            engine.RunFrame(1f / 60f);
            Button button = Assert.Single(engine.FindAllRunning<Button>());
            Assert.NotNull(SceneRendererCamera(engine));
            input.Click(button.ScreenRectFor(input.ScreenSize).Center);
            engine.RunFrame(1f / 60f);
            visited.Add(engine.Scenes.Active!.Name);
        }

        Assert.Equal([GameScenes.Splash, GameScenes.Consent, GameScenes.MainMenu, GameScenes.VehicleSelection, GameScenes.GamePlay, GameScenes.MainMenu], visited);
    }

    [Fact]
    public void The_menu_camera_circles_the_car_on_game_time()
    {
        var engine = new Engine(new EngineOptions { RethrowHookExceptions = true });
        GameScenes.RegisterAll(engine);
        engine.Scenes.LoadNow(GameScenes.MainMenu);
        Camera cam = SceneRendererCamera(engine)!;
        Vector3 start = cam.Transform.Position;
        engine.Clock.TimeScale = 0f;
        for (int i = 0; i < 30; i++)
        {
            engine.RunFrame(1f / 60f);
        }

        Assert.Equal(start, cam.Transform.Position);
        engine.Clock.TimeScale = 1f;
        for (int i = 0; i < 120; i++)
        {
            engine.RunFrame(1f / 60f);
        }

        Vector3 now = cam.Transform.Position;
        Assert.NotEqual(start, now);
        Assert.Equal(new Vector2(start.X, start.Z).Length(), new Vector2(now.X, now.Z).Length(), 3);
        Assert.True(Vector3.Dot(cam.Transform.Forward, Vector3.Normalize(-now)) > 0.9f, "the camera looks at the car");
    }

    [Fact]
    public void The_police_light_bar_flashes_red_and_blue_in_turn_on_game_time()
    {
        var engine = new Engine(new EngineOptions { RethrowHookExceptions = true });
        GameScenes.RegisterAll(engine);
        engine.Scenes.LoadNow(GameScenes.Splash);
        MeshRenderer red = engine.FindObject("LightBarRed")!.GetComponent<MeshRenderer>()!;
        MeshRenderer blue = engine.FindObject("LightBarBlue")!.GetComponent<MeshRenderer>()!;
        Rgba redOn = red.Color;
        Rgba blueOn = blue.Color;

        void Run(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                engine.RunFrame(1f / 60f);
            }
        }

        Run(6);
        Assert.Equal((redOn, blueOn.Scale(0.25f)), (red.Color, blue.Color));
        Run(15);
        Assert.Equal((redOn.Scale(0.25f), blueOn), (red.Color, blue.Color));
        engine.Clock.TimeScale = 0f;
        Run(15);
        Assert.Equal((redOn.Scale(0.25f), blueOn), (red.Color, blue.Color));
    }

    private static Camera? SceneRendererCamera(Engine engine) => engine.FindRunning<Camera>();
}
