using System.Collections;
using Bluelight.Host.Core;
using Bluelight.Host.Logging;
using Serilog.Events;

namespace Bluelight.Tests.Host;

/// <summary>Game time in step with physics whatever the frames, and real time as it passed.</summary>
public sealed class ClockTests
{
    private const double Step = Clock.FixedDeltaTime;

    [Theory]
    [InlineData(1f, new[] { 0.016f })]
    [InlineData(1f, new[] { 0.150f })]
    [InlineData(1f, new[] { 0.250f })]
    [InlineData(1f, new[] { 0.016f, 0.150f, 0.016f, 0.250f, 0.007f, 0.033f })]
    [InlineData(0.5f, new[] { 0.016f, 0.250f, 0.150f })]
    [InlineData(3f, new[] { 0.016f, 0.150f, 0.250f })]
    [InlineData(1f, new[] { 2f, 0.016f })]
    public void Game_time_and_physics_time_stay_within_one_step_and_real_time_is_real(float scale, float[] frames)
    {
        var engine = new Engine();
        engine.Clock.TimeScale = scale;
        double real = 0;
        for (int i = 0; i < 300; i++)
        {
            float dt = frames[i % frames.Length];
            engine.RunFrame(dt);
            real += dt;
            Clock c = engine.Clock;
            double ahead = c.GameTime - c.PhysicsTime;
            Assert.True(ahead > -1e-6 && ahead < Step, $"frame {i} ({dt} s): game time {c.GameTime} is {ahead} s ahead of physics {c.PhysicsTime}");
            Assert.Equal(real, c.RealTime, 6);
            Assert.Equal(dt, c.UnscaledDeltaTime);
            // With what was left of a step from the frame before, a frame between 7 and 9 steps may go either way.
            if (dt * scale < (Clock.MaxStepsPerFrame - 1) * Step || dt * scale > (Clock.MaxStepsPerFrame + 1) * Step)
            {
                Assert.Equal(dt * scale > Clock.MaxStepsPerFrame * Step, c.IsRunningSlowly);
            }
        }

        Assert.True(engine.PhysicsSteps > 0);
    }

    private sealed class Countdown : Component
    {
        public double FiredAtPhysicsTime = -1;
        public double RealWaitEndedAt = -1;

        protected internal override void OnStart()
        {
            Invoke(nameof(Fire), 1f);
            StartRoutine(RealWait());
        }

        private void Fire() => FiredAtPhysicsTime = Engine.Clock.PhysicsTime;

        private IEnumerator RealWait()
        {
            yield return Wait.RealSeconds(1.5f);
            RealWaitEndedAt = Engine.Clock.RealTime;
        }
    }

    [Fact]
    public void In_long_frames_a_delayed_call_waits_for_the_cars_and_a_real_time_wait_for_the_wall_clock_and_the_slowness_is_said_once()
    {
        var engine = new Engine(new EngineOptions { RethrowHookExceptions = true, Log = GameLog.InMemory(out MemorySink log) });
        Countdown c = engine.CreateObject("c").AddComponent<Countdown>();
        engine.RunFrame(0.016f);
        for (int i = 0; i < 4; i++)
        {
            // Stalls: each runs 8 steps of physics and says it ran slowly.
            engine.RunFrame(0.5f);
            Assert.True(engine.IsRunningSlowly);
        }

        // 2 s of real time have passed, but only 32 steps of physics: the 1 s call is not due yet.
        Assert.Equal(2.016, engine.Clock.RealTime, 6);
        Assert.Equal(-1, c.FiredAtPhysicsTime);
        Assert.True(c.RealWaitEndedAt >= 1.5);

        while (c.FiredAtPhysicsTime < 0)
        {
            engine.RunFrame(0.016f);
        }

        // Asked at game time 0.016 for 1 s later: physics stands within a step of that when it runs.
        Assert.InRange(c.FiredAtPhysicsTime, 1.016 - Step, 1.016 + Step);
        Assert.False(engine.IsRunningSlowly);
        Assert.Equal(4, engine.Clock.SlowFrames);
        Assert.Single(log.Lines, l => l.Level == LogEventLevel.Warning && l.Text.StartsWith("running slowly", StringComparison.Ordinal));
    }

    [Fact]
    public void The_long_frame_right_after_a_scene_load_is_held_back_like_any_other_but_not_said()
    {
        var engine = new Engine(new EngineOptions { Log = GameLog.InMemory(out MemorySink log) });
        engine.Scenes.Register("s", e => e.CreateObject("o"));
        engine.Scenes.LoadNow("s");
        engine.RunFrame(0.9f);
        Assert.True(engine.IsRunningSlowly);
        Assert.DoesNotContain(log.Lines, l => l.Text.StartsWith("running slowly", StringComparison.Ordinal));
        engine.RunFrame(0.9f);
        Assert.Single(log.Lines, l => l.Text.StartsWith("running slowly", StringComparison.Ordinal));
    }
}
