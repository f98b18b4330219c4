using System.Collections;
using Bluelight.Game.Analytics;
using Bluelight.Game.State;
using Bluelight.Host.Core;
using Bluelight.Host.Ads;
using Bluelight.Host.Device;

namespace Bluelight.Game.Ads;

/// <summary>The tiers of a waterfall, best paid first; the fallback network comes after Low.</summary>
public enum AdTier
{
    High,
    Medium,
    Low,
    Fallback,
}

/// <summary>
/// The ad manager: for each format a waterfall over the High, Medium and Low tiers of the primary
/// network, with the fallback network behind interstitials and rewarded videos. The primary network
/// talks on its own threads, so every handler on its ad objects hands its work to the main loop.
/// Tier flags, hooks and the pending reward are process-wide and outlive scene loads.
/// </summary>
public partial class AdmobAdsManager : Handler, IFallbackInitializationListener, IFallbackLoadListener, IFallbackShowListener, IAdTierSource
{
    public bool EnableTestModeAds = true;
    public ADMobID AndroidAdmob_ID = new();
    public ADMobID IosAndroid_ID = new();
    public ADMobID TestAdmob_ID = new();
    public ADMobID ADMOB_ID = new();

    private float primaryLoadTimeoutSeconds = 30f;

    /// <summary>
    /// Real seconds a primary interstitial or rewarded video load may stay unanswered before it counts
    /// as no fill. Only a finite number above 0 is taken; anything else is logged and the last good value kept.
    /// </summary>
    public float PrimaryLoadTimeoutSeconds
    {
        get => primaryLoadTimeoutSeconds;
        set
        {
            if (!float.IsFinite(value) || value <= 0)
            {
                // 0 or less would time every load out at once, NaN never; both would leave a format dead.
                Logging.Target.Warning("PrimaryLoadTimeoutSeconds {Value} refused: it must be a number of seconds above 0; it stays {Kept} s", value, primaryLoadTimeoutSeconds);
                return;
            }

            primaryLoadTimeoutSeconds = value;
        }
    }

    // Written by the primary network's initialisation handler on its own thread.
    private volatile bool isAdmobInitialized;

    public Interstitial? Interstitial_High_Ecpm;
    public Interstitial? Interstitial_Medium_Ecpm;
    public Interstitial? Intersitial_Low_Ecpm;
    public BannerView? SmallBanner_High_ECPM;
    public BannerView? SmallBanner_Medium_ECPM;
    public BannerView? SmallBanner_Low_ECPM;
    public BannerView? MediumBannerHighEcpm;
    public BannerView? MediumBannerMediumEcpm;
    public BannerView? MediumBannerLowEcpm;
    public RewardedVideo? rewardBasedVideoHighEcpm;
    public RewardedVideo? rewardBasedVideoMediumEcpm;
    public RewardedVideo? rewardBasedVideoLowEcpm;
    public RewardedInterstitial? rewardedInterstitialAdHighECPM;
    public RewardedInterstitial? rewardedInterstitialAdMediumECPM;
    public RewardedInterstitial? rewardedInterstitialAdLowECPM;
    public bool rewardedInterstitialHighECPMLoaded;
    public bool rewardedInterstitialMediumECPMLoaded;
    public bool rewardedInterstitialLowECPMLoaded;

    public static bool isSmallBannerLoaded;
    public static bool isMediumBannerLoaded;
    public static bool Interstitial_HighEcpm = true;
    public static bool Interstitial_MediumEcpm;
    public static bool Interstitial_LowEcpm;
    public static bool TeraloAds;
    public static bool SmallBanner_High_Ecpm = true;
    public static bool SmallBanner_Medium_Ecpm;
    public static bool SmallBanner_Low_Ecpm;
    public static bool MediumBanner_High_Ecpm = true;
    public static bool MediumBanner_Medium_Ecpm;
    public static bool MediumBanner_Low_Ecpm;
    public static bool RewardVideo_High_Ecpm = true;
    public static bool RewardVideo_Medium_Ecpm;
    public static bool RewardVideo_Low_Ecpm;
    public static bool TeraloRewarded;
    public static bool RewardInterstitial_High_ECPM = true;
    public static bool RewardInterstitial_Medium_Ecpm;
    public static bool RewardInterstitial_Low_Ecpm;

    // Set by every rewarded show and never cleared; each show replaces it.
    private static RewardUserDelegate? NotifyReward;

    // True from a rewarded show request until its reward is paid: a network that reports the reward
    // or the end of one ad twice, or the end of an old ad late, does not pay again.
    private bool rewardOwed;

    private void PayReward()
    {
        if (!rewardOwed)
        {
            Log.Warning("a rewarded ad reported its reward again; it was paid already");
            return;
        }

        rewardOwed = false;
        NotifyReward?.Invoke();
    }

    // Ad objects that already carry this manager's handlers: one set per object, so that one
    // network event runs its work once and a reward is paid once.
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<object, object> bound = [];

    private PrimaryAdNetwork primary = null!;
    private FallbackAdNetwork fallback = null!;

    internal bool IsAdmobInitialized => isAdmobInitialized;

    protected override void OnCreate()
    {
        Engine.Device.KeepScreenOn = true;
        SceneObject.KeepAcrossSceneLoads();
        ADMOB_ID = EnableTestModeAds ? TestAdmob_ID : AndroidAdmob_ID;
        primary = Engine.Ads.Primary;
        fallback = Engine.Ads.Fallback;
        Engine.Ads.Tiers = this;
        Admob_LogHelper.Sdk = Engine.Analytics;
        Logging.Target = Engine.Log;
    }

    /// <summary>
    /// Start the networks only once the privacy terms are accepted (at once when they were on an
    /// earlier start). Set for the run's first scene, which leads to the consent screen.
    /// </summary>
    public bool WaitForConsent;

    protected override void OnStart()
    {
        if (!WaitForConsent || PrivacyTermsAccepted)
        {
            InitAdmob();
            InitializeAds();
            return;
        }

        // Nothing goes to the ad networks, and no analytics event is written, before the player has
        // agreed to the privacy terms; a player who agreed on an earlier start goes on at once.
        Log.Information("the ads wait until the privacy terms are accepted");
        StartRoutine(StartOnceAgreed());
    }

    private bool PrivacyTermsAccepted => Engine.Store.GetInt(StoredKeys.PolicyAgreed) == 1;

    private IEnumerator StartOnceAgreed()
    {
        yield return Wait.Until(() => PrivacyTermsAccepted);
        InitAdmob();
        InitializeAds();
    }

    private void InitAdmob()
    {
        Admob_LogHelper.LogSender(AdmobEvents.Initializing);

        // Runs where the network delivers it, not on the main loop.
        primary.Initialize(adapters =>
        {
            foreach (KeyValuePair<string, AdapterStatus> adapter in adapters)
            {
                if (adapter.Value.InitializationState == AdapterState.Ready)
                {
                    Admob_LogHelper.LogSender(AdmobEvents.Initialized);
                    MediationAdapterConsent(adapter.Key);
                }
            }
        });
    }

    public void InitializeAds() => fallback.Initialize(ADMOB_ID.TeraloId, EnableTestModeAds, this);

    private void MediationAdapterConsent(string AdapterClassname)
    {
        if (AdapterClassname.Contains("ExampleClass", StringComparison.Ordinal))
        {
            StartAds();
        }

        if (AdapterClassname.Contains("MobileAds", StringComparison.Ordinal))
        {
            StartAds();
        }
    }

    private void StartAds()
    {
        isAdmobInitialized = true;
        StartNetworkRetry();
        CreateAdsObjects();
        LoadSmallBanner();
        LoadMediumBanner();
        LoadRewardedInterstitial();
        LoadRewardedVideo();
    }

    private void CreateAdsObjects()
    {
        // A second start-up (a second ready adapter) keeps the object whose load is under way: its
        // answer would otherwise land on an object that no show looks at, and the load in flight
        // refuses every new one, so the format would be dead for the run.
        bool intBusy = iAdStatus == AdsLoadingStatus.Loading;
        bool rvBusy = rAdStatus == AdsLoadingStatus.Loading;
        Interstitial_High_Ecpm = Fresh(Interstitial_High_Ecpm, intBusy && Interstitial_HighEcpm, ADMOB_ID.Intersitial_High_Ecpm);
        Interstitial_Medium_Ecpm = Fresh(Interstitial_Medium_Ecpm, intBusy && Interstitial_MediumEcpm, ADMOB_ID.Intersitial_Medium_Ecpm);
        Intersitial_Low_Ecpm = Fresh(Intersitial_Low_Ecpm, intBusy && Interstitial_LowEcpm, ADMOB_ID.Intersitial_Low_Ecpm);
        rewardBasedVideoHighEcpm = Fresh(rewardBasedVideoHighEcpm, rvBusy && RewardVideo_High_Ecpm, ADMOB_ID.RewardedVideo_High_Ecpm);
        rewardBasedVideoMediumEcpm = Fresh(rewardBasedVideoMediumEcpm, rvBusy && RewardVideo_Medium_Ecpm, ADMOB_ID.RewardedVideo_Medium_Ecpm);
        rewardBasedVideoLowEcpm = Fresh(rewardBasedVideoLowEcpm, rvBusy && RewardVideo_Low_Ecpm, ADMOB_ID.RewardedVideo_Low_Ecpm);
    }

    private Interstitial Fresh(Interstitial? existing, bool loading, string? unit) =>
        loading && existing is not null ? existing : new Interstitial(primary, unit ?? "");

    private RewardedVideo Fresh(RewardedVideo? existing, bool loading, string? unit) =>
        loading && existing is not null ? existing : new RewardedVideo(primary, unit ?? "");

    public void OnInitializationComplete() => Admob_LogHelper.LogGAEvent("Teralo_Ads_initialization_complete");

    public void OnInitializationFailed(FallbackInitializationError error, string message) =>
        DebugLog("Teralo Ads Initialization Failed: " + error + " - " + message);

    private bool Reachable => Engine.Device.Reachability is NetworkReachability.ReachableViaCarrierDataNetwork or NetworkReachability.ReachableViaLocalAreaNetwork;

    /// <summary>True the first time it is asked about an ad object.</summary>
    private bool FirstBinding(object ad) => bound.TryAdd(ad, ad);

    private void DebugLog(string text) => Log.Information("{Text:l}", text);

    /// <summary>Runs network work on the main loop during the next frame.</summary>
    internal void HandOff(Action work) => primary.RunOnMainThread(work);


    private static T ByTier<T>(AdTier t, T high, T medium, T low) =>
        t switch { AdTier.High => high, AdTier.Medium => medium, _ => low };

    // ---- The debug overlay's view of the waterfalls ----

    public IReadOnlyList<KeyValuePair<string, string>> CurrentTiers() =>
    [
        new("Interstitial", TierName(InterstitialFlags)),
        new("Small banner", TierName(SmallBannerFlags)),
        new("Medium banner", TierName(MediumBannerFlags)),
        new("Rewarded video", TierName(RewardedVideoFlags)),
        new("Rewarded interstitial", TierName(RewardedInterstitialFlags)),
    ];

    public string? TierOfUnit(string unitId)
    {
        ADMobID id = ADMOB_ID;
        if (string.IsNullOrEmpty(unitId))
        {
            return null;
        }

        string?[] high = [id.Intersitial_High_Ecpm, id.Anchored_adaptive_banners_High_Ecpm, id.MediumBanner_High_Ecpm, id.RewardedVideo_High_Ecpm, id.RewardedInt_High_Ecpm];
        string?[] medium = [id.Intersitial_Medium_Ecpm, id.Anchored_adaptive_banners_Medium_Ecpm, id.MediumBanner_Medium_Ecpm, id.RewardedVideo_Medium_Ecpm, id.RewardedInt_Medium_Ecpm];
        string?[] low = [id.Intersitial_Low_Ecpm, id.Anchored_adaptive_banners_Low_Ecpm, id.MediumBanner_low_Ecpm, id.RewardedVideo_Low_Ecpm, id.RewardedInt_Low_Ecpm];
        return high.Contains(unitId) ? "High"
            : medium.Contains(unitId) ? "Medium"
            : low.Contains(unitId) ? "Low"
            : unitId == id.Teralo_Interstitial_ID || unitId == id.Teralo_RewardedVideo ? "Fallback"
            : null;
    }

    private static string TierName(TierFlags flags) => flags.Current?.ToString() ?? "none";

    /// <summary>Puts every process-wide value of the ad layer back to its start-of-process state (tests).</summary>
    internal static void ResetStatics()
    {
        ResetStatuses();
        isSmallBannerLoaded = false;
        isMediumBannerLoaded = false;
        SetInterstitialTier(AdTier.High);
        SetSmallBannerTier(AdTier.High);
        SetMediumBannerTier(AdTier.High);
        SetRewardedVideoTier(AdTier.High);
        SetRewardedInterstitialTier(AdTier.High);
        NotifyReward = null;
        ClearHooks();
        LoadingAds.Notify = null;
        Admob_LogHelper.Sdk = null;
        Logging.Target = Serilog.Core.Logger.None;
    }
}
