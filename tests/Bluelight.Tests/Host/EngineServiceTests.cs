/*
 * Runs engines frame by frame with small hand-made services and checks when their hooks fire. Each
 * Recorder writes its id, the hook and the clock's real time into a list shared with the component
 * and the test, so one comparison covers both order and timing. The same list is cleared between
 * frames to look at a suspended frame alone. The other tests cover replacing a service and asking
 * for an absent one.
 */
using Bluelight.Host.Core;
using Bluelight.Host.Input;

namespace Bluelight.Tests.Host;

// An engine made with only the services a test names: how they plug into the frame.
public sealed class EngineServiceTests
{
    private class Recorder(string id, List<string> trace, Engine engine) : IFrameService
    {
        /// <summary>
        /// RealTime still holds the end of the previous frame here: in a first frame of 0.5 s this
        /// traces 0.0, and HandleInput traces 0.5.
        /// </summary>
        public void BeginFrame(float realDelta) => trace.Add($"{id}.begin@{engine.Clock.RealTime:0.0}");

        public void HandleInput() => trace.Add($"{id}.input@{engine.Clock.RealTime:0.0}");
    }

    // Another type, so another slot: a second service beside the first rather than in its place.
    private sealed class OtherRecorder(string id, List<string> trace, Engine engine) : Recorder(id, trace, engine);

    private sealed class Starter(List<string> trace) : Component
    {
        protected internal override void OnStart() => trace.Add("start");
    }

    private sealed class Suspender(Engine engine) : IFrameService
    {
        public bool Suspend { get; set; }

        /// <summary>
        /// Written anew in each frame, so the engine's flag follows Suspend from the next RunFrame
        /// on.
        /// </summary>
        public void BeginFrame(float realDelta) => engine.Suspended = Suspend;
    }

    [Fact]
    public void Hooks_run_at_their_points_of_the_frame_in_the_order_the_services_were_added()
    {
        var trace = new List<string>();
        // Assigned inside the Services callback, which has to run before the test first uses it
        // below.
        Suspender suspender = null!;
        var engine = new Engine(new EngineOptions
        {
            RethrowHookExceptions = true,
            Services = e =>
            {
                suspender = new Suspender(e);
                // Added ahead of the recorders, so the engine is already suspended when their
                // BeginFrame runs.
                e.AddService(suspender);
                e.AddService(new Recorder("a", trace, e));
                e.AddService(new OtherRecorder("b", trace, e));
            },
        });
        engine.Scenes.Register("s", e => e.CreateObject("o").AddComponent(new Starter(trace)));
        engine.Scenes.LoadNow("s");

        engine.RunFrame(0.5f);
        // Before time advances, after it (and before the components start).
        Assert.Equal(["a.begin@0.0", "b.begin@0.0", "a.input@0.5", "b.input@0.5", "start"], trace);

        // Suspended by a service of step 0: the later step-0 hooks still run, nothing after them does.
        trace.Clear();
        suspender.Suspend = true;
        engine.RunFrame(0.5f);
        Assert.Equal(["a.begin@0.5", "b.begin@0.5"], trace);
    }

    [Fact]
    public void A_service_added_again_replaces_the_first_and_its_hooks()
    {
        var trace = new List<string>();
        var engine = new Engine(new EngineOptions { Services = _ => { } });
        engine.AddService(new Recorder("old", trace, engine));
        // Same type as the one before, hence the same slot; only "new" may show up in the trace.
        engine.AddService(new Recorder("new", trace, engine));

        engine.RunFrame(0.1f);

        Assert.Equal(["new.begin@0.0", "new.input@0.1"], trace);
    }

    [Fact]
    public void An_engine_without_a_service_runs_and_says_which_one_is_missing_when_asked()
    {
        var engine = new Engine(new EngineOptions { Services = e => EngineInput.AddInput(e) });
        engine.Scenes.Register("s", e => e.CreateObject("o"));
        engine.Scenes.LoadNow("s");

        engine.RunFrame(0.1f);

        Assert.NotNull(engine.Input);
        Assert.Null(engine.FindService<global::Bluelight.Host.Ui.UiSystem>());
        // The property throws where FindService returns null, and the message has to name the
        // missing type.
        var e = Assert.Throws<InvalidOperationException>(() => engine.Ui);
        Assert.Contains("UiSystem", e.Message);
    }
}
