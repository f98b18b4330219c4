using System.Numerics;
using Bluelight.Host.Core;
using Bluelight.Host.Rendering;
using Bluelight.Host.Ui;

namespace Bluelight.Game.Ads;

/// <summary>
/// Builds the ad manager and its loading panel into the first scene. Both survive every later scene
/// load; the first scene must be loaded only once per run, as the manager does not look for a twin.
/// </summary>
public static class AdLayer
{
    /// <summary>
    /// Adds the manager (with our unit sets) and its hidden loading panel at the root of the scene
    /// being built. Test ads are on unless <paramref name="productionUnits"/> asks for the real set.
    /// With <paramref name="waitForConsent"/> the networks start only once the privacy terms are accepted.
    /// </summary>
    public static AdmobAdsManager Create(Engine engine, bool productionUnits = false, ADMobID? production = null, bool waitForConsent = false)
    {
        SceneObject root = engine.CreateObject("AdmobAdsManager");
        var manager = new AdmobAdsManager
        {
            WaitForConsent = waitForConsent,
            EnableTestModeAds = !productionUnits,
            AndroidAdmob_ID = production ?? ProductionUnits(),
            IosAndroid_ID = ProductionUnits(),
            TestAdmob_ID = TestUnits(),
        };
        root.AddComponent(manager);

        SceneObject panel = engine.CreateObject("LoadingPanel", root);
        panel.AddComponent(new Canvas { SortOrder = 900 });
        SceneObject shade = engine.CreateObject("Shade", panel);
        var cover = new Image { Color = new Rgba(8, 12, 24, 235) };
        shade.AddComponent(cover);
        cover.Stretch();
        SceneObject text = engine.CreateObject("Text", panel);
        var label = new Label { Text = "Loading...", FontSize = 40f, Color = Rgba.White };
        text.AddComponent(label);
        label.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 80));
        panel.AddComponent(new LoadingAds { handler = manager });
        panel.Hide();
        manager.Loading = panel;
        return manager;
    }

    /// <summary>
    /// Creates the manager unless one is running already: for the scenes a run can start in without
    /// the first scene (a scene named on the command line), so that they too have their ads.
    /// </summary>
    public static AdmobAdsManager EnsureRunning(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.FindRunning<AdmobAdsManager>() ?? Create(engine, productionUnits: engine.Ads.ProductionUnitsRequested, waitForConsent: true);
    }

    /// <summary>Our own production identifiers; the tier word in each tells the simulated network how often it fills.</summary>
    public static ADMobID ProductionUnits() => new()
    {
        TeraloId = "5521907",
        Teralo_Interstitial_ID = "Interstitial_Android",
        Teralo_RewardedVideo = "Rewarded_Android",
        AdmobAPPID = "bluelight-app~7310042",
        Intersitial_High_Ecpm = "bluelight/interstitial/high",
        Intersitial_Medium_Ecpm = "bluelight/interstitial/medium",
        Intersitial_Low_Ecpm = "bluelight/interstitial/low",
        Anchored_adaptive_banners_High_Ecpm = "bluelight/banner/high",
        Anchored_adaptive_banners_Medium_Ecpm = "bluelight/banner/medium",
        Anchored_adaptive_banners_Low_Ecpm = "bluelight/banner/low",
        MediumBanner_High_Ecpm = "bluelight/mrec/high",
        MediumBanner_Medium_Ecpm = "bluelight/mrec/medium",
        MediumBanner_low_Ecpm = "bluelight/mrec/low",
        RewardedVideo_High_Ecpm = "bluelight/rewarded/high",
        RewardedVideo_Medium_Ecpm = "bluelight/rewarded/medium",
        RewardedVideo_Low_Ecpm = "bluelight/rewarded/low",
        RewardedInt_High_Ecpm = "bluelight/rewarded-interstitial/high",
        RewardedInt_Medium_Ecpm = "bluelight/rewarded-interstitial/medium",
        RewardedInt_Low_Ecpm = "bluelight/rewarded-interstitial/low",
    };

    /// <summary>Test units: the networks always fill them.</summary>
    public static ADMobID TestUnits() => new()
    {
        TeraloId = "test-5521907",
        Teralo_Interstitial_ID = "Interstitial_Android",
        Teralo_RewardedVideo = "Rewarded_Android",
        AdmobAPPID = "test-app~0000000",
        Intersitial_High_Ecpm = "test-interstitial-high",
        Intersitial_Medium_Ecpm = "test-interstitial-medium",
        Intersitial_Low_Ecpm = "test-interstitial-low",
        Anchored_adaptive_banners_High_Ecpm = "test-banner-high",
        Anchored_adaptive_banners_Medium_Ecpm = "test-banner-medium",
        Anchored_adaptive_banners_Low_Ecpm = "test-banner-low",
        MediumBanner_High_Ecpm = "test-mrec-high",
        MediumBanner_Medium_Ecpm = "test-mrec-medium",
        MediumBanner_low_Ecpm = "test-mrec-low",
        RewardedVideo_High_Ecpm = "test-rewarded-high",
        RewardedVideo_Medium_Ecpm = "test-rewarded-medium",
        RewardedVideo_Low_Ecpm = "test-rewarded-low",
        RewardedInt_High_Ecpm = "test-rewarded-interstitial-high",
        RewardedInt_Medium_Ecpm = "test-rewarded-interstitial-medium",
        RewardedInt_Low_Ecpm = "test-rewarded-interstitial-low",
    };
}
