/*
 * Follows the interstitial format through its tiers, the fallback network and back, by scripting
 * load answers and moving the rig's clock. Unlike a banner, an interstitial is requested only when
 * LoadInterstitialAd is called, so the tests make those calls themselves and then compare events,
 * status, tier flags and hook counts. Further tests cover a close at a lower tier, the conditions
 * that refuse a load, and a show with nothing loaded. Tier flags, hooks and iAdStatus are statics
 * shared with the other classes of the collection.
 */
using Bluelight.Game.Ads;
using Bluelight.Host.Ads;

namespace Bluelight.Tests.Game.Ads;

[Collection(GameStaticsCollection.Name)]
public sealed class InterstitialWaterfallTests
{
    /// <summary>
    /// The fallback flag is read last, so "F" means that High, Medium and Low are all clear.
    /// </summary>
    private static string Tier() =>
        AdmobAdsManager.Interstitial_HighEcpm ? "H" : AdmobAdsManager.Interstitial_MediumEcpm ? "M" : AdmobAdsManager.Interstitial_LowEcpm ? "L" : AdmobAdsManager.TeraloAds ? "F" : "-";

    private static (int Medium, int Low, int Teralo) Hooks() =>
        (AtomicHook.Count(AdmobAdsManager.hookInt_Medium_Ecpm), AtomicHook.Count(AdmobAdsManager.hookInt_Low_Ecpm), AtomicHook.Count(AdmobAdsManager.hookInt_Teralo));

    /// <summary>
    /// The fallback load event lacks the Admob prefix and is matched by its full name; filtering
    /// one list keeps both kinds in the order they were logged.
    /// </summary>
    private static List<string> Interstitial(AdsRig rig) =>
        rig.Events.Where(e => e.StartsWith("Admob_iAd_", StringComparison.Ordinal) || e == "Load_Teralo_Int").ToList();

    [Fact]
    public void Falls_from_High_through_Low_to_the_fallback_network_and_returns_to_High_after_its_show()
    {
        // The rig is initialised here, because a load before initialisation is refused.
        using var rig = new AdsRig(c =>
        {
            c.ScriptLoad("int-H", LoadAnswer.Fail(0.5));
            c.ScriptLoad("int-M", LoadAnswer.Fail(0.5));
            c.ScriptLoad("int-L", LoadAnswer.Fail(0.5));
        });
        int seen = 0;
        void Expect(AdsLoadingStatus status, string tier, (int, int, int) hooks, params string[] newEvents)
        {
            List<string> all = Interstitial(rig);
            Assert.Equal(newEvents, all.Skip(seen));
            seen = all.Count;
            Assert.Equal(status, Handler.iAdStatus);
            Assert.Equal(tier, Tier());
            Assert.Equal(hooks, Hooks());
        }

        // Nothing is requested at start-up: screens ask for interstitials themselves.
        Expect(AdsLoadingStatus.NotLoaded, "H", (0, 0, 0));

        rig.Manager.LoadInterstitialAd();
        // The High request puts one entry on the Medium hook, which is what carries the format on
        // when High fails.
        Expect(AdsLoadingStatus.Loading, "H", (1, 0, 0), "Admob_iAd_LoadRequest_H_Ecpm");

        // High fails: the Medium hook asks Medium at once.
        rig.Run(0.55);
        Expect(AdsLoadingStatus.Loading, "M", (1, 1, 0), "Admob_iAd_NoInventery_H_Ecpm", "Admob_iAd_LoadRequest_M_Ecpm");

        rig.Run(0.5);
        Expect(AdsLoadingStatus.Loading, "L", (1, 1, 0), "Admob_iAd_NoInventery_M_Ecpm", "Admob_iAd_LoadRequest_L_Ecpm");

        // Low fails: nothing more is asked until a screen asks.
        rig.Run(0.5);
        Expect(AdsLoadingStatus.NoInventory, "F", (1, 1, 0), "Admob_iAd_NoInventery_L_Ecpm");
        rig.Run(1);
        Expect(AdsLoadingStatus.NoInventory, "F", (1, 1, 0));

        // At the fallback tier the load goes to the placement and does not set Loading: the status
        // stays NoInventory until the fill callback arrives.
        rig.Manager.LoadInterstitialAd();
        Expect(AdsLoadingStatus.NoInventory, "F", (1, 1, 0), "Load_Teralo_Int");
        rig.Run(0.55);
        Expect(AdsLoadingStatus.Loaded, "F", (1, 1, 0));
        Assert.True(rig.Logged("Enter1") && rig.Logged("Enter22"));

        // At the fallback tier readiness looks at the Low object, so a screen request loads the placement again.
        Assert.False(rig.Manager.IsInterstitialAdReady());

        rig.Manager.ShowInterstitialAd();
        Expect(AdsLoadingStatus.Loaded, "F", (1, 1, 0), "Load_Teralo_Int");
        // Six seconds let the fallback ad run to its end. Its completion callback, seen as Enter2
        // and Enter3, is what sets NotLoaded and selects High again.
        rig.Run(6);
        Expect(AdsLoadingStatus.NotLoaded, "H", (1, 1, 0));
        Assert.True(rig.Logged("Enter2") && rig.Logged("Enter3"));
        Assert.Contains(rig.Viewer.Seen, s => s.Network == FallbackAdNetwork.NetworkName && s.UnitId == "teralo-int");
    }

    [Fact]
    public void A_close_at_a_lower_tier_sends_the_format_back_to_High_with_a_fresh_ad_object_and_no_new_request()
    {
        using var rig = new AdsRig(c => c.ScriptLoad("int-H", LoadAnswer.Fail(0.5)));
        rig.Manager.LoadInterstitialAd();
        rig.Run(1.1);
        Assert.Equal(AdsLoadingStatus.Loaded, Handler.iAdStatus);
        Assert.Equal("M", Tier());
        // The entry that the Medium request put on the Low hook is gone, because the Medium fill
        // took it back.
        Assert.Equal((1, 0, 0), Hooks());
        Assert.True(rig.Manager.IsInterstitialAdReady());
        // Kept before the show, since the close destroys this object and puts another in the
        // field.
        Interstitial shownAd = rig.Manager.Interstitial_Medium_Ecpm!;

        rig.Manager.ShowInterstitialAd();
        rig.Run(6);

        Assert.Equal(
            ["Admob_iAd_LoadRequest_H_Ecpm", "Admob_iAd_NoInventery_H_Ecpm", "Admob_iAd_LoadRequest_M_Ecpm", "Admob_iAd_Loaded_M_Ecpm",
             "Admob_iAd_WillDisplay_M_Ecpm", "Admob_iAd_Displayed_M_Ecpm", "Admob_iAd_Closed_M_Ecpm"],
            Interstitial(rig));
        Assert.Equal(AdsLoadingStatus.NotLoaded, Handler.iAdStatus);
        Assert.Equal("H", Tier());

        // The High entry is still on the Medium hook; nothing took it back.
        Assert.Equal((1, 0, 0), Hooks());
        Assert.True(shownAd.IsDestroyed);
        Assert.NotSame(shownAd, rig.Manager.Interstitial_Medium_Ecpm);
        Assert.False(rig.Manager.IsInterstitialAdReady());
    }

    [Fact]
    public void Loads_are_refused_while_one_is_outstanding_without_network_or_before_initialisation()
    {
        // The first rig gets its own block so that it is disposed before the second is built; both
        // work on the same statics.
        using (var early = new AdsRig(initialise: false))
        {
            early.Manager.LoadInterstitialAd();
            Assert.Empty(Interstitial(early));
            Assert.Equal(AdsLoadingStatus.NotLoaded, Handler.iAdStatus);
        }

        using var rig = new AdsRig();
        rig.Manager.LoadInterstitialAd();
        rig.Manager.LoadInterstitialAd();
        Assert.Equal(["Admob_iAd_LoadRequest_H_Ecpm"], Interstitial(rig));

        rig.Run(0.6);
        // By now the ad is loaded, so this third call is refused as well, for that reason and not
        // because a request is outstanding.
        rig.Manager.LoadInterstitialAd();
        // This form of Single counts the entries equal to the given text, so other events such as
        // the fill may be in the list.
        Assert.Single(Interstitial(rig), "Admob_iAd_LoadRequest_H_Ecpm");

        // Showing the ad to its end uses it up and returns the format to NotLoaded. The missing
        // network is then the one thing left that can refuse the last load.
        rig.Manager.ShowInterstitialAd();
        rig.Run(6);
        rig.Engine.Device.Reachability = Bluelight.Host.Device.NetworkReachability.NotReachable;
        rig.Manager.LoadInterstitialAd();
        Assert.Single(Interstitial(rig), "Admob_iAd_LoadRequest_H_Ecpm");
    }

    [Fact]
    public void A_show_with_nothing_loaded_logs_nothing_and_starts_no_load()
    {
        using var rig = new AdsRig();
        rig.Manager.ShowInterstitialAd();
        // Gives a load or an ad started by the show a second to appear before the log and the
        // viewer are checked.
        rig.Run(1);
        Assert.Empty(Interstitial(rig));
        Assert.Empty(rig.Viewer.Seen);
    }
}
