using System.Numerics;
using Bluelight.Game.Content.Effects;
using Bluelight.Game.Content.Stunts;
using Bluelight.Host.Core;
using Bluelight.Host.Vehicle;

namespace Bluelight.Game.Content.Cars;

/// <summary>Templates of drivable cars: the rig from the vehicle package dressed in a design's looks.</summary>
public static class CarTemplates
{
    /// <summary>The tag of a mission's thief car, which the police of the chase hunt and the music listens for.</summary>
    public const string ThiefTag = "Thief";

    /// <summary>The player's cars, by car index. Each copy carries the tag "Player".</summary>
    public static IReadOnlyList<Template> Players { get; } = [.. CarCatalog.Players.Select(d => For(d, "Player", courseTriggers: true))];

    /// <summary>The thief's car; in Police Escape the player drives it, so it reacts to course volumes too.</summary>
    public static Template Thief { get; } = For(CarCatalog.Thief, courseTriggers: true);

    /// <summary>Police cars, with their engines heard as they close in.</summary>
    public static IReadOnlyList<Template> Police { get; } = [.. CarCatalog.Police.Select(d => For(d))];

    /// <summary>Traffic cars; the traffic spawner gives each copy its driver. Their engines are heard softer than the chase's, and the mixer's budget keeps only the nearest.</summary>
    public static IReadOnlyList<Template> Traffic { get; } = [.. CarCatalog.Traffic.Select(d => For(d, loudness: 0.55f))];

    /// <summary>
    /// A template for any design; <paramref name="tag"/> goes on the root. Cars the player can drive
    /// carry <paramref name="courseTriggers"/>: they react to the stunt courses' volumes (and their
    /// tyres smoke when they slide).
    /// </summary>
    public static Template For(CarDesign design, string tag = "", bool withSound = true, bool courseTriggers = false, float loudness = 1f)
    {
        ArgumentNullException.ThrowIfNull(design);
        return new Template(design.Name, root =>
        {
            root.Tag = tag;
            CarParts parts = CarRig.Build(root, design.Tuning, withSound);
            if (root.GetComponent<CarAudio>() is { } audio)
            {
                audio.Loudness = loudness;
            }

            foreach (Wheel w in parts.Wheels)
            {
                CarWheels.Dress(w.Spinner!, design.Tuning, MathF.Sign(w.RestPosition.X));
            }

            CarLooks.Build(root, design);
            root.AddComponent(new ContactSparks());
            if (courseTriggers)
            {
                root.AddComponent(new TyreSmoke());
                root.AddComponent(new ImpactKick());
                root.AddComponent(new PoliceTrigger { CompleteParticles = EffectTemplates.FinishConfetti, CheckpointParticles = EffectTemplates.CheckpointBurst });
            }
        });
    }

    /// <summary>
    /// The same car to look at, without its rig: body, lamps and wheels under a new object, for a
    /// showroom or a backdrop. A police design's light bar blinks.
    /// </summary>
    public static SceneObject Display(SceneObject parent, CarDesign design, string name = "Car")
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(design);
        SceneObject root = parent.Engine.CreateObject(name, parent);
        parent.Engine.Build(() =>
        {
            foreach (Vector3 at in design.Tuning.ResolvedWheelPositions())
            {
                CarWheels.Standalone(root, design.Tuning, at);
            }

            if (CarLooks.Build(root, design) is { } bar)
            {
                bar.Blinking = true;
            }
        });
        return root;
    }
}
