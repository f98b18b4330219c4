/*
 * Plays the front end as a player would, by clicking named buttons on a FrontRig and waiting for
 * scenes. The first test goes from consent to gameplay, then builds a second rig on the same store
 * to show that progress carries over. The second test earns coins from a rewarded video.
 */
using Bluelight.Game;
using Bluelight.Game.Frontend.Screens;
using Bluelight.Game.State;
using Bluelight.Host.Storage;
using Bluelight.Tests.Game.Ads;

namespace Bluelight.Tests.Frontend;

[Collection(AdStatics.Name)]
public sealed class FrontEndToEndTests
{
    [Fact]
    public void From_a_fresh_start_through_consent_menu_and_garage_to_the_gameplay_scene_and_a_second_start_skips_consent()
    {
        var store = new MemoryKeyValueStore();
        var rig = new FrontRig(store);
        rig.UntilScene(GameScenes.Consent);
        // Thirty seconds without a click must neither leave the consent scene nor store an
        // agreement.
        rig.Seconds(30f);
        Assert.Equal((GameScenes.Consent, 0), (rig.Scene, store.GetInt(StoredKeys.PolicyAgreed)));

        rig.Click("ContinueButton");
        rig.UntilScene(GameScenes.MainMenu);
        // Cash is set to exactly the price of car 1, so buying it must leave 0.
        rig.Cash = GarageScreen.Prices[1];
        rig.Click("PlayButton");
        rig.UntilScene(GameScenes.VehicleSelection);
        rig.Frames(1);
        rig.Click("NextButton");
        rig.Click("BuyButton");
        Assert.Equal((0, 1, 1), (rig.Cash, store.GetInt(StoredKeys.Car(1)), store.GetInt(StoredKeys.SelectedVehicle)));

        rig.Click("PlayButton");
        rig.UntilScene(GameScenes.Loading);
        rig.Until(() => rig.IsShown("ContinueButton"), "the loaded city");
        rig.Click("ContinueButton");
        rig.UntilScene(GameScenes.GamePlay);
        Assert.Equal(0, rig.Engine.HookErrors);

        // The second start still opens the consent scene, but the stored agreement moves it on
        // within two frames.
        var second = new FrontRig(store);
        second.UntilScene(GameScenes.Consent);
        second.Frames(2);
        Assert.Equal(GameScenes.MainMenu, second.Scene);
    }

    [Fact]
    public void The_garage_video_adds_500_coins_when_watched_to_the_end()
    {
        var rig = new FrontRig();
        rig.Store.SetInt(StoredKeys.PolicyAgreed, 1);
        rig.UntilScene(GameScenes.MainMenu);
        rig.Click("PlayButton");
        rig.UntilScene(GameScenes.VehicleSelection);
        rig.Cash = 2000;
        // The rewarded video needs time to load once the ad manager has started.
        rig.Until(() => Bluelight.Game.Ads.Handler.rAdStatus == Bluelight.Game.Ads.AdsLoadingStatus.Loaded, "a rewarded video loaded");
        rig.Click("WatchVideoButton");
        rig.Until(() => rig.Cash == 2500, "the reward", 60f);
        // Two more seconds would reveal a reward paid twice, which would make the total 3000.
        rig.Seconds(2f);
        Assert.Equal(2500, rig.Cash);
    }
}
