/*
 * Plays one session from the title screen to free drive and pauses at chosen moments, to check
 * when the cap lets an interstitial come before the pause dialog. The steps share one running
 * game, so their order matters: two pauses fall under the cap that holds from the start, one comes
 * after it has ended and shows an ad, and the last falls under the cap which that ad began.
 */
using Bluelight.Game;
using Bluelight.Game.Gameplay;
using Bluelight.Host.Ads;

namespace Bluelight.Tests.Game.Ads;

/// <summary>Pausing over and over does not bring an interstitial each time: the networks' cap holds them back.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class FrequencyCapScenarioTests
{
    [Fact]
    public void Pauses_inside_the_cap_open_the_dialog_at_once_and_an_interstitial_comes_again_only_after_it()
    {
        using var game = GameScenario.Start();
        AdSimulation ads = game.Engine.Ads;
        game.Step("title and privacy screens").UntilScene(GameScenes.Consent, frameLimit: 200).Click("Continue").UntilScene(GameScenes.MainMenu);
        game.Step("the garage's Play in the first minute goes on without an interstitial").Click("Play").UntilScene(GameScenes.VehicleSelection)
            .Seconds(1).Click("PlayButton").UntilScene(GameScenes.Loading, frameLimit: 60);
        Assert.Empty(ads.Viewer.Seen);
        game.Step("loading screen").Click("Continue").UntilScene(GameScenes.GamePlay);
        GamePlay gp = game.Engine.FindRunning<GamePlay>()!;
        game.Step("free drive").Click("FREE DRIVE").Seconds(2);

        // Needs a running, unpaused game and leaves it so, as the second Back closes the dialog.
        // The ads seen are compared with the count before the pause, not with zero, so it also
        // works once an ad has been shown.
        void PauseWithoutAd(string step)
        {
            int seen = ads.Viewer.Seen.Count;
            game.Step(step).Back().Until("the pause dialog at once", () => gp.PauseDialogue.Shown, 30);
            Assert.Equal(seen, ads.Viewer.Seen.Count);
            Assert.Null(ads.Showing);
            game.Back().Frames(1);
            Assert.False(gp.PauseDialogue.Shown);
        }

        PauseWithoutAd("a pause in the first minute");
        game.Seconds(10);
        PauseWithoutAd("a second pause within the minute");

        game.Step("driving on past the first minute").Until("the cap is over", () => !ads.InterstitialCapped, 70 * 60);
        Assert.True(game.Engine.FindRunning<Bluelight.Game.Ads.Handler>()!.IsInterstitialAdReady());
        game.Step("a pause now brings the interstitial first").Back()
            .Until("the interstitial", () => ads.Showing is not null, 60)
            .Until("the pause dialog after it", () => gp.PauseDialogue.Shown, 20 * 60);
        Assert.Equal(AdFormat.Interstitial, ads.Viewer.Seen[^1].Format);
        game.Back().Frames(1);

        game.Seconds(5);
        PauseWithoutAd("a pause soon after that ad");
        // About five seconds of driving have gone by since the ad, so a value near 120 shows that
        // the ad itself started a new cap.
        Assert.InRange(ads.InterstitialCapLeft, 100, 120);
        Assert.Equal(0, game.Engine.HookErrors);
    }
}
