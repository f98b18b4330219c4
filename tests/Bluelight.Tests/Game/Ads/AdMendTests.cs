/*
 * Drives the ad manager through simulated seconds and checks how its High, Medium and Low tiers
 * behave when a load stalls, fails, is repeated or is refused for want of network. A test scripts
 * unit answers through AdsRig before the engine starts, then alternates asking, running time and
 * reading the manager's fields, the static status flags and the analytics events. Run lengths
 * matter: initialisation reports after 0.25 s and an unscripted unit fills after 0.5 s, so a run
 * is cut to stop between two known moments. The statics are process-wide, so the class joins the
 * collection whose tests do not run in parallel.
 */
using Bluelight.Game.Ads;
using Bluelight.Host.Ads;
using Bluelight.Host.Device;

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
        // With initialise false the constructor runs no time, so the stalled High request starts
        // inside the test and its 30 s can be counted from there.
        using var rig = new AdsRig(c => c.ScriptLoad(interstitial ? "int-H" : "rv-H", LoadAnswer.Never), initialise: false);
        rig.Run(0.3);
        // Start-up asks for the rewarded video by itself once initialisation reports at 0.25 s; an
        // interstitial waits for an explicit call.
        if (interstitial)
        {
            rig.Manager.LoadInterstitialAd();
        }

        // A delegate, not a value, because the static status changes as time runs and has to be
        // read afresh at each assertion.
        Func<AdsLoadingStatus> status = interstitial ? () => Handler.iAdStatus : () => Handler.rAdStatus;
        string prefix = interstitial ? "Admob_iAd_" : "Admob_rAd_";
        // Brings the High request to about 29 s of age, just short of the 30 s default, so the
        // status is still Loading and no second tier has been asked.
        rig.Run(29);
        Assert.Equal(AdsLoadingStatus.Loading, status());
        Assert.Equal([prefix + "LoadRequest_H_Ecpm"], rig.EventsOf(prefix));

        // Now about 30.2 s after the request: High has been given up at 30 s and Medium asked, but
        // its 0.5 s answer is still due. The exact list therefore ends at Medium's LoadRequest.
        rig.Run(1.2);
        Assert.Equal([prefix + "LoadRequest_H_Ecpm", prefix + "NoInventery_H_Ecpm", prefix + "LoadRequest_M_Ecpm"], rig.EventsOf(prefix));
        Assert.Contains(rig.LogLines, l => l.Contains("had no answer after 30 s", StringComparison.Ordinal));
        rig.Run(0.6);
        Assert.Equal(AdsLoadingStatus.Loaded, status());
        Assert.Equal(prefix + "Loaded_M_Ecpm", rig.EventsOf(prefix)[^1]);

        // The stalled High object was dropped for a fresh one.
        object? high = interstitial ? rig.Manager.Interstitial_High_Ecpm : rig.Manager.rewardBasedVideoHighEcpm;
        // Dropping the stalled object must leave a live one in the field; a null or destroyed High
        // object would break the next load that starts again from the top tier.
        Assert.NotNull(high);
        Assert.False(interstitial ? rig.Manager.Interstitial_High_Ecpm!.IsDestroyed : rig.Manager.rewardBasedVideoHighEcpm!.IsDestroyed);
    }

    [Fact]
    public void The_timeout_is_a_setting_and_an_answered_load_is_left_alone()
    {
        // Initialisation is done by the constructor here, since an interstitial is not part of the
        // start-up loads and the clock starts at the explicit call below.
        using var rig = new AdsRig(c => c.ScriptLoad("int-H", LoadAnswer.Never));
        rig.Manager.PrimaryLoadTimeoutSeconds = 2;
        rig.Manager.LoadInterstitialAd();
        // High is given up at 2 s and Medium, asked then, fills at about 2.5 s, so 2.1 s falls in
        // the gap where Medium is current but still loading.
        rig.Run(2.1);
        Assert.Equal(AdsLoadingStatus.Loading, Handler.iAdStatus);
        Assert.True(AdmobAdsManager.Interstitial_MediumEcpm);
        // Runs well past 4 s, when a 2 s timer started for Medium would expire. If the fill did
        // not disarm it, a second NoInventery event would appear and the Single check would fail.
        rig.Run(5);
        Assert.Equal(AdsLoadingStatus.Loaded, Handler.iAdStatus);
        Assert.Single(rig.EventsOf("Admob_iAd_NoInventery_"));
    }

    [Fact]
    public void An_interstitial_asked_to_load_again_runs_each_event_once()
    {
        // Answers are used in order, one per request to that unit: the first load of High fails,
        // the second fills.
        using var rig = new AdsRig(c => c.ScriptLoad("int-H", LoadAnswer.Fail(0.5), LoadAnswer.Fill(0.5)));
        rig.Manager.LoadInterstitialAd();
        // High fails at 0.5 s and Medium fills at about 1.0 s, so the interstitial shown next is
        // the Medium one.
        rig.Run(1.1);
        rig.Manager.ShowInterstitialAd();
        rig.Run(6);
        // Once the Medium ad has closed, the waterfall stands at High again, which is what sends
        // the next load to the same High object.
        Assert.True(AdmobAdsManager.Interstitial_HighEcpm);

        // The High object failed before and was never replaced; it is asked again and now fills.
        rig.Manager.LoadInterstitialAd();
        rig.Run(0.55);
        // Handlers subscribed again on a second load would record Loaded twice for one fill. The
        // hook count below checks the same rule on the Medium hook, where one handler must remain
        // after its use.
        Assert.Single(rig.EventsOf("Admob_iAd_Loaded_H_Ecpm"));
        Assert.Equal(1, AtomicHook.Count(AdmobAdsManager.hookInt_Medium_Ecpm));
    }

    [Fact]
    public void A_rewarded_video_asked_to_load_again_at_its_tier_pays_its_reward_once()
    {
        // The three primary tiers fail at 0.5 s each, so the fallback's rewarded video fills about
        // 2.25 s after the start, inside the 3 s run below. Its second answer is a failure, so it
        // cannot fill again and stand in for High later.
        using var rig = new AdsRig(c =>
        {
            c.ScriptLoad("rv-H", LoadAnswer.Fail(0.5), LoadAnswer.Fill(0.2));
            c.ScriptLoad("rv-M", LoadAnswer.Fail(0.5));
            c.ScriptLoad("rv-L", LoadAnswer.Fail(0.5));
            c.ScriptLoad("teralo-rewarded", LoadAnswer.Fill(0.5), LoadAnswer.Fail(0.5));
        }, initialise: false);
        rig.Run(3);
        Assert.True(AdmobAdsManager.TeraloRewarded);

        int paid = 0;
        rig.Manager.ShowRewardedVideo(() => paid++);
        rig.RunUntil(() => paid == 1, 20);

        // Back at High for a moment: the same High object that failed before loads again.
        rig.Manager.LoadRewardedVideo();
        // High's second answer comes after 0.2 s, so the ad that is ready here is the High object
        // that failed at start-up.
        rig.Run(0.6);
        Assert.True(rig.Manager.IsRewardedAdReady());
        rig.Manager.ShowRewardedVideo(() => paid++);
        // A fixed run instead of stopping at the first payment, so that a duplicate reward has
        // time to arrive and be counted.
        rig.Run(16);

        // One payment from the fallback and one from High. A doubled handler on the High object
        // would make it 3.
        Assert.Equal(2, paid);
        Assert.Single(rig.EventsOf("Admob_rAd_Displayed_H_Ecpm"));
        Assert.Single(rig.EventsOf("Admob_rAd_Closed_H_Ecpm"));
    }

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
        // Low is reached at about 1.25 s and filled at about 1.75 s (0.25 + 0.5 + 0.5 + 0.5),
        // Medium 0.5 s sooner, so 2 s covers both cases.
        rig.Run(2);
        string t = tier == "Low" ? "L" : "M";
        Assert.True(tier == "Low" ? AdmobAdsManager.RewardInterstitial_Low_Ecpm : AdmobAdsManager.RewardInterstitial_Medium_Ecpm);
        Assert.True(rig.Manager.IsRewardedInterstitialAdReady());

        int paid = 0;
        rig.Manager.ShowRewardedInterstitialAd(() => paid++);
        rig.Run(16);

        Assert.Equal(1, paid);
        Assert.False(tier == "Low" ? rig.Manager.rewardedInterstitialLowECPMLoaded : rig.Manager.rewardedInterstitialMediumECPMLoaded);
        // SkipWhile drops the start-up requests and failures before the show. The rest must match
        // exactly: a dismissal that was ignored would lack Closed and the new High request, and
        // one handled twice would repeat them.
        Assert.Equal(
            [$"Admob_riAd_ShowCall_{t}_Ecpm", $"Admob_riAd_Displayed_{t}_Ecpm", $"Admob_riAd_Closed_{t}_Ecpm", "Admob_riAd_LoadRequest_H_Ecpm"],
            rig.EventsOf("Admob_riAd_").SkipWhile(e => !e.Contains("ShowCall", StringComparison.Ordinal)));
        Assert.True(AdmobAdsManager.RewardInterstitial_High_ECPM);
        Assert.Equal(AdsLoadingStatus.NotLoaded, Handler.riAdStatus);
    }

    private static bool Reachable(AdsRig rig, bool on)
    {
        rig.Engine.Device.Reachability = on ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
        return on;
    }

    /// <summary>
    /// The interstitial is left out because start-up does not load it, so waiting for it here would
    /// never end.
    /// </summary>
    private static bool AllStartUpFormatsReady(AdsRig rig) =>
        rig.Manager.IsSmallBannerReady() && rig.Manager.IsMediumBannerReady() && rig.Manager.IsRewardedAdReady() && rig.Manager.IsRewardedInterstitialAdReady();

    [Fact]
    public void Banners_and_rewarded_ads_refused_for_want_of_network_are_asked_again_once_it_is_back()
    {
        // Time must not run before the network is switched off, or the start-up loads would go out
        // in the constructor.
        using var rig = new AdsRig(initialise: false);
        Reachable(rig, false);
        rig.Run(20);
        Assert.DoesNotContain(rig.Events, e => e.Contains("LoadRequest", StringComparison.Ordinal));

        Reachable(rig, true);
        rig.RunUntil(() => AllStartUpFormatsReady(rig), 5);
        // High fills at its first request, so one event per format means the refused askings were
        // not logged as requests and the return of the network did not cause duplicates.
        Assert.Single(rig.EventsOf("Admob_rAd_LoadRequest_"));
        Assert.Single(rig.EventsOf("Admob_AB_LoadRequest_"));

        // The network drops while a video plays: the reload after its close is refused, then made once it returns.
        Reachable(rig, false);
        int paid = 0;
        rig.Manager.ShowRewardedVideo(() => paid++);
        // Waits for the screen to clear as well as for the payment, because it is the close that
        // triggers the reload being tested.
        rig.RunUntil(() => paid == 1 && rig.Engine.Ads.Showing is null, 20);
        rig.Run(5);
        Assert.False(rig.Manager.IsRewardedAdReady());
        Reachable(rig, true);
        rig.RunUntil(rig.Manager.IsRewardedAdReady, 5);
        // One request from start-up and one for the reload; the attempt refused while offline adds
        // none.
        Assert.Equal(2, rig.EventsOf("Admob_rAd_LoadRequest_").Count);
        Assert.Equal(1, paid);
    }

    [Fact]
    public void A_load_failed_for_want_of_network_is_asked_again_at_growing_gaps_while_every_asking_fails()
    {
        // The device says it is online, but every banner request fails for want of network.
        LoadAnswer[] offline = Enumerable.Repeat(LoadAnswer.Fail(0.2, LoadAdError.NetworkError), 500).ToArray();
        using var rig = new AdsRig(c =>
        {
            c.ScriptLoad("sb-H", offline);
            c.ScriptLoad("sb-M", offline);
            c.ScriptLoad("sb-L", offline);
        }, initialise: false);
        int Retries() => rig.LogLines.Count(l => l.Contains("asking again for SmallBanner", StringComparison.Ordinal));
        var at = new List<double>();
        // Steps one frame at a time for 300 s so that a retry is timed to within 1/60 s. Seven
        // retries, the least that give six gaps, need roughly 126 s after the first one.
        for (int frame = 0; frame < 300 * 60; frame++)
        {
            rig.Run(AdsRig.Frame);
            if (Retries() > at.Count)
            {
                at.Add(rig.Engine.Ads.Time);
            }
        }

        // Gaps of 2, 4, 8, 16 and 32 s, then the cap of 60 (each plus the time the asking takes to fail).
        double[] gaps = at.Zip(at.Skip(1), (a, b) => b - a).ToArray();
        Assert.True(gaps.Length >= 6, string.Join(", ", at));
        double[] floors = [2, 4, 8, 16, 32, 60];
        for (int i = 0; i < gaps.Length; i++)
        {
            // Past the sixth gap the index stays on the last floor: i = 7 gives Min(7, 5) = 5,
            // hence 60 s. The 3 s of slack takes in the 0.6 s that a round needs to fail.
            double floor = floors[Math.Min(i, floors.Length - 1)];
            Assert.InRange(gaps[i], floor, floor + 3);
        }
    }

    [Fact]
    public void Two_ready_adapters_at_start_up_leave_the_rewarded_video_loaded_and_showable()
    {
        using var rig = new AdsRig(c =>
        {
            c.Adapters.Clear();
            c.Adapters.Add(new("Sim.MobileAdsAdapter", new AdapterStatus(AdapterState.Ready, "", 0)));
            c.Adapters.Add(new("Other.MobileAdsBidder", new AdapterStatus(AdapterState.Ready, "", 0)));
        });
        // The start-up load has already filled within the constructor's second; this further one
        // lets a late effect of the second adapter show before readiness is checked.
        rig.Run(1);
        Assert.True(rig.Manager.IsRewardedAdReady());
        int paid = 0;
        rig.Manager.ShowRewardedVideo(() => paid++);
        rig.RunUntil(() => paid == 1, 20);
    }

    [Fact]
    public void A_rewarded_interstitial_on_screen_is_not_destroyed_by_a_late_second_load_and_still_pays_when_dismissed()
    {
        using var rig = new AdsRig(c => c.ScriptLoad("ri-H", LoadAnswer.Fill(0.5), LoadAnswer.Fill(3)), initialise: false);

        // The start-up asks once; a second asking before the first answer reaches the network too.
        rig.Run(0.3);
        // Both requests go to the same High unit: the first fills at about 0.75 s, the second at
        // about 3.3 s, while the first ad is on screen.
        rig.Manager.LoadRewardedInterstitial();
        rig.RunUntil(rig.Manager.IsRewardedInterstitialAdReady, 2);
        // Keeps a reference to the object about to be shown, because the late fill replaces the
        // manager's field.
        RewardedInterstitial shown = rig.Manager.rewardedInterstitialAdHighECPM!;

        int paid = 0;
        rig.Manager.ShowRewardedInterstitialAd(() => paid++);
        rig.Run(5);
        // Proves the second fill did arrive during the show; without this the IsDestroyed check
        // could pass with nothing having happened.
        Assert.NotSame(shown, rig.Manager.rewardedInterstitialAdHighECPM);
        Assert.False(shown.IsDestroyed);

        rig.RunUntil(() => paid == 1, 20);
        Assert.Single(rig.EventsOf("Admob_riAd_Closed_H_Ecpm"));
    }

    /// <summary>
    /// Zero and a negative are the plain cases. NaN makes ordered comparisons false, so a bare
    /// "&lt;= 0" test would let it through, and infinity is positive yet would never expire.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-3f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_load_timeout_that_is_not_a_positive_number_is_refused_and_the_last_good_one_kept(float bad)
    {
        using var rig = new AdsRig(c => c.ScriptLoad("int-H", LoadAnswer.Never));
        rig.Manager.PrimaryLoadTimeoutSeconds = 2;
        rig.Manager.PrimaryLoadTimeoutSeconds = bad;
        Assert.Equal(2, rig.Manager.PrimaryLoadTimeoutSeconds);
        Assert.Contains(rig.LogLines, l => l.Contains("PrimaryLoadTimeoutSeconds", StringComparison.Ordinal) && l.Contains("refused", StringComparison.Ordinal));

        // Checks the kept value in use as well as through the getter: High is given up at 2 s and
        // Medium is current at 2.1 s.
        rig.Manager.LoadInterstitialAd();
        rig.Run(2.1);
        Assert.True(AdmobAdsManager.Interstitial_MediumEcpm);
    }
}
