/*
 * Pins the order in which the engine calls component hooks: components append strings to a shared
 * list, and the tests compare that list after each action. Probe covers a whole frame, including
 * routines, delayed calls, posted work and physics. Lifecycle records a smaller set of hooks for a
 * table of scenarios, in which Spawner and Killer change the scene from inside a hook. Each table
 * row is a script that the theory parses and runs step by step against a new engine with the
 * objects P and C. The list is cleared before a step, so an expectation names just what that step
 * caused.
 */
using System.Collections;
using Bluelight.Host.Core;
using Bluelight.Host.Physics;

namespace Bluelight.Tests.Host;

public sealed class EngineFrameOrderTests
{
    private sealed class Probe : Component
    {
        public List<string> Trace { get; set; } = [];

        public string Id { get; set; } = "p";

        protected internal override void OnCreate() => Trace.Add($"{Id}.create");

        protected internal override void OnEnabled() => Trace.Add($"{Id}.enabled");

        /// <summary>
        /// Starts one of each kind of deferred work from the same hook, so the trace shows where in
        /// the frame each kind lands. The test expects the routine's first part before p.frame, and
        /// the delayed and the posted call after physics, in that order.
        /// </summary>
        protected internal override void OnStart()
        {
            Trace.Add($"{Id}.start");
            // A delay of zero does not mean at once: p.delayed is expected later in the same
            // frame, behind the physics step.
            Invoke(nameof(Later), 0f);
            StartRoutine(Steps());
            Engine.MainThread.Post(() => Trace.Add($"{Id}.posted"));
        }

        protected internal override void OnFrame() => Trace.Add($"{Id}.frame");

        protected internal override void OnPhysicsStep() => Trace.Add($"{Id}.step");

        protected internal override void OnDisabled() => Trace.Add($"{Id}.disabled");

        protected internal override void OnDestroyed() => Trace.Add($"{Id}.destroyed");

        private void Later() => Trace.Add($"{Id}.delayed");

        private IEnumerator Steps()
        {
            Trace.Add($"{Id}.routine0");
            // Suspends the routine until the next frame, where p.routine1 is expected last, after
            // physics.
            yield return null;
            Trace.Add($"{Id}.routine1");
        }
    }

    private sealed class RecordingPhysics(List<string> trace) : IPhysicsSimulation
    {
        /// <summary>
        /// Simulates nothing. It marks the moment the engine steps physics, which must come after
        /// the components' own OnPhysicsStep.
        /// </summary>
        public void Step(float dt) => trace.Add("physics");
    }

    [Fact]
    public void Hooks_run_in_the_documented_order_within_and_across_frames()
    {
        var trace = new List<string>();
        var engine = new Engine(new EngineOptions { RethrowHookExceptions = true });
        engine.Physics = new RecordingPhysics(trace);
        // Trace has to be set in the initializer, because AddComponent already runs OnCreate and
        // OnEnabled. Set any later, those two entries would go to Probe's own default list and be
        // lost to the test.
        engine.Scenes.Register("s", e => e.CreateObject("o").AddComponent(new Probe { Trace = trace }));
        engine.Scenes.LoadNow("s");
        // Loading runs the builder at once, so both entries are there before any frame. OnStart is
        // still owed and opens the first frame.
        Assert.Equal(["p.create", "p.enabled"], trace);

        trace.Clear();
        engine.RunFrame(1f / 60f);
        Assert.Equal(
            ["p.start", "p.routine0", "p.frame", "p.step", "physics", "p.delayed", "p.posted"],
            trace);

        trace.Clear();
        // The start hook, the delayed call and the posted call are each spent after one run, so
        // this frame holds none of them.
        engine.RunFrame(1f / 60f);
        Assert.Equal(["p.frame", "p.step", "physics", "p.routine1"], trace);

        trace.Clear();
        // No frame runs between the destroy and the check, so both closing hooks must run inside
        // Destroy itself.
        engine.Destroy(engine.FindObject("o")!);
        Assert.Equal(["p.disabled", "p.destroyed"], trace);
    }

    [Fact]
    public void Fields_set_by_a_builder_are_seen_at_creation()
    {
        var trace = new List<string>();
        var engine = new Engine(new EngineOptions { RethrowHookExceptions = true });
        // Both values differ from Probe's defaults. If the hooks ran on a component without them,
        // the entries would read "p" or miss this list, and the test would fail.
        var template = new Template("t", root => root.AddComponent(new Probe { Trace = trace, Id = "built" }));
        engine.Instantiate(template, default, System.Numerics.Quaternion.Identity);
        Assert.Equal(["built.create", "built.enabled"], trace);
    }

    /// <summary>Traces the lifecycle hooks only (no physics steps), for the scenario table below.</summary>
    private sealed class Lifecycle : Component
    {
        public required List<string> Trace { get; init; }

        public required string Id { get; init; }

        protected internal override void OnCreate() => Trace.Add($"{Id}.create");

        protected internal override void OnEnabled() => Trace.Add($"{Id}.enabled");

        protected internal override void OnStart() => Trace.Add($"{Id}.start");

        protected internal override void OnFrame() => Trace.Add($"{Id}.frame");

        protected internal override void OnDisabled() => Trace.Add($"{Id}.disabled");

        protected internal override void OnDestroyed() => Trace.Add($"{Id}.destroyed");
    }

    /// <summary>Adds a traced component "m" on a new object during its first OnFrame.</summary>
    private sealed class Spawner : Component
    {
        public required List<string> Trace { get; init; }

        protected internal override void OnFrame()
        {
            // Spawns once: from the second frame on "m" is found. Without the check a further "m"
            // would appear in each frame and spoil the expected trace.
            if (Engine.FindObject("m") is null)
            {
                Engine.CreateObject("m").AddComponent(new Lifecycle { Trace = Trace, Id = "m" });
            }
        }
    }

    /// <summary>Destroys the component "c" in its OnStart, before any OnFrame of that frame.</summary>
    private sealed class Killer : Component
    {
        public required Component Victim { get; init; }

        /// <summary>
        /// The victim is added first, so its own OnStart has already run when this destroys it. The
        /// row therefore expects c.start c.disabled c.destroyed, with no c.frame.
        /// </summary>
        protected internal override void OnStart() => Destroy(Victim);
    }

    // Each step is "action => the hooks it runs". The scene: root P, its child C carrying "c".
    public static TheoryData<string, string[]> Lifecycles => new()
    {
        { "a hidden parent hides its children and shows them again", [
            "frame => c.start c.frame", "hide P => c.disabled", "frame =>", "frame =>",
            "show P => c.enabled", "frame => c.frame"] },
        { "hiding a child under a hidden parent changes nothing until the parent shows", [
            "hide P => c.disabled", "hide C =>", "show P =>", "frame =>", "show C => c.enabled", "frame => c.start c.frame"] },
        { "disable and enable again; the first frame runs once", [
            "frame => c.start c.frame", "disable c => c.disabled", "frame =>", "enable c => c.enabled", "frame => c.frame"] },
        { "disabled before its first frame, it starts when enabled", [
            "disable c => c.disabled", "frame =>", "enable c => c.enabled", "frame => c.start c.frame"] },
        { "a component added to a hidden object is created when shown", [
            "hide P => c.disabled", "add d to C =>", "frame =>", "show P => c.enabled d.create d.enabled",
            "frame => c.start d.start c.frame d.frame"] },
        { "a component added mid-frame starts at the next frame, before every OnFrame", [
            "add spawner =>", "frame => c.start c.frame m.create m.enabled", "frame => m.start c.frame m.frame"] },
        { "a component destroyed by another's first-frame hook gets no OnFrame", [
            "add killer => ", "frame => c.start c.disabled c.destroyed", "frame =>"] },
        { "a hidden object destroyed runs OnDestroyed only", [
            "frame => c.start c.frame", "hide P => c.disabled", "destroy P => c.destroyed", "show P =>", "frame =>"] },
        { "destroying the parent takes the children with it", [
            "frame => c.start c.frame", "destroy P => c.disabled c.destroyed", "frame =>"] },
    };

    [Theory]
    [MemberData(nameof(Lifecycles))]
    public void Lifecycle_hooks_follow_shown_enabled_and_first_frame_rules(string scenario, string[] steps)
    {
        var trace = new List<string>();
        var engine = new Engine(new EngineOptions { RethrowHookExceptions = true });
        SceneObject p = engine.CreateObject("P");
        SceneObject child = engine.CreateObject("C", p);
        var c = (Lifecycle)child.AddComponent(new Lifecycle { Trace = trace, Id = "c" });
        // Creation is checked here and left out of the rows. OnStart has not run yet, so a row
        // that opens with "frame" sees c.start at once, while a row that hides P first sees it
        // after C is shown again.
        Assert.Equal(["c.create", "c.enabled"], trace);

        foreach (string step in steps)
        {
            // Cuts a step at the arrow and trims both halves: "hide P => c.disabled" gives "hide
            // P" and "c.disabled", and "frame =>" gives "frame" and an empty string. A step
            // without an arrow would fail at parts[1].
            string[] parts = step.Split("=>", 2, StringSplitOptions.TrimEntries);
            // Emptied rather than replaced, because the components hold a reference to this very
            // list.
            trace.Clear();
            // Picks the action without running it. An unknown name throws, so a misspelt step
            // cannot pass as one that runs no hooks.
            Action act = parts[0] switch
            {
                "frame" => () => engine.RunFrame(1f / 60f),
                "hide P" => p.Hide,
                "show P" => p.Show,
                "hide C" => child.Hide,
                "show C" => child.Show,
                "disable c" => () => c.Enabled = false,
                "enable c" => () => c.Enabled = true,
                "destroy P" => () => engine.Destroy(p),
                "add d to C" => () => child.AddComponent(new Lifecycle { Trace = trace, Id = "d" }),
                "add spawner" => () => engine.CreateObject("S").AddComponent(new Spawner { Trace = trace }),
                "add killer" => () => engine.CreateObject("K").AddComponent(new Killer { Victim = c }),
                _ => throw new ArgumentException($"unknown step '{parts[0]}'"),
            };
            act();
            // Dropping empty entries turns an empty expectation into no items instead of one empty
            // string, so "frame =>" demands an empty trace. The comparison covers order and count,
            // so a hook that runs twice fails too.
            Assert.True(
                parts[1].Split(' ', StringSplitOptions.RemoveEmptyEntries).SequenceEqual(trace),
                $"{scenario}: after '{parts[0]}' expected [{parts[1]}] but got [{string.Join(' ', trace)}]");
        }
    }
}
