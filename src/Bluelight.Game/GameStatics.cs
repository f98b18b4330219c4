using Bluelight.Game.Ads;
using Bluelight.Game.Promo;
using Bluelight.Game.State;

namespace Bluelight.Game;

/// <summary>
/// The one place that puts every process-wide value of the game back as a fresh process has it.
/// Tests that run the game more than once in a process call <see cref="ResetAll"/> before each run.
/// Whoever adds a static field that changes while the game runs (a shared flag, a registered
/// instance, a hook or callback) adds its reset here, so that no test inherits another's state.
/// </summary>
public static class GameStatics
{
    /// <summary>
    /// Resets, in turn: the game flags of <see cref="GameManager"/> and the gameplay controller's pending Try Again; the ad layer
    /// (<see cref="AdmobAdsManager"/> tiers and hooks, the <see cref="Handler"/> load statuses, the
    /// <see cref="LoadingAds"/> notification, the analytics sender and the ad log target); the running promotion feed of <see cref="cpManager"/>; the scene the loading screen loads.
    /// </summary>
    public static void ResetAll()
    {
        GameManager.ResetStatics();
        Gameplay.GamePlay.ResetStatics();
        AdmobAdsManager.ResetStatics();
        cpManager.ResetStatics();
        Frontend.LoadScene.SceneName = "";
    }
}
