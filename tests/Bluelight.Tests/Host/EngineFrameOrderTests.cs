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

        protected internal override void OnStart()
        {
            Trace.Add($"{Id}.start");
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
            yield return null;
            Trace.Add($"{Id}.routine1");
        }
    }

    private sealed class RecordingPhysics(List<string> trace) : IPhysicsSimulation
    {
        public void Step(float dt) => trace.Add("physics");
    }

    [Fact]
    public void Hooks_run_in_the_documented_order_within_and_across_frames()
    {
        var trace = new List<string>();
        var engine = new Engine(new EngineOptions { RethrowHookExceptions = true });
        engine.Physics = new RecordingPhysics(trace);
        engine.Scenes.Register("s", e => e.CreateObject("o").AddComponent(new Probe { Trace = trace }));
        engine.Scenes.LoadNow("s");
        Assert.Equal(["p.create", "p.enabled"], trace);

        trace.Clear();
        engine.RunFrame(1f / 60f);
        Assert.Equal(
            ["p.start", "p.routine0", "p.frame", "p.step", "physics", "p.delayed", "p.posted"],
            trace);

        trace.Clear();
        engine.RunFrame(1f / 60f);
        Assert.Equal(["p.frame", "p.step", "physics", "p.routine1"], trace);

        trace.Clear();
        engine.Destroy(engine.FindObject("o")!);
        Assert.Equal(["p.disabled", "p.destroyed"], trace);
    }

    [Fact]
    public void Fields_set_by_a_builder_are_seen_at_creation()
    {
        var trace = new List<string>();
        var engine = new Engine(new EngineOptions { RethrowHookExceptions = true });
        var template = new Template("t", root => root.AddComponent(new Probe { Trace = trace, Id = "built" }));
        engine.Instantiate(template, default, System.Numerics.Quaternion.Identity);
        Assert.Equal(["built.create", "built.enabled"], trace);
    }
}
