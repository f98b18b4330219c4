namespace Bluelight.Host.Ads;

/// <summary>
/// A banner of the primary network at one of the seven positions. Showing, hiding and moving take
/// effect at once (the window draws what is visible); load events come on worker threads.
/// </summary>
public sealed class BannerView
{
    private readonly PrimaryAdNetwork network;
    private volatile bool loaded;
    private volatile bool destroyed;
    private volatile bool visible = true;
    private volatile bool impressionPaid;

    public BannerView(PrimaryAdNetwork network, string unitId, BannerSize size, BannerPosition position)
    {
        this.network = network ?? throw new ArgumentNullException(nameof(network));
        UnitId = unitId ?? "";
        Size = size;
        Position = position;
        network.Simulation.AddBanner(this);
    }

    public string UnitId { get; }

    public BannerSize Size { get; }

    public BannerPosition Position { get; private set; }

    /// <summary>Shown (drawn when it has loaded). A new view is visible until hidden.</summary>
    public bool Visible => visible && !destroyed;

    public bool IsDestroyed => destroyed;

    /// <summary>True once a load succeeded (a later failure clears it).</summary>
    public bool IsLoaded => loaded && !destroyed;

    public event EventHandler<EventArgs>? Loaded;

    public event EventHandler<LoadFailedEventArgs>? FailedToLoad;

    /// <summary>The viewer tapped the banner and its page opened.</summary>
    public event EventHandler<EventArgs>? Opening;

    /// <summary>The page opened by a tap was closed.</summary>
    public event EventHandler<EventArgs>? Closed;

    public event EventHandler<PaidEventArgs>? Paid;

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

            loaded = error is null;
            if (error is null)
            {
                Loaded?.Invoke(this, EventArgs.Empty);
                PayImpressionIfSeen();
            }
            else
            {
                FailedToLoad?.Invoke(this, new LoadFailedEventArgs(error));
            }
        });
    }

    public void Show()
    {
        if (destroyed)
        {
            return;
        }

        visible = true;
        if (loaded && !impressionPaid)
        {
            network.Simulation.Schedule(0, onWorker: true, PayImpressionIfSeen);
        }
    }

    public void Hide() => visible = false;

    public void SetPosition(BannerPosition position) => Position = position;

    /// <summary>A tap on the banner (from the window): its page opens, then closes a moment later.</summary>
    public void Click()
    {
        if (!IsLoaded || !Visible)
        {
            return;
        }

        AdSimulation sim = network.Simulation;
        sim.Schedule(0, onWorker: true, () => Opening?.Invoke(this, EventArgs.Empty));
        sim.Schedule(0.5, onWorker: true, () => Closed?.Invoke(this, EventArgs.Empty));
    }

    public void Destroy()
    {
        if (destroyed)
        {
            return;
        }

        destroyed = true;
        network.Simulation.RemoveBanner(this);
    }

    private void PayImpressionIfSeen()
    {
        if (visible && loaded && !destroyed && !impressionPaid)
        {
            impressionPaid = true;
            Paid?.Invoke(this, new PaidEventArgs(PrimaryAdNetwork.ImpressionValue));
        }
    }
}
