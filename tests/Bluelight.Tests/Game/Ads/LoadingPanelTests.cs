/*
 * Checks the panel that covers the wait before an interstitial, and the turn-taking of rewarded
 * requests, by running the Handler's own logic over a subclass that only records the ad calls. The
 * constructor builds an engine with that handler and a hidden panel. The tests call ShowInt, step
 * the engine with Run, and compare the recorded calls and their game times with the expected
 * sequence. The game's statics outlive a test object, so they are reset both before and after a
 * test.
 */
using Bluelight.Game;
using Bluelight.Game.Ads;
using Bluelight.Host.Ads;
using Bluelight.Host.Core;

namespace Bluelight.Tests.Game.Ads;

/// <summary>
/// xUnit runs the tests of one collection one after another, so tests that share the game's statics
/// do not overlap.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class LoadingPanelTests : IDisposable
{
    private const double Frame = 1.0 / 60;

    /// <summary>A facade that only notes, by game time, what the panel asks of it.</summary>
    private sealed class RecordingHandler : Handler
    {
        /// <summary>
        /// Kept in the order of the calls, with the game time of each, so that both the sequence
        /// and its delays can be checked.
        /// </summary>
        public List<(string Call, double At)> Calls { get; } = [];

        private void Note(string call) => Calls.Add((call, Time.GameTime));

        public override void ShowInterstitialAd() => Note("interstitial");

        public override void HideMediumBannerEvent() => Note("hide medium");

        public override void ShowSmallBanner() => Note("small banner");

        public override void ShowRewardedVideo(RewardUserDelegate _delegate) => Note("video");

        public override void ShowRewardedInterstitialAd(RewardUserDelegate _delegate) => Note("rewarded interstitial");

        /// <summary>
        /// Answers no, yet the tests still expect the interstitial call: the panel's sequence asks
        /// for the ad whether or not one is ready.
        /// </summary>
        public override bool IsInterstitialAdReady() => false;

        public override void LoadInterstitialAd()
        {
        }

        public override bool IsSmallBannerReady() => false;

        public override void LoadSmallBanner()
        {
        }

        public override void HideSmallBannerEvent()
        {
        }

        public override bool IsMediumBannerReady() => false;

        public override void LoadMediumBanner()
        {
        }

        public override void ShowMediumBanner(BannerPosition pos)
        {
        }

        public override bool IsRewardedAdReady() => false;

        public override void LoadRewardedVideo()
        {
        }

        public override void LoadRewardedInterstitial()
        {
        }

        public override bool IsRewardedInterstitialAdReady() => false;
    }

    private readonly Engine engine = new(new EngineOptions { RethrowHookExceptions = true });
    private readonly RecordingHandler handler = new();
    private readonly SceneObject panel;
    /// <summary>
    /// Game time at the end of the first frame in which the panel went from shown to hidden; null
    /// until then, and not overwritten by a later hide.
    /// </summary>
    private double? hiddenAt;

    public LoadingPanelTests()
    {
        GameStatics.ResetAll();
        // A readonly field cannot be assigned inside a lambda, even in the constructor, so the
        // panel goes through this local.
        SceneObject? built = null;

        // Built like a scene, so that the hidden panel is never enabled before its first ShowInt.
        engine.Build(() =>
        {
            SceneObject root = engine.CreateObject("facade");
            root.AddComponent(handler);
            built = engine.CreateObject("panel", root);
            built.AddComponent(new LoadingAds { handler = handler });
            built.Hide();
        });
        panel = built!;
        handler.Loading = panel;
    }

    /// <summary>
    /// Rounds to whole frames, so 0.1 seconds is 6 frames and a product just under a whole number
    /// loses none. Comparing the panel before and after a frame catches the hide in the very frame
    /// it happens.
    /// </summary>
    private void Run(double seconds)
    {
        for (int i = 0; i < (int)Math.Round(seconds * 60); i++)
        {
            bool before = panel.Shown;
            engine.RunFrame((float)Frame);
            if (before && !panel.Shown)
            {
                hiddenAt ??= engine.Clock.GameTime;
            }
        }
    }

    /// <summary>
    /// A delay ends on the first frame at or after its due time, so an event may be up to one frame
    /// late but not early: one due at 0.2 is accepted up to about 0.2167. The 1e-6 allows for
    /// rounding.
    /// </summary>
    private static void At(double expected, double actual) => Assert.InRange(actual, expected - 1e-6, expected + Frame + 1e-6);

    [Theory]
    [InlineData(true, false, false)]
    [InlineData(false, true, true)]
    [InlineData(true, true, false)]
    [InlineData(false, false, true)]
    public void The_sequence_runs_on_game_time_and_a_frozen_time_scale_holds_it_back(bool isTimeScaled, bool smallBanner, bool frozenFirst)
    {
        Run(0.5);
        double shownAt = engine.Clock.GameTime;
        var followUps = new List<double>();
        if (frozenFirst)
        {
            // Frozen before ShowInt is called, so that even the first delay starts with game time
            // standing still.
            engine.Clock.TimeScale = 0;
        }

        // The medium-banner flag is recorded, but the panel hides the medium banner whatever it says.
        handler.ShowInt(() => followUps.Add(engine.Clock.GameTime), ShowMediumBanner: true, ShowSmallBanner: smallBanner, IsTimeScaled: isTimeScaled);
        Assert.True(panel.Shown);
        if (frozenFirst)
        {
            // These 180 frames add nothing to game time, so shownAt remains the right base for the
            // times checked below.
            Run(3);
            Assert.Empty(handler.Calls);
            Assert.Empty(followUps);
            Assert.True(panel.Shown);
            engine.Clock.TimeScale = 1;
        }

        Run(1);

        string[] expected = smallBanner ? ["interstitial", "hide medium", "small banner"] : ["interstitial", "hide medium"];
        Assert.Equal(expected, handler.Calls.Select(c => c.Call));
        At(shownAt + 0.2, handler.Calls[0].At);
        At(shownAt + 0.3, handler.Calls[1].At);
        At(shownAt + 0.3, Assert.Single(followUps));
        Assert.False(panel.Shown);
        // With IsTimeScaled the panel goes at 0.3, together with the follow-up; without it, a
        // tenth of a second later.
        At(shownAt + (isTimeScaled ? 0.3 : 0.4), hiddenAt!.Value);
        Assert.True(panel.GetComponent<LoadingAds>()!.MediumBanner);
    }

    [Fact]
    public void ShowInt_while_the_panel_is_up_starts_no_second_sequence_and_runs_only_the_new_follow_up()
    {
        var ran = new List<string>();
        handler.ShowInt(() => ran.Add("first"), false, false, false);
        // Stops short of the 0.2 at which the interstitial is asked for, so the second call meets
        // a sequence still waiting.
        Run(0.1);
        handler.ShowInt(() => ran.Add("second"), false, true, false);
        Run(1);

        Assert.Equal(["second"], ran);
        // Only the second call asked for the small banner, so its flag as well as its follow-up
        // replaced those of the first in the sequence already running.
        Assert.Equal(["interstitial", "hide medium", "small banner"], handler.Calls.Select(c => c.Call));

        // Hidden again, the panel is ready for the next call; the last follow-up stays stored.
        handler.ShowInt(() => ran.Add("third"), false, false, true);
        Run(1);
        Assert.Equal(["second", "third"], ran);
        // One request for the first two calls together and one for the third.
        Assert.Equal(2, handler.Calls.Count(c => c.Call == "interstitial"));
    }

    [Fact]
    public void Without_a_panel_the_follow_up_still_runs_so_the_callers_step_is_not_lost()
    {
        handler.Loading = null;
        int ran = 0;
        // With no panel there is no sequence to wait for: the follow-up runs inside the call,
        // without a frame being stepped, and no ad is asked for.
        handler.ShowInt(() => ran++, false, false, false);
        Assert.Equal(1, ran);
        Assert.Empty(handler.Calls);
    }

    [Fact]
    public void Rewarded_requests_alternate_starting_with_the_video_whether_or_not_anything_shows()
    {
        for (int i = 0; i < 5; i++)
        {
            // The recording overrides never call the reward delegate, so the turn must change on
            // the request alone.
            handler.ShowRewardedAdsBoth(() => { });
        }

        Assert.Equal(["video", "rewarded interstitial", "video", "rewarded interstitial", "video"], handler.Calls.Select(c => c.Call));
    }

    public void Dispose() => GameStatics.ResetAll();
}
