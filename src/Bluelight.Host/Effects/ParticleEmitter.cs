using System.Numerics;
using System.Runtime.CompilerServices;
using Bluelight.Host.Core;
using Bluelight.Host.Rendering;

namespace Bluelight.Host.Effects;

/// <summary>How the front end blends a particle over what is behind it.</summary>
public enum ParticleBlend
{
    /// <summary>Covers by its alpha: smoke, dust, confetti.</summary>
    Alpha,

    /// <summary>Adds its light: fire, flashes, sparks, glows.</summary>
    Additive,
}

/// <summary>What one particle looks like on screen; every look is a quad that faces the camera.</summary>
public enum ParticleLook
{
    /// <summary>A soft round blob, bright in the middle and fading to its edge.</summary>
    Glow,

    /// <summary>A solid little rectangle that turns and flutters as it spins (confetti, debris).</summary>
    Flake,

    /// <summary>A soft blob drawn stretched along its motion (sparks).</summary>
    Streak,
}

/// <summary>Where particles are born round the emitter, and which way they leave.</summary>
public enum EmitterShape
{
    /// <summary>At the emitter, along <see cref="ParticleEmitter.Direction"/> spread by the cone angle.</summary>
    Cone,

    /// <summary>Anywhere in a sphere of <see cref="ParticleEmitter.Radius"/>, moving outwards in every direction.</summary>
    Sphere,

    /// <summary>The upper half of that sphere, moving outwards and up.</summary>
    Hemisphere,

    /// <summary>On a flat circle of <see cref="ParticleEmitter.Radius"/> round the emitter's up axis, moving outwards along it.</summary>
    Ring,

    /// <summary>Anywhere in a box of <see cref="ParticleEmitter.BoxSize"/>, moving along the direction spread by the cone angle.</summary>
    Box,
}

/// <summary>A number drawn uniformly between two bounds for each particle at its birth.</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    /// <summary>A fixed number: both bounds the same.</summary>
    public static implicit operator FloatRange(float value) => new(value, value);
}

/// <summary><paramref name="Count"/> particles born at once, <paramref name="Time"/> seconds into each emission cycle.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>A value at a point of a particle's life, and how two of them blend.</summary>
internal interface ILifeKey<TValue>
{
    float Time { get; }

    TValue Value { get; }

    static abstract TValue Blend(TValue a, TValue b, float t);
}

/// <summary>A colour at a point of a particle's life, 0 at birth and 1 at death.</summary>
public readonly record struct ColorKey(float Time, Rgba Color) : ILifeKey<Rgba>
{
    Rgba ILifeKey<Rgba>.Value => Color;

    static Rgba ILifeKey<Rgba>.Blend(Rgba a, Rgba b, float t) => a.Lerp(b, t);
}

/// <summary>A size factor at a point of a particle's life, 0 at birth and 1 at death.</summary>
public readonly record struct SizeKey(float Time, float Size) : ILifeKey<float>
{
    float ILifeKey<float>.Value => Size;

    static float ILifeKey<float>.Blend(float a, float b, float t) => a + (b - a) * t;
}

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    /// <summary>World position, metres.</summary>
    public Vector3 Position;

    /// <summary>World velocity, m/s.</summary>
    public Vector3 Velocity;

    /// <summary>Seconds of game time since birth.</summary>
    public float Age;

    /// <summary>Seconds it lives in all.</summary>
    public float Lifetime;

    /// <summary>Edge length in metres at birth, before the size over life.</summary>
    public float Size;

    /// <summary>Turn in the screen plane, radians.</summary>
    public float Angle;

    /// <summary>Rate of <see cref="Angle"/>, radians a second.</summary>
    public float Spin;

    /// <summary>Colour picked from the emitter's tints at birth; multiplied with the colour over life.</summary>
    public Rgba Tint;

    /// <summary>Age as a share of the lifetime, 0 to 1.</summary>
    public readonly float Life => Lifetime > 0f ? MathF.Min(1f, Age / Lifetime) : 1f;
}

/// <summary>
/// Emits and moves particles on game time: bursts at set points of an emission cycle and a steady
/// rate while it lasts, each particle drawn as a camera-facing quad by the front end with a colour
/// and size that change over its life, pulled by gravity and slowed by drag. Particles live in world
/// space, so those of a moving emitter stay where they were born. Set the fields before the
/// component is added; the particle store is made once, at creation, and reused (no allocation
/// per frame). Random draws come from a stream of the engine's seed kept for effects alone, so
/// effects never shift the game's own draws and the same seed gives the same particles.
/// </summary>
public sealed class ParticleEmitter : Component
{
    private static readonly ConditionalWeakTable<Engine, GameRandom> Streams = [];

    private Particle[] particles = [];
    private int count;
    private float cycleTime;
    private float rateCarry;
    private bool emitting;
    private bool cycleStarting;
    private bool everPlayed;
    private GameRandom random = null!;

    /// <summary>Most particles alive at once; births beyond it are dropped. Default 64.</summary>
    public int MaxParticles { get; set; } = 64;

    /// <summary>Seconds an emission cycle lasts (bursts and rate). Default 1.</summary>
    public float Duration { get; set; } = 1f;

    /// <summary>Starts a new cycle when one ends, until <see cref="Stop"/>.</summary>
    public bool Loop { get; set; }

    /// <summary>Starts emitting when the component starts. Default true.</summary>
    public bool PlayOnStart { get; set; } = true;

    /// <summary>Particles born per second of game time while a cycle runs.</summary>
    public float Rate { get; set; }

    /// <summary>Particles born at once at set times into each cycle.</summary>
    public IReadOnlyList<ParticleBurst> Bursts { get; set; } = [];

    /// <summary>Where particles are born and which way they set off.</summary>
    public EmitterShape Shape { get; set; } = EmitterShape.Cone;

    /// <summary>Main direction of travel in the emitter's own space (Cone, Box). Default up.</summary>
    public Vector3 Direction { get; set; } = Vector3.UnitY;

    /// <summary>Half-angle of the spread round <see cref="Direction"/>, degrees.</summary>
    public float ConeAngle { get; set; } = 25f;

    /// <summary>Radius of the Sphere, Hemisphere and Ring shapes, metres.</summary>
    public float Radius { get; set; }

    /// <summary>Size of the Box shape, metres, in the emitter's own space.</summary>
    public Vector3 BoxSize { get; set; } = Vector3.One;

    /// <summary>Seconds a particle lives.</summary>
    public FloatRange Lifetime { get; set; } = 1f;

    /// <summary>Speed at birth, m/s.</summary>
    public FloatRange Speed { get; set; } = 1f;

    /// <summary>Edge length at birth, metres.</summary>
    public FloatRange Size { get; set; } = 0.5f;

    /// <summary>Spin rate at birth, degrees a second (either way).</summary>
    public FloatRange Spin { get; set; } = 0f;

    /// <summary>One is picked per particle at birth. Default white.</summary>
    public IReadOnlyList<Rgba> Tints { get; set; } = [Rgba.White];

    /// <summary>Colour through life, keys in order of time; multiplied with the tint. Default white fading out.</summary>
    public IReadOnlyList<ColorKey> ColorOverLife { get; set; } = [new(0f, Rgba.White), new(1f, Rgba.White.WithAlpha((byte)0))];

    /// <summary>Size factor through life, keys in order of time. Default 1 throughout.</summary>
    public IReadOnlyList<SizeKey> SizeOverLife { get; set; } = [new(0f, 1f)];

    /// <summary>Acceleration in world space, m/s² (negative Y falls, positive Y rises like hot smoke).</summary>
    public Vector3 Gravity { get; set; }

    /// <summary>Drag k in 1/s: without gravity the speed falls as e^(−k·t).</summary>
    public float Drag { get; set; }

    /// <summary>How particles mix with what is behind them.</summary>
    public ParticleBlend Blend { get; set; } = ParticleBlend.Additive;

    /// <summary>What each particle is drawn as.</summary>
    public ParticleLook Look { get; set; } = ParticleLook.Glow;

    /// <summary>For <see cref="ParticleLook.Streak"/>: the streak's length is the distance covered in this many seconds.</summary>
    public float StreakSeconds { get; set; } = 0.04f;

    /// <summary>Destroys the object once this and every other emitter on it have finished (a one-shot effect).</summary>
    public bool DestroyWhenDone { get; set; }

    /// <summary>Particles alive now.</summary>
    public int Count => count;

    /// <summary>The live particles, for drawing; valid until the next frame.</summary>
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    /// <summary>A cycle is under way.</summary>
    public bool IsEmitting => emitting;

    /// <summary>Has played, stopped emitting and has no particle left.</summary>
    public bool IsDone => everPlayed && !emitting && count == 0;

    /// <inheritdoc/>
    protected internal override void OnCreate()
    {
        particles = new Particle[Math.Max(1, MaxParticles)];
        random = Streams.GetValue(Engine, e => new GameRandom(unchecked(e.Random.Seed * 7919 + 0x0EFF)));
    }

    /// <inheritdoc/>
    protected internal override void OnStart()
    {
        if (PlayOnStart)
        {
            Play();
        }
    }

    /// <summary>Starts a new emission cycle from its beginning (bursts fire again, from the next frame that game time runs); live particles go on.</summary>
    public void Play()
    {
        emitting = true;
        everPlayed = true;
        cycleStarting = true;
        cycleTime = 0f;
        rateCarry = 0f;
    }

    /// <summary>Stops emitting; particles alive finish their lives.</summary>
    public void Stop() => emitting = false;

    /// <summary>Stops emitting and removes every particle at once.</summary>
    public void Clear()
    {
        emitting = false;
        count = 0;
    }

    /// <summary>Births <paramref name="n"/> particles now, whether or not a cycle runs.</summary>
    public void Emit(int n)
    {
        everPlayed = true;
        if (n <= 0 || particles.Length == 0)
        {
            return;
        }

        Matrix4x4 world = Transform.LocalToWorld;
        for (int i = 0; i < n && count < particles.Length; i++)
        {
            Birth(ref particles[count++], world);
        }
    }

    /// <inheritdoc/>
    protected internal override void OnFrame()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0f)
        {
            return;
        }

        Age(dt);
        if (emitting)
        {
            Advance(dt);
        }

        if (DestroyWhenDone && IsDone && AllDoneOn(SceneObject))
        {
            Destroy(SceneObject);
        }
    }

    private void Age(float dt)
    {
        Vector3 g = Gravity * dt;
        float keep = Drag > 0f ? MathF.Exp(-Drag * dt) : 1f;
        int i = 0;
        while (i < count)
        {
            ref Particle p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // Recycled in place: the last live particle takes the slot.
                particles[i] = particles[--count];
                continue;
            }

            p.Velocity = (p.Velocity + g) * keep;
            p.Position += p.Velocity * dt;
            p.Angle += p.Spin * dt;
            i++;
        }
    }

    private void Advance(float dt)
    {
        // A new cycle fires its bursts at time 0 too.
        float before = cycleStarting ? -1f : cycleTime;
        cycleStarting = false;
        cycleTime += dt;
        float end = MathF.Max(0f, Duration);
        FireBursts(before, MathF.Min(cycleTime, end));
        if (Rate > 0f)
        {
            rateCarry += Rate * (MathF.Min(cycleTime, end) - MathF.Max(0f, MathF.Min(before, end)));
            int n = (int)rateCarry;
            rateCarry -= n;
            Emit(n);
        }

        if (cycleTime >= end)
        {
            if (Loop && end > 0f)
            {
                cycleTime -= end;
                FireBursts(-1f, cycleTime);
            }
            else
            {
                emitting = false;
            }
        }
    }

    /// <summary>Fires the bursts whose time lies in (after, upTo].</summary>
    private void FireBursts(float after, float upTo)
    {
        IReadOnlyList<ParticleBurst> bursts = Bursts;
        for (int i = 0; i < bursts.Count; i++)
        {
            ParticleBurst b = bursts[i];
            if (b.Time > after && b.Time <= upTo)
            {
                Emit(b.Count);
            }
        }
    }

    private static bool AllDoneOn(SceneObject o)
    {
        ReadOnlyItems<Component> list = o.Components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is ParticleEmitter e && !e.IsDestroyed && !e.IsDone)
            {
                return false;
            }
        }

        return true;
    }

    private void Birth(ref Particle p, in Matrix4x4 world)
    {
        Vector3 localPos;
        Vector3 localDir;
        switch (Shape)
        {
            case EmitterShape.Sphere:
            case EmitterShape.Hemisphere:
                localDir = RandomUnit();
                if (Shape == EmitterShape.Hemisphere)
                {
                    localDir.Y = MathF.Abs(localDir.Y);
                }

                localPos = localDir * (Radius * MathF.Cbrt(random.Value()));
                break;
            case EmitterShape.Ring:
                float a = random.Range(0f, MathF.Tau);
                localDir = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
                localPos = localDir * Radius;
                break;
            case EmitterShape.Box:
                localPos = new Vector3(random.Range(-0.5f, 0.5f), random.Range(-0.5f, 0.5f), random.Range(-0.5f, 0.5f)) * BoxSize;
                localDir = InCone();
                break;
            default:
                localPos = Vector3.Zero;
                localDir = InCone();
                break;
        }

        p.Position = Vector3.Transform(localPos, world);
        Vector3 dir = Vector3.TransformNormal(localDir, world);
        float length = dir.Length();
        p.Velocity = length > 1e-6f ? dir * (Draw(Speed) / length) : Vector3.Zero;
        p.Age = 0f;
        p.Lifetime = MathF.Max(1e-3f, Draw(Lifetime));
        p.Size = Draw(Size);
        p.Angle = random.Range(0f, MathF.Tau);
        p.Spin = Draw(Spin) * (MathF.PI / 180f) * (random.Value() < 0.5f ? -1f : 1f);
        IReadOnlyList<Rgba> tints = Tints;
        p.Tint = tints.Count == 0 ? Rgba.White : tints[tints.Count == 1 ? 0 : random.Range(0, tints.Count - 1)];
    }

    private float Draw(FloatRange r) => r.Max > r.Min ? random.Range(r.Min, r.Max) : r.Min;

    private Vector3 RandomUnit()
    {
        float z = random.Range(-1f, 1f);
        float a = random.Range(0f, MathF.Tau);
        float s = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(s * MathF.Cos(a), z, s * MathF.Sin(a));
    }

    /// <summary>A direction within <see cref="ConeAngle"/> of <see cref="Direction"/>, spread evenly over the cap.</summary>
    private Vector3 InCone()
    {
        Vector3 axis = Direction.LengthSquared() > 1e-12f ? Vector3.Normalize(Direction) : Vector3.UnitY;
        float cosMax = MathF.Cos(Math.Clamp(ConeAngle, 0f, 180f) * (MathF.PI / 180f));
        float cos = random.Range(cosMax, 1f);
        float sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
        float a = random.Range(0f, MathF.Tau);
        Vector3 side = Vector3.Normalize(Vector3.Cross(axis, MathF.Abs(axis.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX));
        Vector3 other = Vector3.Cross(axis, side);
        return axis * cos + (side * MathF.Cos(a) + other * MathF.Sin(a)) * sin;
    }

    /// <summary>The colour a particle is drawn with now: its tint times the colour over life.</summary>
    public Rgba ColorOf(in Particle p)
    {
        Rgba c = Evaluate<ColorKey, Rgba>(ColorOverLife, p.Life, Rgba.White);
        Rgba t = p.Tint;
        return new Rgba((byte)(c.R * t.R / 255), (byte)(c.G * t.G / 255), (byte)(c.B * t.B / 255), (byte)(c.A * t.A / 255));
    }

    /// <summary>The edge length a particle is drawn with now, metres.</summary>
    public float SizeOf(in Particle p) => p.Size * Evaluate<SizeKey, float>(SizeOverLife, p.Life, 1f);

    /// <summary>The value of a list of keys at life <paramref name="t"/>: the first before the first key, the last after the last, blended between.</summary>
    private static TValue Evaluate<TKey, TValue>(IReadOnlyList<TKey> keys, float t, TValue none)
        where TKey : struct, ILifeKey<TValue>
    {
        if (keys.Count == 0)
        {
            return none;
        }

        if (t <= keys[0].Time)
        {
            return keys[0].Value;
        }

        for (int i = 1; i < keys.Count; i++)
        {
            if (t <= keys[i].Time)
            {
                TKey a = keys[i - 1], b = keys[i];
                float span = b.Time - a.Time;
                return TKey.Blend(a.Value, b.Value, span > 0f ? (t - a.Time) / span : 1f);
            }
        }

        return keys[^1].Value;
    }
}
