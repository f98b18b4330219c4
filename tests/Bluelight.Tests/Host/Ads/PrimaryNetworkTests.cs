using Bluelight.Host.Ads;
using Bluelight.Host.Core;

namespace Bluelight.Tests.Host.Ads;

public sealed class PrimaryNetworkTests
{
    private const float Frame = 1f / 60f;

    private static Engine NewEngine() => new(new EngineOptions { RethrowHookExceptions = true });

    private static void Run(Engine engine, double seconds)
    {
        int frames = (int)Math.Ceiling(seconds * 60 - 1e-6);
        for (int i = 0; i < frames; i++)
        {
            engine.RunFrame(Frame);
        }
    }

    [Fact]
    public void Events_come_on_a_worker_thread_and_handed_off_work_runs_on_the_main_loop()
    {
        Engine engine = NewEngine();
        int main = Environment.CurrentManagedThreadId;
        int raisedOn = 0;
        int workOn = 0;
        var ad = new Interstitial(engine.Ads.Primary, "test-interstitial");
        ad.Loaded += (_, _) =>
        {
            raisedOn = Environment.CurrentManagedThreadId;
            engine.Ads.Primary.RunOnMainThread(() => workOn = Environment.CurrentManagedThreadId);
        };

        ad.LoadAd(AdRequest.Empty);
        Run(engine, 1);

        Assert.True(ad.IsLoaded());
        Assert.NotEqual(0, raisedOn);
        Assert.NotEqual(main, raisedOn);
        Assert.Equal(main, workOn);
    }
}
