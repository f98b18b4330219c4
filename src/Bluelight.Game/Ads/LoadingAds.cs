using Bluelight.Host.Core;

namespace Bluelight.Game.Ads;

/// <summary>
/// The panel that covers the screen for a moment between two steps of the game: it asks for an
/// interstitial, tidies the banners away and hands over to the caller's follow-up. All its delays
/// are game time, so a frozen time scale holds the sequence back.
/// </summary>
public sealed class LoadingAds : Component
{
    public Handler? handler;

    // Never cleared: a later sequence runs the last follow-up stored.
    public static Handler.AfterLoading? Notify;

    public bool MediumBanner;
    public bool SmallBanner;
    public bool IsTimeScaled;

    protected override void OnEnabled() => Invoke(nameof(ShowInt), 0.2f);

    private void ShowInt()
    {
        handler?.ShowInterstitialAd();
        Invoke(nameof(ShowNextScreen), 0.1f);
    }

    private void ShowNextScreen()
    {
        handler?.HideMediumBannerEvent();
        if (SmallBanner)
        {
            handler?.ShowSmallBanner();
        }

        if (IsTimeScaled)
        {
            SceneObject.Hide();
        }
        else
        {
            Invoke(nameof(DisableLoading), 0.1f);
        }

        Notify?.Invoke();
    }

    private void DisableLoading() => SceneObject.Hide();
}
