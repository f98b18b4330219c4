using System.Numerics;
using Bluelight.Game.Content.City;
using Bluelight.Game.Frontend;
using Bluelight.Host.Core;
using Bluelight.Host.Rendering;

namespace Bluelight.Game.Gameplay;

/// <summary>
/// The city behind the mode choice and the level list, before any game is launched: its scenery
/// (nothing solid) under a camera circling high over the middle of town. The first launch builds
/// the real city, and the backdrop goes. It used to be a dark empty screen.
/// </summary>
public sealed class ChoiceBackdrop : Component
{
    // Above the chase camera, below the intro's cameras.
    public const int CameraPriority = 5;

    public GamePlay? Game;
    public SceneObject? Scenery;
    public SceneObject? Eye;

    /// <summary>Builds the backdrop for <paramref name="game"/>'s scene.</summary>
    public static ChoiceBackdrop Build(Engine engine, GamePlay game)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ChoiceBackdrop backdrop = null!;
        engine.Build(() =>
        {
            SceneObject root = engine.CreateObject("Choice Backdrop");
            SceneObject scenery = engine.CreateObject("City", root);
            CityEnvironment.AddScenery(scenery, CityModel.Default);
            SceneObject eye = engine.CreateObject("Backdrop Camera", root);
            eye.AddComponent(new Camera { FieldOfView = 50f, Far = engine.Environment.FogEnd + 50f, Priority = CameraPriority });
            Vector3 centre = CityModel.Default.Layout.PlayerStart.Position with { Y = 0f };
            eye.AddComponent(new OrbitCamera { Center = centre, Radius = 260f, Height = 150f, LookHeight = 0f, DegreesPerSecond = 3f, StartDegrees = 35f });
            backdrop = new ChoiceBackdrop { Game = game, Scenery = scenery, Eye = eye };
            root.AddComponent(backdrop);
        });
        return backdrop;
    }

    protected override void OnFrame()
    {
        if (Game?.PoliceCar is null)
        {
            return;
        }

        // A game is under way: its own city and cameras take over.
        Destroy(SceneObject);
    }
}
