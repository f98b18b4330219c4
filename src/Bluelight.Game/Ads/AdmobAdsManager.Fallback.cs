/*
 * Turns the fallback network's answers into the state that the rest of the manager reads. A
 * finished load marks its format Loaded and makes the Fallback tier current, so the next show goes
 * to this network. A finished show sends the format back to High, and a rewarded video also pays
 * its reward and asks for the next one. Load and show failures are only logged and leave status
 * and tier as they were.
 */
using Bluelight.Host.Ads;

namespace Bluelight.Game.Ads;

// The fallback network's load and show listener. It calls in its own context, and these callbacks
// write the waterfall state right there; placements are told apart by exact text.
public partial class AdmobAdsManager
{
    public void OnAdLoaded(string placementId)
    {
        DebugLog("Enter1");
        if (placementId == ADMOB_ID.Teralo_Interstitial_ID)
        {
            iAdStatus = AdsLoadingStatus.Loaded;
            SetInterstitialTier(AdTier.Fallback);
            DebugLog("Enter22");
            return;
        }

        if (placementId == ADMOB_ID.Teralo_RewardedVideo)
        {
            rAdStatus = AdsLoadingStatus.Loaded;
            SetRewardedVideoTier(AdTier.Fallback);
        }
    }

    public void OnAdFailedToLoad(string placementId, FallbackLoadError error, string message) =>
        DebugLog("Error loading Ad Unit: " + placementId + " - " + error + " - " + message);

    public void OnShowFailure(string placementId, FallbackShowError error, string message) =>
        DebugLog("Error showing Ad Unit " + placementId + ": " + error + " - " + message);

    public void OnShowStart(string placementId)
    {
    }

    public void OnShowClick(string placementId)
    {
    }

    public void OnShowComplete(string placementId, ShowCompletionState state)
    {
        DebugLog("Enter2");
        if (placementId == ADMOB_ID.Teralo_Interstitial_ID)
        {
            iAdStatus = AdsLoadingStatus.NotLoaded;
            SetInterstitialTier(AdTier.High);
            DebugLog("Enter3");
            return;
        }

        // Unlike the interstitial above, which resets on any completion state, a rewarded video
        // has to end as Completed before it pays, changes tier or loads again.
        if (placementId == ADMOB_ID.Teralo_RewardedVideo && state == ShowCompletionState.Completed)
        {
            DebugLog("Teralo Ads Rewarded Ad Completed");
            SetRewardedVideoTier(AdTier.High);
            PayReward();
            DebugLog("Enter4");
            fallback.Load(ADMOB_ID.Teralo_RewardedVideo, this);
        }
    }
}
