using System.Globalization;
using Bluelight.Host.Analytics;
using Bluelight.Host.Core;

namespace Bluelight.Game.Analytics;

/// <summary>Sends the ad layer's analytics events. Every operation is static; no instance is needed in a scene.</summary>
public sealed class Admob_LogHelper : Component
{
    // Event name per AdmobEvents value; null where a value sends nothing. Built from rows of
    // (format, state, High value, Medium value, Low value), the way the dashboards group them.
    private static readonly string?[] Names = BuildNames();

    private static AnalyticsSdk? sdk;

    /// <summary>The analytics SDK that events go to; the ad manager binds its engine's SDK when it is created.</summary>
    public static AnalyticsSdk? Sdk
    {
        get => Volatile.Read(ref sdk);
        set => Volatile.Write(ref sdk, value);
    }

    /// <summary>The name that <see cref="LogSender"/> sends for a value, or null when it sends nothing.</summary>
    public static string? EventName(AdmobEvents log)
    {
        int i = (int)log;
        return i >= 0 && i < Names.Length ? Names[i] : null;
    }

    public static void LogSender(AdmobEvents Log)
    {
        if (EventName(Log) is { } name)
        {
            LogGAEvent(name);
        }
    }

    public static void LogGAEvent(string log) => Sdk?.LogEvent(log);

    public static void MissionOrLevelStartedEventLog(string GameMode, int LevelNumber) => LogGAEvent(Outcome("LevelStarted_", GameMode, LevelNumber));

    public static void MissionOrLevelFailEventLog(string GameMode, int LevelNumber) => LogGAEvent(Outcome("LevelFail_", GameMode, LevelNumber));

    public static void MissionOrLevelCompletedEventLog(string GameMode, int LevelNumber) => LogGAEvent(Outcome("LevelComplete_", GameMode, LevelNumber));

    private static string Outcome(string prefix, string gameMode, int level) =>
        prefix + gameMode + "_Level_" + level.ToString(CultureInfo.InvariantCulture);

    private static string?[] BuildNames()
    {
        var names = new string?[95];
        names[(int)AdmobEvents.Initializing] = "AdmobInitializing";
        names[(int)AdmobEvents.Initialized] = "AdmobInitialized";
        (string Format, string State, int High, int Medium, int Low)[] rows =
        [
            ("iAd", "LoadRequest", 2, 3, 4),
            ("iAd", "ShowCall", 5, 6, 7),
            ("iAd", "WillDisplay", 8, 9, 10),
            ("iAd", "Displayed", 11, 12, 13),
            ("iAd", "NoInventery", 14, 15, 16),
            ("iAd", "Closed", 17, 18, 19),
            ("iAd", "Loaded", 20, 21, 22),
            ("AB", "LoadRequest", 23, 24, 25),
            ("AB", "ShowCall", 26, 27, 28),
            ("AB", "Loaded", 29, 30, 31),
            ("AB", "Displayed", 32, 33, 34),
            ("AB", "NoInventory", 35, 36, 37),
            ("MB", "LoadRequest", 38, 39, 40),
            ("MB", "ShowCall", 41, 42, 43),
            ("MB", "Loaded", 44, 45, 46),
            ("MB", "Displayed", 47, 48, 49),
            ("MB", "NoInventory", 50, 51, 52),
            ("rAd", "LoadRequest", 53, 54, 55),
            ("rAd", "ShowCall", 56, 57, 58),
            ("rAd", "WillDisplay", 59, 60, 61),
            ("rAd", "Displayed", 62, 63, 64),
            ("rAd", "NoInventery", 65, 66, 67),
            ("rAd", "Closed", 68, 69, 70),
            ("rAd", "Loaded", 71, 72, 73),
            ("riAd", "LoadRequest", 77, 78, 79),
            ("riAd", "ShowCall", 80, 81, 82),
            ("riAd", "NoInventery", 83, 84, 85),
            ("riAd", "Displayed", 86, 89, 92),
            ("riAd", "Closed", 87, 90, 93),
        ];

        // The reward values (74-76, 88, 91, 94) have no row and stay null: they are passed, never sent.
        foreach ((string f, string s, int h, int m, int l) in rows)
        {
            names[h] = $"Admob_{f}_{s}_H_Ecpm";
            names[m] = $"Admob_{f}_{s}_M_Ecpm";
            names[l] = $"Admob_{f}_{s}_L_Ecpm";
        }

        return names;
    }
}
