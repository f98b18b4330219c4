namespace Bluelight.Host.Ads;

/// <summary>What the viewer does with a full-screen ad.</summary>
public enum ViewerChoice
{
    /// <summary>Watch to the end (a rewarded ad: until the reward is earned) and close.</summary>
    WatchToEnd,

    /// <summary>Leave at <see cref="ViewerAction.AtSeconds"/>; before a rewarded ad's countdown ends that forfeits the reward.</summary>
    Skip,

    /// <summary>The fallback network loses track of the show at <see cref="ViewerAction.AtSeconds"/> and cannot say how it ended.</summary>
    NotDetermined,

    /// <summary>Stay until something calls <see cref="FullScreenAd.Close"/> or <see cref="FullScreenAd.Skip"/> (a person at the window).</summary>
    Hold,
}

/// <summary>What the viewer does with one full-screen ad.</summary>
public readonly record struct ViewerAction(ViewerChoice Choice, double AtSeconds = 0)
{
    /// <summary>Watch to the end, then close.</summary>
    public static ViewerAction WatchToEnd => new(ViewerChoice.WatchToEnd);

    /// <summary>Stay until someone at the window closes or skips the ad.</summary>
    public static ViewerAction Hold => new(ViewerChoice.Hold);

    /// <summary>Leave <paramref name="seconds"/> into the ad.</summary>
    public static ViewerAction SkipAt(double seconds) => new(ViewerChoice.Skip, seconds);

    /// <summary>The fallback network loses track of the show <paramref name="seconds"/> into it.</summary>
    public static ViewerAction NotDeterminedAt(double seconds) => new(ViewerChoice.NotDetermined, seconds);
}

/// <summary>How a full-screen ad ended.</summary>
public enum AdOutcome
{
    /// <summary>Watched to the end.</summary>
    Completed,
    /// <summary>Left before the end.</summary>
    Skipped,
    /// <summary>The network could not say how it ended.</summary>
    NotDetermined,
}

/// <summary>One full-screen ad the viewer saw, for tests and the debug overlay.</summary>
public sealed record SeenAd(AdFormat Format, string Network, string UnitId, AdOutcome Outcome, bool RewardEarned);

/// <summary>
/// The person in front of the screen. Headless, each full-screen ad takes the next queued action,
/// or <see cref="Default"/> when none is queued. The window sets <see cref="Default"/> to
/// <see cref="ViewerAction.Hold"/> and lets its buttons decide.
/// </summary>
public sealed class AdViewer
{
    private readonly Queue<ViewerAction> queue = new();
    private readonly List<SeenAd> seen = [];
    private readonly Lock gate = new();

    /// <summary>What the viewer does when no action is queued.</summary>
    public ViewerAction Default { get; set; } = ViewerAction.WatchToEnd;

    /// <summary>Queues what the viewer does with the next full-screen ads, one action an ad, in order.</summary>
    public void Enqueue(params ViewerAction[] actions)
    {
        lock (gate)
        {
            foreach (ViewerAction a in actions)
            {
                queue.Enqueue(a);
            }
        }
    }

    /// <summary>Every full-screen ad that ended, oldest first.</summary>
    public IReadOnlyList<SeenAd> Seen
    {
        get
        {
            lock (gate)
            {
                return seen.ToArray();
            }
        }
    }

    internal ViewerAction Next()
    {
        lock (gate)
        {
            return queue.TryDequeue(out ViewerAction a) ? a : Default;
        }
    }

    internal void Record(SeenAd ad)
    {
        lock (gate)
        {
            seen.Add(ad);
        }
    }
}

/// <summary>
/// A full-screen ad while it is up. It keeps its own clock (the game behind it is suspended) and
/// is read by the window to draw the overlay; its buttons call <see cref="Close"/> and <see cref="Skip"/>.
/// </summary>
public sealed class FullScreenAd
{
    private readonly Lock gate = new();
    private AdOutcome? requested;

    internal FullScreenAd(AdFormat format, string network, string unitId, double rewardSeconds, double watchSeconds)
    {
        Format = format;
        Network = network;
        UnitId = unitId;
        RewardSeconds = format == AdFormat.Interstitial ? 0 : rewardSeconds;
        WatchSeconds = format == AdFormat.Interstitial ? watchSeconds : rewardSeconds;
    }

    /// <summary>What kind of ad it is.</summary>
    public AdFormat Format { get; }

    /// <summary>The network showing it (<see cref="PrimaryAdNetwork.NetworkName"/> or <see cref="FallbackAdNetwork.NetworkName"/>).</summary>
    public string Network { get; }

    /// <summary>The ad unit or placement it was loaded for.</summary>
    public string UnitId { get; }

    /// <summary>True for the rewarded formats.</summary>
    public bool Rewarded => Format != AdFormat.Interstitial;

    /// <summary>Seconds of the ad's own clock since it came up.</summary>
    public double Elapsed { get; internal set; }

    /// <summary>Length of the reward countdown (0 for an interstitial).</summary>
    public double RewardSeconds { get; }

    /// <summary>How long the ad runs when watched to the end.</summary>
    public double WatchSeconds { get; }

    /// <summary>Seconds left on the reward countdown.</summary>
    public double Countdown => Math.Max(0, RewardSeconds - Elapsed);

    /// <summary>True once the reward countdown ran out while the ad was up.</summary>
    public bool RewardEarned { get; internal set; }

    /// <summary>The close button is offered: always on an interstitial, once the reward is earned on a rewarded ad.</summary>
    public bool CanClose => !Rewarded || RewardEarned;

    /// <summary>True once the ad has gone.</summary>
    public bool Ended { get; internal set; }

    internal ViewerAction Action { get; set; }

    internal Action? OnStart { get; set; }

    internal Action? OnReward { get; set; }

    internal Action<AdOutcome>? OnEnd { get; set; }

    /// <summary>The close button. On a rewarded ad whose reward is not earned yet it counts as a skip. Takes effect at the next frame.</summary>
    public void Close()
    {
        lock (gate)
        {
            requested ??= CanClose ? AdOutcome.Completed : AdOutcome.Skipped;
        }
    }

    /// <summary>The skip button: the ad goes without paying a reward. Takes effect at the next frame.</summary>
    public void Skip()
    {
        lock (gate)
        {
            requested ??= RewardEarned ? AdOutcome.Completed : AdOutcome.Skipped;
        }
    }

    internal AdOutcome? TakeRequest()
    {
        lock (gate)
        {
            return requested;
        }
    }
}
