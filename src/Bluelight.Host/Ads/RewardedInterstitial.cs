namespace Bluelight.Host.Ads;

/// <summary>
/// A rewarded interstitial of the primary network. It exists only once loaded: <see cref="Load"/>
/// hands it to the callback. Its full-screen events come on worker threads.
/// </summary>
public sealed class RewardedInterstitial
{
    private static readonly AdShowError AlreadyShown = new(AdShowError.AlreadyShown, "The ad was already shown.");
    private readonly LoadableAd ad;

    private RewardedInterstitial(PrimaryAdNetwork network, string unitId)
    {
        ad = new LoadableAd(network, unitId);
        ad.MarkLoaded();
    }

    /// <summary>The ad unit this object loads from.</summary>
    public string UnitId => ad.UnitId;

    /// <summary>A show was refused; the ad stays loaded unless it was already shown. Raised on a worker thread.</summary>
    public event EventHandler<ShowFailedEventArgs>? FailedToPresent;

    /// <summary>The ad came up and the game is suspended behind it. Raised on a worker thread.</summary>
    public event EventHandler<EventArgs>? Presented;

    /// <summary>The viewer left the ad, rewarded or not; the game runs again. Raised on a worker thread.</summary>
    public event EventHandler<EventArgs>? Dismissed;

    /// <summary>The impression earned money. Raised on a worker thread.</summary>
    public event EventHandler<PaidEventArgs>? Paid;

    /// <summary>True after <c>Destroy</c>: the object raises nothing more.</summary>
    public bool IsDestroyed => ad.Destroyed;

    /// <summary>True until the ad has been shown once.</summary>
    public bool CanShow() => ad.Loaded;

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
        if (ad.TakeForShow(AlreadyShown) is { } refusal)
        {
            ad.RaiseSoon(() => FailedToPresent?.Invoke(this, new ShowFailedEventArgs(refusal)));
            return;
        }

        Reward reward = PrimaryAdNetwork.DefaultReward;
        ad.Present(AdFormat.RewardedInterstitial,
            onStart: () =>
            {
                Presented?.Invoke(this, EventArgs.Empty);
                Paid?.Invoke(this, new PaidEventArgs(PrimaryAdNetwork.ImpressionValue));
            },
            onReward: () => onUserEarnedReward?.Invoke(reward),
            onEnd: () => Dismissed?.Invoke(this, EventArgs.Empty));
    }

    /// <summary>Frees the ad; it raises nothing more.</summary>
    public void Destroy() => ad.Destroy();
}
