namespace Bluelight.Host.Core;

/// <summary>A scene of the build: a name, a build index and the code that fills it.</summary>
public sealed class SceneDefinition(string name, int buildIndex, Action<Engine> build, int loadFrames)
{
    public string Name { get; } = name;

    public int BuildIndex { get; } = buildIndex;

    internal Action<Engine> Build { get; } = build;

    /// <summary>Frames that a background load of this scene takes before it reports ready.</summary>
    public int LoadFrames { get; } = Math.Max(1, loadFrames);
}

/// <summary>
/// A background scene load. Progress runs from 0 to 0.9 while loading; with activation held it waits
/// at 0.9 until <see cref="AllowActivation"/> is set, then the scene switches at the end of that frame
/// and <see cref="IsDone"/> becomes true with progress 1.
/// </summary>
public sealed class SceneLoadOperation : IWaitCondition
{
    internal SceneLoadOperation(SceneDefinition scene, bool allowActivation)
    {
        Scene = scene;
        AllowActivation = allowActivation;
    }

    public SceneDefinition Scene { get; }

    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    /// <summary>When false, the loaded scene waits at progress 0.9.</summary>
    public bool AllowActivation { get; set; }

    internal int FramesLoaded;
}

/// <summary>The build's scenes and the requests to change the loaded one.</summary>
public sealed class SceneManager
{
    private readonly List<SceneDefinition> scenes = [];
    private readonly Engine engine;
    private SceneDefinition? pending;
    private SceneLoadOperation? background;

    internal SceneManager(Engine engine) => this.engine = engine;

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

    public SceneDefinition? Find(string name) => scenes.Find(s => s.Name == name);

    public SceneDefinition? Find(int buildIndex) => buildIndex >= 0 && buildIndex < scenes.Count ? scenes[buildIndex] : null;

    /// <summary>Requests a single-scene load by name; it happens at the end of the frame. Unknown names are logged and ignored.</summary>
    public void Load(string name) => Request(Find(name), name);

    /// <summary>Requests a single-scene load by build index; it happens at the end of the frame.</summary>
    public void Load(int buildIndex) => Request(Find(buildIndex), $"#{buildIndex}");

    /// <summary>Starts loading a scene in the background. Returns null (and logs) for an unknown name.</summary>
    public SceneLoadOperation? LoadInBackground(string name, bool allowActivation = true)
    {
        SceneDefinition? def = Find(name);
        if (def is null)
        {
            engine.Log.Error("no scene named '{Scene}' in the build; background load ignored", name);
            return null;
        }

        background = new SceneLoadOperation(def, allowActivation);
        return background;
    }

    /// <summary>Loads a scene right away, outside the frame (used once at start-up).</summary>
    public void LoadNow(string name)
    {
        SceneDefinition def = Find(name) ?? throw new ArgumentException($"no scene named '{name}'", nameof(name));
        engine.SwitchScene(def);
        LoadCount++;
    }

    public void LoadNow(int buildIndex)
    {
        SceneDefinition def = Find(buildIndex) ?? throw new ArgumentException($"no scene at build index {buildIndex}", nameof(buildIndex));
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
        if (background is { IsDone: false } op)
        {
            if (op.FramesLoaded < op.Scene.LoadFrames)
            {
                op.FramesLoaded++;
                op.Progress = 0.9f * op.FramesLoaded / op.Scene.LoadFrames;
            }
            else if (op.AllowActivation && pending is null)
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
