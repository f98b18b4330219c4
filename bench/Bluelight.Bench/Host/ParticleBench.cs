/*
 * Measures a whole engine frame with twenty looping emitters against one with a single bare
 * object, so the difference is what the particles add. Setup builds both engines once; each
 * benchmark then moves its own engine on by 1/60 s per call, so the scenes carry on from call to
 * call.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Bluelight.Host.Core;
using Bluelight.Host.Effects;

namespace Bluelight.Bench.Host;

/// <summary>What particles cost a frame: twenty emitters with about 2000 particles alive in all, beside the same frame with none.</summary>
[MemoryDiagnoser]
public class ParticleBench
{
    private Engine busy = null!;
    private Engine empty = null!;

    [GlobalSetup]
    public void Setup()
    {
        busy = new Engine();
        busy.Scenes.Register("fx", e =>
        {
            for (int i = 0; i < 20; i++)
            {
                SceneObject o = e.CreateObject($"fx{i}");
                o.Transform.Position = new Vector3(i * 10f, 0, 0);
                // At 100 births a second and lives of 0.8 to 1.2 s, about 100 particles are alive
                // per emitter, 2000 over the twenty; even the longest life gives 100 x 1.2 = 120,
                // which MaxParticles just holds.
                o.AddComponent(new ParticleEmitter
                {
                    MaxParticles = 120,
                    Rate = 100f,
                    Loop = true,
                    Lifetime = new(0.8f, 1.2f),
                    Shape = EmitterShape.Sphere,
                    Radius = 1f,
                    Speed = new(1f, 5f),
                    Gravity = new Vector3(0, -9.8f, 0),
                    Drag = 1f,
                });
            }
        });
        busy.Scenes.LoadNow("fx");
        empty = new Engine();
        empty.Scenes.Register("none", e => e.CreateObject("nothing"));
        empty.Scenes.LoadNow("none");
        // Into the steady state: as many born as die.
        for (int i = 0; i < 180; i++)
        {
            // 180 frames make 3 s, more than twice the longest life of 1.2 s.
            busy.RunFrame(1f / 60f);
            empty.RunFrame(1f / 60f);
        }
    }

    [Benchmark(Baseline = true)]
    public void FrameWithoutParticles() => empty.RunFrame(1f / 60f);

    [Benchmark]
    public void FrameWith2000Particles() => busy.RunFrame(1f / 60f);
}
