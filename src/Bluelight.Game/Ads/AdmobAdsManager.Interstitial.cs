/*
 * Runs the interstitial format from load to close. LoadInterstitialAd picks the tier from four
 * static flags, binds the handlers, sends the request and starts a timeout. The handlers post to
 * the main thread, where a loaded ad keeps its tier and a failed one moves the flags down and
 * invokes the next hook, which loads again. ShowInterstitialAd presents the ad of the current
 * tier. While iAdStatus is Loading further loads are refused, so success, failure and timeout each
 * have to move it on.
 */
using System.Collections;
using Bluelight.Game.Analytics;
using Bluelight.Host.Ads;
using Bluelight.Host.Core;

namespace Bluelight.Game.Ads;

// Interstitials: High, Medium, Low, then the fallback network. A close at any tier sends the format back to High.
public partial class AdmobAdsManager
{
    /// <summary>
    /// Number of the latest load on the primary network. A timeout keeps the number it was started
    /// with and gives up when the two differ: if load 1 has failed and load 2 is running, the timer
    /// of load 1 reads 2 and stops.
    /// </summary>
    private int interstitialLoadSerial;

    /// <summary>
    /// Low has an arm of its own here, and the default stands for the fallback tier, unlike in the
    /// banner versions.
    /// </summary>
    private static bool IsInterstitialCurrent(AdTier t) => t switch
    {
        AdTier.High => Interstitial_HighEcpm,
        AdTier.Medium => Interstitial_MediumEcpm,
        AdTier.Low => Interstitial_LowEcpm,
        _ => TeraloAds,
    };

    /// <summary>
    /// One flag is true for each of the four tiers; Fallback gives false, false, false, true.
    /// </summary>
    private static void SetInterstitialTier(AdTier t)
    {
        Interstitial_HighEcpm = t == AdTier.High;
        Interstitial_MediumEcpm = t == AdTier.Medium;
        Interstitial_LowEcpm = t == AdTier.Low;
        TeraloAds = t == AdTier.Fallback;
    }

    /// <summary>
    /// Null for Fallback, whose ads are addressed by placement id and have no object here. Callers
    /// must also expect null from an empty slot.
    /// </summary>
    private Interstitial? InterstitialOf(AdTier t) => t switch
    {
        AdTier.High => Interstitial_High_Ecpm,
        AdTier.Medium => Interstitial_Medium_Ecpm,
        AdTier.Low => Intersitial_Low_Ecpm,
        _ => null,
    };

    public override bool IsInterstitialAdReady()
    {
        // At the fallback tier this looks at the Low object, as the Low tier is what fell through to it.
        Interstitial? ad = Interstitial_HighEcpm ? Interstitial_High_Ecpm : Interstitial_MediumEcpm ? Interstitial_Medium_Ecpm : Intersitial_Low_Ecpm;
        return ad is not null && ad.IsLoaded();
    }

    public override void LoadInterstitialAd()
    {
        // Refusing while the status is Loading keeps a second request from starting beside the
        // first. That is why a failure has to change the status before it invokes a hook.
        if (!isAdmobInitialized || IsInterstitialAdReady() || iAdStatus == AdsLoadingStatus.Loading || !Reachable)
        {
            return;
        }

        AdTier tier;
        if (Interstitial_HighEcpm)
        {
            tier = AdTier.High;
            // Registered before the request goes out, so that a failure at High finds this method
            // on the Medium hook. The Medium branch does the same for Low.
            Int_Medium_Ecpm += LoadInterstitialAd;
            Send(AdmobEvents.LoadInterstitial_High_Ecpm);
            BindIntersititialHighEcpmEvents();
        }
        else if (Interstitial_MediumEcpm)
        {
            tier = AdTier.Medium;
            Int_Low_Ecpm += LoadInterstitialAd;
            Send(AdmobEvents.LoadInterstitial_Medium_Ecpm);
            BindIntersititialMediumEcpmEvents();
        }
        else if (Interstitial_LowEcpm)
        {
            tier = AdTier.Low;
            Send(AdmobEvents.LoadIntersitiatial_Low_Ecpm);
            BindIntersititialLowEcpmEvents();
        }
        else if (TeraloAds)
        {
            Admob_LogHelper.LogGAEvent("Load_Teralo_Int");
            // This branch returns before Loading is set and starts no timer; a successful load is
            // reported to OnAdLoaded with the placement id.
            fallback.Load(ADMOB_ID.Teralo_Interstitial_ID, this);
            return;
        }
        else
        {
            return;
        }

        // With no object for the tier nothing is requested, and the status stays as it was, so a
        // later call is not refused as Loading.
        if (InterstitialOf(tier) is not { } ad)
        {
            return;
        }

        ad.LoadAd(AdRequest.Empty);
        iAdStatus = AdsLoadingStatus.Loading;
        // Increment returns the new value, so the first load gets 1 from a field that starts at 0.
        // The lambda below captures this local copy and not the field, which later loads raise.
        int serial = Interlocked.Increment(ref interstitialLoadSerial);
        // Posted so that the routine starts on the main thread, whichever thread asked for the
        // load.
        primary.RunOnMainThread(() => StartRoutine(InterstitialLoadTimeout(tier, serial)));
    }

    public override void ShowInterstitialAd()
    {
        if (!isAdmobInitialized)
        {
            return;
        }

        // The first flag set wins, from High down; null means that no tier is current, and nothing
        // is shown.
        AdTier? tier = Interstitial_HighEcpm ? AdTier.High : Interstitial_MediumEcpm ? AdTier.Medium : Interstitial_LowEcpm ? AdTier.Low : TeraloAds ? AdTier.Fallback : null;
        if (tier == AdTier.Fallback)
        {
            // No readiness test: the fallback network answers a show of a placement it has not loaded with a show failure.
            Admob_LogHelper.LogGAEvent("Load_Teralo_Int");
            fallback.Show(ADMOB_ID.Teralo_Interstitial_ID, this);
        }
        else if (tier is { } t && InterstitialOf(t) is { } ad && ad.IsLoaded())
        {
            // Sent only after IsLoaded has passed. An ad that is missing or still loading is
            // skipped without an event, and no load is started for it.
            Send(ByTier(t, AdmobEvents.Interstitial_WillDisplay_High_Ecpm, AdmobEvents.Interstitial_WillDisplay_Medium_Ecpm, AdmobEvents.Interstitial_WillDisplay_Low_Ecpm));
            ad.Show();
        }
    }

    /// <summary>
    /// Runs at each High load. A failed object stays in its slot and is loaded again, so
    /// FirstBinding decides whether handlers are still to be added; a second set would run each of
    /// them twice. After a close the slot holds a new object, which needs its own.
    /// </summary>
    private void BindIntersititialHighEcpmEvents()
    {
        if (Interstitial_High_Ecpm is { } ad && FirstBinding(ad))
        {
            ad.Loaded += HandleOnAdLoaded_High_Ecpm;
            ad.FailedToLoad += HandleOnAdFailedToLoad_High_Ecpm;
            ad.Opening += HandleOnAdOpened_High_Ecpm;
            ad.Closed += HandleOnAdClosed_High_Ecpm;
        }
    }

    private void BindIntersititialMediumEcpmEvents()
    {
        if (Interstitial_Medium_Ecpm is { } ad && FirstBinding(ad))
        {
            ad.Loaded += HandleOnAdLoaded_Medium_Ecpm;
            ad.FailedToLoad += HandleOnAdFailedToLoad_Medium_Ecpm;
            ad.Opening += HandleOnAdOpened_Medium_Ecpm;
            ad.Closed += HandleOnAdClosed_Medium_Ecpm;
        }
    }

    private void BindIntersititialLowEcpmEvents()
    {
        if (Intersitial_Low_Ecpm is { } ad && FirstBinding(ad))
        {
            ad.Loaded += HandleOnAdLoaded_Low_Ecpm;
            ad.FailedToLoad += HandleOnAdFailedToLoad_Low_Ecpm;
            ad.Opening += HandleOnAdOpened_Low_Ecpm;
            ad.Closed += HandleOnAdClosed_Low_Ecpm;
        }
    }

    /// <summary>
    /// Posted to the main thread, where the timeout routine is started too, so the ad's events and
    /// its timeout are handled in one place. The subscribed method fixes the tier, and the
    /// arguments are ignored.
    /// </summary>
    public void HandleOnAdLoaded_High_Ecpm(object? sender, EventArgs args) => primary.RunOnMainThread(() => InterstitialLoaded(AdTier.High));

    public void HandleOnAdFailedToLoad_High_Ecpm(object? sender, LoadFailedEventArgs args) => primary.RunOnMainThread(() => InterstitialFailedToLoad(AdTier.High));

    public void HandleOnAdOpened_High_Ecpm(object? sender, EventArgs args) => primary.RunOnMainThread(() => InterstitialOpened(AdTier.High));

    public void HandleOnAdClosed_High_Ecpm(object? sender, EventArgs args) => primary.RunOnMainThread(() => InterstitialClosed(AdTier.High));

    public void HandleOnAdLoaded_Medium_Ecpm(object? sender, EventArgs args) => primary.RunOnMainThread(() => InterstitialLoaded(AdTier.Medium));

    public void HandleOnAdFailedToLoad_Medium_Ecpm(object? sender, LoadFailedEventArgs args) => primary.RunOnMainThread(() => InterstitialFailedToLoad(AdTier.Medium));

    public void HandleOnAdOpened_Medium_Ecpm(object? sender, EventArgs args) => primary.RunOnMainThread(() => InterstitialOpened(AdTier.Medium));

    public void HandleOnAdClosed_Medium_Ecpm(object? sender, EventArgs args) => primary.RunOnMainThread(() => InterstitialClosed(AdTier.Medium));

    public void HandleOnAdLoaded_Low_Ecpm(object? sender, EventArgs args) => primary.RunOnMainThread(() => InterstitialLoaded(AdTier.Low));

    public void HandleOnAdFailedToLoad_Low_Ecpm(object? sender, LoadFailedEventArgs args) => primary.RunOnMainThread(() => InterstitialFailedToLoad(AdTier.Low));

    public void HandleOnAdOpened_Low_Ecpm(object? sender, EventArgs args) => primary.RunOnMainThread(() => InterstitialOpened(AdTier.Low));

    public void HandleOnAdClosed_Low_Ecpm(object? sender, EventArgs args) => primary.RunOnMainThread(() => InterstitialClosed(AdTier.Low));

    /// <summary>
    /// Undoes the registration that LoadInterstitialAd made for tier t. Low made none, so nothing
    /// happens for it.
    /// </summary>
    private void UnregisterInterstitialNextHook(AdTier t)
    {
        if (t == AdTier.High)
        {
            Int_Medium_Ecpm -= LoadInterstitialAd;
        }
        else if (t == AdTier.Medium)
        {
            Int_Low_Ecpm -= LoadInterstitialAd;
        }
    }

    private void InterstitialLoaded(AdTier t)
    {
        if (!IsInterstitialCurrent(t))
        {
            return;
        }

        iAdStatus = AdsLoadingStatus.Loaded;
        Send(ByTier(t, AdmobEvents.Interstitial_Loaded_High_Ecpm, AdmobEvents.Interstitial_Loaded_Medium_Ecpm, AdmobEvents.Interstitial_Loaded_Low_Ecpm));
        // The ad is there, so the tier below is not needed and must not stay registered for a
        // later failure.
        UnregisterInterstitialNextHook(t);
        SetInterstitialTier(t);
    }

    private void InterstitialFailedToLoad(AdTier t)
    {
        if (!IsInterstitialCurrent(t))
        {
            return;
        }

        // The order from here on is needed: the hook runs LoadInterstitialAd, which returns at
        // once while the status is Loading and picks its tier from the flags. When High fails, the
        // status leaves Loading, the flags say Medium, and the hook then requests Medium and sets
        // Loading again.
        iAdStatus = AdsLoadingStatus.NoInventory;
        Send(ByTier(t, AdmobEvents.Interstitial_NoInventory_High_Ecpm, AdmobEvents.Interstilial_NoInventory_Medium_Ecpm, AdmobEvents.Interstitial_NoInventory_Low_Ecpm));
        switch (t)
        {
            case AdTier.High:
                SetInterstitialTier(AdTier.Medium);
                Volatile.Read(ref hookInt_Medium_Ecpm)?.Invoke();
                break;
            case AdTier.Medium:
                SetInterstitialTier(AdTier.Low);
                Volatile.Read(ref hookInt_Low_Ecpm)?.Invoke();
                break;
            default:
                SetInterstitialTier(AdTier.Fallback);
                // With nothing registered here the tier still rests at Fallback, and a later
                // LoadInterstitialAd call can ask the fallback network.
                Volatile.Read(ref hookInt_Teralo)?.Invoke();
                break;
        }
    }

    private void InterstitialOpened(AdTier t)
    {
        // Set before the tier check, so an ad on screen counts as used even if the waterfall has
        // moved since it loaded.
        iAdStatus = AdsLoadingStatus.NotLoaded;
        if (!IsInterstitialCurrent(t))
        {
            return;
        }

        Send(ByTier(t, AdmobEvents.Interstitial_Displayed_High_Ecpm, AdmobEvents.Interstilial_Displayed_Medium_Ecpm, AdmobEvents.Interstital_Displayed_Low_Ecpm));
        UnregisterInterstitialNextHook(t);
    }

    private void InterstitialClosed(AdTier t)
    {
        Send(ByTier(t, AdmobEvents.Interstitial_Closed_High_Ecpm, AdmobEvents.Interstitial_Closed_Medium_Ecpm, AdmobEvents.Interstitial_Closed_Low_Ecpm));
        // The event and the status do not depend on t being current; only the replacement and the
        // return to High below do.
        iAdStatus = AdsLoadingStatus.NotLoaded;
        if (!IsInterstitialCurrent(t))
        {
            return;
        }

        // A shown interstitial is not used again. The next load at this tier binds handlers to the
        // new object; no load is started from here.
        ReplaceInterstitial(t);
        UnregisterInterstitialNextHook(t);
        SetInterstitialTier(AdTier.High);
    }

    /// <summary>Destroys a tier's interstitial and puts a fresh one, without handlers, in its place.</summary>
    private void ReplaceInterstitial(AdTier t)
    {
        // Destroys the old object while the slot still refers to it. An empty slot is skipped, and
        // Fallback has no object and matches no case below, so for it nothing happens.
        InterstitialOf(t)?.Destroy();
        switch (t)
        {
            case AdTier.High:
                Interstitial_High_Ecpm = new Interstitial(primary, ADMOB_ID.Intersitial_High_Ecpm ?? "");
                break;
            case AdTier.Medium:
                Interstitial_Medium_Ecpm = new Interstitial(primary, ADMOB_ID.Intersitial_Medium_Ecpm ?? "");
                break;
            case AdTier.Low:
                Intersitial_Low_Ecpm = new Interstitial(primary, ADMOB_ID.Intersitial_Low_Ecpm ?? "");
                break;
        }
    }

    // A tier that never answers would hold the format at Loading for the rest of the run and refuse
    // every later load; after the timeout the load counts as a failure at that tier.
    private IEnumerator InterstitialLoadTimeout(AdTier t, int serial)
    {
        yield return Wait.RealSeconds(PrimaryLoadTimeoutSeconds);
        // The timeout acts only if its load is both the latest and unanswered: a later load has
        // raised the serial, and an answer has moved the status away from Loading.
        if (serial != Volatile.Read(ref interstitialLoadSerial) || iAdStatus != AdsLoadingStatus.Loading)
        {
            yield break;
        }

        Log.Warning("interstitial load at the {Tier} tier had no answer after {Seconds} s; taken as no fill", t, PrimaryLoadTimeoutSeconds);

        // The stalled object is dropped, so that a late answer cannot act on a waterfall that has moved on.
        ReplaceInterstitial(t);
        if (IsInterstitialCurrent(t))
        {
            // Takes the same path as a reported failure, so a hook that loads the next tier gives
            // that load its own serial and timer.
            InterstitialFailedToLoad(t);
        }
        else
        {
            // The waterfall has moved on meanwhile; only the stalled status is released.
            iAdStatus = AdsLoadingStatus.NoInventory;
        }
    }
}
