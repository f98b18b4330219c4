/*
 * Follows the rewarded interstitial format through its tiers, its payment on dismissal and the
 * effect of overlapping requests. It is requested at start-up without a call from the test, and
 * again after a dismissal. The tests script the load answers, move the rig's clock and compare
 * events, riAdStatus, tier flags and hook counts, which are statics. The times passed to Run are
 * chosen to stop between two answers, so changing a scripted delay means changing them too.
 */
using Bluelight.Game.Ads;
using Bluelight.Host.Ads;

namespace Bluelight.Tests.Game.Ads;

[Collection(GameStaticsCollection.Name)]
public sealed class RewardedInterstitialWaterfallTests
{
    private static string Tier() =>
        AdmobAdsManager.RewardInterstitial_High_ECPM ? "H" : AdmobAdsManager.RewardInterstitial_Medium_Ecpm ? "M" : AdmobAdsManager.RewardInterstitial_Low_Ecpm ? "L" : "-";

    private static (int Medium, int Low) Hooks() =>
        (AtomicHook.Count(AdmobAdsManager.hookRewardInterstitialMediumECPM), AtomicHook.Count(AdmobAdsManager.hookRewardInterstitialLowECPM));

    [Fact]
    public void Falls_from_High_to_Low_and_back_to_High_without_a_new_request_and_never_reports_Loading()
    {
        using var rig = new AdsRig(c =>
        {
            c.ScriptLoad("ri-H", LoadAnswer.Fail(0.5));
            c.ScriptLoad("ri-M", LoadAnswer.Fail(0.5));
            c.ScriptLoad("ri-L", LoadAnswer.Fail(0.5));
        }, initialise: false);
        int seen = 0;
        void Expect(AdsLoadingStatus status, string tier, (int, int) hooks, params string[] newEvents)
        {
            IReadOnlyList<string> all = rig.EventsOf("Admob_riAd_");
            Assert.Equal(newEvents, all.Skip(seen));
            seen = all.Count;
            Assert.Equal(status, Handler.riAdStatus);
            Assert.Equal(tier, Tier());
            Assert.Equal(hooks, Hooks());
        }

        rig.Run(0.3);
        Expect(AdsLoadingStatus.NotLoaded, "H", (1, 0), "Admob_riAd_LoadRequest_H_Ecpm");
        rig.Run(0.5);
        // The Medium request takes its own entry off the Medium hook and adds one for Low, hence
        // (0, 1). The Low request in the next step leaves the Low entry where it is.
        Expect(AdsLoadingStatus.NoInventory, "M", (0, 1), "Admob_riAd_NoInventery_H_Ecpm", "Admob_riAd_LoadRequest_M_Ecpm");
        rig.Run(0.5);
        Expect(AdsLoadingStatus.NoInventory, "L", (0, 1), "Admob_riAd_NoInventery_M_Ecpm", "Admob_riAd_LoadRequest_L_Ecpm");
        rig.Run(0.5);
        // The last failure selects High again without a request, and the extra second below
        // confirms that none follows.
        Expect(AdsLoadingStatus.NoInventory, "H", (0, 1), "Admob_riAd_NoInventery_L_Ecpm");
        rig.Run(1);
        Expect(AdsLoadingStatus.NoInventory, "H", (0, 1));
        Assert.Equal(3, rig.LogLines.Count(l => l == "Failed to load the ad. (reason: No fill.)"));

        // A show whose tier has nothing logs its event, stores the reward and shows nothing.
        int paid = 0;
        // High is selected but holds no ad, so the call is logged and the status stays
        // NoInventory.
        rig.Manager.ShowRewardedInterstitialAd(() => paid++);
        rig.Run(1);
        Expect(AdsLoadingStatus.NoInventory, "H", (0, 1), "Admob_riAd_ShowCall_H_Ecpm");
        Assert.Equal(0, paid);
        Assert.Empty(rig.Viewer.Seen);
    }

    [Fact]
    public void A_dismissal_pays_even_when_skipped_clears_the_loaded_flag_and_reloads_at_High()
    {
        using var rig = new AdsRig();
        // The rig's constructor has already gone through initialisation and the start-up load, so
        // an ad is ready without a Run.
        Assert.True(rig.Manager.IsRewardedInterstitialAdReady());
        Assert.True(rig.Manager.rewardedInterstitialHighECPMLoaded);
        RewardedInterstitial shown = rig.Manager.rewardedInterstitialAdHighECPM!;

        int paid = 0;
        // Tells the viewer to skip the ad after 2 s, so the single payment below cannot come from
        // watching it to the end.
        rig.Viewer.Enqueue(ViewerAction.SkipAt(2));
        rig.Manager.ShowRewardedInterstitialAd(() => paid++);
        rig.Run(3);

        Assert.Equal(1, paid);
        // This format logs no event for a fill: the start-up load was answered, yet only its
        // request is listed.
        Assert.Equal(
            ["Admob_riAd_LoadRequest_H_Ecpm", "Admob_riAd_ShowCall_H_Ecpm", "Admob_riAd_Displayed_H_Ecpm", "Admob_riAd_Closed_H_Ecpm", "Admob_riAd_LoadRequest_H_Ecpm"],
            rig.EventsOf("Admob_riAd_"));
        Assert.True(rig.Logged("Rewarded interstitial ad has received a paid event."));
        Assert.Equal(AdsLoadingStatus.NotLoaded, Handler.riAdStatus);
        Assert.Equal("H", Tier());

        rig.Run(0.6);
        // The reload has put a new object in the field, and its arrival does not pay the earlier
        // reward a second time.
        Assert.NotSame(shown, rig.Manager.rewardedInterstitialAdHighECPM);
        Assert.True(rig.Manager.IsRewardedInterstitialAdReady());
        Assert.Equal(1, paid);
    }

    [Fact]
    public void Two_requests_in_a_row_both_reach_the_network_and_each_failure_moves_the_format()
    {
        // The delays differ so that the failures can be told apart: the second request goes out at
        // 0.3 s and fails at 0.9 s, after the first one has failed.
        using var rig = new AdsRig(c => c.ScriptLoad("ri-H", LoadAnswer.Fail(0.5), LoadAnswer.Fail(0.6)), initialise: false);
        rig.Run(0.3);
        rig.Manager.LoadRewardedInterstitial();
        Assert.Equal(["Admob_riAd_LoadRequest_H_Ecpm", "Admob_riAd_LoadRequest_H_Ecpm"], rig.EventsOf("Admob_riAd_"));
        // Each High request registers its own entry on the Medium hook, so two requests leave two.
        Assert.Equal((2, 0), Hooks());

        // The first failure asks Medium once per entry; the second High failure, with no tier check,
        // still counts, though the Medium loads have taken their entries off the hook by then.
        rig.Run(0.55);
        Assert.Equal("M", Tier());
        Assert.Equal(2, rig.EventsOf("Admob_riAd_LoadRequest_M_Ecpm").Count);
        // Moves the clock from 0.85 s to 0.95 s, past the second High failure at 0.9 s.
        rig.Run(0.1);
        Assert.Equal(2, rig.EventsOf("Admob_riAd_NoInventery_H_Ecpm").Count);
        Assert.Equal("M", Tier());
    }
}
