/*
 * Runs the ad networks headlessly and checks when an interstitial is refused for coming too soon.
 * CappedKit turns the caps back on in an AdTestKit, Loaded brings an interstitial to the point
 * where it can be shown, and the kit's log of names tells which shows opened and which were
 * refused. Engine time moves only when the kit runs frames, so each Show is followed by a short
 * run before its outcome is checked. The fallback network is driven directly through Listener
 * instead.
 */
using Bluelight.Host.Ads;

namespace Bluelight.Tests.Host.Ads;

/// <summary>The networks refuse interstitials too soon after the start or the last full-screen ad; rewarded ads are never refused.</summary>
public sealed class FrequencyCapTests
{
    /// <summary>
    /// The AdTestKit constructor sets both caps to zero, so they are set again here, after it. The
    /// fixed ad lengths of 2 s and 3 s are what the expected remaining times in the tests are
    /// worked out from.
    /// </summary>
    private static AdTestKit CappedKit(double cap = 120, double atStart = 60)
    {
        var kit = new AdTestKit();
        AdSimulationConfig config = kit.Engine.Ads.Config;
        config.FrequencyCapSeconds = cap;
        config.StartCapSeconds = atStart;
        config.InterstitialSeconds = 2;
        config.RewardedSeconds = 3;
        kit.Engine.Ads.Fallback.Initialize("test-game", testMode: true, listener: null);
        return kit;
    }

    /// <summary>
    /// Handlers are attached before loading, and the frames run until the ad is loaded, so the
    /// caller can show it at once. Interstitials from the same kit log the same names, so tests
    /// with two of them must count entries.
    /// </summary>
    private static Interstitial Loaded(AdTestKit kit)
    {
        var ad = new Interstitial(kit.Engine.Ads.Primary, "test-int");
        ad.FailedToShow += (_, e) => kit.Note($"refused {e.Error.Code}");
        ad.Opening += (_, _) => kit.Note("opening");
        ad.LoadAd(AdRequest.Empty);
        kit.RunUntil(ad.IsLoaded);
        return ad;
    }

    [Fact]
    public void An_interstitial_in_the_first_minute_is_refused_as_not_ready_and_stays_loaded_for_after_it()
    {
        AdTestKit kit = CappedKit();
        Interstitial ad = Loaded(kit);

        ad.Show();
        kit.Run(0.1);
        Assert.Contains($"refused {AdShowError.NotReady}", kit.Names);
        Assert.Null(kit.Engine.Ads.Showing);
        Assert.True(ad.IsLoaded());
        // The 60 s start cap less the loading time and the 0.1 s run.
        Assert.InRange(kit.Engine.Ads.InterstitialCapLeft, 58, 60);

        kit.RunUntil(() => !kit.Engine.Ads.InterstitialCapped);
        // The same ad is shown without a second load, which works only if the refusal did not use
        // it up.
        ad.Show();
        kit.Run(0.1);
        Assert.Contains("opening", kit.Names);
    }

    [Fact]
    public void The_interval_runs_from_the_last_full_screen_ad_in_real_time_and_rewarded_ads_are_never_refused()
    {
        AdTestKit kit = CappedKit(cap: 30, atStart: 0);
        var video = new RewardedVideo(kit.Engine.Ads.Primary, "test-rv");
        video.Opening += (_, _) => kit.Note("video opening");
        video.LoadAd(AdRequest.Empty);
        kit.RunUntil(video.IsLoaded);
        Interstitial first = Loaded(kit);

        first.Show();
        // Showing is also null before the ad opens, so the logged opening is needed to keep this
        // from returning at once. Counting from the opening, a 30 s cap less the 2 s ad leaves
        // about 28 s; counting from the close would leave nearly 30 s.
        kit.RunUntil(() => kit.Engine.Ads.Showing is null && kit.Names.Contains("opening"));

        // The game was suspended behind the ad, yet the cap counts the time it was up.
        Assert.InRange(kit.Engine.Ads.InterstitialCapLeft, 27, 28.5);
        video.Show();
        kit.Run(0.1);
        Assert.Contains("video opening", kit.Names);
        kit.RunUntil(() => kit.Engine.Ads.Showing is null);

        Interstitial second = Loaded(kit);
        second.Show();
        kit.Run(0.1);
        Assert.Contains($"refused {AdShowError.NotReady}", kit.Names);

        // The rewarded video started the interval again.
        kit.Run(25);
        // More than 30 s have passed since the first interstitial opened (2 + 3 + 25 s and the
        // loading), but only a little over 28 s since the video did, so the cap can still hold
        // only because of the video.
        Assert.True(kit.Engine.Ads.InterstitialCapped);
        kit.RunUntil(() => !kit.Engine.Ads.InterstitialCapped);
        second.Show();
        kit.Run(0.1);
        Assert.Equal(2, kit.Names.Count(n => n == "opening"));
    }

    [Fact]
    public void The_fallback_network_answers_not_ready_for_its_interstitial_placement_only()
    {
        AdTestKit kit = CappedKit();
        var listener = new Listener();
        FallbackAdNetwork fallback = kit.Engine.Ads.Fallback;
        fallback.Load("Interstitial_Android", listener);
        fallback.Load("Rewarded_Android", listener);
        kit.Run(1);

        fallback.Show("Interstitial_Android", listener);
        kit.Run(0.1);
        // The whole list is compared, so the refusal must arrive once and with no start before it.
        Assert.Equal(["failed Interstitial_Android NotReady"], listener.Heard);
        Assert.True(fallback.IsReady("Interstitial_Android"));

        // Still inside the 60 s start cap that has just refused the interstitial.
        fallback.Show("Rewarded_Android", listener);
        kit.Run(0.1);
        Assert.Equal("start Rewarded_Android", listener.Heard[^1]);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(-5, double.NaN)]
    public void A_cap_of_zero_or_nonsense_switches_it_off(double cap, double atStart)
    {
        AdTestKit kit = CappedKit(cap, atStart);
        Interstitial ad = Loaded(kit);
        ad.Show();
        kit.Run(0.1);
        Assert.Contains("opening", kit.Names);
    }

    /// <summary>
    /// Serves for both loading and showing, but records only show failures and starts, so load
    /// results do not disturb the exact lists the test compares.
    /// </summary>
    private sealed class Listener : IFallbackShowListener, IFallbackLoadListener
    {
        public List<string> Heard { get; } = [];

        public void OnAdLoaded(string placementId)
        {
        }

        public void OnAdFailedToLoad(string placementId, FallbackLoadError error, string message)
        {
        }

        public void OnShowFailure(string placementId, FallbackShowError error, string message) => Heard.Add($"failed {placementId} {error}");

        public void OnShowStart(string placementId) => Heard.Add($"start {placementId}");

        public void OnShowClick(string placementId)
        {
        }

        public void OnShowComplete(string placementId, ShowCompletionState state)
        {
        }
    }
}
