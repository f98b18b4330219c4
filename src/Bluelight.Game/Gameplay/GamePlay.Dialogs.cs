using Bluelight.Game.Ads;
using Bluelight.Game.Content;
using Bluelight.Game.State;
using Bluelight.Host.Vehicle;

namespace Bluelight.Game.Gameplay;

public sealed partial class GamePlay
{
    public void Level_Completed()
    {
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
        GameCompleteDialogue.Show();
        _Map.Hide();
        _HUD.Hide();
        Engine.Store.SetInt(StoredKeys.Cash, Engine.Store.GetInt(StoredKeys.Cash) + 500);
    }

    public void Level_Failed() => Invoke(nameof(Failed), 1f);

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

        Time.TimeScale = 1f;
    }

    public void Rate_Us()
    {
        Time.TimeScale = 0f;
        RateUsDialogue.Show();
        MissionCounterRule();
    }

    public void RateYes()
    {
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
        coins.Text = "COINS : 1000";
        Engine.Store.SetInt(StoredKeys.Cash, Engine.Store.GetInt(StoredKeys.Cash) + 500);
        doublevideobtn.Hide();
    }

    public void ShowAd() => LoadAd();

    public void Pause() => FindRunning<Handler>()?.ShowInt(PauseGame, false, false, true);

    public void PauseGame()
    {
        PauseDialogue.Show();
        _Map.Hide();
        _HUD.Hide();
    }

    public void Paused_Dialogue() => FindRunning<Handler>()?.ShowInt(paused, false, false, true);

    public void paused()
    {
        if (_check)
        {
            PauseDialogue.Hide();
            _check = false;
            _HUD.Show();
        }
        else
        {
            PauseDialogue.Show();
            _check = true;
        }
    }

    public void Resume()
    {
        LoadAd();
        PauseDialogue.Hide();
        _Map.Show();
        _HUD.Show();
        Time.TimeScale = 1f;
        Engine.Audio.Paused = false;
    }

    public void Buttons() => ChooseControls(MobileInputMethod.TouchButtons);

    public void Steering() => ChooseControls(MobileInputMethod.SteeringWheel);

    public void Tilt() => ChooseControls(MobileInputMethod.Tilt);

    private void ChooseControls(MobileInputMethod method)
    {
        VehicleSettings.For(Engine).InputMethod = method;
        PauseDialogue.Hide();
        _HUD.Show();
        Time.TimeScale = 1f;
    }

    public void Sound()
    {
        bool on = !Sound_Check;
        AwakeSound.SetShown(on);
        Sound_Check = on;
        GameManager.sound = on;
    }

    public void Restart()
    {
        Time.TimeScale = 1f;
        GameManager.Restarted = true;
        Engine.Audio.Paused = false;
        Engine.Store.SetInt(StoredKeys.AdsLoad, 1);
        Engine.Scenes.Load(GameScenes.GamePlay);
    }

    public void Next_Level()
    {
        Engine.Store.SetInt(StoredKeys.LevelConditions, LeveL_Selected + 1);
        GameManager.Restarted = true;
        Engine.Scenes.Load(GameScenes.GamePlay);
    }

    public void Main_Menu() => FindRunning<Handler>()?.ShowInt(BackToPs, false, false, false);

    public void BackToPs()
    {
        LoadAd();
        UncheckModes();
        Engine.Scenes.Load(GameScenes.VehicleSelection);
    }

    public void Home() => FindRunning<Handler>()?.ShowInt(BackToHome, false, false, false);

    public void BackToHome() => Engine.Scenes.Load(GameScenes.MainMenu);

    public void PromoGameA()
    {
    }

    public void PromoGameD()
    {
    }

    public void PromoGameE()
    {
    }
}
