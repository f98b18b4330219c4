using System.Numerics;
using Bluelight.Game.Content.Cars;
using Bluelight.Game.Content.City;
using Bluelight.Host.Core;
using Bluelight.Host.Minimap;
using Bluelight.Host.Rendering;
using Bluelight.Host.Traffic;
using Bluelight.Host.Ui;
using Bluelight.Host.Vehicle;

namespace Bluelight.Game.Content;

/// <summary>
/// A development scene for driving: the city, the first garage car under the player's control,
/// traffic, two police cars in pursuit and the minimap. Its tour variant drives the player's car by
/// itself along the streets, for measuring how the city draws while it streams past the camera.
/// </summary>
public static class DriveTest
{
    public const string Name = "DriveTest";

    public const string TourName = "DriveTour";

    private const int TourTraffic = 27;

    public static void Build(Engine engine) => Build(engine, tour: false);

    public static void BuildTour(Engine engine) => Build(engine, tour: true);

    private static void Build(Engine engine, bool tour)
    {
        ArgumentNullException.ThrowIfNull(engine);
        SceneObject city = engine.Instantiate(CityEnvironment.Template, Vector3.Zero, Quaternion.Identity);
        CityWorld world = city.GetComponent<CityWorld>()!;

        SpawnPoint start = world.PlayerStart;
        SceneObject player = engine.Instantiate(CarTemplates.Players[0], start.Position, start.Rotation);
        CarController car = player.GetComponent<CarController>()!;

        SceneObject cam = engine.CreateObject("Drive Camera");
        // Nothing shows through the fog beyond its end, so the far plane stops there too.
        cam.AddComponent(new Camera { FieldOfView = 60f, Far = engine.Environment.FogEnd + 50f });
        cam.AddComponent(new ChaseCamera { Target = car });

        SceneObject canvas = engine.CreateObject("Canvas");
        canvas.AddComponent(new Canvas());
        engine.CreateObject("Driving Controls", canvas).AddComponent(new DrivingControls());
        if (tour)
        {
            player.AddComponent(new AiDriver { Roads = world.Graph, Mode = AiMode.Traffic, CruiseSpeed = 16f });
        }
        else
        {
            engine.CreateObject("Player Input").AddComponent(new CarInput { Target = car });
        }

        MinimapController map = MinimapController.Create(engine, world.Graph, player);
        // The tour carries thirty cars in all (its own, the traffic and the police): the load the
        // city's drawing is measured with.
        TrafficPackage.Create(engine, world.Graph, [.. CarTemplates.Traffic], tour ? TourTraffic : 24);

        for (int i = 0; i < 2; i++)
        {
            SpawnPoint at = world.PoliceSpawns[i];
            SceneObject police = engine.Instantiate(CarTemplates.Police[i], at.Position, at.Rotation);
            police.AddComponent(new AiDriver { Roads = world.Graph, Mode = AiMode.Pursue, Target = player });
            police.GetComponentInChildren<PoliceLightBar>()!.Blinking = true;
            map.Track(police, MarkerKind.Police);
        }
    }
}
