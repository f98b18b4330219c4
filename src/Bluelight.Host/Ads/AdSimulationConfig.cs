namespace Bluelight.Host.Ads;

/// <summary>How often a unit (or placement) fills and how long it takes to answer.</summary>
public readonly record struct UnitProfile(double FillRate, double LatencySeconds);

/// <summary>
/// One scripted answer to a load request: fill or fail, after how long, and how many times the
/// answer arrives (0: the network never answers; 2: the same answer comes twice).
/// </summary>
public sealed record LoadAnswer(bool Fills, double? AfterSeconds = null, int Times = 1, int ErrorCode = LoadAdError.NoFill)
{
    /// <summary>The load fills, after <paramref name="afterSeconds"/> or the unit's usual latency.</summary>
    public static LoadAnswer Fill(double? afterSeconds = null) => new(true, afterSeconds);

    /// <summary>The load fails with <paramref name="errorCode"/>, after <paramref name="afterSeconds"/> or the unit's usual latency.</summary>
    public static LoadAnswer Fail(double? afterSeconds = null, int errorCode = LoadAdError.NoFill) => new(false, afterSeconds, ErrorCode: errorCode);

    /// <summary>The request is taken and nothing ever comes back.</summary>
    public static LoadAnswer Never => new(true, Times: 0);

    /// <summary>The same answer is delivered twice, a moment apart.</summary>
    public LoadAnswer Twice() => this with { Times = 2 };
}

/// <summary>
/// A bad day for the ad networks, drawn from its own seed: random fills and answer times, answers
/// that come twice, never or long after (once the game has moved on to another scene), and
/// full-screen ads whose reward and end are reported twice. Scripted answers still come first.
/// </summary>
public sealed record AdChaos(int Seed)
{
    /// <summary>Share of loads that fill.</summary>
    public double FillRate { get; init; } = 0.6;

    /// <summary>Answers come after up to this many seconds.</summary>
    public double MaxLatencySeconds { get; init; } = 6;

    /// <summary>Share of answers (and of full-screen rewards and ends) that come twice.</summary>
    public double DuplicateChance { get; init; } = 0.15;

    /// <summary>Share of loads that are never answered.</summary>
    public double MissingChance { get; init; } = 0.1;

    /// <summary>Share of loads answered this much later than their latency.</summary>
    public double LateChance { get; init; } = 0.1;

    /// <summary>How much later a late answer comes: beyond the game's load timeout.</summary>
    public double LateSeconds { get; init; } = 40;
}

/// <summary>
/// The one seeded configuration both simulated networks run from. A unit's answer comes, in this
/// order, from a scripted answer queued for it, from the test rule (test units and placements of
/// a network in test mode always fill), or from its profile and the seeded draw.
/// </summary>
public sealed class AdSimulationConfig
{
    private readonly Dictionary<string, UnitProfile> profiles = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Queue<LoadAnswer>> scripts = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> showFailures = new(StringComparer.Ordinal);
    private readonly Lock gate = new();

    /// <summary>Seed of the fill draws; set before the first load to take effect.</summary>
    public int Seed { get; set; } = 20240601;

    /// <summary>Time each network takes to report its initialisation.</summary>
    public double InitializationSeconds { get; set; } = 0.25;

    /// <summary>Answer time of test units and of the fallback network in test mode.</summary>
    public double TestLatencySeconds { get; set; } = 0.5;

    /// <summary>How long the headless viewer watches an interstitial before closing it.</summary>
    public double InterstitialSeconds { get; set; } = 5;

    /// <summary>The countdown of a rewarded ad: the reward is earned when it reaches zero.</summary>
    public double RewardedSeconds { get; set; } = 15;

    /// <summary>Gap between the two deliveries of an answer that comes twice.</summary>
    public double RepeatGapSeconds { get; set; } = 0.1;

    /// <summary>
    /// Frequency cap of the networks' interstitials: for this many real seconds after a full-screen ad
    /// came up, an interstitial show is answered "not ready". Rewarded ads are never capped, though
    /// they start the interval too. 0 switches the cap off.
    /// </summary>
    public double FrequencyCapSeconds { get; set; } = 120;

    /// <summary>When set, the networks answer as <see cref="AdChaos"/> says instead of by the test rule and the profiles.</summary>
    public AdChaos? Chaos { get; set; }

    /// <summary>Interstitial shows are answered "not ready" in the first this many real seconds of a run too. 0 switches it off.</summary>
    public double StartCapSeconds { get; set; } = 60;

    /// <summary>
    /// The mediation adapters the primary network reports when it has initialised, in this order.
    /// The game starts its ads for a ready adapter whose name contains "MobileAds".
    /// </summary>
    public List<KeyValuePair<string, AdapterStatus>> Adapters { get; } =
    [
        new("Bluelight.Ads.MobileAdsMediationAdapter", new AdapterStatus(AdapterState.Ready, "ready", 0.12)),
        new("Bluelight.Ads.PartnerBidderAdapter", new AdapterStatus(AdapterState.NotReady, "partner timed out", 0.0)),
    ];

    /// <summary>Sets the profile of a unit or placement, overriding the defaults below.</summary>
    public void SetUnit(string unitOrPlacement, double fillRate, double latencySeconds)
    {
        lock (gate)
        {
            profiles[unitOrPlacement] = new UnitProfile(Math.Clamp(fillRate, 0, 1), Math.Max(latencySeconds, 0));
        }
    }

    /// <summary>
    /// The profile of a unit: its own if set; otherwise production defaults read off the tier word in
    /// its identifier, so that High tiers fill rarely and Low tiers usually and a waterfall visibly moves.
    /// </summary>
    public UnitProfile ProfileOf(string unitOrPlacement)
    {
        lock (gate)
        {
            if (profiles.TryGetValue(unitOrPlacement, out UnitProfile p))
            {
                return p;
            }
        }

        return DefaultProfile(unitOrPlacement);
    }

    /// <summary>Production defaults by the tier word a unit identifier carries ("high", "medium", "low"; any case).</summary>
    public static UnitProfile DefaultProfile(string unitOrPlacement)
    {
        string id = unitOrPlacement ?? "";
        if (id.Contains("high", StringComparison.OrdinalIgnoreCase))
        {
            return new UnitProfile(0.15, 1.8);
        }

        if (id.Contains("medium", StringComparison.OrdinalIgnoreCase))
        {
            return new UnitProfile(0.4, 1.2);
        }

        if (id.Contains("low", StringComparison.OrdinalIgnoreCase))
        {
            return new UnitProfile(0.85, 0.8);
        }

        return new UnitProfile(0.7, 1.0);
    }

    /// <summary>Queues answers for the next load requests of one unit or placement, used in order before any other rule.</summary>
    public void ScriptLoad(string unitOrPlacement, params LoadAnswer[] answers)
    {
        lock (gate)
        {
            if (!scripts.TryGetValue(unitOrPlacement, out Queue<LoadAnswer>? q))
            {
                q = new Queue<LoadAnswer>();
                scripts[unitOrPlacement] = q;
            }

            foreach (LoadAnswer a in answers)
            {
                q.Enqueue(a);
            }
        }
    }

    /// <summary>Scripted answers not yet used, for one unit.</summary>
    public int ScriptedLeft(string unitOrPlacement)
    {
        lock (gate)
        {
            return scripts.TryGetValue(unitOrPlacement, out Queue<LoadAnswer>? q) ? q.Count : 0;
        }
    }

    /// <summary>
    /// Makes the next <paramref name="times"/> shows of a unit or placement fail although it is loaded,
    /// as when the player cannot start; the ad stays loaded and a later show can succeed.
    /// </summary>
    public void FailNextShows(string unitOrPlacement, int times = 1)
    {
        lock (gate)
        {
            showFailures[unitOrPlacement] = showFailures.GetValueOrDefault(unitOrPlacement) + Math.Max(times, 0);
        }
    }

    internal bool TakeShowFailure(string unitOrPlacement)
    {
        lock (gate)
        {
            if (showFailures.GetValueOrDefault(unitOrPlacement) <= 0)
            {
                return false;
            }

            showFailures[unitOrPlacement]--;
            return true;
        }
    }

    internal LoadAnswer? TakeScripted(string unitOrPlacement)
    {
        lock (gate)
        {
            return scripts.TryGetValue(unitOrPlacement, out Queue<LoadAnswer>? q) && q.TryDequeue(out LoadAnswer? a) ? a : null;
        }
    }
}
