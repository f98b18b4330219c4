using Bluelight.Host.Device;

namespace Bluelight.Host.Ads;

/// <summary>Why the fallback network could not start.</summary>
public enum FallbackInitializationError
{
    /// <summary>The network failed inside itself.</summary>
    InternalError,
    /// <summary>The game identifier was empty.</summary>
    InvalidArgument,
    /// <summary>An ad blocker stopped the network.</summary>
    AdBlockerDetected,
}

/// <summary>Why a load of the fallback network failed.</summary>
public enum FallbackLoadError
{
    /// <summary>Load came before <see cref="FallbackAdNetwork.Initialize"/>.</summary>
    NotInitialized,
    /// <summary>The network failed inside itself.</summary>
    InternalError,
    /// <summary>The placement was empty or not valid.</summary>
    InvalidArgument,
    /// <summary>The network had no ad to give.</summary>
    NoFill,
    /// <summary>The network did not answer in time.</summary>
    Timeout,
    /// <summary>The network could not be reached.</summary>
    NoConnection,
}

/// <summary>Why a show of the fallback network failed.</summary>
public enum FallbackShowError
{
    /// <summary>Show came before <see cref="FallbackAdNetwork.Initialize"/>.</summary>
    NotInitialized,
    /// <summary>The placement has no loaded ad.</summary>
    NotReady,
    /// <summary>The video could not be played.</summary>
    VideoPlayerError,
    /// <summary>The placement was empty or not valid.</summary>
    InvalidArgument,
    /// <summary>The network could not be reached.</summary>
    NoConnection,
    /// <summary>Another full-screen ad is on screen.</summary>
    AlreadyShowing,
    /// <summary>The network failed inside itself.</summary>
    InternalError,
}

/// <summary>How a show of the fallback network ended.</summary>
public enum ShowCompletionState
{
    /// <summary>Watched to the end.</summary>
    Completed,
    /// <summary>Left before the end.</summary>
    Skipped,
    /// <summary>The network lost track of the show.</summary>
    NotDetermined,
}

/// <summary>Hears how the fallback network's start went, on the main thread.</summary>
public interface IFallbackInitializationListener
{
    /// <summary>The network has started.</summary>
    void OnInitializationComplete();

    /// <summary>The network could not start.</summary>
    void OnInitializationFailed(FallbackInitializationError error, string message);
}

/// <summary>Hears how a load of the fallback network went, on the main thread.</summary>
public interface IFallbackLoadListener
{
    /// <summary>An ad for <paramref name="placementId"/> is ready to show.</summary>
    void OnAdLoaded(string placementId);

    /// <summary>No ad for <paramref name="placementId"/> could be loaded.</summary>
    void OnAdFailedToLoad(string placementId, FallbackLoadError error, string message);
}

/// <summary>Hears how a show of the fallback network went, on the main thread.</summary>
public interface IFallbackShowListener
{
    /// <summary>The ad could not be shown.</summary>
    void OnShowFailure(string placementId, FallbackShowError error, string message);

    /// <summary>The ad came up.</summary>
    void OnShowStart(string placementId);

    /// <summary>The viewer clicked the ad.</summary>
    void OnShowClick(string placementId);

    /// <summary>The ad went away; <paramref name="state"/> says how it ended.</summary>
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

    /// <summary>The game identifier given to <see cref="Initialize"/>, or null before.</summary>
    public string? GameId { get; private set; }

    /// <summary>Whether <see cref="Initialize"/> asked for test ads, which fill whenever the network is reachable.</summary>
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

    /// <summary>Loads an ad for <paramref name="placementId"/>; the listener hears how it went, a moment later on the main thread.</summary>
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

    /// <summary>
    /// Shows a loaded placement at the next frame; the game is suspended while it is up. Within the
    /// frequency cap an interstitial placement is answered "not ready" and stays loaded.
    /// </summary>
    public void Show(string? placementId, IFallbackShowListener? listener)
    {
        string placement = placementId ?? "";
        AdFormat format = IsRewardedPlacement(placement) ? AdFormat.RewardedVideo : AdFormat.Interstitial;
        (FallbackShowError, string)? refusal = !initializeCalled ? (FallbackShowError.NotInitialized, "Initialize the network before showing.")
            : placement.Length == 0 ? (FallbackShowError.InvalidArgument, "The placement is empty.")
            : simulation.Engine.Device.Reachability == Device.NetworkReachability.NotReachable ? (FallbackShowError.NoConnection, "The network cannot be reached.")
            : !IsReady(placement) ? (FallbackShowError.NotReady, "The placement is not ready.")
            : format == AdFormat.Interstitial && simulation.InterstitialCapped ? (FallbackShowError.NotReady, "Frequency capped: too soon after the last ad.")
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

    // Placements carry no format of their own; ours say "reward" in their names.
    private static bool IsRewardedPlacement(string placement) => placement.Contains("reward", StringComparison.OrdinalIgnoreCase);

    private void Answer(Action callback) => simulation.Schedule(0, onWorker: false, callback);
}
