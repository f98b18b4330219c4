namespace Bluelight.Host.Ads;

public enum FallbackInitializationError
{
    InternalError,
    InvalidArgument,
    AdBlockerDetected,
}

public enum FallbackLoadError
{
    NotInitialized,
    InternalError,
    InvalidArgument,
    NoFill,
    Timeout,
    NoConnection,
}

public enum FallbackShowError
{
    NotInitialized,
    NotReady,
    VideoPlayerError,
    InvalidArgument,
    NoConnection,
    AlreadyShowing,
    InternalError,
}

/// <summary>How a show of the fallback network ended.</summary>
public enum ShowCompletionState
{
    Completed,
    Skipped,
    NotDetermined,
}

public interface IFallbackInitializationListener
{
    void OnInitializationComplete();

    void OnInitializationFailed(FallbackInitializationError error, string message);
}

public interface IFallbackLoadListener
{
    void OnAdLoaded(string placementId);

    void OnAdFailedToLoad(string placementId, FallbackLoadError error, string message);
}

public interface IFallbackShowListener
{
    void OnShowFailure(string placementId, FallbackShowError error, string message);

    void OnShowStart(string placementId);

    void OnShowClick(string placementId);

    void OnShowComplete(string placementId, ShowCompletionState state);
}

/// <summary>
/// The simulated fallback ad network: initialise once with a game identifier, then load and show
/// ads by placement. It calls its listeners on the main thread, from the engine's ad pump at the
/// start of a frame: the listeners may change game state directly.
/// </summary>
public sealed class FallbackAdNetwork
{
    /// <summary>The name shown on its ads.</summary>
    public const string NetworkName = "Teralo";

    private readonly AdSimulation simulation;
    private readonly HashSet<string> ready = new(StringComparer.Ordinal);
    private readonly Lock gate = new();
    private volatile bool initializeCalled;

    internal FallbackAdNetwork(AdSimulation simulation) => this.simulation = simulation;

    public string? GameId { get; private set; }

    public bool TestMode { get; private set; }

    /// <summary>True once initialisation has been reported complete.</summary>
    public bool IsInitialized { get; private set; }

    /// <summary>
    /// Starts the network. Loads and shows are accepted from this call on; the listener hears of the
    /// outcome a moment later. An empty game identifier fails. A second call is ignored.
    /// </summary>
    public void Initialize(string? gameId, bool testMode, IFallbackInitializationListener? listener)
    {
        if (initializeCalled)
        {
            return;
        }

        if (string.IsNullOrWhiteSpace(gameId))
        {
            simulation.Schedule(simulation.Config.InitializationSeconds, onWorker: false,
                () => listener?.OnInitializationFailed(FallbackInitializationError.InvalidArgument, "The game identifier is empty."));
            return;
        }

        initializeCalled = true;
        GameId = gameId;
        TestMode = testMode;
        simulation.Schedule(simulation.Config.InitializationSeconds, onWorker: false, () =>
        {
            IsInitialized = true;
            listener?.OnInitializationComplete();
        });
    }

    /// <summary>True when the placement has loaded and not been shown since.</summary>
    public bool IsReady(string placementId)
    {
        lock (gate)
        {
            return placementId is not null && ready.Contains(placementId);
        }
    }

    public void Load(string? placementId, IFallbackLoadListener? listener)
    {
        if (!initializeCalled)
        {
            Answer(() => listener?.OnAdFailedToLoad(placementId ?? "", FallbackLoadError.NotInitialized, "Initialize the network before loading."));
            return;
        }

        if (string.IsNullOrEmpty(placementId))
        {
            Answer(() => listener?.OnAdFailedToLoad("", FallbackLoadError.InvalidArgument, "The placement is empty."));
            return;
        }

        simulation.ScheduleLoad(placementId, TestMode, onWorker: false, error =>
        {
            if (error is null)
            {
                lock (gate)
                {
                    ready.Add(placementId);
                }

                listener?.OnAdLoaded(placementId);
            }
            else
            {
                FallbackLoadError code = error.Code switch
                {
                    LoadAdError.NetworkError => FallbackLoadError.NoConnection,
                    LoadAdError.Timeout => FallbackLoadError.Timeout,
                    LoadAdError.InvalidRequest => FallbackLoadError.InvalidArgument,
                    LoadAdError.NoFill => FallbackLoadError.NoFill,
                    _ => FallbackLoadError.InternalError,
                };
                listener?.OnAdFailedToLoad(placementId, code, error.Message);
            }
        });
    }

    /// <summary>Shows a loaded placement at the next frame; the game is suspended while it is up.</summary>
    public void Show(string? placementId, IFallbackShowListener? listener)
    {
        string placement = placementId ?? "";
        (FallbackShowError, string)? refusal = !initializeCalled ? (FallbackShowError.NotInitialized, "Initialize the network before showing.")
            : placement.Length == 0 ? (FallbackShowError.InvalidArgument, "The placement is empty.")
            : simulation.Engine.Device.Reachability == Device.NetworkReachability.NotReachable ? (FallbackShowError.NoConnection, "The network cannot be reached.")
            : !IsReady(placement) ? (FallbackShowError.NotReady, "The placement is not ready.")
            : simulation.FullScreenBusy ? (FallbackShowError.AlreadyShowing, "Another ad is showing.")
            : simulation.Config.TakeShowFailure(placement) ? (FallbackShowError.VideoPlayerError, "The video could not be played.")
            : null;
        if (refusal is { } r)
        {
            Answer(() => listener?.OnShowFailure(placement, r.Item1, r.Item2));
            return;
        }

        lock (gate)
        {
            ready.Remove(placement);
        }

        AdFormat format = placement.Contains("reward", StringComparison.OrdinalIgnoreCase) ? AdFormat.RewardedVideo : AdFormat.Interstitial;
        var ad = new FullScreenAd(format, NetworkName, placement, simulation.Config.RewardedSeconds, simulation.Config.InterstitialSeconds)
        {
            OnStart = () => simulation.Raise(onWorker: false, () => listener?.OnShowStart(placement)),
            OnEnd = outcome => simulation.Raise(onWorker: false, () => listener?.OnShowComplete(placement, outcome switch
            {
                AdOutcome.Completed => ShowCompletionState.Completed,
                AdOutcome.Skipped => ShowCompletionState.Skipped,
                _ => ShowCompletionState.NotDetermined,
            })),
        };
        simulation.Present(ad);
    }

    private void Answer(Action callback) => simulation.Schedule(0, onWorker: false, callback);
}
