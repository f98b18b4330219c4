/*
 * Checks when delayed calls, made by method name, and routines written as iterators run in the
 * host engine, and what stops them. The usual test builds an engine with one Timed component,
 * schedules work at frame 0, steps frames of 1/60 s and compares the component's trace of
 * mark@frame entries with exact frame numbers. The expected numbers hold only if the work is
 * scheduled before the first frame. Other tests read the in-memory log and the scheduler's
 * counters to check bad delays, cancelled calls and misspelt names.
 */
using System.Collections;
using Bluelight.Host.Core;
using Bluelight.Host.Logging;
using Serilog.Events;

namespace Bluelight.Tests.Host;

public sealed class SchedulerTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Records what ran and in which frame, so comparing one list of strings checks order and
    /// timing together.
    /// </summary>
    public sealed class Timed : Component
    {
        public List<string> Trace { get; } = [];

        /// <summary>
        /// Null starts no routine, which leaves the component free for tests of delayed calls. It
        /// is set in the initializer, before AddComponent, so OnCreate can already read it.
        /// </summary>
        public Func<Timed, IEnumerator>? Body { get; init; }

        /// <summary>
        /// Inside this class the name means the engine's frame counter and hides the outer
        /// constant, which is a length in seconds.
        /// </summary>
        public long Frame => Engine.Clock.FrameCount;

        public void Mark(string what) => Trace.Add($"{what}@{Frame}");

        /// <summary>
        /// Starting the routine here runs its body up to the first yield at frame 0, which is why
        /// the traces begin with a@0.
        /// </summary>
        protected internal override void OnCreate()
        {
            if (Body is not null)
            {
                StartRoutine(Body(this));
            }
        }

        /// <summary>
        /// Reached by its name through Invoke, as are A and B, so a rename must also change the
        /// strings in the tests.
        /// </summary>
        private void Fire() => Mark("fired");

        private void A() => Mark("A");

        private void B() => Mark("B");
    }

    private static (Engine Engine, Timed Timed) Make(Func<Timed, IEnumerator>? body = null)
    {
        // Lets an exception from a hook reach the test, so a broken body fails it instead of just
        // leaving a shorter trace.
        var engine = new Engine(new EngineOptions { RethrowHookExceptions = true });
        var t = (Timed)engine.CreateObject("t").AddComponent(new Timed { Body = body });
        return (engine, t);
    }

    private static void Frames(Engine engine, int n)
    {
        for (int i = 0; i < n; i++)
        {
            engine.RunFrame(Frame);
        }
    }

    private static IEnumerator WaitThenMark(Timed t, float seconds, string mark = "fired")
    {
        yield return Wait.Seconds(seconds);
        t.Mark(mark);
    }

    // Scheduled before the first frame, at game time 0, so "1 s at scale 1" is due in frame 60.
    [Theory]
    [InlineData(false, 1f, 1f, 60)]
    [InlineData(false, 0.5f, 1f, 120)]
    [InlineData(false, 2f, 1f, 30)]
    [InlineData(false, 1f, 0.75f, 45)]
    [InlineData(true, 1f, 1f, 60)]
    [InlineData(true, 0.5f, 1f, 120)]
    [InlineData(true, 1f, 0.75f, 45)]
    public void Delayed_calls_and_routines_wait_game_time(bool routine, float scale, float seconds, int dueFrame)
    {
        (Engine engine, Timed t) = Make(routine ? self => WaitThenMark(self, seconds) : null);
        if (!routine)
        {
            t.Invoke("Fire", seconds);
        }

        // Set after the delay was asked for, so the scale must act on waits that are already
        // pending. At 0.5 a frame adds 1/120 s of game time, and 1 s takes 120 frames.
        engine.Clock.TimeScale = scale;
        // Stopping one frame short and then stepping one more pins the due frame from both sides.
        Frames(engine, dueFrame - 1);
        Assert.Empty(t.Trace);
        Frames(engine, 1);
        Assert.Equal([$"fired@{dueFrame}"], t.Trace);
        // 200 frames are more than the longest wait in the table, so a call that repeated itself
        // would add a second entry.
        Frames(engine, 200);
        Assert.Single(t.Trace);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_time_scale_of_zero_holds_both_back_until_it_is_set_again(bool routine)
    {
        (Engine engine, Timed t) = Make(routine ? self => WaitThenMark(self, 0.5f) : null);
        if (!routine)
        {
            t.Invoke("Fire", 0.5f);
        }

        Frames(engine, 10);
        // The wait of 0.5 s is 30 frames, of which 10 have passed. The 1000 frozen frames add no
        // game time but still raise the frame counter, so the remaining 20 end at 10 + 1000 + 20 =
        // 1030.
        engine.Clock.TimeScale = 0f;
        Frames(engine, 1000);
        Assert.Empty(t.Trace);

        engine.Clock.TimeScale = 1f;
        Frames(engine, 19);
        Assert.Empty(t.Trace);
        Frames(engine, 1);
        Assert.Equal(["fired@1030"], t.Trace);
    }

    private static IEnumerator Frames3(Timed t)
    {
        t.Mark("a");
        yield return null;
        t.Mark("b");
        yield return Wait.NextFrame;
        t.Mark("c");
    }

    private static IEnumerator Seconds(Timed t)
    {
        t.Mark("a");
        yield return Wait.Seconds(0.25f);
        t.Mark("b");
        // A wait of zero still gives up one frame: 0.25 s ends in frame 15, so c follows in frame
        // 16 and not at once.
        yield return Wait.Seconds(0f);
        t.Mark("c");
    }

    /// <summary>
    /// Shared by Condition, which closes it on starting, and the test loop, which opens it. Being
    /// static, it would otherwise stay open from an earlier run.
    /// </summary>
    private static bool gate;

    private static IEnumerator Condition(Timed t)
    {
        gate = false;
        t.Mark("a");
        yield return Wait.Until(() => gate);
        t.Mark("b");
    }

    private static IEnumerator Inner(Timed t)
    {
        t.Mark("inner");
        yield return null;
        t.Mark("inner-end");
    }

    private static IEnumerator Nested(Timed t)
    {
        t.Mark("a");
        // A yielded iterator is stepped in place: its first part runs at frame 0, and when it ends
        // in frame 1 this body goes on in that same frame.
        yield return Inner(t);
        t.Mark("b");
    }

    private static IEnumerator AwaitOther(Timed t)
    {
        t.Mark("a");
        // The started routine runs to its own first wait at once, hence the second a@0. When it
        // ends in frame 2, this one resumes in the same frame.
        yield return t.StartRoutine(Frames3(t));
        t.Mark("after");
    }

    public static TheoryData<string, Func<Timed, IEnumerator>, string> Routines => new()
    {
        // Started at creation (frame 0): it runs to its first wait at once.
        { "one frame per null", Frames3, "a@0 b@1 c@2" },
        { "seconds of game time; zero seconds is one frame", Seconds, "a@0 b@15 c@16" },
        { "a condition, checked once per frame", Condition, "a@0 b@5" },
        { "a nested iterator runs inside the outer one", Nested, "a@0 inner@0 inner-end@1 b@1" },
        { "a routine waits for another it started", AwaitOther, "a@0 a@0 b@1 c@2 after@2" },
    };

    [Theory]
    [MemberData(nameof(Routines))]
    public void Routines_resume_after_what_they_wait_for(string what, Func<Timed, IEnumerator> body, string expected)
    {
        (Engine engine, Timed t) = Make(body);
        for (int i = 1; i <= 30; i++)
        {
            // Opened just before the fifth frame, so a condition checked once per frame lets its
            // routine go on at frame 5. The other bodies do not read the gate.
            if (i == 5)
            {
                gate = true;
            }

            engine.RunFrame(Frame);
        }

        Assert.True(expected == string.Join(' ', t.Trace), $"{what}: got {string.Join(' ', t.Trace)}");
    }

    /// <summary>
    /// Destroying ends both the pending call and the routine, hiding ends just the routine, and
    /// disabling leaves both running.
    /// </summary>
    public enum Ending
    {
        DestroyComponent,
        DestroyObject,
        HideObject,
        HideParent,
        DisableComponent,
    }

    [Theory]
    [InlineData(Ending.DestroyComponent, false, false)]
    [InlineData(Ending.DestroyObject, false, false)]
    [InlineData(Ending.HideObject, true, false)]
    [InlineData(Ending.HideParent, true, false)]
    [InlineData(Ending.DisableComponent, true, true)]
    public void Calls_and_routines_stop_with_their_component_and_routines_when_hidden(Ending ending, bool callRuns, bool routineRuns)
    {
        var engine = new Engine(new EngineOptions { RethrowHookExceptions = true });
        SceneObject parent = engine.CreateObject("parent");
        var t = (Timed)engine.CreateObject("t", parent).AddComponent(new Timed { Body = self => WaitThenMark(self, 0.5f, "routine") });
        // Both waits are 0.5 s from frame 0, so whatever survives the change at frame 10 is due in
        // frame 30.
        t.Invoke("Fire", 0.5f);
        Frames(engine, 10);

        switch (ending)
        {
            case Ending.DestroyComponent:
                engine.Destroy(t);
                break;
            case Ending.DestroyObject:
                engine.Destroy(t.SceneObject);
                break;
            case Ending.HideObject:
                t.SceneObject.Hide();
                break;
            case Ending.HideParent:
                parent.Hide();
                break;
            case Ending.DisableComponent:
                t.Enabled = false;
                break;
        }

        // The objects are shown again at frame 20, ahead of the due frame, so a routine that had
        // only been paused would still get to leave its mark. That the call fires at 30 also shows
        // its delay kept counting while hidden.
        Frames(engine, 10);
        // Showing the object again does not bring a stopped routine back.
        parent.Show();
        t.SceneObject.Show();
        Frames(engine, 60);

        // OfType drops the nulls and leaves what should have run. With both due in one frame, the
        // delayed call comes before the routine.
        string[] expected = [.. new[] { callRuns ? "fired@30" : null, routineRuns ? "routine@30" : null }.OfType<string>()];
        Assert.Equal(expected, t.Trace);
        Assert.Equal(0, engine.Scheduler.RunningRoutines);
        Assert.Equal(0, engine.Scheduler.PendingCalls);
    }

    [Fact]
    public void Calls_due_together_run_in_due_order_then_asking_order_and_cancelling_by_name_drops_them()
    {
        (Engine engine, Timed t) = Make();
        // Asked for first but due last, in frame 12. The calls of 0.1 s share frame 6 and run A
        // before B, as they were asked for.
        t.Invoke("B", 0.2f);
        t.Invoke("A", 0.1f);
        t.Invoke("B", 0.1f);
        t.Invoke("Fire", 0.1f);
        t.CancelInvoke("Fire");
        Assert.False(t.IsInvoking("Fire"));
        Assert.True(t.IsInvoking("B"));
        Frames(engine, 60);
        Assert.Equal(["A@6", "B@6", "B@12"], t.Trace);
    }

    /// <summary>
    /// Does the same as Make, but keeps the log lines in memory so that a test can search them.
    /// </summary>
    private static (Engine Engine, Timed Timed, MemorySink Log) MakeLogged(Func<Timed, IEnumerator>? body = null)
    {
        var engine = new Engine(new EngineOptions { RethrowHookExceptions = true, Log = GameLog.InMemory(out MemorySink sink) });
        var t = (Timed)engine.CreateObject("t").AddComponent(new Timed { Body = body });
        return (engine, t, sink);
    }

    private static IEnumerator WaitReal(Timed t, float seconds)
    {
        yield return Wait.RealSeconds(seconds);
        t.Mark("fired");
    }

    // A NaN delay used to sit at the head of the queue, never due, and hold back every later call;
    // a NaN wait never ended.
    [Theory]
    [InlineData("call", float.NaN)]
    [InlineData("call", -2f)]
    [InlineData("call", float.NegativeInfinity)]
    [InlineData("wait", float.NaN)]
    [InlineData("wait", -2f)]
    [InlineData("real-time wait", float.NaN)]
    [InlineData("real-time wait", -1f)]
    public void Delays_that_are_no_time_are_taken_as_zero_with_a_log_line_and_hold_nothing_back(string kind, float delay)
    {
        (Engine engine, Timed t, MemorySink log) = MakeLogged(kind switch
        {
            "wait" => self => WaitThenMark(self, delay),
            "real-time wait" => self => WaitReal(self, delay),
            _ => null,
        });
        // For the two kinds of wait the routine was already started in OnCreate, so only a delayed
        // call is left to make here.
        if (kind == "call")
        {
            t.Invoke("Fire", delay);
        }

        // An ordinary call asked for after the bad one: 0.05 s is 3 frames, and A@3 shows it was
        // not held up. A delay taken as zero is due in the next frame, hence fired@1.
        t.Invoke("A", 0.05f);
        Frames(engine, 10);
        Assert.Equal(["fired@1", "A@3"], t.Trace);
        Assert.Contains(log.Lines, l => l.Level == LogEventLevel.Warning && l.Text.Contains("no time to wait", StringComparison.Ordinal));
    }

    [Fact]
    public void Cancelled_calls_and_those_of_destroyed_components_leave_the_queue_at_once()
    {
        (Engine engine, Timed t) = Make();
        // No frame is run in this test, so the counts show that cancelling and destroying remove
        // the entries themselves, long before they would come due in frame 3600.
        for (int i = 0; i < 1000; i++)
        {
            t.Invoke("Fire", 60f);
            t.CancelInvoke("Fire");
        }

        Assert.Equal(0, engine.Scheduler.PendingCalls);

        t.Invoke("A", 60f);
        t.Invoke("B", 60f);
        t.CancelInvoke("A");
        Assert.Equal(1, engine.Scheduler.PendingCalls);
        Assert.True(t.IsInvoking("B"));

        // Those of destroyed components go with them.
        for (int i = 0; i < 20; i++)
        {
            var other = (Timed)engine.CreateObject("other").AddComponent(new Timed());
            other.Invoke("Fire", 60f);
            // Alternates between destroying the whole object and just the component, since either
            // must take the pending call along.
            if (i % 2 == 0)
            {
                engine.Destroy(other.SceneObject);
            }
            else
            {
                engine.Destroy(other);
            }
        }

        Assert.Equal(1, engine.Scheduler.PendingCalls);
    }

    private sealed class Asker : Component
    {
        public List<string> Done { get; } = [];

        /// <summary>
        /// The first part runs inside StartRoutine, so the entry appears without a frame being run.
        /// </summary>
        public IEnumerator Count(int n)
        {
            Done.Add($"count {n}");
            yield return null;
        }

        /// <summary>
        /// Makes four requests that cannot be met, then one that can. The text 3 is converted to
        /// the int that Count takes; the other text cannot be, and two arguments are one too many.
        /// </summary>
        public void Press()
        {
            Invoke("NoSuchOperation", 1f);
            StartRoutine("NoSuchRoutine");
            StartRoutine("Count", "not a number");
            StartRoutine("Count", 1, 2);
            Done.Add("rest of the button action");
            StartRoutine("Count", "3");
        }
    }

    [Fact]
    public void An_unknown_operation_or_bad_arguments_are_logged_counted_as_hook_errors_and_the_caller_goes_on()
    {
        var engine = new Engine(new EngineOptions { RethrowHookExceptions = true, Log = GameLog.InMemory(out MemorySink log) });
        Asker a = engine.CreateObject("a").AddComponent<Asker>();
        a.Press();
        // The entry after the failed requests shows that Press was not cut short, and no count
        // entry comes from the bad arguments.
        Assert.Equal(["rest of the button action", "count 3"], a.Done);
        Assert.Equal(0, engine.Scheduler.PendingCalls);
        Assert.Equal(4, log.Lines.Count(l => l.Level == LogEventLevel.Error));
        Assert.Contains(log.Lines, l => l.Text.Contains("NoSuchOperation", StringComparison.Ordinal));
        Assert.Contains(log.Lines, l => l.Text.Contains("NoSuchRoutine", StringComparison.Ordinal));
        // Counted, though nothing threw: a test that expects no hook errors sees a misspelt name.
        Assert.Equal(4, engine.HookErrors);
    }
}
