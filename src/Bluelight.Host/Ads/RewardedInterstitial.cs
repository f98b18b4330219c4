namespace Bluelight.Host.Ads;

/// <summary>
/// A rewarded interstitial of the primary network. It exists only once loaded: <see cref="Load"/>
/// hands it to the callback. Its full-screen events come on worker threads.
/// </summary>
public sealed class RewardedInterstitial
{
    private readonly PrimaryAdNetwork network;
    private volatile bool shown;
    private volatile bool destroyed;

    private RewardedInterstitial(PrimaryAdNetwork network, string unitId)
    {
        this.network = network;
        UnitId = unitId;
    }

    public string UnitId { get; }

    public event EventHandler<ShowFailedEventArgs>? FailedToPresent;

    public event EventHandler<EventArgs>? Presented;

    public event EventHandler<EventArgs>? Dismissed;

    public event EventHandler<PaidEventArgs>? Paid;

    public bool IsDestroyed => destroyed;

    /// <summary>True until the ad has been shown once.</summary>
    public bool CanShow() => !shown && !destroyed;

    /// <summary>
    /// Loads a rewarded interstitial for <paramref name="unitId"/>. <paramref name="onLoaded"/> is
    /// called once per answer on a worker thread, with the ad and no error, or with no ad and the error.
    /// </summary>
    public static void Load(PrimaryAdNetwork network, string unitId, AdRequest request, Action<RewardedInterstitial?, LoadAdError?> onLoaded)
    {
        ArgumentNullException.ThrowIfNull(network);
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(onLoaded);
        network.Load(unitId, error =>
        {
            if (error is null)
            {
                onLoaded(new RewardedInterstitial(network, unitId), null);
            }
            else
            {
                onLoaded(null, error);
            }
        });
    }

    /// <summary>
    /// Brings the ad up at the next frame. <paramref name="onUserEarnedReward"/> is called on a worker
    /// thread when the countdown ends; <see cref="Dismissed"/> follows when the viewer leaves.
    /// </summary>
    public void Show(Action<Reward>? onUserEarnedReward = null)
    {
        AdSimulation sim = network.Simulation;
        AdShowError? refusal = destroyed ? new AdShowError(AdShowError.AdDestroyed, "The ad was destroyed.")
            : shown ? new AdShowError(AdShowError.AlreadyShown, "The ad was already shown.")
            : sim.FullScreenBusy ? new AdShowError(AdShowError.AnotherAdShowing, "Another ad is showing.")
            : null;
        if (refusal is not null)
        {
            sim.Schedule(0, onWorker: true, () => FailedToPresent?.Invoke(this, new ShowFailedEventArgs(refusal)));
            return;
        }

        shown = true;
        Reward reward = PrimaryAdNetwork.DefaultReward;
        var ad = new FullScreenAd(AdFormat.RewardedInterstitial, PrimaryAdNetwork.NetworkName, UnitId, sim.Config.RewardedSeconds, sim.Config.InterstitialSeconds)
        {
            OnStart = () => sim.Raise(onWorker: true, () =>
            {
                Presented?.Invoke(this, EventArgs.Empty);
                Paid?.Invoke(this, new PaidEventArgs(PrimaryAdNetwork.ImpressionValue));
            }),
            OnReward = () => sim.Raise(onWorker: true, () => onUserEarnedReward?.Invoke(reward)),
            OnEnd = _ => sim.Raise(onWorker: true, () => Dismissed?.Invoke(this, EventArgs.Empty)),
        };
        sim.Present(ad);
    }

    public void Destroy() => destroyed = true;
}
