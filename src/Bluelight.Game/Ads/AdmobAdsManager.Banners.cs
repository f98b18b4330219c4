/*
 * Requests, shows and hides two banner formats, working through High, Medium and Low ad units. A
 * load reads the current tier from the format's TierWaterfall, registers itself on the next tier's
 * hook where there is one, and puts a new view with its handlers in that tier's slot before
 * calling LoadAd. View events enter through per-tier handlers, which use HandOff to reach a method
 * taking the tier; that method updates status and loaded flag, or moves the waterfall down after a
 * failure. Show calls pick the view of the current tier and need isAdmobInitialized, while loads
 * need only a reachable network.
 */
using Bluelight.Game.Analytics;
using Bluelight.Host.Ads;

namespace Bluelight.Game.Ads;

// Banners: a small anchored strip at the top and a medium rectangle, each with its own waterfall and
// no fallback network. Loads do not wait for initialisation and never set their status to Loading.
public partial class AdmobAdsManager
{
    // Asked for before the networks had started; shown once the first small banner loads.
    private bool smallBannerWanted;

    /// <summary>
    /// The first function reads one tier's flag; the second writes all three in one assignment, so
    /// exactly one is left true. For Medium it writes (false, true, false). The flags are static,
    /// so the current tier belongs to the class and not to one manager instance.
    /// </summary>
    private static readonly TierFlags SmallBannerFlags = new(
        t => t switch { AdTier.High => SmallBanner_High_Ecpm, AdTier.Medium => SmallBanner_Medium_Ecpm, _ => SmallBanner_Low_Ecpm },
        t => (SmallBanner_High_Ecpm, SmallBanner_Medium_Ecpm, SmallBanner_Low_Ecpm) = (t == AdTier.High, t == AdTier.Medium, t == AdTier.Low));

    /// <summary>
    /// Works as the small banner flags do, over a separate set of three, so the two formats move
    /// through their tiers independently.
    /// </summary>
    private static readonly TierFlags MediumBannerFlags = new(
        t => t switch { AdTier.High => MediumBanner_High_Ecpm, AdTier.Medium => MediumBanner_Medium_Ecpm, _ => MediumBanner_Low_Ecpm },
        t => (MediumBanner_High_Ecpm, MediumBanner_Medium_Ecpm, MediumBanner_Low_Ecpm) = (t == AdTier.High, t == AdTier.Medium, t == AdTier.Low));

    /// <summary>
    /// The arguments of every TierEvents here go High, Medium, Low. The order is positional, so
    /// swapping two would report one tier's activity under another's name without any compile
    /// error.
    /// </summary>
    private static readonly TierEvents SmallBannerLoadEvents = new(AdmobEvents.SmallBanner_Load_HighEcpm, AdmobEvents.SmallBanner_Load_MediumEcpm, AdmobEvents.SmallBanner_Load_LowEcpm);
    /// <summary>
    /// Sent when a show is requested, before it is known whether the tier has a view, so these can
    /// outnumber the banners that appear.
    /// </summary>
    private static readonly TierEvents SmallBannerShowEvents = new(AdmobEvents.SmallBanner_Show_HighEcpm, AdmobEvents.SmallBanner_Show_MediumEcpm, AdmobEvents.SmallBanner_Show_LowEcpm);
    private static readonly TierEvents SmallBannerLoadedEvents = new(AdmobEvents.SmallBanner_Loaded_HighEcpm, AdmobEvents.SmallBannner_Loaded_MediumEcpm, AdmobEvents.SmallBanner_Loaded_LowEcpm);
    private static readonly TierEvents SmallBannerNoInventoryEvents = new(AdmobEvents.SmallBanner_NoInventory_HighEcpm, AdmobEvents.SmallBanner_NoInventory_MediumEcpm, AdmobEvents.SmallBanner_NoInventory_LowEcpm);
    /// <summary>
    /// Sent from the view's Opening event and not from ShowSmallBanner, so these and the Show
    /// events count different moments.
    /// </summary>
    private static readonly TierEvents SmallBannerDisplayedEvents = new(AdmobEvents.SmallBanner_Displayed_HighEcpm, AdmobEvents.SmallBanner_Displayed_MediumEcpm, AdmobEvents.SmallBanner_Displayed_LowEcpm);
    private static readonly TierEvents MediumBannerLoadEvents = new(AdmobEvents.MediumBanner_Load_HighEcpm, AdmobEvents.MediumBanner_Load_MediumEcpm, AdmobEvents.MediumBanner_Load_LowEcpm);
    private static readonly TierEvents MediumBannerShowEvents = new(AdmobEvents.MediumBanner_Show_HighEcpm, AdmobEvents.MediumBanner_Show_MediumEcpm, AdmobEvents.MediumBanner_Show_LowEcpm);
    private static readonly TierEvents MediumBannerLoadedEvents = new(AdmobEvents.MediumBanner_Loaded_HighEcpm, AdmobEvents.MediumBanner_Loaded_MediumEcpm, AdmobEvents.MediumBanner_Loaded_LowEcpm);
    private static readonly TierEvents MediumBannerNoInventoryEvents = new(AdmobEvents.MediumBanner_NoInventory_HighEcpm, AdmobEvents.MediumBanner_NoInventory_MediumEcpm, AdmobEvents.MediumBanner_NoInventory_LowEcpm);
    private static readonly TierEvents MediumBannerDisplayedEvents = new(AdmobEvents.MediumBanner_Displayed_HighEcpm, AdmobEvents.MediumBanner_Displayed_MediumEcpm, AdmobEvents.MediumBanner_Displayed_LowEcpm);

    /// <summary>
    /// Null until first use. The hooks capture this instance, which a field initialiser cannot do,
    /// so the properties below build the waterfalls lazily; go through those properties and not
    /// these fields.
    /// </summary>
    private TierWaterfall? smallBanners;
    private TierWaterfall? mediumBanners;

    // A failed Low tier sends the small banner back to High, without a new request.
    private TierWaterfall SmallBanners => smallBanners ??= new TierWaterfall(this, "small banner", SmallBannerFlags)
    {
        MediumHook = new(() => SmallBannerMediumECPM += LoadSmallBanner, () => SmallBannerMediumECPM -= LoadSmallBanner, () => Volatile.Read(ref hookSmallBannerMediumECPM)?.Invoke()),
        LowHook = new(() => SmallBannerLowEcpm += LoadSmallBanner, () => SmallBannerLowEcpm -= LoadSmallBanner, () => Volatile.Read(ref hookSmallBannerLowEcpm)?.Invoke()),
        AfterLow = AdTier.High,
    };

    // A failed Low tier leaves the medium banner at Low.
    private TierWaterfall MediumBanners => mediumBanners ??= new TierWaterfall(this, "medium banner", MediumBannerFlags)
    {
        MediumHook = new(() => MediumbannerMediumEcpm += LoadMediumBanner, () => MediumbannerMediumEcpm -= LoadMediumBanner, () => Volatile.Read(ref hookMediumbannerMediumEcpm)?.Invoke()),
        LowHook = new(() => MediumbannerLowEcpm += LoadMediumBanner, () => MediumbannerLowEcpm -= LoadMediumBanner, () => Volatile.Read(ref hookMediumbannerLowEcpm)?.Invoke()),
        AfterLow = AdTier.Low,
    };

    /// <summary>
    /// Switches the small banner's current tier directly, with no load and no hook raised.
    /// </summary>
    private static void SetSmallBannerTier(AdTier t) => SmallBannerFlags.MakeCurrent(t);

    private static void SetMediumBannerTier(AdTier t) => MediumBannerFlags.MakeCurrent(t);

    /// <summary>
    /// Finds the view held for a tier, or null if that tier has not been requested yet. A view in
    /// the slot may still be loading, so a non-null result does not mean an ad has arrived.
    /// </summary>
    private BannerView? SmallBannerOf(AdTier t) => t switch
    {
        AdTier.High => SmallBanner_High_ECPM,
        AdTier.Medium => SmallBanner_Medium_ECPM,
        _ => SmallBanner_Low_ECPM,
    };

    private BannerView? MediumBannerOf(AdTier t) => t switch
    {
        AdTier.High => MediumBannerHighEcpm,
        AdTier.Medium => MediumBannerMediumEcpm,
        _ => MediumBannerLowEcpm,
    };

    /// <summary>
    /// Reports the flag set by a successful load and cleared by a failed one. Hiding or closing the
    /// banner leaves it true, so a hidden banner still counts as ready.
    /// </summary>
    public override bool IsSmallBannerReady() => isSmallBannerLoaded;

    public override bool IsMediumBannerReady() => isMediumBannerLoaded;

    /// <summary>
    /// Requests the small banner for the current tier only. It is also the callback the waterfall
    /// hooks hold, so on a failed tier the same method runs again and reads the new current tier
    /// for itself.
    /// </summary>
    public override void LoadSmallBanner()
    {
        // Leaves quietly when a banner is already loaded, a load is marked as running, or no tier
        // is current. A hook that calls this after a successful load therefore does no harm.
        if (IsSmallBannerReady() || smallBannerStatus == AdsLoadingStatus.Loading || SmallBanners.Current is not { } t)
        {
            return;
        }

        if (!Reachable)
        {
            // Hands over the format and leaves before any event, view or hook entry is made, so a
            // later attempt starts with nothing half done.
            WaitForNetwork(NetworkWait.SmallBanner);
            return;
        }

        SmallBannerLoadEvents.Send(t);
        // The size is worked out afresh for each load from the present orientation and screen
        // width; a view that already exists keeps the size it was built with.
        BannerSize size = BannerSize.AnchoredAdaptive(Engine.Ads.Orientation, Engine.Ads.ScreenWidth);
        var view = new BannerView(primary, ByTier(t, ADMOB_ID.Anchored_adaptive_banners_High_Ecpm, ADMOB_ID.Anchored_adaptive_banners_Medium_Ecpm, ADMOB_ID.Anchored_adaptive_banners_Low_Ecpm) ?? "", size, BannerPosition.Top);
        switch (t)
        {
            case AdTier.High:
                // The slot must be filled before binding, because the Bind method reads the view
                // from the slot. In the other order the handlers would go to the old view and the
                // new one would report nothing.
                ReplaceBanner(ref SmallBanner_High_ECPM, view);
                BindSmallBannerHighEcpm();
                break;
            case AdTier.Medium:
                ReplaceBanner(ref SmallBanner_Medium_ECPM, view);
                BindSmallBannerMediumEcpm();
                break;
            default:
                ReplaceBanner(ref SmallBanner_Low_ECPM, view);
                BindSmallBannerLowEcpm();
                break;
        }

        // Must come before LoadAd, so that a failure finds the next tier's hook already filled. A
        // High load puts LoadSmallBanner on SmallBannerMediumECPM, and a Medium load puts it on
        // SmallBannerLowEcpm.
        SmallBanners.NextOf(t)?.Register();
        view.LoadAd(AdRequest.Empty);
        // The new view starts hidden; it is ShowSmallBanner that brings it up, either on a direct
        // call or from SmallBannerLoaded when a show was waiting.
        view.Hide();
    }

    /// <summary>
    /// Follows the same path as LoadSmallBanner with a fixed rectangle size. The position given
    /// here is only a starting one, as ShowMediumBanner sets its own each time.
    /// </summary>
    public override void LoadMediumBanner()
    {
        if (IsMediumBannerReady() || mediumBannerStatus == AdsLoadingStatus.Loading || MediumBanners.Current is not { } t)
        {
            return;
        }

        if (!Reachable)
        {
            WaitForNetwork(NetworkWait.MediumBanner);
            return;
        }

        // Registered before the request for the same reason as in the small banner: the failure
        // handler relies on the next tier's hook being filled.
        MediumBanners.NextOf(t)?.Register();
        MediumBannerLoadEvents.Send(t);
        var view = new BannerView(primary, ByTier(t, ADMOB_ID.MediumBanner_High_Ecpm, ADMOB_ID.MediumBanner_Medium_Ecpm, ADMOB_ID.MediumBanner_low_Ecpm) ?? "", BannerSize.MediumRectangle, BannerPosition.BottomLeft);
        switch (t)
        {
            case AdTier.High:
                ReplaceBanner(ref MediumBannerHighEcpm, view);
                BindMediumBannerEvents_H_Ecpm();
                break;
            case AdTier.Medium:
                ReplaceBanner(ref MediumBannerMediumEcpm, view);
                BindMediumBannerEvents_M_Ecpm();
                break;
            default:
                ReplaceBanner(ref MediumBannerLowEcpm, view);
                BindMediumBannerEvents_L_Ecpm();
                break;
        }

        view.LoadAd(AdRequest.Empty);
        view.Hide();
    }

    // The view a new load replaces is no longer reachable by any show, so it goes.
    private static void ReplaceBanner(ref BannerView? slot, BannerView view)
    {
        // On a tier's first load the slot is null and there is nothing to destroy.
        slot?.Destroy();
        slot = view;
    }

    /// <summary>
    /// Brings up the current tier's small banner, or remembers the wish if the networks have not
    /// started. Failures inside the try are logged at debug level and never reach the caller.
    /// </summary>
    public override void ShowSmallBanner()
    {
        // Hides all three tiers, as the visible one may no longer be current, and also clears
        // smallBannerWanted. It has to run before the wish is set below, or it would cancel that
        // wish at once.
        HideSmallBannerEvent();
        try
        {
            if (!isAdmobInitialized)
            {
                // The networks start only once the privacy terms are accepted, a moment before the
                // menu asks for its banner on a first start; the banner comes up when it has loaded.
                smallBannerWanted = true;
                return;
            }

            if (SmallBanners.Current is not { } t)
            {
                return;
            }

            SmallBannerShowEvents.Send(t);
            // Only the current tier's slot is looked at. With no view there, High and Medium do
            // nothing, while Low asks for a load.
            if (SmallBannerOf(t) is { } view)
            {
                view.Hide();
                view.Show();
                view.SetPosition(BannerPosition.Top);
            }
            else if (t == AdTier.Low)
            {
                LoadSmallBanner();
            }
        }
        catch (Exception e)
        {
            // A banner that cannot be shown is not worth stopping the screen for.
            Log.Debug(e, "small banner show failed");
        }
    }

    /// <summary>
    /// Shows the current tier's medium banner at the given position. Unlike the small banner, a
    /// call made before the networks have started is dropped and not remembered, and views of other
    /// tiers are not hidden first.
    /// </summary>
    public override void ShowMediumBanner(BannerPosition pos)
    {
        try
        {
            if (!isAdmobInitialized || MediumBanners.Current is not { } t)
            {
                return;
            }

            MediumBannerShowEvents.Send(t);
            if (MediumBannerOf(t) is { } view)
            {
                view.Hide();
                view.Show();
                view.SetPosition(pos);
            }
        }
        catch (Exception e)
        {
            Log.Debug(e, "medium banner show failed");
        }
    }

    /// <summary>
    /// Also withdraws a show that is still waiting, so a banner that loads after this call stays
    /// hidden. The views and the loaded flag are kept, so a later show needs no new request.
    /// </summary>
    public override void HideSmallBannerEvent()
    {
        smallBannerWanted = false;
        SmallBanner_High_ECPM?.Hide();
        SmallBanner_Medium_ECPM?.Hide();
        SmallBanner_Low_ECPM?.Hide();
    }

    public override void HideMediumBannerEvent()
    {
        MediumBannerHighEcpm?.Hide();
        MediumBannerMediumEcpm?.Hide();
        MediumBannerLowEcpm?.Hide();
    }

    public void ShowBanner() => ShowSmallBanner();

    /// <summary>
    /// Moves the medium banner to the bottom right, although its view is created at the bottom
    /// left.
    /// </summary>
    public void ShowMBanner() => ShowMediumBanner(BannerPosition.BottomRight);

    private void BindSmallBannerHighEcpm() => BindBanner(SmallBanner_High_ECPM, SmallBanner_HandleOnAdLoaded_highEcpm,
        SmallBanner_HandleOnAdFailedToLoad_highEcpm, SmallBanner_HandleOnAdOpened_highEcpm, SmallBanner_HandleOnAdClosed_highEcpm);

    private void BindSmallBannerMediumEcpm() => BindBanner(SmallBanner_Medium_ECPM, SmallBanner_HandleOnAdLoaded_MediumEcpm,
        SmallBanner_HandleOnAdFailedToLoad_MediumEcpm, SmallBanner_HandleOnAdOpened_MediumEcpm, SmallBanner_HandleOnAdClosed_MediumEcpm);

    private void BindSmallBannerLowEcpm() => BindBanner(SmallBanner_Low_ECPM, SmallBanner_HandleOnAdLoaded__LowEcpm,
        SmallBanner_HandleOnAdFailedToLoad__LowEcpm, SmallBanner_HandleOnAdOpened__LowEcpm, SmallBanner_HandleOnAdClosed__LowEcpm);

    private void BindMediumBannerEvents_H_Ecpm() => BindBanner(MediumBannerHighEcpm, MediumBanner_HandleOnAdLoaded_H_Ecpm,
        MediumBanner_HandleOnAdFailedToLoad_H_Ecpm, MediumBanner_HandleOnAdOpened_H_Ecpm, MediumBanner_HandleOnAdClosed_H_Ecpm);

    private void BindMediumBannerEvents_M_Ecpm() => BindBanner(MediumBannerMediumEcpm, MediumBanner_HandleOnAdLoaded_M_Ecpm,
        MediumBanner_HandleOnAdFailedToLoad_M_Ecpm, MediumBanner_HandleOnAdOpened_M_Ecpm, MediumBanner_HandleOnAdClosed_M_Ecpm);

    private void BindMediumBannerEvents_L_Ecpm() => BindBanner(MediumBannerLowEcpm, MediumBanner_HandleOnAdLoaded_L_Ecpm,
        MediumBanner_HandleOnAdFailedToLoad_L_Ecpm, MediumBanner_HandleOnAdOpened_L_Ecpm, MediumBanner_HandleOnAdClosed_L_Ecpm);

    /// <summary>
    /// Attaches the four handlers of one tier to its view, provided the slot is filled and
    /// FirstBinding accepts the view. Attaching them twice would make each event run its handler
    /// twice.
    /// </summary>
    private void BindBanner(BannerView? view, EventHandler<EventArgs> loaded, EventHandler<LoadFailedEventArgs> failed, EventHandler<EventArgs> opened, EventHandler<EventArgs> closed)
    {
        if (view is not null && FirstBinding(view))
        {
            view.Loaded += loaded;
            view.FailedToLoad += failed;
            view.Opening += opened;
            view.Closed += closed;
        }
    }

    /// <summary>
    /// The view's events do not say which tier they belong to, so each tier has its own set of
    /// handlers with the tier written in. The handlers only pass the work to HandOff; the state
    /// changes happen in the methods further down.
    /// </summary>
    public void SmallBanner_HandleOnAdLoaded_highEcpm(object? sender, EventArgs args) => SmallBanners.HandOff(() => SmallBannerLoaded(AdTier.High));

    public void SmallBanner_HandleOnAdFailedToLoad_highEcpm(object? sender, LoadFailedEventArgs args) => BannerFailedToLoadRaised(args, NetworkWait.SmallBanner, AdTier.High);

    public void SmallBanner_HandleOnAdOpened_highEcpm(object? sender, EventArgs args) => SmallBanners.HandOff(() => SmallBannerOpened(AdTier.High));

    public void SmallBanner_HandleOnAdClosed_highEcpm(object? sender, EventArgs args) => SmallBanners.HandOff(() => SmallBannerClosed(AdTier.High));

    public void SmallBanner_HandleOnAdLoaded_MediumEcpm(object? sender, EventArgs args) => SmallBanners.HandOff(() => SmallBannerLoaded(AdTier.Medium));

    public void SmallBanner_HandleOnAdFailedToLoad_MediumEcpm(object? sender, LoadFailedEventArgs args) => BannerFailedToLoadRaised(args, NetworkWait.SmallBanner, AdTier.Medium);

    public void SmallBanner_HandleOnAdOpened_MediumEcpm(object? sender, EventArgs args) => SmallBanners.HandOff(() => SmallBannerOpened(AdTier.Medium));

    public void SmallBanner_HandleOnAdClosed_MediumEcpm(object? sender, EventArgs args) => SmallBanners.HandOff(() => SmallBannerClosed(AdTier.Medium));

    public void SmallBanner_HandleOnAdLoaded__LowEcpm(object? sender, EventArgs args) => SmallBanners.HandOff(() => SmallBannerLoaded(AdTier.Low));

    public void SmallBanner_HandleOnAdFailedToLoad__LowEcpm(object? sender, LoadFailedEventArgs args) => BannerFailedToLoadRaised(args, NetworkWait.SmallBanner, AdTier.Low);

    public void SmallBanner_HandleOnAdOpened__LowEcpm(object? sender, EventArgs args) => SmallBanners.HandOff(() => SmallBannerOpened(AdTier.Low));

    public void SmallBanner_HandleOnAdClosed__LowEcpm(object? sender, EventArgs args) => SmallBanners.HandOff(() => SmallBannerClosed(AdTier.Low));

    /// <summary>
    /// The medium banner's handlers mirror the small ones but go through MediumBanners, so
    /// staleness is judged against that format's own tier.
    /// </summary>
    public void MediumBanner_HandleOnAdLoaded_H_Ecpm(object? sender, EventArgs args) => MediumBanners.HandOff(() => MediumBannerLoaded(AdTier.High));

    public void MediumBanner_HandleOnAdFailedToLoad_H_Ecpm(object? sender, LoadFailedEventArgs args) => BannerFailedToLoadRaised(args, NetworkWait.MediumBanner, AdTier.High);

    public void MediumBanner_HandleOnAdOpened_H_Ecpm(object? sender, EventArgs args) => MediumBanners.HandOff(() => MediumBannerOpened(AdTier.High));

    public void MediumBanner_HandleOnAdClosed_H_Ecpm(object? sender, EventArgs args) => MediumBanners.HandOff(() => MediumBannerClosed(AdTier.High));

    public void MediumBanner_HandleOnAdLoaded_M_Ecpm(object? sender, EventArgs args) => MediumBanners.HandOff(() => MediumBannerLoaded(AdTier.Medium));

    public void MediumBanner_HandleOnAdFailedToLoad_M_Ecpm(object? sender, LoadFailedEventArgs args) => BannerFailedToLoadRaised(args, NetworkWait.MediumBanner, AdTier.Medium);

    public void MediumBanner_HandleOnAdOpened_M_Ecpm(object? sender, EventArgs args) => MediumBanners.HandOff(() => MediumBannerOpened(AdTier.Medium));

    public void MediumBanner_HandleOnAdClosed_M_Ecpm(object? sender, EventArgs args) => MediumBanners.HandOff(() => MediumBannerClosed(AdTier.Medium));

    public void MediumBanner_HandleOnAdLoaded_L_Ecpm(object? sender, EventArgs args) => MediumBanners.HandOff(() => MediumBannerLoaded(AdTier.Low));

    public void MediumBanner_HandleOnAdFailedToLoad_L_Ecpm(object? sender, LoadFailedEventArgs args) => BannerFailedToLoadRaised(args, NetworkWait.MediumBanner, AdTier.Low);

    public void MediumBanner_HandleOnAdOpened_L_Ecpm(object? sender, EventArgs args) => MediumBanners.HandOff(() => MediumBannerOpened(AdTier.Low));

    public void MediumBanner_HandleOnAdClosed_L_Ecpm(object? sender, EventArgs args) => MediumBanners.HandOff(() => MediumBannerClosed(AdTier.Low));

    /// <summary>
    /// Shared by the failure handlers of both formats. The format also chooses the waterfall:
    /// anything other than SmallBanner is treated as the medium banner.
    /// </summary>
    private void BannerFailedToLoadRaised(LoadFailedEventArgs args, NetworkWait format, AdTier t)
    {
        // Runs straight away in the event call, ahead of the handed-off part, which receives only
        // the tier and no longer sees the error.
        NoteNetworkError(args.Error, format);
        if (format == NetworkWait.SmallBanner)
        {
            SmallBanners.HandOff(() => SmallBannerFailedToLoad(t));
        }
        else
        {
            MediumBanners.HandOff(() => MediumBannerFailedToLoad(t));
        }
    }

    // The hook a small banner tier takes its entry back from: its own next hook for High and Medium;
    // the Low tier takes one from the Low hook as well, on loaded only.
    private void UnregisterSmallBannerHook(AdTier t) => (t == AdTier.High ? SmallBanners.MediumHook : SmallBanners.LowHook)!.Unregister();

    private void SmallBannerLoaded(AdTier t)
    {
        // An event from a tier that is no longer current is ignored, so a late answer cannot
        // overwrite the state of the tier now in use.
        if (SmallBanners.Stale(t))
        {
            return;
        }

        smallBannerStatus = AdsLoadingStatus.Loaded;
        SmallBannerLoadedEvents.Send(t);
        // The load succeeded, so the fallback entry made by LoadSmallBanner is taken back; left in
        // place, it would add up with the entry of a later load.
        UnregisterSmallBannerHook(t);
        isSmallBannerLoaded = true;
        SetSmallBannerTier(t);
        // Checked last, because ShowSmallBanner picks its view by the current tier. That call
        // clears the wish first, so it is served once; if the networks have still not started, it
        // sets the wish again and shows nothing.
        if (smallBannerWanted)
        {
            ShowSmallBanner();
        }
    }

    private void SmallBannerFailedToLoad(AdTier t)
    {
        if (SmallBanners.Stale(t))
        {
            return;
        }

        smallBannerStatus = AdsLoadingStatus.NoInventory;
        // Sent for every failed load of the current tier, whatever the error was, so network
        // errors are counted here too.
        SmallBannerNoInventoryEvents.Send(t);
        // Cleared before MoveDown, since a LoadSmallBanner run from the next tier's hook would
        // return at once while the flag is true. After a High failure, that run requests the
        // Medium unit.
        isSmallBannerLoaded = false;
        SmallBanners.MoveDown(t);
    }

    private void SmallBannerOpened(AdTier t)
    {
        if (SmallBanners.Stale(t))
        {
            return;
        }

        SmallBannerDisplayedEvents.Send(t);
        // Low is left out because it registers no fallback of its own. For the others the entry
        // has normally gone since the load, and removing a handler that is not there changes
        // nothing.
        if (t != AdTier.Low)
        {
            UnregisterSmallBannerHook(t);
        }
    }

    private void SmallBannerClosed(AdTier t)
    {
        if (t != AdTier.Low && !SmallBanners.Stale(t))
        {
            UnregisterSmallBannerHook(t);
        }
    }

    private void MediumBannerLoaded(AdTier t)
    {
        if (MediumBanners.Stale(t))
        {
            return;
        }

        mediumBannerStatus = AdsLoadingStatus.Loaded;
        MediumBannerLoadedEvents.Send(t);
        // Takes back the fallback entry but, unlike the small banner, leaves the tier flags
        // untouched and has no waiting show to serve.
        MediumBanners.UnregisterNext(t);
        isMediumBannerLoaded = true;
    }

    private void MediumBannerFailedToLoad(AdTier t)
    {
        if (MediumBanners.Stale(t))
        {
            return;
        }

        // A failure is recorded as NotLoaded here and as NoInventory for the small banner. Neither
        // value blocks the next load, as LoadMediumBanner is held back only by Loading.
        mediumBannerStatus = AdsLoadingStatus.NotLoaded;
        MediumBannerNoInventoryEvents.Send(t);
        // As with the small banner, this must be false before MoveDown, or the next tier's load
        // would return early.
        isMediumBannerLoaded = false;
        MediumBanners.MoveDown(t);
    }

    private void MediumBannerOpened(AdTier t)
    {
        if (MediumBanners.Stale(t))
        {
            return;
        }

        MediumBannerDisplayedEvents.Send(t);
        MediumBanners.UnregisterNext(t);
    }

    private void MediumBannerClosed(AdTier t)
    {
        // The Medium tier takes its entry back whichever tier is current.
        if ((t == AdTier.High && !MediumBanners.Stale(t)) || t == AdTier.Medium)
        {
            MediumBanners.UnregisterNext(t);
        }
    }
}
