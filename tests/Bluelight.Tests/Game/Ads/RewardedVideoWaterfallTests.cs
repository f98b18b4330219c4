/*
 * Follows the rewarded video as its loads fall from the High tier through Medium and Low to a
 * fallback network, with scripted answers in place of real ones. A test gives an AdsRig the
 * answers for the ad units, steps time with Run, and reads the manager's static tier flags, load
 * status and hooks beside the analytics events and the viewer's record. An answer arrives only
 * after its scripted delay, so the lengths of the runs decide which stage a check sees.
 */
using Bluelight.Game.Ads;
using Bluelight.Host.Ads;

namespace Bluelight.Tests.Game.Ads;

[Collection(GameStaticsCollection.Name)]
public sealed class RewardedVideoWaterfallTests
{
    /// <summary>
    /// Names the current tier by the first flag found set, in the order High, Medium, Low,
    /// fallback; a dash means that none is set.
    /// </summary>
    private static string Tier() =>
        AdmobAdsManager.RewardVideo_High_Ecpm ? "H" : AdmobAdsManager.RewardVideo_Medium_Ecpm ? "M" : AdmobAdsManager.RewardVideo_Low_Ecpm ? "L" : AdmobAdsManager.TeraloRewarded ? "F" : "-";

    /// <summary>
    /// Counts the entries waiting in the hooks. An entry is the step to take if the current load
    /// fails: while High loads, the Medium hook holds one, which gives (1, 0, 0).
    /// </summary>
    private static (int Medium, int Low, int Teralo) Hooks() =>
        (AtomicHook.Count(AdmobAdsManager.hookRewardVideoMediumECPM), AtomicHook.Count(AdmobAdsManager.hookRewardVideoLowECPM), AtomicHook.Count(AdmobAdsManager.hookRewardVideo_Teralo));

    [Fact]
    public void Falls_from_High_to_the_fallback_network_whose_completed_video_pays_and_sends_the_format_back_to_High()
    {
        using var rig = new AdsRig(c =>
        {
            c.ScriptLoad("rv-H", LoadAnswer.Fail(0.5));
            c.ScriptLoad("rv-M", LoadAnswer.Fail(0.5));
            c.ScriptLoad("rv-L", LoadAnswer.Fail(0.5));
        }, initialise: false);
        int seen = 0;
        // Compares only the events added since the last call, then moves the mark on. A call must
        // therefore list all new events in order, and one that lists none asserts that nothing was
        // reported.
        void Expect(AdsLoadingStatus status, string tier, (int, int, int) hooks, params string[] newEvents)
        {
            IReadOnlyList<string> all = rig.EventsOf("Admob_rAd_");
            Assert.Equal(newEvents, all.Skip(seen));
            seen = all.Count;
            Assert.Equal(status, Handler.rAdStatus);
            Assert.Equal(tier, Tier());
            Assert.Equal(hooks, Hooks());
        }

        // The manager asks for a video itself at start-up.
        rig.Run(0.3);
        Expect(AdsLoadingStatus.Loading, "H", (1, 0, 0), "Admob_rAd_LoadRequest_H_Ecpm");
        // Half a second covers one scripted failure and the request that follows it, but not that
        // request's own answer, so each tier is seen while it is still loading.
        rig.Run(0.5);
        Expect(AdsLoadingStatus.Loading, "M", (0, 1, 0), "Admob_rAd_NoInventery_H_Ecpm", "Admob_rAd_LoadRequest_M_Ecpm");
        rig.Run(0.5);
        Expect(AdsLoadingStatus.Loading, "L", (0, 0, 1), "Admob_rAd_NoInventery_M_Ecpm", "Admob_rAd_LoadRequest_L_Ecpm");

        // Low fails: the fallback hook loads the fallback placement, without a listener, so nothing reports back.
        rig.Run(0.5);
        Expect(AdsLoadingStatus.NoInventory, "F", (0, 0, 1), "Admob_rAd_NoInventery_L_Ecpm");
        rig.Run(1);
        Expect(AdsLoadingStatus.NoInventory, "F", (0, 0, 1));
        // The fallback video is ready although the status still says NoInventory, so the status
        // alone does not tell whether a show can succeed.
        Assert.True(rig.Engine.Ads.Fallback.IsReady("teralo-rewarded"));

        int paid = 0;
        rig.Manager.ShowRewardedVideo(() => paid++);
        rig.RunUntil(() => paid > 0, 20);
        Assert.Equal(1, paid);
        Assert.Equal("H", Tier());
        Assert.True(rig.Logged("Teralo Ads Rewarded Ad Completed") && rig.Logged("Enter4"));

        // The reload after a completed show reports back and makes the fallback current again.
        rig.Run(0.6);
        Expect(AdsLoadingStatus.Loaded, "F", (0, 0, 1));
        Assert.Equal(1, paid);
    }

    [Fact]
    public void A_video_closed_at_Medium_pays_once_is_replaced_and_reloads_at_Medium()
    {
        using var rig = new AdsRig(c => c.ScriptLoad("rv-H", LoadAnswer.Fail(0.5)), initialise: false);
        // Covers High's failure after 0.5 and the Medium load that follows it.
        rig.Run(1.4);
        Assert.Equal(AdsLoadingStatus.Loaded, Handler.rAdStatus);
        Assert.Equal("M", Tier());
        Assert.True(rig.Manager.IsRewardedAdReady());
        // Kept so that the object shown can be told from the one loaded afterwards: a reload makes
        // a new video and destroys the watched one.
        RewardedVideo watched = rig.Manager.rewardBasedVideoMediumEcpm!;

        int paid = 0;
        rig.Manager.ShowRewardedVideo(() => paid++);
        // Long enough for the video to play out, close and be loaded again, as the last two events
        // below show.
        rig.Run(16);

        Assert.Equal(1, paid);
        Assert.Equal(
            ["Admob_rAd_LoadRequest_H_Ecpm", "Admob_rAd_NoInventery_H_Ecpm", "Admob_rAd_LoadRequest_M_Ecpm", "Admob_rAd_Loaded_M_Ecpm",
             "Admob_rAd_ShowCall_M_Ecpm", "Admob_rAd_WillDisplay_M_Ecpm", "Admob_rAd_Displayed_M_Ecpm", "Admob_rAd_Closed_M_Ecpm",
             "Admob_rAd_LoadRequest_M_Ecpm", "Admob_rAd_Loaded_M_Ecpm"],
            rig.EventsOf("Admob_rAd_"));
        Assert.Equal("M", Tier());
        Assert.NotSame(watched, rig.Manager.rewardBasedVideoMediumEcpm);
        Assert.True(watched.IsDestroyed);
        Assert.True(rig.Manager.IsRewardedAdReady());
    }

    [Fact]
    public void Low_loads_keep_one_fallback_entry_so_a_later_Low_failure_asks_the_fallback_network_once()
    {
        using var rig = new AdsRig(c =>
        {
            c.ScriptLoad("rv-H", LoadAnswer.Fail(0.5));
            c.ScriptLoad("rv-M", LoadAnswer.Fail(0.5));
            c.ScriptLoad("rv-L", LoadAnswer.Fill(0.5), LoadAnswer.Fail(0.5));
            // Two answers are scripted so that the number of requests can be read from what is
            // left: one request leaves one, while a doubled hook entry would use up both.
            c.ScriptLoad("teralo-rewarded", LoadAnswer.Fill(0.5), LoadAnswer.Fill(0.5));
        }, initialise: false);
        rig.Run(2);
        Assert.Equal("L", Tier());
        // The fallback entry is added with the Low request and stays even though that load
        // succeeded.
        Assert.Equal((0, 0, 1), Hooks());

        // Watched and closed at Low: the reload at Low adds no second entry, and then fails.
        rig.Manager.ShowRewardedVideo(() => { });
        rig.Run(16);
        Assert.Equal((0, 0, 1), Hooks());
        rig.Run(0.6);
        Assert.Equal("F", Tier());
        Assert.Equal(1, rig.Config.ScriptedLeft("teralo-rewarded"));
    }

    [Fact]
    public void A_skipped_video_pays_nothing_and_a_show_with_nothing_loaded_only_stores_the_reward()
    {
        // High answers only after 5 seconds, so at 0.3 the load is still open and there is nothing
        // to show.
        using var rig = new AdsRig(c => c.ScriptLoad("rv-H", LoadAnswer.Fail(5)), initialise: false);
        rig.Run(0.3);
        int paid = 0;
        rig.Manager.ShowRewardedVideo(() => paid++);
        Assert.Equal(["Admob_rAd_LoadRequest_H_Ecpm", "Admob_rAd_ShowCall_H_Ecpm"], rig.EventsOf("Admob_rAd_"));
        Assert.Empty(rig.Viewer.Seen);

        using var skipped = new AdsRig();
        skipped.Viewer.Enqueue(ViewerAction.SkipAt(3));
        skipped.Manager.ShowRewardedVideo(() => paid++);
        skipped.Run(5);
        // Both rigs pay into the same counter, so zero covers the show with nothing loaded as well
        // as the skipped video.
        Assert.Equal(0, paid);
        Assert.Equal(AdOutcome.Skipped, Assert.Single(skipped.Viewer.Seen).Outcome);
        Assert.Contains("Admob_rAd_Closed_H_Ecpm", skipped.Events);
    }

    [Fact]
    public void Rewarded_requests_alternate_and_a_turn_with_nothing_loaded_shows_and_pays_nothing()
    {
        using var rig = new AdsRig(c =>
        {
            // All three rewarded interstitial units fail, so that format's turn comes with nothing
            // to show.
            foreach (string unit in new[] { "ri-H", "ri-M", "ri-L" })
            {
                c.ScriptLoad(unit, LoadAnswer.Fail(0.2));
            }
        });
        var paid = new List<string>();
        rig.Manager.ShowRewardedAdsBoth(() => paid.Add("first"));
        rig.Run(16);
        rig.Manager.ShowRewardedAdsBoth(() => paid.Add("second"));
        rig.Run(16);
        // Plays a video with the manager's own reward, which logs RewardGiven. The reward of the
        // empty second turn must not be paid late by this video.
        rig.Manager.ShowRewardVideo();
        rig.Run(16);

        Assert.Equal(["first"], paid);
        Assert.True(rig.Logged("RewardGiven"));
        Assert.Equal([AdFormat.RewardedVideo, AdFormat.RewardedVideo], rig.Viewer.Seen.Select(s => s.Format));
        // The second turn did reach the rewarded interstitial and reported its show call, though
        // no ad came up.
        Assert.Single(rig.EventsOf("Admob_riAd_ShowCall_"));
    }
}
