using BenchmarkDotNet.Attributes;
using Bluelight.Game.Ads;
using Bluelight.Host.Core;

namespace Bluelight.Bench.Game;

/// <summary>What the ad manager and its hidden loading panel cost a frame once every start-up load has answered.</summary>
[MemoryDiagnoser]
public class AdLayerIdleBench
{
    private Engine without = null!;
    private Engine with = null!;

    [GlobalSetup]
    public void Setup()
    {
        AdmobAdsManager.ResetStatics();
        without = Scene(withAds: false);
        with = Scene(withAds: true);

        // Past the start-up loads and their load timeouts, so that nothing is pending.
        for (int i = 0; i < 60 * 35; i++)
        {
            with.RunFrame(1f / 60f);
            without.RunFrame(1f / 60f);
        }
    }

    private static Engine Scene(bool withAds)
    {
        var engine = new Engine();
        engine.Scenes.Register("first", e =>
        {
            e.CreateObject("ground");
            if (withAds)
            {
                AdLayer.Create(e);
            }
        });
        engine.Scenes.LoadNow("first");
        return engine;
    }

    [Benchmark(Baseline = true)]
    public void FrameWithoutAds() => without.RunFrame(1f / 60f);

    [Benchmark]
    public void FrameWithIdleAdManager() => with.RunFrame(1f / 60f);

    [GlobalCleanup]
    public void Cleanup() => AdmobAdsManager.ResetStatics();
}
