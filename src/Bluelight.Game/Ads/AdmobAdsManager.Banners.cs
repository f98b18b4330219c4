using Bluelight.Game.Analytics;
using Bluelight.Host.Ads;

namespace Bluelight.Game.Ads;

// Banners: a small anchored strip at the top and a medium rectangle, each with its own waterfall and
// no fallback network. Loads do not wait for initialisation and never set their status to Loading.
public partial class AdmobAdsManager
{
    // Asked for before the networks had started; shown once the first small banner loads.
    private bool smallBannerWanted;

    private static bool IsSmallBannerCurrent(AdTier t) => t switch
    {
        AdTier.High => SmallBanner_High_Ecpm,
        AdTier.Medium => SmallBanner_Medium_Ecpm,
        _ => SmallBanner_Low_Ecpm,
    };

    private static void SetSmallBannerTier(AdTier t)
    {
        SmallBanner_High_Ecpm = t == AdTier.High;
        SmallBanner_Medium_Ecpm = t == AdTier.Medium;
        SmallBanner_Low_Ecpm = t == AdTier.Low;
    }

    private static bool IsMediumBannerCurrent(AdTier t) => t switch
    {
        AdTier.High => MediumBanner_High_Ecpm,
        AdTier.Medium => MediumBanner_Medium_Ecpm,
        _ => MediumBanner_Low_Ecpm,
    };

    private static void SetMediumBannerTier(AdTier t)
    {
        MediumBanner_High_Ecpm = t == AdTier.High;
        MediumBanner_Medium_Ecpm = t == AdTier.Medium;
        MediumBanner_Low_Ecpm = t == AdTier.Low;
    }

    private static AdTier? CurrentSmallBannerTier() =>
        SmallBanner_High_Ecpm ? AdTier.High : SmallBanner_Medium_Ecpm ? AdTier.Medium : SmallBanner_Low_Ecpm ? AdTier.Low : null;

    private static AdTier? CurrentMediumBannerTier() =>
        MediumBanner_High_Ecpm ? AdTier.High : MediumBanner_Medium_Ecpm ? AdTier.Medium : MediumBanner_Low_Ecpm ? AdTier.Low : null;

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

    public override bool IsSmallBannerReady() => isSmallBannerLoaded;

    public override bool IsMediumBannerReady() => isMediumBannerLoaded;

    public override void LoadSmallBanner()
    {
        if (IsSmallBannerReady() || smallBannerStatus == AdsLoadingStatus.Loading || CurrentSmallBannerTier() is not { } t)
        {
            return;
        }

        if (!Reachable)
        {
            WaitForNetwork(NetworkWait.SmallBanner);
            return;
        }

        Send(ByTier(t, AdmobEvents.SmallBanner_Load_HighEcpm, AdmobEvents.SmallBanner_Load_MediumEcpm, AdmobEvents.SmallBanner_Load_LowEcpm));
        BannerSize size = BannerSize.AnchoredAdaptive(Engine.Ads.Orientation, Engine.Ads.ScreenWidth);
        var view = new BannerView(primary, ByTier(t, ADMOB_ID.Anchored_adaptive_banners_High_Ecpm, ADMOB_ID.Anchored_adaptive_banners_Medium_Ecpm, ADMOB_ID.Anchored_adaptive_banners_Low_Ecpm) ?? "", size, BannerPosition.Top);
        switch (t)
        {
            case AdTier.High:
                ReplaceBanner(ref SmallBanner_High_ECPM, view);
                SmallBannerMediumECPM += LoadSmallBanner;
                BindSmallBannerHighEcpm();
                break;
            case AdTier.Medium:
                ReplaceBanner(ref SmallBanner_Medium_ECPM, view);
                SmallBannerLowEcpm += LoadSmallBanner;
                BindSmallBannerMediumEcpm();
                break;
            default:
                ReplaceBanner(ref SmallBanner_Low_ECPM, view);
                BindSmallBannerLowEcpm();
                break;
        }

        view.LoadAd(AdRequest.Empty);
        view.Hide();
    }

    public override void LoadMediumBanner()
    {
        if (IsMediumBannerReady() || mediumBannerStatus == AdsLoadingStatus.Loading || CurrentMediumBannerTier() is not { } t)
        {
            return;
        }

        if (!Reachable)
        {
            WaitForNetwork(NetworkWait.MediumBanner);
            return;
        }

        if (t == AdTier.High)
        {
            MediumbannerMediumEcpm += LoadMediumBanner;
        }
        else if (t == AdTier.Medium)
        {
            MediumbannerLowEcpm += LoadMediumBanner;
        }

        Send(ByTier(t, AdmobEvents.MediumBanner_Load_HighEcpm, AdmobEvents.MediumBanner_Load_MediumEcpm, AdmobEvents.MediumBanner_Load_LowEcpm));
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
        slot?.Destroy();
        slot = view;
    }

    public override void ShowSmallBanner()
    {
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

            if (CurrentSmallBannerTier() is not { } t)
            {
                return;
            }

            Send(ByTier(t, AdmobEvents.SmallBanner_Show_HighEcpm, AdmobEvents.SmallBanner_Show_MediumEcpm, AdmobEvents.SmallBanner_Show_LowEcpm));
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

    public override void ShowMediumBanner(BannerPosition pos)
    {
        try
        {
            if (!isAdmobInitialized || CurrentMediumBannerTier() is not { } t)
            {
                return;
            }

            Send(ByTier(t, AdmobEvents.MediumBanner_Show_HighEcpm, AdmobEvents.MediumBanner_Show_MediumEcpm, AdmobEvents.MediumBanner_Show_LowEcpm));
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

    public void ShowMBanner() => ShowMediumBanner(BannerPosition.BottomRight);

    private void BindSmallBannerHighEcpm()
    {
        if (SmallBanner_High_ECPM is { } view && FirstBinding(view))
        {
            view.Loaded += SmallBanner_HandleOnAdLoaded_highEcpm;
            view.FailedToLoad += SmallBanner_HandleOnAdFailedToLoad_highEcpm;
            view.Opening += SmallBanner_HandleOnAdOpened_highEcpm;
            view.Closed += SmallBanner_HandleOnAdClosed_highEcpm;
        }
    }

    private void BindSmallBannerMediumEcpm()
    {
        if (SmallBanner_Medium_ECPM is { } view && FirstBinding(view))
        {
            view.Loaded += SmallBanner_HandleOnAdLoaded_MediumEcpm;
            view.FailedToLoad += SmallBanner_HandleOnAdFailedToLoad_MediumEcpm;
            view.Opening += SmallBanner_HandleOnAdOpened_MediumEcpm;
            view.Closed += SmallBanner_HandleOnAdClosed_MediumEcpm;
        }
    }

    private void BindSmallBannerLowEcpm()
    {
        if (SmallBanner_Low_ECPM is { } view && FirstBinding(view))
        {
            view.Loaded += SmallBanner_HandleOnAdLoaded__LowEcpm;
            view.FailedToLoad += SmallBanner_HandleOnAdFailedToLoad__LowEcpm;
            view.Opening += SmallBanner_HandleOnAdOpened__LowEcpm;
            view.Closed += SmallBanner_HandleOnAdClosed__LowEcpm;
        }
    }

    private void BindMediumBannerEvents_H_Ecpm()
    {
        if (MediumBannerHighEcpm is { } view && FirstBinding(view))
        {
            view.Loaded += MediumBanner_HandleOnAdLoaded_H_Ecpm;
            view.FailedToLoad += MediumBanner_HandleOnAdFailedToLoad_H_Ecpm;
            view.Opening += MediumBanner_HandleOnAdOpened_H_Ecpm;
            view.Closed += MediumBanner_HandleOnAdClosed_H_Ecpm;
        }
    }

    private void BindMediumBannerEvents_M_Ecpm()
    {
        if (MediumBannerMediumEcpm is { } view && FirstBinding(view))
        {
            view.Loaded += MediumBanner_HandleOnAdLoaded_M_Ecpm;
            view.FailedToLoad += MediumBanner_HandleOnAdFailedToLoad_M_Ecpm;
            view.Opening += MediumBanner_HandleOnAdOpened_M_Ecpm;
            view.Closed += MediumBanner_HandleOnAdClosed_M_Ecpm;
        }
    }

    private void BindMediumBannerEvents_L_Ecpm()
    {
        if (MediumBannerLowEcpm is { } view && FirstBinding(view))
        {
            view.Loaded += MediumBanner_HandleOnAdLoaded_L_Ecpm;
            view.FailedToLoad += MediumBanner_HandleOnAdFailedToLoad_L_Ecpm;
            view.Opening += MediumBanner_HandleOnAdOpened_L_Ecpm;
            view.Closed += MediumBanner_HandleOnAdClosed_L_Ecpm;
        }
    }

    public void SmallBanner_HandleOnAdLoaded_highEcpm(object? sender, EventArgs args) => primary.RunOnMainThread(() => SmallBannerLoaded(AdTier.High));

    public void SmallBanner_HandleOnAdFailedToLoad_highEcpm(object? sender, LoadFailedEventArgs args)
    {
        NoteNetworkError(args.Error, NetworkWait.SmallBanner);
        primary.RunOnMainThread(() => SmallBannerFailedToLoad(AdTier.High));
    }

    public void SmallBanner_HandleOnAdOpened_highEcpm(object? sender, EventArgs args) => primary.RunOnMainThread(() => SmallBannerOpened(AdTier.High));

    public void SmallBanner_HandleOnAdClosed_highEcpm(object? sender, EventArgs args) => primary.RunOnMainThread(() => SmallBannerClosed(AdTier.High));

    public void SmallBanner_HandleOnAdLoaded_MediumEcpm(object? sender, EventArgs args) => primary.RunOnMainThread(() => SmallBannerLoaded(AdTier.Medium));

    public void SmallBanner_HandleOnAdFailedToLoad_MediumEcpm(object? sender, LoadFailedEventArgs args)
    {
        NoteNetworkError(args.Error, NetworkWait.SmallBanner);
        primary.RunOnMainThread(() => SmallBannerFailedToLoad(AdTier.Medium));
    }

    public void SmallBanner_HandleOnAdOpened_MediumEcpm(object? sender, EventArgs args) => primary.RunOnMainThread(() => SmallBannerOpened(AdTier.Medium));

    public void SmallBanner_HandleOnAdClosed_MediumEcpm(object? sender, EventArgs args) => primary.RunOnMainThread(() => SmallBannerClosed(AdTier.Medium));

    public void SmallBanner_HandleOnAdLoaded__LowEcpm(object? sender, EventArgs args) => primary.RunOnMainThread(() => SmallBannerLoaded(AdTier.Low));

    public void SmallBanner_HandleOnAdFailedToLoad__LowEcpm(object? sender, LoadFailedEventArgs args)
    {
        NoteNetworkError(args.Error, NetworkWait.SmallBanner);
        primary.RunOnMainThread(() => SmallBannerFailedToLoad(AdTier.Low));
    }

    public void SmallBanner_HandleOnAdOpened__LowEcpm(object? sender, EventArgs args) => primary.RunOnMainThread(() => SmallBannerOpened(AdTier.Low));

    public void SmallBanner_HandleOnAdClosed__LowEcpm(object? sender, EventArgs args) => primary.RunOnMainThread(() => SmallBannerClosed(AdTier.Low));

    public void MediumBanner_HandleOnAdLoaded_H_Ecpm(object? sender, EventArgs args) => primary.RunOnMainThread(() => MediumBannerLoaded(AdTier.High));

    public void MediumBanner_HandleOnAdFailedToLoad_H_Ecpm(object? sender, LoadFailedEventArgs args)
    {
        NoteNetworkError(args.Error, NetworkWait.MediumBanner);
        primary.RunOnMainThread(() => MediumBannerFailedToLoad(AdTier.High));
    }

    public void MediumBanner_HandleOnAdOpened_H_Ecpm(object? sender, EventArgs args) => primary.RunOnMainThread(() => MediumBannerOpened(AdTier.High));

    public void MediumBanner_HandleOnAdClosed_H_Ecpm(object? sender, EventArgs args) => primary.RunOnMainThread(() => MediumBannerClosed(AdTier.High));

    public void MediumBanner_HandleOnAdLoaded_M_Ecpm(object? sender, EventArgs args) => primary.RunOnMainThread(() => MediumBannerLoaded(AdTier.Medium));

    public void MediumBanner_HandleOnAdFailedToLoad_M_Ecpm(object? sender, LoadFailedEventArgs args)
    {
        NoteNetworkError(args.Error, NetworkWait.MediumBanner);
        primary.RunOnMainThread(() => MediumBannerFailedToLoad(AdTier.Medium));
    }

    public void MediumBanner_HandleOnAdOpened_M_Ecpm(object? sender, EventArgs args) => primary.RunOnMainThread(() => MediumBannerOpened(AdTier.Medium));

    public void MediumBanner_HandleOnAdClosed_M_Ecpm(object? sender, EventArgs args) => primary.RunOnMainThread(() => MediumBannerClosed(AdTier.Medium));

    public void MediumBanner_HandleOnAdLoaded_L_Ecpm(object? sender, EventArgs args) => primary.RunOnMainThread(() => MediumBannerLoaded(AdTier.Low));

    public void MediumBanner_HandleOnAdFailedToLoad_L_Ecpm(object? sender, LoadFailedEventArgs args)
    {
        NoteNetworkError(args.Error, NetworkWait.MediumBanner);
        primary.RunOnMainThread(() => MediumBannerFailedToLoad(AdTier.Low));
    }

    public void MediumBanner_HandleOnAdOpened_L_Ecpm(object? sender, EventArgs args) => primary.RunOnMainThread(() => MediumBannerOpened(AdTier.Low));

    public void MediumBanner_HandleOnAdClosed_L_Ecpm(object? sender, EventArgs args) => primary.RunOnMainThread(() => MediumBannerClosed(AdTier.Low));

    // The hook a small banner tier takes its entry back from: its own next hook for High and Medium;
    // the Low tier takes one from the Low hook as well, on loaded only.
    private void UnregisterSmallBannerHook(AdTier t)
    {
        if (t == AdTier.High)
        {
            SmallBannerMediumECPM -= LoadSmallBanner;
        }
        else
        {
            SmallBannerLowEcpm -= LoadSmallBanner;
        }
    }

    private void SmallBannerLoaded(AdTier t)
    {
        if (!IsSmallBannerCurrent(t))
        {
            return;
        }

        smallBannerStatus = AdsLoadingStatus.Loaded;
        Send(ByTier(t, AdmobEvents.SmallBanner_Loaded_HighEcpm, AdmobEvents.SmallBannner_Loaded_MediumEcpm, AdmobEvents.SmallBanner_Loaded_LowEcpm));
        UnregisterSmallBannerHook(t);
        isSmallBannerLoaded = true;
        SetSmallBannerTier(t);
        if (smallBannerWanted)
        {
            ShowSmallBanner();
        }
    }

    private static void SmallBannerFailedToLoad(AdTier t)
    {
        if (!IsSmallBannerCurrent(t))
        {
            return;
        }

        smallBannerStatus = AdsLoadingStatus.NoInventory;
        Send(ByTier(t, AdmobEvents.SmallBanner_NoInventory_HighEcpm, AdmobEvents.SmallBanner_NoInventory_MediumEcpm, AdmobEvents.SmallBanner_NoInventory_LowEcpm));
        isSmallBannerLoaded = false;
        switch (t)
        {
            case AdTier.High:
                SetSmallBannerTier(AdTier.Medium);
                Volatile.Read(ref hookSmallBannerMediumECPM)?.Invoke();
                break;
            case AdTier.Medium:
                SetSmallBannerTier(AdTier.Low);
                Volatile.Read(ref hookSmallBannerLowEcpm)?.Invoke();
                break;
            default:
                SetSmallBannerTier(AdTier.High);
                break;
        }
    }

    private void SmallBannerOpened(AdTier t)
    {
        if (!IsSmallBannerCurrent(t))
        {
            return;
        }

        Send(ByTier(t, AdmobEvents.SmallBanner_Displayed_HighEcpm, AdmobEvents.SmallBanner_Displayed_MediumEcpm, AdmobEvents.SmallBanner_Displayed_LowEcpm));
        if (t != AdTier.Low)
        {
            UnregisterSmallBannerHook(t);
        }
    }

    private void SmallBannerClosed(AdTier t)
    {
        if (t != AdTier.Low && IsSmallBannerCurrent(t))
        {
            UnregisterSmallBannerHook(t);
        }
    }

    private void UnregisterMediumBannerHook(AdTier t)
    {
        if (t == AdTier.High)
        {
            MediumbannerMediumEcpm -= LoadMediumBanner;
        }
        else if (t == AdTier.Medium)
        {
            MediumbannerLowEcpm -= LoadMediumBanner;
        }
    }

    private void MediumBannerLoaded(AdTier t)
    {
        if (!IsMediumBannerCurrent(t))
        {
            return;
        }

        mediumBannerStatus = AdsLoadingStatus.Loaded;
        Send(ByTier(t, AdmobEvents.MediumBanner_Loaded_HighEcpm, AdmobEvents.MediumBanner_Loaded_MediumEcpm, AdmobEvents.MediumBanner_Loaded_LowEcpm));
        UnregisterMediumBannerHook(t);
        isMediumBannerLoaded = true;
    }

    private static void MediumBannerFailedToLoad(AdTier t)
    {
        if (!IsMediumBannerCurrent(t))
        {
            return;
        }

        mediumBannerStatus = AdsLoadingStatus.NotLoaded;
        Send(ByTier(t, AdmobEvents.MediumBanner_NoInventory_HighEcpm, AdmobEvents.MediumBanner_NoInventory_MediumEcpm, AdmobEvents.MediumBanner_NoInventory_LowEcpm));
        isMediumBannerLoaded = false;
        if (t == AdTier.High)
        {
            SetMediumBannerTier(AdTier.Medium);
            Volatile.Read(ref hookMediumbannerMediumEcpm)?.Invoke();
        }
        else if (t == AdTier.Medium)
        {
            SetMediumBannerTier(AdTier.Low);
            Volatile.Read(ref hookMediumbannerLowEcpm)?.Invoke();
        }
    }

    private void MediumBannerOpened(AdTier t)
    {
        if (!IsMediumBannerCurrent(t))
        {
            return;
        }

        Send(ByTier(t, AdmobEvents.MediumBanner_Displayed_HighEcpm, AdmobEvents.MediumBanner_Displayed_MediumEcpm, AdmobEvents.MediumBanner_Displayed_LowEcpm));
        UnregisterMediumBannerHook(t);
    }

    private void MediumBannerClosed(AdTier t)
    {
        // The Medium tier takes its entry back whichever tier is current.
        if ((t == AdTier.High && IsMediumBannerCurrent(t)) || t == AdTier.Medium)
        {
            UnregisterMediumBannerHook(t);
        }
    }
}
