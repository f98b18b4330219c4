using Bluelight.Desktop;
using Bluelight.Game;
using Bluelight.Host.Ads;
using Bluelight.Host.Core;
using Bluelight.Host.Input;
using Bluelight.Host.Logging;
using Bluelight.Host.Scripting;
using Bluelight.Host.Storage;
using Bluelight.Host.Ui;

namespace Bluelight.Tests.Scenario;

/// <summary>
/// The game's process-wide statics (game flags, the ad layer) are shared by every engine in the
/// process: every test class that runs the game, or reads or writes those statics, joins this
/// collection so that none runs beside another.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameStaticsCollection
{
    public const string Name = "Game statics";
}

/// <summary>How a <see cref="GameScenario"/> starts. Every part has the plain game's default.</summary>
public sealed record ScenarioOptions
{
    /// <summary>The first scene; null loads build index 0 (the splash screen).</summary>
    public string? Scene { get; init; }

    public int Seed { get; init; } = 1;

    /// <summary>The device store; null gives a fresh, empty one in memory.</summary>
    public IKeyValueStore? Store { get; init; }

    /// <summary>Registers the scenes; null registers the game's own (<see cref="GameScenes.RegisterAll"/>).</summary>
    public Action<Engine>? Scenes { get; init; }

    /// <summary>Scripts the ad networks before the first scene is built (fill rates, delays, failures).</summary>
    public Action<AdSimulationConfig>? Ads { get; init; }

    /// <summary>Runs on the engine before the first scene loads, e.g. to hook its events.</summary>
    public Action<Engine>? Setup { get; init; }

    /// <summary>An exception in a component fails the test at once (the default), instead of being logged and counted.</summary>
    public bool RethrowHookExceptions { get; init; } = true;
}

/// <summary>
/// The whole game, headless, played frame by frame as a player would, for end-to-end tests.
/// <para>
/// <see cref="Start"/> resets every process-wide value of the game (<see cref="GameStatics.ResetAll"/>),
/// composes the game as a headless run does (<see cref="GameSession.Compose"/>: the engine with the
/// game's scenes and the overlays over it) on a fresh in-memory store, with a log kept in memory and
/// no files, and loads the first scene. Every frame is the <see cref="FrameStep"/> a player's frame
/// takes, on the input of a <see cref="ScriptedInput"/> standing for the player's device: the
/// overlays see it first, the engine gets what they leave. Everything the player does goes through it:
/// <see cref="Click"/> moves the pointer over a shown button found by name or caption and presses and
/// releases it in two frames; <see cref="Press"/>, <see cref="Back"/> and <see cref="Hold"/> work the keys.
/// </para>
/// <para>
/// Tests read as labelled steps: <see cref="Step"/> names what comes next, and every failure
/// (a wait that runs out, a button that is not there) names that step, the scene, the shown buttons
/// and the last log lines. Waits are <see cref="Until"/> (a condition within a frame limit),
/// <see cref="UntilScene"/>, <see cref="Frames"/> and <see cref="Seconds"/> (frames of 1/60 s) and
/// <see cref="GameSeconds"/> (until game time has moved on, which a time scale of 0 stops).
/// Full-screen ads are watched by <see cref="Viewer"/>: to the end unless the test queues other
/// actions (<see cref="AdViewer.Enqueue"/>). <see cref="Play"/> plays an <see cref="InputScript"/>,
/// the same text a headless run takes with <c>--input-script</c>.
/// </para>
/// Test classes that use it join <see cref="GameStaticsCollection"/>.
/// <example><code>
/// using var game = GameScenario.Start();
/// game.Step("the title screen leads to the privacy screen");
/// game.Click("Start");
/// game.UntilScene(GameScenes.Consent);
/// </code></example>
/// </summary>
public sealed class GameScenario : IDisposable
{
    /// <summary>One frame: 1/60 s, as a headless run has it.</summary>
    public const float Frame = 1f / 60f;

    private readonly MemorySink sink;
    private readonly FrameStep step;
    private readonly InputFrame raw = new();

    private GameScenario(ScenarioOptions options)
    {
        GameStatics.ResetAll();
        Store = options.Store ?? new MemoryKeyValueStore();
        // The game composed as a headless run composes it, keeping no files: the overlays sit over it,
        // and every frame goes through the step a player's frame takes.
        Session = GameSession.Compose(new SessionParts
        {
            Options = new DesktopOptions { Headless = true, Seed = options.Seed },
            Log = GameLog.InMemory(out sink),
            Store = Store,
            RethrowHookExceptions = options.RethrowHookExceptions,
            Scenes = e =>
            {
                options.Ads?.Invoke(e.Ads.Config);
                (options.Scenes ?? GameScenes.RegisterAll)(e);
                options.Setup?.Invoke(e);
            },
        });
        step = new FrameStep(Session);
        if (options.Scene is { } name)
        {
            Assert.True(Engine.Scenes.Find(name) is not null, $"no scene named '{name}'");
            Engine.Scenes.LoadNow(name);
        }
        else
        {
            Engine.Scenes.LoadNow(0);
        }
    }

    /// <summary>A fresh game in its first scene (see <see cref="ScenarioOptions"/>).</summary>
    public static GameScenario Start(ScenarioOptions? options = null) => new(options ?? new ScenarioOptions());

    /// <summary>A fresh game started in <paramref name="scene"/>.</summary>
    public static GameScenario Start(string scene) => new(new ScenarioOptions { Scene = scene });

    /// <summary>The run: the engine with the game's scenes, and the overlays over it.</summary>
    public GameSession Session { get; }

    public Engine Engine => Session.Engine;

    /// <summary>The player's device: its input goes to the overlays first and the engine gets the rest; <see cref="Click"/> and the key steps go through it.</summary>
    public ScriptedInput Input { get; } = new();

    public IKeyValueStore Store { get; }

    /// <summary>The person who watches full-screen ads; by default each one to its end.</summary>
    public AdViewer Viewer => Engine.Ads.Viewer;

    /// <summary>The ad networks' script: fill rates, delays and failures per unit.</summary>
    public AdSimulationConfig Ads => Engine.Ads.Config;

    /// <summary>The active scene's name.</summary>
    public string? SceneName => Engine.Scenes.Active?.Name;

    /// <summary>The label of the step under way, named in every failure.</summary>
    public string StepName { get; private set; } = "start";

    public IEnumerable<string> LogLines => sink.Texts;

    /// <summary>True when a log line contains <paramref name="fragment"/>.</summary>
    public bool Logged(string fragment) => sink.Contains(fragment);

    /// <summary>Names what the test does next; failures from here on name it.</summary>
    public GameScenario Step(string name)
    {
        StepName = name;
        return this;
    }

    /// <summary>Runs <paramref name="count"/> frames of 1/60 s.</summary>
    public GameScenario Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            RunFrame();
        }

        return this;
    }

    /// <summary>One frame as a player's goes: the device's input through the overlays, the engine's frame, the overlays after it.</summary>
    public void RunFrame()
    {
        raw.Clear();
        Input.Fill(raw);
        step.Run(raw, Frame);
    }

    /// <summary>Runs frames of 1/60 s for <paramref name="seconds"/> seconds of real time.</summary>
    public GameScenario Seconds(double seconds) => Frames((int)Math.Ceiling(seconds * InputScript.FramesPerSecond - 1e-6));

    /// <summary>Runs frames until game time has moved on by <paramref name="seconds"/>, failing after <paramref name="frameLimit"/> frames.</summary>
    public GameScenario GameSeconds(double seconds, int frameLimit = 100_000)
    {
        double until = Engine.Clock.GameTime + seconds - 1e-6;
        return Until($"{seconds} s of game time", () => Engine.Clock.GameTime >= until, frameLimit);
    }

    /// <summary>
    /// Runs frames until <paramref name="condition"/> holds (it is checked before the first frame
    /// too), failing after <paramref name="frameLimit"/> frames with a message that names the step and <paramref name="name"/>.
    /// </summary>
    public GameScenario Until(string name, Func<bool> condition, int frameLimit = 600)
    {
        ArgumentNullException.ThrowIfNull(condition);
        for (int i = 0; i < frameLimit && !condition(); i++)
        {
            RunFrame();
        }

        if (!condition())
        {
            Fail($"'{name}' not reached within {frameLimit} frames");
        }

        return this;
    }

    /// <summary>Runs frames until <paramref name="scene"/> is the active scene.</summary>
    public GameScenario UntilScene(string scene, int frameLimit = 600) =>
        Until($"scene {scene}", () => SceneName == scene, frameLimit);

    /// <summary>
    /// Presses the shown, interactable button whose object name or caption is <paramref name="nameOrCaption"/>
    /// (ignoring case), waiting up to <paramref name="frameLimit"/> frames for it to show: the pointer
    /// goes down over its middle in one frame and up in the next, through the engine's input source.
    /// </summary>
    public GameScenario Click(string nameOrCaption, int frameLimit = InputStep.DefaultWaitFrames) => Play(InputScript.Of(InputStep.Click(nameOrCaption, frameLimit)));

    /// <summary>Presses a key for one frame and releases it.</summary>
    public GameScenario Press(Key key) => Play(InputScript.Of(InputStep.Press(key)));

    /// <summary>The back key: Escape.</summary>
    public GameScenario Back() => Press(Key.Escape);

    /// <summary>Holds a key down for <paramref name="frames"/> frames, then releases it (driving keys).</summary>
    public GameScenario Hold(Key key, int frames) => Play(InputScript.Of(InputStep.HoldKey(key, frames)));

    /// <summary>Plays an input script to its end; a step that cannot be done fails the test.</summary>
    public GameScenario Play(InputScript script)
    {
        var player = new InputScriptPlayer(script, Engine, Input);
        while (true)
        {
            player.BeforeFrame();
            if (player.Finished)
            {
                break;
            }

            RunFrame();
        }

        if (player.Failure is { } why)
        {
            Fail(why);
        }

        return this;
    }

    /// <summary>Plays an input script given as text (see <see cref="InputScript"/>).</summary>
    public GameScenario Play(string script) => Play(InputScript.Parse(script));

    /// <summary>The shown button called <paramref name="nameOrCaption"/>, failing the step when there is none or several.</summary>
    public Button Button(string nameOrCaption)
    {
        Button? b = ClickTarget.Find(Engine, nameOrCaption, Input.ScreenSize, out _, out string? problem);
        if (b is null)
        {
            Fail(problem!);
        }

        return b!;
    }

    /// <summary>Fails the test with the step's name and where the game stands.</summary>
    public void Fail(string what)
    {
        string log = string.Join("\n  ", sink.Texts.TakeLast(8));
        Assert.Fail($"step '{StepName}': {what}\n  scene: {SceneName ?? "none"}, frame {Engine.Clock.FrameCount}\n  shown buttons: {ClickTarget.Describe(ClickTarget.ShownButtons(Engine))}\n  last log lines:\n  {log}");
    }

    public void Dispose() => GameStatics.ResetAll();
}
