/*
 * Drives the small and medium banner loads of the ads manager through scripted failures and fills,
 * and checks the outcome after each answer. A test builds an AdsRig, scripts answers per unit id,
 * moves time on with Run and lets a Walk compare new events, status, loaded flag, tier and hook
 * counts with what is expected. Tiers, statuses and hooks are statics on AdmobAdsManager and
 * Handler, so the class belongs to a shared xUnit collection, whose classes do not run in parallel
 * with each other. Calls to Walk.Expect must follow the order of events, because the walk
 * remembers how many it has already checked.
 */
using Bluelight.Game.Ads;
using Bluelight.Host.Ads;

namespace Bluelight.Tests.Game.Ads;

[Collection(GameStaticsCollection.Name)]
public sealed class BannerWaterfallTests
{
    /// <summary>
    /// Reads the flags from High down and names the first one set, so two flags set at once would
    /// show as the higher tier; "-" means that none is set.
    /// </summary>
    private static string SmallTier() =>
        AdmobAdsManager.SmallBanner_High_Ecpm ? "H" : AdmobAdsManager.SmallBanner_Medium_Ecpm ? "M" : AdmobAdsManager.SmallBanner_Low_Ecpm ? "L" : "-";

    private static string MediumTier() =>
        AdmobAdsManager.MediumBanner_High_Ecpm ? "H" : AdmobAdsManager.MediumBanner_Medium_Ecpm ? "M" : AdmobAdsManager.MediumBanner_Low_Ecpm ? "L" : "-";

    /// <summary>
    /// The pair is the Medium hook first, then the Low hook: (1, 0) means one action registered for
    /// Medium and none for Low.
    /// </summary>
    private static (int, int) SmallHooks() => (AtomicHook.Count(AdmobAdsManager.hookSmallBannerMediumECPM), AtomicHook.Count(AdmobAdsManager.hookSmallBannerLowEcpm));

    private static (int, int) MediumHooks() => (AtomicHook.Count(AdmobAdsManager.hookMediumbannerMediumEcpm), AtomicHook.Count(AdmobAdsManager.hookMediumbannerLowEcpm));

    /// <summary>Steps a banner waterfall from start-up, checking events, status, loaded flag, tier and hooks after each answer.</summary>
    private sealed class Walk(AdsRig rig, string prefix, Func<AdsLoadingStatus> status, Func<bool> loaded, Func<string> tier, Func<(int, int)> hooks)
    {
        /// <summary>
        /// Number of events with this prefix that earlier Expect calls have checked; the next call
        /// compares just the ones after it.
        /// </summary>
        private int seen;

        /// <summary>
        /// The new events must match exactly and in order, so a call without newEvents asserts that
        /// nothing was logged since the last one.
        /// </summary>
        public void Expect(AdsLoadingStatus s, bool isLoaded, string t, (int, int) h, params string[] newEvents)
        {
            IReadOnlyList<string> all = rig.EventsOf(prefix);
            Assert.Equal(newEvents, all.Skip(seen));
            seen = all.Count;
            Assert.Equal(s, status());
            Assert.Equal(isLoaded, loaded());
            Assert.Equal(t, tier());
            Assert.Equal(h, hooks());
        }
    }

    /// <summary>
    /// Status and loaded flag are passed as lambdas so that each Expect reads the statics afresh;
    /// plain values would freeze what they held when the walk was made.
    /// </summary>
    private static Walk SmallWalk(AdsRig rig) => new(rig, "Admob_AB_", () => Handler.smallBannerStatus, () => AdmobAdsManager.isSmallBannerLoaded, SmallTier, SmallHooks);

    private static Walk MediumWalk(AdsRig rig) => new(rig, "Admob_MB_", () => Handler.mediumBannerStatus, () => AdmobAdsManager.isMediumBannerLoaded, MediumTier, MediumHooks);

    [Fact]
    public void Small_banner_falls_through_all_tiers_back_to_High_and_a_show_there_makes_the_failed_view_visible()
    {
        // With initialise: false the test holds the clock from the beginning, so it can look at
        // the High request before its answer arrives.
        using var rig = new AdsRig(c =>
        {
            c.ScriptLoad("sb-H", LoadAnswer.Fail(0.5));
            c.ScriptLoad("sb-M", LoadAnswer.Fail(0.5));
            c.ScriptLoad("sb-L", LoadAnswer.Fail(0.5));
        }, initialise: false);
        Walk walk = SmallWalk(rig);

        // 0.3 s is enough for the start-up request but shorter than the 0.5 s delay of its
        // failure. The later steps of 0.5 s each take in one more answer.
        rig.Run(0.3);
        walk.Expect(AdsLoadingStatus.NotLoaded, false, "H", (1, 0), "Admob_AB_LoadRequest_H_Ecpm");
        BannerView high = rig.Manager.SmallBanner_High_ECPM!;
        Assert.False(high.Visible);
        Assert.Equal(BannerPosition.Top, high.Position);
        Assert.True(high.Size.Adaptive);
        Assert.Equal(rig.Engine.Ads.ScreenWidth, high.Size.Width);

        rig.Run(0.5);
        // The Medium entry is still counted after it has led to the Medium request, so running a
        // hook does not empty it. The Low entry has come in with the Medium request.
        walk.Expect(AdsLoadingStatus.NoInventory, false, "M", (1, 1), "Admob_AB_NoInventory_H_Ecpm", "Admob_AB_LoadRequest_M_Ecpm");
        rig.Run(0.5);
        walk.Expect(AdsLoadingStatus.NoInventory, false, "L", (1, 1), "Admob_AB_NoInventory_M_Ecpm", "Admob_AB_LoadRequest_L_Ecpm");
        rig.Run(0.5);
        // Low's failure selects High again but sends no request, and the quiet 2 s that follow
        // show that no retry is pending either.
        walk.Expect(AdsLoadingStatus.NoInventory, false, "H", (1, 1), "Admob_AB_NoInventory_L_Ecpm");
        rig.Run(2);
        walk.Expect(AdsLoadingStatus.NoInventory, false, "H", (1, 1));

        // The show goes to the view of the selected tier even though its load failed: the High
        // view becomes visible while the status stays NoInventory.
        rig.Manager.ShowSmallBanner();
        walk.Expect(AdsLoadingStatus.NoInventory, false, "H", (1, 1), "Admob_AB_ShowCall_H_Ecpm");
        Assert.True(high.Visible);
        Assert.False(rig.Manager.SmallBanner_Medium_ECPM!.Visible);
    }

    [Fact]
    public void Small_banner_loaded_at_Medium_stays_there_and_later_loads_do_nothing()
    {
        using var rig = new AdsRig(c => c.ScriptLoad("sb-H", LoadAnswer.Fail(0.5)), initialise: false);
        Walk walk = SmallWalk(rig);
        // High fails after 0.5 s and Medium, which has no script here, fills within the rest of
        // the 1.3 s. The hooks end at (1, 0) because the fill takes the Low entry off again, while
        // the Medium entry stays after High's failure.
        rig.Run(1.3);
        walk.Expect(AdsLoadingStatus.Loaded, true, "M", (1, 0),
            "Admob_AB_LoadRequest_H_Ecpm", "Admob_AB_NoInventory_H_Ecpm", "Admob_AB_LoadRequest_M_Ecpm", "Admob_AB_Loaded_M_Ecpm");

        // A load on a banner that is already loaded leaves no event, so the next check sees just
        // the two show calls.
        rig.Manager.LoadSmallBanner();
        rig.Manager.ShowSmallBanner();
        rig.Manager.ShowSmallBanner();
        walk.Expect(AdsLoadingStatus.Loaded, true, "M", (1, 0), "Admob_AB_ShowCall_M_Ecpm", "Admob_AB_ShowCall_M_Ecpm");
        BannerView medium = rig.Manager.SmallBanner_Medium_ECPM!;
        Assert.True(medium.Visible);
        Assert.Equal(BannerPosition.Top, medium.Position);
        Assert.False(rig.Manager.SmallBanner_High_ECPM!.Visible);

        rig.Manager.HideSmallBannerEvent();
        Assert.False(medium.Visible);
    }

    [Fact]
    public void Small_banner_show_at_Low_without_a_Low_view_starts_a_Low_load_instead()
    {
        using var rig = new AdsRig(initialise: false);
        // The network must be cut before the first Run, since that is when the start-up load would
        // go out and create the High view.
        rig.Engine.Device.Reachability = Bluelight.Host.Device.NetworkReachability.NotReachable;
        rig.Run(0.3);

        // With no network the start-up load did nothing; move to Low by hand as the failures would.
        Assert.Empty(rig.EventsOf("Admob_AB_"));
        AdmobAdsManager.SmallBanner_High_Ecpm = false;
        AdmobAdsManager.SmallBanner_Low_Ecpm = true;
        rig.Engine.Device.Reachability = Bluelight.Host.Device.NetworkReachability.ReachableViaCarrierDataNetwork;

        rig.Manager.ShowSmallBanner();
        // No time passes between the show and this check, so the Low request has to come from
        // inside ShowSmallBanner itself.
        Assert.Equal(["Admob_AB_ShowCall_L_Ecpm", "Admob_AB_LoadRequest_L_Ecpm"], rig.EventsOf("Admob_AB_"));
        Assert.NotNull(rig.Manager.SmallBanner_Low_ECPM);
        rig.Run(0.6);
        Assert.Equal(["Admob_AB_ShowCall_L_Ecpm", "Admob_AB_LoadRequest_L_Ecpm", "Admob_AB_Loaded_L_Ecpm"], rig.EventsOf("Admob_AB_"));
        Assert.True(AdmobAdsManager.isSmallBannerLoaded);
    }

    [Fact]
    public void Medium_banner_falls_to_Low_and_stays_there_reporting_failures_as_not_loaded()
    {
        using var rig = new AdsRig(c =>
        {
            c.ScriptLoad("mb-H", LoadAnswer.Fail(0.5));
            c.ScriptLoad("mb-M", LoadAnswer.Fail(0.5));
            // Answers for one unit are used up in order: the first mb-L request fails, and the
            // second, made by hand further down, fills.
            c.ScriptLoad("mb-L", LoadAnswer.Fail(0.5), LoadAnswer.Fill(0.5));
        }, initialise: false);
        Walk walk = MediumWalk(rig);

        rig.Run(0.3);
        walk.Expect(AdsLoadingStatus.NotLoaded, false, "H", (1, 0), "Admob_MB_LoadRequest_H_Ecpm");
        Assert.Equal(BannerPosition.BottomLeft, rig.Manager.MediumBannerHighEcpm!.Position);
        Assert.Equal(BannerSize.MediumRectangle, rig.Manager.MediumBannerHighEcpm.Size);
        rig.Run(0.5);
        // The status stays NotLoaded through the failures, whereas the small banner reports
        // NoInventory at the same point.
        walk.Expect(AdsLoadingStatus.NotLoaded, false, "M", (1, 1), "Admob_MB_NoInventory_H_Ecpm", "Admob_MB_LoadRequest_M_Ecpm");
        rig.Run(0.5);
        walk.Expect(AdsLoadingStatus.NotLoaded, false, "L", (1, 1), "Admob_MB_NoInventory_M_Ecpm", "Admob_MB_LoadRequest_L_Ecpm");
        rig.Run(0.5);
        // Low is the end of the line for this format: its failure keeps the tier at Low, where the
        // small banner goes back to High.
        walk.Expect(AdsLoadingStatus.NotLoaded, false, "L", (1, 1), "Admob_MB_NoInventory_L_Ecpm");

        // Only a new request reaches the network again, and it goes to Low.
        rig.Manager.LoadMediumBanner();
        rig.Run(0.6);
        walk.Expect(AdsLoadingStatus.Loaded, true, "L", (1, 1), "Admob_MB_LoadRequest_L_Ecpm", "Admob_MB_Loaded_L_Ecpm");

        BannerView low = rig.Manager.MediumBannerLowEcpm!;
        rig.Manager.ShowMediumBanner(BannerPosition.TopRight);
        Assert.True(low.Visible);
        Assert.Equal(BannerPosition.TopRight, low.Position);
        // ShowMBanner takes no position and moves the same view from TopRight to BottomRight. Both
        // shows log the same event, so the position is the one visible difference.
        rig.Manager.ShowMBanner();
        Assert.Equal(BannerPosition.BottomRight, low.Position);
        walk.Expect(AdsLoadingStatus.Loaded, true, "L", (1, 1), "Admob_MB_ShowCall_L_Ecpm", "Admob_MB_ShowCall_L_Ecpm");
    }

    [Fact]
    public void Medium_banner_loaded_at_High_takes_its_hook_entry_back()
    {
        using var rig = new AdsRig(initialise: false);
        Walk walk = MediumWalk(rig);
        rig.Run(0.9);
        // While the High request waits, the hooks stand at (1, 0); the fill removes that Medium
        // entry, which gives (0, 0).
        walk.Expect(AdsLoadingStatus.Loaded, true, "H", (0, 0), "Admob_MB_LoadRequest_H_Ecpm", "Admob_MB_Loaded_H_Ecpm");

        // Shows need initialisation; the banner loads did not.
        Assert.True(rig.Manager.IsAdmobInitialized);
        rig.Manager.ShowMediumBanner(BannerPosition.Center);
        Assert.Equal(BannerPosition.Center, rig.Manager.MediumBannerHighEcpm!.Position);
    }
}
