using System.Numerics;
using Bluelight.Game.Content;
using Bluelight.Game.Content.Cars;
using Bluelight.Game.Content.City;
using Bluelight.Host.Core;
using Bluelight.Host.Rendering;

namespace Bluelight.Game.Frontend;

/// <summary>
/// The 3D scene behind the menus: the city of the driving world, with a police car stopped behind a
/// garage car at the player's start, circled by a slow camera.
/// </summary>
public static class MenuBackdrop
{
    /// <summary>Builds the city's scenery (nothing solid) and the camera; <paramref name="startDegrees"/> sets where the orbit begins.</summary>
    public static OrbitCamera Build(Engine engine, float startDegrees, int playerCar = 0)
    {
        ArgumentNullException.ThrowIfNull(engine);
        CityModel model = CityModel.Default;
        CitySky.Apply(engine.Environment);
        SceneObject city = engine.CreateObject("City");
        CityEnvironment.AddScenery(city, model);

        SpawnPoint start = model.Layout.PlayerStart;
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, start.Rotation);
        Vector3 ground = start.Position with { Y = 0f };
        SceneObject cars = engine.CreateObject("Cars");
        SceneObject hero = CarTemplates.Display(cars, CarCatalog.Players[Math.Clamp(playerCar, 0, CarCatalog.Players.Count - 1)], "Hero");
        hero.Transform.Position = ground + forward * 3.5f;
        hero.Transform.Rotation = start.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, -0.12f);
        SceneObject police = CarTemplates.Display(cars, CarCatalog.Police[0], "Police");
        police.Transform.Position = ground - forward * 3.2f + Vector3.Cross(Vector3.UnitY, forward) * 0.9f;
        police.Transform.Rotation = start.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.18f);

        SceneObject cam = engine.CreateObject("Main Camera");
        cam.AddComponent(new Camera { FieldOfView = 48f, Far = engine.Environment.FogEnd + 50f });
        var orbit = new OrbitCamera { Center = ground, Radius = 13f, Height = 3.6f, LookHeight = 1.1f, DegreesPerSecond = 4f, StartDegrees = startDegrees };
        cam.AddComponent(orbit);
        return orbit;
    }
}
