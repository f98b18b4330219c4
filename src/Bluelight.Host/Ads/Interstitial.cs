namespace Bluelight.Host.Ads;

/// <summary>A full-screen interstitial of the primary network, for one ad unit. Events come on worker threads.</summary>
public sealed class Interstitial
{
    private readonly LoadableAd ad;

    /// <summary>An interstitial of the ad unit <paramref name="unitId"/>, not yet loaded.</summary>
    public Interstitial(PrimaryAdNetwork network, string unitId) => ad = new LoadableAd(network, unitId);

    /// <summary>The ad unit this object loads from.</summary>
    public string UnitId => ad.UnitId;

    /// <summary>A load succeeded. Raised on a worker thread.</summary>
    public event EventHandler<EventArgs>? Loaded;

    /// <summary>A load failed (no fill, no network, a bad unit). Raised on a worker thread.</summary>
    public event EventHandler<LoadFailedEventArgs>? FailedToLoad;

    /// <summary>The ad came up and the game is suspended behind it. Raised on a worker thread.</summary>
    public event EventHandler<EventArgs>? Opening;

    /// <summary>A show was refused; the reason says why. Raised on a worker thread at the next frame.</summary>
    public event EventHandler<ShowFailedEventArgs>? FailedToShow;

    /// <summary>The ad went away and the game runs again. Raised on a worker thread.</summary>
    public event EventHandler<EventArgs>? Closed;

    /// <summary>The impression earned money. Raised on a worker thread.</summary>
    public event EventHandler<PaidEventArgs>? Paid;

    /// <summary>True after <c>Destroy</c>: the object raises nothing more.</summary>
    public bool IsDestroyed => ad.Destroyed;

    /// <summary>True from a successful load until the ad is shown.</summary>
    public bool IsLoaded() => ad.Loaded;

    /// <summary>Asks for an ad; <see cref="Loaded"/> or <see cref="FailedToLoad"/> follows on a worker thread.</summary>
    public void LoadAd(AdRequest request) => ad.Load(request,
        () => Loaded?.Invoke(this, EventArgs.Empty),
        error => FailedToLoad?.Invoke(this, new LoadFailedEventArgs(error)));

    /// <summary>
    /// Brings the ad up at the next frame; the game is suspended while it is up. Within the network's
    /// frequency cap the show is refused as not ready and the ad stays loaded.
    /// </summary>
    public void Show()
    {
        if (ad.TakeForShow(capped: true) is { } refusal)
        {
            ad.RaiseSoon(() => FailedToShow?.Invoke(this, new ShowFailedEventArgs(refusal)));
            return;
        }

        ad.Present(AdFormat.Interstitial,
            onStart: () =>
            {
                Opening?.Invoke(this, EventArgs.Empty);
                Paid?.Invoke(this, new PaidEventArgs(PrimaryAdNetwork.ImpressionValue));
            },
            onReward: null,
            onEnd: () => Closed?.Invoke(this, EventArgs.Empty));
    }

    /// <summary>Frees the ad; it raises nothing more.</summary>
    public void Destroy() => ad.Destroy();
}
