/*
 * Gives an ad format's load state; Loading blocks another rewarded request.
 */
namespace Bluelight.Game.Ads;

public enum AdsLoadingStatus
{
    NotLoaded = 0,
    Loading = 1,
    Loaded = 2,
    NoInventory = 3,
}
