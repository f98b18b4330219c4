using System.Numerics;
using Bluelight.Game.Content.City;
using Bluelight.Game.Content.Effects;
using Bluelight.Game.Gameplay;
using Bluelight.Host.Core;
using Bluelight.Host.Rendering;
using Bluelight.Host.Traffic;

namespace Bluelight.Game;

/// <summary>
/// A development scene for the particle effects: a street of the city seen from a fixed camera, a
/// police car that blows up every few seconds, a checkpoint ring, finish confetti and a waiting glow.
/// </summary>
public static class EffectsShowcase
{
    public const string Name = "EffectsTest";

    public static void Build(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        SceneObject city = engine.Instantiate(CityEnvironment.Template, Vector3.Zero, Quaternion.Identity);
        SpawnPoint start = city.GetComponent<CityWorld>()!.PlayerStart;
        Vector3 ahead = Vector3.Transform(Vector3.UnitZ, start.Rotation);
        Vector3 side = Vector3.Cross(Vector3.UnitY, ahead);
        Vector3 focus = start.Position + ahead * 14f;

        SceneObject cam = engine.CreateObject("Effects Camera");
        cam.Transform.Position = start.Position + ahead * 2f + new Vector3(0f, 4f, 0f);
        cam.Transform.LookAt(focus + new Vector3(0f, 2f, 0f));
        cam.AddComponent(new Camera { FieldOfView = 60f, Far = engine.Environment.FogEnd + 50f });

        engine.CreateObject("Showcase").AddComponent(new ShowcaseCycle
        {
            BlastAt = focus,
            RingAt = focus + side * 4f + ahead * 9f,
            ConfettiAt = focus - side * 3f + ahead * 12f,
        });
        engine.Instantiate(EffectTemplates.PointGlow, focus + side * 4f + ahead * 9f, Quaternion.Identity);
        engine.Instantiate(EffectTemplates.LineGlow(12f), focus + ahead * 22f, start.Rotation);
    }

    /// <summary>Sets the effects off in turn, again and again.</summary>
    private sealed class ShowcaseCycle : Component
    {
        private const float Period = 4f;

        public Vector3 BlastAt;
        public Vector3 RingAt;
        public Vector3 ConfettiAt;

        private double next = 1;
        private int round;
        private SceneObject? car;

        protected override void OnStart() => PlaceCar();

        protected override void OnFrame()
        {
            if (Time.GameTime < next)
            {
                return;
            }

            next = Time.GameTime + Period;
            IReadOnlyList<Template> blasts = EffectTemplates.Blasts;
            Instantiate(blasts[round % blasts.Count], BlastAt, Quaternion.Identity);
            Instantiate(EffectTemplates.CheckpointBurst, RingAt, Quaternion.Identity);
            Instantiate(EffectTemplates.FinishConfetti, ConfettiAt, Quaternion.Identity);
            if (car is not null)
            {
                Destroy(car);
            }

            round++;
            Invoke(nameof(PlaceCar), 1.5f);
        }

        public void PlaceCar()
        {
            // A police car as the chase has it (damage bar, strobe), parked: its driver stays off.
            car = Instantiate(GameplayCars.Police[0], BlastAt, Quaternion.Identity);
            if (car.GetComponent<AiDriver>() is { } driver)
            {
                driver.Enabled = false;
            }
        }
    }
}
