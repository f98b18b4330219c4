using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Bluelight.Host.Core;

/// <summary>A timed routine: an iterator advanced by the engine between its waits. Another routine may yield it to wait until it ends.</summary>
public sealed class Routine : IWaitCondition
{
    private readonly Stack<IEnumerator> stack = new();

    internal Routine(Component owner, IEnumerator body, string? name)
    {
        Owner = owner;
        Name = name;
        stack.Push(body);
    }

    /// <summary>The component the routine belongs to; it ends when the component is destroyed or its object hidden.</summary>
    public Component Owner { get; }

    /// <summary>The operation name it was started by, or null.</summary>
    public string? Name { get; }

    /// <summary>False once the routine has ended or been stopped, or its owner was destroyed or hidden.</summary>
    public bool IsRunning { get; private set; } = true;

    bool IWaitCondition.IsDone => !IsRunning;

    // Resume condition.
    internal long NotBeforeFrame;
    internal double ResumeAtGameTime = double.NegativeInfinity;
    internal double ResumeAtRealTime = double.NegativeInfinity;
    internal IWaitCondition? Condition;

    /// <summary>Stops the routine; it does not resume from its wait.</summary>
    public void Stop() => IsRunning = false;

    /// <summary>Advances to the next wait; false when the routine has ended.</summary>
    internal bool Step(Clock clock, Serilog.ILogger log)
    {
        while (stack.Count > 0)
        {
            IEnumerator top = stack.Peek();
            if (!top.MoveNext())
            {
                stack.Pop();
                continue;
            }

            NotBeforeFrame = clock.FrameCount + 1;
            ResumeAtGameTime = double.NegativeInfinity;
            ResumeAtRealTime = double.NegativeInfinity;
            Condition = null;
            switch (top.Current)
            {
                case null:
                    return true;
                case WaitSeconds w:
                    ResumeAtGameTime = clock.GameTime + Scheduler.Delay(w.Seconds, log, "wait", this);
                    return true;
                case WaitRealSeconds w:
                    ResumeAtRealTime = clock.RealTime + Scheduler.Delay(w.Seconds, log, "real-time wait", this);
                    return true;
                case IWaitCondition c:
                    Condition = c;
                    return true;
                case IEnumerator nested:
                    stack.Push(nested);
                    continue;
                default:
                    // Anything else waits one frame.
                    return true;
            }
        }

        IsRunning = false;
        return false;
    }

    /// <inheritdoc/>
    public override string ToString() => $"routine {Name ?? "(unnamed)"} of {Owner}";

    internal bool Due(Clock clock) =>
        clock.FrameCount >= NotBeforeFrame
        && clock.GameTime >= ResumeAtGameTime
        && clock.RealTime >= ResumeAtRealTime
        && (Condition is null || Condition.IsDone);
}

/// <summary>
/// Delayed calls by operation name and timed routines, both on game time. Both stop with their
/// component; routines also stop when the component's object is hidden. A delay or wait that is
/// not a time (NaN) or below 0 is taken as 0 and logged; an operation name that the component does
/// not have is logged and nothing is scheduled, so the caller goes on.
/// </summary>
public sealed class Scheduler
{
    private readonly Engine engine;
    private readonly PriorityQueue<DelayedCall, (double Due, long Seq)> calls = new();
    private readonly List<(DelayedCall, (double, long))> kept = [];
    private readonly List<Routine> routines = [];
    private long seq;

    internal Scheduler(Engine engine) => this.engine = engine;

    /// <summary>Delayed calls waiting to run; cancelled ones and those of destroyed components are not kept.</summary>
    public int PendingCalls => calls.Count;

    /// <summary>Routines started and not yet ended.</summary>
    public int RunningRoutines => routines.Count;

    internal void Invoke(Component c, string operation, float seconds)
    {
        if (c.SceneObject.IsPrototype)
        {
            engine.Log.Warning("delayed call {Operation:l} of {Component} refused: it belongs to a template's prototype, not to the scene", operation, c);
            return;
        }

        if (c.IsDestroyed)
        {
            return;
        }

        MethodInfo? method = FindOperation(c.GetType(), operation, returnsRoutine: false);
        if (method is null)
        {
            engine.Log.Error("{Component} has no parameterless operation '{Operation:l}' to call later; the call is skipped", c, operation);
            engine.CountHookError();
            return;
        }

        double due = engine.Clock.GameTime + Delay(seconds, engine.Log, operation, c);
        // A delegate made once, not a reflective call each time it runs; an operation with a result has it dropped.
        Action run = method.ReturnType == typeof(void) ? method.CreateDelegate<Action>(c) : () => method.Invoke(c, null);
        calls.Enqueue(new DelayedCall(c, operation, run), (due, seq++));
    }

    /// <summary>A delay as a time to wait: NaN and values below 0 are taken as 0, with a log line.</summary>
    internal static float Delay(float seconds, Serilog.ILogger log, string what, object of)
    {
        if (float.IsNaN(seconds) || seconds < 0f)
        {
            log.Warning("{What:l} of {Of} asked for {Seconds} s, which is no time to wait; taken as 0", what, of, seconds);
            return 0f;
        }

        return seconds;
    }

    internal void CancelInvoke(Component c, string? operation)
    {
        // Dropped at once rather than left to their due time: a pending call keeps its component alive.
        bool any = false;
        foreach ((DelayedCall call, _) in calls.UnorderedItems)
        {
            if (call.Owner == c && (operation is null || call.Operation == operation))
            {
                any = true;
                break;
            }
        }

        if (!any)
        {
            return;
        }

        kept.Clear();
        foreach ((DelayedCall call, (double, long) key) in calls.UnorderedItems)
        {
            if (call.Owner != c || (operation is not null && call.Operation != operation))
            {
                kept.Add((call, key));
            }
        }

        calls.Clear();
        calls.EnqueueRange(kept);
        kept.Clear();
    }

    internal bool IsInvoking(Component c, string operation)
    {
        foreach ((DelayedCall call, _) in calls.UnorderedItems)
        {
            if (call.Owner == c && call.Operation == operation)
            {
                return true;
            }
        }

        return false;
    }

    internal Routine Start(Component c, IEnumerator body, string? name)
    {
        var r = new Routine(c, body, name);
        if (c.IsDestroyed || !c.SceneObject.Shown || c.SceneObject.IsPrototype)
        {
            // Hidden objects cannot run routines, nor can a template's own.
            engine.Log.Warning("routine {Name:l} of {Component} not started: its object is {State:l}", name ?? "(unnamed)", c,
                c.IsDestroyed ? "destroyed" : c.SceneObject.IsPrototype ? "a template's prototype" : "hidden");
            r.Stop();
            return r;
        }

        if (Advance(r))
        {
            routines.Add(r);
        }

        return r;
    }

    internal Routine StartByName(Component c, string operation, object?[] args)
    {
        MethodInfo? method = FindOperation(c.GetType(), operation, returnsRoutine: true, args.Length);
        if (method is null)
        {
            engine.Log.Error("{Component} has no routine '{Operation:l}' taking {Count} argument(s); nothing is started", c, operation, args.Length);
            return Stopped(c, operation);
        }

        IEnumerator? body;
        try
        {
            body = (IEnumerator?)method.Invoke(c, ConvertArgs(method, args));
        }
        catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException or ArgumentException or TargetInvocationException)
        {
            engine.Log.Error(e is TargetInvocationException { InnerException: { } inner } ? inner : e,
                "routine '{Operation:l}' of {Component} could not be started with its arguments", operation, c);
            return Stopped(c, operation);
        }

        if (body is null)
        {
            engine.Log.Error("routine '{Operation:l}' of {Component} gave nothing to run", operation, c);
            return Stopped(c, operation);
        }

        return Start(c, body, operation);
    }

    // Every way a routine asked for by name fails is a fault in the game's code, counted as one.
    private Routine Stopped(Component c, string operation)
    {
        engine.CountHookError();
        var r = new Routine(c, Array.Empty<object>().GetEnumerator(), operation);
        r.Stop();
        return r;
    }

    internal void StopByName(Component c, string operation)
    {
        foreach (Routine r in routines)
        {
            if (r.Owner == c && r.Name == operation)
            {
                r.Stop();
            }
        }
    }

    internal void StopAll(Component c)
    {
        foreach (Routine r in routines)
        {
            if (r.Owner == c)
            {
                r.Stop();
            }
        }
    }

    internal void OnComponentDestroyed(Component c)
    {
        StopAll(c);
        CancelInvoke(c, null);
    }

    /// <summary>The scheduler phase of a frame: due delayed calls in order, then due routines.</summary>
    internal void RunDue()
    {
        Clock clock = engine.Clock;
        long seqLimit = seq;
        while (calls.TryPeek(out DelayedCall? call, out (double Due, long Seq) key) && key.Due <= clock.GameTime && key.Seq < seqLimit)
        {
            calls.Dequeue();
            if (call.Owner.IsDestroyed)
            {
                continue;
            }

            // Called directly, not through a closure handed to the engine's guard: no garbage per call.
            try
            {
                call.Run();
            }
            catch (Exception e)
            {
                engine.ReportError(call.Owner, call.Operation, e);
            }
        }

        int n = routines.Count;
        if (n == 0)
        {
            return;
        }

        for (int i = 0; i < n; i++)
        {
            Routine r = routines[i];
            if (!r.IsRunning)
            {
                continue;
            }

            if (r.Owner.IsDestroyed || !r.Owner.SceneObject.Shown)
            {
                r.Stop();
                continue;
            }

            if (r.Due(clock))
            {
                Advance(r);
            }
        }

        routines.RemoveAll(static r => !r.IsRunning);
    }

    private bool Advance(Routine r)
    {
        bool running = false;
        try
        {
            running = r.Step(engine.Clock, engine.Log);
        }
        catch (Exception e)
        {
            engine.ReportError(r.Owner, r.Name ?? "routine", e);
        }

        if (!running)
        {
            r.Stop();
        }

        return running;
    }

    // Private methods of a base class show only on that class, hence the walk up; each class on the
    // way is a component type, which keeps its methods in a trimmed build.
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Every class walked derives from Component, whose annotation keeps its methods.")]
    private static MethodInfo? FindOperation([DynamicallyAccessedMembers(Component.ComponentMethods)] Type type, string name, bool returnsRoutine, int argCount = 0)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.FlattenHierarchy;
        for (Type? t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            foreach (MethodInfo m in t.GetMethods(flags | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.GetParameters().Length != argCount || m.ContainsGenericParameters)
                {
                    continue;
                }

                bool isRoutine = typeof(IEnumerator).IsAssignableFrom(m.ReturnType);
                if (isRoutine == returnsRoutine)
                {
                    return m;
                }
            }
        }

        return null;
    }

    private static object?[] ConvertArgs(MethodInfo m, object?[] args)
    {
        ParameterInfo[] ps = m.GetParameters();
        var result = new object?[args.Length];
        for (int i = 0; i < args.Length; i++)
        {
            Type want = ps[i].ParameterType;
            result[i] = args[i] is null || want.IsInstanceOfType(args[i])
                ? args[i]
                : Convert.ChangeType(args[i], want, System.Globalization.CultureInfo.InvariantCulture);
        }

        return result;
    }

    private sealed class DelayedCall(Component owner, string operation, Action run)
    {
        public Component Owner { get; } = owner;

        public string Operation { get; } = operation;

        public Action Run { get; } = run;
    }
}
