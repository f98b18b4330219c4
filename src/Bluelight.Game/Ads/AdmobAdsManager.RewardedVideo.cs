/*
 * Runs the rewarded video format down the High, Medium and Low tiers of the primary network and on
 * to the fallback network. LoadRewardedVideo prepares the hook for the next tier, binds handlers
 * to the current tier's video and requests it. The network's events come back through small
 * per-tier handlers, which queue the shared RewardedVideo methods on the main loop, where
 * rAdStatus is updated and a failure is passed to the waterfall. The tier lives in static flags,
 * while the waterfall and the video objects belong to the manager instance. A show stores the
 * callback before the video starts, because the reward arrives later as a separate event.
 */
using Bluelight.Game.Analytics;
using Bluelight.Host.Ads;

namespace Bluelight.Game.Ads;

// Rewarded videos: requested by the manager itself, at start-up and after every close. A close keeps
// the tier reached; only a completed fallback video sends the format back to High.
public partial class AdmobAdsManager
{
    /// <summary>
    /// Maps the four public static flags to tiers. The setter writes all four at once, so exactly
    /// one is true afterwards: Medium gives false, true, false, false.
    /// </summary>
    private static readonly TierFlags RewardedVideoFlags = new(
        t => t switch { AdTier.High => RewardVideo_High_Ecpm, AdTier.Medium => RewardVideo_Medium_Ecpm, AdTier.Low => RewardVideo_Low_Ecpm, _ => TeraloRewarded },
        t => (RewardVideo_High_Ecpm, RewardVideo_Medium_Ecpm, RewardVideo_Low_Ecpm, TeraloRewarded) = (t == AdTier.High, t == AdTier.Medium, t == AdTier.Low, t == AdTier.Fallback),
        fallback: true);

    /// <summary>
    /// These tables take their events in the order High, Medium, Low; a swapped pair would compile
    /// and report the wrong tier. They hold no fallback entry, and the fallback branches below
    /// return or break without sending from them.
    /// </summary>
    private static readonly TierEvents RewardedLoadEvents = new(AdmobEvents.LoadRewardedVideo_High_Ecpm, AdmobEvents.LoadRewardedVideo_Medium_Ecpm, AdmobEvents.LoadRewardedVideo_Low_Ecpm);
    private static readonly TierEvents RewardedShowEvents = new(AdmobEvents.ShowRewardedVideo_High_Ecpm, AdmobEvents.ShowRewardedVideo_Medium_Ecpm, AdmobEvents.ShowRewardedVideo_Low_Ecpm);
    private static readonly TierEvents RewardedWillDisplayEvents = new(AdmobEvents.RewardedVideo_WillDisplay_High_Ecpm, AdmobEvents.RewardedVideo_WillDisplay_Medium_Ecpm, AdmobEvents.RewardedVideo_WillDisplay_Low_Ecpm);
    private static readonly TierEvents RewardedLoadedEvents = new(AdmobEvents.RewardedVideo_Loaded_High_Ecpm, AdmobEvents.RewardedVideo_Loaded_Medium_Ecpm, AdmobEvents.RewardedVideo_Loaded_Low_Ecpm);
    private static readonly TierEvents RewardedNoInventoryEvents = new(AdmobEvents.RewardedVideo_NoInventory_High_Ecpm, AdmobEvents.RewardedVideo_NoInventory_Medium_Ecpm, AdmobEvents.RewardedVideo_NoInventory_Low_Ecpm);
    private static readonly TierEvents RewardedDisplayedEvents = new(AdmobEvents.RewardedVideo_Displayed_High_Ecpm, AdmobEvents.RewardedVideo_Displayed_Medium_Ecpm, AdmobEvents.RewardedVideo_Displayed_Low_Ecpm);
    private static readonly TierEvents RewardedRewardEvents = new(AdmobEvents.RewardedAdReward_H_ECPM, AdmobEvents.RewardedAdReward_M_ECPM, AdmobEvents.RewardedAdReward_L_ECPM);
    private static readonly TierEvents RewardedClosedEvents = new(AdmobEvents.RewardedVideo_Closed_High_Ecpm, AdmobEvents.RewardedVideo_Closed_Medium_Ecpm, AdmobEvents.RewardedVideo_Closed_Low_Ecpm);

    private TierWaterfall? rewardedVideos;

    /// <summary>
    /// Built on first use because the hooks need the instance. They add and remove the method group
    /// LoadRewardedVideo, not a lambda, since removal works by delegate equality. The invoke part
    /// reads the field once, so a removal on another thread cannot turn it null between the check
    /// and the call.
    /// </summary>
    private TierWaterfall RewardedVideos => rewardedVideos ??= new TierWaterfall(this, "rewarded video", RewardedVideoFlags)
    {
        MediumHook = new(() => RewardVideoMediumECPM += LoadRewardedVideo, () => RewardVideoMediumECPM -= LoadRewardedVideo, () => Volatile.Read(ref hookRewardVideoMediumECPM)?.Invoke()),
        LowHook = new(() => RewardVideoLowECPM += LoadRewardedVideo, () => RewardVideoLowECPM -= LoadRewardedVideo, () => Volatile.Read(ref hookRewardVideoLowECPM)?.Invoke()),
        FallbackHook = new(() => RewardVideo_Teralo += LoadRewardedVideo, () => RewardVideo_Teralo -= LoadRewardedVideo, () => Volatile.Read(ref hookRewardVideo_Teralo)?.Invoke()),
    };

    private static void SetRewardedVideoTier(AdTier t) => RewardedVideoFlags.MakeCurrent(t);

    /// <summary>
    /// Looks the field up on each call, because ReplaceRewardedVideo swaps the objects. Fallback
    /// gives null, as it has no primary video object.
    /// </summary>
    private RewardedVideo? RewardedVideoOf(AdTier t) => t switch
    {
        AdTier.High => rewardBasedVideoHighEcpm,
        AdTier.Medium => rewardBasedVideoMediumEcpm,
        AdTier.Low => rewardBasedVideoLowEcpm,
        _ => null,
    };

    public override bool IsRewardedAdReady()
    {
        // Picks the object by flag, with Low as the last choice when neither High nor Medium is
        // set. The video itself is asked, not rAdStatus.
        RewardedVideo? ad = RewardVideo_High_Ecpm ? rewardBasedVideoHighEcpm : RewardVideo_Medium_Ecpm ? rewardBasedVideoMediumEcpm : rewardBasedVideoLowEcpm;
        return ad is not null && ad.IsLoaded();
    }

    public override void LoadRewardedVideo()
    {
        // Refuses a request before the primary network is up, while a video is ready to show, or
        // while a load is unanswered. Hooks and closes can therefore call this method freely.
        if (!isAdmobInitialized || IsRewardedAdReady() || rAdStatus == AdsLoadingStatus.Loading)
        {
            return;
        }

        if (!Reachable)
        {
            // Leaves tier, hooks and status untouched, so a later call starts from the same tier.
            WaitForNetwork(NetworkWait.RewardedVideo);
            return;
        }

        TierWaterfall w = RewardedVideos;
        // Arranges which hook leads back into this method when the current tier fails. With High
        // current only the Medium hook is armed; with Medium current its own hook comes off and
        // Low's goes on. An entry left on an earlier hook would request again out of turn.
        switch (w.Current)
        {
            case AdTier.High:
                w.MediumHook!.Register();
                w.LowHook!.Unregister();
                break;
            case AdTier.Medium:
                w.MediumHook!.Unregister();
                w.LowHook!.Register();
                break;
            case AdTier.Low:
                w.MediumHook!.Unregister();
                w.LowHook!.Unregister();

                // Nothing takes an entry off this hook, so one is enough: an entry per Low request
                // would ask the fallback network once per request when Low fails.
                w.FallbackHook!.RegisterOnce();
                break;
            case AdTier.Fallback:
                // No load listener: this load's success is not reported back.
                fallback.Load(ADMOB_ID.Teralo_RewardedVideo, null);
                // Returns before rAdStatus is touched, so a fallback request never puts the format
                // into Loading.
                return;
            default:
                return;
        }

        // Current cannot be null here, since the default case has returned. Fallback has returned
        // too, so the last arm of the switch below stands for Low alone.
        AdTier tier = w.Current!.Value;
        RewardedLoadEvents.Send(tier);
        (tier switch { AdTier.High => (Action)BindRewardedEvents_H_Ecpm, AdTier.Medium => BindRewardedEvents_M_Ecpm, _ => BindRewardedEvents_L_Ecpm })();
        // Handlers are bound before the load so that no answer is missed. Without an object the
        // status stays as it was, so nothing waits for an answer that cannot come.
        if (RewardedVideoOf(tier) is not { } ad)
        {
            return;
        }

        ad.LoadAd(AdRequest.Empty);
        // Set after the request, yet an answer cannot be overwritten when this runs on the main
        // loop, because the handlers queue their work for later.
        rAdStatus = AdsLoadingStatus.Loading;
        // An unanswered load would keep the status at Loading and block every later request. The
        // waterfall gets a test for that state and the means to replace the object and fail the
        // tier; the limit is 30 seconds by default.
        w.StartTimeout(tier, () => rAdStatus == AdsLoadingStatus.Loading, ReplaceRewardedVideo, RewardedVideoFailedToLoad, () => rAdStatus = AdsLoadingStatus.NoInventory);
    }

    public override void ShowRewardedVideo(RewardUserDelegate _delegate)
    {
        // Without a current tier neither case matches, and the earlier callback stays in place.
        // The second case therefore covers High, Medium and Low.
        switch (RewardedVideos.Current)
        {
            case AdTier.Fallback:
                NotifyReward = _delegate;
                rewardOwed = true;
                fallback.Show(ADMOB_ID.Teralo_RewardedVideo, this);
                break;
            case AdTier t:
                NotifyReward = _delegate;
                rewardOwed = true;
                RewardedShowEvents.Send(t);
                // Checks the video itself just before showing; if it is not loaded, only the show
                // event is sent and no new load is started here.
                if (RewardedVideoOf(t) is { } ad && ad.IsLoaded())
                {
                    RewardedWillDisplayEvents.Send(t);
                    ad.Show();
                }

                break;
        }
    }

    private void BindRewardedEvents_H_Ecpm() => BindRewarded(rewardBasedVideoHighEcpm, HandleRewardBasedVideoLoaded_H_Ecpm, HandleRewardBasedVideoFailedToLoad_H_Ecpm,
        HandleRewardBasedVideoOpened_H_Ecpm, HandleRewardedAdFailedToShow_H_Ecpm, HandleRewardBasedVideoRewarded_H_Ecpm, HandleRewardBasedVideoClosed_H_Ecpm);

    private void BindRewardedEvents_M_Ecpm() => BindRewarded(rewardBasedVideoMediumEcpm, HandleRewardBasedVideoLoaded_M_Ecpm, HandleRewardBasedVideoFailedToLoad_M_Ecpm,
        HandleRewardBasedVideoOpened_M_Ecpm, HandleRewardedAdFailedToShow_M_Ecpm, HandleRewardBasedVideoRewarded_M_Ecpm, HandleRewardBasedVideoClosed_M_Ecpm);

    private void BindRewardedEvents_L_Ecpm() => BindRewarded(rewardBasedVideoLowEcpm, HandleRewardBasedVideoLoaded_L_Ecpm, HandleRewardBasedVideoFailedToLoad_L_Ecpm,
        HandleRewardBasedVideoOpened_L_Ecpm, HandleRewardedAdFailedToShow_L_Ecpm, HandleRewardBasedVideoRewarded_L_Ecpm, HandleRewardBasedVideoClosed_L_Ecpm);

    /// <summary>
    /// Attaches one set of handlers per video object, however often that object is loaded; a second
    /// set would run each event's work twice. Loaded, opened and closed share one delegate type, so
    /// the compiler will not notice if a caller swaps them.
    /// </summary>
    private void BindRewarded(RewardedVideo? ad, EventHandler<EventArgs> loaded, EventHandler<LoadFailedEventArgs> failed, EventHandler<EventArgs> opened,
        EventHandler<ShowFailedEventArgs> failedToShow, EventHandler<RewardEventArgs> rewarded, EventHandler<EventArgs> closed)
    {
        if (ad is not null && FirstBinding(ad))
        {
            ad.Loaded += loaded;
            ad.FailedToLoad += failed;
            ad.Opening += opened;
            ad.FailedToShow += failedToShow;
            ad.EarnedReward += rewarded;
            ad.Closed += closed;
        }
    }

    /// <summary>
    /// Each handler fixes its tier in the queued work, so the shared method knows which video
    /// raised the event even if the current tier has changed by the time it runs.
    /// </summary>
    public void HandleRewardBasedVideoLoaded_H_Ecpm(object? sender, EventArgs args) => RewardedVideos.HandOff(() => RewardedVideoLoaded(AdTier.High));

    public void HandleRewardBasedVideoFailedToLoad_H_Ecpm(object? sender, LoadFailedEventArgs args) => RewardedVideoFailedToLoadRaised(args, AdTier.High);

    public void HandleRewardedAdFailedToShow_H_Ecpm(object? sender, ShowFailedEventArgs args) => RewardedVideos.HandOff(() => RewardedVideoFailedToShow(AdTier.High));

    public void HandleRewardBasedVideoOpened_H_Ecpm(object? sender, EventArgs args) => RewardedVideos.HandOff(() => RewardedVideoOpened(AdTier.High));

    public void HandleRewardBasedVideoClosed_H_Ecpm(object? sender, EventArgs args) => RewardedVideos.HandOff(() => RewardedVideoClosed(AdTier.High));

    public void HandleRewardBasedVideoRewarded_H_Ecpm(object? sender, RewardEventArgs args) => RewardedVideos.HandOff(() => RewardedVideoRewarded(AdTier.High));

    public void HandleRewardBasedVideoLoaded_M_Ecpm(object? sender, EventArgs args) => RewardedVideos.HandOff(() => RewardedVideoLoaded(AdTier.Medium));

    public void HandleRewardBasedVideoFailedToLoad_M_Ecpm(object? sender, LoadFailedEventArgs args) => RewardedVideoFailedToLoadRaised(args, AdTier.Medium);

    public void HandleRewardedAdFailedToShow_M_Ecpm(object? sender, ShowFailedEventArgs args) => RewardedVideos.HandOff(() => RewardedVideoFailedToShow(AdTier.Medium));

    public void HandleRewardBasedVideoOpened_M_Ecpm(object? sender, EventArgs args) => RewardedVideos.HandOff(() => RewardedVideoOpened(AdTier.Medium));

    public void HandleRewardBasedVideoClosed_M_Ecpm(object? sender, EventArgs args) => RewardedVideos.HandOff(() => RewardedVideoClosed(AdTier.Medium));

    public void HandleRewardBasedVideoRewarded_M_Ecpm(object? sender, RewardEventArgs args) => RewardedVideos.HandOff(() => RewardedVideoRewarded(AdTier.Medium));

    public void HandleRewardBasedVideoLoaded_L_Ecpm(object? sender, EventArgs args) => RewardedVideos.HandOff(() => RewardedVideoLoaded(AdTier.Low));

    public void HandleRewardBasedVideoFailedToLoad_L_Ecpm(object? sender, LoadFailedEventArgs args) => RewardedVideoFailedToLoadRaised(args, AdTier.Low);

    public void HandleRewardedAdFailedToShow_L_Ecpm(object? sender, ShowFailedEventArgs args) => RewardedVideos.HandOff(() => RewardedVideoFailedToShow(AdTier.Low));

    public void HandleRewardBasedVideoOpened_L_Ecpm(object? sender, EventArgs args) => RewardedVideos.HandOff(() => RewardedVideoOpened(AdTier.Low));

    public void HandleRewardBasedVideoClosed_L_Ecpm(object? sender, EventArgs args) => RewardedVideos.HandOff(() => RewardedVideoClosed(AdTier.Low));

    public void HandleRewardBasedVideoRewarded_L_Ecpm(object? sender, RewardEventArgs args) => RewardedVideos.HandOff(() => RewardedVideoRewarded(AdTier.Low));

    private void RewardedVideoFailedToLoadRaised(LoadFailedEventArgs args, AdTier t)
    {
        // Noted directly in the handler, ahead of the queued failure work.
        NoteNetworkError(args.Error, NetworkWait.RewardedVideo);
        RewardedVideos.HandOff(() => RewardedVideoFailedToLoad(t));
    }

    private void RewardedVideoLoaded(AdTier t)
    {
        // An event the waterfall counts as stale must not change the status or tier of the load
        // that replaced it.
        if (RewardedVideos.Stale(t))
        {
            return;
        }

        // This tier has filled, so the hook for stepping down is no longer needed.
        RewardedVideos.UnregisterNext(t);
        rAdStatus = AdsLoadingStatus.Loaded;
        RewardedLoadedEvents.Send(t);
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
        if (RewardedVideos.Stale(t))
        {
            return;
        }

        // Must come before MoveDown: a load started through a hook returns at once while the
        // status is still Loading.
        rAdStatus = AdsLoadingStatus.NoInventory;
        RewardedNoInventoryEvents.Send(t);
        RewardedVideos.MoveDown(t);
    }

    private void RewardedVideoFailedToShow(AdTier t)
    {
        if (!RewardedVideos.Stale(t))
        {
            rAdStatus = AdsLoadingStatus.NotLoaded;
        }
    }

    private void RewardedVideoOpened(AdTier t)
    {
        if (RewardedVideos.Stale(t))
        {
            return;
        }

        RewardedVideos.UnregisterNext(t);
        // A video on screen is used up, so the format no longer counts as loaded.
        rAdStatus = AdsLoadingStatus.NotLoaded;
        RewardedDisplayedEvents.Send(t);
    }

    private void RewardedVideoRewarded(AdTier t)
    {
        if (RewardedVideos.Stale(t))
        {
            return;
        }

        // PayReward clears rewardOwed before it calls the callback, so a repeated report for the
        // same show does not pay twice.
        PayReward();
        RewardedRewardEvents.Send(t);
        RewardedVideos.UnregisterNext(t);
    }

    private void RewardedVideoClosed(AdTier t)
    {
        if (RewardedVideos.Stale(t))
        {
            return;
        }

        RewardedVideos.UnregisterNext(t);
        rAdStatus = AdsLoadingStatus.NotLoaded;
        RewardedClosedEvents.Send(t);
        // The used object goes before the new request: LoadRewardedVideo tests the object in the
        // field and then binds handlers to the fresh one. The reverse order would load the video
        // about to be destroyed.
        ReplaceRewardedVideo(t);
        LoadRewardedVideo();
    }

    /// <summary>
    /// Destroys the old video and stores a new one that has neither handlers nor a load; both come
    /// with the next LoadRewardedVideo. Fallback matches no case and changes nothing.
    /// </summary>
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
}
