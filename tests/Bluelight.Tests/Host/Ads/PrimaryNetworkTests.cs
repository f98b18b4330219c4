/*
 * Checks how the primary network answers initialisation and load requests. Its events are raised
 * on a worker thread while the frames run on the test's own thread, and RunOnMainThread carries
 * work from the one to the other. Load answers are either scripted per unit, for exact times and
 * results, or drawn from the engine's seed, for fill rates.
 */
using Bluelight.Host.Ads;
using Bluelight.Host.Device;

namespace Bluelight.Tests.Host.Ads;

public sealed class PrimaryNetworkTests
{
    /// <summary>
    /// Logs both possible answers to a load, a failure with its code, so that each answer leaves
    /// one line.
    /// </summary>
    private static Interstitial Watched(AdTestKit kit, string unit)
    {
        var ad = new Interstitial(kit.Engine.Ads.Primary, unit);
        ad.Loaded += (_, _) => kit.Note("loaded");
        ad.FailedToLoad += (_, e) => kit.Note($"failed {e.Error.Code}");
        return ad;
    }

    [Fact]
    public void Events_come_on_a_worker_thread_and_handed_off_work_runs_on_the_main_loop_in_that_frame()
    {
        var kit = new AdTestKit();
        var ad = new Interstitial(kit.Engine.Ads.Primary, "test-interstitial");
        long raisedInFrame = -1;
        long workInFrame = -1;
        ad.Loaded += (_, _) =>
        {
            kit.Note("loaded");
            raisedInFrame = kit.Engine.Clock.FrameCount;
            kit.Engine.Ads.Primary.RunOnMainThread(() =>
            {
                kit.Note("work");
                workInFrame = kit.Engine.Clock.FrameCount;
            });
        };

        ad.LoadAd(AdRequest.Empty);
        kit.Run(1);

        Assert.Equal([("loaded", true), ("work", false)], kit.Log.Select(r => (r.Name, r.OnWorker)));
        Assert.True(ad.IsLoaded());
        // The work reads a frame count exactly one above the handler's. Run inside the handler, it
        // would have read the same number.
        Assert.Equal(raisedInFrame + 1, workInFrame);
    }

    [Fact]
    public void Initialisation_reports_the_configured_adapters_in_order_on_a_worker_thread()
    {
        var kit = new AdTestKit();
        List<KeyValuePair<string, AdapterStatus>>? got = null;
        kit.Engine.Ads.Primary.Initialize(map =>
        {
            kit.Note("init");
            // Copied into a list so that the order of the adapters can be compared after the
            // callback has returned.
            got = [.. map];
        });

        // Nothing may arrive within 0.1 s; the result has to come in the following 0.5 s.
        kit.Run(0.1);
        Assert.Null(got);
        kit.Run(0.5);

        Assert.True(kit.Log.Single().OnWorker);
        Assert.True(kit.Engine.Ads.Primary.Initialized);
        Assert.Equal(kit.Engine.Ads.Config.Adapters.Select(a => a.Key), got!.Select(a => a.Key));
        Assert.Contains(got!, a => a.Key.Contains("MobileAds", StringComparison.Ordinal) && a.Value.InitializationState == AdapterState.Ready);
    }

    /// <summary>
    /// Each row holds the answer, the expected log and the seconds until the first entry. A failure
    /// without a code logs 3, and Twice raises two events for a single load.
    /// </summary>
    public static TheoryData<LoadAnswer, string[], double> Scripts => new()
    {
        { LoadAnswer.Fill(0.4), ["loaded"], 0.4 },
        { LoadAnswer.Fail(0.2), ["failed 3"], 0.2 },
        { LoadAnswer.Fail(1.0, LoadAdError.Timeout), ["failed 4"], 1.0 },
        { LoadAnswer.Never, [], 0 },
        { LoadAnswer.Fill(0.3).Twice(), ["loaded", "loaded"], 0.3 },
    };

    [Theory]
    [MemberData(nameof(Scripts))]
    public void A_scripted_answer_comes_exactly_as_scripted(LoadAnswer answer, string[] expected, double after)
    {
        var kit = new AdTestKit();
        kit.Engine.Ads.Config.ScriptLoad("prod-interstitial-high", answer);
        Interstitial ad = Watched(kit, "prod-interstitial-high");

        ad.LoadAd(AdRequest.Empty);
        // Stops just short of the answer: 0.4 s becomes 0.35 s, or 21 frames. For Never the time
        // is negative and no frame runs.
        kit.Run(after - 0.05);
        Assert.Empty(kit.Log);
        // A full minute would show a surplus answer, or any answer at all to Never.
        kit.Run(60);

        Assert.Equal(expected, kit.Names);
        Assert.All(kit.Log, r => Assert.True(r.OnWorker));
        if (expected.Length > 0)
        {
            Assert.InRange(kit.Log.First().Time, after, after + 1.5 * AdTestKit.Frame);
        }

        // The load takes its answer off the script, even when that answer is Never.
        Assert.Equal(0, kit.Engine.Ads.Config.ScriptedLeft("prod-interstitial-high"));
    }

    [Theory]
    [InlineData("test-interstitial", NetworkReachability.ReachableViaLocalAreaNetwork, "loaded")]
    [InlineData("test-interstitial", NetworkReachability.ReachableViaCarrierDataNetwork, "loaded")]
    [InlineData("test-interstitial", NetworkReachability.NotReachable, "failed 2")]
    [InlineData("prod-interstitial-high", NetworkReachability.NotReachable, "failed 2")]
    [InlineData("", NetworkReachability.ReachableViaLocalAreaNetwork, "failed 1")]
    public void Test_units_always_fill_while_the_device_has_a_network(string unit, NetworkReachability reach, string expected)
    {
        var kit = new AdTestKit();
        // A fill rate of 0 shows that test units ignore it. The production row fails with 2 rather
        // than the no-fill code, so the missing network decides first.
        kit.Engine.Ads.Config.SetUnit(unit, fillRate: 0, latencySeconds: 0.2);
        kit.Engine.Device.Reachability = reach;
        Interstitial ad = Watched(kit, unit);

        // Three loads are pending on one ad together, and each gets its own answer.
        for (int i = 0; i < 3; i++)
        {
            ad.LoadAd(AdRequest.Empty);
        }

        kit.Run(2);

        Assert.Equal([expected, expected, expected], kit.Names);
    }

    /// <summary>
    /// Turns a run of loads into a string with 1 for a fill and 0 for a failure, in order of
    /// arrival. Loads unanswered after 3 s would be missing from it.
    /// </summary>
    private static string Fills(int seed, string unit, int loads)
    {
        var kit = new AdTestKit(seed);
        Interstitial ad = Watched(kit, unit);
        var outcome = new System.Text.StringBuilder();
        for (int i = 0; i < loads; i++)
        {
            ad.LoadAd(AdRequest.Empty);
        }

        kit.Run(3);
        foreach (string n in kit.Names)
        {
            outcome.Append(n == "loaded" ? '1' : '0');
        }

        return outcome.ToString();
    }

    [Fact]
    public void Fill_is_drawn_from_the_seed_and_production_tiers_fill_by_their_word()
    {
        Assert.Equal(Fills(5, "prod-int-medium", 40), Fills(5, "prod-int-medium", 40));
        Assert.NotEqual(Fills(5, "prod-int-medium", 40), Fills(6, "prod-int-medium", 40));

        // The share of fills in 200 loads, so 40 fills give 0.2. The accepted ranges are wide
        // because the draws are random, but the fixed seed makes the result repeatable.
        double Rate(string unit) => Fills(3, unit, 200).Count(c => c == '1') / 200.0;
        Assert.InRange(Rate("Interstitial_High"), 0.05, 0.3);
        Assert.InRange(Rate("Interstitial_Medium"), 0.25, 0.55);
        Assert.InRange(Rate("Interstitial_Low"), 0.75, 0.95);
    }

    [Fact]
    public void Answers_arrive_in_order_of_their_time_and_a_destroyed_ad_raises_nothing()
    {
        var kit = new AdTestKit();
        AdSimulationConfig cfg = kit.Engine.Ads.Config;
        cfg.ScriptLoad("slow", LoadAnswer.Fill(0.5));
        cfg.ScriptLoad("quick", LoadAnswer.Fail(0.2));
        cfg.ScriptLoad("gone", LoadAnswer.Fill(0.1));
        var slow = new Interstitial(kit.Engine.Ads.Primary, "slow");
        var quick = new RewardedVideo(kit.Engine.Ads.Primary, "quick");
        var gone = new Interstitial(kit.Engine.Ads.Primary, "gone");
        slow.Loaded += (_, _) => kit.Note("slow loaded");
        quick.FailedToLoad += (_, _) => kit.Note("quick failed");
        gone.Loaded += (_, _) => kit.Note("gone loaded");

        // Requested slowest first, so the expected log can only come from ordering by answer time.
        slow.LoadAd(AdRequest.Empty);
        quick.LoadAd(AdRequest.Empty);
        gone.LoadAd(AdRequest.Empty);
        // Destroyed while its load is pending; its answer, due at 0.1 s, would otherwise have been
        // the first.
        gone.Destroy();
        kit.Run(1);

        Assert.Equal(["quick failed", "slow loaded"], kit.Names);
        Assert.False(gone.IsLoaded());
    }

    [Fact]
    public void A_handler_that_throws_on_the_worker_is_reported_by_the_frame()
    {
        var kit = new AdTestKit();
        var ad = new Interstitial(kit.Engine.Ads.Primary, "test-x");
        ad.Loaded += (_, _) => throw new InvalidOperationException("handler fault");

        ad.LoadAd(AdRequest.Empty);

        // The kit asks for hook exceptions to be rethrown, so the worker's exception comes out of
        // RunFrame on the test's thread. It must keep its own type, as Assert.Throws accepts no
        // wrapper.
        var e = Assert.Throws<InvalidOperationException>(() => kit.Run(1));
        Assert.Equal("handler fault", e.Message);
        Assert.Equal(1, kit.Engine.HookErrors);
    }
}
