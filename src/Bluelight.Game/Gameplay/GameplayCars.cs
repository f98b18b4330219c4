using System.Numerics;
using Bluelight.Game.Content.Cars;
using Bluelight.Game.Content.City;
using Bluelight.Game.Content.Effects;
using Bluelight.Game.Content.Stunts;
using Bluelight.Game.Gameplay.Screens;
using Bluelight.Host.Core;
using Bluelight.Host.Minimap;
using Bluelight.Host.Rendering;
using Bluelight.Host.Traffic;
using Bluelight.Host.Ui;
using Bluelight.Host.Vehicle;

namespace Bluelight.Game.Gameplay;

/// <summary>The cars of the gameplay scene, dressed for their roles.</summary>
public static class GameplayCars
{
    /// <summary>The player's garage cars, reacting to the course volumes they drive into.</summary>
    public static IReadOnlyList<Template> Players { get; } = [.. CarCatalog.Players.Select(d => Dressed(d, "Player", dress: DressPlayer))];

    /// <summary>The thief's car as the player drives it in Police Escape.</summary>
    public static Template PlayerThief { get; } = Dressed(CarCatalog.Thief, "Player", dress: DressPlayer);

    /// <summary>Police cars that hunt the player along the roads, with a damage bar over the roof.</summary>
    public static IReadOnlyList<Template> Police { get; } = [.. CarCatalog.Police.Select(d => Dressed(d, dress: DressPolice))];

    /// <summary>A police car that joins a mission's chase of the thief: it hunts the car it is set on, not the player, and cannot be taken down.</summary>
    public static Template Backup { get; } = Dressed(CarCatalog.Police[0], dress: car =>
    {
        car.AddComponent(new AiDriver { Roads = CityModel.Default.Layout.Graph, Mode = AiMode.Pursue, TargetTag = Missions.ThiefTag });
        Blink(car);
        car.AddComponent(new PoliceUnit());
        car.AddComponent(new MapBlip { Kind = MarkerKind.Police });
    });

    /// <summary>The thief's car a mission chases: it carries no tag, its driver is set by the chase.</summary>
    public static Template Thief { get; } = Dressed(CarCatalog.Thief);

    private static Template Dressed(CarDesign design, string tag = "", Action<SceneObject>? dress = null) => new(design.Name, root =>
    {
        root.Tag = tag;
        CarRig.Build(root, design.Tuning, withSound: true);
        CarLooks.Build(root, design);
        dress?.Invoke(root);
    });

    private static void DressPlayer(SceneObject car) => car.AddComponent(new PoliceTrigger { CompleteParticles = EffectTemplates.FinishConfetti, CheckpointParticles = EffectTemplates.CheckpointBurst });

    private static void DressPolice(SceneObject car)
    {
        Engine engine = car.Engine;
        car.AddComponent(new AiDriver { Roads = CityModel.Default.Layout.Graph, Mode = AiMode.Pursue });

        // The bar's fill is the car's health; the roof bar in the world shows it.
        SceneObject data = engine.CreateObject("Health", car);
        var health = new Image { Fill = FillMethod.Horizontal, FillAmount = 1f, RaycastTarget = false };
        data.AddComponent(health);
        data.Hide();
        car.AddComponent(new HealthBar { Health = health, Blast = [.. EffectTemplates.Blasts] });

        Blink(car);
        // A white strobe over the light bar, blinked by the car's effects.
        SceneObject strobe = engine.CreateObject("Strobe", car);
        strobe.Transform.LocalPosition = new Vector3(0, 1.9f, 0.3f);
        car.AddComponent(new PoliceEffects { light = Light.Add(strobe, new Rgba(200, 220, 255), 1.4f, 7f) });
        car.AddComponent(new PoliceRank());
        car.AddComponent(new PoliceUnit());
        car.AddComponent(new MapBlip { Kind = MarkerKind.Police });
        RoofBar.Build(car, health);
    }

    private static void Blink(SceneObject car)
    {
        if (car.GetComponentInChildren<PoliceLightBar>() is { } bar)
        {
            bar.Blinking = true;
        }
    }
}

/// <summary>A health bar floating over a car's roof, turned to face the camera.</summary>
internal static class RoofBar
{
    public static void Build(SceneObject car, Image health)
    {
        Engine engine = car.Engine;
        SceneObject root = engine.CreateObject("Roof Bar", car);
        root.Transform.LocalPosition = new Vector3(0, 2.45f, 0);
        SceneObject back = engine.CreateObject("Back", root);
        back.Transform.LocalScale = new Vector3(1.7f, 0.22f, 0.04f);
        back.AddComponent(new MeshRenderer { Shape = PrimitiveShape.Box, Color = new Rgba(20, 20, 26), Emissive = true });
        SceneObject fill = engine.CreateObject("Fill", root);
        fill.Transform.LocalPosition = new Vector3(0, 0, 0.03f);
        var fillRenderer = new MeshRenderer { Shape = PrimitiveShape.Box, Color = new Rgba(80, 230, 90), Emissive = true };
        fill.AddComponent(fillRenderer);
        root.AddComponent(new RoofBarView { Health = health, Fill = fill.Transform, FillRenderer = fillRenderer, Width = 1.6f });
    }
}
