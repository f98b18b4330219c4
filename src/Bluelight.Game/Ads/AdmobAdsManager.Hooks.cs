/*
 * Holds the callbacks that carry a failed load on to the next tier, with a separate hook for each
 * format and lower tier. A load method adds itself through the event, and the failure handler
 * reads the backing field and invokes it. The hooks are static, so they are shared by all
 * instances of the manager, and an entry keeps alive the instance whose method it holds until it
 * is removed or ClearHooks runs.
 */
namespace Bluelight.Game.Ads;

// The next-tier hooks: a failed tier invokes the hook of the tier below, which holds the format's own
// load operation as often as it was registered there.
public partial class AdmobAdsManager
{
    /// <summary>
    /// These delegates have one shape, no arguments and no result, but are distinct types in C#: a
    /// variable of one cannot be assigned to another, though the same load method converts to any
    /// of them.
    /// </summary>
    public delegate void InterstitialMediumEcpm();
    public delegate void InterstitialLowEcpm();
    public delegate void InterstitialTeralo();
    /// <summary>
    /// Type and event names can differ by case alone: SmallBannerMediumEcpm is the delegate and
    /// SmallBannerMediumECPM the event, while for Low the endings are the other way round.
    /// </summary>
    public delegate void SmallBannerMediumEcpm();
    public delegate void SmallBannerLowECPM();
    public delegate void MediumBannerMediumECPM();
    public delegate void MediumBannerLowECPM();
    public delegate void RewardVideoMediumEcpm();
    public delegate void RewardVideoLowEcpm();
    public delegate void RewardVideoTeralo();
    public delegate void RewardInterstitialMediumEcpm();
    public delegate void RewardInterstitialLowEcpm();

    /// <summary>
    /// Backing fields of the events below, null while nothing is registered. Failure handlers read
    /// them directly, because an event with its own add and remove cannot be invoked by its name.
    /// </summary>
    internal static InterstitialMediumEcpm? hookInt_Medium_Ecpm;
    internal static InterstitialLowEcpm? hookInt_Low_Ecpm;
    internal static InterstitialTeralo? hookInt_Teralo;
    internal static SmallBannerMediumEcpm? hookSmallBannerMediumECPM;
    internal static SmallBannerLowECPM? hookSmallBannerLowEcpm;
    internal static MediumBannerMediumECPM? hookMediumbannerMediumEcpm;
    internal static MediumBannerLowECPM? hookMediumbannerLowEcpm;
    internal static RewardVideoMediumEcpm? hookRewardVideoMediumECPM;
    internal static RewardVideoLowEcpm? hookRewardVideoLowECPM;
    internal static RewardVideoTeralo? hookRewardVideo_Teralo;
    internal static RewardInterstitialMediumEcpm? hookRewardInterstitialMediumECPM;
    internal static RewardInterstitialLowEcpm? hookRewardInterstitialLowECPM;

    /// <summary>
    /// The field is passed by ref so that AtomicHook can update it in place. Removing builds a new
    /// delegate from the method, which equals the registered one because delegates compare by
    /// target and method.
    /// </summary>
    public static event InterstitialMediumEcpm? Int_Medium_Ecpm
    {
        add => AtomicHook.Register(ref hookInt_Medium_Ecpm, value);
        remove => AtomicHook.Unregister(ref hookInt_Medium_Ecpm, value);
    }

    public static event InterstitialLowEcpm? Int_Low_Ecpm
    {
        add => AtomicHook.Register(ref hookInt_Low_Ecpm, value);
        remove => AtomicHook.Unregister(ref hookInt_Low_Ecpm, value);
    }

    /// <summary>
    /// Invoked when the Low interstitial fails; the two events above serve failures at High and at
    /// Medium.
    /// </summary>
    public static event InterstitialTeralo? Int_Teralo
    {
        add => AtomicHook.Register(ref hookInt_Teralo, value);
        remove => AtomicHook.Unregister(ref hookInt_Teralo, value);
    }

    public static event SmallBannerMediumEcpm? SmallBannerMediumECPM
    {
        add => AtomicHook.Register(ref hookSmallBannerMediumECPM, value);
        remove => AtomicHook.Unregister(ref hookSmallBannerMediumECPM, value);
    }

    public static event SmallBannerLowECPM? SmallBannerLowEcpm
    {
        add => AtomicHook.Register(ref hookSmallBannerLowEcpm, value);
        remove => AtomicHook.Unregister(ref hookSmallBannerLowEcpm, value);
    }

    public static event MediumBannerMediumECPM? MediumbannerMediumEcpm
    {
        add => AtomicHook.Register(ref hookMediumbannerMediumEcpm, value);
        remove => AtomicHook.Unregister(ref hookMediumbannerMediumEcpm, value);
    }

    public static event MediumBannerLowECPM? MediumbannerLowEcpm
    {
        add => AtomicHook.Register(ref hookMediumbannerLowEcpm, value);
        remove => AtomicHook.Unregister(ref hookMediumbannerLowEcpm, value);
    }

    public static event RewardVideoMediumEcpm? RewardVideoMediumECPM
    {
        add => AtomicHook.Register(ref hookRewardVideoMediumECPM, value);
        remove => AtomicHook.Unregister(ref hookRewardVideoMediumECPM, value);
    }

    public static event RewardVideoLowEcpm? RewardVideoLowECPM
    {
        add => AtomicHook.Register(ref hookRewardVideoLowECPM, value);
        remove => AtomicHook.Unregister(ref hookRewardVideoLowECPM, value);
    }

    public static event RewardVideoTeralo? RewardVideo_Teralo
    {
        add => AtomicHook.Register(ref hookRewardVideo_Teralo, value);
        remove => AtomicHook.Unregister(ref hookRewardVideo_Teralo, value);
    }

    public static event RewardInterstitialMediumEcpm? RewardInterstitialMediumECPM
    {
        add => AtomicHook.Register(ref hookRewardInterstitialMediumECPM, value);
        remove => AtomicHook.Unregister(ref hookRewardInterstitialMediumECPM, value);
    }

    public static event RewardInterstitialLowEcpm? RewardInterstitialLowECPM
    {
        add => AtomicHook.Register(ref hookRewardInterstitialLowECPM, value);
        remove => AtomicHook.Unregister(ref hookRewardInterstitialLowECPM, value);
    }

    /// <summary>
    /// Drops the registrations of all formats. A failure after this still moves the tier but finds
    /// an empty hook and starts no load; tier flags and statuses are not touched. A hook added to
    /// this class needs its line here too, or its entries would outlive the call.
    /// </summary>
    internal static void ClearHooks()
    {
        Volatile.Write(ref hookInt_Medium_Ecpm, null);
        Volatile.Write(ref hookInt_Low_Ecpm, null);
        Volatile.Write(ref hookInt_Teralo, null);
        Volatile.Write(ref hookSmallBannerMediumECPM, null);
        Volatile.Write(ref hookSmallBannerLowEcpm, null);
        Volatile.Write(ref hookMediumbannerMediumEcpm, null);
        Volatile.Write(ref hookMediumbannerLowEcpm, null);
        Volatile.Write(ref hookRewardVideoMediumECPM, null);
        Volatile.Write(ref hookRewardVideoLowECPM, null);
        Volatile.Write(ref hookRewardVideo_Teralo, null);
        Volatile.Write(ref hookRewardInterstitialMediumECPM, null);
        Volatile.Write(ref hookRewardInterstitialLowECPM, null);
    }
}
