using System.Collections;
using Bluelight.Game.Analytics;
using Bluelight.Host.Core;

namespace Bluelight.Game.Ads;

/// <summary>An analytics event for each primary tier of one step of a format.</summary>
internal readonly record struct TierEvents(AdmobEvents High, AdmobEvents Medium, AdmobEvents Low)
{
    public AdmobEvents this[AdTier t] => t switch { AdTier.High => High, AdTier.Medium => Medium, _ => Low };

    public void Send(AdTier t) => Admob_LogHelper.LogSender(this[t]);
}

/// <summary>
/// Which tier of a format is current. The flags are the format's process-wide statics; exactly
/// one of them is set at a time, and making a tier current clears the others.
/// </summary>
internal sealed class TierFlags(Func<AdTier, bool> isSet, Action<AdTier> makeCurrent, bool fallback = false)
{
    public bool IsCurrent(AdTier t) => isSet(t);

    public void MakeCurrent(AdTier t) => makeCurrent(t);

    public AdTier? Current =>
        isSet(AdTier.High) ? AdTier.High : isSet(AdTier.Medium) ? AdTier.Medium : isSet(AdTier.Low) ? AdTier.Low
        : fallback && isSet(AdTier.Fallback) ? AdTier.Fallback : null;
}

/// <summary>One next-tier hook of a format: the format's own load operation is its only kind of entry.</summary>
internal sealed class NextTierHook(Action register, Action unregister, Action invoke)
{
    public void Register() => register();

    public void Unregister() => unregister();

    /// <summary>Keeps one entry at most, for a hook that nothing takes entries off.</summary>
    public void RegisterOnce()
    {
        unregister();
        register();
    }

    public void Invoke() => invoke();
}

/// <summary>
/// The tier waterfall every ad format runs: the current tier, the hooks that ask the next tier at
/// once, the move down a tier on a failed load, the guard that drops answers of a tier that is no
/// longer current, the load timeout and the hand-off of network events to the main loop. What a
/// format does differently (its statuses, events, ad objects and the steps of its own) stays in its
/// own file of the manager.
/// </summary>
internal sealed class TierWaterfall(AdmobAdsManager manager, string format, TierFlags flags)
{
    private int loadSerial;

    /// <summary>The format's name in log lines.</summary>
    public string Format { get; } = format;

    public TierFlags Flags { get; } = flags;

    /// <summary>Asked when the High tier fails.</summary>
    public NextTierHook? MediumHook { get; init; }

    /// <summary>Asked when the Medium tier fails.</summary>
    public NextTierHook? LowHook { get; init; }

    /// <summary>Asked when the Low tier fails and the format turns to the fallback network.</summary>
    public NextTierHook? FallbackHook { get; init; }

    /// <summary>Where a failed Low tier leaves the format: the fallback network, back at High, or still at Low.</summary>
    public AdTier AfterLow { get; init; } = AdTier.Fallback;

    public AdTier? Current => Flags.Current;

    public bool IsCurrent(AdTier t) => Flags.IsCurrent(t);

    /// <summary>An answer of a tier that is no longer current belongs to a waterfall that has moved on.</summary>
    public bool Stale(AdTier t) => !Flags.IsCurrent(t);

    /// <summary>The hook that asks the tier below <paramref name="t"/>: taken off once that tier is no longer needed.</summary>
    public NextTierHook? NextOf(AdTier t) => t switch { AdTier.High => MediumHook, AdTier.Medium => LowHook, _ => null };

    public void UnregisterNext(AdTier t) => NextOf(t)?.Unregister();

    /// <summary>After a failed load at <paramref name="failed"/>: the next tier becomes current and its hook asks it at once.</summary>
    public void MoveDown(AdTier failed)
    {
        switch (failed)
        {
            case AdTier.High:
                Flags.MakeCurrent(AdTier.Medium);
                MediumHook?.Invoke();
                break;
            case AdTier.Medium:
                Flags.MakeCurrent(AdTier.Low);
                LowHook?.Invoke();
                break;
            default:
                Flags.MakeCurrent(AfterLow);
                if (AfterLow == AdTier.Fallback)
                {
                    FallbackHook?.Invoke();
                }

                break;
        }
    }

    /// <summary>Network events come on the network's threads; the work they cause runs on the main loop.</summary>
    public void HandOff(Action work) => manager.HandOff(work);

    /// <summary>
    /// A tier that never answers would hold the format at Loading for the rest of the run and refuse
    /// every later load: after the manager's timeout the load counts as a failure at that tier.
    /// <paramref name="stillLoading"/> tells whether this load is still out; <paramref name="drop"/>
    /// replaces the stalled ad object, so that a late answer cannot act on a waterfall that has moved
    /// on; <paramref name="failed"/> is the format's failure work; <paramref name="release"/> frees the
    /// status when the waterfall has moved on meanwhile.
    /// </summary>
    public void StartTimeout(AdTier t, Func<bool> stillLoading, Action<AdTier> drop, Action<AdTier> failed, Action release)
    {
        int serial = Interlocked.Increment(ref loadSerial);
        HandOff(() => manager.StartRoutine(Timeout(t, serial, stillLoading, drop, failed, release)));
    }

    private IEnumerator Timeout(AdTier t, int serial, Func<bool> stillLoading, Action<AdTier> drop, Action<AdTier> failed, Action release)
    {
        float seconds = manager.PrimaryLoadTimeoutSeconds;
        yield return Wait.RealSeconds(seconds);
        if (serial != Volatile.Read(ref loadSerial) || !stillLoading())
        {
            yield break;
        }

        manager.Log.Warning("{Format:l} load at the {Tier} tier had no answer after {Seconds} s; taken as no fill", Format, t, seconds);
        drop(t);
        if (IsCurrent(t))
        {
            failed(t);
        }
        else
        {
            release();
        }
    }
}
