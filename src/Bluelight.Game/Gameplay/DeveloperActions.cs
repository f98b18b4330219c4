using Bluelight.Game.Ads;
using Bluelight.Host.Core;

namespace Bluelight.Game.Gameplay;

/// <summary>A button of the developer panel: what it reads and what it does.</summary>
public sealed record DeveloperAction(string Caption, Action Run);

/// <summary>
/// Button actions that no screen of the game offers, as they exist only to try the ads out: the
/// developer panel (F3) lists those that the running scene has.
/// </summary>
public static class DeveloperActions
{
    public static IReadOnlyList<DeveloperAction> For(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var actions = new List<DeveloperAction>();
        if (engine.FindRunning<Handler>() is { } handler)
        {
            actions.Add(new("ShowRewardVideo: a rewarded ad, logs RewardGiven", handler.ShowRewardVideo));
        }

        if (engine.FindRunning<AdmobAdsManager>() is { } manager)
        {
            actions.Add(new("ShowBanner: the small banner at the top", manager.ShowBanner));
        }

        if (engine.FindRunning<GamePlay>() is { } game)
        {
            actions.Add(new("ShowAd: preload an interstitial", game.ShowAd));
            actions.Add(new("StartGame: time runs, a new mission drawn", game.StartGame));
        }

        return actions;
    }
}
