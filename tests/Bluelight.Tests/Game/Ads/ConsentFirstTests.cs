/*
 * Checks that the privacy agreement gates both ad networks and analytics, by playing the real
 * scenes and reading the engine's counters. A store shared by two starts carries the agreement
 * from the first to the second, and runs that begin past the title show that the gate does not
 * depend on passing through it.
 */
using Bluelight.Game;
using Bluelight.Game.State;
using Bluelight.Host.Storage;

namespace Bluelight.Tests.Game.Ads;

/// <summary>The ad networks hear nothing, and analytics records nothing, before the player agrees to the privacy terms.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class ConsentFirstTests
{
    [Fact]
    public void Nothing_reaches_the_networks_or_analytics_before_Continue_and_later_starts_begin_at_once()
    {
        var store = new MemoryKeyValueStore();
        // The block ends the first game before the second starts, so the store alone links them.
        using (var first = GameScenario.Start(new ScenarioOptions { Store = store }))
        {
            // Twenty seconds is far longer than start-up loading takes, so the zeros below mean
            // that nothing was asked, not that an answer is still due.
            first.Step("the title and a while on the privacy screen").UntilScene(GameScenes.Consent, frameLimit: 300).Seconds(20);
            Assert.Equal(0, first.Engine.Analytics.Count);
            Assert.Equal(0, first.Engine.Ads.Primary.InitializeCalls);
            Assert.Null(first.Engine.Ads.Fallback.GameId);
            Assert.Equal(0, first.Engine.Ads.PendingCount);

            first.Step("Continue starts the ads; the menu's banner comes up once it has loaded").Click("Continue").UntilScene(GameScenes.MainMenu);
            first.Until("the small banner on the menu", () => ScreenFit.Banners(first).Any(), 3 * 60);
            Assert.Equal(1, first.Engine.Ads.Primary.InitializeCalls);
            // The oldest recorded event is the start of initialisation, so nothing was logged
            // ahead of it.
            Assert.Equal("AdmobInitializing", first.Engine.Analytics.Recent()[0].Name);
        }

        Assert.Equal(1, store.GetInt(StoredKeys.PolicyAgreed));
        using var later = GameScenario.Start(new ScenarioOptions { Store = store });
        later.Step("a later start asks the networks from the title on").Frames(2);
        // Still on the title after two frames, yet already initialised: the stored agreement is
        // enough, without another visit to the privacy screen.
        Assert.Equal(GameScenes.Splash, later.SceneName);
        Assert.Equal(1, later.Engine.Ads.Primary.InitializeCalls);
    }

    [Theory]
    [InlineData(GameScenes.Consent)]
    [InlineData(GameScenes.MainMenu)]
    public void A_run_started_past_the_title_waits_for_the_agreement_too(string scene)
    {
        using var game = GameScenario.Start(scene);
        game.Step("a while in " + scene).Seconds(10);
        // Shows that the ad manager is present and running, so the zero counts that follow come
        // from its waiting and not from its absence.
        Assert.Single(game.Engine.FindAllRunning<Bluelight.Game.Ads.AdmobAdsManager>());
        Assert.Equal(0, game.Engine.Ads.Primary.InitializeCalls);
        Assert.Equal(0, game.Engine.Analytics.Count);
        // The button is on the privacy screen, so the run begun at the menu ends with the checks
        // above.
        if (scene == GameScenes.Consent)
        {
            game.Step("Continue").Click("Continue").UntilScene(GameScenes.MainMenu).Seconds(1);
            Assert.Equal(1, game.Engine.Ads.Primary.InitializeCalls);
        }
    }
}
