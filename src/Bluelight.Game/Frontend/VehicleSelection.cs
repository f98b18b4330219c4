using System.Globalization;
using System.Collections;
using Bluelight.Game.Ads;
using Bluelight.Game.State;
using Bluelight.Host.Core;
using Bluelight.Host.Rendering;
using Bluelight.Host.Ui;

namespace Bluelight.Game.Frontend;

/// <summary>
/// The garage: one car on show at a time, stepped through with next and previous; a locked car is
/// bought with coins, an owned car shown is the one taken to play. Car 0 is everyone's from the
/// start, and showing it selects it like any owned car.
/// </summary>
public sealed class VehicleSelection : Component
{
    public static readonly Rgba NotEnoughColor = Theme.Default.Danger;
    public static readonly Rgba UnlockedColor = Theme.Default.Secondary;

    public SceneObject[] Cars = [];
    public SceneObject BuyBtn = null!;
    public SceneObject PlayBtn = null!;
    public SceneObject TextObject = null!;
    public Label ManualText = null!;
    private int clicks;
    private int carNo;
    public int[] CarPrice = [];
    public Label PriceText = null!;
    public Label Cash = null!;
    public SceneObject LockImg = null!;
    public SceneObject PriceImg = null!;
    public SceneObject NextBtn = null!;
    public SceneObject BackBtn = null!;

    /// <summary>The index of the car on show.</summary>
    public int ShownCar => carNo;

    protected override void OnStart()
    {
        carNo = PlayChoice.For(Engine).Car;
        if (carNo < 0 || carNo >= Cars.Length || carNo >= CarPrice.Length)
        {
            // A damaged store must not take the garage down: show the first car instead.
            Log.Error("stored car index {Index} names no car of the garage ({Count} cars); showing car 0", carNo, Cars.Length);
            carNo = 0;
        }

        if (Owned(carNo))
        {
            BuyBtn.Hide();
            PriceImg.Hide();
        }

        Cars[carNo].Show();
        NextBtn.SetShown(carNo < Cars.Length - 1);
        if (carNo == 0)
        {
            ShowFirstCar();
        }

        FindRunning<Handler>()?.LoadInterstitialAd();
    }

    protected override void OnFrame() => Cash.Text = Host.Ui.Screens.FormatCoins(CoinAccount.For(Engine).Balance);

    public void Next_Car()
    {
        BackBtn.Show();
        if (carNo < Cars.Length - 1)
        {
            carNo++;
            ShowOnly(carNo);
            CarStat();
        }

        if (Cars.Length == carNo + 1)
        {
            NextBtn.Hide();
        }
    }

    public void Previous_Car()
    {
        NextBtn.Show();
        if (carNo > 0)
        {
            carNo--;
            ShowOnly(carNo);
            CarStat();
        }

        if (carNo == 0)
        {
            ShowFirstCar();
        }
    }

    public void Buy_Car()
    {
        if (!CoinAccount.For(Engine).Buy(StoredKeys.Car(carNo), CarPrice[carNo], "car " + carNo.ToString(CultureInfo.InvariantCulture)))
        {
            TextObject.Show();
            ManualText.Text = "Not Enough Cash";
            ManualText.Color = NotEnoughColor;
        }
        else
        {
            TextObject.Show();
            ManualText.Text = "Car Unlocked";
            Engine.Audio.PlayCue("purchase");
            ManualText.Color = UnlockedColor;
            CarStat();
        }

        StartRoutine(nameof(Deactive), 2f);
    }

    public void Play() => FindRunning<Handler>()?.ShowInt(GoToGampelay, false, false, false);

    public void Back() => FindRunning<Handler>()?.ShowInt(BacktoMain, false, false, false);

    public void WatchVideo() => FindRunning<Handler>()?.ShowRewardedAdsBoth(Reward);

    public void Lot_Lo_Mela()
    {
        clicks++;
        if (clicks > 10)
        {
            CoinAccount.For(Engine).Set(1000000, "the garage's coin button");
        }
    }

    /// <summary>The gameplay scene is reached through the loading screen, which shows the city being built.</summary>
    public void GoToGampelay()
    {
        LoadScene.SceneName = GameScenes.GamePlay;
        Engine.Scenes.Load(GameScenes.Loading);
    }

    public void BacktoMain() => Engine.Scenes.Load(GameScenes.MainMenu);

    /// <summary>The rewarded video's reward: 500 coins on top of the balance.</summary>
    public void Reward() => CoinAccount.For(Engine).Pay(500, "the garage video");

    private void CarStat()
    {
        if (Owned(carNo))
        {
            BuyBtn.Hide();
            PlayBtn.Show();
            PlayChoice.For(Engine).ChooseCar(carNo);
            LockImg.Hide();
            PriceImg.Hide();
        }
        else
        {
            LockImg.Show();
            BuyBtn.Show();
            PlayBtn.Hide();
            PriceText.Text = Host.Ui.Screens.FormatCoins(CarPrice[carNo]);
            PriceImg.Show();
        }
    }

    private IEnumerator Deactive(float seconds)
    {
        yield return Wait.Seconds(seconds);
        TextObject.Hide();
    }

    // Car 0 needs no key: every player has it.
    private bool Owned(int index) => index == 0 || Engine.Store.GetInt(StoredKeys.Car(index)) == 1;

    private void ShowFirstCar()
    {
        BackBtn.Hide();
        LockImg.Hide();
        PriceImg.Hide();
        BuyBtn.Hide();
        PlayBtn.Show();
    }

    private void ShowOnly(int index)
    {
        foreach (SceneObject car in Cars)
        {
            car.Hide();
        }

        Cars[index].Show();
    }
}
