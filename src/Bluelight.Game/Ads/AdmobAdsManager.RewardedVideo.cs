using System.Collections;
using Bluelight.Game.Analytics;
using Bluelight.Host.Ads;
using Bluelight.Host.Core;

namespace Bluelight.Game.Ads;

// Rewarded videos: requested by the manager itself, at start-up and after every close. A close keeps
// the tier reached; only a completed fallback video sends the format back to High.
public partial class AdmobAdsManager
{
    private int rewardedLoadSerial;

    private static bool IsRewardedVideoCurrent(AdTier t) => t switch
    {
        AdTier.High => RewardVideo_High_Ecpm,
        AdTier.Medium => RewardVideo_Medium_Ecpm,
        AdTier.Low => RewardVideo_Low_Ecpm,
        _ => TeraloRewarded,
    };

    private static void SetRewardedVideoTier(AdTier t)
    {
        RewardVideo_High_Ecpm = t == AdTier.High;
        RewardVideo_Medium_Ecpm = t == AdTier.Medium;
        RewardVideo_Low_Ecpm = t == AdTier.Low;
        TeraloRewarded = t == AdTier.Fallback;
    }

    private static AdTier? CurrentRewardedVideoTier() =>
        RewardVideo_High_Ecpm ? AdTier.High : RewardVideo_Medium_Ecpm ? AdTier.Medium : RewardVideo_Low_Ecpm ? AdTier.Low : TeraloRewarded ? AdTier.Fallback : null;

    private RewardedVideo? RewardedVideoOf(AdTier t) => t switch
    {
        AdTier.High => rewardBasedVideoHighEcpm,
        AdTier.Medium => rewardBasedVideoMediumEcpm,
        AdTier.Low => rewardBasedVideoLowEcpm,
        _ => null,
    };

    public override bool IsRewardedAdReady()
    {
        RewardedVideo? ad = RewardVideo_High_Ecpm ? rewardBasedVideoHighEcpm : RewardVideo_Medium_Ecpm ? rewardBasedVideoMediumEcpm : rewardBasedVideoLowEcpm;
        return ad is not null && ad.IsLoaded();
    }

    public override void LoadRewardedVideo()
    {
        if (!isAdmobInitialized || IsRewardedAdReady() || rAdStatus == AdsLoadingStatus.Loading)
        {
            return;
        }

        if (!Reachable)
        {
            WaitForNetwork(NetworkWait.RewardedVideo);
            return;
        }

        switch (CurrentRewardedVideoTier())
        {
            case AdTier.High:
                RewardVideoMediumECPM += LoadRewardedVideo;
                RewardVideoLowECPM -= LoadRewardedVideo;
                Send(AdmobEvents.LoadRewardedVideo_High_Ecpm);
                BindRewardedEvents_H_Ecpm();
                StartRewardedLoad(AdTier.High);
                break;
            case AdTier.Medium:
                RewardVideoMediumECPM -= LoadRewardedVideo;
                RewardVideoLowECPM += LoadRewardedVideo;
                Send(AdmobEvents.LoadRewardedVideo_Medium_Ecpm);
                BindRewardedEvents_M_Ecpm();
                StartRewardedLoad(AdTier.Medium);
                break;
            case AdTier.Low:
                RewardVideoMediumECPM -= LoadRewardedVideo;
                RewardVideoLowECPM -= LoadRewardedVideo;

                // Nothing takes an entry off this hook, so one is enough: an entry per Low request
                // would ask the fallback network once per request when Low fails.
                RewardVideo_Teralo -= LoadRewardedVideo;
                RewardVideo_Teralo += LoadRewardedVideo;
                Send(AdmobEvents.LoadRewardedVideo_Low_Ecpm);
                BindRewardedEvents_L_Ecpm();
                StartRewardedLoad(AdTier.Low);
                break;
            case AdTier.Fallback:
                // No load listener: this load's success is not reported back.
                fallback.Load(ADMOB_ID.Teralo_RewardedVideo, null);
                break;
        }
    }

    private void StartRewardedLoad(AdTier tier)
    {
        if (RewardedVideoOf(tier) is not { } ad)
        {
            return;
        }

        ad.LoadAd(AdRequest.Empty);
        rAdStatus = AdsLoadingStatus.Loading;
        int serial = Interlocked.Increment(ref rewardedLoadSerial);
        primary.RunOnMainThread(() => StartRoutine(RewardedLoadTimeout(tier, serial)));
    }

    public override void ShowRewardedVideo(RewardUserDelegate _delegate)
    {
        switch (CurrentRewardedVideoTier())
        {
            case AdTier.Fallback:
                NotifyReward = _delegate;
                fallback.Show(ADMOB_ID.Teralo_RewardedVideo, this);
                break;
            case AdTier t:
                NotifyReward = _delegate;
                Send(ByTier(t, AdmobEvents.ShowRewardedVideo_High_Ecpm, AdmobEvents.ShowRewardedVideo_Medium_Ecpm, AdmobEvents.ShowRewardedVideo_Low_Ecpm));
                if (RewardedVideoOf(t) is { } ad && ad.IsLoaded())
                {
                    Send(ByTier(t, AdmobEvents.RewardedVideo_WillDisplay_High_Ecpm, AdmobEvents.RewardedVideo_WillDisplay_Medium_Ecpm, AdmobEvents.RewardedVideo_WillDisplay_Low_Ecpm));
                    ad.Show();
                }

                break;
        }
    }

    private void BindRewardedEvents_H_Ecpm()
    {
        if (rewardBasedVideoHighEcpm is { } ad && FirstBinding(ad))
        {
            ad.Loaded += HandleRewardBasedVideoLoaded_H_Ecpm;
            ad.FailedToLoad += HandleRewardBasedVideoFailedToLoad_H_Ecpm;
            ad.Opening += HandleRewardBasedVideoOpened_H_Ecpm;
            ad.FailedToShow += HandleRewardedAdFailedToShow_H_Ecpm;
            ad.EarnedReward += HandleRewardBasedVideoRewarded_H_Ecpm;
            ad.Closed += HandleRewardBasedVideoClosed_H_Ecpm;
        }
    }

    private void BindRewardedEvents_M_Ecpm()
    {
        if (rewardBasedVideoMediumEcpm is { } ad && FirstBinding(ad))
        {
            ad.Loaded += HandleRewardBasedVideoLoaded_M_Ecpm;
            ad.FailedToLoad += HandleRewardBasedVideoFailedToLoad_M_Ecpm;
            ad.Opening += HandleRewardBasedVideoOpened_M_Ecpm;
            ad.FailedToShow += HandleRewardedAdFailedToShow_M_Ecpm;
            ad.EarnedReward += HandleRewardBasedVideoRewarded_M_Ecpm;
            ad.Closed += HandleRewardBasedVideoClosed_M_Ecpm;
        }
    }

    private void BindRewardedEvents_L_Ecpm()
    {
        if (rewardBasedVideoLowEcpm is { } ad && FirstBinding(ad))
        {
            ad.Loaded += HandleRewardBasedVideoLoaded_L_Ecpm;
            ad.FailedToLoad += HandleRewardBasedVideoFailedToLoad_L_Ecpm;
            ad.Opening += HandleRewardBasedVideoOpened_L_Ecpm;
            ad.FailedToShow += HandleRewardedAdFailedToShow_L_Ecpm;
            ad.EarnedReward += HandleRewardBasedVideoRewarded_L_Ecpm;
            ad.Closed += HandleRewardBasedVideoClosed_L_Ecpm;
        }
    }

    public void HandleRewardBasedVideoLoaded_H_Ecpm(object? sender, EventArgs args) => primary.RunOnMainThread(() => RewardedVideoLoaded(AdTier.High));

    public void HandleRewardBasedVideoFailedToLoad_H_Ecpm(object? sender, LoadFailedEventArgs args)
    {
        NoteNetworkError(args.Error, NetworkWait.RewardedVideo);
        primary.RunOnMainThread(() => RewardedVideoFailedToLoad(AdTier.High));
    }

    public void HandleRewardedAdFailedToShow_H_Ecpm(object? sender, ShowFailedEventArgs args) => primary.RunOnMainThread(() => RewardedVideoFailedToShow(AdTier.High));

    public void HandleRewardBasedVideoOpened_H_Ecpm(object? sender, EventArgs args) => primary.RunOnMainThread(() => RewardedVideoOpened(AdTier.High));

    public void HandleRewardBasedVideoClosed_H_Ecpm(object? sender, EventArgs args) => primary.RunOnMainThread(() => RewardedVideoClosed(AdTier.High));

    public void HandleRewardBasedVideoRewarded_H_Ecpm(object? sender, RewardEventArgs args) => primary.RunOnMainThread(() => RewardedVideoRewarded(AdTier.High));

    public void HandleRewardBasedVideoLoaded_M_Ecpm(object? sender, EventArgs args) => primary.RunOnMainThread(() => RewardedVideoLoaded(AdTier.Medium));

    public void HandleRewardBasedVideoFailedToLoad_M_Ecpm(object? sender, LoadFailedEventArgs args)
    {
        NoteNetworkError(args.Error, NetworkWait.RewardedVideo);
        primary.RunOnMainThread(() => RewardedVideoFailedToLoad(AdTier.Medium));
    }

    public void HandleRewardedAdFailedToShow_M_Ecpm(object? sender, ShowFailedEventArgs args) => primary.RunOnMainThread(() => RewardedVideoFailedToShow(AdTier.Medium));

    public void HandleRewardBasedVideoOpened_M_Ecpm(object? sender, EventArgs args) => primary.RunOnMainThread(() => RewardedVideoOpened(AdTier.Medium));

    public void HandleRewardBasedVideoClosed_M_Ecpm(object? sender, EventArgs args) => primary.RunOnMainThread(() => RewardedVideoClosed(AdTier.Medium));

    public void HandleRewardBasedVideoRewarded_M_Ecpm(object? sender, RewardEventArgs args) => primary.RunOnMainThread(() => RewardedVideoRewarded(AdTier.Medium));

    public void HandleRewardBasedVideoLoaded_L_Ecpm(object? sender, EventArgs args) => primary.RunOnMainThread(() => RewardedVideoLoaded(AdTier.Low));

    public void HandleRewardBasedVideoFailedToLoad_L_Ecpm(object? sender, LoadFailedEventArgs args)
    {
        NoteNetworkError(args.Error, NetworkWait.RewardedVideo);
        primary.RunOnMainThread(() => RewardedVideoFailedToLoad(AdTier.Low));
    }

    public void HandleRewardedAdFailedToShow_L_Ecpm(object? sender, ShowFailedEventArgs args) => primary.RunOnMainThread(() => RewardedVideoFailedToShow(AdTier.Low));

    public void HandleRewardBasedVideoOpened_L_Ecpm(object? sender, EventArgs args) => primary.RunOnMainThread(() => RewardedVideoOpened(AdTier.Low));

    public void HandleRewardBasedVideoClosed_L_Ecpm(object? sender, EventArgs args) => primary.RunOnMainThread(() => RewardedVideoClosed(AdTier.Low));

    public void HandleRewardBasedVideoRewarded_L_Ecpm(object? sender, RewardEventArgs args) => primary.RunOnMainThread(() => RewardedVideoRewarded(AdTier.Low));

    private void UnregisterRewardedNextHook(AdTier t)
    {
        if (t == AdTier.High)
        {
            RewardVideoMediumECPM -= LoadRewardedVideo;
        }
        else if (t == AdTier.Medium)
        {
            RewardVideoLowECPM -= LoadRewardedVideo;
        }
    }

    private void RewardedVideoLoaded(AdTier t)
    {
        if (!IsRewardedVideoCurrent(t))
        {
            return;
        }

        UnregisterRewardedNextHook(t);
        rAdStatus = AdsLoadingStatus.Loaded;
        Send(ByTier(t, AdmobEvents.RewardedVideo_Loaded_High_Ecpm, AdmobEvents.RewardedVideo_Loaded_Medium_Ecpm, AdmobEvents.RewardedVideo_Loaded_Low_Ecpm));
        if (t == AdTier.High)
        {
            TeraloRewarded = false;
        }
        else
        {
            SetRewardedVideoTier(t);
        }
    }

    private void RewardedVideoFailedToLoad(AdTier t)
    {
        if (!IsRewardedVideoCurrent(t))
        {
            return;
        }

        rAdStatus = AdsLoadingStatus.NoInventory;
        Send(ByTier(t, AdmobEvents.RewardedVideo_NoInventory_High_Ecpm, AdmobEvents.RewardedVideo_NoInventory_Medium_Ecpm, AdmobEvents.RewardedVideo_NoInventory_Low_Ecpm));
        switch (t)
        {
            case AdTier.High:
                SetRewardedVideoTier(AdTier.Medium);
                Volatile.Read(ref hookRewardVideoMediumECPM)?.Invoke();
                break;
            case AdTier.Medium:
                SetRewardedVideoTier(AdTier.Low);
                Volatile.Read(ref hookRewardVideoLowECPM)?.Invoke();
                break;
            default:
                SetRewardedVideoTier(AdTier.Fallback);
                Volatile.Read(ref hookRewardVideo_Teralo)?.Invoke();
                break;
        }
    }

    private static void RewardedVideoFailedToShow(AdTier t)
    {
        if (IsRewardedVideoCurrent(t))
        {
            rAdStatus = AdsLoadingStatus.NotLoaded;
        }
    }

    private void RewardedVideoOpened(AdTier t)
    {
        if (!IsRewardedVideoCurrent(t))
        {
            return;
        }

        UnregisterRewardedNextHook(t);
        rAdStatus = AdsLoadingStatus.NotLoaded;
        Send(ByTier(t, AdmobEvents.RewardedVideo_Displayed_High_Ecpm, AdmobEvents.RewardedVideo_Displayed_Medium_Ecpm, AdmobEvents.RewardedVideo_Displayed_Low_Ecpm));
    }

    private void RewardedVideoRewarded(AdTier t)
    {
        if (!IsRewardedVideoCurrent(t))
        {
            return;
        }

        NotifyReward?.Invoke();
        Send(ByTier(t, AdmobEvents.RewardedAdReward_H_ECPM, AdmobEvents.RewardedAdReward_M_ECPM, AdmobEvents.RewardedAdReward_L_ECPM));
        UnregisterRewardedNextHook(t);
    }

    private void RewardedVideoClosed(AdTier t)
    {
        if (!IsRewardedVideoCurrent(t))
        {
            return;
        }

        UnregisterRewardedNextHook(t);
        rAdStatus = AdsLoadingStatus.NotLoaded;
        Send(ByTier(t, AdmobEvents.RewardedVideo_Closed_High_Ecpm, AdmobEvents.RewardedVideo_Closed_Medium_Ecpm, AdmobEvents.RewardedVideo_Closed_Low_Ecpm));
        ReplaceRewardedVideo(t);
        LoadRewardedVideo();
    }

    private void ReplaceRewardedVideo(AdTier t)
    {
        RewardedVideoOf(t)?.Destroy();
        switch (t)
        {
            case AdTier.High:
                rewardBasedVideoHighEcpm = new RewardedVideo(primary, ADMOB_ID.RewardedVideo_High_Ecpm ?? "");
                break;
            case AdTier.Medium:
                rewardBasedVideoMediumEcpm = new RewardedVideo(primary, ADMOB_ID.RewardedVideo_Medium_Ecpm ?? "");
                break;
            case AdTier.Low:
                rewardBasedVideoLowEcpm = new RewardedVideo(primary, ADMOB_ID.RewardedVideo_Low_Ecpm ?? "");
                break;
        }
    }

    // As with interstitials: an unanswered load would hold rAdStatus at Loading for good.
    private IEnumerator RewardedLoadTimeout(AdTier t, int serial)
    {
        yield return Wait.RealSeconds(PrimaryLoadTimeoutSeconds);
        if (serial != Volatile.Read(ref rewardedLoadSerial) || rAdStatus != AdsLoadingStatus.Loading)
        {
            yield break;
        }

        Log.Warning("rewarded video load at the {Tier} tier had no answer after {Seconds} s; taken as no fill", t, PrimaryLoadTimeoutSeconds);
        ReplaceRewardedVideo(t);
        if (IsRewardedVideoCurrent(t))
        {
            RewardedVideoFailedToLoad(t);
        }
        else
        {
            // The waterfall has moved on meanwhile; only the stalled status is released.
            rAdStatus = AdsLoadingStatus.NoInventory;
        }
    }
}
