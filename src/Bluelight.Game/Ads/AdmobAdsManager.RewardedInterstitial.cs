/*
 * Runs rewarded interstitials over three tiers, each with its own ad slot and loaded flag.
 * LoadRewardedInterstitial asks for the current tier, and RewardedInterstitialLoadAnswer either
 * stores the ad, binds its events and sets the flag, or hands off a move to the next tier.
 * ShowRewardedInterstitialAd keeps the caller's delegate and shows the current tier's ad.
 * Dismissal closes the circle: it clears the flag, pays, returns to High and asks for the next ad.
 * The work on ad events runs through the waterfall's HandOff and mostly checks first that the tier
 * is still current.
 */
using Bluelight.Game.Analytics;
using Bluelight.Host.Ads;

namespace Bluelight.Game.Ads;

// Rewarded interstitials: the ad object arrives with a successful load; the reward is paid when the
// ad is dismissed, whether or not the network reported it earned.
public partial class AdmobAdsManager
{
    // A paid event of a Medium or Low ad makes High current before that ad is dismissed; the
    // dismissal of that ad must still pay, clear its loaded flag and reload.
    private bool riPaidAwayMedium;
    /// <summary>
    /// High needs no such flag: its paid event leaves High current, so its dismissal is not stale.
    /// </summary>
    private bool riPaidAwayLow;

    // The ad last asked to show, until it is dismissed or refused; a later load must not destroy it.
    private volatile RewardedInterstitial? riOnScreen;

    /// <summary>
    /// No fallback tier takes part here, so the last arm stands for Low. Writing Low gives (false,
    /// false, true).
    /// </summary>
    private static readonly TierFlags RewardedInterstitialFlags = new(
        t => t switch { AdTier.High => RewardInterstitial_High_ECPM, AdTier.Medium => RewardInterstitial_Medium_Ecpm, _ => RewardInterstitial_Low_Ecpm },
        t => (RewardInterstitial_High_ECPM, RewardInterstitial_Medium_Ecpm, RewardInterstitial_Low_Ecpm) = (t == AdTier.High, t == AdTier.Medium, t == AdTier.Low));

    private static readonly TierEvents RiLoadEvents = new(AdmobEvents.LoadRewardedInterstitialAd_H_ECPM, AdmobEvents.LoadRewardedInterstitialAd_M_ECPM, AdmobEvents.LoadRewardedInterstitialAd_L_ECPM);
    private static readonly TierEvents RiShowEvents = new(AdmobEvents.ShowRewardedInterstitialAd_H_ECPM, AdmobEvents.ShowRewardedInterstitialAd_M_ECPM, AdmobEvents.ShowRewardedInterstitialAd_L_ECPM);
    private static readonly TierEvents RiNoInventoryEvents = new(AdmobEvents.RewardedInterstitialNoInventory_H_ECPM, AdmobEvents.RewardedInterstitialNoInventory_M_ECPM, AdmobEvents.RewardedInterstitialNoInventory_L_ECPM);
    private static readonly TierEvents RiDisplayedEvents = new(AdmobEvents.RewardedInterstitialAdDisplayed_H_ECPM, AdmobEvents.RewardedInterstitialAdDisplayed_M_ECPM, AdmobEvents.RewardedInterstitialAdDisplayed_L_ECPM);
    private static readonly TierEvents RiClosedEvents = new(AdmobEvents.RewardedInterstitialAdClosed_H_ECPM, AdmobEvents.RewardedInterstitialAdClosed_M_ECPM, AdmobEvents.RewardedInterstitialAdClosed_L_ECPM);
    private static readonly TierEvents RiRewardEvents = new(AdmobEvents.RewardedInterstitialAdReward_H_ECPM, AdmobEvents.RewardedInterstitialAdReward_M_ECPM, AdmobEvents.RewardedInterstitialAdReward_L_ECPM);

    private TierWaterfall? rewardedInterstitials;

    // A failed Low tier sends the format back to High, without a new request.
    private TierWaterfall RewardedInterstitials => rewardedInterstitials ??= new TierWaterfall(this, "rewarded interstitial", RewardedInterstitialFlags)
    {
        MediumHook = new(() => RewardInterstitialMediumECPM += LoadRewardedInterstitial, () => RewardInterstitialMediumECPM -= LoadRewardedInterstitial, () => Volatile.Read(ref hookRewardInterstitialMediumECPM)?.Invoke()),
        LowHook = new(() => RewardInterstitialLowECPM += LoadRewardedInterstitial, () => RewardInterstitialLowECPM -= LoadRewardedInterstitial, () => Volatile.Read(ref hookRewardInterstitialLowECPM)?.Invoke()),
        AfterLow = AdTier.High,
    };

    private static void SetRewardedInterstitialTier(AdTier t) => RewardedInterstitialFlags.MakeCurrent(t);

    /// <summary>
    /// A loaded ad at any tier counts, not just at the current one. The object alone proves
    /// nothing, because a dismissed ad stays in its slot until a later load replaces it; the flag
    /// tells the two apart.
    /// </summary>
    public override bool IsRewardedInterstitialAdReady() =>
        (rewardedInterstitialAdHighECPM is not null && rewardedInterstitialHighECPMLoaded)
        || (rewardedInterstitialAdMediumECPM is not null && rewardedInterstitialMediumECPMLoaded)
        || (rewardedInterstitialAdLowECPM is not null && rewardedInterstitialLowECPMLoaded);

    public override void LoadRewardedInterstitial()
    {
        if (!isAdmobInitialized || IsRewardedInterstitialAdReady() || riAdStatus == AdsLoadingStatus.Loading)
        {
            return;
        }

        if (!Reachable)
        {
            // Leaves a note for RetryWhenReachable, which calls this method again once the network
            // is back. The refusals above leave none.
            WaitForNetwork(NetworkWait.RewardedInterstitial);
            return;
        }

        // Exactly one flag is set, so one load starts; the status never turns Loading, so a second
        // request before the first has answered starts a second load.
        TierWaterfall w = RewardedInterstitials;
        if (w.Current is not { } t)
        {
            return;
        }

        // Only the hook one tier down is left armed: High arms Medium and releases Low, Medium
        // does the reverse, and Low touches neither. The null-forgiving marks hold because the
        // RewardedInterstitials initializer sets both hooks.
        if (t == AdTier.High)
        {
            w.MediumHook!.Register();
            w.LowHook!.Unregister();
        }
        else if (t == AdTier.Medium)
        {
            w.MediumHook!.Unregister();
            w.LowHook!.Register();
        }

        RiLoadEvents.Send(t);
        string unit = ByTier(t, ADMOB_ID.RewardedInt_High_Ecpm, ADMOB_ID.RewardedInt_Medium_Ecpm, ADMOB_ID.RewardedInt_Low_Ecpm) ?? "";
        // Each tier has its own callback, so an answer carries the tier it was asked for even if
        // another has become current in the meantime.
        RewardedInterstitial.Load(primary, unit, AdRequest.Empty, t switch { AdTier.High => adLoadCallbackHighECPM, AdTier.Medium => adLoadCallbackMediumECPM, _ => adLoadCallbackLowECPM });
    }

    public override void ShowRewardedInterstitialAd(RewardUserDelegate _delegate)
    {
        if (RewardedInterstitials.Current is not { } t)
        {
            return;
        }

        // Recorded before the ad is shown, because the dismissal that pays brings no delegate of
        // its own.
        NotifyReward = _delegate;
        rewardOwed = true;
        RiShowEvents.Send(t);
        if (RewardedInterstitialOf(t) is not { } ad)
        {
            return;
        }

        if (LoadedFlagOf(t))
        {
            // Set before Show, so a load answer arriving on another thread while the ad comes up
            // already finds it marked and spares it. The field is volatile for the same reason.
            riOnScreen = ad;
            ad.Show(userEarnedRewardCallback);
        }
    }

    /// <summary>
    /// Like LoadedFlagOf and SetLoadedFlag, this takes everything but High and Medium as Low. The
    /// three must map tiers alike, or a flag would speak for the wrong ad.
    /// </summary>
    private RewardedInterstitial? RewardedInterstitialOf(AdTier t) => t switch
    {
        AdTier.High => rewardedInterstitialAdHighECPM,
        AdTier.Medium => rewardedInterstitialAdMediumECPM,
        _ => rewardedInterstitialAdLowECPM,
    };

    private bool LoadedFlagOf(AdTier t) => t switch
    {
        AdTier.High => rewardedInterstitialHighECPMLoaded,
        AdTier.Medium => rewardedInterstitialMediumECPMLoaded,
        _ => rewardedInterstitialLowECPMLoaded,
    };

    /// <summary>
    /// Set to true by a load answer and to false by a dismissal; the ad slot itself is not emptied.
    /// </summary>
    private void SetLoadedFlag(AdTier t, bool value)
    {
        switch (t)
        {
            case AdTier.High:
                rewardedInterstitialHighECPMLoaded = value;
                break;
            case AdTier.Medium:
                rewardedInterstitialMediumECPMLoaded = value;
                break;
            default:
                rewardedInterstitialLowECPMLoaded = value;
                break;
        }
    }

    // The reward is paid on dismissal instead.
    private void userEarnedRewardCallback(Reward reward)
    {
    }

    private void adLoadCallbackHighECPM(RewardedInterstitial? ad, LoadAdError? error) => RewardedInterstitialLoadAnswer(AdTier.High, ad, error);

    private void adLoadCallbackMediumECPM(RewardedInterstitial? ad, LoadAdError? error) => RewardedInterstitialLoadAnswer(AdTier.Medium, ad, error);

    private void adLoadCallbackLowECPM(RewardedInterstitial? ad, LoadAdError? error) => RewardedInterstitialLoadAnswer(AdTier.Low, ad, error);

    private void RewardedInterstitialLoadAnswer(AdTier t, RewardedInterstitial? ad, LoadAdError? error)
    {
        // A missing ad counts as a failure even when no error came with it.
        if (error is not null || ad is null)
        {
            DebugLog($"Failed to load the ad. (reason: {error?.Message ?? "no ad"})");
            // Only a network error is noted for the retry routine. The move to the next tier
            // follows for every failure, this one included.
            NoteNetworkError(error, NetworkWait.RewardedInterstitial);
            RewardedInterstitials.HandOff(() => RewardedInterstitialFailedToLoad(t));
            return;
        }

        // Where the network delivers it: the slot and the loaded flag are written here, not on the main loop.
        RewardedInterstitial? previous = RewardedInterstitialOf(t);
        // The old ad was read before this switch overwrites the slot; read afterwards, it would be
        // the new ad and the old one would not be destroyed.
        switch (t)
        {
            case AdTier.High:
                rewardedInterstitialAdHighECPM = ad;
                break;
            case AdTier.Medium:
                rewardedInterstitialAdMediumECPM = ad;
                break;
            default:
                rewardedInterstitialAdLowECPM = ad;
                break;
        }

        // An ad on screen is left to end by itself: destroyed there, it would never be dismissed,
        // so it would neither pay nor ask for the next one.
        if (previous is not null && !ReferenceEquals(previous, ad) && !ReferenceEquals(previous, riOnScreen))
        {
            previous.Destroy();
        }

        if (FirstBinding(ad))
        {
            // The handlers follow the tier the load was asked for, so the ad's later events name
            // that tier whatever is current by then.
            switch (t)
            {
                case AdTier.High:
                    ad.FailedToPresent += RewardedInterstitialHandleAdFailedToPresentHighECPM;
                    ad.Presented += RewardedInterstitialHandleAdDidPresentHighECPM;
                    ad.Dismissed += RewardedInterstitialHandleAdDidDismissHighECPM;
                    ad.Paid += RewardedInterstitialHandlePaidEventHighECPM;
                    break;
                case AdTier.Medium:
                    ad.FailedToPresent += RewardedInterstitialHandleAdFailedToPresentMediumECPM;
                    ad.Presented += RewardedInterstitialHandleAdDidPresentMediumECPM;
                    ad.Dismissed += RewardedInterstitialHandleAdDidDismissMediumECPM;
                    ad.Paid += RewardedInterstitialHandlePaidEventMediumECPM;
                    break;
                default:
                    ad.FailedToPresent += RewardedInterstitialHandleAdFailedToPresentLowECPM;
                    ad.Presented += RewardedInterstitialHandleAdDidPresentLowECPM;
                    ad.Dismissed += RewardedInterstitialHandleAdDidDismissLowECPM;
                    ad.Paid += RewardedInterstitialHandlePaidEventLowECPM;
                    break;
            }
        }

        // Comes last, after the slot is filled and the handlers are attached, because this flag is
        // what lets the ad be shown. An ad shown without its handlers would be dismissed unnoticed
        // and would not pay.
        SetLoadedFlag(t, true);
    }

    private void RewardedInterstitialHandleAdFailedToPresentHighECPM(object? sender, ShowFailedEventArgs args) => RewardedInterstitials.HandOff(() =>
    {
        // Done before the tier check in the next call, so a refused ad of a tier that has been
        // left is released as well.
        LeftScreen(sender);
        RewardedInterstitialFailedToPresent(AdTier.High);
    });

    private void RewardedInterstitialHandleAdDidPresentHighECPM(object? sender, EventArgs args) => RewardedInterstitials.HandOff(() => RewardedInterstitialPresented(AdTier.High));

    private void RewardedInterstitialHandleAdDidDismissHighECPM(object? sender, EventArgs args) => RewardedInterstitials.HandOff(() =>
    {
        // Has to come before the next call, which asks for a new ad. Were this one still marked as
        // on screen, the answer to that load would spare it and the finished ad would not be
        // destroyed.
        LeftScreen(sender);
        RewardedInterstitialDismissed(AdTier.High);
    });

    private void RewardedInterstitialHandlePaidEventHighECPM(object? sender, PaidEventArgs args) => RewardedInterstitialPaid(AdTier.High);

    private void RewardedInterstitialHandleAdFailedToPresentMediumECPM(object? sender, ShowFailedEventArgs args) => RewardedInterstitials.HandOff(() =>
    {
        LeftScreen(sender);
        RewardedInterstitialFailedToPresent(AdTier.Medium);
    });

    private void RewardedInterstitialHandleAdDidPresentMediumECPM(object? sender, EventArgs args) => RewardedInterstitials.HandOff(() => RewardedInterstitialPresented(AdTier.Medium));

    private void RewardedInterstitialHandleAdDidDismissMediumECPM(object? sender, EventArgs args) => RewardedInterstitials.HandOff(() =>
    {
        LeftScreen(sender);
        RewardedInterstitialDismissed(AdTier.Medium);
    });

    private void RewardedInterstitialHandlePaidEventMediumECPM(object? sender, PaidEventArgs args) => RewardedInterstitialPaid(AdTier.Medium);

    private void RewardedInterstitialHandleAdFailedToPresentLowECPM(object? sender, ShowFailedEventArgs args) => RewardedInterstitials.HandOff(() =>
    {
        LeftScreen(sender);
        RewardedInterstitialFailedToPresent(AdTier.Low);
    });

    private void RewardedInterstitialHandleAdDidPresentLowECPM(object? sender, EventArgs args) => RewardedInterstitials.HandOff(() => RewardedInterstitialPresented(AdTier.Low));

    private void RewardedInterstitialHandleAdDidDismissLowECPM(object? sender, EventArgs args) => RewardedInterstitials.HandOff(() =>
    {
        LeftScreen(sender);
        RewardedInterstitialDismissed(AdTier.Low);
    });

    private void RewardedInterstitialHandlePaidEventLowECPM(object? sender, PaidEventArgs args) => RewardedInterstitialPaid(AdTier.Low);

    /// <summary>
    /// Clears the mark only when the ad that ended is the marked one, so the end of an earlier ad
    /// does not strip protection from one shown after it.
    /// </summary>
    private void LeftScreen(object? ad)
    {
        if (ReferenceEquals(ad, riOnScreen))
        {
            riOnScreen = null;
        }
    }

    private void UnregisterRewardedInterstitialNextHook(AdTier t) => RewardedInterstitials.UnregisterNext(t);

    // No tier check: a failure moves the format even when the failing tier is no longer current.
    private void RewardedInterstitialFailedToLoad(AdTier t)
    {
        riAdStatus = AdsLoadingStatus.NoInventory;
        RiNoInventoryEvents.Send(t);
        // When High fails, Medium becomes current and its hook, armed when High was asked for,
        // brings LoadRewardedInterstitial back for Medium.
        RewardedInterstitials.MoveDown(t);
    }

    /// <summary>
    /// A refused show pays nothing and leaves the tier as it is; only the status is reset, and only
    /// if the tier is still current.
    /// </summary>
    private void RewardedInterstitialFailedToPresent(AdTier t)
    {
        if (!RewardedInterstitials.Stale(t))
        {
            riAdStatus = AdsLoadingStatus.NotLoaded;
        }
    }

    private void RewardedInterstitialPresented(AdTier t)
    {
        if (RewardedInterstitials.Stale(t))
        {
            return;
        }

        // The ad is up, so a load at the tier below is no longer wanted.
        UnregisterRewardedInterstitialNextHook(t);
        riAdStatus = AdsLoadingStatus.NotLoaded;
        RiDisplayedEvents.Send(t);
    }

    private void RewardedInterstitialDismissed(AdTier t)
    {
        // Example: a Low ad is showing and its paid event sets riPaidAwayLow and makes High
        // current. At dismissal Low is stale, but paidAway is true, so the ad still pays. A stale
        // dismissal without that mark stops here.
        bool paidAway = t switch { AdTier.Medium => riPaidAwayMedium, AdTier.Low => riPaidAwayLow, _ => false };
        if (RewardedInterstitials.Stale(t) && !paidAway)
        {
            return;
        }

        // The mark is used up by one dismissal, so a later stale one of the same tier cannot pay
        // on the strength of it.
        if (t == AdTier.Medium)
        {
            riPaidAwayMedium = false;
        }
        else if (t == AdTier.Low)
        {
            riPaidAwayLow = false;
        }

        // Must precede the load at the end, which returns at once while a tier still has its flag
        // set. If another tier holds a loaded ad, that load makes no request.
        SetLoadedFlag(t, false);
        UnregisterRewardedInterstitialNextHook(t);
        riAdStatus = AdsLoadingStatus.NotLoaded;
        RiClosedEvents.Send(t);
        PayReward();
        // Set before the load, which asks for whichever tier is current at that moment.
        SetRewardedInterstitialTier(AdTier.High);
        LoadRewardedInterstitial();
    }

    private void RewardedInterstitialPaid(AdTier t)
    {
        // Written where the network raises the event, before the hand-off.
        DebugLog("Rewarded interstitial ad has received a paid event.");
        RewardedInterstitials.HandOff(() =>
        {
            // Tested inside the hand-off, since the current tier may change between the event and
            // its turn.
            if (RewardedInterstitials.Stale(t))
            {
                return;
            }

            UnregisterRewardedInterstitialNextHook(t);
            // Only the analytics event goes out here; the player's reward waits for the dismissal.
            RiRewardEvents.Send(t);
            // Marked in the same step that makes High current, so a dismissal handled after it
            // finds both the stale tier and the reason to go on. High stays current and needs no
            // mark.
            if (t == AdTier.Medium)
            {
                riPaidAwayMedium = true;
            }
            else if (t == AdTier.Low)
            {
                riPaidAwayLow = true;
            }

            SetRewardedInterstitialTier(AdTier.High);
        });
    }
}
