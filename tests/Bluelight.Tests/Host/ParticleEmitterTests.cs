/*
 * Drives ParticleEmitter through a real Engine in fixed steps of 1/60 s and checks its births,
 * deaths, motion, colours and memory use. A test configures the emitter in its initializer,
 * attaches it with Add, advances time with Run or RunFrame, and then reads the emitter's state.
 * The first frame gives birth without ageing, so tests that need exact ages run one frame before
 * they start counting time. Randomness comes from the seed given to NewEngine, which lets two runs
 * be compared value by value.
 */
using System.Numerics;
using Bluelight.Host.Core;
using Bluelight.Host.Effects;
using Bluelight.Host.Rendering;

namespace Bluelight.Tests.Host;

public sealed class ParticleEmitterTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// The seed has a fixed default, so a test that names none still gets the same draws on every
    /// run.
    /// </summary>
    private static Engine NewEngine(int seed = 1) => new(new EngineOptions { Seed = seed, RethrowHookExceptions = true });

    /// <summary>
    /// Sets the position before attaching, so the emitter has its place by the time it joins the
    /// object. Without a position it sits at the origin. The emitter passed in is returned, so a
    /// test can build and keep it in one expression.
    /// </summary>
    private static ParticleEmitter Add(Engine engine, ParticleEmitter emitter, Vector3? at = null)
    {
        SceneObject o = engine.CreateObject("fx");
        o.Transform.Position = at ?? Vector3.Zero;
        o.AddComponent(emitter);
        return emitter;
    }

    /// <summary>
    /// Time is rounded to whole frames: 0.49 s is 29.4 steps and runs 29, 0.51 s is 30.6 and runs
    /// 31. The burst rows at 0.5 s rely on this to land one frame on either side of the burst.
    /// </summary>
    private static void Run(Engine engine, float seconds)
    {
        for (int i = 0, n = (int)MathF.Round(seconds / Frame); i < n; i++)
        {
            engine.RunFrame(Frame);
        }
    }

    [Theory]
    // bursts (time, count), rate, seconds run, particles alive (all live 10 s)
    [InlineData(0f, 10, 0f, 0.5f, 10)]        // a burst at 0 fires in the first frame
    [InlineData(0.5f, 10, 0f, 0.49f, 0)]
    [InlineData(0.5f, 10, 0f, 0.51f, 10)]
    [InlineData(0f, 0, 30f, 0.5f, 15)]        // a rate is spread over the cycle
    [InlineData(0f, 0, 30f, 2f, 30)]          // and ends with it
    [InlineData(0.25f, 5, 30f, 3f, 35)]
    public void Bursts_fire_at_their_time_and_the_rate_lasts_the_cycle(float burstAt, int burst, float rate, float seconds, int alive)
    {
        Engine engine = NewEngine();
        // The 10 s lifetime outlasts the longest run of 3 s, so the count equals the births. In
        // the last row that is 5 from the burst plus 30 · 1 s from the rate, 35 in all. A burst
        // count of 0 becomes an empty list.
        ParticleEmitter e = Add(engine, new ParticleEmitter
        {
            MaxParticles = 100,
            Duration = 1f,
            Bursts = burst > 0 ? [new(burstAt, burst)] : [],
            Rate = rate,
            Lifetime = 10f,
        });
        Run(engine, seconds);
        // One birth fewer is accepted because a rate adds up fractions of a particle per frame,
        // and rounding can leave the last one just short.
        Assert.InRange(e.Count, alive - 1, alive);
        // Without Loop, emission ends with the 1 s Duration even while particles are still alive.
        Assert.Equal(seconds < 1f, e.IsEmitting);
    }

    [Fact]
    public void Dead_particles_are_recycled_and_a_one_shot_effect_removes_itself_when_all_its_emitters_are_done()
    {
        Engine engine = NewEngine();
        SceneObject o = engine.CreateObject("blast");
        // At 60 births a second and 0.5 s of life about 30 particles are alive at once, which fits
        // the store of 40, so no birth is lost to a full store.
        var loop = new ParticleEmitter { MaxParticles = 40, Rate = 60f, Loop = true, Lifetime = 0.5f, DestroyWhenDone = true };
        var smoke = new ParticleEmitter { MaxParticles = 10, Bursts = [new(0f, 10)], Lifetime = 4f, DestroyWhenDone = true };
        o.AddComponent(loop);
        o.AddComponent(smoke);

        // A steady state: as many born as die, in the store made at creation.
        Run(engine, 3f);
        Assert.InRange(loop.Count, 28, 31);
        Assert.True(loop.IsEmitting);

        // Ends the births; the last particles die within their 0.5 s lifetime, so 0.6 s is enough
        // for the emitter to be done.
        loop.Stop();
        Run(engine, 0.6f);
        Assert.True(loop.IsDone);
        Assert.False(o.IsDestroyed); // the smoke still lives
        // Brings the total to 5.1 s, past the 4 s the smoke lives. At the check before, 3.6 s had
        // gone by and the smoke still held the object.
        Run(engine, 1.5f);
        Assert.True(o.IsDestroyed);
    }

    [Fact]
    public void A_full_store_drops_births_and_a_frame_in_steady_state_allocates_nothing()
    {
        Engine engine = NewEngine();
        ParticleEmitter e = Add(engine, new ParticleEmitter
        {
            MaxParticles = 50,
            Rate = 600f,
            Loop = true,
            Lifetime = new(0.2f, 1f),
            Bursts = [new(0f, 5)],
            Tints = [Rgba.Red, Rgba.Blue],
            SizeOverLife = [new(0f, 1f), new(1f, 2f)],
            Shape = EmitterShape.Sphere,
            Radius = 1f,
            Gravity = new Vector3(0, -9.8f, 0),
            Drag = 1f,
        });
        // The emitter asks for 10 births a frame, while 50 particles living 0.6 s on average lose
        // only one or two. The store is thus refilled to exactly 50 every frame.
        Run(engine, 2f);
        Assert.Equal(50, e.Count);

        // Calls OnFrame directly, so the measurement covers the emitter without the rest of the
        // engine's frame. Enumerating the particles and asking for colour and size is included
        // because a renderer would do so every frame.
        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                e.OnFrame();
                foreach (Particle p in e.Particles)
                {
                    _ = e.ColorOf(p);
                    _ = e.SizeOf(p);
                }
            }
        }

        // Warm-up, so that the cost of first calls falls outside the measured rounds.
        Frames(10);
        // The runtime itself now and then allocates a few bytes on this thread (a method being
        // recompiled, the test runner's bookkeeping); a frame that allocates shows in every round.
        long least = long.MaxValue;
        // Stops at the first round that allocated nothing and tries three at most. Keeping the
        // smallest result lets a stray allocation in one round pass, while a cost in every frame
        // would show in all of them.
        for (int round = 0; round < 3 && least > 0; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            Frames(600);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, least);
    }

    /// <summary>
    /// Element 0 is the engine's next random draw; after it come six numbers per particle. The
    /// shortest lifetime is 1 s, so all 30 particles are alive at 0.5 s and the array has 1 + 30 ·
    /// 6 = 181 elements, or a single one without the emitter.
    /// </summary>
    private static float[] Snapshot(int seed, bool withEmitter = true)
    {
        Engine engine = NewEngine(seed);
        if (withEmitter)
        {
            Add(engine, new ParticleEmitter
            {
                MaxParticles = 30,
                Bursts = [new(0f, 30)],
                Shape = EmitterShape.Sphere,
                Radius = 1f,
                Speed = new(1f, 5f),
                Lifetime = new(1f, 3f),
                Size = new(0.2f, 0.6f),
                Tints = [Rgba.Red, Rgba.Green, Rgba.Blue],
            });
        }

        Run(engine, 0.5f);
        // Drawn after the run on purpose: had the emitter taken numbers from this generator, the
        // value would differ from that of a run without it.
        var values = new List<float> { engine.Random.Value() };
        foreach (ParticleEmitter e in engine.FindAllRunning<ParticleEmitter>())
        {
            foreach (Particle p in e.Particles)
            {
                values.AddRange([p.Position.X, p.Position.Y, p.Position.Z, p.Size, p.Lifetime, p.Tint.R]);
            }
        }

        return [.. values];
    }

    [Fact]
    public void The_same_seed_gives_the_same_particles_and_effects_leave_the_games_draws_alone()
    {
        Assert.Equal(Snapshot(7), Snapshot(7));
        Assert.NotEqual(Snapshot(7), Snapshot(8));
        // The game's next draw is the same with or without the effect.
        Assert.Equal(Snapshot(7, withEmitter: false)[0], Snapshot(7)[0]);
    }

    [Theory]
    // speed, gravity Y, drag, time scale, seconds -> velocity Y, height (launched straight up from 0)
    [InlineData(0f, -10f, 0f, 1f, 1f, -10f, -5f)]
    [InlineData(10f, 0f, 0.5f, 1f, 2f, 3.679f, 12.64f)]    // 10·e^-1; ∫ 10·e^-0.5t dt over 2 s
    [InlineData(10f, -10f, 0f, 0f, 2f, 10f, 0f)]            // frozen at time scale 0
    public void Particles_move_by_gravity_and_drag_on_game_time(float speed, float gravity, float drag, float timeScale, float seconds, float vy, float y)
    {
        Engine engine = NewEngine();
        ParticleEmitter e = Add(engine, new ParticleEmitter
        {
            Bursts = [new(0f, 1)],
            ConeAngle = 0f,
            Speed = speed,
            Gravity = new Vector3(0, gravity, 0),
            Drag = drag,
            Lifetime = 100f,
        });
        // The time scale is changed after this frame, so the particle is born at normal speed even
        // in the frozen row.
        engine.RunFrame(Frame); // born, not yet moved
        engine.Clock.TimeScale = timeScale;
        Run(engine, seconds);
        Particle p = e.Particles[0];
        // The first row follows v = g·t = -10 and y = g·t²/2 = -5. Moving in steps of 1/60 s can
        // stray from that by about 10 · 1/60 / 2 ≈ 0.08 in height, hence the wider tolerance on
        // the position.
        Assert.Equal(vy, p.Velocity.Y, 0.05f);
        Assert.Equal(y, p.Position.Y, 0.2f);
        Assert.Equal(timeScale * seconds, p.Age, 0.001f);
    }

    [Fact]
    public void Colour_and_size_follow_their_keys_through_life_times_the_tint()
    {
        Engine engine = NewEngine();
        ParticleEmitter e = Add(engine, new ParticleEmitter
        {
            Bursts = [new(0f, 1)],
            Lifetime = 2f,
            Size = 2f,
            Tints = [new Rgba(255, 128, 0)],
            ColorOverLife = [new(0f, new Rgba(255, 255, 255)), new(0.5f, new Rgba(0, 0, 255, 0))],
            SizeOverLife = [new(0f, 1f), new(1f, 3f)],
        });
        engine.RunFrame(Frame);
        Run(engine, 0.5f); // a quarter of its life
        Particle p = e.Particles[0];
        // A quarter into life the size key is 1 + (3 - 1) · 0.25 = 1.5, times the birth size of 2.
        Assert.Equal(3f, e.SizeOf(p), 0.05f);
        Rgba c = e.ColorOf(p);
        // Age 0.25 is halfway between the colour keys at 0 and 0.5, giving about (128, 128, 255,
        // 128). Multiplied by the tint (255, 128, 0) as fractions of 255, that is (128, 64, 0,
        // 128).
        Assert.Equal(new Rgba(128, 64, 0, 128), c, new RgbaClose(2));
        Run(engine, 0.6f); // past the last key: it stays
        // The last key is pure blue with zero alpha and the tint has no blue, so every channel of
        // the product is 0.
        Assert.Equal(new Rgba(0, 0, 0, 0), e.ColorOf(e.Particles[0]));
    }

    private sealed class RgbaClose(int tolerance) : IEqualityComparer<Rgba>
    {
        public bool Equals(Rgba a, Rgba b) => Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance
            && Math.Abs(a.B - b.B) <= tolerance && Math.Abs(a.A - b.A) <= tolerance;

        /// <summary>
        /// Being equal within a tolerance does not carry over from pair to pair, so a constant is
        /// the one hash that agrees with Equals for all values.
        /// </summary>
        public int GetHashCode(Rgba obj) => 0;
    }
}
