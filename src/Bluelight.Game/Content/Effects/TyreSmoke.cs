/*
 * Smoke for a car's rear tyres, from one looping emitter per wheel whose rate follows how fast
 * that tyre slides. OnStart reads the CarController on the same object, hangs the emitters on the
 * wheel pivots and pairs them with their wheels in a list; OnFrame only walks that list. Without a
 * controller the list stays empty and frames do nothing.
 */
using Bluelight.Host.Core;
using Bluelight.Host.Effects;
using Bluelight.Host.Rendering;
using Bluelight.Host.Vehicle;

namespace Bluelight.Game.Content.Effects;

/// <summary>Pale smoke off the rear tyres while they slide over the road: drifts, handbrake turns, hard stops.</summary>
public sealed class TyreSmoke : Component
{
    private static readonly Rgba Smoke = new(226, 226, 222);

    /// <summary>Sliding speed of a tyre, m/s, from which it smokes.</summary>
    public float SlideFrom = 2.5f;

    /// <summary>Puffs a second from one tyre at most.</summary>
    public float MaxRate = 40f;

    private readonly List<(Wheel Wheel, ParticleEmitter Puffs)> tyres = [];

    protected override void OnStart()
    {
        if (GetComponent<CarController>() is not { } car)
        {
            return;
        }

        foreach (Wheel w in car.Wheels)
        {
            if (w.IsFront || w.Pivot is null)
            {
                continue;
            }

            SceneObject at = Engine.CreateObject("Tyre Smoke", w.Pivot);
            // Sits 80% of a wheel radius below the pivot, so the puffs start near the road: a 0.35
            // m radius gives -0.28.
            at.Transform.LocalPosition = new System.Numerics.Vector3(0f, -car.Tuning.WheelRadius * 0.8f, 0f);
            var puffs = new ParticleEmitter
            {
                MaxParticles = 48,
                Loop = true,
                Duration = 1f,
                Shape = EmitterShape.Sphere,
                Radius = 0.25f,
                Speed = new(0.3f, 1.2f),
                Drag = 1.5f,
                Gravity = new System.Numerics.Vector3(0f, 0.8f, 0f),
                Lifetime = new(0.7f, 1.3f),
                Size = new(0.6f, 0.9f),
                SizeOverLife = [new(0f, 0.6f), new(1f, 2.6f)],
                Spin = new(20f, 60f),
                ColorOverLife = [new(0f, Smoke.WithAlpha((byte)0)), new(0.1f, Smoke.WithAlpha((byte)120)), new(1f, Smoke.WithAlpha((byte)0))],
                Blend = ParticleBlend.Alpha,
            };
            at.AddComponent(puffs);
            tyres.Add((w, puffs));
        }
    }

    protected override void OnFrame()
    {
        foreach ((Wheel w, ParticleEmitter puffs) in tyres)
        {
            // Eight puffs a second for each m/s above SlideFrom: by default 5 m/s gives 20, and
            // 7.5 m/s reaches the cap of 40. An airborne wheel gets 0.
            puffs.Rate = w.Grounded ? Math.Clamp((w.SlideSpeed - SlideFrom) * 8f, 0f, MaxRate) : 0f;
        }
    }
}
