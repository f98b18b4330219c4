/*
 * Holds plain, mutable identifiers with no checks of its own: AdLayer fills one instance for
 * production and one for test through object initializers, and AdmobAdsManager receives them; an
 * unassigned field is null.
 */
namespace Bluelight.Game.Ads;

/// <summary>One set of ad unit identifiers; the scene fills it, and a field it leaves alone stays empty.</summary>
public sealed class ADMobID
{
    public string? TeraloId;
    public string? Teralo_Interstitial_ID;
    public string? Teralo_RewardedVideo;
    public string? AdmobAPPID;
    public string? Intersitial_High_Ecpm;
    public string? Intersitial_Medium_Ecpm;
    public string? Intersitial_Low_Ecpm;
    public string? Anchored_adaptive_banners_High_Ecpm;
    public string? Anchored_adaptive_banners_Medium_Ecpm;
    public string? Anchored_adaptive_banners_Low_Ecpm;
    /// <summary>
    /// AdLayer fills this trio with mrec units, apart from the anchored banners above.
    /// </summary>
    public string? MediumBanner_High_Ecpm;
    public string? MediumBanner_Medium_Ecpm;
    public string? MediumBanner_low_Ecpm;
    public string? RewardedVideo_High_Ecpm;
    public string? RewardedVideo_Medium_Ecpm;
    public string? RewardedVideo_Low_Ecpm;
    /// <summary>
    /// Rewarded interstitial units, such as "bluelight/rewarded-interstitial/high", distinct from
    /// the RewardedVideo trio.
    /// </summary>
    public string? RewardedInt_High_Ecpm;
    public string? RewardedInt_Medium_Ecpm;
    public string? RewardedInt_Low_Ecpm;
}
