/*
 * Checks when a scene switch takes effect and what lives through it. Every test builds its own
 * Engine, registers scenes as build callbacks, enters scene "A" with LoadNow at frame 0, then
 * drives time by calling RunFrame and reads the engine between frames. Small components do the
 * work inside a frame: one asks for a load from a chosen phase, one notes the active scene, one
 * waits on a load operation. Background loads are followed through their operation object, whose
 * progress climbs to 0.9, holds there until activation is allowed, and becomes 1 with the switch.
 */
using System.Collections;
using Bluelight.Host.Core;

namespace Bluelight.Tests.Host;

public sealed class SceneLoadingTests
{
    private const float Frame = 1f / 60f;

    public enum Phase
    {
        OnStart,
        OnFrame,
        PhysicsStep,
        DelayedCall,
        Routine,
        MainThreadWork,
    }

    /// <summary>Asks for scene "B" once, from one phase of its first frame.</summary>
    private sealed class Requester : Component
    {
        public required Phase When { get; init; }

        /// <summary>
        /// -1 means "not asked yet". Ask tests for a negative value, so the start value must stay
        /// below every real frame number.
        /// </summary>
        public long AskedInFrame { get; private set; } = -1;

        private void Ask()
        {
            // OnFrame and OnPhysicsStep can call this again and again; the guard lets one request
            // through and keeps the number of the frame it was made in.
            if (AskedInFrame < 0)
            {
                AskedInFrame = Engine.Clock.FrameCount;
                Engine.Scenes.Load("B");
            }
        }

        protected internal override void OnCreate()
        {
            // These three phases have no hook of their own, so the request is queued here at
            // creation and runs later. The other three phases are served by the hooks below.
            switch (When)
            {
                case Phase.DelayedCall:
                    // A zero delay does not run the call on the spot: it falls due in the next
                    // frame, which is frame 1 here.
                    Invoke(nameof(Ask), 0f);
                    break;
                case Phase.Routine:
                    StartRoutine(AskNextFrame());
                    break;
                case Phase.MainThreadWork:
                    Engine.MainThread.Post(Ask);
                    break;
            }
        }

        private IEnumerator AskNextFrame()
        {
            // A routine runs to its first wait as soon as it is started. Without this yield, Ask
            // would run while scene A is still being built, in frame 0.
            yield return null;
            Ask();
        }

        protected internal override void OnStart()
        {
            if (When == Phase.OnStart)
            {
                Ask();
            }
        }

        protected internal override void OnFrame()
        {
            if (When == Phase.OnFrame)
            {
                Ask();
            }
        }

        protected internal override void OnPhysicsStep()
        {
            if (When == Phase.PhysicsStep)
            {
                Ask();
            }
        }
    }

    /// <summary>Notes the loaded scene from every later phase of each frame.</summary>
    private sealed class Observer : Component
    {
        public List<(long Frame, string Scene)> Seen { get; } = [];

        private void Note() => Seen.Add((Engine.Clock.FrameCount, Engine.Scenes.Active!.Name));

        /// <summary>
        /// The first step of the routine only reaches its yield, so its first note comes one frame
        /// after the start.
        /// </summary>
        protected internal override void OnStart() => StartRoutine(EveryFrame());

        protected internal override void OnFrame()
        {
            Note();
            // Noted directly and posted too, so the scene is also sampled when main-thread work
            // runs, not just during OnFrame.
            Engine.MainThread.Post(Note);
        }

        protected internal override void OnPhysicsStep() => Note();

        private IEnumerator EveryFrame()
        {
            // The loop has no exit of its own. It ends when the engine stops the routine, as when
            // the component is destroyed with its scene.
            while (true)
            {
                yield return null;
                Note();
            }
        }
    }

    /// <summary>
    /// Tells a scene that is merely built from one whose components have started.
    /// </summary>
    private sealed class Marker : Component
    {
        public bool HasStarted { get; private set; }

        protected internal override void OnStart() => HasStarted = true;
    }

    /// <summary>
    /// One row per phase, all with the same timeline: the request is made in frame 1, B is built
    /// before that same RunFrame returns, no observer note in between names B, and B's components
    /// start in frame 2.
    /// </summary>
    [Theory]
    [InlineData(Phase.OnStart)]
    [InlineData(Phase.OnFrame)]
    [InlineData(Phase.PhysicsStep)]
    [InlineData(Phase.DelayedCall)]
    [InlineData(Phase.Routine)]
    [InlineData(Phase.MainThreadWork)]
    public void A_load_asked_for_mid_frame_takes_effect_at_the_end_of_that_frame(Phase phase)
    {
        var engine = new Engine(new EngineOptions { RethrowHookExceptions = true });
        // The build callbacks fill these locals, so they hold null until LoadNow("A") has run, and
        // the marker until B is built.
        Requester requester = null!;
        Observer observer = null!;
        Marker marker = null!;
        long builtInFrame = -1;
        engine.Scenes.Register("A", e =>
        {
            // Handed over as a finished instance because When is required and OnCreate already
            // reads it.
            requester = (Requester)e.CreateObject("requester").AddComponent(new Requester { When = phase });
            observer = e.CreateObject("observer").AddComponent<Observer>();
        });
        engine.Scenes.Register("B", e =>
        {
            builtInFrame = e.Clock.FrameCount;
            marker = e.CreateObject("b").AddComponent<Marker>();
        });
        engine.Scenes.LoadNow("A");

        engine.RunFrame(Frame);

        Assert.Equal(1, requester.AskedInFrame);
        Assert.Equal(1, builtInFrame);
        Assert.Equal("B", engine.Scenes.Active!.Name);
        Assert.True(requester.IsDestroyed && observer.IsDestroyed);
        // Assert.All passes on an empty list, so the next check would prove nothing without this
        // one.
        Assert.NotEmpty(observer.Seen);
        Assert.All(observer.Seen, s => Assert.Equal("A", s.Scene));
        Assert.False(marker.HasStarted);

        engine.RunFrame(Frame);
        Assert.True(marker.HasStarted);
    }

    /// <summary>
    /// B takes 4 load frames, so progress goes up by 0.9 / 4 = 0.225 a frame: 0, 0.225, 0.45,
    /// 0.675, 0.9. The other 16 of the 20 frames must leave it there, with A still active.
    /// </summary>
    [Fact]
    public void A_background_load_reports_progress_to_0_9_and_waits_for_activation()
    {
        var engine = new Engine(new EngineOptions { RethrowHookExceptions = true });
        engine.Scenes.Register("A", e => e.CreateObject("a"));
        engine.Scenes.Register("B", e => e.CreateObject("b"), loadFrames: 4);
        engine.Scenes.LoadNow("A");

        SceneLoadOperation op = engine.Scenes.LoadInBackground("B", allowActivation: false)!;
        var progress = new List<float> { op.Progress };
        for (int i = 0; i < 20; i++)
        {
            engine.RunFrame(Frame);
            progress.Add(op.Progress);
        }

        Assert.Equal([0f, 0.225f, 0.45f, 0.675f, 0.9f], progress.Take(5), (a, b) => Math.Abs(a - b) < 1e-5f);
        // Index 0 was read before any frame, so index 4 is the value after the fourth. From there
        // on the comparison is exact, without the tolerance used above.
        Assert.All(progress.Skip(4), p => Assert.Equal(0.9f, p));
        Assert.False(op.IsDone);
        Assert.Equal("A", engine.Scenes.Active!.Name);
        Assert.NotNull(engine.FindObject("a"));

        op.AllowActivation = true;
        engine.RunFrame(Frame);

        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("B", engine.Scenes.Active!.Name);
        Assert.Null(engine.FindObject("a"));
        Assert.NotNull(engine.FindObject("b"));
    }

    [Fact]
    public void A_background_load_allowed_from_the_start_activates_after_reaching_0_9()
    {
        var engine = new Engine(new EngineOptions { RethrowHookExceptions = true });
        engine.Scenes.Register("A", e => e.CreateObject("a"));
        engine.Scenes.Register("B", e => e.CreateObject("b"), loadFrames: 2);
        engine.Scenes.LoadNow("A");

        SceneLoadOperation op = engine.Scenes.LoadInBackground("B")!;
        engine.RunFrame(Frame);
        engine.RunFrame(Frame);
        // With 2 load frames, frame 2 brings progress to 0.9 while A is still active; the switch
        // needs a third frame. Reaching 0.9 and activating never share a frame here.
        Assert.Equal(("A", 0.9f, false), (engine.Scenes.Active!.Name, op.Progress, op.IsDone));
        engine.RunFrame(Frame);
        Assert.Equal(("B", 1f, true), (engine.Scenes.Active!.Name, op.Progress, op.IsDone));
        // An unregistered name gives null instead of an exception, which is why the other calls
        // carry a "!".
        Assert.Null(engine.Scenes.LoadInBackground("NoSuchScene"));
    }

    [Fact]
    public void Survivors_keep_their_tree_state_and_routines_across_loads()
    {
        var engine = new Engine(new EngineOptions { RethrowHookExceptions = true });
        Observer keeper = null!;
        int builds = 0;
        engine.Scenes.Register("A", e =>
        {
            builds++;
            // The kept object outlives the first A. Building it again on the second visit would
            // put a twin beside it and point keeper at the new one.
            if (builds == 1)
            {
                SceneObject kept = e.CreateObject("kept");
                // The child is not marked itself; it has to survive as part of its parent's tree.
                e.CreateObject("kept-child", kept);
                keeper = kept.AddComponent<Observer>();
                kept.KeepAcrossSceneLoads();
            }

            e.CreateObject("scenery");
        });
        engine.Scenes.Register("B", e => e.CreateObject("other"));
        engine.Scenes.LoadNow("A");
        engine.RunFrame(Frame);

        // Load only takes effect at the end of a frame, so each request gets a frame of its own: B
        // arrives in frame 2, A in frame 3, B again in frame 4.
        foreach (string scene in new[] { "B", "A", "B" })
        {
            engine.Scenes.Load(scene);
            engine.RunFrame(Frame);
        }

        // Frame 5 is the first to run wholly in the last B, and the check for (5, "B") below
        // relies on it.
        engine.RunFrame(Frame);
        Assert.False(keeper.IsDestroyed);
        Assert.NotNull(engine.FindObject("kept-child"));
        Assert.NotNull(engine.FindObject("other"));
        Assert.Null(engine.FindObject("scenery"));
        // Its every-frame routine went on through the loads: it noted frame 5 in scene B.
        Assert.Contains((5L, "B"), keeper.Seen);
        // One LoadNow and three Loads.
        Assert.Equal(4, engine.Scenes.LoadCount);
    }

    // 0.9f * n / n is 0.8999999 in float for these lengths: a loading screen waiting for 0.9 sat at 99 % for ever.
    [Theory]
    [InlineData(3)]
    [InlineData(6)]
    [InlineData(9)]
    [InlineData(41)]
    [InlineData(48)]
    [InlineData(1)]
    public void A_held_background_load_reaches_exactly_0_9(int frames)
    {
        var engine = new Engine(new EngineOptions { RethrowHookExceptions = true });
        engine.Scenes.Register("A", e => e.CreateObject("a"));
        engine.Scenes.Register("B", e => e.CreateObject("b"), loadFrames: frames);
        engine.Scenes.LoadNow("A");
        SceneLoadOperation op = engine.Scenes.LoadInBackground("B", allowActivation: false)!;
        var seen = new List<float>();
        for (int i = 0; i < frames + 5; i++)
        {
            engine.RunFrame(Frame);
            seen.Add(op.Progress);
        }

        Assert.Equal(0.9f, op.Progress);
        // Order returns a sorted copy, so equality means that no value is smaller than the one
        // before it.
        Assert.True(seen.SequenceEqual(seen.Order()), "progress only grows");
        // IndexOf compares exactly. The first entry is read after frame 1, so 3 load frames must
        // give index 2; a value that just misses 0.9 gives -1 and fails.
        Assert.Equal(frames, seen.IndexOf(0.9f) + 1);
    }

    /// <summary>
    /// Ways to disturb a held load. SameSceneAgain is the one that must not cancel it.
    /// </summary>
    public enum Interruption
    {
        AnotherBackgroundLoad,
        OrdinaryLoad,
        LoadNow,
        SameSceneAgain,
    }

    private sealed class Waiter : Component
    {
        public required SceneLoadOperation Op { get; init; }

        public bool Resumed { get; private set; }

        protected internal override void OnCreate() => StartRoutine(WaitForIt());

        private IEnumerator WaitForIt()
        {
            // The wait has to end both when the load completes and when it is cancelled, so
            // Resumed alone does not tell which happened.
            yield return Op;
            Resumed = true;
        }
    }

    // A second load used to replace a held one silently (which then never said done), and a held load
    // outlived an ordinary load and switched scenes later. Now the latest request wins and the one it
    // replaces is cancelled, with a log line; waiting on it ends.
    [Theory]
    [InlineData(Interruption.AnotherBackgroundLoad, "C", "A")]
    [InlineData(Interruption.OrdinaryLoad, "C", "C")]
    [InlineData(Interruption.LoadNow, "C", "C")]
    [InlineData(Interruption.SameSceneAgain, "B", "A")]
    public void A_held_load_is_cancelled_by_a_later_load_and_never_activates(Interruption how, string afterLoad, string activeBeforeRelease)
    {
        var engine = new Engine(new EngineOptions { RethrowHookExceptions = true, Log = Bluelight.Host.Logging.GameLog.InMemory(out var log) });
        engine.Scenes.Register("A", e => e.CreateObject("a"));
        engine.Scenes.Register("B", e => e.CreateObject("b"), loadFrames: 3);
        engine.Scenes.Register("C", e => e.CreateObject("c"), loadFrames: 3);
        engine.Scenes.LoadNow("A");
        SceneLoadOperation held = engine.Scenes.LoadInBackground("B", allowActivation: false)!;
        SceneObject survivor = engine.CreateObject("survivor");
        // In the rows that switch to C, scene A is torn down. Without this the waiter would go
        // with it, its routine would stop, and Resumed would stay false.
        survivor.KeepAcrossSceneLoads();
        var waiter = (Waiter)survivor.AddComponent(new Waiter { Op = held });
        // Five frames are more than the 3 load frames, so the held load already stands at 0.9 when
        // it is interrupted. The progress check at the end depends on that.
        for (int i = 0; i < 5; i++)
        {
            engine.RunFrame(Frame);
        }

        SceneLoadOperation? second = null;
        switch (how)
        {
            case Interruption.AnotherBackgroundLoad:
                second = engine.Scenes.LoadInBackground("C", allowActivation: false);
                break;
            case Interruption.SameSceneAgain:
                // No hold is asked for here, yet the row expects A to stay active for the next ten
                // frames: the repeated request returns the held operation and does not release it.
                second = engine.Scenes.LoadInBackground("B");
                break;
            case Interruption.OrdinaryLoad:
                engine.Scenes.Load("C");
                break;
            case Interruption.LoadNow:
                engine.Scenes.LoadNow("C");
                break;
        }

        for (int i = 0; i < 10; i++)
        {
            engine.RunFrame(Frame);
        }

        Assert.Equal(activeBeforeRelease, engine.Scenes.Active!.Name);
        // Releasing a cancelled load must change nothing. In the ordinary rows C has to stay
        // active although B is now allowed.
        held.AllowActivation = true;
        // Does nothing when second is null, as after Load and LoadNow.
        second?.AllowActivation = true;
        for (int i = 0; i < 10; i++)
        {
            engine.RunFrame(Frame);
        }

        Assert.Equal(afterLoad, engine.Scenes.Active!.Name);
        if (how == Interruption.SameSceneAgain)
        {
            // Asked again for the scene already loading: the same load, which activates as usual.
            Assert.Same(held, second);
            Assert.True(held.IsDone);
            Assert.False(held.IsCancelled);
        }
        else
        {
            Assert.True(held.IsCancelled);
            Assert.False(held.IsDone);
            Assert.Equal(0.9f, held.Progress);
            Assert.Contains(log.Lines, l => l.Text.StartsWith("background load of B cancelled", StringComparison.Ordinal));
            // The pattern is false for null, so one line covers the rows without a second
            // operation as well as the one where C must have finished.
            Assert.Equal(how == Interruption.AnotherBackgroundLoad, second is { IsDone: true });
        }

        Assert.True(waiter.Resumed);
        Assert.Null(engine.Scenes.Background);
    }
}
