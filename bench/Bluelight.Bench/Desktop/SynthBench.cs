using BenchmarkDotNet.Attributes;
using Bluelight.Desktop.Platform;
using Bluelight.Host.Audio;

namespace Bluelight.Bench.Desktop;

/// <summary>What one stream buffer of a looping car sound costs to make (raylib asks for one about every 46 ms per voice).</summary>
[MemoryDiagnoser]
public class SynthBench
{
    private readonly short[] buffer = new short[2048];
    private VoiceState engine;
    private VoiceState squeal;

    [Benchmark(Baseline = true)]
    public void EngineHumBuffer() => Synth.Fill(buffer, ProceduralSound.EngineHum, 1.4f, oneShot: false, ref engine);

    [Benchmark]
    public void TyreSquealBuffer() => Synth.Fill(buffer, ProceduralSound.TyreSqueal, 1f, oneShot: false, ref squeal);
}
