/*
 * Runs one ad unit through load, show and close, and can be loaded again after each show. LoadAd
 * asks the network for an answer, which sets the loaded flag on a worker thread; Show checks that
 * flag, clears it and hands a full-screen ad to the simulation. That ad's callbacks then raise the
 * events on workers. The two volatile flags carry the state between the threads.
 */
namespace Bluelight.Host.Ads;

/// <summary>A rewarded video of the primary network, for one ad unit. Events come on worker threads.</summary>
public sealed class RewardedVideo
{
    private readonly PrimaryAdNetwork network;
    private volatile bool loaded;
    private volatile bool destroyed;

    public RewardedVideo(PrimaryAdNetwork network, string unitId)
    {
        this.network = network ?? throw new ArgumentNullException(nameof(network));
        // A null unit becomes an empty one, which the network answers with an invalid-request
        // error through FailedToLoad.
        UnitId = unitId ?? "";
    }

    public string UnitId { get; }

    public event EventHandler<EventArgs>? Loaded;

    public event EventHandler<LoadFailedEventArgs>? FailedToLoad;

    public event EventHandler<EventArgs>? Opening;

    public event EventHandler<ShowFailedEventArgs>? FailedToShow;

    /// <summary>The viewer watched long enough to earn the reward.</summary>
    public event EventHandler<RewardEventArgs>? EarnedReward;

    public event EventHandler<EventArgs>? Closed;

    public event EventHandler<PaidEventArgs>? Paid;

    public bool IsDestroyed => destroyed;

    /// <summary>True from a successful load until the ad is shown.</summary>
    public bool IsLoaded() => loaded && !destroyed;

    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (destroyed)
        {
            return;
        }

        network.Load(UnitId, error =>
        {
            // Checked again because Destroy may have run while the load was pending; the late
            // answer is then dropped without an event.
            if (destroyed)
            {
                return;
            }

            if (error is null)
            {
                // Set before the event, so that a Loaded handler can call Show straight away.
                loaded = true;
                Loaded?.Invoke(this, EventArgs.Empty);
            }
            else
            {
                FailedToLoad?.Invoke(this, new LoadFailedEventArgs(error));
            }
        });
    }

    /// <summary>
    /// Brings the ad up at the next frame. When the countdown ends, <see cref="EarnedReward"/> is raised
    /// and <paramref name="onUserEarnedReward"/> is called, both on a worker thread.
    /// </summary>
    public void Show(Action<Reward>? onUserEarnedReward = null)
    {
        AdSimulation sim = network.Simulation;
        // The destroyed test comes first because Destroy also clears loaded, which would otherwise
        // be reported as NotReady. A refusal leaves loaded alone, so an ad refused because another
        // is showing can be shown later.
        AdShowError? refusal = destroyed ? new AdShowError(AdShowError.AdDestroyed, "The ad was destroyed.")
            : !loaded ? new AdShowError(AdShowError.NotReady, "The ad is not loaded.")
            : sim.FullScreenBusy ? new AdShowError(AdShowError.AnotherAdShowing, "Another ad is showing.")
            : null;
        if (refusal is not null)
        {
            sim.Schedule(0, onWorker: true, () => FailedToShow?.Invoke(this, new ShowFailedEventArgs(refusal)));
            return;
        }

        // One load covers one show; a second Show gets NotReady until LoadAd succeeds again.
        loaded = false;
        Reward reward = PrimaryAdNetwork.DefaultReward;
        var ad = new FullScreenAd(AdFormat.RewardedVideo, PrimaryAdNetwork.NetworkName, UnitId, sim.Config.RewardedSeconds, sim.Config.InterstitialSeconds)
        {
            OnStart = () => sim.Raise(onWorker: true, () =>
            {
                Opening?.Invoke(this, EventArgs.Empty);
                Paid?.Invoke(this, new PaidEventArgs(PrimaryAdNetwork.ImpressionValue));
            }),
            OnReward = () => sim.Raise(onWorker: true, () =>
            {
                // The caller's callback runs before the event, in the same piece of work and with
                // the same reward.
                onUserEarnedReward?.Invoke(reward);
                EarnedReward?.Invoke(this, new RewardEventArgs(reward));
            }),
            OnEnd = _ => sim.Raise(onWorker: true, () => Closed?.Invoke(this, EventArgs.Empty)),
        };
        sim.Present(ad);
    }

    public void Destroy()
    {
        destroyed = true;
        loaded = false;
    }
}
