using Bluelight.Game.Ads;
using Bluelight.Game.Content.Stunts;
using Bluelight.Game.Promo;
using Bluelight.Game.State;
using Bluelight.Host.Vehicle;

namespace Bluelight.Game.Gameplay;

public sealed partial class GamePlay
{
    /// <summary>Coins paid for a completed mission.</summary>
    public const int MissionReward = 500;

    public void Level_Completed()
    {
        // A finish crossed after the game was lost, or a second time, changes nothing.
        if (decided)
        {
            return;
        }

        Decide(won: true);
        HoldCar();
        if (stuntmode)
        {
            Time.TimeScale = 0.5f;
            LevelManager.UnlockNext(Engine.Store);
            Invoke(nameof(Completed), 1f);
            return;
        }

        LevelCompleteDialogue.Show();
        MissionCounterRule();
        ShowAds();
    }

    public void Completed() => FindRunning<Handler>()?.ShowInt(Death_Complete, false, false, true);

    public void Death_Complete()
    {
        LevelCompleteDialogue.Show();
        GamePlay_UI.Hide();
        Engine.Audio.MasterVolume = 0f;
    }

    /// <summary>
    /// Raises the stored level only when the level played is the newest one: with Level 4 and
    /// LevelConditions 4 it becomes 5, with LevelConditions 3 it stays 4. A second call for the
    /// same finish changes nothing, as the two values then differ. The last step is from 9 to 10.
    /// </summary>
    private void MissionCounterRule()
    {
        int level = Engine.Store.GetInt(StoredKeys.Level);
        if (level <= 9 && Engine.Store.GetInt(StoredKeys.LevelConditions) == level)
        {
            Engine.Store.SetInt(StoredKeys.Level, level + 1);
        }
    }

    public void ShowAds() => FindRunning<Handler>()?.ShowInt(LoadAd, false, false, false);

    public void Game_Completed()
    {
        // Rams in the moments after the third one schedule the completion again: one mission is
        // completed, and paid, once. A mission already lost is not completed at all; one won by its
        // last ram is, whatever the clock did while the completion was on its way.
        if (missionPaid || (decided && !wonByRam))
        {
            Log.Information("mission already decided; completion not paid again");
            return;
        }

        if (!decided)
        {
            Decide(won: true);
        }

        missionPaid = true;
        HoldCar();
        GameManager.completed = true;
        GameCompleteDialogue.Show();
        _Map.Hide();
        _HUD.Hide();
        // The countdown would otherwise fail a mission already won.
        _Time.Hide();
        AddCash(MissionReward);
        Engine.Audio.PlayCue("mission-complete");
    }

    // A failure with no cause given is the clock's, as the first way a game was ever lost.
    public void Level_Failed() => Level_Failed(FailCause.TimeUp);

    public void Level_Failed(FailCause cause)
    {
        if (decided)
        {
            return;
        }

        FailedBy = cause;
        Decide(won: false);
        HoldCar();
        Invoke(nameof(Failed), 1f);
    }

    public void Failed() => FindRunning<Handler>()?.ShowInt(Death_Delay, false, false, true);

    public void Death_Delay()
    {
        if (stuntmode)
        {
            StuntFail.Show();
        }
        else
        {
            GameOverDialogue.Show();
        }

        // The world stands still behind the result; the buttons that leave set it going again.
        Time.TimeScale = 0f;
        frozenForResult = true;
    }

    /// <summary>
    /// Freezes the game behind the rating. Neither answer starts time again; that is left to the
    /// buttons that lead on from LevelCompleteDialogue, such as Next_Level.
    /// </summary>
    public void Rate_Us()
    {
        Time.TimeScale = 0f;
        RateUsDialogue.Show();
        MissionCounterRule();
    }

    public void RateYes()
    {
        StoreLinks.Open(Engine, StoreLinks.ThisGamePage(Engine));
        RateUsDialogue.Hide();
        LevelCompleteDialogue.Show();
    }

    public void RateNo()
    {
        RateUsDialogue.Hide();
        LevelCompleteDialogue.Show();
    }

    public void Double_coins() => FindRunning<Handler>()?.ShowRewardedAdsBoth(DoubleCoins);

    public void DoubleCoins()
    {
        coins.Text = "COINS : " + Host.Ui.Screens.FormatCoins(2 * MissionReward);
        // Its own reason, so the log tells a rewarded video's coins from the mission's own.
        CoinAccount.For(Engine).Pay(MissionReward, "the mission video");
        doublevideobtn.Hide();
    }

    public void ShowAd() => LoadAd();

    public void Pause() => FindRunning<Handler>()?.ShowInt(PauseGame, false, false, true);

    public void PauseGame()
    {
        if (SoundOn)
        {
            Engine.Audio.Paused = true;
        }

        PauseDialogue.Show();
        _Map.Hide();
        _HUD.Hide();
        Time.TimeScale = 0f;
        // The back key closes what the button opened.
        _check = true;
    }

    /// <summary>
    /// The back key comes here from OnFrame, once BackKeyPauses has allowed it.
    /// </summary>
    public void Paused_Dialogue()
    {
        if (PauseDialogue.Shown)
        {
            // The game is frozen behind the dialog, and so would the loading panel be: close at once.
            paused();
            return;
        }

        FindRunning<Handler>()?.ShowInt(paused, false, false, true);
    }

    public void paused()
    {
        if (_check)
        {
            PauseDialogue.Hide();
            _check = false;
            ShowHudUnlessIntro();
            Time.TimeScale = 1f;
            // The pause button paused the sound with the game; closing with the back key brings both back.
            ResumeAudio();
        }
        else
        {
            if (SoundOn)
            {
                Engine.Audio.Paused = true;
            }

            PauseDialogue.Show();
            _check = true;
            Time.TimeScale = 0f;
        }
    }

    public void Resume()
    {
        LoadAd();
        ResumeAudio();
        PauseDialogue.Hide();
        if (introDone)
        {
            _Map.Show();
        }

        ShowHudUnlessIntro();
        Time.TimeScale = 1f;
        _check = false;
    }

    public void Buttons() => ChooseControls(MobileInputMethod.TouchButtons);

    public void Steering() => ChooseControls(MobileInputMethod.SteeringWheel);

    public void Tilt() => ChooseControls(MobileInputMethod.Tilt);

    private void ChooseControls(MobileInputMethod method)
    {
        ResumeAudio();
        VehicleSettings.For(Engine).InputMethod = method;
        PauseDialogue.Hide();
        ShowHudUnlessIntro();
        Time.TimeScale = 1f;
        _check = false;
    }

    // A pause during the mission's fly-over must not bring the HUD up over the film.
    private void ShowHudUnlessIntro()
    {
        if (introDone)
        {
            _HUD.Show();
        }
    }

    /// <summary>
    /// Records the choice twice: the store is what SoundOn reads during play, while
    /// GameManager.sound is what SyncSound reads when the scene next starts. Writing just one would
    /// let the next start undo the switch.
    /// </summary>
    public void Sound()
    {
        bool on = !Sound_Check;
        AwakeSound.SetShown(on);
        Sound_Check = on;
        GameManager.sound = on;
        Engine.Store.SetInt(StoredKeys.Sound, on ? 1 : 0);
        Engine.Audio.Paused = !on;
    }

    /// <summary>
    /// Leaves the GameManager mode flags as they are: with Restarted set, OnStart of the reloaded
    /// scene reads them to launch the same mode again.
    /// </summary>
    public void Restart()
    {
        ResumeAudio();
        Time.TimeScale = 1f;
        GameManager.Restarted = true;
        Engine.Store.SetInt(StoredKeys.AdsLoad, 1);
        LeaveFor(GameScenes.GamePlay);
    }

    /// <summary>Try Again on a failed stunt course: the same course again, not the level list.</summary>
    public void RetryCourse()
    {
        retryCourse = stuntmode;
        Restart();
    }

    public void Next_Level()
    {
        // LeveL_Selected stays 0, so this stores 1, the value MissionCounterRule compares with the
        // stored level.
        Engine.Store.SetInt(StoredKeys.LevelConditions, LeveL_Selected + 1);
        GameManager.Restarted = true;
        // A stunt finish leaves the world at half speed or frozen; the next level starts in time.
        Time.TimeScale = 1f;
        LeaveFor(GameScenes.GamePlay);
    }

    public void Main_Menu()
    {
        RunPanelInTime();
        FindRunning<Handler>()?.ShowInt(BackToPs, false, false, false);
    }

    public void BackToPs()
    {
        LoadAd();
        UncheckModes();
        LeaveFor(GameScenes.VehicleSelection);
    }

    public void Home()
    {
        RunPanelInTime();
        FindRunning<Handler>()?.ShowInt(BackToHome, false, false, false);
    }

    // The loading panel counts game time: pressed on a frozen game (paused, a stunt finish, the
    // rating) it would cover the screen for ever. Time runs again behind it while it is up.
    private void RunPanelInTime()
    {
        // Without a Handler no panel comes up and the scene is not left, so a frozen game stays
        // frozen.
        if (FindRunning<Handler>() is not null)
        {
            Time.TimeScale = 1f;
        }
    }

    public void BackToHome() => LeaveFor(GameScenes.MainMenu);

    public void PromoGameA() => StoreLinks.OpenPromotedGame(Engine, 3);

    public void PromoGameD() => StoreLinks.OpenPromotedGame(Engine, 10);

    public void PromoGameE() => StoreLinks.OpenPromotedGame(Engine, 11);

    /// <summary>
    /// Death_Complete mutes the master volume; raising it here keeps the next scene, a menu
    /// included, from starting silent.
    /// </summary>
    private void LeaveFor(string scene)
    {
        Engine.Audio.MasterVolume = 1f;
        Engine.Scenes.Load(scene);
    }

    private void AddCash(int coins) => CoinAccount.For(Engine).Pay(coins, "the mission");
}
