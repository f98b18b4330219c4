namespace Bluelight.Host.Ads;

/// <summary>
/// A banner of the primary network at one of the seven positions. Showing, hiding and moving take
/// effect at once (the window draws what is visible); load events come on worker threads.
/// </summary>
public sealed class BannerView
{
    private readonly LoadableAd ad;
    private volatile bool visible = true;
    private volatile bool impressionPaid;

    /// <summary>A banner of <paramref name="size"/> at <paramref name="position"/> for the ad unit <paramref name="unitId"/>; visible, and empty until a load fills it.</summary>
    public BannerView(PrimaryAdNetwork network, string unitId, BannerSize size, BannerPosition position)
    {
        ad = new LoadableAd(network, unitId);
        Size = size;
        Position = position;
        network.Simulation.AddBanner(this);
    }

    /// <summary>The ad unit this object loads from.</summary>
    public string UnitId => ad.UnitId;

    /// <summary>The banner's size in screen points.</summary>
    public BannerSize Size { get; }

    /// <summary>Where the banner sits on the screen.</summary>
    public BannerPosition Position { get; private set; }

    /// <summary>Shown (drawn when it has loaded). A new view is visible until hidden.</summary>
    public bool Visible => visible && !ad.Destroyed;

    /// <summary>True after <c>Destroy</c>: the object raises nothing more.</summary>
    public bool IsDestroyed => ad.Destroyed;

    /// <summary>True once a load succeeded (a later failure clears it).</summary>
    public bool IsLoaded => ad.Loaded;

    /// <summary>A load succeeded. Raised on a worker thread.</summary>
    public event EventHandler<EventArgs>? Loaded;

    /// <summary>A load failed (no fill, no network, a bad unit). Raised on a worker thread.</summary>
    public event EventHandler<LoadFailedEventArgs>? FailedToLoad;

    /// <summary>The viewer tapped the banner and its page opened.</summary>
    public event EventHandler<EventArgs>? Opening;

    /// <summary>The page opened by a tap was closed.</summary>
    public event EventHandler<EventArgs>? Closed;

    /// <summary>The impression earned money. Raised on a worker thread.</summary>
    public event EventHandler<PaidEventArgs>? Paid;

    /// <summary>Asks for an ad; <see cref="Loaded"/> or <see cref="FailedToLoad"/> follows on a worker thread.</summary>
    public void LoadAd(AdRequest request) => ad.Load(request,
        () =>
        {
            Loaded?.Invoke(this, EventArgs.Empty);
            PayImpressionIfSeen();
        },
        error => FailedToLoad?.Invoke(this, new LoadFailedEventArgs(error)));

    /// <summary>Makes the banner visible again; a loaded banner seen for the first time earns its impression.</summary>
    public void Show()
    {
        if (ad.Destroyed)
        {
            return;
        }

        visible = true;
        if (ad.Loaded && !impressionPaid)
        {
            ad.RaiseSoon(PayImpressionIfSeen);
        }
    }

    /// <summary>Hides the banner; it stays loaded.</summary>
    public void Hide() => visible = false;

    /// <summary>Moves the banner to <paramref name="position"/> at once.</summary>
    public void SetPosition(BannerPosition position) => Position = position;

    /// <summary>A tap on the banner (from the window): its page opens, then closes a moment later.</summary>
    public void Click()
    {
        if (!IsLoaded || !Visible)
        {
            return;
        }

        ad.RaiseSoon(() => Opening?.Invoke(this, EventArgs.Empty));
        ad.Simulation.Schedule(0.5, onWorker: true, () => Closed?.Invoke(this, EventArgs.Empty));
    }

    /// <summary>Takes the banner off the screen for good; it raises nothing more.</summary>
    public void Destroy()
    {
        if (ad.Destroyed)
        {
            return;
        }

        ad.Destroy();
        ad.Simulation.RemoveBanner(this);
    }

    private void PayImpressionIfSeen()
    {
        if (visible && ad.Loaded && !impressionPaid)
        {
            impressionPaid = true;
            Paid?.Invoke(this, new PaidEventArgs(PrimaryAdNetwork.ImpressionValue));
        }
    }
}
