namespace Bluelight.Host.Ads;

/// <summary>A full-screen interstitial of the primary network, for one ad unit. Events come on worker threads.</summary>
public sealed class Interstitial
{
    private readonly PrimaryAdNetwork network;
    private volatile bool loaded;
    private volatile bool destroyed;

    public Interstitial(PrimaryAdNetwork network, string unitId)
    {
        this.network = network ?? throw new ArgumentNullException(nameof(network));
        UnitId = unitId ?? "";
    }

    public string UnitId { get; }

    public event EventHandler<EventArgs>? Loaded;

    public event EventHandler<LoadFailedEventArgs>? FailedToLoad;

    public event EventHandler<EventArgs>? Opening;

    public event EventHandler<ShowFailedEventArgs>? FailedToShow;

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
            if (destroyed)
            {
                return;
            }

            if (error is null)
            {
                loaded = true;
                Loaded?.Invoke(this, EventArgs.Empty);
            }
            else
            {
                FailedToLoad?.Invoke(this, new LoadFailedEventArgs(error));
            }
        });
    }

    /// <summary>Brings the ad up at the next frame; the game is suspended while it is up.</summary>
    public void Show()
    {
        AdSimulation sim = network.Simulation;
        AdShowError? refusal = destroyed ? new AdShowError(AdShowError.AdDestroyed, "The ad was destroyed.")
            : !loaded ? new AdShowError(AdShowError.NotReady, "The ad is not loaded.")
            : sim.FullScreenBusy ? new AdShowError(AdShowError.AnotherAdShowing, "Another ad is showing.")
            : null;
        if (refusal is not null)
        {
            sim.Schedule(0, onWorker: true, () => FailedToShow?.Invoke(this, new ShowFailedEventArgs(refusal)));
            return;
        }

        loaded = false;
        var ad = new FullScreenAd(AdFormat.Interstitial, PrimaryAdNetwork.NetworkName, UnitId, sim.Config.RewardedSeconds, sim.Config.InterstitialSeconds)
        {
            OnStart = () => sim.Raise(onWorker: true, () =>
            {
                Opening?.Invoke(this, EventArgs.Empty);
                Paid?.Invoke(this, new PaidEventArgs(PrimaryAdNetwork.ImpressionValue));
            }),
            OnEnd = _ => sim.Raise(onWorker: true, () => Closed?.Invoke(this, EventArgs.Empty)),
        };
        sim.Present(ad);
    }

    /// <summary>Frees the ad; it raises nothing more.</summary>
    public void Destroy()
    {
        destroyed = true;
        loaded = false;
    }
}
