using System.Globalization;

namespace Bluelight.Game.State;

/// <summary>
/// Every key the game keeps in the device store, in one place. The texts are what players' stored
/// files hold: never change one. Every entry is a 32-bit integer that reads as 0 when absent.
/// </summary>
public static class StoredKeys
{
    /// <summary>The coin balance.</summary>
    public const string Cash = "Cash";

    /// <summary>Index of the chosen car.</summary>
    public const string SelectedVehicle = "SelectedVehicle";

    /// <summary>Prefix of the per-car ownership keys; see <see cref="Car"/>.</summary>
    public const string CarPrefix = "Car";

    /// <summary>1 once a Free drive was launched.</summary>
    public const string FreeMode = "FreeMode";

    /// <summary>1 once a Mission was launched.</summary>
    public const string Transportation = "transportation";

    /// <summary>1 once a Police Escape was launched.</summary>
    public const string PoliceEscape = "PoliceEscape";

    /// <summary>1 once a stunt level was launched.</summary>
    public const string Stunt = "Stunt";

    /// <summary>Index of the stunt level chosen last.</summary>
    public const string StuntLevelSelected = "StuntLevelSelected";

    /// <summary>Highest stunt level index that may be played (at most <see cref="MaxUnlockedStuntLevel"/>).</summary>
    public const string UnlockedStuntLevel = "unlockedStuntLevel";

    /// <summary>Mission level counter (at most <see cref="MaxLevel"/>).</summary>
    public const string Level = "Level";

    /// <summary>The level number the next level moves on to; the counter rises only while the two are equal.</summary>
    public const string LevelConditions = "levelConditions";

    /// <summary>Missions won so far: the next Mission plays the next harder chase.</summary>
    public const string MissionsWon = "MissionsWon";

    /// <summary>1 once a level was restarted.</summary>
    public const string AdsLoad = "adsload";

    /// <summary>1 when the privacy terms count as accepted.</summary>
    public const string PolicyAgreed = "PolicyAgreed";

    /// <summary>1 once the first social-page reward was paid.</summary>
    public const string FbRewarded = "fbrewarded";

    /// <summary>1 once the second social-page reward was paid.</summary>
    public const string InstaRewarded = "instarewarded";

    /// <summary>Read by the in-game sound steps; nothing writes it, so it reads 0.</summary>
    public const string Sound = "sound";

    /// <summary>The highest value the stunt unlock ever reaches.</summary>
    public const int MaxUnlockedStuntLevel = 21;

    /// <summary>The highest value the mission level counter ever reaches.</summary>
    public const int MaxLevel = 10;

    /// <summary>Ownership key of a car: "Car" and the index in decimal digits, no leading zeros ("Car10").</summary>
    public static string Car(int index) => CarPrefix + index.ToString(CultureInfo.InvariantCulture);
}
