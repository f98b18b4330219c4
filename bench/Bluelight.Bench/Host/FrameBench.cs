using BenchmarkDotNet.Attributes;
using Bluelight.Host.Core;

namespace Bluelight.Bench.Host;

/// <summary>What the host itself costs a frame: a busy scene of per-frame components, and an idle one.</summary>
[MemoryDiagnoser]
public class FrameBench
{
    private Engine busy = null!;
    private Engine idle = null!;

    /// <summary>The least a per-frame component does: touch its own state.</summary>
    private sealed class Ticker : Component
    {
        public int Ticks;

        protected internal override void OnFrame() => Ticks++;
    }

    [GlobalSetup]
    public void Setup()
    {
        busy = new Engine();
        busy.Scenes.Register("busy", e =>
        {
            for (int i = 0; i < 1000; i++)
            {
                e.CreateObject($"o{i}").AddComponent<Ticker>();
            }
        });
        busy.Scenes.LoadNow("busy");

        idle = new Engine();
        idle.Scenes.Register("idle", e =>
        {
            SceneObject root = e.CreateObject("root");
            for (int i = 0; i < 20; i++)
            {
                e.CreateObject($"static{i}", root);
            }
        });
        idle.Scenes.LoadNow("idle");

        // Past the first frame, so that start hooks are not measured.
        busy.RunFrame(1f / 60f);
        idle.RunFrame(1f / 60f);
    }

    [Benchmark]
    public void FrameWith1000PerFrameComponents() => busy.RunFrame(1f / 60f);

    [Benchmark]
    public void IdleSceneFrame() => idle.RunFrame(1f / 60f);
}
