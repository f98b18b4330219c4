/*
 * Plays one session across three small scenes, Splash, Garage and GamePlay, and then reads the
 * analytics file back. Splash creates the ad layer, whose Handler outlives the scene changes; the
 * other scenes hold a component that asks it for an interstitial at its first frame. The session
 * shows that interstitial, loads the gameplay scene from its follow-up, and then shows a rewarded
 * video. The exact event list at the end ties the steps together, so a change to what is loaded,
 * or when, shows up there.
 */
using System.Text.Json;
using Bluelight.Game.Ads;
using Bluelight.Host.Ads;
using Bluelight.Host.Analytics;
using Bluelight.Host.Core;

namespace Bluelight.Tests.Game.Ads;

[Collection(GameStaticsCollection.Name)]
public sealed class AdsEndToEndTests : IDisposable
{
    /// <summary>
    /// A new Guid for each instance keeps runs from reading or deleting one another's files.
    /// </summary>
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "bluelight-ads-e2e-" + Guid.NewGuid().ToString("N"));

    /// <summary>A screen that asks the facade for an interstitial at its first frame, as the garage and the gameplay controller do.</summary>
    private sealed class PreloadsInterstitial : Component
    {
        protected internal override void OnStart() => FindRunning<Handler>()?.LoadInterstitialAd();
    }

    [Fact]
    public void Garage_to_gameplay_behind_the_panel_then_a_rewarded_video_pays_once_and_every_event_lands_in_the_file()
    {
        using var game = GameScenario.Start(new ScenarioOptions
        {
            Scene = "Splash",
            Ads = config => config.StartCapSeconds = 0,
            Setup = e => e.Analytics.WriteTo(dataDir),
            Scenes = e =>
            {
                e.Scenes.Register("Splash", e => AdLayer.Create(e));
                e.Scenes.Register("Garage", e => e.CreateObject("garage").AddComponent(new PreloadsInterstitial()));
                e.Scenes.Register("GamePlay", e => e.CreateObject("controller").AddComponent(new PreloadsInterstitial()));
            },
        });
        Engine engine = game.Engine;
        void Run(double seconds) => game.Seconds(seconds);

        Run(1);
        engine.Scenes.Load("Garage");
        Run(1);
        Handler handler = engine.FindRunning<Handler>()!;
        Assert.True(handler.IsInterstitialAdReady());

        // Play: the panel shows the interstitial, and only then does the follow-up load the gameplay scene.
        int adsSeenAtFollowUp = -1;
        // The count is taken inside the callback, before the scene change. Its start value of -1
        // tells a follow-up that never ran from one that ran before the ad was seen, which would
        // give 0.
        handler.ShowInt(() =>
        {
            adsSeenAtFollowUp = engine.Ads.Viewer.Seen.Count;
            engine.Scenes.Load("GamePlay");
        }, false, false, false);
        Run(6);
        Assert.Equal(1, adsSeenAtFollowUp);
        Assert.Equal("GamePlay", engine.Scenes.Active!.Name);
        // The gameplay scene registers no ad layer of its own, so the Handler found there has to
        // be the one made in Splash.
        Assert.Same(handler, engine.FindRunning<Handler>());
        Assert.False(handler.Loading!.Shown);

        // The gameplay controller's preload at its first frame fills again.
        Run(1);
        Assert.True(handler.IsInterstitialAdReady());

        // Double coins.
        int cash = 500;
        handler.ShowRewardedAdsBoth(() => cash += 500);
        Run(17);
        // 500 to start with plus one reward of 500; a second payment would give 1500.
        Assert.Equal(1000, cash);
        Assert.Equal([AdFormat.Interstitial, AdFormat.RewardedVideo], engine.Ads.Viewer.Seen.Select(s => s.Format));
        Assert.True(engine.Ads.Fallback.TestMode);

        // Writing has to end before the file is read back, one JSON object per line.
        engine.Analytics.Close();
        string[] names = File.ReadAllLines(Path.Combine(dataDir, AnalyticsSdk.FileName))
            .Select(l => JsonDocument.Parse(l).RootElement.GetProperty("name").GetString()!).ToArray();
        // Order counts as well as content. The rewarded interstitial has a LoadRequest but no
        // Loaded, because the vocabulary has no such name, and paying the reward sends nothing
        // either. The interstitial's requests appear only after start-up, one for each preloading
        // scene.
        Assert.Equal(
        [
            "AdmobInitializing",
            "AdmobInitialized",
            "Admob_AB_LoadRequest_H_Ecpm",
            "Admob_MB_LoadRequest_H_Ecpm",
            "Admob_riAd_LoadRequest_H_Ecpm",
            "Admob_rAd_LoadRequest_H_Ecpm",
            "Teralo_Ads_initialization_complete",
            "Admob_AB_Loaded_H_Ecpm",
            "Admob_MB_Loaded_H_Ecpm",
            "Admob_rAd_Loaded_H_Ecpm",
            "Admob_iAd_LoadRequest_H_Ecpm",
            "Admob_iAd_Loaded_H_Ecpm",
            "Admob_iAd_WillDisplay_H_Ecpm",
            "Admob_iAd_Displayed_H_Ecpm",
            "Admob_iAd_Closed_H_Ecpm",
            "Admob_iAd_LoadRequest_H_Ecpm",
            "Admob_iAd_Loaded_H_Ecpm",
            "Admob_rAd_ShowCall_H_Ecpm",
            "Admob_rAd_WillDisplay_H_Ecpm",
            "Admob_rAd_Displayed_H_Ecpm",
            "Admob_rAd_Closed_H_Ecpm",
            "Admob_rAd_LoadRequest_H_Ecpm",
            "Admob_rAd_Loaded_H_Ecpm",
        ], names);
    }

    /// <summary>
    /// Runs after the test method has disposed its game. The existence check matters when a test
    /// fails before anything was written, since deleting a missing directory throws.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(dataDir))
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }
}
