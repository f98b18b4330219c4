using System.Numerics;
using Bluelight.Host.Core;
using Bluelight.Host.Effects;
using Bluelight.Host.Rendering;

namespace Bluelight.Game.Content.Effects;

/// <summary>
/// The game's particle effects. The one-shot effects destroy themselves when their last particle
/// is gone; the glows loop until hidden or stopped.
/// </summary>
public static class EffectTemplates
{
    private static readonly Rgba White = Rgba.White;
    private static readonly Rgba FlashYellow = new(255, 244, 200);
    private static readonly Rgba FireYellow = new(255, 214, 110);
    private static readonly Rgba FireOrange = new(255, 128, 30);
    private static readonly Rgba SmokeDark = new(46, 42, 40);
    private static readonly Rgba SmokeGrey = new(110, 108, 106);
    private static readonly Rgba SparkYellow = new(255, 226, 140);

    /// <summary>
    /// Explosions of a taken-down car: a white flash, a fireball that swells and burns out, black
    /// smoke that rises and spreads, sparks thrown out and falling. Two sizes, picked at random.
    /// </summary>
    public static IReadOnlyList<Template> Blasts { get; } = [Blast("Blast", 1f), Blast("Blast Big", 1.35f)];

    /// <summary>A flat ring of light that races outwards, with sparkles rising from it: a checkpoint passed.</summary>
    public static Template CheckpointBurst { get; } = new("Checkpoint Burst", root =>
    {
        Rgba cyan = new(90, 230, 255);
        root.AddComponent(new ParticleEmitter
        {
            MaxParticles = 72,
            Bursts = [new(0f, 72)],
            Shape = EmitterShape.Ring,
            Radius = 1.5f,
            Speed = new(9f, 10f),
            Drag = 2.2f,
            Lifetime = new(0.7f, 0.9f),
            Size = new(0.9f, 1.1f),
            SizeOverLife = [new(0f, 0.6f), new(0.3f, 1f), new(1f, 0.4f)],
            ColorOverLife = [new(0f, White), new(0.25f, cyan), new(1f, cyan.WithAlpha((byte)0))],
            Blend = ParticleBlend.Additive,
            DestroyWhenDone = true,
        });
        root.AddComponent(new ParticleEmitter
        {
            MaxParticles = 40,
            Bursts = [new(0f, 40)],
            Shape = EmitterShape.Ring,
            Radius = 3f,
            Direction = Vector3.UnitY,
            Speed = new(0.5f, 1.5f),
            Gravity = new Vector3(0f, 4f, 0f),
            Lifetime = new(0.8f, 1.4f),
            Size = new(0.25f, 0.45f),
            ColorOverLife = [new(0f, new Rgba(255, 250, 200)), new(1f, cyan.WithAlpha((byte)0))],
            Blend = ParticleBlend.Additive,
            DestroyWhenDone = true,
        });
    });

    /// <summary>Confetti shot up and fluttering down in many colours: a level or mission finished.</summary>
    public static Template FinishConfetti { get; } = new("Finish Confetti", root =>
    {
        root.AddComponent(new ParticleEmitter
        {
            MaxParticles = 220,
            Bursts = [new(0f, 140), new(0.35f, 80)],
            Shape = EmitterShape.Box,
            BoxSize = new Vector3(6f, 0.5f, 6f),
            Direction = Vector3.UnitY,
            ConeAngle = 35f,
            Speed = new(7f, 13f),
            Gravity = new Vector3(0f, -6f, 0f),
            Drag = 1.6f,
            Lifetime = new(2.8f, 4f),
            Size = new(0.28f, 0.4f),
            Spin = new(180f, 540f),
            Tints = [new(255, 70, 90), new(255, 210, 40), new(60, 200, 255), new(120, 230, 90), new(230, 110, 255), White],
            ColorOverLife = [new(0f, White), new(0.85f, White), new(1f, White.WithAlpha((byte)0))],
            Blend = ParticleBlend.Alpha,
            Look = ParticleLook.Flake,
            DestroyWhenDone = true,
        });
    });

    /// <summary>A few bright sparks off a hard knock between cars.</summary>
    public static Template ImpactSparks { get; } = new("Impact Sparks", root =>
    {
        root.AddComponent(new ParticleEmitter
        {
            MaxParticles = 24,
            Bursts = [new(0f, 18)],
            Shape = EmitterShape.Hemisphere,
            Radius = 0.2f,
            Speed = new(4f, 9f),
            Gravity = new Vector3(0f, -9.8f, 0f),
            Drag = 0.8f,
            Lifetime = new(0.25f, 0.55f),
            Size = new(0.08f, 0.14f),
            ColorOverLife = [new(0f, White), new(0.3f, SparkYellow), new(1f, FireOrange.WithAlpha((byte)0))],
            Blend = ParticleBlend.Additive,
            Look = ParticleLook.Streak,
            StreakSeconds = 0.05f,
            DestroyWhenDone = true,
        });
    });

    /// <summary>A column of light rising from a point that waits for the player (a finish, an objective); loops.</summary>
    public static Template PointGlow { get; } = new("Point Glow", root =>
    {
        Rgba gold = new(255, 220, 90);
        root.AddComponent(new ParticleEmitter
        {
            MaxParticles = 90,
            Loop = true,
            Duration = 1f,
            Rate = 55f,
            Shape = EmitterShape.Ring,
            Radius = 2.5f,
            Direction = Vector3.UnitY,
            Speed = new(0.1f, 0.4f),
            Gravity = new Vector3(0f, 2.5f, 0f),
            Drag = 0.5f,
            Lifetime = new(1.2f, 1.8f),
            Size = new(0.3f, 0.55f),
            SizeOverLife = [new(0f, 0.4f), new(0.2f, 1f), new(1f, 0.2f)],
            ColorOverLife = [new(0f, gold.WithAlpha((byte)0)), new(0.15f, gold), new(1f, gold.WithAlpha((byte)0))],
            Blend = ParticleBlend.Additive,
        });
    });

    /// <summary>
    /// Light rising from across a finish line <paramref name="width"/> metres wide, as <see cref="PointGlow"/>
    /// does over a point; the emitter's X runs along the line. Loops.
    /// </summary>
    public static Template LineGlow(float width) => new("Line Glow", root =>
    {
        Rgba gold = new(255, 220, 90);
        float w = Math.Clamp(width, 1f, 60f);
        root.AddComponent(new ParticleEmitter
        {
            MaxParticles = (int)(w * 14f) + 20,
            Loop = true,
            Duration = 1f,
            Rate = w * 7f,
            Shape = EmitterShape.Box,
            BoxSize = new Vector3(w, 0.2f, 1.5f),
            Direction = Vector3.UnitY,
            ConeAngle = 10f,
            Speed = new(0.1f, 0.4f),
            Gravity = new Vector3(0f, 2.5f, 0f),
            Drag = 0.5f,
            Lifetime = new(1.2f, 1.8f),
            Size = new(0.3f, 0.55f),
            SizeOverLife = [new(0f, 0.4f), new(0.2f, 1f), new(1f, 0.2f)],
            ColorOverLife = [new(0f, gold.WithAlpha((byte)0)), new(0.15f, gold), new(1f, gold.WithAlpha((byte)0))],
            Blend = ParticleBlend.Additive,
        });
    });

    private static Template Blast(string name, float scale) => new(name, root =>
    {
        root.AddComponent(new ParticleEmitter
        {
            // The flash: one soft light that lasts a blink.
            MaxParticles = 1,
            Bursts = [new(0f, 1)],
            Lifetime = 0.14f,
            Size = 6.5f * scale,
            SizeOverLife = [new(0f, 0.7f), new(1f, 1.2f)],
            ColorOverLife = [new(0f, FlashYellow.WithAlpha((byte)210)), new(1f, FireOrange.WithAlpha((byte)0))],
            Blend = ParticleBlend.Additive,
            DestroyWhenDone = true,
        });
        root.AddComponent(new ParticleEmitter
        {
            // The heart of the fire: a few bright blobs that glow through the fireball.
            MaxParticles = 10,
            Bursts = [new(0f, 10)],
            Shape = EmitterShape.Sphere,
            Radius = 0.5f * scale,
            Speed = new(1f, 3f),
            Drag = 3f,
            Lifetime = new(0.3f, 0.5f),
            Size = new(1.3f * scale, 1.9f * scale),
            SizeOverLife = [new(0f, 0.8f), new(1f, 1.5f)],
            ColorOverLife = [new(0f, FireYellow.WithAlpha((byte)190)), new(1f, FireOrange.WithAlpha((byte)0))],
            Blend = ParticleBlend.Additive,
            DestroyWhenDone = true,
        });
        root.AddComponent(new ParticleEmitter
        {
            // The fireball: balls of fire that swell, rise a little and burn from yellow through
            // orange and dark red into soot.
            MaxParticles = 24,
            Bursts = [new(0f, 16), new(0.08f, 8)],
            Shape = EmitterShape.Sphere,
            Radius = 0.9f * scale,
            Speed = new(2.5f * scale, 6f * scale),
            Drag = 3.2f,
            Gravity = new Vector3(0f, 3f, 0f),
            Lifetime = new(0.6f, 1f),
            Size = new(1.6f * scale, 2.4f * scale),
            SizeOverLife = [new(0f, 0.5f), new(0.35f, 1.2f), new(1f, 1.7f)],
            Spin = new(20f, 90f),
            ColorOverLife =
            [
                new(0f, new Rgba(255, 236, 160)), new(0.2f, new Rgba(255, 160, 40)), new(0.55f, new Rgba(226, 76, 18, 235)),
                new(0.8f, new Rgba(72, 42, 32, 200)), new(1f, SmokeDark.WithAlpha((byte)0)),
            ],
            Blend = ParticleBlend.Alpha,
            DestroyWhenDone = true,
        });
        root.AddComponent(new ParticleEmitter
        {
            // The smoke: dark, rising and spreading long after the fire is gone.
            MaxParticles = 36,
            Bursts = [new(0.1f, 14)],
            Rate = 18f,
            Duration = 1.1f,
            Shape = EmitterShape.Hemisphere,
            Radius = 1.2f * scale,
            Speed = new(0.8f, 2.5f),
            Drag = 1.2f,
            Gravity = new Vector3(0f, 2.6f, 0f),
            Lifetime = new(2f, 3.2f),
            Size = new(2.4f * scale, 3.4f * scale),
            SizeOverLife = [new(0f, 0.6f), new(1f, 2.6f)],
            Spin = new(10f, 40f),
            ColorOverLife = [new(0f, SmokeDark.WithAlpha((byte)0)), new(0.08f, SmokeDark.WithAlpha((byte)235)), new(0.55f, SmokeGrey.WithAlpha((byte)150)), new(1f, SmokeGrey.WithAlpha((byte)0))],
            Blend = ParticleBlend.Alpha,
            DestroyWhenDone = true,
        });
        root.AddComponent(new ParticleEmitter
        {
            // Bits of the car: dark and white scraps tumbling up and down again.
            MaxParticles = 18,
            Bursts = [new(0f, 18)],
            Shape = EmitterShape.Hemisphere,
            Radius = 0.8f,
            Speed = new(5f * scale, 11f * scale),
            Drag = 0.4f,
            Gravity = new Vector3(0f, -9.8f, 0f),
            Lifetime = new(0.9f, 1.5f),
            Size = new(0.25f, 0.5f),
            Spin = new(200f, 700f),
            Tints = [new Rgba(40, 40, 46), new Rgba(70, 70, 76), new Rgba(230, 230, 236)],
            ColorOverLife = [new(0f, White), new(0.85f, White), new(1f, White.WithAlpha((byte)0))],
            Blend = ParticleBlend.Alpha,
            Look = ParticleLook.Flake,
            DestroyWhenDone = true,
        });
        root.AddComponent(new ParticleEmitter
        {
            // The sparks: thrown out fast and falling in arcs.
            MaxParticles = 60,
            Bursts = [new(0f, 60)],
            Shape = EmitterShape.Hemisphere,
            Radius = 0.5f,
            Speed = new(8f * scale, 18f * scale),
            Drag = 0.9f,
            Gravity = new Vector3(0f, -9.8f, 0f),
            Lifetime = new(0.5f, 1.1f),
            Size = new(0.12f, 0.2f),
            ColorOverLife = [new(0f, White), new(0.3f, SparkYellow), new(1f, FireOrange.WithAlpha((byte)0))],
            Blend = ParticleBlend.Additive,
            Look = ParticleLook.Streak,
            DestroyWhenDone = true,
        });
    });
}
