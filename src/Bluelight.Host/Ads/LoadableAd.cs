namespace Bluelight.Host.Ads;

/// <summary>The load and show bookkeeping the primary network's ad objects share.</summary>
internal sealed class LoadableAd(PrimaryAdNetwork network, string unitId)
{
    private volatile bool loaded;
    private volatile bool destroyed;

    public PrimaryAdNetwork Network { get; } = network ?? throw new ArgumentNullException(nameof(network));

    public AdSimulation Simulation => Network.Simulation;

    public string UnitId { get; } = unitId ?? "";

    public bool Loaded => loaded && !destroyed;

    public bool Destroyed => destroyed;

    /// <summary>Asks the network; the answer comes on a worker thread and is dropped once the ad is destroyed.</summary>
    public void Load(AdRequest request, Action onLoaded, Action<LoadAdError> onFailed)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (destroyed)
        {
            return;
        }

        Network.Load(UnitId, error =>
        {
            if (destroyed)
            {
                return;
            }

            loaded = error is null;
            if (error is null)
            {
                onLoaded();
            }
            else
            {
                onFailed(error);
            }
        });
    }

    /// <summary>
    /// Why a show must be refused, or null; when null the ad is taken for the show. A
    /// <paramref name="capped"/> format is refused as not ready within the frequency cap and stays loaded.
    /// </summary>
    public AdShowError? TakeForShow(AdShowError? whenNotLoaded = null, bool capped = false)
    {
        AdShowError? refusal = destroyed ? new AdShowError(AdShowError.AdDestroyed, "The ad was destroyed.")
            : !loaded ? whenNotLoaded ?? new AdShowError(AdShowError.NotReady, "The ad is not loaded.")
            : capped && Simulation.InterstitialCapped ? new AdShowError(AdShowError.NotReady, "Frequency capped: too soon after the last ad.")
            : Simulation.FullScreenBusy ? new AdShowError(AdShowError.AnotherAdShowing, "Another ad is showing.")
            : Simulation.Config.TakeShowFailure(UnitId) ? new AdShowError(AdShowError.PlayerFailed, "The ad could not be played.")
            : null;
        if (refusal is null)
        {
            loaded = false;
        }

        return refusal;
    }

    /// <summary>Raises <paramref name="raise"/> on a worker thread at the next frame.</summary>
    public void RaiseSoon(Action raise) => Simulation.Schedule(0, onWorker: true, raise);

    /// <summary>A full-screen ad whose events are raised on worker threads.</summary>
    public FullScreenAd Present(AdFormat format, Action onStart, Action? onReward, Action onEnd)
    {
        AdSimulation sim = Simulation;
        var ad = new FullScreenAd(format, PrimaryAdNetwork.NetworkName, UnitId, sim.Config.RewardedSeconds, sim.Config.InterstitialSeconds)
        {
            OnStart = () => sim.Raise(onWorker: true, onStart),
            OnReward = onReward is null ? null : () => sim.Raise(onWorker: true, onReward),
            OnEnd = _ => sim.Raise(onWorker: true, onEnd),
        };
        sim.Present(ad);
        return ad;
    }

    /// <summary>For ads that the network hands over already loaded.</summary>
    public void MarkLoaded() => loaded = true;

    public void Destroy()
    {
        destroyed = true;
        loaded = false;
    }
}
