/*
 * Drives the ad manager through scripted load answers and checks load timeouts, loading again on
 * an ad object that failed before, and single payment of rewards. A test builds an AdsRig,
 * advances its simulated clock with Run, then reads the recorded analytics events and the static
 * state on Handler and AdmobAdsManager. Because that state is process-wide, the class joins the
 * shared collection, whose tests xunit does not run in parallel. The run lengths matter: they are
 * chosen to stop between two scheduled answers.
 */
using Bluelight.Game.Ads;
using Bluelight.Host.Ads;

namespace Bluelight.Tests.Game.Ads;

/// <summary>Faults the waterfalls would have as first drawn up, and the behaviour that replaces them.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class AdMendTests
{
    [Theory]
    [InlineData("interstitial")]
    [InlineData("rewarded video")]
    public void A_primary_tier_that_never_answers_counts_as_no_fill_after_the_timeout(string format)
    {
        bool interstitial = format == "interstitial";
        // The rig's one-second start-up is skipped so that the 30 s timeout can be measured from a
        // known moment.
        using var rig = new AdsRig(c => c.ScriptLoad(interstitial ? "int-H" : "rv-H", LoadAnswer.Never), initialise: false);
        rig.Run(0.3);
        // The rewarded video is already requested by the start-up at about 0.25 s, but an
        // interstitial loads on request, so it is asked for here at 0.3 s.
        if (interstitial)
        {
            rig.Manager.LoadInterstitialAd();
        }

        // A delegate rather than a value, because the static status changes between the checks
        // below.
        Func<AdsLoadingStatus> status = interstitial ? () => Handler.iAdStatus : () => Handler.rAdStatus;
        string prefix = interstitial ? "Admob_iAd_" : "Admob_rAd_";
        // The clock now stands at 29.3 s, just short of the timeout due at about 30.25 s or 30.3
        // s, so High must still be waiting.
        rig.Run(29);
        Assert.Equal(AdsLoadingStatus.Loading, status());
        Assert.Equal([prefix + "LoadRequest_H_Ecpm"], rig.EventsOf(prefix));

        // At 30.5 s High has been given up and Medium requested, but Medium's 0.5 s fill is still
        // to come; a longer run would add its Loaded event to the list.
        rig.Run(1.2);
        Assert.Equal([prefix + "LoadRequest_H_Ecpm", prefix + "NoInventery_H_Ecpm", prefix + "LoadRequest_M_Ecpm"], rig.EventsOf(prefix));
        Assert.Contains(rig.LogLines, l => l.Contains("had no answer after 30 s", StringComparison.Ordinal));
        rig.Run(0.6);
        Assert.Equal(AdsLoadingStatus.Loaded, status());
        Assert.Equal(prefix + "Loaded_M_Ecpm", rig.EventsOf(prefix)[^1]);

        // The stalled High object was dropped for a fresh one.
        object? high = interstitial ? rig.Manager.Interstitial_High_Ecpm : rig.Manager.rewardBasedVideoHighEcpm;
        Assert.NotNull(high);
        Assert.False(interstitial ? rig.Manager.Interstitial_High_Ecpm!.IsDestroyed : rig.Manager.rewardBasedVideoHighEcpm!.IsDestroyed);
    }

    /// <summary>
    /// With a 2 s limit, High is dropped at 2 s and Medium fills at about 2.5 s.
    /// </summary>
    [Fact]
    public void The_timeout_is_a_setting_and_an_answered_load_is_left_alone()
    {
        using var rig = new AdsRig(c => c.ScriptLoad("int-H", LoadAnswer.Never));
        rig.Manager.PrimaryLoadTimeoutSeconds = 2;
        rig.Manager.LoadInterstitialAd();
        rig.Run(2.1);
        Assert.Equal(AdsLoadingStatus.Loading, Handler.iAdStatus);
        Assert.True(AdmobAdsManager.Interstitial_MediumEcpm);
        // Runs well past another 2 s from Medium's request, so a timer left running on the filled
        // load would add a second NoInventery event.
        rig.Run(5);
        Assert.Equal(AdsLoadingStatus.Loaded, Handler.iAdStatus);
        Assert.Single(rig.EventsOf("Admob_iAd_NoInventery_"));
    }

    /// <summary>
    /// High fails at 0.5 s and Medium fills at 1.0 s, so the first show uses Medium and the
    /// waterfall then returns to High.
    /// </summary>
    [Fact]
    public void An_interstitial_asked_to_load_again_runs_each_event_once()
    {
        using var rig = new AdsRig(c => c.ScriptLoad("int-H", LoadAnswer.Fail(0.5), LoadAnswer.Fill(0.5)));
        rig.Manager.LoadInterstitialAd();
        rig.Run(1.1);
        rig.Manager.ShowInterstitialAd();
        rig.Run(6);
        Assert.True(AdmobAdsManager.Interstitial_HighEcpm);

        // The High object failed before and was never replaced; it is asked again and now fills.
        rig.Manager.LoadInterstitialAd();
        // High's second answer is due 0.5 s after the request. Handlers attached twice to the
        // reused object would show up as two Loaded events or a hook count above one.
        rig.Run(0.55);
        Assert.Single(rig.EventsOf("Admob_iAd_Loaded_H_Ecpm"));
        Assert.Equal(1, AtomicHook.Count(AdmobAdsManager.hookInt_Medium_Ecpm));
    }

    [Fact]
    public void A_rewarded_video_asked_to_load_again_at_its_tier_pays_its_reward_once()
    {
        using var rig = new AdsRig(c =>
        {
            c.ScriptLoad("rv-H", LoadAnswer.Fail(0.5), LoadAnswer.Fill(0.2));
            c.ScriptLoad("rv-M", LoadAnswer.Fail(0.5));
            c.ScriptLoad("rv-L", LoadAnswer.Fail(0.5));
            c.ScriptLoad("teralo-rewarded", LoadAnswer.Fill(0.5), LoadAnswer.Fail(0.5));
        }, initialise: false);
        // Three failures and the last fill take 0.25 + 4 × 0.5 = 2.25 s, so 3 s is enough to reach
        // the end of the waterfall.
        rig.Run(3);
        Assert.True(AdmobAdsManager.TeraloRewarded);

        int paid = 0;
        rig.Manager.ShowRewardedVideo(() => paid++);
        rig.RunUntil(() => paid == 1, 20);

        // Back at High for a moment: the same High object that failed before loads again.
        rig.Manager.LoadRewardedVideo();
        rig.Run(0.6);
        Assert.True(rig.Manager.IsRewardedAdReady());
        rig.Manager.ShowRewardedVideo(() => paid++);
        rig.Run(16);

        // One payment per show. A reward handler attached twice to the High object would make this
        // 3.
        Assert.Equal(2, paid);
        Assert.Single(rig.EventsOf("Admob_rAd_Displayed_H_Ecpm"));
        Assert.Single(rig.EventsOf("Admob_rAd_Closed_H_Ecpm"));
    }

    /// <summary>
    /// Failing High, and Medium too for the Low case, pushes the load down to the tier under test;
    /// Low is ready by 0.25 + 3 × 0.5 = 1.75 s, inside the 2 s run.
    /// </summary>
    [Theory]
    [InlineData("Medium")]
    [InlineData("Low")]
    public void A_paid_event_before_the_dismissal_of_a_lower_tier_still_lets_the_dismissal_pay_and_reload(string tier)
    {
        using var rig = new AdsRig(c =>
        {
            c.ScriptLoad("ri-H", LoadAnswer.Fail(0.5));
            if (tier == "Low")
            {
                c.ScriptLoad("ri-M", LoadAnswer.Fail(0.5));
            }
        }, initialise: false);
        rig.Run(2);
        string t = tier == "Low" ? "L" : "M";
        Assert.True(tier == "Low" ? AdmobAdsManager.RewardInterstitial_Low_Ecpm : AdmobAdsManager.RewardInterstitial_Medium_Ecpm);
        Assert.True(rig.Manager.IsRewardedInterstitialAdReady());

        int paid = 0;
        rig.Manager.ShowRewardedInterstitialAd(() => paid++);
        rig.Run(16);

        Assert.Equal(1, paid);
        Assert.False(tier == "Low" ? rig.Manager.rewardedInterstitialLowECPMLoaded : rig.Manager.rewardedInterstitialMediumECPMLoaded);
        // Start-up loads are skipped by beginning at ShowCall. The list must end with a High
        // request, so the reload restarts at the top tier and not at the one just shown.
        Assert.Equal(
            [$"Admob_riAd_ShowCall_{t}_Ecpm", $"Admob_riAd_Displayed_{t}_Ecpm", $"Admob_riAd_Closed_{t}_Ecpm", "Admob_riAd_LoadRequest_H_Ecpm"],
            rig.EventsOf("Admob_riAd_").SkipWhile(e => !e.Contains("ShowCall", StringComparison.Ordinal)));
        Assert.True(AdmobAdsManager.RewardInterstitial_High_ECPM);
        Assert.Equal(AdsLoadingStatus.NotLoaded, Handler.riAdStatus);
    }
}
