/*
 * Pins the analytics vocabulary: the number of each AdmobEvents value, the exact name LogSender
 * sends for it, and the names composed for mission outcomes. Admob_LogHelper is static and sends
 * through its Sdk property, so the constructor points that at a private engine and Dispose resets
 * the statics. A test makes one call and compares the engine's recent events with the expected
 * list, which catches a missing, extra or misspelled event alike. No scene or frame is run.
 */
using Bluelight.Game;
using Bluelight.Game.Ads;
using Bluelight.Game.Analytics;
using Bluelight.Host.Core;

namespace Bluelight.Tests.Game.Ads;

[Collection(GameStaticsCollection.Name)]
public sealed class AnalyticsEventTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so this engine's analytics start empty and
    /// hold just what that case sent.
    /// </summary>
    private readonly Engine engine = new();

    public AnalyticsEventTests()
    {
        // Clears what an earlier test left in the statics. It comes before the assignment below
        // because Sdk is itself static state that a later reset could undo.
        GameStatics.ResetAll();
        Admob_LogHelper.Sdk = engine.Analytics;
    }

    // Every value and the name it sends; null where nothing is sent.
    public static TheoryData<int, string?> Names => new()
    {
        { 0, "AdmobInitializing" },
        { 1, "AdmobInitialized" },
        { 2, "Admob_iAd_LoadRequest_H_Ecpm" },
        { 3, "Admob_iAd_LoadRequest_M_Ecpm" },
        { 4, "Admob_iAd_LoadRequest_L_Ecpm" },
        { 5, "Admob_iAd_ShowCall_H_Ecpm" },
        { 6, "Admob_iAd_ShowCall_M_Ecpm" },
        { 7, "Admob_iAd_ShowCall_L_Ecpm" },
        { 8, "Admob_iAd_WillDisplay_H_Ecpm" },
        { 9, "Admob_iAd_WillDisplay_M_Ecpm" },
        { 10, "Admob_iAd_WillDisplay_L_Ecpm" },
        { 11, "Admob_iAd_Displayed_H_Ecpm" },
        { 12, "Admob_iAd_Displayed_M_Ecpm" },
        { 13, "Admob_iAd_Displayed_L_Ecpm" },
        { 14, "Admob_iAd_NoInventery_H_Ecpm" },
        { 15, "Admob_iAd_NoInventery_M_Ecpm" },
        { 16, "Admob_iAd_NoInventery_L_Ecpm" },
        { 17, "Admob_iAd_Closed_H_Ecpm" },
        { 18, "Admob_iAd_Closed_M_Ecpm" },
        { 19, "Admob_iAd_Closed_L_Ecpm" },
        { 20, "Admob_iAd_Loaded_H_Ecpm" },
        { 21, "Admob_iAd_Loaded_M_Ecpm" },
        { 22, "Admob_iAd_Loaded_L_Ecpm" },
        { 23, "Admob_AB_LoadRequest_H_Ecpm" },
        { 24, "Admob_AB_LoadRequest_M_Ecpm" },
        { 25, "Admob_AB_LoadRequest_L_Ecpm" },
        { 26, "Admob_AB_ShowCall_H_Ecpm" },
        { 27, "Admob_AB_ShowCall_M_Ecpm" },
        { 28, "Admob_AB_ShowCall_L_Ecpm" },
        { 29, "Admob_AB_Loaded_H_Ecpm" },
        { 30, "Admob_AB_Loaded_M_Ecpm" },
        { 31, "Admob_AB_Loaded_L_Ecpm" },
        { 32, "Admob_AB_Displayed_H_Ecpm" },
        { 33, "Admob_AB_Displayed_M_Ecpm" },
        { 34, "Admob_AB_Displayed_L_Ecpm" },
        { 35, "Admob_AB_NoInventory_H_Ecpm" },
        { 36, "Admob_AB_NoInventory_M_Ecpm" },
        { 37, "Admob_AB_NoInventory_L_Ecpm" },
        { 38, "Admob_MB_LoadRequest_H_Ecpm" },
        { 39, "Admob_MB_LoadRequest_M_Ecpm" },
        { 40, "Admob_MB_LoadRequest_L_Ecpm" },
        { 41, "Admob_MB_ShowCall_H_Ecpm" },
        { 42, "Admob_MB_ShowCall_M_Ecpm" },
        { 43, "Admob_MB_ShowCall_L_Ecpm" },
        { 44, "Admob_MB_Loaded_H_Ecpm" },
        { 45, "Admob_MB_Loaded_M_Ecpm" },
        { 46, "Admob_MB_Loaded_L_Ecpm" },
        { 47, "Admob_MB_Displayed_H_Ecpm" },
        { 48, "Admob_MB_Displayed_M_Ecpm" },
        { 49, "Admob_MB_Displayed_L_Ecpm" },
        { 50, "Admob_MB_NoInventory_H_Ecpm" },
        { 51, "Admob_MB_NoInventory_M_Ecpm" },
        { 52, "Admob_MB_NoInventory_L_Ecpm" },
        { 53, "Admob_rAd_LoadRequest_H_Ecpm" },
        { 54, "Admob_rAd_LoadRequest_M_Ecpm" },
        { 55, "Admob_rAd_LoadRequest_L_Ecpm" },
        { 56, "Admob_rAd_ShowCall_H_Ecpm" },
        { 57, "Admob_rAd_ShowCall_M_Ecpm" },
        { 58, "Admob_rAd_ShowCall_L_Ecpm" },
        { 59, "Admob_rAd_WillDisplay_H_Ecpm" },
        { 60, "Admob_rAd_WillDisplay_M_Ecpm" },
        { 61, "Admob_rAd_WillDisplay_L_Ecpm" },
        { 62, "Admob_rAd_Displayed_H_Ecpm" },
        { 63, "Admob_rAd_Displayed_M_Ecpm" },
        { 64, "Admob_rAd_Displayed_L_Ecpm" },
        { 65, "Admob_rAd_NoInventery_H_Ecpm" },
        { 66, "Admob_rAd_NoInventery_M_Ecpm" },
        { 67, "Admob_rAd_NoInventery_L_Ecpm" },
        { 68, "Admob_rAd_Closed_H_Ecpm" },
        { 69, "Admob_rAd_Closed_M_Ecpm" },
        { 70, "Admob_rAd_Closed_L_Ecpm" },
        { 71, "Admob_rAd_Loaded_H_Ecpm" },
        { 72, "Admob_rAd_Loaded_M_Ecpm" },
        { 73, "Admob_rAd_Loaded_L_Ecpm" },
        { 74, null },
        { 75, null },
        { 76, null },
        { 77, "Admob_riAd_LoadRequest_H_Ecpm" },
        { 78, "Admob_riAd_LoadRequest_M_Ecpm" },
        { 79, "Admob_riAd_LoadRequest_L_Ecpm" },
        { 80, "Admob_riAd_ShowCall_H_Ecpm" },
        { 81, "Admob_riAd_ShowCall_M_Ecpm" },
        { 82, "Admob_riAd_ShowCall_L_Ecpm" },
        { 83, "Admob_riAd_NoInventery_H_Ecpm" },
        { 84, "Admob_riAd_NoInventery_M_Ecpm" },
        { 85, "Admob_riAd_NoInventery_L_Ecpm" },
        { 86, "Admob_riAd_Displayed_H_Ecpm" },
        { 87, "Admob_riAd_Closed_H_Ecpm" },
        { 88, null },
        { 89, "Admob_riAd_Displayed_M_Ecpm" },
        { 90, "Admob_riAd_Closed_M_Ecpm" },
        { 91, null },
        { 92, "Admob_riAd_Displayed_L_Ecpm" },
        { 93, "Admob_riAd_Closed_L_Ecpm" },
        { 94, null },
    };

    /// <summary>
    /// Reads names back from the engine's ring of recent events. Tests here send one event at most,
    /// so the ring's limit plays no part.
    /// </summary>
    private List<string> Sent() => engine.Analytics.Recent().Select(e => e.Name).ToList();

    /// <summary>
    /// The table covers 0 to 94 without a gap, and its strings are compared exactly, including
    /// NoInventery for full-screen ads and NoInventory for banners. Names cannot be worked out from
    /// an offset: most groups run High, Medium, Low per stage, but from 86 on the rewarded
    /// interstitial runs Displayed, Closed, reward per tier, so 87 is Closed_H and 89 is
    /// Displayed_M. The six null rows, 74 to 76, 88, 91 and 94, are the reward values.
    /// </summary>
    [Theory]
    [MemberData(nameof(Names))]
    public void LogSender_sends_the_name_of_each_value_and_nothing_for_the_reward_values(int value, string? name)
    {
        Admob_LogHelper.LogSender((AdmobEvents)value);
        // A null name expects an empty list, so a reward value that sent even an empty name would
        // fail.
        Assert.Equal(name is null ? [] : [name], Sent());
    }

    /// <summary>
    /// Takes the neighbours of both ends of the range, -1 below 0 and 95 above 94, and one number
    /// far outside. C# allows the cast of an undefined number to an enum, so LogSender has to cope
    /// with it at run time.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(95)]
    [InlineData(1000)]
    public void LogSender_drops_numbers_outside_the_vocabulary(int value)
    {
        Admob_LogHelper.LogSender((AdmobEvents)value);
        Assert.Empty(Sent());
    }

    [Fact]
    public void The_vocabulary_keeps_its_irregular_enumerators_at_their_values()
    {
        // 95 members with a highest value of 94 match the rows of the Names table; a member added
        // at the end changes both figures, so the table must grow with it.
        Assert.Equal(95, Enum.GetValues<AdmobEvents>().Length);
        Assert.Equal(94, (int)Enum.GetValues<AdmobEvents>().Max());
        (AdmobEvents Value, int Number)[] irregular =
        [
            (AdmobEvents.LoadIntersitiatial_Low_Ecpm, 4),
            (AdmobEvents.ShowIntersititial_Low_Ecpm, 7),
            (AdmobEvents.Interstilial_Displayed_Medium_Ecpm, 12),
            (AdmobEvents.Interstital_Displayed_Low_Ecpm, 13),
            (AdmobEvents.Interstilial_NoInventory_Medium_Ecpm, 15),
            (AdmobEvents.SmallBannner_Loaded_MediumEcpm, 30),
            (AdmobEvents.RewardedInterstitialAdReward_H_ECPM, 88),
            (AdmobEvents.RewardedInterstitialAdDisplayed_M_ECPM, 89),
            (AdmobEvents.RewardedInterstitialAdClosed_L_ECPM, 93),
        ];
        // These members are named in code, so renaming one breaks the build, and moving one, say
        // from 30 to 31, fails here. Assert.All checks the whole list before reporting, so one run
        // shows each number that moved.
        Assert.All(irregular, p => Assert.Equal(p.Number, (int)p.Value));
    }

    /// <summary>
    /// The name is "Level" + outcome + "_" + mode + "_Level_" + number, with nothing trimmed or
    /// checked. An empty mode therefore leaves two underscores together, " Stunt " keeps its
    /// spaces, and -3 keeps its sign.
    /// </summary>
    [Theory]
    [InlineData("Started", "Mission", 7, "LevelStarted_Mission_Level_7")]
    [InlineData("Fail", "M", 7, "LevelFail_M_Level_7")]
    [InlineData("Complete", "", 0, "LevelComplete__Level_0")]
    [InlineData("Complete", " Stunt ", -3, "LevelComplete_ Stunt _Level_-3")]
    public void Mission_outcome_names_are_composed_without_changing_the_mode_text(string kind, string mode, int level, string expected)
    {
        switch (kind)
        {
            case "Started":
                Admob_LogHelper.MissionOrLevelStartedEventLog(mode, level);
                break;
            case "Fail":
                Admob_LogHelper.MissionOrLevelFailEventLog(mode, level);
                break;
            // Takes "Complete". A mistyped outcome would land here too, and then fail on the
            // expected name.
            default:
                Admob_LogHelper.MissionOrLevelCompletedEventLog(mode, level);
                break;
        }

        Assert.Equal([expected], Sent());
    }

    /// <summary>
    /// Keeps the static Sdk from pointing at this test's engine when the next test of the
    /// collection starts.
    /// </summary>
    public void Dispose() => GameStatics.ResetAll();
}
