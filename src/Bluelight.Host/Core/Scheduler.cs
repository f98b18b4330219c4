using System.Collections;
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

    public Component Owner { get; }

    /// <summary>The operation name it was started by, or null.</summary>
    public string? Name { get; }

    public bool IsRunning { get; private set; } = true;

    bool IWaitCondition.IsDone => !IsRunning;

    // Resume condition.
    internal long NotBeforeFrame;
    internal double ResumeAtGameTime = double.NegativeInfinity;
    internal double ResumeAtRealTime = double.NegativeInfinity;
    internal IWaitCondition? Condition;

    public void Stop() => IsRunning = false;

    /// <summary>Advances to the next wait; false when the routine has ended.</summary>
    internal bool Step(Clock clock)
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
                    ResumeAtGameTime = clock.GameTime + w.Seconds;
                    return true;
                case WaitRealSeconds w:
                    ResumeAtRealTime = clock.RealTime + w.Seconds;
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

    internal bool Due(Clock clock) =>
        clock.FrameCount >= NotBeforeFrame
        && clock.GameTime >= ResumeAtGameTime
        && clock.RealTime >= ResumeAtRealTime
        && (Condition is null || Condition.IsDone);
}

/// <summary>
/// Delayed calls by operation name and timed routines, both on game time. Both stop with their
/// component; routines also stop when the component's object is hidden.
/// </summary>
public sealed class Scheduler
{
    private readonly Engine engine;
    private readonly PriorityQueue<DelayedCall, (double Due, long Seq)> calls = new();
    private readonly List<Routine> routines = [];
    private long seq;

    internal Scheduler(Engine engine) => this.engine = engine;

    public int PendingCalls => calls.Count;

    public int RunningRoutines => routines.Count;

    internal void Invoke(Component c, string operation, float seconds)
    {
        MethodInfo method = FindOperation(c.GetType(), operation, returnsRoutine: false)
            ?? throw new MissingMethodException($"{c.GetType().Name} has no parameterless operation '{operation}' to call later");
        double due = engine.Clock.GameTime + Math.Max(0f, seconds);
        calls.Enqueue(new DelayedCall(c, operation, method), (due, seq++));
    }

    internal void CancelInvoke(Component c, string? operation)
    {
        foreach ((DelayedCall call, _) in calls.UnorderedItems)
        {
            if (call.Owner == c && (operation is null || call.Operation == operation))
            {
                call.Cancelled = true;
            }
        }
    }

    internal bool IsInvoking(Component c, string operation)
    {
        foreach ((DelayedCall call, _) in calls.UnorderedItems)
        {
            if (call.Owner == c && !call.Cancelled && call.Operation == operation)
            {
                return true;
            }
        }

        return false;
    }

    internal Routine Start(Component c, IEnumerator body, string? name)
    {
        var r = new Routine(c, body, name);
        if (c.IsDestroyed || !c.SceneObject.Shown)
        {
            // Hidden objects cannot run routines.
            engine.Log.Warning("routine {Name} of {Component} not started: its object is hidden", name ?? "(unnamed)", c);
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
        MethodInfo method = FindOperation(c.GetType(), operation, returnsRoutine: true, args.Length)
            ?? throw new MissingMethodException($"{c.GetType().Name} has no routine '{operation}' taking {args.Length} argument(s)");
        object?[] converted = ConvertArgs(method, args);
        var body = (IEnumerator)method.Invoke(c, converted)!;
        return Start(c, body, operation);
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
            if (call.Cancelled || call.Owner.IsDestroyed)
            {
                continue;
            }

            engine.Guard(call.Owner, call.Operation, () => call.Method.Invoke(call.Owner, null));
        }

        int n = routines.Count;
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
        engine.Guard(r.Owner, r.Name ?? "routine", () => running = r.Step(engine.Clock));
        if (!running)
        {
            r.Stop();
        }

        return running;
    }

    private static MethodInfo? FindOperation(Type type, string name, bool returnsRoutine, int argCount = 0)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.FlattenHierarchy;
        for (Type? t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            foreach (MethodInfo m in t.GetMethods(flags | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.GetParameters().Length != argCount)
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

    private sealed class DelayedCall(Component owner, string operation, MethodInfo method)
    {
        public Component Owner { get; } = owner;

        public string Operation { get; } = operation;

        public MethodInfo Method { get; } = method;

        public bool Cancelled { get; set; }
    }
}
