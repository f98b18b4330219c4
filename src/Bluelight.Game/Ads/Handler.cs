using Bluelight.Host.Ads;
using Bluelight.Host.Core;

namespace Bluelight.Game.Ads;

/// <summary>
/// The one door to advertising for screens and gameplay. Callers look up the running instance; with
/// none, they skip the ad step together with the follow-up or reward they would have passed.
/// </summary>
public abstract class Handler : Component
{
    // Process-wide: shared by every facade and carried from one scene to the next.
    public static AdsLoadingStatus rAdStatus;
    public static AdsLoadingStatus riAdStatus;
    public static AdsLoadingStatus iAdStatus;
    public static AdsLoadingStatus smallBannerStatus;
    public static AdsLoadingStatus mediumBannerStatus;

    /// <summary>The loading panel; it carries a <see cref="LoadingAds"/>.</summary>
    public SceneObject? Loading;

    // Whose turn the next rewarded request is: 0 the rewarded video, 1 the rewarded interstitial.
    private int a;

    public delegate void RewardUserDelegate();

    public delegate void AfterLoading();

    public abstract bool IsInterstitialAdReady();

    public abstract void ShowInterstitialAd();

    public abstract void LoadInterstitialAd();

    public abstract bool IsSmallBannerReady();

    public abstract void LoadSmallBanner();

    public abstract void ShowSmallBanner();

    public abstract void HideSmallBannerEvent();

    public abstract bool IsMediumBannerReady();

    public abstract void LoadMediumBanner();

    public abstract void ShowMediumBanner(BannerPosition pos);

    public abstract void HideMediumBannerEvent();

    public abstract bool IsRewardedAdReady();

    public abstract void LoadRewardedVideo();

    public abstract void ShowRewardedVideo(RewardUserDelegate _delegate);

    public abstract void LoadRewardedInterstitial();

    public abstract void ShowRewardedInterstitialAd(RewardUserDelegate _delegate);

    public abstract bool IsRewardedInterstitialAdReady();

    /// <summary>Covers the screen with the loading panel, which shows an interstitial and then runs <paramref name="afterLoading"/>.</summary>
    public void ShowInt(AfterLoading afterLoading, bool ShowMediumBanner, bool ShowSmallBanner, bool IsTimeScaled)
    {
        if (Loading?.GetComponent<LoadingAds>() is not { } panel)
        {
            // Without a panel the follow-up would never run; run it now so the caller's step still happens.
            Log.Warning("the ad facade has no loading panel; the follow-up runs without an interstitial");
            afterLoading?.Invoke();
            return;
        }

        panel.MediumBanner = ShowMediumBanner;
        panel.SmallBanner = ShowSmallBanner;
        panel.IsTimeScaled = IsTimeScaled;
        LoadingAds.Notify = afterLoading;

        // Already up: the running sequence picks up the new options and follow-up.
        Loading.Show();
    }

    /// <summary>Alternates between the two rewarded formats, starting with the video, whether or not the turn shows anything.</summary>
    public void ShowRewardedAdsBoth(RewardUserDelegate _delegate)
    {
        if (a == 1)
        {
            ShowRewardedInterstitialAd(_delegate);
            a = 0;
        }
        else if (a == 0)
        {
            ShowRewardedVideo(_delegate);
            a = 1;
        }
    }

    public void ShowRewardVideo() => ShowRewardedAdsBoth(GiveReward);

    public void GiveReward() => Log.Information("RewardGiven");

    internal static void ResetStatuses()
    {
        rAdStatus = AdsLoadingStatus.NotLoaded;
        riAdStatus = AdsLoadingStatus.NotLoaded;
        iAdStatus = AdsLoadingStatus.NotLoaded;
        smallBannerStatus = AdsLoadingStatus.NotLoaded;
        mediumBannerStatus = AdsLoadingStatus.NotLoaded;
    }
}
