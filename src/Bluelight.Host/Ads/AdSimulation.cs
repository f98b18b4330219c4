using System.Runtime.ExceptionServices;
using Bluelight.Host.Core;
using Bluelight.Host.Device;

namespace Bluelight.Host.Ads;

/// <summary>Tells the debug overlay which tier each ad format is at. The game fills it; the networks never read it.</summary>
public interface IAdTierSource
{
    /// <summary>Rows of (format, current tier), in the order the overlay lists them.</summary>
    IReadOnlyList<KeyValuePair<string, string>> CurrentTiers();

    /// <summary>The tier a unit or placement belongs to ("High", "Medium", "Low", "Fallback"), or null when it is none of the game's.</summary>
    string? TierOfUnit(string unitId);
}

/// <summary>
/// The two simulated ad networks of one engine and the clock they share. The engine pumps it at the
/// start of every frame, also while the game is suspended behind a full-screen ad: answers that are
/// due are raised then, the primary network's on a worker thread (the pump waits for each), the
/// fallback network's on the main thread, and the ad on screen advances by its own clock.
/// </summary>
public sealed class AdSimulation : IFrameService
{
    private readonly Lock gate = new();
    private readonly List<Pending> pending = [];
    private readonly Queue<FullScreenAd> toPresent = new();
    private readonly List<BannerView> banners = [];
    private long sequence;
    private GameRandom? random;
    private GameRandom? chaosRandom;
    private FullScreenAd? showing;
    private bool suspendedBefore;
    private double? lastFullScreenAt;

    internal AdSimulation(Engine engine)
    {
        Engine = engine;
        Config = new AdSimulationConfig { Seed = unchecked(engine.Random.Seed * 7919 + 17) };
        Primary = new PrimaryAdNetwork(this);
        Fallback = new FallbackAdNetwork(this);
    }

    /// <summary>The engine whose frames pump the networks.</summary>
    public Engine Engine { get; }

    /// <summary>Fill rates, latencies and scripted answers of both networks.</summary>
    public AdSimulationConfig Config { get; }

    /// <summary>The primary network: interstitials, banners, rewarded videos and rewarded interstitials.</summary>
    public PrimaryAdNetwork Primary { get; }

    /// <summary>The fallback network: interstitials and rewarded videos by placement.</summary>
    public FallbackAdNetwork Fallback { get; }

    /// <summary>The person watching the full-screen ads (scripted headless).</summary>
    public AdViewer Viewer { get; } = new();

    /// <summary>
    /// Asked for on the command line (<c>--ads production</c>): the game should use its production unit
    /// set instead of the test set, to play-test the waterfalls. The networks themselves do not read it.
    /// </summary>
    public bool ProductionUnitsRequested { get; set; }

    /// <summary>Filled by the game so that the window can show the current tiers; null until then.</summary>
    public IAdTierSource? Tiers { get; set; }

    /// <summary>
    /// Real seconds the networks have run: the frames' real deltas as measured, counted also while
    /// the game is suspended. Until a full-screen ad has been up it equals
    /// <see cref="Clock.RealTime"/> at the end of the previous frame.
    /// </summary>
    public double Time { get; private set; }

    /// <summary>Screen size in points, for adaptive banners; the window keeps it current.</summary>
    public int ScreenWidth { get; set; } = 1280;

    /// <summary>Screen height in points (see <see cref="ScreenWidth"/>).</summary>
    public int ScreenHeight { get; set; } = 720;

    /// <summary>Portrait when the screen is taller than wide.</summary>
    public ScreenOrientation Orientation => ScreenHeight > ScreenWidth ? ScreenOrientation.Portrait : ScreenOrientation.Landscape;

    /// <summary>The full-screen ad that is up, if any.</summary>
    public FullScreenAd? Showing
    {
        get
        {
            lock (gate)
            {
                return showing;
            }
        }
    }

    /// <summary>Banner views that exist (not destroyed), in creation order.</summary>
    public IReadOnlyList<BannerView> Banners
    {
        get
        {
            lock (gate)
            {
                return banners.ToArray();
            }
        }
    }

    /// <summary>
    /// Real seconds until the networks show an interstitial again (see
    /// <see cref="AdSimulationConfig.FrequencyCapSeconds"/>); 0 when they would show one now.
    /// </summary>
    public double InterstitialCapLeft
    {
        get
        {
            lock (gate)
            {
                double left = Positive(Config.StartCapSeconds) - Time;
                if (lastFullScreenAt is { } last)
                {
                    left = Math.Max(left, last + Positive(Config.FrequencyCapSeconds) - Time);
                }

                return Math.Max(left, 0);
            }
        }
    }

    /// <summary>True while an interstitial show would be answered "not ready".</summary>
    public bool InterstitialCapped => InterstitialCapLeft > 0;

    private static double Positive(double seconds) => double.IsFinite(seconds) && seconds > 0 ? seconds : 0;

    /// <summary>Answers and events waiting for their time.</summary>
    public int PendingCount
    {
        get
        {
            lock (gate)
            {
                return pending.Count;
            }
        }
    }

    /// <summary>What the chaos setting (<see cref="AdSimulationConfig.Chaos"/>) has done to the callbacks so far; all 0 without it.</summary>
    public AdChaosCounts ChaosSent { get; } = new();

    /// <summary>Worker threads started for network events, in the whole process.</summary>
    public static int WorkerThreadsStarted => NetworkWorkers.Created;

    // ---- Scheduling (any thread) ----

    /// <summary>Raises <paramref name="work"/> after <paramref name="delaySeconds"/> of network time, on a worker thread or on the main thread.</summary>
    internal void Schedule(double delaySeconds, bool onWorker, Action work)
    {
        lock (gate)
        {
            pending.Add(new Pending(Time + Math.Max(delaySeconds, 0), ++sequence, onWorker, work));
        }
    }

    internal double NextDraw()
    {
        lock (gate)
        {
            random ??= new GameRandom(Config.Seed);
            return random.Value();
        }
    }

    /// <summary>A draw of the chaos setting's own seeded source, or null without one.</summary>
    internal double? ChaosDraw()
    {
        lock (gate)
        {
            if (Config.Chaos is not { } chaos)
            {
                return null;
            }

            chaosRandom ??= new GameRandom(chaos.Seed);
            return chaosRandom.Value();
        }
    }

    private LoadAnswer ChaosAnswer(AdChaos chaos)
    {
        bool fills = ChaosDraw() < chaos.FillRate;
        double after = ChaosDraw()!.Value * chaos.MaxLatencySeconds;
        double fate = ChaosDraw()!.Value;
        return fate < chaos.MissingChance ? LoadAnswer.Never
            : fate < chaos.MissingChance + chaos.LateChance ? new LoadAnswer(fills, after + chaos.LateSeconds)
            : fate < chaos.MissingChance + chaos.LateChance + chaos.DuplicateChance ? new LoadAnswer(fills, after).Twice()
            : new LoadAnswer(fills, after);
    }

    /// <summary>True when chaos has a full-screen callback come twice.</summary>
    private bool ChaosTwice()
    {
        if (Config.Chaos is not { } chaos || !(ChaosDraw() < chaos.DuplicateChance))
        {
            return false;
        }

        ChaosSent.AddDuplicates(1);
        return true;
    }

    private void CountChaos(LoadAnswer decided, AdChaos chaos)
    {
        if (decided.Times == 0)
        {
            ChaosSent.AddMissing();
        }
        else if (decided.Times > 1)
        {
            ChaosSent.AddDuplicates(decided.Times - 1);
        }
        else if (decided.AfterSeconds >= chaos.LateSeconds)
        {
            ChaosSent.AddLate();
        }
    }

    /// <summary>Decides how a load of one unit will be answered and schedules the answer(s).</summary>
    internal void ScheduleLoad(string unitId, bool testUnit, bool onWorker, Action<LoadAdError?> answer)
    {
        LoadAnswer decided;
        if (Config.TakeScripted(unitId) is { } scripted)
        {
            decided = scripted;
        }
        else if (Engine.Device.Reachability == Device.NetworkReachability.NotReachable)
        {
            decided = LoadAnswer.Fail(Config.TestLatencySeconds, LoadAdError.NetworkError);
        }
        else if (Config.Chaos is { } chaos)
        {
            decided = ChaosAnswer(chaos);
            CountChaos(decided, chaos);
            int loadsBefore = Engine.Scenes.LoadCount;
            Action<LoadAdError?> inner = answer;
            answer = error =>
            {
                // The scene that asked may be gone by now: the game must take the answer all the same.
                if (Engine.Scenes.LoadCount != loadsBefore)
                {
                    ChaosSent.AddAfterSceneChange();
                }

                inner(error);
            };
        }
        else if (testUnit)
        {
            decided = LoadAnswer.Fill(Config.TestLatencySeconds);
        }
        else
        {
            UnitProfile p = Config.ProfileOf(unitId);
            decided = new LoadAnswer(NextDraw() < p.FillRate, p.LatencySeconds);
        }

        double after = decided.AfterSeconds ?? Config.ProfileOf(unitId).LatencySeconds;
        LoadAdError? error = decided.Fills ? null : new LoadAdError(decided.ErrorCode, ErrorText(decided.ErrorCode));
        for (int i = 0; i < decided.Times; i++)
        {
            Schedule(after + i * Config.RepeatGapSeconds, onWorker, () => answer(error));
        }
    }

    private static string ErrorText(int code) => code switch
    {
        LoadAdError.NoFill => "No fill.",
        LoadAdError.NetworkError => "The network cannot be reached.",
        LoadAdError.InvalidRequest => "Invalid request.",
        LoadAdError.Timeout => "The request timed out.",
        _ => "Internal error.",
    };

    internal void Present(FullScreenAd ad)
    {
        lock (gate)
        {
            toPresent.Enqueue(ad);
        }
    }

    /// <summary>True while an ad is up or about to come up; a second one is refused.</summary>
    internal bool FullScreenBusy
    {
        get
        {
            lock (gate)
            {
                return showing is not null || toPresent.Count > 0;
            }
        }
    }

    internal void AddBanner(BannerView b)
    {
        lock (gate)
        {
            banners.Add(b);
        }
    }

    internal void RemoveBanner(BannerView b)
    {
        lock (gate)
        {
            banners.Remove(b);
        }
    }

    // ---- The pump (main thread, once per frame) ----

    void IFrameService.BeginFrame(float realDelta) => Pump(realDelta);

    internal void Pump(float realDelta)
    {
        if (!float.IsFinite(realDelta) || realDelta < 0f)
        {
            realDelta = 0f;
        }

        double dt = realDelta;
        long lastSeq;
        lock (gate)
        {
            Time += dt;
            if (pending.Count == 0 && showing is null && toPresent.Count == 0)
            {
                return;
            }

            lastSeq = sequence;
        }

        // Raise what is due, earliest first; what this raises waits for the next frame.
        while (TakeDue(lastSeq) is { } due)
        {
            Raise(due.OnWorker, due.Work);
        }

        AdvanceScreen(dt);
    }

    private Pending? TakeDue(long lastSeq)
    {
        lock (gate)
        {
            int best = -1;
            for (int i = 0; i < pending.Count; i++)
            {
                Pending p = pending[i];
                if (p.Sequence > lastSeq || p.Due > Time + 1e-9)
                {
                    continue;
                }

                if (best < 0 || p.Due < pending[best].Due || (p.Due == pending[best].Due && p.Sequence < pending[best].Sequence))
                {
                    best = i;
                }
            }

            if (best < 0)
            {
                return null;
            }

            Pending hit = pending[best];
            pending.RemoveAt(best);
            return hit;
        }
    }

    /// <summary>Runs network work where the network runs it; a failure is reported like a failing hook.</summary>
    internal void Raise(bool onWorker, Action work)
    {
        if (onWorker)
        {
            ExceptionDispatchInfo? failure = NetworkWorkers.Run(work);
            if (failure is not null)
            {
                Engine.Guard(null, "ad network event", failure.Throw);
            }
        }
        else
        {
            Engine.Guard(null, "ad network callback", work);
        }
    }

    private void AdvanceScreen(double dt)
    {
        FullScreenAd? ad;
        lock (gate)
        {
            if (showing is null && toPresent.Count > 0)
            {
                showing = toPresent.Dequeue();
                showing.Action = Viewer.Next();
                lastFullScreenAt = Time;
                suspendedBefore = Engine.Suspended;
                Engine.Suspended = true;
                ad = showing;
            }
            else
            {
                ad = showing;
                if (ad is not null)
                {
                    ad.Elapsed += dt;
                }
            }
        }

        if (ad is null)
        {
            return;
        }

        if (ad.Elapsed == 0 && ad.OnStart is { } start)
        {
            ad.OnStart = null;
            start();
        }

        if (ad.Rewarded && !ad.RewardEarned && ad.Elapsed >= ad.RewardSeconds - 1e-9 && ad.TakeRequest() is null && !LeavesBefore(ad, ad.RewardSeconds))
        {
            ad.RewardEarned = true;
            ad.OnReward?.Invoke();
            if (ChaosTwice())
            {
                ad.OnReward?.Invoke();
            }
        }

        AdOutcome? outcome = ad.TakeRequest() ?? ViewerOutcome(ad);
        if (outcome is { } o)
        {
            End(ad, o);
        }
    }

    private static bool LeavesBefore(FullScreenAd ad, double t) =>
        ad.Action.Choice is ViewerChoice.Skip or ViewerChoice.NotDetermined && ad.Action.AtSeconds < t;

    private static AdOutcome? ViewerOutcome(FullScreenAd ad) => ad.Action.Choice switch
    {
        ViewerChoice.WatchToEnd when ad.Elapsed >= ad.WatchSeconds - 1e-9 => AdOutcome.Completed,
        ViewerChoice.Skip when ad.Elapsed >= ad.Action.AtSeconds - 1e-9 => ad.RewardEarned ? AdOutcome.Completed : AdOutcome.Skipped,
        ViewerChoice.NotDetermined when ad.Elapsed >= ad.Action.AtSeconds - 1e-9 => AdOutcome.NotDetermined,
        _ => null,
    };

    private void End(FullScreenAd ad, AdOutcome outcome)
    {
        lock (gate)
        {
            showing = null;
            Engine.Suspended = suspendedBefore;
        }

        ad.Ended = true;
        Viewer.Record(new SeenAd(ad.Format, ad.Network, ad.UnitId, outcome, ad.RewardEarned));
        ad.OnEnd?.Invoke(outcome);
        if (ChaosTwice())
        {
            ad.OnEnd?.Invoke(outcome);
        }
    }

    private sealed record Pending(double Due, long Sequence, bool OnWorker, Action Work);
}

/// <summary>The callbacks a chaos setting bent, counted as it goes (any thread may add).</summary>
public sealed class AdChaosCounts
{
    private int duplicates;
    private int missing;
    private int late;
    private int afterSceneChange;

    /// <summary>Extra deliveries: load answers, rewards and ends of full-screen ads that came a second time.</summary>
    public int Duplicates => Volatile.Read(ref duplicates);

    /// <summary>Loads that were never answered.</summary>
    public int Missing => Volatile.Read(ref missing);

    /// <summary>Loads answered later than the game's load timeout.</summary>
    public int Late => Volatile.Read(ref late);

    /// <summary>Load answers delivered after the scene that asked for them had been replaced.</summary>
    public int AfterSceneChange => Volatile.Read(ref afterSceneChange);

    internal void AddDuplicates(int extra) => Interlocked.Add(ref duplicates, extra);

    internal void AddMissing() => Interlocked.Increment(ref missing);

    internal void AddLate() => Interlocked.Increment(ref late);

    internal void AddAfterSceneChange() => Interlocked.Increment(ref afterSceneChange);

    /// <summary>One line for a drill's output.</summary>
    public override string ToString() =>
        $"{Duplicates} duplicate, {Missing} missing, {Late} late, {AfterSceneChange} after a scene change";
}
