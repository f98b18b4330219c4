namespace Bluelight.Host.Ads;

/// <summary>
/// The simulated primary ad network: initialisation, the ad objects of its four formats, and the
/// hand-off of work to the main loop. Its events are raised on worker threads, so a handler that
/// touches game state must pass its work to <see cref="RunOnMainThread"/>.
/// </summary>
public sealed class PrimaryAdNetwork
{
    /// <summary>The name shown on its ads.</summary>
    public const string NetworkName = "Primary network";

    /// <summary>The domain of the primary network's load errors.</summary>
    public const string ErrorDomain = "bluelight.ads.primary";

    /// <summary>Units whose identifier starts with this are test units: they always fill, quickly.</summary>
    public const string TestUnitPrefix = "test-";

    private int initializeCalls;

    internal PrimaryAdNetwork(AdSimulation simulation) => Simulation = simulation;

    internal AdSimulation Simulation { get; }

    /// <summary>True once initialisation has reported back.</summary>
    public bool Initialized { get; private set; }

    /// <summary>
    /// Starts the network. After a short while <paramref name="onComplete"/> receives the map of
    /// mediation adapters (class name → status), on a worker thread. Every call reports once.
    /// </summary>
    public void Initialize(Action<AdapterStatusMap> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        Interlocked.Increment(ref initializeCalls);
        var map = new AdapterStatusMap(Simulation.Config.Adapters);
        Simulation.Schedule(Simulation.Config.InitializationSeconds, onWorker: true, () =>
        {
            Initialized = true;
            onComplete(map);
        });
    }

    /// <summary>Times <see cref="Initialize"/> was called.</summary>
    public int InitializeCalls => Volatile.Read(ref initializeCalls);

    /// <summary>Runs <paramref name="work"/> on the main loop during the next frame's main-thread step. Safe from any thread.</summary>
    public void RunOnMainThread(Action work) => Simulation.Engine.MainThread.Post(work);

    /// <summary>True for the network's test units, which fill whenever the network is reachable.</summary>
    public static bool IsTestUnit(string unitId) => unitId?.StartsWith(TestUnitPrefix, StringComparison.Ordinal) == true;

    internal static readonly AdValue ImpressionValue = new(1200, "USD", AdValuePrecision.Estimated);

    internal static readonly Reward DefaultReward = new("coins", 1);

    /// <summary>Schedules the answer to a load; null units are refused at once as invalid requests.</summary>
    internal void Load(string? unitId, Action<LoadAdError?> answer)
    {
        if (string.IsNullOrEmpty(unitId))
        {
            Simulation.Schedule(0, onWorker: true, () => answer(new LoadAdError(LoadAdError.InvalidRequest, "The ad unit identifier is empty.")));
            return;
        }

        Simulation.ScheduleLoad(unitId, IsTestUnit(unitId), onWorker: true, answer);
    }
}
