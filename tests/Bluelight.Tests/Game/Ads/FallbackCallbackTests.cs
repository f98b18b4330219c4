/*
 * Calls the fallback network's callbacks on the manager directly and checks how they move the
 * interstitial and rewarded formats, what they log and whether the reward is paid. The theory puts
 * both formats in a known state with StartAtLow, dispatches one callback by name and compares the
 * text from State with the expected one. The remaining tests cover two equal placement ids and the
 * start of the network. The state lives in statics of Handler and AdmobAdsManager, so it has to be
 * set after the rig is built and before the callback.
 */
using Bluelight.Game.Ads;
using Bluelight.Host.Ads;

namespace Bluelight.Tests.Game.Ads;

[Collection(GameStaticsCollection.Name)]
public sealed class FallbackCallbackTests
{
    // Both formats start at their Low tier with statuses that no callback writes, so every change shows.
    private static void StartAtLow()
    {
        // High has to be cleared as well as Low set, because State looks at High first and would
        // otherwise report "H" whatever the callback did.
        AdmobAdsManager.Interstitial_HighEcpm = false;
        AdmobAdsManager.Interstitial_LowEcpm = true;
        AdmobAdsManager.RewardVideo_High_Ecpm = false;
        AdmobAdsManager.RewardVideo_Low_Ecpm = true;
        Handler.iAdStatus = AdsLoadingStatus.NoInventory;
        Handler.rAdStatus = AdsLoadingStatus.NoInventory;
    }

    /// <summary>
    /// "F" appears only when the High and Low flags are both clear, so "i:Loaded/F" also proves
    /// that the callback took the format off Low.
    /// </summary>
    private static string State() =>
        $"i:{Handler.iAdStatus}/{(AdmobAdsManager.Interstitial_HighEcpm ? "H" : AdmobAdsManager.Interstitial_LowEcpm ? "L" : AdmobAdsManager.TeraloAds ? "F" : "?")} " +
        $"r:{Handler.rAdStatus}/{(AdmobAdsManager.RewardVideo_High_Ecpm ? "H" : AdmobAdsManager.RewardVideo_Low_Ecpm ? "L" : AdmobAdsManager.TeraloRewarded ? "F" : "?")}";

    /// <summary>
    /// Must equal what State returns straight after StartAtLow; rows that use it assert that the
    /// callback changed neither format.
    /// </summary>
    private const string Untouched = "i:NoInventory/L r:NoInventory/L";

    /// <summary>
    /// A row gives callback, placement, completion state, expected State, expected log lines joined
    /// by commas, and the number of rewards. "Teralo-Int" differs from the real id in case alone:
    /// Enter1 is still logged, so that line does not depend on the placement, but no state moves.
    /// The completion state matters to the "complete" rows and is ignored by the others.
    /// </summary>
    [Theory]
    [InlineData("loaded", "teralo-int", ShowCompletionState.Completed, "i:Loaded/F r:NoInventory/L", "Enter1,Enter22", 0)]
    [InlineData("loaded", "teralo-rewarded", ShowCompletionState.Completed, "i:NoInventory/L r:Loaded/F", "Enter1", 0)]
    [InlineData("loaded", "Teralo-Int", ShowCompletionState.Completed, Untouched, "Enter1", 0)]
    [InlineData("complete", "teralo-int", ShowCompletionState.Skipped, "i:NotLoaded/H r:NoInventory/L", "Enter2,Enter3", 0)]
    [InlineData("complete", "teralo-rewarded", ShowCompletionState.Completed, "i:NoInventory/L r:NoInventory/H", "Enter2,Teralo Ads Rewarded Ad Completed,Enter4", 1)]
    [InlineData("complete", "teralo-rewarded", ShowCompletionState.Skipped, Untouched, "Enter2", 0)]
    [InlineData("complete", "teralo-rewarded", ShowCompletionState.NotDetermined, Untouched, "Enter2", 0)]
    [InlineData("complete", "elsewhere", ShowCompletionState.Completed, Untouched, "Enter2", 0)]
    [InlineData("load failed", "teralo-int", ShowCompletionState.Completed, Untouched, "Error loading Ad Unit: teralo-int - NoFill - none left", 0)]
    [InlineData("show failed", "teralo-rewarded", ShowCompletionState.Completed, Untouched, "Error showing Ad Unit teralo-rewarded: NotReady - not yet", 0)]
    [InlineData("start", "teralo-int", ShowCompletionState.Completed, Untouched, "", 0)]
    [InlineData("click", "teralo-rewarded", ShowCompletionState.Completed, Untouched, "", 0)]
    public void Callbacks_act_by_exact_placement_and_write_their_debug_lines(string callback, string placement, ShowCompletionState state, string after, string lines, int rewards)
    {
        using var rig = new AdsRig(initialise: false);
        int paid = 0;
        // Hands over the reward action that a completed rewarded ad should run. It comes before
        // StartAtLow and the log mark so that nothing the show itself does can blur the result.
        rig.Manager.ShowRewardedVideo(() => paid++);
        StartAtLow();
        int before = rig.LogLines.Count();

        switch (callback)
        {
            case "loaded":
                rig.Manager.OnAdLoaded(placement);
                break;
            case "complete":
                rig.Manager.OnShowComplete(placement, state);
                break;
            case "load failed":
                rig.Manager.OnAdFailedToLoad(placement, FallbackLoadError.NoFill, "none left");
                break;
            case "show failed":
                rig.Manager.OnShowFailure(placement, FallbackShowError.NotReady, "not yet");
                break;
            case "start":
                rig.Manager.OnShowStart(placement);
                break;
            // Any other name ends up here as a click, so a misspelt callback in a new row would
            // not be reported.
            default:
                rig.Manager.OnShowClick(placement);
                break;
        }

        Assert.Equal(after, State());
        // Splitting an empty string gives one empty element, not an empty array, hence the
        // separate case. An expected log line must not contain a comma, as it would be cut in two.
        Assert.Equal(lines.Length == 0 ? [] : lines.Split(','), rig.LogLines.Skip(before));
        Assert.Equal(rewards, paid);
    }

    [Fact]
    public void With_both_placements_the_same_every_callback_counts_as_an_interstitial_one()
    {
        using var rig = new AdsRig(initialise: false);
        rig.Manager.ADMOB_ID.Teralo_RewardedVideo = rig.Manager.ADMOB_ID.Teralo_Interstitial_ID;
        int paid = 0;
        rig.Manager.ShowRewardedVideo(() => paid++);
        StartAtLow();

        // The shared id is taken as the interstitial: that format returns to High, while the
        // rewarded one stays at Low and its reward is not paid, even for a completed show.
        rig.Manager.OnShowComplete("teralo-int", ShowCompletionState.Completed);
        Assert.Equal("i:NotLoaded/H r:NoInventory/L", State());
        Assert.Equal(0, paid);
    }

    [Fact]
    public void The_fallback_network_is_started_with_the_game_id_and_the_test_switch_and_reports_in()
    {
        // This rig runs its start-up inside the constructor, so the network's completion event is
        // already there to be checked.
        using var rig = new AdsRig();
        Assert.Equal("teralo-game", rig.Engine.Ads.Fallback.GameId);
        Assert.False(rig.Engine.Ads.Fallback.TestMode);
        Assert.Contains("Teralo_Ads_initialization_complete", rig.Events);

        rig.Manager.OnInitializationFailed(FallbackInitializationError.AdBlockerDetected, "blocked");
        Assert.True(rig.Logged("Teralo Ads Initialization Failed: AdBlockerDetected - blocked"));
    }
}
