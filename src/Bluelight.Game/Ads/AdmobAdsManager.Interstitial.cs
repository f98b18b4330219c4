/*
 * Takes the interstitial format through load, show and close. LoadInterstitialAd asks for the
 * current tier after putting itself on the hook of the tier below, so that a failure can bring the
 * same method back for the next tier. The ad events reach small public handlers, which add their
 * tier and hand the work to one shared method per kind of event. These methods keep iAdStatus and
 * the tier flags in step: a load guards on the status, and a show follows the flags.
 */
using Bluelight.Game.Analytics;
using Bluelight.Host.Ads;

namespace Bluelight.Game.Ads;

// Interstitials: High, Medium, Low, then the fallback network. A close at any tier sends the format back to High.
public partial class AdmobAdsManager
{
    /// <summary>
    /// The first delegate tells whether a tier is current and the second makes it so. All four
    /// flags are written together, which leaves one of them true: Medium gives (false, true, false,
    /// false).
    /// </summary>
    private static readonly TierFlags InterstitialFlags = new(
        t => t switch { AdTier.High => Interstitial_HighEcpm, AdTier.Medium => Interstitial_MediumEcpm, AdTier.Low => Interstitial_LowEcpm, _ => TeraloAds },
        t => (Interstitial_HighEcpm, Interstitial_MediumEcpm, Interstitial_LowEcpm, TeraloAds) = (t == AdTier.High, t == AdTier.Medium, t == AdTier.Low, t == AdTier.Fallback),
        fallback: true);

    /// <summary>
    /// Each set lists its events in the order High, Medium, Low. There is no entry for Fallback;
    /// the load and show paths log an event by name for that tier.
    /// </summary>
    private static readonly TierEvents InterstitialLoadEvents = new(AdmobEvents.LoadInterstitial_High_Ecpm, AdmobEvents.LoadInterstitial_Medium_Ecpm, AdmobEvents.LoadIntersitiatial_Low_Ecpm);
    private static readonly TierEvents InterstitialWillDisplayEvents = new(AdmobEvents.Interstitial_WillDisplay_High_Ecpm, AdmobEvents.Interstitial_WillDisplay_Medium_Ecpm, AdmobEvents.Interstitial_WillDisplay_Low_Ecpm);
    private static readonly TierEvents InterstitialLoadedEvents = new(AdmobEvents.Interstitial_Loaded_High_Ecpm, AdmobEvents.Interstitial_Loaded_Medium_Ecpm, AdmobEvents.Interstitial_Loaded_Low_Ecpm);
    private static readonly TierEvents InterstitialNoInventoryEvents = new(AdmobEvents.Interstitial_NoInventory_High_Ecpm, AdmobEvents.Interstilial_NoInventory_Medium_Ecpm, AdmobEvents.Interstitial_NoInventory_Low_Ecpm);
    private static readonly TierEvents InterstitialDisplayedEvents = new(AdmobEvents.Interstitial_Displayed_High_Ecpm, AdmobEvents.Interstilial_Displayed_Medium_Ecpm, AdmobEvents.Interstital_Displayed_Low_Ecpm);
    private static readonly TierEvents InterstitialClosedEvents = new(AdmobEvents.Interstitial_Closed_High_Ecpm, AdmobEvents.Interstitial_Closed_Medium_Ecpm, AdmobEvents.Interstitial_Closed_Low_Ecpm);

    private TierWaterfall? interstitials;

    /// <summary>
    /// Built on first use because it needs this instance. A hook holds how to subscribe,
    /// unsubscribe and raise one event. All three subscribe LoadInterstitialAd, which looks up the
    /// current tier itself. Raising reads the delegate field once, so a handler removed at that
    /// moment cannot turn it null between the test and the call.
    /// </summary>
    private TierWaterfall Interstitials => interstitials ??= new TierWaterfall(this, "interstitial", InterstitialFlags)
    {
        MediumHook = new(() => Int_Medium_Ecpm += LoadInterstitialAd, () => Int_Medium_Ecpm -= LoadInterstitialAd, () => Volatile.Read(ref hookInt_Medium_Ecpm)?.Invoke()),
        LowHook = new(() => Int_Low_Ecpm += LoadInterstitialAd, () => Int_Low_Ecpm -= LoadInterstitialAd, () => Volatile.Read(ref hookInt_Low_Ecpm)?.Invoke()),
        FallbackHook = new(() => Int_Teralo += LoadInterstitialAd, () => Int_Teralo -= LoadInterstitialAd, () => Volatile.Read(ref hookInt_Teralo)?.Invoke()),
    };

    private static void SetInterstitialTier(AdTier t) => InterstitialFlags.MakeCurrent(t);

    /// <summary>
    /// Fallback gives null, since that network is addressed by placement and has no ad object here.
    /// Callers take null as nothing to do.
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
        // A request refused for want of network is not noted for the retry routine, which has no
        // interstitial format, so the caller has to ask again.
        if (!isAdmobInitialized || IsInterstitialAdReady() || iAdStatus == AdsLoadingStatus.Loading || !Reachable || Interstitials.Current is not { } tier)
        {
            return;
        }

        if (tier == AdTier.Fallback)
        {
            // This path starts no timeout and leaves the status alone; OnAdLoaded sets it to
            // Loaded when the placement arrives.
            Admob_LogHelper.LogGAEvent("Load_Teralo_Int");
            fallback.Load(ADMOB_ID.Teralo_Interstitial_ID, this);
            return;
        }

        // The Low tier registers on no hook: its failure asks nobody at once.
        Interstitials.NextOf(tier)?.Register();
        InterstitialLoadEvents.Send(tier);
        (tier switch { AdTier.High => (Action)BindIntersititialHighEcpmEvents, AdTier.Medium => BindIntersititialMediumEcpmEvents, _ => BindIntersititialLowEcpmEvents })();
        // The handlers are bound before the request, so even an immediate answer finds them. With
        // an empty slot the status stays as it was, so a later call is not turned away as Loading.
        if (InterstitialOf(tier) is not { } ad)
        {
            return;
        }

        ad.LoadAd(AdRequest.Empty);
        iAdStatus = AdsLoadingStatus.Loading;
        // The waterfall gets what it needs to end a stuck load: a test that the status is still
        // Loading, and the ways to replace the ad object, fail the tier and record NoInventory.
        Interstitials.StartTimeout(tier, () => iAdStatus == AdsLoadingStatus.Loading, ReplaceInterstitial, InterstitialFailedToLoad, () => iAdStatus = AdsLoadingStatus.NoInventory);
    }

    /// <summary>
    /// Shows the current tier's ad and no other; if it is not loaded, nothing happens and the
    /// caller is not told. The status is left to the events that follow: InterstitialOpened here,
    /// OnShowComplete for the fallback network.
    /// </summary>
    public override void ShowInterstitialAd()
    {
        if (!isAdmobInitialized)
        {
            return;
        }

        AdTier? tier = Interstitials.Current;
        if (tier == AdTier.Fallback)
        {
            // No readiness test: the fallback network answers a show of a placement it has not loaded with a show failure.
            Admob_LogHelper.LogGAEvent("Load_Teralo_Int");
            fallback.Show(ADMOB_ID.Teralo_Interstitial_ID, this);
        }
        else if (tier is { } t && InterstitialOf(t) is { } ad && ad.IsLoaded())
        {
            InterstitialWillDisplayEvents.Send(t);
            ad.Show();
        }
    }

    private void BindIntersititialHighEcpmEvents() =>
        BindInterstitial(Interstitial_High_Ecpm, HandleOnAdLoaded_High_Ecpm, HandleOnAdFailedToLoad_High_Ecpm, HandleOnAdOpened_High_Ecpm, HandleOnAdClosed_High_Ecpm);

    private void BindIntersititialMediumEcpmEvents() =>
        BindInterstitial(Interstitial_Medium_Ecpm, HandleOnAdLoaded_Medium_Ecpm, HandleOnAdFailedToLoad_Medium_Ecpm, HandleOnAdOpened_Medium_Ecpm, HandleOnAdClosed_Medium_Ecpm);

    private void BindIntersititialLowEcpmEvents() =>
        BindInterstitial(Intersitial_Low_Ecpm, HandleOnAdLoaded_Low_Ecpm, HandleOnAdFailedToLoad_Low_Ecpm, HandleOnAdOpened_Low_Ecpm, HandleOnAdClosed_Low_Ecpm);

    /// <summary>
    /// LoadInterstitialAd binds before each request, and an ad object that failed can be asked
    /// again later. Without the FirstBinding test it would collect a second set of handlers and
    /// report each event twice. An object made by ReplaceInterstitial gets its handlers at its next
    /// load.
    /// </summary>
    private void BindInterstitial(Interstitial? ad, EventHandler<EventArgs> loaded, EventHandler<LoadFailedEventArgs> failed, EventHandler<EventArgs> opened, EventHandler<EventArgs> closed)
    {
        if (ad is not null && FirstBinding(ad))
        {
            ad.Loaded += loaded;
            ad.FailedToLoad += failed;
            ad.Opening += opened;
            ad.Closed += closed;
        }
    }

    /// <summary>
    /// The handlers pass on the tier and drop the sender, so the methods behind them know which
    /// tier answered but not which object.
    /// </summary>
    public void HandleOnAdLoaded_High_Ecpm(object? sender, EventArgs args) => Interstitials.HandOff(() => InterstitialLoaded(AdTier.High));

    public void HandleOnAdFailedToLoad_High_Ecpm(object? sender, LoadFailedEventArgs args) => Interstitials.HandOff(() => InterstitialFailedToLoad(AdTier.High));

    public void HandleOnAdOpened_High_Ecpm(object? sender, EventArgs args) => Interstitials.HandOff(() => InterstitialOpened(AdTier.High));

    public void HandleOnAdClosed_High_Ecpm(object? sender, EventArgs args) => Interstitials.HandOff(() => InterstitialClosed(AdTier.High));

    public void HandleOnAdLoaded_Medium_Ecpm(object? sender, EventArgs args) => Interstitials.HandOff(() => InterstitialLoaded(AdTier.Medium));

    public void HandleOnAdFailedToLoad_Medium_Ecpm(object? sender, LoadFailedEventArgs args) => Interstitials.HandOff(() => InterstitialFailedToLoad(AdTier.Medium));

    public void HandleOnAdOpened_Medium_Ecpm(object? sender, EventArgs args) => Interstitials.HandOff(() => InterstitialOpened(AdTier.Medium));

    public void HandleOnAdClosed_Medium_Ecpm(object? sender, EventArgs args) => Interstitials.HandOff(() => InterstitialClosed(AdTier.Medium));

    public void HandleOnAdLoaded_Low_Ecpm(object? sender, EventArgs args) => Interstitials.HandOff(() => InterstitialLoaded(AdTier.Low));

    public void HandleOnAdFailedToLoad_Low_Ecpm(object? sender, LoadFailedEventArgs args) => Interstitials.HandOff(() => InterstitialFailedToLoad(AdTier.Low));

    public void HandleOnAdOpened_Low_Ecpm(object? sender, EventArgs args) => Interstitials.HandOff(() => InterstitialOpened(AdTier.Low));

    public void HandleOnAdClosed_Low_Ecpm(object? sender, EventArgs args) => Interstitials.HandOff(() => InterstitialClosed(AdTier.Low));

    private void InterstitialLoaded(AdTier t)
    {
        // A late answer of a tier that is no longer current is dropped, so it cannot pull the
        // format back from the tier it has moved to.
        if (Interstitials.Stale(t))
        {
            return;
        }

        iAdStatus = AdsLoadingStatus.Loaded;
        InterstitialLoadedEvents.Send(t);
        // With an ad in hand the tier below is not needed, so LoadInterstitialAd comes off its
        // hook.
        Interstitials.UnregisterNext(t);
        SetInterstitialTier(t);
    }

    private void InterstitialFailedToLoad(AdTier t)
    {
        if (Interstitials.Stale(t))
        {
            return;
        }

        // Has to come before MoveDown: the load for the next tier goes through LoadInterstitialAd,
        // which returns at once while the status is Loading.
        iAdStatus = AdsLoadingStatus.NoInventory;
        InterstitialNoInventoryEvents.Send(t);
        Interstitials.MoveDown(t);
    }

    private void InterstitialOpened(AdTier t)
    {
        // Comes before the stale test, so an ad of a tier that has been left also resets the
        // status; only the event and the hook are skipped for it.
        iAdStatus = AdsLoadingStatus.NotLoaded;
        if (Interstitials.Stale(t))
        {
            return;
        }

        InterstitialDisplayedEvents.Send(t);
        Interstitials.UnregisterNext(t);
    }

    private void InterstitialClosed(AdTier t)
    {
        InterstitialClosedEvents.Send(t);
        iAdStatus = AdsLoadingStatus.NotLoaded;
        if (Interstitials.Stale(t))
        {
            return;
        }

        // The shown ad gives way to a fresh one, so the readiness test no longer sees it. For
        // Medium this replaces the Medium object, releases the Low hook and sets the flags to
        // (true, false, false, false). No load starts here; the next one waits for a call to
        // LoadInterstitialAd.
        ReplaceInterstitial(t);
        Interstitials.UnregisterNext(t);
        SetInterstitialTier(AdTier.High);
    }

    /// <summary>Destroys a tier's interstitial and puts a fresh one, without handlers, in its place.</summary>
    private void ReplaceInterstitial(AdTier t)
    {
        // For Fallback this finds null and no case below matches, so the call does nothing.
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
}
