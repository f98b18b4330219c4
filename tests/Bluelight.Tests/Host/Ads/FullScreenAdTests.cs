/*
 * Covers interstitials, rewarded videos and rewarded interstitials from load to close. While one
 * is up the engine is suspended, so game time and components stand still although the tests keep
 * running frames. How long an ad stays up comes from the configured lengths and from the viewer's
 * scripted action. Events go to the kit's log, and most checks compare that log as one ordered
 * list.
 */
using Bluelight.Host.Ads;
using Bluelight.Host.Core;

namespace Bluelight.Tests.Host.Ads;

public sealed class FullScreenAdTests
{
    /// <summary>
    /// Shows whether the game advances, by a frame count and by a call delayed 1 s. Both must stand
    /// still under an ad.
    /// </summary>
    private sealed class GameProbe : Component
    {
        public int Frames { get; private set; }

        public bool DelayedRan { get; private set; }

        protected internal override void OnStart() => Invoke(nameof(Later), 1f);

        protected internal override void OnFrame() => Frames++;

        private void Later() => DelayedRan = true;
    }

    private static AdTestKit Kit(double interstitial = 2, double rewarded = 3)
    {
        var kit = new AdTestKit();
        kit.Engine.Ads.Config.InterstitialSeconds = interstitial;
        kit.Engine.Ads.Config.RewardedSeconds = rewarded;
        return kit;
    }

    /// <summary>
    /// Returns an ad that is ready to show, running frames until the load is answered. Loading
    /// itself is not logged, so the expected lists start with show events.
    /// </summary>
    private static Interstitial LoadedInterstitial(AdTestKit kit)
    {
        var ad = new Interstitial(kit.Engine.Ads.Primary, "test-int");
        ad.Opening += (_, _) => kit.Note("opening");
        ad.Paid += (_, _) => kit.Note("paid");
        ad.Closed += (_, _) => kit.Note("closed");
        ad.FailedToShow += (_, e) => kit.Note($"show failed {e.Error.Code}");
        ad.LoadAd(AdRequest.Empty);
        kit.RunUntil(ad.IsLoaded);
        return ad;
    }

    [Fact]
    public void The_game_is_suspended_while_an_interstitial_is_up_and_its_hand_off_waits_for_the_close()
    {
        AdTestKit kit = Kit(interstitial: 2);
        GameProbe probe = kit.Engine.CreateObject("probe").AddComponent<GameProbe>();
        Interstitial ad = LoadedInterstitial(kit);
        // Handed over while the ad is opening, this work must wait until the game resumes, which
        // puts it after "closed" in the log.
        ad.Opening += (_, _) => kit.Engine.Ads.Primary.RunOnMainThread(() => kit.Note("opening work"));
        kit.Run(0.1);
        // Taken after some frames have run, so the probe has started and its delayed call is
        // pending.
        int framesBefore = probe.Frames;
        double gameTimeBefore = kit.Engine.Clock.GameTime;

        ad.Show();
        // Show uses up the loaded ad at once, before any frame runs.
        Assert.False(ad.IsLoaded());
        kit.Run(1.5);

        Assert.True(kit.Engine.Suspended);
        Assert.NotNull(kit.Engine.Ads.Showing);
        Assert.Equal(framesBefore, probe.Frames);
        Assert.Equal(gameTimeBefore, kit.Engine.Clock.GameTime);
        Assert.False(probe.DelayedRan);
        Assert.Equal(["opening", "paid"], kit.Names);

        // 1.5 s and 0.6 s make 2.1 s, just past the 2 s length.
        kit.Run(0.6);

        Assert.False(kit.Engine.Suspended);
        Assert.Null(kit.Engine.Ads.Showing);
        Assert.Equal(["opening", "paid", "closed", "opening work"], kit.Names);
        Assert.Equal(AdOutcome.Completed, kit.Engine.Ads.Viewer.Seen.Single().Outcome);
        // Time under the ad did not count towards the delayed call. Part of its 1 s had passed
        // before the show, so one more second is enough.
        kit.Run(1);
        Assert.True(probe.DelayedRan);
    }

    [Fact]
    public void A_show_that_cannot_happen_is_refused_with_a_reason()
    {
        AdTestKit kit = Kit();
        var never = new Interstitial(kit.Engine.Ads.Primary, "test-never");
        never.FailedToShow += (_, e) => kit.Note($"never: {e.Error.Code}");
        Interstitial first = LoadedInterstitial(kit);
        Interstitial second = LoadedInterstitial(kit);

        never.Show();
        first.Show();
        second.Show();
        kit.Run(0.1);
        // The first ad is on screen and already used up, so this is refused as NotReady rather
        // than AnotherAdShowing.
        first.Show();
        kit.Run(5);

        Assert.Equal(
            [$"never: {AdShowError.NotReady}", $"show failed {AdShowError.AnotherAdShowing}", "opening", "paid", $"show failed {AdShowError.NotReady}", "closed"],
            kit.Names);
        // Being refused because another ad was up did not cost the second ad its load.
        Assert.True(second.IsLoaded());
    }

    /// <summary>
    /// The countdown is 3 s. Leaving at 1 s is a skip without reward, while leaving at 3.5 s counts
    /// as completed and keeps the ad up for the extra half second.
    /// </summary>
    public static TheoryData<ViewerAction, bool, AdOutcome, double> RewardedViewers => new()
    {
        { ViewerAction.WatchToEnd, true, AdOutcome.Completed, 3 },
        { ViewerAction.SkipAt(1), false, AdOutcome.Skipped, 1 },
        { ViewerAction.SkipAt(3.5), true, AdOutcome.Completed, 3.5 },
        { ViewerAction.NotDeterminedAt(2), false, AdOutcome.NotDetermined, 2 },
    };

    [Theory]
    [MemberData(nameof(RewardedViewers))]
    public void A_rewarded_video_pays_only_a_viewer_who_sits_out_the_countdown(ViewerAction viewer, bool paid, AdOutcome outcome, double upFor)
    {
        AdTestKit kit = Kit(rewarded: 3);
        var ad = new RewardedVideo(kit.Engine.Ads.Primary, "test-rv");
        ad.EarnedReward += (_, e) => kit.Note($"earned {e.Reward.Type}");
        ad.Closed += (_, _) => kit.Note("closed");
        ad.LoadAd(AdRequest.Empty);
        kit.RunUntil(ad.IsLoaded);
        kit.Engine.Ads.Viewer.Enqueue(viewer);

        double shownAt = kit.Engine.Ads.Time;
        ad.Show(r => kit.Note("callback"));
        kit.RunUntil(() => kit.Names.Contains("closed"));

        // The callback given to Show runs before the EarnedReward event, and both come before the
        // close.
        string[] expected = paid ? ["callback", "earned coins", "closed"] : ["closed"];
        Assert.Equal(expected, kit.Names);
        Assert.All(kit.Log, r => Assert.True(r.OnWorker));
        SeenAd seen = kit.Engine.Ads.Viewer.Seen.Single();
        Assert.Equal((outcome, paid), (seen.Outcome, seen.RewardEarned));
        // Time moves in steps of 1/60 s, so the close may come up to two and a half frames, about
        // 0.04 s, after the scripted moment.
        Assert.InRange(kit.Log.Last().Time - shownAt, upFor, upFor + 2.5 * AdTestKit.Frame);
        Assert.False(kit.Engine.Suspended);
    }

    [Theory]
    [InlineData(1.0, false)]
    [InlineData(3.5, true)]
    public void The_close_and_skip_buttons_of_a_person_decide_the_reward(double pressAt, bool paid)
    {
        AdTestKit kit = Kit(rewarded: 3);
        // Hold keeps the ad up until Close is called, so the press below alone decides when it
        // ends.
        kit.Engine.Ads.Viewer.Default = ViewerAction.Hold;
        var ad = new RewardedVideo(kit.Engine.Ads.Primary, "test-rv");
        ad.EarnedReward += (_, _) => kit.Note("earned");
        ad.Closed += (_, _) => kit.Note("closed");
        ad.LoadAd(AdRequest.Empty);
        kit.RunUntil(ad.IsLoaded);

        ad.Show();
        kit.Run(pressAt);
        FullScreenAd up = kit.Engine.Ads.Showing!;
        Assert.Equal(paid, up.CanClose);
        // Pressing at 1 s leaves 2 s on the countdown; at 3.5 s it stands at 0, not below.
        Assert.Equal(Math.Max(0, 3 - pressAt), up.Countdown, 1);
        up.Close();
        kit.Run(0.05);
        // The long run afterwards would bring out a second close or a late reward.
        kit.Run(30);

        Assert.Equal(paid ? ["earned", "closed"] : ["closed"], kit.Names);
        Assert.Null(kit.Engine.Ads.Showing);
    }

    [Fact]
    public void A_rewarded_interstitial_arrives_through_its_load_callback_survives_a_failed_start_and_shows_once()
    {
        AdTestKit kit = Kit(rewarded: 2);
        // The two loads below take these answers in turn: the first fails, the second fills.
        kit.Engine.Ads.Config.ScriptLoad("prod-ri", LoadAnswer.Fail(0.2), LoadAnswer.Fill(0.2));
        var got = new List<RewardedInterstitial>();
        // Either the ad or the error is null. Handlers are attached here because the ad object
        // first exists when its load succeeds.
        void Callback(RewardedInterstitial? ad, LoadAdError? error)
        {
            kit.Note(ad is null ? $"error {error!.Code}" : "ad");
            if (ad is not null)
            {
                ad.Presented += (_, _) => kit.Note("presented");
                ad.Paid += (_, _) => kit.Note("paid");
                ad.Dismissed += (_, _) => kit.Note("dismissed");
                ad.FailedToPresent += (_, e) => kit.Note($"present failed {e.Error.Code}");
                got.Add(ad);
            }
        }

        RewardedInterstitial.Load(kit.Engine.Ads.Primary, "prod-ri", AdRequest.Empty, Callback);
        RewardedInterstitial.Load(kit.Engine.Ads.Primary, "prod-ri", AdRequest.Empty, Callback);
        kit.Run(0.5);
        RewardedInterstitial ri = got.Single();
        Assert.True(ri.CanShow());

        kit.Engine.Ads.Config.FailNextShows("prod-ri");
        ri.Show(_ => kit.Note("reward"));
        kit.Run(0.1);
        // A failed start does not spend the ad, so the same object can be shown again.
        Assert.True(ri.CanShow());
        ri.Show(_ => kit.Note("reward"));
        kit.Run(3);
        ri.Show();
        kit.Run(0.1);

        // "reward" appears once: the callback passed to the failed show is not called. The last
        // line comes from showing an ad that has already run.
        Assert.Equal(
            ["error 3", "ad", $"present failed {AdShowError.PlayerFailed}", "presented", "paid", "reward", "dismissed", $"present failed {AdShowError.AlreadyShown}"],
            kit.Names);
    }
}
