/*
 * Spawns effect templates and cars in a bare engine, steps it at 60 frames a second and judges
 * each effect by its live particle count or by whether its object still exists. One-shot effects
 * must destroy themselves, waiting glows must hold a steady count, and sparks and tyre smoke must
 * appear only under the right driving conditions. Each test builds its own engine, so no scene
 * state passes between cases.
 */
using System.Numerics;
using Bluelight.Game.Content.Effects;
using Bluelight.Host.Core;
using Bluelight.Host.Effects;
using Bluelight.Host.Physics;

namespace Bluelight.Tests.Game;

public sealed class EffectTemplatesTests
{
    private static Engine NewEngine() => new(new EngineOptions { RethrowHookExceptions = true });

    private static void Run(Engine engine, float seconds)
    {
        // Rounding keeps float error from dropping a frame: 0.5 s gives 30 frames.
        for (int i = 0, n = (int)MathF.Round(seconds * 60f); i < n; i++)
        {
            engine.RunFrame(1f / 60f);
        }
    }

    public static TheoryData<string> OneShots => new() { "Blast", "Blast Big", "Checkpoint Burst", "Finish Confetti", "Impact Sparks" };

    /// <summary>
    /// Single throws on no match or on two, so each name in OneShots must belong to exactly one
    /// template here.
    /// </summary>
    private static Template ByName(string name) =>
        new[] { EffectTemplates.CheckpointBurst, EffectTemplates.FinishConfetti, EffectTemplates.ImpactSparks }
            .Concat(EffectTemplates.Blasts).Single(t => t.Name == name);

    [Theory]
    [MemberData(nameof(OneShots))]
    public void A_one_shot_effect_shows_at_once_and_clears_itself_away(string name)
    {
        Engine engine = NewEngine();
        SceneObject fx = engine.Instantiate(ByName(name), new Vector3(5, 1, 5), Quaternion.Identity);
        engine.RunFrame(1f / 60f);
        Assert.True(fx.GetComponents<ParticleEmitter>().Sum(e => e.Count) > 0, "nothing to see in the first frame");
        Run(engine, 6f);
        Assert.True(fx.IsDestroyed);
    }

    [Theory]
    [InlineData(0f, 40, 90)]      // the point glow
    [InlineData(20f, 150, 300)]   // across a finish line 20 m wide
    public void A_waiting_glow_keeps_going(float lineWidth, int least, int most)
    {
        Engine engine = NewEngine();
        // A width of 0 stands for the point glow, which takes no width.
        Template template = lineWidth > 0f ? EffectTemplates.LineGlow(lineWidth) : EffectTemplates.PointGlow;
        SceneObject glow = engine.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        Run(engine, 10f);
        Assert.False(glow.IsDestroyed);
        // The lower bound catches a glow that dies out, the upper one a count that keeps growing.
        Assert.InRange(glow.GetComponent<ParticleEmitter>()!.Count, least, most);
    }

    [Theory]
    [InlineData(3f, 0)]
    [InlineData(9f, 1)]
    public void A_hard_knock_between_cars_throws_one_shower_of_sparks(float speed, int showers)
    {
        Engine engine = NewEngine();
        // There is no ground here, so gravity would only make the cars fall.
        PhysicsWorld.For(engine).Gravity = Vector3.Zero;
        SceneObject Car(string name, Vector3 at, Vector3 velocity)
        {
            SceneObject o = engine.CreateObject(name);
            o.Transform.Position = at;
            o.AddComponent(new BoxCollider { Size = new Vector3(2f, 1.4f, 4.4f) });
            o.AddComponent(new RigidBody { Mass = 1200f, Velocity = velocity });
            o.AddComponent(new ContactSparks());
            return o;
        }

        // Each car gets half the closing speed. Boxes 2 wide at -1.5 and 1.5 leave a gap of 1,
        // closed in about 0.33 s at speed 3 and 0.11 s at 9, both within the 0.5 s run. Both cars
        // carry ContactSparks, yet one knock must give one shower.
        Car("a", new Vector3(-1.5f, 0, 0), new Vector3(speed / 2f, 0, 0));
        Car("b", new Vector3(1.5f, 0, 0), new Vector3(-speed / 2f, 0, 0));
        Run(engine, 0.5f);
        Assert.Equal(showers, engine.Roots.Count(r => r.Name == EffectTemplates.ImpactSparks.Name && !r.IsDestroyed));
    }

    [Theory]
    [InlineData(false, 0f, false)]   // rolling straight on
    [InlineData(true, 1f, true)]     // a handbrake turn at speed
    public void The_players_car_smokes_its_rear_tyres_only_while_they_slide(bool handbrake, float steer, bool smokes)
    {
        Engine engine = NewEngine();
        SceneObject ground = engine.CreateObject("Ground");
        // The box is 1 thick, so its top lies at height 0.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent(new BoxCollider { Size = new Vector3(400, 1, 400) });
        SceneObject car = engine.Instantiate(Bluelight.Game.Content.Cars.CarTemplates.Players[0], new Vector3(0, 0.6f, 0), Quaternion.Identity);
        var controller = car.GetComponent<Bluelight.Host.Vehicle.CarController>()!;
        // The car drops onto its wheels and settles before it is given speed.
        Run(engine, 1f);
        car.GetComponent<RigidBody>()!.Velocity = new Vector3(0, 0, 20f);
        int most = 0;
        for (int i = 0; i < 90; i++)
        {
            controller.Handbrake = handbrake;
            controller.Steer = steer;
            engine.RunFrame(1f / 60f);
            // The peak is kept, not the last value, because smoke may have thinned by the end of
            // the 1.5 s. All emitters under the car are summed, and up to 10 particles still count
            // as no smoke.
            most = Math.Max(most, car.GetComponentsInChildren<ParticleEmitter>().Sum(e => e.Count));
        }

        Assert.Equal(smokes, most > 10);
    }
}
