/*
 * Checks on which side of the frame ad state changes. A Probe component snapshots the manager's
 * state in its frame hook, after network events are raised but before handed-off work runs, and
 * the test compares that with the state at the end of the frame before. State owned by the main
 * loop must be unchanged at the hook, while the loaded rewarded interstitial and its flag may
 * already differ. Both halves travel in one string joined by "|", so neither may contain that
 * character.
 */
using Bluelight.Game.Ads;
using Bluelight.Host.Ads;
using Bluelight.Host.Core;

namespace Bluelight.Tests.Game.Ads;

[Collection(GameStaticsCollection.Name)]
public sealed class AdThreadingTests
{
    /// <summary>Notes the manager's state at its frame hook: after the networks raised their events, before handed-off work runs.</summary>
    private sealed class Probe : Component
    {
        /// <summary>
        /// Null means the hook did not run in the current frame; the frame loop clears it before
        /// each frame.
        /// </summary>
        public string? Seen { get; set; }

        public Func<string> Read { get; init; } = () => "";

        protected internal override void OnFrame() => Seen = Read();
    }

    /// <summary>
    /// Flattens statuses, tier flags, hook counts and object identities into one comparable string.
    /// Hash codes reveal an ad object swapped for another, and a null object gives an empty entry.
    /// </summary>
    private static string MainLoopState(AdmobAdsManager m) => string.Join(",",
        Handler.iAdStatus, Handler.rAdStatus, Handler.riAdStatus, Handler.smallBannerStatus, Handler.mediumBannerStatus,
        AdmobAdsManager.Interstitial_HighEcpm, AdmobAdsManager.Interstitial_MediumEcpm, AdmobAdsManager.Interstitial_LowEcpm, AdmobAdsManager.TeraloAds,
        AdmobAdsManager.SmallBanner_High_Ecpm, AdmobAdsManager.SmallBanner_Medium_Ecpm, AdmobAdsManager.SmallBanner_Low_Ecpm,
        AdmobAdsManager.MediumBanner_High_Ecpm, AdmobAdsManager.MediumBanner_Medium_Ecpm, AdmobAdsManager.MediumBanner_Low_Ecpm,
        AdmobAdsManager.RewardVideo_High_Ecpm, AdmobAdsManager.RewardVideo_Medium_Ecpm, AdmobAdsManager.RewardVideo_Low_Ecpm, AdmobAdsManager.TeraloRewarded,
        AdmobAdsManager.RewardInterstitial_High_ECPM, AdmobAdsManager.RewardInterstitial_Medium_Ecpm, AdmobAdsManager.RewardInterstitial_Low_Ecpm,
        AdmobAdsManager.isSmallBannerLoaded, AdmobAdsManager.isMediumBannerLoaded,
        AtomicHook.Count(AdmobAdsManager.hookInt_Medium_Ecpm), AtomicHook.Count(AdmobAdsManager.hookInt_Low_Ecpm),
        AtomicHook.Count(AdmobAdsManager.hookSmallBannerMediumECPM), AtomicHook.Count(AdmobAdsManager.hookSmallBannerLowEcpm),
        AtomicHook.Count(AdmobAdsManager.hookMediumbannerMediumEcpm), AtomicHook.Count(AdmobAdsManager.hookMediumbannerLowEcpm),
        AtomicHook.Count(AdmobAdsManager.hookRewardVideoMediumECPM), AtomicHook.Count(AdmobAdsManager.hookRewardVideoLowECPM),
        AtomicHook.Count(AdmobAdsManager.hookRewardInterstitialMediumECPM), AtomicHook.Count(AdmobAdsManager.hookRewardInterstitialLowECPM),
        m.Interstitial_Medium_Ecpm?.GetHashCode(), m.rewardBasedVideoMediumEcpm?.GetHashCode());

    // The one write the network makes where it delivers: a loaded rewarded interstitial and its flag.
    private static string NetworkContextState(AdmobAdsManager m) =>
        $"{m.rewardedInterstitialAdHighECPM?.GetHashCode()},{m.rewardedInterstitialHighECPMLoaded}";

    [Fact]
    public void Events_raised_on_network_threads_change_state_only_on_the_main_loop_except_the_rewarded_interstitial_load()
    {
        // High fails for both formats, so the fall to Medium and its hooks are exercised too.
        using var rig = new AdsRig(c =>
        {
            c.ScriptLoad("int-H", LoadAnswer.Fail(0.5));
            c.ScriptLoad("rv-H", LoadAnswer.Fail(0.5));
        });
        AdmobAdsManager m = rig.Manager;
        var probe = new Probe { Read = () => MainLoopState(m) + "|" + NetworkContextState(m) };
        rig.Engine.CreateObject("probe").AddComponent(probe);
        int mainLoopChanges = 0;
        int networkContextChanges = 0;

        void Frames(double seconds)
        {
            // The test's own calls run on the main thread between frames.
            string previous = probe.Read();
            // Converts seconds to whole frames at 60 per second, so 1.2 s runs 72 frames.
            for (int i = 0; i < (int)Math.Round(seconds * 60); i++)
            {
                probe.Seen = null;
                rig.Engine.RunFrame(AdsRig.Frame);

                // What the frame hook saw (or, behind a full-screen ad, the state after the frame) against the last frame's end.
                string seen = probe.Seen ?? probe.Read();
                string[] before = previous.Split('|');
                string[] during = seen.Split('|');
                // A network event that wrote this state directly would make the hook's snapshot
                // differ from the last frame's end.
                Assert.Equal(before[0], during[0]);
                // A difference in the second half is allowed and counted, since that write happens
                // where the network delivers it.
                networkContextChanges += before[1] == during[1] ? 0 : 1;
                string after = probe.Read();
                // Counts frames where state moved after the hook, which is when handed-off work
                // runs.
                mainLoopChanges += after.Split('|')[0] == during[0] ? 0 : 1;
                previous = after;
            }
        }

        m.LoadInterstitialAd();
        Frames(1.2);
        m.ShowInterstitialAd();
        Frames(6);
        m.ShowRewardedVideo(() => { });
        Frames(16);
        m.ShowRewardedInterstitialAd(() => { });
        Frames(17);

        // Guards against an empty pass: without these minimums the comparison would also succeed
        // if nothing ever changed.
        Assert.True(mainLoopChanges >= 5, $"only {mainLoopChanges} frames changed state");
        // The first rewarded interstitial filled during the rig's start-up, before counting began,
        // so this change has to come after the test's own calls begin.
        Assert.True(networkContextChanges >= 1, "the rewarded interstitial reload should land where the network delivers it");
        Assert.Equal(3, rig.Viewer.Seen.Count);
    }
}
