using System.Collections.Concurrent;
using Bluelight.Host.Core;

namespace Bluelight.Tests.Host.Ads;

/// <summary>A headless engine with the ad networks (no frequency cap), and a log of what they raised where and when.</summary>
internal sealed class AdTestKit
{
    public const float Frame = 1f / 60f;

    public AdTestKit(int seed = 1)
    {
        Engine = new Engine(new EngineOptions { Seed = seed, RethrowHookExceptions = true });

        // Only the tests of the frequency cap want it; the rest show ads back to back.
        Engine.Ads.Config.FrequencyCapSeconds = 0;
        Engine.Ads.Config.StartCapSeconds = 0;
        MainThread = Environment.CurrentManagedThreadId;
    }

    public Engine Engine { get; }

    public int MainThread { get; }

    public ConcurrentQueue<Raised> Log { get; } = new();

    public IEnumerable<string> Names => Log.Select(r => r.Name);

    public void Note(string name) =>
        Log.Enqueue(new Raised(name, Environment.CurrentManagedThreadId != MainThread, Engine.Ads.Time));

    public void Run(double seconds)
    {
        int frames = (int)Math.Ceiling(seconds * 60 - 1e-6);
        for (int i = 0; i < frames; i++)
        {
            Engine.RunFrame(Frame);
        }
    }

    /// <summary>Runs frames until the condition holds, failing after a generous limit.</summary>
    public void RunUntil(Func<bool> condition, double limitSeconds = 120)
    {
        for (int i = 0; i < limitSeconds * 60; i++)
        {
            if (condition())
            {
                return;
            }

            Engine.RunFrame(Frame);
        }

        Assert.Fail($"not reached within {limitSeconds} s");
    }
}

internal readonly record struct Raised(string Name, bool OnWorker, double Time);
