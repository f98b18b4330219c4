/*
 * Answers the main menu's buttons and the back key. OnStart puts time, sound and audio into their
 * running state and asks the ad Handler for a banner and an interstitial; after that OnFrame only
 * watches for the back key. Most handlers pass straight on: scene changes to Engine.Scenes, pages
 * through Open to StoreLinks, gifts through OneTimeReward to CoinAccount. Whoever creates the
 * component must assign ExitDialogue, Sound_Btn and the two sound sprites before those handlers
 * run.
 */
using Bluelight.Game.Ads;
using Bluelight.Game.Promo;
using Bluelight.Game.State;
using Bluelight.Host.Core;
using Bluelight.Host.Ui;

namespace Bluelight.Game.Frontend;

/// <summary>
/// The main menu's controller: it sets the game running with sound on at entry, shows the small
/// banner, answers the back key with the exit dialogue, leads to the garage, opens the store,
/// social, privacy and promoted-game pages, pays the two one-time rewards and switches sound.
/// </summary>
public sealed class MainMenu : Component
{
    public SceneObject ExitDialogue = null!;
    public string MoreGames_Link = PromoSettings.MoreGamesPage;
    public string PrivacyPolicyGames_Link = PromoSettings.PrivacyPage;
    /// <summary>
    /// True while the exit dialogue counts as open; Exit_Dialogue and Exit_No must both keep it in
    /// step with what is shown.
    /// </summary>
    private bool check;
    /// <summary>
    /// Starts true to match OnStart, which turns sound on, so the first press of Sound mutes.
    /// </summary>
    private bool Sound_Check = true;
    public Image Sound_Btn = null!;
    public Sprite Sound_On = null!;
    public Sprite Sound_Off = null!;
    private int clicks;
    public bool isAmazon;

    /// <summary>The fixed social-network page opened by <see cref="Facebook"/>.</summary>
    public string SocialPage = PromoSettings.SocialPage;

    protected override void OnStart()
    {
        Time.TimeScale = 1f;
        GameManager.sound = true;
        Engine.Audio.Paused = false;
        // With no Handler running, the ad calls here are skipped and the menu works without them.
        FindRunning<Handler>()?.ShowSmallBanner();
        LoadAdExit();
    }

    protected override void OnFrame()
    {
        if (Engine.Input.BackPressed)
        {
            Exit_Dialogue();
        }
    }

    public void Play() => Engine.Scenes.Load(GameScenes.VehicleSelection);

    public void Rate_Us() => Open(StoreLinks.ThisGamePage(Engine, isAmazon));

    public void MoreGames() => Open(isAmazon ? StoreLinks.PublisherListing(Engine) : MoreGames_Link);

    public void Facebook() => Open(SocialPage);

    public void FBReward100coins() => OneTimeReward(StoredKeys.FbRewarded);

    public void InstaReward100coins() => OneTimeReward(StoredKeys.InstaRewarded);

    public void PromoGameA() => Open(StoreLinks.PromotedGamePage(3));

    public void PromoGameB() => Open(StoreLinks.PromotedGamePage(5));

    public void PromoGameC() => Open(StoreLinks.PromotedGamePage(4));

    public void OpenLink(string link) => Open(link);

    public void Privacy_Games() => Open(PrivacyPolicyGames_Link);

    public void Exit_Dialogue()
    {
        ExitDialogue.SetShown(!check);
        check = !check;
    }

    public void AdClicked(string gamename)
    {
    }

    public void Exit_No()
    {
        ExitDialogue.Hide();
        // Without this reset the next back press would pass false to SetShown and leave the
        // dialogue hidden.
        check = false;
        FindRunning<Handler>()?.LoadInterstitialAd();
    }

    public void Exit_Yes() => Engine.Device.Quit();

    public void ShowAdExit() => FindRunning<Handler>()?.ShowInt(LoadAdExit, false, false, false);

    public void LoadAdExit() => FindRunning<Handler>()?.LoadInterstitialAd();

    public void Sound()
    {
        if (Sound_Check)
        {
            Engine.Audio.Paused = true;
            Sound_Btn.OverrideSprite = Sound_Off;
            Sound_Check = false;
            GameManager.sound = false;
        }
        else
        {
            Engine.Audio.Paused = false;
            Sound_Btn.OverrideSprite = Sound_On;
            Sound_Check = true;
            GameManager.sound = true;
        }
    }

    public void Lot_Lo_Mela()
    {
        clicks++;
        // The count is not reset, so the eleventh press and each later one sets the balance.
        if (clicks > 10)
        {
            CoinAccount.For(Engine).Set(1000000, "the menu's coin button");
        }
    }

    /// <summary>
    /// The stored key is what limits the payment to once, so each reward needs its own.
    /// </summary>
    private void OneTimeReward(string key) => CoinAccount.For(Engine).PayOnce(key, 1000, "the social-page reward " + key);

    private void Open(string url) => StoreLinks.Open(Engine, url);
}
