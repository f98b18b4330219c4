/*
 * Checks the static hooks of AdmobAdsManager: that adding and removing follow the rules of
 * multicast delegates, and that threads doing both at once lose no entry. The tests change a hook
 * with += and -= and then read the delegate behind it, to invoke it or to count its entries. The
 * hooks are static, so they are cleared before and after a test.
 */
using Bluelight.Game;
using Bluelight.Game.Ads;

namespace Bluelight.Tests.Game.Ads;

[Collection(GameStaticsCollection.Name)]
public sealed class NextTierHookTests : IDisposable
{
    /// <summary>
    /// Delegates are equal when target and method are equal, so a.Run written twice gives equal
    /// entries, while two Target objects with the same id do not match.
    /// </summary>
    private sealed class Target(List<string> calls, string id)
    {
        public void Run() => calls.Add(id);
    }

    public NextTierHookTests() => GameStatics.ResetAll();

    [Fact]
    public void A_hook_is_a_multicast_list_that_appends_and_removes_the_last_equal_entry()
    {
        var calls = new List<string>();
        var a = new Target(calls, "a");
        var b = new Target(calls, "b");

        AdmobAdsManager.Int_Low_Ecpm += a.Run;
        AdmobAdsManager.Int_Low_Ecpm += b.Run;
        AdmobAdsManager.Int_Low_Ecpm += a.Run;
        AdmobAdsManager.hookInt_Low_Ecpm!.Invoke();
        Assert.Equal(["a", "b", "a"], calls);

        // The last "a" goes; an action that is not there changes nothing.
        AdmobAdsManager.Int_Low_Ecpm -= a.Run;
        AdmobAdsManager.Int_Low_Ecpm -= new Target(calls, "c").Run;
        calls.Clear();
        AdmobAdsManager.hookInt_Low_Ecpm!.Invoke();
        Assert.Equal(["a", "b"], calls);

        AdmobAdsManager.Int_Low_Ecpm -= a.Run;
        AdmobAdsManager.Int_Low_Ecpm -= b.Run;
        // A third removal for two remaining entries: it finds nothing and does no harm. An emptied
        // hook is null, not an empty list, so whoever invokes it must check for that.
        AdmobAdsManager.Int_Low_Ecpm -= b.Run;
        Assert.Null(AdmobAdsManager.hookInt_Low_Ecpm);
    }

    [Fact]
    public void Eight_threads_registering_and_unregistering_at_once_lose_and_duplicate_nothing()
    {
        const int threads = 8;
        const int times = 10_000;
        const int keepEvery = 100;
        var calls = new List<string>();
        var sentinel = new Target(calls, "sentinel");
        AdmobAdsManager.RewardVideoLowECPM += sentinel.Run;
        var targets = Enumerable.Range(0, threads).Select(i => new Target(calls, $"t{i}")).ToArray();
        // Holds the workers back until all eight have arrived, so that their loops really overlap.
        using var start = new Barrier(threads);

        var workers = targets.Select(t => new Thread(() =>
        {
            start.SignalAndWait();
            for (int i = 0; i < times; i++)
            {
                AdmobAdsManager.RewardVideoLowECPM += t.Run;

                // Every hundredth entry stays, so that a lost registration shows in the final count.
                if (i % keepEvery != 0)
                {
                    // Takes out only an entry of this thread's own target, since the targets
                    // differ. If it removes an older equal entry, the count is still the same.
                    AdmobAdsManager.RewardVideoLowECPM -= t.Run;
                }
            }
        })).ToList();
        workers.ForEach(w => w.Start());
        workers.ForEach(w => w.Join());

        Delegate[] entries = AdmobAdsManager.hookRewardVideoLowECPM!.GetInvocationList();
        // 10,000 / 100 = 100 entries stay for each of the 8 threads, and with the sentinel that
        // makes 801.
        Assert.Equal(1 + threads * (times / keepEvery), entries.Length);
        // The sentinel was added before the threads started, and new entries go to the end, so it
        // must still be first.
        Assert.Same(sentinel, entries[0].Target);
        Assert.All(targets, t => Assert.Equal(times / keepEvery, entries.Count(e => ReferenceEquals(e.Target, t))));
    }

    public void Dispose() => GameStatics.ResetAll();
}
