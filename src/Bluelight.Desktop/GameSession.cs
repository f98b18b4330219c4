using Bluelight.Desktop.Overlays;
using Bluelight.Game.Content;
using Bluelight.Host.Core;
using Bluelight.Host.Input;
using Bluelight.Host.Logging;
using Bluelight.Host.Storage;
using Serilog;
using Serilog.Core;

namespace Bluelight.Desktop;

/// <summary>One run of the game: the data folder, the log, the store, the engine with the game's scenes, and the overlays.</summary>
public sealed class GameSession : IDisposable
{
    private GameSession(DesktopOptions options, string dataDir, Logger log, IKeyValueStore store)
    {
        Options = options;
        DataDir = dataDir;
        Log = log;
        Store = store;
        Engine = new Engine(new EngineOptions { Seed = options.Seed, Log = log, Store = store, Input = GameInput });
        GameScenes.RegisterAll(Engine);
        DesktopOverlays.AddAll(Overlays, Engine);
    }

    public DesktopOptions Options { get; }

    public string DataDir { get; }

    public Logger Log { get; }

    public IKeyValueStore Store { get; }

    public Engine Engine { get; }

    public OverlayStack Overlays { get; } = new();

    /// <summary>The input the game sees each frame: the device's, less what the overlays took.</summary>
    public FrameInput GameInput { get; } = new();

    public static GameSession Start(DesktopOptions options)
    {
        string dataDir = ResolveDataDir(options.DataDir);
        Logger log = GameLog.Create(dataDir, console: true);
        log.Information("Bluelight starting; data folder {DataDir}", dataDir);
        IKeyValueStore store = OpenStore(dataDir, log);
        return new GameSession(options, dataDir, log, store);
    }

    /// <summary>The per-user data folder, or the one given on the command line.</summary>
    public static string ResolveDataDir(string? overrideDir)
    {
        if (!string.IsNullOrWhiteSpace(overrideDir))
        {
            return Path.GetFullPath(overrideDir);
        }

        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string baseDir = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(baseDir))
        {
            baseDir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }

        return Path.Combine(baseDir, "bluelight");
    }

    /// <summary>The device store of the player's progress.</summary>
    private static IKeyValueStore OpenStore(string dataDir, ILogger log)
    {
        _ = dataDir;
        log.Warning("progress is kept in memory for this run");
        return new MemoryKeyValueStore();
    }

    /// <summary>Loads the first scene: the one named on the command line, or build index 0. False (and a one-line error) for an unknown name.</summary>
    public bool LoadFirstScene(TextWriter error)
    {
        if (Options.Scene is { } name)
        {
            if (Engine.Scenes.Find(name) is null)
            {
                error.WriteLine($"Bluelight: no scene named '{name}' (scenes: {string.Join(", ", Engine.Scenes.Scenes.Select(s => s.Name))})");
                return false;
            }

            Engine.Scenes.LoadNow(name);
        }
        else
        {
            Engine.Scenes.LoadNow(0);
        }

        return true;
    }

    public void Dispose()
    {
        (Store as IDisposable)?.Dispose();
        Log.Dispose();
    }
}

/// <summary>Hands the engine the input prepared for this frame.</summary>
public sealed class FrameInput : IInputSource
{
    public InputFrame Frame { get; } = new();

    public void Fill(InputFrame frame) => OverlayStack.Copy(Frame, frame);
}
