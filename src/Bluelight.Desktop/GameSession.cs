using System.Globalization;
using System.Reflection;
using Bluelight.Desktop.Overlays;
using Bluelight.Game;
using Bluelight.Game.Frontend;
using Bluelight.Game.Gameplay;
using Bluelight.Game.Promo;
using Bluelight.Game.State;
using Bluelight.Host.Ads;
using Bluelight.Host.Core;
using Bluelight.Host.Input;
using Bluelight.Host.Logging;
using Bluelight.Host.Storage;
using Serilog;
using Serilog.Core;

namespace Bluelight.Desktop;

/// <summary>
/// What a session is made of besides the engine and the overlays, which it builds itself: the window,
/// headless runs and the test harness all compose the game through <see cref="GameSession.Compose"/>.
/// </summary>
public sealed record SessionParts
{
    public required DesktopOptions Options { get; init; }

    public required Logger Log { get; init; }

    public required IKeyValueStore Store { get; init; }

    /// <summary>
    /// Where the settings, the analytics file, the stunt records and crash reports are kept; null for
    /// a session that keeps no files (a test's): default settings, and nothing read or written on disk.
    /// </summary>
    public string? DataDir { get; init; }

    /// <summary>The log's last lines, for a crash report.</summary>
    public RecentLog Recent { get; init; } = new();

    /// <summary>An exception in a component propagates instead of being logged and counted.</summary>
    public bool RethrowHookExceptions { get; init; }

    /// <summary>Registers the scenes; null registers the game's own (<see cref="GameScenes.RegisterAll"/>).</summary>
    public Action<Engine>? Scenes { get; init; }
}

/// <summary>One run of the game: the data folder, the log, the store, the engine with the game's scenes, and the overlays.</summary>
public sealed class GameSession : IDisposable
{
    private GameSession(SessionParts parts)
    {
        DesktopOptions options = parts.Options;
        Logger log = parts.Log;
        string? dataDir = parts.DataDir;
        Options = options;
        DataDir = dataDir;
        Log = log;
        Recent = parts.Recent;
        Store = parts.Store;
        Engine = new Engine(new EngineOptions { Seed = options.Seed, Log = log, RethrowHookExceptions = parts.RethrowHookExceptions }) { Store = Store, InputSource = GameInput };
        Engine.Ads.ProductionUnitsRequested = options.ProductionAds;
        Engine.Device.AppVersion = typeof(GameSession).Assembly.GetName().Version?.ToString(3) ?? Engine.Device.AppVersion;
        if (dataDir is not null)
        {
            Engine.Device.DataFolder = dataDir;
            Engine.Settings = SettingsFile.Load(dataDir, log);
        }

        SettingsScreen.Apply(Engine);
        if (dataDir is not null && Engine.Settings.Analytics)
        {
            Engine.Analytics.WriteTo(dataDir, TimeProvider.System.GetUtcNow());
        }

        if (dataDir is not null)
        {
            Bluelight.Game.Gameplay.Records.StuntRecords.UseFolder(Engine, dataDir);
        }

        if (!options.Headless)
        {
            // A person decides when an ad goes, with the overlay's buttons.
            Engine.Ads.Viewer.Default = ViewerAction.Hold;
        }

        // What the player pressed, in order: the lines that tell what led up to a fault, and what window tests wait for.
        Engine.Ui.ButtonClicked += b => log.Information("button {Name} clicked", b.SceneObject.Name);

        if (options.PromoUrl is { } promo)
        {
            PromoFeed.UseServer(Engine, promo);
        }

        (parts.Scenes ?? GameScenes.RegisterAll)(Engine);
        DesktopOverlays.AddAll(Overlays, Engine);
        SayLastCrash();
    }

    public DesktopOptions Options { get; }

    /// <summary>The data folder; null for a session that keeps no files (see <see cref="SessionParts.DataDir"/>).</summary>
    public string? DataDir { get; }

    public Logger Log { get; }

    /// <summary>The log's last lines, for a crash report.</summary>
    public RecentLog Recent { get; }

    public IKeyValueStore Store { get; }

    public Engine Engine { get; }

    public OverlayStack Overlays { get; } = new();

    /// <summary>The input the game sees each frame: the device's, less what the overlays took.</summary>
    public FrameInput GameInput { get; } = new();

    /// <summary>The game's version as built, with the commit it was built from when the build knew it.</summary>
    public static string Version { get; } = ShortVersion(
        typeof(GameSession).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(GameSession).Assembly.GetName().Version?.ToString()
        ?? "unknown");

    // "1.0.0+<40 hex digits>": twelve digits name the commit well enough.
    private static string ShortVersion(string v) => v.IndexOf('+', StringComparison.Ordinal) is int plus and >= 0 && v.Length > plus + 13 ? v[..(plus + 13)] : v;

    public static GameSession Start(DesktopOptions options, TextWriter? errors = null)
    {
        string dataDir = DataFolder.Resolve(options.DataDir);
        var recent = new RecentLog();
        Logger log = GameLog.Create(dataDir, console: true, extra: recent, errors: errors);
        log.Information("Bluelight {Version} starting {How}: {Options}; data folder {DataDir}", Version, options.Headless ? "headless" : "in a window", Describe(options), dataDir);
        IKeyValueStore store = OpenStore(dataDir, log);
        GameSession session = Compose(new SessionParts { Options = options, Log = log, Store = store, DataDir = dataDir, Recent = recent });
        session.KeepJournal();
        return session;
    }

    /// <summary>The game composed on <paramref name="parts"/>, as every run builds it: the engine, its scenes and the overlays.</summary>
    public static GameSession Compose(SessionParts parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        return new GameSession(parts);
    }

    private WriteJournal? journal;

    private void KeepJournal()
    {
        if (Options.WriteJournal is not { } file)
        {
            return;
        }

        if (Store is not SqliteKeyValueStore sqlite)
        {
            Log.Warning("no write journal is kept in {File}: progress is not written to a file in this run", file);
            return;
        }

        try
        {
            journal = WriteJournal.Open(Path.GetFullPath(file));
            sqlite.Journal = journal;
            Log.Information("every progress write is noted in {File}", file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning("no write journal is kept: {File} cannot be written ({Reason})", file, e.Message);
        }
    }

    /// <summary>
    /// Writes the crash report of <paramref name="error"/>, which stops the game, and says where it
    /// went; the next start in a window tells the player.
    /// </summary>
    public string? ReportCrash(Exception error)
    {
        if (DataDir is null)
        {
            return null;
        }

        string? path = CrashReport.Write(DataDir, Options, error, Recent, DateTimeOffset.Now);
        if (path is not null)
        {
            Log.Information("crash report written to {Path}", path);
        }

        return path;
    }

    // A window shows the last crash once; a headless run only logs it, leaving the notice for the player's next start.
    private void SayLastCrash()
    {
        if (DataDir is null || CrashReport.Pending(DataDir, take: !Options.Headless) is not { } report)
        {
            return;
        }

        Log.Warning("the game closed unexpectedly last time; the crash report is {Path}", report);
        if (!Options.Headless)
        {
            Overlays.Add(new CrashNoticeOverlay(report));
        }
    }

    /// <summary>
    /// The options of a run for the log's first line: the scene, the seed and the ad units always,
    /// then every other option that differs from its default, so that a new option shows without more code.
    /// </summary>
    public static string Describe(DesktopOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var parts = new List<string>
        {
            // A mode is played in the gameplay scene, whatever the first scene is.
            $"scene {options.Scene ?? (options.Mode is not null ? GameScenes.GamePlay : SceneNames.All[0] + " (the first)")}",
            $"seed {options.Seed}",
            $"ads {(options.ProductionAds ? "production" : "test")}",
        };
        var defaults = new DesktopOptions();
        foreach (PropertyInfo p in typeof(DesktopOptions).GetProperties())
        {
            if (p.Name is nameof(DesktopOptions.Scene) or nameof(DesktopOptions.Seed) or nameof(DesktopOptions.ProductionAds) or nameof(DesktopOptions.Headless) or nameof(DesktopOptions.DataDir))
            {
                continue;
            }

            object? value = p.GetValue(options);
            if (!Equals(value, p.GetValue(defaults)))
            {
                parts.Add(value is true ? p.Name : $"{p.Name} {Convert.ToString(value, CultureInfo.InvariantCulture)}");
            }
        }

        return string.Join(", ", parts);
    }

    /// <summary>The device store of the player's progress: SQLite in the data folder, or memory when that cannot be written.</summary>
    private static IKeyValueStore OpenStore(string dataDir, ILogger log) => ProgressStore.Open(dataDir, log);

    /// <summary>Loads the first scene: the one named on the command line, or build index 0. False (and a one-line error) for an unknown name.</summary>
    public bool LoadFirstScene(TextWriter error)
    {
        if (FirstSceneLoad(error) is not { } load)
        {
            return false;
        }

        load();
        return true;
    }

    /// <summary>
    /// The load of the first scene (see <see cref="LoadFirstScene"/>), to run later, or null (and a
    /// one-line error) for an unknown name: the name is checked now, before a window opens.
    /// </summary>
    public Action? FirstSceneLoad(TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(error);
        if (Options.Mode is { } mode && ModeLauncher.TryParse(mode, out PlayMode play))
        {
            return () =>
            {
                // The tile's number; the game counts its courses from 0.
                PlayChoice.For(Engine).Request(play, Options.Level - 1);
                PlayChoice.For(Engine).EscapeStars = Options.Stars ?? 1;
                Engine.Scenes.LoadNow(GameScenes.GamePlay);
            };
        }

        if (Options.Scene is { } name)
        {
            IEnumerable<string> names = Engine.Scenes.Scenes.Select(s => s.Name);
            if (SceneNames.Resolve(name, names) is not { } scene)
            {
                error.WriteLine($"Bluelight: no scene named '{name}' (scenes: {string.Join(", ", names)})");
                return null;
            }

            return () => Engine.Scenes.LoadNow(scene);
        }

        return () => Engine.Scenes.LoadNow(0);
    }

    public void Dispose()
    {
        // No download outlives the game.
        Engine.Http.Dispose();
        Engine.Analytics.Close();
        (Store as IDisposable)?.Dispose();
        journal?.Dispose();
        Log.Dispose();
    }
}

/// <summary>Hands the engine the input prepared for this frame.</summary>
public sealed class FrameInput : IInputSource
{
    public InputFrame Frame { get; } = new();

    public void Fill(InputFrame frame) => OverlayStack.Copy(Frame, frame);
}
