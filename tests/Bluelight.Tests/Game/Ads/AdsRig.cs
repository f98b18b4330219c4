using Bluelight.Game.Ads;
using Bluelight.Host.Ads;
using Bluelight.Host.Analytics;
using Bluelight.Host.Core;
using Bluelight.Host.Logging;

namespace Bluelight.Tests.Game.Ads;

/// <summary>The ad layer's statics are among the game's process-wide state: its tests join <see cref="GameStaticsCollection"/>.</summary>
public static class AdStatics
{
    public const string Name = GameStaticsCollection.Name;

    /// <summary>A fresh store of a player who agreed to the privacy terms on an earlier start, so the ads start at once.</summary>
    public static Bluelight.Host.Storage.MemoryKeyValueStore AgreedStore()
    {
        var store = new Bluelight.Host.Storage.MemoryKeyValueStore();
        store.SetInt(Bluelight.Game.State.StoredKeys.PolicyAgreed, 1);
        return store;
    }
}

/// <summary>
/// A headless engine with the ad manager in its first scene, on units the tests script. Every unit
/// fills after 0.5 s unless a test scripts it; the viewer watches every ad to its end; the networks
/// show interstitials without a frequency cap.
/// </summary>
internal sealed class AdsRig : IDisposable
{
    public const float Frame = 1f / 60f;

    /// <summary>A fresh unit set each time, so that a test may change its copy.</summary>
    public static ADMobID Units => new()
    {
        TeraloId = "teralo-game",
        Teralo_Interstitial_ID = "teralo-int",
        Teralo_RewardedVideo = "teralo-rewarded",
        Intersitial_High_Ecpm = "int-H",
        Intersitial_Medium_Ecpm = "int-M",
        Intersitial_Low_Ecpm = "int-L",
        Anchored_adaptive_banners_High_Ecpm = "sb-H",
        Anchored_adaptive_banners_Medium_Ecpm = "sb-M",
        Anchored_adaptive_banners_Low_Ecpm = "sb-L",
        MediumBanner_High_Ecpm = "mb-H",
        MediumBanner_Medium_Ecpm = "mb-M",
        MediumBanner_low_Ecpm = "mb-L",
        RewardedVideo_High_Ecpm = "rv-H",
        RewardedVideo_Medium_Ecpm = "rv-M",
        RewardedVideo_Low_Ecpm = "rv-L",
        RewardedInt_High_Ecpm = "ri-H",
        RewardedInt_Medium_Ecpm = "ri-M",
        RewardedInt_Low_Ecpm = "ri-L",
    };

    private readonly GameScenario game;

    public AdsRig(Action<AdSimulationConfig>? script = null, bool initialise = true)
    {
        game = GameScenario.Start(new ScenarioOptions
        {
            Scene = "first",
            Ads = config =>
            {
                // The waterfalls are under test here, not the networks' frequency cap.
                config.FrequencyCapSeconds = 0;
                config.StartCapSeconds = 0;
                foreach (string unit in AllUnits())
                {
                    config.SetUnit(unit, 1, 0.5);
                }

                script?.Invoke(config);
            },
            Scenes = e =>
            {
                e.Scenes.Register("first", e => Manager = AdLayer.Create(e, productionUnits: true, production: Units));
                e.Scenes.Register("next", e => e.CreateObject("ground"));
            },
        });
        if (initialise)
        {
            // Initialisation reports after 0.25 s; the start-up loads answer 0.5 s later.
            Run(1);
        }
    }

    public Engine Engine => game.Engine;

    public AdmobAdsManager Manager { get; private set; } = null!;

    public AdSimulationConfig Config => Engine.Ads.Config;

    public AdViewer Viewer => Engine.Ads.Viewer;

    /// <summary>Analytics event names so far, oldest first.</summary>
    public IReadOnlyList<string> Events
    {
        get
        {
            Assert.True(Engine.Analytics.Count <= AnalyticsSdk.RingSize, "more events than the ring keeps; shorten the test");
            return Engine.Analytics.Recent().Select(e => e.Name).ToList();
        }
    }

    /// <summary>Events whose name starts with <paramref name="prefix"/>.</summary>
    public IReadOnlyList<string> EventsOf(string prefix) => Events.Where(e => e.StartsWith(prefix, StringComparison.Ordinal)).ToList();

    public IEnumerable<string> LogLines => game.LogLines;

    public bool Logged(string text) => game.LogLines.Contains(text);

    public static IEnumerable<string> AllUnits()
    {
        ADMobID u = Units;
        return new[]
        {
            u.Teralo_Interstitial_ID, u.Teralo_RewardedVideo, u.Intersitial_High_Ecpm, u.Intersitial_Medium_Ecpm, u.Intersitial_Low_Ecpm,
            u.Anchored_adaptive_banners_High_Ecpm, u.Anchored_adaptive_banners_Medium_Ecpm, u.Anchored_adaptive_banners_Low_Ecpm,
            u.MediumBanner_High_Ecpm, u.MediumBanner_Medium_Ecpm, u.MediumBanner_low_Ecpm,
            u.RewardedVideo_High_Ecpm, u.RewardedVideo_Medium_Ecpm, u.RewardedVideo_Low_Ecpm,
            u.RewardedInt_High_Ecpm, u.RewardedInt_Medium_Ecpm, u.RewardedInt_Low_Ecpm,
        }.Select(s => s!);
    }

    public void Run(double seconds) => game.Seconds(seconds);

    /// <summary>Runs frames until <paramref name="done"/> holds, failing after <paramref name="maxSeconds"/> of frames.</summary>
    public void RunUntil(Func<bool> done, double maxSeconds = 60) => game.Until("the awaited ad state", done, (int)(maxSeconds * 60));

    public void Dispose() => game.Dispose();
}
