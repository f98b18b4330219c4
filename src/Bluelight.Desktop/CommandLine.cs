/*
 * Turns the program's arguments into one immutable DesktopOptions record, or into a one-line
 * error. CommandLine.Parse starts from the defaults and walks the arguments left to right,
 * swapping the record for a changed copy as it accepts an option, and then checks the combinations
 * that no single option can judge. The outcome is a ParseResult, whose Ok has to be tested before
 * Options is read. Nothing here opens a file, starts a scene or prints: choices are only recorded
 * for the caller to act on, and no state is kept between calls.
 */
using System.Globalization;
using Bluelight.Game.Content.Stunts;

namespace Bluelight.Desktop;

/// <summary>How a run was asked for on the command line.</summary>
public sealed record DesktopOptions
{
    /// <summary>
    /// Parse refuses this together with Screenshot, which needs a window.
    /// </summary>
    public bool Headless { get; init; }

    /// <summary>
    /// Null when the option was not given, which the help text describes as the user data folder;
    /// Parse refuses a blank name but does not look at the disk.
    /// </summary>
    public string? DataDir { get; init; }

    /// <summary>
    /// Holds the spelling SceneNames.Resolve gave, not what was typed; null means the first scene.
    /// Together with Mode only "GamePlay" is accepted.
    /// </summary>
    public string? Scene { get; init; }

    /// <summary>A mode to launch in the gameplay scene at its first frame (free, mission, stunt or escape).</summary>
    public string? Mode { get; init; }

    /// <summary>With the stunt mode: the stunt course to start, locked or not, by the number on its tile (1 to 22; the game counts its courses from 0).</summary>
    public int? Level { get; init; }

    /// <summary>With the escape mode: the wanted stars the run starts at (1 to 5), to reach the later tactics at once.</summary>
    public int? Stars { get; init; }

    /// <summary>Seconds of frames before quitting: real time in a window, simulated time headless.</summary>
    public double? QuitAfter { get; init; }

    /// <summary>
    /// A path ending in .png, in upper or lower case; null means no picture. ScreenshotWhen is
    /// refused without it.
    /// </summary>
    public string? Screenshot { get; init; }

    /// <summary>With <see cref="Screenshot"/>: the picture is taken, and the run ends, a moment after the widget of this name first shows uncovered.</summary>
    public string? ScreenshotWhen { get; init; }

    /// <summary>
    /// Any int will do, negative ones and 0 included; without the option it is 1, so two plain runs
    /// get the same seed.
    /// </summary>
    public int Seed { get; init; } = 1;

    public bool Stats { get; init; }

    /// <summary>Use the game's production ad units instead of the test units (play-testing the waterfalls).</summary>
    public bool ProductionAds { get; init; }

    /// <summary>A file of timed clicks and key presses to play (headless runs).</summary>
    public string? InputScript { get; init; }

    /// <summary>Base address of a promotion server that every address of the promotion feed is pointed at.</summary>
    public string? PromoUrl { get; init; }

    /// <summary>A file that the shown widgets are written to, one JSON line each, at the end of the run.</summary>
    public string? UiReport { get; init; }

    /// <summary>The window's size in pixels (headless: the size the widgets are laid out for); null keeps the default.</summary>
    public (int Width, int Height)? Size { get; init; }

    /// <summary>A bot plays the whole game, seeded by <see cref="Seed"/>, and prints what it did at the end.</summary>
    public bool Autoplay { get; init; }

    /// <summary>For crash drills: each progress write is appended to this file before it goes to the store and once it was committed.</summary>
    public string? WriteJournal { get; init; }

    /// <summary>
    /// Only a flag: the rest of the line is still parsed and checked, so "--help --seed x" comes
    /// back as an error and not as a request for help.
    /// </summary>
    public bool Help { get; init; }

    /// <summary>A folder to write every sound and piece of music into as WAV files, instead of running the game.</summary>
    public string? RenderAudio { get; init; }
    /// <summary>Print the version and the commit, and do nothing else.</summary>
    public bool ShowVersion { get; init; }
}

/// <summary>The outcome of reading the command line: options, or a one-line error.</summary>
public sealed record ParseResult(DesktopOptions? Options, string? Error)
{
    /// <summary>
    /// Parse fills exactly one of the two values, so when this is true Options is not null, and
    /// when it is false Error holds the text to show.
    /// </summary>
    public bool Ok => Error is null;
}

/// <summary>Reads the game's command line.</summary>
public static class CommandLine
{
    public const int UsageExitCode = 2;

    /// <summary>The help text, with the scene names <c>--scene</c> takes.</summary>
    public static string Usage => $"""
        Usage: Bluelight.Desktop [options]
          --headless            run without a window, fixed 1/60 s frames as fast as possible
          --data-dir DIR        keep progress and the log in DIR instead of the user data folder
          --scene NAME          start in the scene NAME instead of the first one; the scenes
                                (in any case): {Wrapped(SceneNames.All, 56, "\n                        ")}
          --mode MODE           start in the gameplay scene and launch MODE at once:
                                free, mission, stunt (the first stunt level) or escape
          --level N             with --mode stunt: start stunt course N (1 to 22, as on its tile), locked or not
          --stars N             with --mode escape: start at N wanted stars (1 to 5), with the police
                                tactics of that many (a developer's option)
          --quit-after SECONDS  quit after that many seconds (real time in a window, simulated headless)
          --screenshot FILE     write the last frame to FILE (.png; window only)
          --screenshot-when NAME
                                with --screenshot: once the widget NAME (e.g. GameCompleteDialogue)
                                shows with nothing over it, hold all input, and 1.5 s later write
                                the frame and end the run; a run whose --quit-after comes first
                                writes none and fails
          --seed N              seed of the game's random numbers (default 1)
          --stats               print frame statistics when quitting
          --ads test|production which ad units to use (default test)
          --promo-url BASE      fetch the promotion feed from the server at BASE (http://127.0.0.1:8765)
          --input-script FILE   play the clicks and keys written in FILE in place of the keyboard and mouse
          --autoplay            a bot plays the whole game (seeded by --seed) and prints a summary
          --render-audio DIR    write every sound and piece of music as WAV files into DIR, then quit
          --version             print the version and the commit it was built from
          --ui-report FILE      at the end of the run write each shown widget to FILE, one JSON line each
          --size WxH            the window's size in pixels (headless: the screen laid out for), e.g. 360x640
          --write-journal FILE  (for crash drills) append each progress write to FILE as it is tried
                                and once it was committed
          --help                show this help
        """;

    /// <summary>
    /// Joins words with commas and breaks the line before a word that would take it past the width.
    /// With width 10, "abcd" and "efgh" fit on one line (4 + 2 + 4 = 10), then "ij" would make 14
    /// and starts the next. The comma that ends a broken line and the indent inside newLine are not
    /// counted, so leave a little room when choosing the width.
    /// </summary>
    private static string Wrapped(IEnumerable<string> words, int width, string newLine)
    {
        var text = new System.Text.StringBuilder();
        int column = 0;
        foreach (string w in words)
        {
            // The 2 is for the comma and space that would come before the word. The test for
            // column > 0 keeps a word longer than the width from causing a break in front of
            // itself at the start of a line.
            if (column > 0 && column + w.Length + 2 > width)
            {
                text.Append(',').Append(newLine);
                column = 0;
            }
            else if (column > 0)
            {
                text.Append(", ");
                column += 2;
            }

            text.Append(w);
            column += w.Length;
        }

        return text.ToString();
    }

    /// <summary>
    /// Stops at the first error, so later mistakes on the line go unreported. An empty list gives
    /// the defaults. Names are matched exactly and in lower case, and when an option is repeated
    /// the last one wins, since each copy of the record overwrites the value before it.
    /// </summary>
    public static ParseResult Parse(IReadOnlyList<string> args)
    {
        var o = new DesktopOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string? inline = null;
            // Only the first '=' splits, so a value may contain more of them: "--data-dir=a=b"
            // gives the name "--data-dir" and the value "a=b". With eq > 2 at least one character
            // of name must follow the dashes; "--=x" stays whole and ends up as an unknown option,
            // as does "-h=x", which lacks the double dash.
            int eq = a.IndexOf('=', StringComparison.Ordinal);
            if (a.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                inline = a[(eq + 1)..];
                a = a[..eq];
            }

            // Fetches the current option's value from after the '=' or from the next argument. It
            // captures the loop's i and moves it on, so call it at most once per option; a second
            // call would swallow the following argument. On failure it returns null and sets the
            // error, so callers look at err before they use the value.
            string? Value(out string? error)
            {
                error = null;
                // An empty text after '=' counts as given: "--seed=" returns "" without an error,
                // and the case itself has to refuse it.
                if (inline is not null)
                {
                    return inline;
                }

                // A following argument that starts with two dashes is taken for the next option,
                // so "--data-dir --stats" reports a missing value. A single dash passes, which
                // lets "--seed -5" work; a value that does start with two dashes can be given in
                // the '=' form.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    error = $"option {a} needs a value";
                    return null;
                }

                // Moving i here makes the loop skip the value, which would otherwise be read as an
                // option of its own.
                return args[++i];
            }

            string? err;
            string? v;
            switch (a)
            {
                // Cases are tried in order, so this guarded one has to stand before the plain one;
                // it turns "--autoplay=no" into an error where the value would otherwise be
                // dropped and the bot switched on.
                case "--autoplay" when inline is not null:
                    return Fail("option --autoplay takes no value");
                case "--autoplay":
                    o = o with { Autoplay = true };
                    break;
                // The same guard for the other switches that take no value. A new switch of this
                // kind belongs in this list too, or text after its '=' would be silently ignored.
                case "--headless" or "--stats" or "--help" or "-h" or "--version" when inline is not null:
                    return Fail($"option {a} takes no value");
                case "--headless":
                    o = o with { Headless = true };
                    break;
                case "--stats":
                    o = o with { Stats = true };
                    break;
                case "--help" or "-h":
                    o = o with { Help = true };
                    break;
                case "--render-audio":
                    v = Value(out err);
                    // A missing value brings its own message in err; a blank one, as in
                    // "--render-audio=", leaves err null and gets the fallback text. The other
                    // options that take a free name or path work the same way.
                    if (err is not null || string.IsNullOrWhiteSpace(v))
                    {
                        return Fail(err ?? "--render-audio needs a folder");
                    }

                    o = o with { RenderAudio = v };
                    break;
                case "--version":
                    o = o with { ShowVersion = true };
                    break;
                case "--data-dir":
                    v = Value(out err);
                    if (err is not null || string.IsNullOrWhiteSpace(v))
                    {
                        return Fail(err ?? "--data-dir needs a folder");
                    }

                    o = o with { DataDir = v };
                    break;
                case "--scene":
                    v = Value(out err);
                    if (err is not null || string.IsNullOrWhiteSpace(v))
                    {
                        return Fail(err ?? "--scene needs a scene name");
                    }

                    if (SceneNames.Resolve(v) is not { } scene)
                    {
                        return Fail($"no scene named '{v}' (scenes: {string.Join(", ", SceneNames.All)})");
                    }

                    // The resolved name is stored, not v, because the check of --mode against
                    // "GamePlay" after the loop is case-sensitive.
                    o = o with { Scene = scene };
                    break;
                case "--mode":
                    v = Value(out err);
                    if (err is not null)
                    {
                        return Fail(err);
                    }

                    // Compared exactly, so "Stunt" is refused. The checks after the loop look for
                    // "stunt" and "escape" by the same spelling, so a renamed mode has to change
                    // there as well.
                    if (v is not ("free" or "mission" or "stunt" or "escape"))
                    {
                        return Fail($"--mode wants free, mission, stunt or escape, not '{v}'");
                    }

                    o = o with { Mode = v };
                    break;
                case "--quit-after":
                    v = Value(out err);
                    if (err is not null)
                    {
                        return Fail(err);
                    }

                    // IsFinite is needed for NaN, which is neither <= 0 nor > 1e7 and would slip
                    // past the range tests. The invariant culture keeps "1.5" meaning one and a
                    // half on a machine that writes decimals with a comma.
                    if (!double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out double secs) || !double.IsFinite(secs) || secs <= 0 || secs > 1e7)
                    {
                        return Fail($"--quit-after wants a positive number of seconds, not '{v}'");
                    }

                    o = o with { QuitAfter = secs };
                    break;
                case "--screenshot":
                    v = Value(out err);
                    if (err is not null)
                    {
                        return Fail(err);
                    }

                    if (string.IsNullOrWhiteSpace(v) || !v.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                    {
                        return Fail($"--screenshot wants a .png file, not '{v}'");
                    }

                    o = o with { Screenshot = v };
                    break;
                case "--screenshot-when":
                    v = Value(out err);
                    if (err is not null || string.IsNullOrWhiteSpace(v))
                    {
                        return Fail(err ?? "--screenshot-when needs the name of a widget");
                    }

                    o = o with { ScreenshotWhen = v };
                    break;
                case "--level":
                    v = Value(out err);
                    if (err is not null)
                    {
                        return Fail(err);
                    }

                    // The number printed on the course's tile in the level list.
                    if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int tile) || tile < 1 || tile > CoursePlans.Count)
                    {
                        return Fail($"--level wants a stunt course from 1 to {CoursePlans.Count}, not '{v}'");
                    }

                    // Kept as the tile's number, counted from 1; whoever starts the course has to
                    // subtract 1. The bound follows CoursePlans.Count, but the help text spells
                    // out 22, so a change in the number of courses has to be made there by hand.
                    o = o with { Level = tile };
                    break;
                case "--stars":
                    v = Value(out err);
                    if (err is not null)
                    {
                        return Fail(err);
                    }

                    if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int stars) || stars < 1 || stars > 5)
                    {
                        return Fail($"--stars wants a number of wanted stars from 1 to 5, not '{v}'");
                    }

                    o = o with { Stars = stars };
                    break;
                case "--seed":
                    v = Value(out err);
                    if (err is not null)
                    {
                        return Fail(err);
                    }

                    // Text beyond the range of an int, such as "3000000000", fails here like any
                    // other text that is not a number.
                    if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int seed))
                    {
                        return Fail($"--seed wants a whole number, not '{v}'");
                    }

                    o = o with { Seed = seed };
                    break;
                case "--ads":
                    v = Value(out err);
                    if (err is not null)
                    {
                        return Fail(err);
                    }

                    if (v is not ("test" or "production"))
                    {
                        return Fail($"--ads wants test or production, not '{v}'");
                    }

                    o = o with { ProductionAds = v == "production" };
                    break;
                case "--input-script":
                    v = Value(out err);
                    if (err is not null || string.IsNullOrWhiteSpace(v))
                    {
                        return Fail(err ?? "--input-script needs a file");
                    }

                    o = o with { InputScript = v };
                    break;
                case "--promo-url":
                    v = Value(out err);
                    if (err is not null)
                    {
                        return Fail(err);
                    }

                    // The scheme test matters because other absolute addresses parse too, for
                    // instance ftp ones. A path is allowed but a query is not. The text is stored
                    // as typed, not in the form Uri normalises it to.
                    if (!Uri.TryCreate(v, UriKind.Absolute, out Uri? promo) || (promo.Scheme != Uri.UriSchemeHttp && promo.Scheme != Uri.UriSchemeHttps) || promo.Query.Length > 0)
                    {
                        return Fail($"--promo-url wants an http or https address without a query, not '{v}'");
                    }

                    o = o with { PromoUrl = v };
                    break;
                case "--ui-report":
                    v = Value(out err);
                    if (err is not null || string.IsNullOrWhiteSpace(v))
                    {
                        return Fail(err ?? "--ui-report needs a file");
                    }

                    o = o with { UiReport = v };
                    break;
                case "--write-journal":
                    v = Value(out err);
                    if (err is not null || string.IsNullOrWhiteSpace(v))
                    {
                        return Fail(err ?? "--write-journal needs a file");
                    }

                    o = o with { WriteJournal = v };
                    break;
                case "--size":
                    v = Value(out err);
                    if (err is not null)
                    {
                        return Fail(err);
                    }

                    if (ParseSize(v) is not { } size)
                    {
                        return Fail($"--size wants WIDTHxHEIGHT in pixels, each from {MinSide} to {MaxSide} (e.g. 360x640), not '{v}'");
                    }

                    o = o with { Size = size };
                    break;
                default:
                    // Shows the argument as typed, with any "=value", because a has already been
                    // cut down to the name. Stray words that belong to no option end here too.
                    return Fail($"unknown option '{args[i]}' (--help lists the options)");
            }
        }

        // The combinations are checked only after the loop, so the order of options is free:
        // "--level 3 --mode stunt" is as good as the reverse. A missing mode is null, which also
        // differs from "stunt", so --level alone fails.
        if (o.Level is not null && o.Mode != "stunt")
        {
            return Fail("--level picks a stunt course; it goes with --mode stunt");
        }

        if (o.Stars is not null && o.Mode != "escape")
        {
            return Fail("--stars sets the wanted level; it goes with --mode escape");
        }

        // A mode without a scene passes and leaves Scene null, so the code that starts the run
        // must pick the gameplay scene itself.
        if (o.Mode is not null && o.Scene is not null && o.Scene != "GamePlay")
        {
            return Fail($"--mode plays in the GamePlay scene; it cannot start in '{o.Scene}'");
        }

        if (o.Headless && o.Screenshot is not null)
        {
            return Fail("--screenshot needs a window; it cannot be used with --headless");
        }

        if (o.ScreenshotWhen is not null && o.Screenshot is null)
        {
            return Fail("--screenshot-when says when to take the --screenshot; give that too");
        }

        // Both would supply the run's input, so neither is given precedence over the other.
        if (o.Autoplay && o.InputScript is not null)
        {
            return Fail("--autoplay and --input-script both play the game; choose one");
        }

        return new ParseResult(o, null);
    }

    private static ParseResult Fail(string error) => new(null, error);

    /// <summary>
    /// Both limits are inclusive and apply to width and height alike; the error text of --size is
    /// built from them, so it follows a change.
    /// </summary>
    private const int MinSide = 200;
    private const int MaxSide = 8192;

    /// <summary>
    /// Gives null for anything but two plain numbers in range: "360x640" becomes (360, 640), while
    /// "360", "360x640x2" and "199x640" fail. A null argument is read as empty text and fails the
    /// same way.
    /// </summary>
    private static (int, int)? ParseSize(string? v)
    {
        string[] parts = (v ?? "").Split('x', 'X');
        // NumberStyles.None admits digits only, so "+360x640" and "360 x 640" are refused. The
        // count of parts is tested first because parts[1] does not exist when there is no x.
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            && w is >= MinSide and <= MaxSide && h is >= MinSide and <= MaxSide
            ? (w, h)
            : null;
    }
}
