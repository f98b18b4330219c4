using System.Reflection;
using System.Runtime.ExceptionServices;
using Serilog;

namespace Bluelight.Host.Core;

/// <summary>What an engine is made with. Everything has a headless, in-memory default.</summary>
public sealed class EngineOptions
{
    /// <summary>Seed of <see cref="Engine.Random"/>; the same seed and inputs give the same run.</summary>
    public int Seed { get; init; } = 1;

    /// <summary>Where the engine and the game log; none when null.</summary>
    public ILogger? Log { get; init; }

    /// <summary>
    /// Plugs the services into a new engine (see <see cref="Engine.AddService{T}"/>); the host's full set
    /// (<see cref="Engine.DefaultServices"/>) when null. A test that needs only a few passes its own.
    /// </summary>
    public Action<Engine>? Services { get; init; }

    /// <summary>When true, an exception thrown by a hook escapes <see cref="Engine.RunFrame"/> (tests); otherwise it is logged and the frame goes on.</summary>
    public bool RethrowHookExceptions { get; init; }
}

/// <summary>
/// The host engine: the object tree of the loaded scene, the frame loop, time, scenes and the
/// services that components reach through it, which the host's composition root plugs in. It has
/// no window; a front end calls <see cref="RunFrame"/> once per frame and draws what the scene holds
/// afterwards.
/// </summary>
public sealed partial class Engine
{
    private readonly List<SceneObject> roots = [];
    private readonly Dictionary<string, TagAnswer> tagAnswers = new(StringComparer.Ordinal);
    private long treeVersion;
    private readonly ComponentIndex components = new();
    private readonly List<Component> frameHooks = [];
    private readonly List<Component> stepHooks = [];
    private List<Component> pendingStart = [];
    private List<Component> startBatch = [];
    private readonly List<Component> deferredCreate = [];
    private readonly Dictionary<Template, SceneObject> prototypes = new(ReferenceEqualityComparer.Instance);
    private readonly bool rethrow;
    private int buildDepth;
    private int destroyedSinceCompaction;
    private bool droppedTimeSaid;
    private bool sceneJustLoaded;

    // Made once: the frame allocates nothing when nothing happens.
    private readonly Action<Exception> reportQueueError;

    /// <summary>Makes an engine with no scene loaded; register scenes on <see cref="Scenes"/>, then load one.</summary>
    public Engine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        rethrow = options.RethrowHookExceptions;
        Log = options.Log ?? Serilog.Core.Logger.None;
        Random = new GameRandom(options.Seed);
        Scheduler = new Scheduler(this);
        Scenes = new SceneManager(this);
        reportQueueError = e => ReportError(null, "main-thread work", e);
        (options.Services ?? DefaultServices)?.Invoke(this);
    }

    /// <summary>
    /// What plugs the services into an engine made without <see cref="EngineOptions.Services"/>. The
    /// host sets it once as its assembly loads, to its composition root; the engine itself knows no service.
    /// </summary>
    public static Action<Engine>? DefaultServices { get; internal set; }

    /// <summary>Game time, real time, the time scale and the fixed physics steps.</summary>
    public Clock Clock { get; } = new();

    /// <summary>The delayed calls and timed routines of the components.</summary>
    public Scheduler Scheduler { get; }

    /// <summary>The scenes of the build and their loading.</summary>
    public SceneManager Scenes { get; }

    /// <summary>Work posted from other threads, run on the main thread at a fixed point of the frame.</summary>
    public MainThreadQueue MainThread { get; } = new();

    /// <summary>The log of the engine and the game.</summary>
    public ILogger Log { get; }

    /// <summary>The seeded source of every random draw of the game.</summary>
    public GameRandom Random { get; }

    /// <summary>The physics world stepped at the fixed rate, when a scene has one.</summary>
    public IPhysicsSimulation? Physics { get; set; }

    /// <summary>
    /// While true (a full-screen ad is up), frames advance nothing of the game: no hooks, no game or
    /// real time, no physics, no delayed calls or routines. Work posted to the main thread waits too.
    /// </summary>
    public bool Suspended { get; set; }

    /// <summary>
    /// True when no window shows or plays the frames (a headless run): work that feeds only the
    /// picture or the sound, such as the minimap's image and the cars' engine voices, may be left
    /// undone. Nothing the game simulates may depend on it, so a headless run plays as a window's.
    /// </summary>
    public bool Headless { get; set; }

    /// <summary>
    /// Faults of game code logged so far: exceptions thrown by hooks, and delayed calls or routines
    /// asked for by an operation name the component does not have (a misspelt name is logged and
    /// skipped, and counted here so that a test that expects none sees it).
    /// </summary>
    public int HookErrors { get; private set; }

    /// <summary>Fixed physics steps run so far.</summary>
    public long PhysicsSteps => Clock.PhysicsSteps;

    /// <summary>
    /// True in a frame that could not keep up: more physics steps were due than a frame runs, and game
    /// time was held back with physics (see <see cref="Clock"/>). Said once in the log.
    /// </summary>
    public bool IsRunningSlowly => Clock.IsRunningSlowly;

    /// <summary>The objects at the root of the loaded scene, and those kept across scene loads.</summary>
    public ReadOnlyItems<SceneObject> Roots => new(roots);

    /// <summary>Raised after the old scene's objects are gone and before the new one is built.</summary>
    public event Action<SceneDefinition>? SceneLoading;

    /// <summary>Raised after a new scene was built and its creation hooks ran.</summary>
    public event Action<SceneDefinition>? SceneLoaded;

    // =====================================================================================
    //  THE FRAME. The order below is the engine's contract, and EngineFrameOrderTests pin it.
    //  Change it only on purpose, and update those tests and the README with it.
    // =====================================================================================

    /// <summary>
    /// Runs one frame of <paramref name="realDelta"/> real seconds:
    /// 0. <see cref="IFrameService.BeginFrame"/> of the services, in the order they were added: the ad
    ///    networks raise what is due and advance the full-screen ad on screen, then the sound is held
    ///    while suspended; this step runs even while <see cref="Suspended"/>, since the ad is what
    ///    suspends the game and ends it;
    /// 1. time advances: real time by realDelta, game time by realDelta × time scale in step with the
    ///    physics steps this frame will run (at most <see cref="Clock.MaxStepsPerFrame"/>; game time
    ///    beyond them is dropped and the frame is running slowly);
    /// 2. <see cref="IFrameService.HandleInput"/> of the services: input is read and widgets handle the
    ///    pointer (button actions run here);
    /// 3. OnStart of components that became live since the last frame;
    /// 4. OnFrame of every live component;
    /// 5. the fixed physics steps decided in step 1, each: OnPhysicsStep of every live component, then the
    ///    physics world (which reports contacts and triggers);
    /// 6. delayed calls that are due, then timed routines that are due;
    /// 7. work handed to the main thread by other threads;
    /// 8. a scene load requested during the frame, or a background load that may activate.
    /// The front end draws after this returns.
    /// </summary>
    public void RunFrame(float realDelta)
    {
        int hooked = frameServices.Count;
        for (int i = 0; i < hooked; i++)
        {
            frameServices[i].BeginFrame(realDelta);
        }

        if (Suspended)
        {
            return;
        }

        double dropped = Clock.BeginFrame(realDelta);
        bool afterLoad = sceneJustLoaded;
        sceneJustLoaded = false;

        // The first frame after a scene load carries the load's own time: dropped like any stall, but not news.
        if (dropped > 0 && !droppedTimeSaid && !afterLoad)
        {
            // Once a run: a slow machine would say it every frame. Clock.SlowFrames and DroppedTime count the rest.
            droppedTimeSaid = true;
            Log.Warning("running slowly: a frame of {Real:0.000} s had more physics steps due than {Max}; {Dropped:0.000} s of game time dropped so that game time stays with physics",
                realDelta, Clock.MaxStepsPerFrame, dropped);
        }

        for (int i = 0; i < hooked; i++)
        {
            frameServices[i].HandleInput();
        }

        RunStarts();

        int n = frameHooks.Count;
        for (int i = 0; i < n; i++)
        {
            Component c = frameHooks[i];
            if (c.Live && c.Started)
            {
                // Called directly, not through Guard: a delegate per component per frame is garbage.
                try
                {
                    c.OnFrame();
                }
                catch (Exception e)
                {
                    ReportError(c, nameof(Component.OnFrame), e);
                }
            }
        }

        RunPhysics();

        Scheduler.RunDue();

        MainThread.Drain(reportQueueError);

        Scenes.EndOfFrame();

        if (destroyedSinceCompaction > 64)
        {
            Compact();
        }
    }

    private void RunStarts()
    {
        int n = pendingStart.Count;
        if (n == 0)
        {
            return;
        }

        // Swapped, not copied: components that become live during these starts wait for the next frame.
        (pendingStart, startBatch) = (startBatch, pendingStart);
        try
        {
            foreach (Component c in startBatch)
            {
                if (c.IsDestroyed || c.Started)
                {
                    continue;
                }

                if (!c.Live)
                {
                    // Not live any more; it starts when it becomes live again.
                    continue;
                }

                c.Started = true;
                Call(c, Hook.Start);
            }
        }
        finally
        {
            startBatch.Clear();
        }
    }

    private void RunPhysics()
    {
        int steps = Clock.StepsThisFrame;
        for (int s = 0; s < steps; s++)
        {
            Clock.CountStep();
            int n = stepHooks.Count;
            for (int i = 0; i < n; i++)
            {
                Component c = stepHooks[i];
                if (c.Live && c.Started)
                {
                    try
                    {
                        c.OnPhysicsStep();
                    }
                    catch (Exception e)
                    {
                        ReportError(c, nameof(Component.OnPhysicsStep), e);
                    }
                }
            }

            if (Physics is { } world)
            {
                try
                {
                    world.Step(Clock.FixedDeltaTime);
                }
                catch (Exception e)
                {
                    ReportError(null, "physics step", e);
                }
            }
        }
    }

    // ---- Objects ----

    /// <summary>Creates an empty, shown object at the origin, at the root or under <paramref name="parent"/>.</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        // Below a template's prototype the object belongs to the prototype, outside the scene.
        bool prototype = parent is { IsPrototype: true };
        var o = new SceneObject(this, name, prototype);
        if (!prototype)
        {
            roots.Add(o);
            OnTreeChanged();
        }

        if (parent is not null)
        {
            o.SetParent(parent, keepWorldPose: false);
        }

        return o;
    }

    /// <summary>Copies a template into the scene at a position and rotation; creation hooks run once the template is built.</summary>
    public SceneObject Instantiate(Template template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, SceneObject? parent = null)
    {
        SceneObject root = null!;
        Build(() =>
        {
            root = CreateObject(template.Name, parent);
            root.Transform.Position = position;
            root.Transform.Rotation = rotation;
            template.Build(root);
        });
        return root;
    }

    /// <summary>Copies a template into the scene at the template's own position and rotation.</summary>
    public SceneObject Instantiate(Template template, SceneObject? parent = null)
        => Instantiate(template, template.Position, template.Rotation, parent);

    internal SceneObject PrototypeOf(Template template)
    {
        if (!prototypes.TryGetValue(template, out SceneObject? root))
        {
            root = new SceneObject(this, template.Name, prototype: true);
            root.Transform.Position = template.Position;
            root.Transform.Rotation = template.Rotation;
            // Kept before the builder runs: a builder that reads its own template finds it, not itself again.
            prototypes.Add(template, root);
            template.Build(root);
        }

        return root;
    }

    /// <summary>Runs a builder with creation hooks held back until it returns, so that fields it sets are seen by OnCreate.</summary>
    public void Build(Action builder)
    {
        buildDepth++;
        try
        {
            builder();
        }
        finally
        {
            buildDepth--;
        }

        if (buildDepth == 0 && deferredCreate.Count > 0)
        {
            Component[] batch = deferredCreate.ToArray();
            deferredCreate.Clear();
            foreach (Component c in batch)
            {
                Activate(c);
            }
        }
    }

    /// <summary>Destroys an object and everything below it, running OnDisabled and OnDestroyed of their components.</summary>
    public void Destroy(SceneObject target)
    {
        if (target.IsDestroyed)
        {
            return;
        }

        var subtree = new List<SceneObject>();
        Collect(target, subtree);
        foreach (SceneObject o in subtree)
        {
            foreach (Component c in o.Components.ToArray())
            {
                DeactivateForDestroy(c);
            }
        }

        foreach (SceneObject o in subtree)
        {
            foreach (Component c in o.Components.ToArray())
            {
                FinishDestroy(c);
            }
        }

        roots.Remove(target);
        OnTreeChanged();
        foreach (SceneObject o in subtree)
        {
            o.MarkDestroyed();
        }
    }

    /// <summary>Destroys one component.</summary>
    public void Destroy(Component target)
    {
        if (target.IsDestroyed)
        {
            return;
        }

        DeactivateForDestroy(target);
        FinishDestroy(target);
        target.SceneObject.RemoveComponentEntry(target);
    }

    private void DeactivateForDestroy(Component c)
    {
        if (c.Live && !c.IsDestroyed)
        {
            c.Live = false;
            Call(c, Hook.Disabled);
        }
    }

    private void FinishDestroy(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        c.IsDestroyed = true;
        Scheduler.OnComponentDestroyed(c);
        if (c.Created)
        {
            Call(c, Hook.Destroyed);
        }

        destroyedSinceCompaction++;
    }

    private static void Collect(SceneObject o, List<SceneObject> into)
    {
        into.Add(o);
        foreach (SceneObject child in o.ChildList)
        {
            Collect(child, into);
        }
    }

    // ---- Queries ----

    /// <summary>The running instance of a component type: the first one on a shown object, in creation order.</summary>
    public T? FindRunning<T>() where T : class
    {
        // The earliest candidate of each exact type; the earliest of those wins.
        T? best = null;
        long bestOrder = long.MaxValue;
        foreach (List<Component> list in components.ListsFor(typeof(T)))
        {
            foreach (Component c in list)
            {
                if (c.CreationOrder >= bestOrder)
                {
                    break;
                }

                if (c is T t && !c.IsDestroyed && c.SceneObject.Shown)
                {
                    best = t;
                    bestOrder = c.CreationOrder;
                    break;
                }
            }
        }

        return best;
    }

    /// <summary>
    /// Every component of a type on shown objects, in creation order, among those that existed when the
    /// walk began. A foreach over it allocates nothing (the window asks every frame).
    /// </summary>
    public RunningComponents<T> FindAllRunning<T>() where T : class => new(components.ListsFor(typeof(T)), components.Created);

    /// <summary>The first shown object with this tag.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        // Several components ask for the same few tags every frame while the tree walk covers the whole city;
        // an answer holds until an object is added, removed, moved, shown, hidden or retagged.
        if (tagAnswers.TryGetValue(tag, out TagAnswer known) && known.TreeVersion == treeVersion)
        {
            return known.Hit;
        }

        // Most tags are worn by one object at a time (the player's car): that one, shown, is the
        // answer; only when several are shown does the first in the tree's order need the walk.
        SceneObject? found = OnlyShownWith(tag, out bool sure);
        if (!sure)
        {
            foreach (SceneObject r in roots)
            {
                if (FindTag(r, tag) is { } hit)
                {
                    found = hit;
                    break;
                }
            }
        }

        tagAnswers[tag] = new TagAnswer(treeVersion, found);
        return found;
    }

    internal void OnTreeChanged() => treeVersion++;

    /// <summary>Counts changes of the watched transforms' local poses and parents.</summary>
    internal long WatchedMoves { get; set; }

    // The scene's objects by their tags; a destroyed object leaves its list.
    private readonly Dictionary<string, List<SceneObject>> tagged = new(StringComparer.Ordinal);

    internal void OnRetagged(SceneObject o, string? was, string? now)
    {
        if (o.IsPrototype || o.IsDestroyed)
        {
            return;
        }

        if (!string.IsNullOrEmpty(was) && tagged.TryGetValue(was, out List<SceneObject>? old))
        {
            old.Remove(o);
        }

        if (!string.IsNullOrEmpty(now))
        {
            if (!tagged.TryGetValue(now, out List<SceneObject>? list))
            {
                tagged[now] = list = [];
            }

            list.Add(o);
        }
    }

    /// <summary>The one shown object with the tag, or none; not <paramref name="sure"/> when several are shown (or for the empty tag, which every untagged object has).</summary>
    private SceneObject? OnlyShownWith(string tag, out bool sure)
    {
        sure = !string.IsNullOrEmpty(tag);
        if (!sure || !tagged.TryGetValue(tag, out List<SceneObject>? list))
        {
            return null;
        }

        SceneObject? one = null;
        foreach (SceneObject o in list)
        {
            if (o.Shown)
            {
                if (one is not null)
                {
                    sure = false;
                    return null;
                }

                one = o;
            }
        }

        return one;
    }

    private readonly record struct TagAnswer(long TreeVersion, SceneObject? Hit);

    /// <summary>The first object with this name, shown or hidden.</summary>
    public SceneObject? FindObject(string name)
    {
        foreach (SceneObject r in roots)
        {
            if (r.Name == name)
            {
                return r;
            }

            if (r.Find(name) is { } hit)
            {
                return hit;
            }
        }

        return null;
    }

    private static SceneObject? FindTag(SceneObject o, string tag)
    {
        if (!o.Shown)
        {
            return null;
        }

        if (o.CompareTag(tag))
        {
            return o;
        }

        foreach (SceneObject c in o.Children)
        {
            if (FindTag(c, tag) is { } hit)
            {
                return hit;
            }
        }

        return null;
    }

    // ---- Scenes ----

    internal void SwitchScene(SceneDefinition next)
    {
        foreach (SceneObject r in roots.ToArray())
        {
            if (!r.SurvivesSceneLoads)
            {
                Destroy(r);
            }
        }

        SceneLoading?.Invoke(next);
        Scenes.SetActive(next);
        Log.Information("scene {Scene} (build index {Index}) loading", next.Name, next.BuildIndex);
        Build(() => next.Build(this));
        sceneJustLoaded = true;
        SceneLoaded?.Invoke(next);
    }

    // ---- Lifecycle plumbing ----

    internal void OnComponentAdded(Component c)
    {
        if (c.SceneObject.IsPrototype)
        {
            // A template's own components are only read: no index, no hooks.
            return;
        }

        components.Add(c);
        if ((c.Hooks & HookSet.Frame) != 0)
        {
            frameHooks.Add(c);
        }

        if ((c.Hooks & HookSet.PhysicsStep) != 0)
        {
            stepHooks.Add(c);
        }

        if (buildDepth > 0)
        {
            deferredCreate.Add(c);
        }
        else
        {
            Activate(c);
        }
    }

    private void Activate(Component c)
    {
        if (c.IsDestroyed || !c.SceneObject.Shown)
        {
            return;
        }

        if (!c.Created)
        {
            c.Created = true;
            Call(c, Hook.Create);
        }

        RefreshLive(c);
    }

    internal void RefreshLive(Component c)
    {
        if (c.SceneObject.IsPrototype)
        {
            return;
        }

        if (!c.Created)
        {
            if (buildDepth == 0)
            {
                Activate(c);
            }

            return;
        }

        bool shouldLive = c.Enabled && !c.IsDestroyed && c.SceneObject.Shown;
        if (shouldLive && !c.Live)
        {
            c.Live = true;
            if (!c.Started)
            {
                pendingStart.Add(c);
            }

            Call(c, Hook.Enabled);
        }
        else if (!shouldLive && c.Live)
        {
            c.Live = false;
            Call(c, Hook.Disabled);
        }
    }

    internal void OnShownChanged(SceneObject o, bool shown)
    {
        if (o.IsPrototype)
        {
            return;
        }

        foreach (Component c in o.Components.ToArray())
        {
            if (!shown)
            {
                Scheduler.StopAll(c);
            }

            if (!c.Created && buildDepth > 0)
            {
                continue;
            }

            RefreshLive(c);
        }

        foreach (SceneObject child in o.Children.ToArray())
        {
            if (child.ShownSelf)
            {
                OnShownChanged(child, shown);
            }
        }
    }

    internal void OnParentChanging(SceneObject o, SceneObject? newParent)
    {
        if (o.IsPrototype)
        {
            return;
        }

        if (o.Parent is null && newParent is not null)
        {
            roots.Remove(o);
        }
        else if (o.Parent is not null && newParent is null)
        {
            roots.Add(o);
        }
    }

    private void Compact()
    {
        components.Compact();
        frameHooks.RemoveAll(static c => c.IsDestroyed);
        stepHooks.RemoveAll(static c => c.IsDestroyed);
        destroyedSinceCompaction = 0;
    }

    private enum Hook
    {
        Create,
        Enabled,
        Start,
        Disabled,
        Destroyed,
    }

    // A lifecycle hook, guarded like any game code but without a delegate made for each call.
    private void Call(Component c, Hook hook)
    {
        try
        {
            switch (hook)
            {
                case Hook.Create:
                    c.OnCreate();
                    break;
                case Hook.Enabled:
                    c.OnEnabled();
                    break;
                case Hook.Start:
                    c.OnStart();
                    break;
                case Hook.Disabled:
                    c.OnDisabled();
                    break;
                case Hook.Destroyed:
                    c.OnDestroyed();
                    break;
            }
        }
        catch (Exception e)
        {
            ReportError(c, HookName(hook), e);
        }
    }

    private static string HookName(Hook hook) => hook switch
    {
        Hook.Create => nameof(Component.OnCreate),
        Hook.Enabled => nameof(Component.OnEnabled),
        Hook.Start => nameof(Component.OnStart),
        Hook.Disabled => nameof(Component.OnDisabled),
        _ => nameof(Component.OnDestroyed),
    };

    /// <summary>Runs game code, logging what it throws with its stack so that one faulty component does not stop the game.</summary>
    internal void Guard(Component? c, string what, Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            ReportError(c, what, e);
        }
    }

    /// <summary>Counts a fault that was logged without an exception (an operation asked for by a name that does not exist).</summary>
    internal void CountHookError() => HookErrors++;

    internal void ReportError(Component? c, string what, Exception e)
    {
        if (e is TargetInvocationException { InnerException: { } inner })
        {
            e = inner;
        }

        HookErrors++;
        Log.Error(e, "{What} of {Component} threw", what, c?.ToString() ?? "the engine");
        if (rethrow)
        {
            ExceptionDispatchInfo.Capture(e).Throw();
        }
    }
}
