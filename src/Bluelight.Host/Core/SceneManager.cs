namespace Bluelight.Host.Core;

/// <summary>A scene of the build: a name, a build index and the code that fills it.</summary>
public sealed class SceneDefinition(string name, int buildIndex, Action<Engine> build, int loadFrames)
{
    /// <summary>The scene's name, as the game spells it (names are matched exactly).</summary>
    public string Name { get; } = name;

    /// <summary>The scene's place in the build, from 0 in the order of registration.</summary>
    public int BuildIndex { get; } = buildIndex;

    internal Action<Engine> Build { get; } = build;

    /// <summary>Frames that a background load of this scene takes before it reports ready, when it has no <see cref="Preload"/>.</summary>
    public int LoadFrames { get; } = Math.Max(1, loadFrames);

    /// <summary>
    /// The scene's heavy preparation, done ahead of its build by a background load: each step of the
    /// sequence does one slice of the work and yields the fraction done so far (0 to 1). A background
    /// load runs one step a frame and reports 0.9 × that fraction as its progress, so what the loading
    /// screen shows is the work itself. Null for scenes that need none.
    /// </summary>
    public Func<Engine, IEnumerable<float>>? Preload { get; set; }
}

/// <summary>
/// A background scene load. Progress runs from 0 to exactly 0.9 while loading; with activation held
/// it waits at 0.9 until <see cref="AllowActivation"/> is set, then the scene switches at the end of
/// that frame and <see cref="IsDone"/> becomes true with progress 1. One background load runs at a
/// time: a later request for another scene, or an ordinary scene load, cancels it
/// (<see cref="IsCancelled"/>, with a log line) and it never activates. A routine waiting on it
/// goes on once it is done or cancelled.
/// </summary>
public sealed class SceneLoadOperation : IWaitCondition
{
    /// <summary>Where progress stops until the scene may activate.</summary>
    public const float HeldProgress = 0.9f;

    internal SceneLoadOperation(SceneDefinition scene, bool allowActivation)
    {
        Scene = scene;
        AllowActivation = allowActivation;
    }

    /// <summary>The scene being loaded.</summary>
    public SceneDefinition Scene { get; }

    /// <summary>How far the load has come, from 0 to 1; it stops at <see cref="HeldProgress"/> while activation is held back.</summary>
    public float Progress { get; internal set; }

    /// <summary>The scene was activated.</summary>
    public bool IsDone { get; internal set; }

    /// <summary>Replaced by a later load before it activated; it never will.</summary>
    public bool IsCancelled { get; internal set; }

    bool IWaitCondition.IsDone => IsDone || IsCancelled;

    /// <summary>When false, the loaded scene waits at progress 0.9.</summary>
    public bool AllowActivation { get; set; }

    internal int FramesLoaded;

    internal IEnumerator<float>? Work;
}

/// <summary>The build's scenes and the requests to change the loaded one.</summary>
public sealed class SceneManager
{
    private readonly List<SceneDefinition> scenes = [];
    private readonly Engine engine;
    private SceneDefinition? pending;
    private SceneLoadOperation? background;

    internal SceneManager(Engine engine) => this.engine = engine;

    /// <summary>Every registered scene, in build order.</summary>
    public IReadOnlyList<SceneDefinition> Scenes => scenes;

    /// <summary>The loaded scene, or null before the first load.</summary>
    public SceneDefinition? Active { get; private set; }

    /// <summary>How many single-scene switches have happened (useful to tests and stats).</summary>
    public int LoadCount { get; private set; }

    /// <summary>Adds a scene at the next build index.</summary>
    public SceneDefinition Register(string name, Action<Engine> build, int loadFrames = 30)
    {
        if (Find(name) is not null)
        {
            throw new ArgumentException($"scene '{name}' is registered twice", nameof(name));
        }

        var def = new SceneDefinition(name, scenes.Count, build, loadFrames);
        scenes.Add(def);
        return def;
    }

    /// <summary>The scene of that exact name, or null.</summary>
    public SceneDefinition? Find(string name) => scenes.Find(s => s.Name == name);

    /// <summary>The scene at that build index, or null.</summary>
    public SceneDefinition? Find(int buildIndex) => buildIndex >= 0 && buildIndex < scenes.Count ? scenes[buildIndex] : null;

    /// <summary>Requests a single-scene load by name; it happens at the end of the frame. Unknown names are logged and ignored.</summary>
    public void Load(string name) => Request(Find(name), name);

    /// <summary>Requests a single-scene load by build index; it happens at the end of the frame.</summary>
    public void Load(int buildIndex) => Request(Find(buildIndex), $"#{buildIndex}");

    /// <summary>
    /// Starts loading a scene in the background. Asked again for the scene already loading, it
    /// returns that load as it stands; asked for another scene, it cancels the load under way and
    /// starts the new one. Returns null (and logs) for an unknown name.
    /// </summary>
    public SceneLoadOperation? LoadInBackground(string name, bool allowActivation = true)
    {
        SceneDefinition? def = Find(name);
        if (def is null)
        {
            engine.Log.Error("no scene named '{Scene}' in the build; background load ignored", name);
            return null;
        }

        if (background is { } under && under.Scene == def)
        {
            return under;
        }

        CancelBackground($"a background load of {def.Name} was asked for");
        background = new SceneLoadOperation(def, allowActivation);
        if (def.Preload is { } preload)
        {
            background.Work = preload(engine).GetEnumerator();
        }

        return background;
    }

    /// <summary>The background load under way or held, or null.</summary>
    public SceneLoadOperation? Background => background;

    private void CancelBackground(string because)
    {
        if (background is not { } op)
        {
            return;
        }

        op.IsCancelled = true;
        background = null;
        engine.Log.Warning("background load of {Scene:l} cancelled at {Progress:0.00} before it activated: {Reason:l}", op.Scene.Name, op.Progress, because);
    }

    /// <summary>Loads a scene right away, outside the frame (used once at start-up).</summary>
    public void LoadNow(string name)
    {
        SceneDefinition def = Find(name) ?? throw new ArgumentException($"no scene named '{name}'", nameof(name));
        CancelBackground($"scene {def.Name} was loaded");
        engine.SwitchScene(def);
        LoadCount++;
    }

    /// <summary>Loads the scene at a build index right away, outside the frame (see <see cref="LoadNow(string)"/>).</summary>
    public void LoadNow(int buildIndex)
    {
        SceneDefinition def = Find(buildIndex) ?? throw new ArgumentException($"no scene at build index {buildIndex}", nameof(buildIndex));
        CancelBackground($"scene {def.Name} was loaded");
        engine.SwitchScene(def);
        LoadCount++;
    }

    internal void SetActive(SceneDefinition def) => Active = def;

    private void Request(SceneDefinition? def, string what)
    {
        if (def is null)
        {
            engine.Log.Error("no scene {Scene} in the build; load ignored", what);
            return;
        }

        pending = def;
    }

    /// <summary>The scene phase at the end of a frame.</summary>
    internal void EndOfFrame()
    {
        if (pending is { } asked)
        {
            // An ordinary load replaces whatever was loading in the background, held or not.
            CancelBackground($"scene {asked.Name} was loaded");
        }
        else if (background is { } op)
        {
            if (op.Work is { } work)
            {
                // One slice of the preparation a frame; a step that throws ends the preparation, and
                // the scene's build then does what was left.
                bool more;
                try
                {
                    more = work.MoveNext();
                }
                catch (Exception e)
                {
                    engine.Log.Error(e, "preparing scene {Scene} failed; it is built without its preparation", op.Scene.Name);
                    more = false;
                }

                if (more)
                {
                    op.Progress = 0.9f * Math.Clamp(float.IsFinite(work.Current) ? work.Current : 0f, 0f, 1f);
                }
                else
                {
                    work.Dispose();
                    op.Work = null;
                    op.FramesLoaded = op.Scene.LoadFrames;
                    op.Progress = 0.9f;
                }
            }
            else if (op.FramesLoaded < op.Scene.LoadFrames)
            {
                op.FramesLoaded++;
                // The last loading frame lands on the held value itself: 0.9f * n / n rounds to 0.8999999 for some n.
                op.Progress = op.FramesLoaded == op.Scene.LoadFrames
                    ? SceneLoadOperation.HeldProgress
                    : SceneLoadOperation.HeldProgress * op.FramesLoaded / op.Scene.LoadFrames;
            }
            else if (op.AllowActivation)
            {
                pending = op.Scene;
                op.Progress = 1f;
                op.IsDone = true;
                background = null;
            }
        }

        if (pending is { } next)
        {
            pending = null;
            engine.SwitchScene(next);
            LoadCount++;
        }
    }
}
