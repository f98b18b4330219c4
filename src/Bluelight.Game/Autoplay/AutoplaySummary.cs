using System.Globalization;
using System.Text;

namespace Bluelight.Game.Autoplay;

/// <summary>What an autoplayed run did, counted as it went; <see cref="ToString"/> is the summary printed at the end.</summary>
public sealed class AutoplaySummary
{
    private readonly SortedDictionary<string, int> scenes = new(StringComparer.Ordinal);
    private readonly SortedDictionary<string, int> modes = new(StringComparer.Ordinal);
    private readonly SortedDictionary<string, int> ads = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> medals = new(StringComparer.Ordinal);

    /// <summary>Scene loads by scene name.</summary>
    public IReadOnlyDictionary<string, int> ScenesVisited => scenes;

    /// <summary>Games launched by mode (Mission, Stunts, Police Escape, Free drive).</summary>
    public IReadOnlyDictionary<string, int> ModesPlayed => modes;

    /// <summary>Full-screen ads seen to their end or left, by "format tier".</summary>
    public IReadOnlyDictionary<string, int> AdsShown => ads;

    public int MissionsCompleted { get; internal set; }

    public int MissionsFailed { get; internal set; }

    public int StuntCoursesFinished { get; internal set; }

    public int StuntCoursesFailed { get; internal set; }

    public int EscapesBusted { get; internal set; }

    /// <summary>Police Escape runs won: the police shaken off.</summary>
    public int Escapes { get; internal set; }

    public int TakeDowns { get; internal set; }

    /// <summary>Roadblocks the player's car came up to.</summary>
    public int RoadblocksMet { get; internal set; }

    /// <summary>Spike strips the player's car ran over.</summary>
    public int SpikeStripsHit { get; internal set; }

    /// <summary>Times the helicopter's searchlight found the player's car.</summary>
    public int HelicopterSightings { get; internal set; }

    /// <summary>Stunt medals won by finished courses, by colour (Gold, Silver, Bronze).</summary>
    public IReadOnlyDictionary<string, int> MedalsWon => medals;

    /// <summary>Instant replays watched, to their end or skipped.</summary>
    public int ReplaysWatched { get; internal set; }

    /// <summary>Coins the balance rose by, all payments together.</summary>
    public long CoinsEarned { get; internal set; }

    /// <summary>Coins the balance fell by: the cars bought.</summary>
    public long CoinsSpent { get; internal set; }

    public int CarsBought { get; internal set; }

    /// <summary>Times the bot found itself on a screen it did not know and had to find its way back.</summary>
    public int WaysBack { get; internal set; }

    /// <summary>Exceptions thrown by the game's components (the engine's hook errors).</summary>
    public int HookErrors { get; internal set; }

    /// <summary>Exceptions that reached the runner or another thread.</summary>
    public int Exceptions { get; set; }

    /// <summary>Seconds played: frames of 1/60 s counted by the bot, unless the runner says otherwise (a window's real time).</summary>
    public double GameSeconds { get; set; }

    internal void Scene(string name) => Bump(scenes, name);

    internal void Mode(string name) => Bump(modes, name);

    internal void Ad(string formatAndTier) => Bump(ads, formatAndTier);

    internal void Medal(string colour) => medals[colour] = medals.GetValueOrDefault(colour) + 1;

    private int Medals(string colour) => medals.GetValueOrDefault(colour);

    private static void Bump(SortedDictionary<string, int> counts, string key) =>
        counts[key] = counts.TryGetValue(key, out int n) ? n + 1 : 1;

    private static string List(SortedDictionary<string, int> counts) =>
        counts.Count == 0 ? "none" : string.Join(", ", counts.Select(kv => string.Create(CultureInfo.InvariantCulture, $"{kv.Key} {kv.Value}")));

    public override string ToString()
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"autoplay summary after {GameSeconds:0} s\n");
        text.Append(CultureInfo.InvariantCulture, $"  scenes visited: {List(scenes)}\n");
        text.Append(CultureInfo.InvariantCulture, $"  modes played: {List(modes)}\n");
        text.Append(CultureInfo.InvariantCulture, $"  missions: {MissionsCompleted} completed, {MissionsFailed} failed\n");
        text.Append(CultureInfo.InvariantCulture, $"  stunt courses: {StuntCoursesFinished} finished, {StuntCoursesFailed} failed\n");
        text.Append(CultureInfo.InvariantCulture, $"  police escape: {TakeDowns} take-downs, {Escapes} escaped, busted {EscapesBusted} times\n");
        text.Append(CultureInfo.InvariantCulture, $"  pursuit: {RoadblocksMet} roadblocks met, {SpikeStripsHit} spike strips hit, {HelicopterSightings} helicopter sightings\n");
        text.Append(CultureInfo.InvariantCulture, $"  medals won: {Medals("Gold")} gold, {Medals("Silver")} silver, {Medals("Bronze")} bronze\n");
        text.Append(CultureInfo.InvariantCulture, $"  replays watched: {ReplaysWatched}\n");
        text.Append(CultureInfo.InvariantCulture, $"  coins: {CoinsEarned} earned, {CoinsSpent} spent on {CarsBought} cars\n");
        text.Append(CultureInfo.InvariantCulture, $"  ads shown: {List(ads)}\n");
        text.Append(CultureInfo.InvariantCulture, $"  ways back from unknown screens: {WaysBack}\n");
        text.Append(CultureInfo.InvariantCulture, $"  hook errors: {HookErrors}, exceptions: {Exceptions}");
        return text.ToString();
    }
}
