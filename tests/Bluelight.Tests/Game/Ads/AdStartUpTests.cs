/*
 * Checks what happens when the ad networks report their adapters: which names trigger the start-up
 * loads, what an unreachable network prevents, and what a default game sets up. The first two
 * tests use AdsRig and read its events, while the last starts a GameScenario with two scenes to
 * see what outlives a scene load. Settings must be in place before initialisation reports, at
 * about 0.25 s, or the start-up loads will already have run.
 */
using Bluelight.Game.Ads;
using Bluelight.Host.Ads;
using Bluelight.Host.Core;

namespace Bluelight.Tests.Game.Ads;

[Collection(GameStaticsCollection.Name)]
public sealed class AdStartUpTests
{
    /// <summary>
    /// Replaces the configured adapter list instead of adding to it, so that default adapters
    /// cannot affect the counts.
    /// </summary>
    private static void Adapters(AdSimulationConfig c, params (string Name, bool Ready)[] adapters)
    {
        c.Adapters.Clear();
        foreach ((string name, bool ready) in adapters)
        {
            c.Adapters.Add(new(name, new AdapterStatus(ready ? AdapterState.Ready : AdapterState.NotReady, "", 0)));
        }
    }

    /// <summary>
    /// The rows expect one AdmobInitialized per ready adapter, matching or not, and one start-up
    /// per name match. "Sim.ExampleClassForMobileAds" matches on two parts and so starts twice,
    /// while lower-case "mobileads" matches nothing, as case counts.
    /// </summary>
    [Theory]
    [InlineData("Sim.MobileAdsAdapter", 1, 1)]
    [InlineData("Sim.MobileAdsAdapter|Other.MobileAdsBidder", 2, 2)]
    [InlineData("Sim.ExampleClassForMobileAds", 1, 2)]
    [InlineData("Sim.ExampleClass|!Sim.MobileAdsAdapter", 1, 1)]
    [InlineData("Sim.mobileads|!Sim.MobileAdsAdapter", 1, 0)]
    public void Each_ready_adapter_whose_name_matches_runs_the_ad_start_up(string adapters, int initializedEvents, int startUps)
    {
        // A leading "!" marks an adapter that is not ready.
        using var rig = new AdsRig(c => Adapters(c, adapters.Split('|').Select(a => (a.TrimStart('!'), !a.StartsWith('!'))).ToArray()));

        Assert.Equal(initializedEvents, rig.Events.Count(e => e == "AdmobInitialized"));
        Assert.Equal(startUps, rig.EventsOf("Admob_AB_LoadRequest_H_Ecpm").Count);
        Assert.Equal(startUps > 0, rig.Manager.IsAdmobInitialized);

        // The second start-up finds the rewarded video still loading and leaves it alone.
        Assert.Equal(Math.Min(startUps, 1), rig.EventsOf("Admob_rAd_LoadRequest_H_Ecpm").Count);
        // With no match the manager stays uninitialised, and explicit load and show calls must
        // then send no request.
        if (startUps == 0)
        {
            rig.Manager.LoadInterstitialAd();
            rig.Manager.ShowSmallBanner();
            Assert.Empty(rig.EventsOf("Admob_iAd_"));
            Assert.Empty(rig.EventsOf("Admob_AB_"));
        }
    }

    [Fact]
    public void Without_network_at_start_up_the_start_up_loads_do_nothing()
    {
        // The usual one-second start-up is skipped so that the network can be cut before the
        // adapters report.
        using var rig = new AdsRig(initialise: false);
        rig.Engine.Device.Reachability = Bluelight.Host.Device.NetworkReachability.NotReachable;
        rig.Run(2);
        Assert.True(rig.Manager.IsAdmobInitialized);
        // The exact list shows that initialisation still completes while no LoadRequest goes out.
        Assert.Equal(["AdmobInitializing", "AdmobInitialized", "Teralo_Ads_initialization_complete"], rig.Events);
        Assert.Equal(AdsLoadingStatus.NotLoaded, Handler.rAdStatus);
    }

    [Fact]
    public void A_fresh_game_uses_the_test_units_keeps_the_manager_across_scene_loads_and_never_lets_the_screen_sleep()
    {
        using var game = GameScenario.Start(new ScenarioOptions
        {
            Scene = "first",
            Scenes = e =>
            {
                e.Scenes.Register("first", e => AdLayer.Create(e));
                e.Scenes.Register("second", e => e.CreateObject("ground"));
            },
        });
        Engine engine = game.Engine;
        game.Frames(60);

        AdmobAdsManager manager = engine.FindRunning<AdmobAdsManager>()!;
        Assert.Same(manager.TestAdmob_ID, manager.ADMOB_ID);
        Assert.True(engine.Ads.Fallback.TestMode);
        Assert.All(engine.Ads.Banners, b => Assert.True(PrimaryAdNetwork.IsTestUnit(b.UnitId), b.UnitId));
        Assert.True(engine.Device.KeepScreenOn);

        engine.Scenes.Load("second");
        game.Frames(1);
        // The second scene creates no ad layer, so finding the same instance here proves that it
        // was carried over from the first.
        Assert.Same(manager, engine.FindRunning<Handler>());
        Assert.NotNull(engine.FindObject("LoadingPanel"));
        Assert.Equal("High", manager.CurrentTiers()[0].Value);
        Assert.Equal("Medium", manager.TierOfUnit("test-rewarded-medium"));
    }
}
