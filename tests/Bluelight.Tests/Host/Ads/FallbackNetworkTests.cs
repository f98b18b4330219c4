/*
 * Exercises the fallback ad network through a listener that turns each callback into a line of
 * text, so a test can compare a whole run as one exact sequence. Calls to the network only start
 * work; the tests then run frames to let the answers arrive. Ad lengths, load answers and the
 * viewer's behaviour are set on the engine's ad simulation before the call they are meant for.
 */
using Bluelight.Host.Ads;

namespace Bluelight.Tests.Host.Ads;

public sealed class FallbackNetworkTests
{
    private sealed class Listener(AdTestKit kit) : IFallbackInitializationListener, IFallbackLoadListener, IFallbackShowListener
    {
        public void OnInitializationComplete() => kit.Note("init complete");

        public void OnInitializationFailed(FallbackInitializationError error, string message) => kit.Note($"init failed {error}");

        public void OnAdLoaded(string placementId) => kit.Note($"loaded {placementId}");

        public void OnAdFailedToLoad(string placementId, FallbackLoadError error, string message) => kit.Note($"load failed {placementId} {error}");

        public void OnShowFailure(string placementId, FallbackShowError error, string message) => kit.Note($"show failed {placementId} {error}");

        public void OnShowStart(string placementId) => kit.Note($"start {placementId}");

        public void OnShowClick(string placementId) => kit.Note($"click {placementId}");

        public void OnShowComplete(string placementId, ShowCompletionState state) => kit.Note($"complete {placementId} {state}");
    }

    /// <summary>
    /// Requests initialisation but runs no frame, so "init complete" is not yet logged when this
    /// returns. The short videos let a show finish within a few simulated seconds.
    /// </summary>
    private static (AdTestKit Kit, Listener Listener) Started(bool testMode = true)
    {
        var kit = new AdTestKit();
        kit.Engine.Ads.Config.InterstitialSeconds = 1;
        kit.Engine.Ads.Config.RewardedSeconds = 2;
        var listener = new Listener(kit);
        kit.Engine.Ads.Fallback.Initialize("game-1", testMode, listener);
        return (kit, listener);
    }

    [Fact]
    public void Callbacks_come_on_the_main_thread_and_an_empty_game_id_fails_initialisation()
    {
        (AdTestKit kit, Listener l) = Started();
        // A separate kit keeps the refused start out of the first log. The id is two spaces, so
        // blank counts as empty.
        var other = new AdTestKit();
        other.Engine.Ads.Fallback.Initialize("  ", testMode: true, new Listener(other));
        // Initialisation has been requested but not completed, and the load is still accepted; its
        // answer follows "init complete".
        kit.Engine.Ads.Fallback.Load("video", l);
        kit.Run(1);
        other.Run(1);

        Assert.Equal(["init complete", "loaded video"], kit.Names);
        Assert.All(kit.Log, r => Assert.False(r.OnWorker));
        Assert.True(kit.Engine.Ads.Fallback.IsInitialized);
        Assert.Equal(["init failed InvalidArgument"], other.Names);
        Assert.False(other.Engine.Ads.Fallback.IsInitialized);
    }

    public static TheoryData<ViewerAction, string> Viewers => new()
    {
        { ViewerAction.WatchToEnd, "Completed" },
        { ViewerAction.SkipAt(0.5), "Skipped" },
        { ViewerAction.NotDeterminedAt(0.5), "NotDetermined" },
    };

    [Theory]
    [MemberData(nameof(Viewers))]
    public void A_show_completes_with_the_state_the_viewer_leaves_it_in(ViewerAction viewer, string state)
    {
        (AdTestKit kit, Listener l) = Started();
        kit.Engine.Ads.Fallback.Load("Rewarded_Video", l);
        kit.Run(1);
        kit.Engine.Ads.Viewer.Enqueue(viewer);

        kit.Engine.Ads.Fallback.Show("Rewarded_Video", l);
        // Six frames put the ad up, well before the earliest exit at 0.5 s.
        kit.Run(0.1);
        Assert.True(kit.Engine.Suspended);
        Assert.Equal(AdFormat.RewardedVideo, kit.Engine.Ads.Showing!.Format);
        kit.Run(3);

        Assert.Equal(["init complete", "loaded Rewarded_Video", "start Rewarded_Video", $"complete Rewarded_Video {state}"], kit.Names);
        Assert.False(kit.Engine.Suspended);
        // A finished show uses up the loaded ad, however the viewer left it.
        Assert.False(kit.Engine.Ads.Fallback.IsReady("Rewarded_Video"));
    }

    [Fact]
    public void Loads_and_shows_that_cannot_happen_say_why()
    {
        var kit = new AdTestKit();
        var l = new Listener(kit);
        // With no Initialize call yet, both requests fail as NotInitialized.
        kit.Engine.Ads.Fallback.Load("int", l);
        kit.Engine.Ads.Fallback.Show("int", l);
        kit.Engine.Ads.Fallback.Initialize("game-1", testMode: false, l);
        kit.Engine.Ads.Config.ScriptLoad("int", LoadAnswer.Fail(0.1));
        kit.Engine.Ads.Fallback.Load("int", l);
        // This failure is logged before the earlier load's NoFill, which is scripted to take 0.1
        // s. The empty id leaves two spaces in the expected text.
        kit.Engine.Ads.Fallback.Load("", l);
        kit.Run(0.2);
        // The load has failed by now, so nothing is ready. Initialisation is still under way, yet
        // the reason is NotReady, not NotInitialized.
        kit.Engine.Ads.Fallback.Show("int", l);
        kit.Run(0.5);
        kit.Engine.Ads.Config.ScriptLoad("int", LoadAnswer.Fill(0.1));
        kit.Engine.Ads.Config.FailNextShows("int");
        kit.Engine.Ads.Fallback.Load("int", l);
        kit.Run(0.2);
        kit.Engine.Ads.Fallback.Show("int", l);
        kit.Run(0.1);

        Assert.Equal(
            ["load failed int NotInitialized", "show failed int NotInitialized", "load failed  InvalidArgument", "load failed int NoFill", "show failed int NotReady", "init complete",
                "loaded int", "show failed int VideoPlayerError"],
            kit.Names);
        // A show that failed to start leaves the ad ready, unlike one that ran.
        Assert.True(kit.Engine.Ads.Fallback.IsReady("int"));
    }
}
