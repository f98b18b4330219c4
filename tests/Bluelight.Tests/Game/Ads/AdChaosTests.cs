/*
 * Puts the ad code under AdChaos, which duplicates, drops and delays the ad callbacks, and checks
 * that rewards and loading states still come out right. The first test uses an AdsRig with every
 * callback duplicated and counts the payments for one ad. The second plays six rounds of menu,
 * garage and city in a full game, while a LoadingWatch component measures every frame how long a
 * load stays unanswered. At the end the coins are compared with the rewarded ads the viewer saw,
 * and the longest wait with the manager's timeout.
 */
using Bluelight.Game;
using Bluelight.Game.Ads;
using Bluelight.Game.State;
using Bluelight.Host.Ads;
using Bluelight.Host.Core;
using Xunit.Abstractions;

namespace Bluelight.Tests.Game.Ads;

/// <summary>The game on a bad day for the ad networks: answers twice, never, late and at random.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class AdChaosTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData("rewarded video")]
    [InlineData("rewarded interstitial")]
    public void A_reward_or_an_end_reported_twice_pays_once(string format)
    {
        // Only duplication is left on: every request is filled and nothing is lost or late, so a
        // count other than one can only come from a callback handled twice.
        var chaos = new AdChaos(5) { FillRate = 1, DuplicateChance = 1, MissingChance = 0, LateChance = 0, MaxLatencySeconds = 0.5 };
        using var rig = new AdsRig(c => c.Chaos = chaos);
        rig.Run(2);
        int paid = 0;
        if (format == "rewarded video")
        {
            rig.Manager.ShowRewardedVideo(() => paid++);
        }
        else
        {
            rig.Manager.ShowRewardedInterstitialAd(() => paid++);
        }

        rig.RunUntil(() => rig.Viewer.Seen.Count == 1 && rig.Engine.Ads.Showing is null, 30);
        // The ad is over, but a repeated callback may still be on its way. One more second
        // outlasts the half second of latency, so a second payment would be counted.
        rig.Run(1);
        Assert.Equal(1, paid);
        Assert.True(rig.Viewer.Seen[0].RewardEarned);
        // At the least the ad's reward, or its end, and its load answer came twice.
        Assert.True(rig.Engine.Ads.ChaosSent.Duplicates >= 2, rig.Engine.Ads.ChaosSent.ToString());
    }

    /// <summary>Measures how long a load of the formats with a Loading status stays unanswered, in frames the game runs.</summary>
    internal sealed class LoadingWatch : Component
    {
        private double interstitial;
        private double rewarded;
        /// <summary>
        /// The analytics count at the previous frame; the difference to the current count says how
        /// many events are new.
        /// </summary>
        private long events;

        public double Longest { get; private set; }

        protected internal override void OnFrame()
        {
            // Each new request starts its own wait: a failed tier hands over to the next at once.
            long count = Engine.Analytics.Count;
            // Looks only at events logged since the last frame. Counts are long while TakeLast
            // takes an int, hence the cap before the cast.
            foreach (var e in Engine.Analytics.Recent().TakeLast((int)Math.Min(count - events, int.MaxValue)))
            {
                interstitial = e.Name.StartsWith("Admob_iAd_LoadRequest", StringComparison.Ordinal) ? 0 : interstitial;
                rewarded = e.Name.StartsWith("Admob_rAd_LoadRequest", StringComparison.Ordinal) ? 0 : rewarded;
            }

            events = count;
            // Unscaled time keeps the measure running while the game is paused with its time scale
            // at 0.
            float dt = Time.UnscaledDeltaTime;
            // Leaving the Loading status ends the wait. A request logged since the last frame has
            // already set the sum to 0, so this frame's time is the first of the new wait.
            interstitial = Handler.iAdStatus == AdsLoadingStatus.Loading ? interstitial + dt : 0;
            rewarded = Handler.rAdStatus == AdsLoadingStatus.Loading ? rewarded + dt : 0;
            Longest = Math.Max(Longest, Math.Max(interstitial, rewarded));
        }
    }

    [Fact]
    public void Minutes_of_menu_garage_and_game_under_chaos_raise_nothing_pay_each_reward_once_and_leave_no_format_loading_past_its_timeout()
    {
        LoadingWatch? watch = null;
        using var game = GameScenario.Start(new ScenarioOptions
        {
            Ads = c => c.Chaos = new AdChaos(20261231),
            Setup = e =>
            {
                SceneObject o = e.CreateObject("loading watch");
                // The watch has to outlive the scene changes, or it would be lost at the first one
                // and measure nothing of the rounds.
                o.KeepAcrossSceneLoads();
                watch = o.AddComponent<LoadingWatch>();
            },
        });
        game.Step("title and privacy").UntilScene(GameScenes.Consent, frameLimit: 300).Click("Continue").UntilScene(GameScenes.MainMenu);
        for (int round = 0; round < 6; round++)
        {
            game.Step($"round {round}: the garage and its video").Seconds(1).Click("Play").UntilScene(GameScenes.VehicleSelection).Seconds(3);
            game.Click("WatchVideoButton").Seconds(20);
            game.Step($"round {round}: into the city").Click("PlayButton").UntilScene(GameScenes.Loading, frameLimit: 30 * 60)
                .Click("Continue", frameLimit: 60 * 60).UntilScene(GameScenes.GamePlay);
            // Home is pressed only once the pause dialog is shown, for which up to 30 * 60 = 1800
            // frames are allowed.
            game.Step($"round {round}: free drive, a pause, home").Click("FREE DRIVE").Hold(Bluelight.Host.Input.Key.W, 300)
                .Click("Pause").Until("the pause dialog", () => game.Engine.FindRunning<Bluelight.Game.Gameplay.GamePlay>()!.PauseDialogue.Shown, 30 * 60)
                .Click("Home").UntilScene(GameScenes.MainMenu, frameLimit: 30 * 60);
        }

        int rewardedSeen = game.Viewer.Seen.Count(s => s.Format != AdFormat.Interstitial);
        AdChaosCounts bent = game.Engine.Ads.ChaosSent;
        output.WriteLine($"ad chaos, six rounds of menu, garage and game: callbacks bent: {bent}; {rewardedSeen} rewarded ads seen");
        // Guards the checks that follow: without lost, late and out-of-scene callbacks in this
        // run, their passing would say little.
        Assert.True(bent.Missing > 0 && bent.Late > 0 && bent.AfterSceneChange > 0, $"the run met too little chaos: {bent}");
        Assert.True(game.Engine.Ads.Time > 180, $"{game.Engine.Ads.Time} s of play");
        Assert.Equal(0, game.Engine.HookErrors);
        Assert.True(rewardedSeen >= 3, $"{rewardedSeen} rewarded ads seen");
        // The store starts without coins and each rewarded ad is worth 500, so three ads seen must
        // give exactly 1500. A lost reward and a double one both break the equation.
        Assert.Equal(500 * rewardedSeen, game.Store.GetInt(StoredKeys.Cash));
        // The lower bound proves that the watch saw a load at all; the upper one allows a second
        // beyond the timeout.
        Assert.InRange(watch!.Longest, 0.5, game.Engine.FindRunning<AdmobAdsManager>()!.PrimaryLoadTimeoutSeconds + 1);
    }
}
