using BenchmarkDotNet.Attributes;
using Bluelight.Host.Ads;
using Bluelight.Host.Core;

namespace Bluelight.Bench.Host;

/// <summary>What the ad networks cost a frame when nothing is due.</summary>
[MemoryDiagnoser]
public class AdPumpBench
{
    private Engine idle = null!;
    private Engine waiting = null!;

    [GlobalSetup]
    public void Setup()
    {
        idle = new Engine();
        waiting = new Engine();
        for (int i = 0; i < 12; i++)
        {
            // Answers that are never due while the benchmark runs.
            waiting.Ads.Config.ScriptLoad($"unit{i}", LoadAnswer.Fill(1e9));
            new Interstitial(waiting.Ads.Primary, $"unit{i}").LoadAd(AdRequest.Empty);
        }
    }

    [Benchmark(Baseline = true)]
    public void PumpIdle() => idle.Ads.Pump(1f / 60f);

    [Benchmark]
    public void PumpWithTwelveAnswersPending() => waiting.Ads.Pump(1f / 60f);

    [Benchmark]
    public void EmptyFrameWithIdlePump() => idle.RunFrame(1f / 60f);
}
