using System.Globalization;
using System.Numerics;
using Bluelight.Host.Ads;
using Bluelight.Host.Core;
using Bluelight.Host.Device;
using Bluelight.Host.Input;
using Bluelight.Host.Ui;

namespace Bluelight.Host.Scripting;

/// <summary>What one line of an input script does.</summary>
public enum InputStepKind
{
    /// <summary>Let <see cref="InputStep.Frames"/> frames pass with no new input.</summary>
    Wait,

    /// <summary>Wait for a shown, interactable button called <see cref="InputStep.Text"/>, then press and release the pointer over it.</summary>
    Click,

    /// <summary>Press <see cref="InputStep.Key"/> for one frame and release it.</summary>
    Key,

    /// <summary>Hold <see cref="InputStep.Key"/> for <see cref="InputStep.Frames"/> frames, then release it.</summary>
    Hold,

    /// <summary>Wait until the scene called <see cref="InputStep.Text"/> is the active one.</summary>
    Scene,

    /// <summary>Ask the game to quit, as closing the window does.</summary>
    Quit,

    /// <summary>Say how the next full-screen ad is watched: to its end, or skipped after <see cref="InputStep.Seconds"/> (<see cref="InputStep.Text"/> is "watch" or "skip").</summary>
    Ad,

    /// <summary>
    /// Wait until the game logs a line containing <see cref="InputStep.Text"/>, one written after the
    /// line the previous such step matched (earlier in the run counts too): for states that come
    /// with time, such as a roadblock or a bust.
    /// </summary>
    Logged,
}

/// <summary>
/// One step of an input script. <see cref="Frames"/> is the frame count of a wait or hold, or the
/// most frames a click or scene step waits for its target; <see cref="Line"/> is its line in the
/// script text (0 for steps made in code).
/// </summary>
public sealed record InputStep(InputStepKind Kind, string Text = "", Key Key = Key.None, int Frames = 0, int Line = 0, double Seconds = 0)
{
    /// <summary>How long a click waits for its button, or a scene step for its scene, unless told otherwise: 10 s of frames.</summary>
    public const int DefaultWaitFrames = 600;

    /// <summary>Click the shown button named or captioned <paramref name="nameOrCaption"/>, waiting up to <paramref name="frameLimit"/> frames for it.</summary>
    public static InputStep Click(string nameOrCaption, int frameLimit = DefaultWaitFrames) => new(InputStepKind.Click, nameOrCaption, Frames: frameLimit);

    /// <summary>Press a key and release it.</summary>
    public static InputStep Press(Key key) => new(InputStepKind.Key, Key: key);

    /// <summary>Hold a key for <paramref name="frames"/> frames.</summary>
    public static InputStep HoldKey(Key key, int frames) => new(InputStepKind.Hold, Key: key, Frames: frames);

    /// <summary>Let <paramref name="frames"/> frames pass.</summary>
    public static InputStep WaitFrames(int frames) => new(InputStepKind.Wait, Frames: frames);

    /// <summary>Wait until the scene <paramref name="scene"/> runs, up to <paramref name="frameLimit"/> frames.</summary>
    public static InputStep WaitScene(string scene, int frameLimit = DefaultWaitFrames) => new(InputStepKind.Scene, scene, Frames: frameLimit);

    /// <summary>The next full-screen ad is watched to its end.</summary>
    /// <summary>Wait up to <paramref name="frameLimit"/> frames for a log line containing <paramref name="fragment"/>.</summary>
    public static InputStep WaitLogged(string fragment, int frameLimit = DefaultWaitFrames) => new(InputStepKind.Logged, fragment, Frames: frameLimit);

    public static InputStep WatchNextAd() => new(InputStepKind.Ad, "watch");

    /// <summary>The next full-screen ad is left after <paramref name="seconds"/> (a rewarded one pays nothing then).</summary>
    public static InputStep SkipNextAd(double seconds) => new(InputStepKind.Ad, "skip", Seconds: seconds);

    /// <summary>The step as a script line would say it.</summary>
    public override string ToString() => Kind switch
    {
        InputStepKind.Wait => $"wait {Frames} frames",
        InputStepKind.Click => $"click {Text}",
        InputStepKind.Key => $"key {Key}",
        InputStepKind.Hold => $"hold {Key} {Frames}",
        InputStepKind.Scene => $"scene {Text}",
        InputStepKind.Logged => $"logged {(Frames / (double)InputScript.FramesPerSecond).ToString(CultureInfo.InvariantCulture)} {Text}",
        InputStepKind.Ad => Text == "skip" ? $"ad skip {Seconds.ToString(CultureInfo.InvariantCulture)}" : "ad watch",
        _ => "quit",
    };
}

/// <summary>
/// Timed input for tests and for a headless run (<c>--headless --input-script FILE</c>): one step a
/// line, played in order, one frame being 1/60 s. <c>#</c> starts a comment. The steps:
/// <code>
/// wait 1.5          let 1.5 seconds of frames pass
/// frames 10         let 10 frames pass
/// click Start       press the button named or captioned Start (waits up to 10 s for it to show)
/// key Escape        press a key and release it (keys as in <see cref="Input.Key"/>: W, Up, Enter, Space, F3 ...)
/// back              the back key (Escape)
/// hold W 120        hold a key for 120 frames
/// scene MainMenu    wait until the scene MainMenu runs (up to 10 s; "scene MainMenu 30" waits 30 s)
/// ad skip 2         the next full-screen ad is left after 2 s ("ad watch": watched to its end, as by default)
/// quit              ask the game to quit
/// </code>
/// </summary>
public sealed class InputScript
{
    /// <summary>Frames in a second of the script: the seconds of <c>wait</c>, <c>scene</c> and <c>ad skip</c> are turned into frames at this rate.</summary>
    public const int FramesPerSecond = 60;

    private InputScript(IReadOnlyList<InputStep> steps) => Steps = steps;

    /// <summary>The steps, in the order they are played.</summary>
    public IReadOnlyList<InputStep> Steps { get; }

    /// <summary>A script of these steps.</summary>
    public static InputScript Of(params InputStep[] steps) => new(steps);

    /// <summary>Reads a script; a line it cannot read is an error that names the line.</summary>
    public static InputScript Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var steps = new List<InputStep>();
        string[] lines = text.Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            string line = lines[n];
            int hash = line.IndexOf('#', StringComparison.Ordinal);
            line = (hash >= 0 ? line[..hash] : line).Trim();
            if (line.Length == 0)
            {
                continue;
            }

            string[] words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            string rest = line[words[0].Length..].Trim();
            if (rest.Length >= 2 && rest[0] == '"' && rest[^1] == '"')
            {
                rest = rest[1..^1];
            }

            steps.Add(ParseStep(words, rest, n + 1) with { Line = n + 1 });
        }

        return new InputScript(steps);
    }

    private static InputStep ParseStep(string[] words, string rest, int line)
    {
        string verb = words[0].ToLowerInvariant();
        int args = words.Length - 1;
        return verb switch
        {
            "wait" when args == 1 => InputStep.WaitFrames(Seconds(words[1], line)),
            "frames" when args == 1 => InputStep.WaitFrames(Count(words[1], line)),
            "click" when rest.Length > 0 => InputStep.Click(rest),
            "key" when args == 1 => InputStep.Press(KeyOf(words[1], line)),
            "back" when args == 0 => InputStep.Press(Key.Escape),
            "hold" when args == 2 => InputStep.HoldKey(KeyOf(words[1], line), Count(words[2], line)),
            "scene" when args == 1 => InputStep.WaitScene(words[1]),
            "scene" when args == 2 => InputStep.WaitScene(words[1], Seconds(words[2], line)),
            "quit" when args == 0 => new InputStep(InputStepKind.Quit),
            "logged" when args >= 2 => InputStep.WaitLogged(rest[words[1].Length..].Trim(), Seconds(words[1], line)),
            "ad" when args == 1 && words[1].Equals("watch", StringComparison.OrdinalIgnoreCase) => InputStep.WatchNextAd(),
            "ad" when args == 2 && words[1].Equals("skip", StringComparison.OrdinalIgnoreCase) => InputStep.SkipNextAd(Seconds(words[2], line) / (double)FramesPerSecond),
            "ad" => throw new FormatException($"line {line}: '{string.Join(' ', words)}' is not 'ad watch' or 'ad skip SECONDS'"),
            "wait" or "frames" or "click" or "key" or "back" or "hold" or "scene" or "quit" or "logged" =>
                throw new FormatException($"line {line}: '{string.Join(' ', words)}' has the wrong number of values"),
            _ => throw new FormatException($"line {line}: unknown step '{words[0]}' (wait, frames, click, key, back, hold, scene, logged, ad, quit)"),
        };
    }

    private static int Seconds(string text, int line) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double s) && double.IsFinite(s) && s >= 0 && s <= 1e6
            ? (int)Math.Round(s * FramesPerSecond)
            : throw new FormatException($"line {line}: '{text}' is not a number of seconds");

    private static int Count(string text, int line) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= 0
            ? n
            : throw new FormatException($"line {line}: '{text}' is not a number of frames");

    private static Key KeyOf(string text, int line) =>
        Enum.TryParse(text, ignoreCase: true, out Key k) && k != Key.None && Enum.IsDefined(k) && !int.TryParse(text, out _)
            ? k
            : throw new FormatException($"line {line}: '{text}' is not a key");
}

/// <summary>
/// Plays an <see cref="InputScript"/> into a <see cref="ScriptedInput"/>, a step at a time. Call
/// <see cref="BeforeFrame"/> before each engine frame; it sets the input that frame reads. A step
/// that cannot be done (a button that never shows, a scene that never comes) stops the script
/// with <see cref="Failure"/> set and a warning in the engine's log; the game goes on.
/// </summary>
public sealed class InputScriptPlayer
{
    private readonly InputScript script;
    private readonly Engine engine;
    private readonly ScriptedInput input;
    private readonly System.Collections.Concurrent.ConcurrentQueue<string> heard = new();
    private int index;
    private int phase;
    private int waited;

    /// <summary>A player of <paramref name="script"/> that sets <paramref name="input"/> (the input source of <paramref name="engine"/>) and watches the engine's scenes and buttons.</summary>
    public InputScriptPlayer(InputScript script, Engine engine, ScriptedInput input)
    {
        ArgumentNullException.ThrowIfNull(script);
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(input);
        this.script = script;
        this.engine = engine;
        this.input = input;
    }

    /// <summary>Every step played, or the script stopped on a failure.</summary>
    public bool Finished => index >= script.Steps.Count || Failure is not null;

    /// <summary>Why the script stopped early: the step and what was wrong; null while it goes well.</summary>
    public string? Failure { get; private set; }

    /// <summary>The step being played, if any.</summary>
    public InputStep? Current => Finished ? null : script.Steps[index];

    /// <summary>
    /// Tells the player of a line the game logged, for the "logged" steps; any thread may call it.
    /// Lines not yet looked at are kept, the latest thousand.
    /// </summary>
    public void Heard(string line)
    {
        heard.Enqueue(line);
        while (heard.Count > 1000 && heard.TryDequeue(out _))
        {
        }
    }

    /// <summary>Sets the input of the coming frame: finishes the steps that are done and goes on with the next.</summary>
    public void BeforeFrame()
    {
        while (!Finished)
        {
            InputStep step = script.Steps[index];
            if (!Advance(step))
            {
                return;
            }

            index++;
            phase = 0;
            waited = 0;
        }
    }

    // True when the step is done; false when it needs the coming frame.
    private bool Advance(InputStep step)
    {
        switch (step.Kind)
        {
            case InputStepKind.Wait:
                return phase++ >= step.Frames;
            case InputStepKind.Click:
                return Click(step);
            case InputStepKind.Key:
                return Hold(step.Key, 1);
            case InputStepKind.Hold:
                return Hold(step.Key, step.Frames);
            case InputStepKind.Ad:
                engine.Ads.Viewer.Enqueue(step.Text == "skip" ? Ads.ViewerAction.SkipAt(step.Seconds) : Ads.ViewerAction.WatchToEnd);
                return true;
            case InputStepKind.Scene:
                if (string.Equals(engine.Scenes.Active?.Name, step.Text, StringComparison.OrdinalIgnoreCase))
                {
                    return true;
                }

                return Waiting(step, $"the scene is still {engine.Scenes.Active?.Name ?? "none"}");
            case InputStepKind.Logged:
                while (heard.TryDequeue(out string? line))
                {
                    if (line.Contains(step.Text, StringComparison.Ordinal))
                    {
                        return true;
                    }
                }

                return Waiting(step, "no such line was logged");
            default:
                engine.Device.Quit();
                return true;
        }
    }

    private bool Click(InputStep step)
    {
        switch (phase)
        {
            case 0:
                Button? button = ClickTarget.Find(engine, step.Text, input.ScreenSize, out Vector2 point, out string? problem);
                if (button is null)
                {
                    return Waiting(step, problem!);
                }

                // Down over the button in one frame, up in the next: a press as the window reports it.
                input.MovePointer(point);
                input.PressPointer();
                phase = 1;
                return false;
            case 1:
                input.ReleasePointer();
                phase = 2;
                return false;
            default:
                return true;
        }
    }

    private bool Hold(Key key, int frames)
    {
        if (phase < frames)
        {
            input.Hold(key);
            phase++;
            return false;
        }

        if (phase == frames)
        {
            input.Release(key);
            phase++;
            return false;
        }

        return true;
    }

    private bool Waiting(InputStep step, string why)
    {
        if (waited++ < step.Frames)
        {
            return false;
        }

        string where = step.Line > 0 ? $"line {step.Line} ({step})" : step.ToString();
        Failure = $"{where}: not done after {step.Frames} frames: {why}";
        engine.Log.Warning("input script stopped at {Failure}", Failure);
        return false;
    }
}
