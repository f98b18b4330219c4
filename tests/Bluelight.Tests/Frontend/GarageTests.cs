/*
 * Drives the garage scene, where cars are browsed, bought and selected, by clicking its buttons by
 * name and reading back what is shown and stored. Garage() opens the scene on a prepared store,
 * Controller() reaches the running VehicleSelection, and Buttons() sums up the visible controls in
 * one string. Purchases and selections are checked in the key-value store and in the static
 * GameManager.CarNo, which have to agree. A test that needs coins, owned cars or a selection sets
 * them in the callback it hands to Garage().
 */
using Bluelight.Game;
using Bluelight.Game.Frontend;
using Bluelight.Game.Frontend.Screens;
using Bluelight.Game.State;
using Bluelight.Host.Ui;
using Bluelight.Tests.Game.Ads;

namespace Bluelight.Tests.Frontend;

[Collection(AdStatics.Name)]
public sealed class GarageTests
{
    /// <summary>
    /// The callback runs on the main menu, before the garage loads, because the garage takes its
    /// opening car from the store. Values set after LoadNow would come too late for that choice.
    /// </summary>
    private static FrontRig Garage(Action<FrontRig>? before = null)
    {
        var rig = new FrontRig(scene: GameScenes.MainMenu);
        before?.Invoke(rig);
        rig.Engine.Scenes.LoadNow(GameScenes.VehicleSelection);
        rig.Frames(1);
        return rig;
    }

    /// <summary>
    /// Names come out in the order of this array, whatever their place on screen, so expected
    /// strings have to keep the same order. Hidden controls are simply left out.
    /// </summary>
    private static string Buttons(FrontRig rig) =>
        string.Join(" ", new[] { "PreviousButton", "NextButton", "BuyButton", "PlayButton", "LockImg", "PriceImg" }.Where(rig.IsShown));

    /// <summary>
    /// Walks up the parents starting with the object itself, so an object called name counts as
    /// being under it. A null object gives false.
    /// </summary>
    private static bool Under(Bluelight.Host.Core.SceneObject? o, string name)
    {
        for (; o is not null; o = o.Parent)
        {
            if (o.Name == name)
            {
                return true;
            }
        }

        return false;
    }

    private static VehicleSelection Controller(FrontRig rig) => rig.Running<VehicleSelection>();

    [Fact]
    public void A_fresh_install_shows_car_0_ready_to_play_without_lock_price_or_buy()
    {
        FrontRig rig = Garage();
        Assert.Equal(0, Controller(rig).ShownCar);
        Assert.Equal("NextButton PlayButton", Buttons(rig));
        Assert.True(Controller(rig).Cars[0].Shown);
        Assert.Equal("0", Controller(rig).Cash.Text);
    }

    [Fact]
    public void The_car_is_drawn_before_the_plate_under_it_and_both_before_the_room()
    {
        // The renderer draws the game's meshes in the order they were made; drawn first, the plate and
        // the room's floor would be shaded again wherever what stands on them then covers them.
        FrontRig rig = Garage();
        List<Bluelight.Host.Rendering.MeshRenderer> drawn = [.. rig.Engine.FindAllRunning<Bluelight.Host.Rendering.MeshRenderer>()];
        int room = drawn.FindIndex(r => r.SceneObject.Name == "Showroom");
        int plate = drawn.FindIndex(r => r.SceneObject.Name == "Turntable");
        // Under() is true for the plate itself, so the plate is excluded by name; what remains is
        // the car standing on it. The last index is taken because the whole car has to come before
        // the plate.
        int lastOfCar = drawn.FindLastIndex(r => r.SceneObject.Name != "Turntable" && Under(r.SceneObject, "Turntable"));
        // A search that finds nothing gives -1, and a missing car at -1 would satisfy the order
        // check below, so presence is checked first.
        Assert.True(room >= 0 && plate >= 0 && lastOfCar >= 0, "the garage has a room, a stand and a car");
        Assert.True(room > plate && plate > lastOfCar, $"the car's renderers end at {lastOfCar}, then the plate's ({plate}) and the room's ({room}) should follow");
    }

    [Fact]
    public void Buying_with_exactly_the_price_leaves_nothing_and_selects_the_car()
    {
        // The price of car 1 is 2500, as its label shows, so this is the boundary case: 2500 -
        // 2500 leaves 0 and the purchase must still go through.
        FrontRig rig = Garage(r => r.Cash = GarageScreen.Prices[1]);
        rig.Click("NextButton");
        Assert.Equal("PreviousButton NextButton BuyButton LockImg PriceImg", Buttons(rig));
        // Coins read the same everywhere: thousands with a comma, as the menu has them.
        Assert.Equal("2,500", Controller(rig).PriceText.Text);
        rig.Frames(1);
        Assert.Equal("2,500", Controller(rig).Cash.Text);

        rig.Click("BuyButton");
        // In order: coins left, the ownership flag of car 1, the stored selection, and the static
        // car number. Buying selects the car without a further press.
        Assert.Equal((0, 1, 1, 1), (rig.Cash, rig.Store.GetInt(StoredKeys.Car(1)), rig.Store.GetInt(StoredKeys.SelectedVehicle), GameManager.CarNo));
        Assert.Equal("PreviousButton NextButton PlayButton", Buttons(rig));
        Assert.Equal(("Car Unlocked", VehicleSelection.UnlockedColor), (Controller(rig).ManualText.Text, Controller(rig).ManualText.Color));
        rig.Frames(1);
        Assert.Equal("0", Controller(rig).Cash.Text);
    }

    [Fact]
    public void Too_few_coins_says_so_for_two_seconds_from_the_first_attempt_and_changes_nothing()
    {
        // One coin short, 2499 against 2500, the largest amount that must still be refused.
        FrontRig rig = Garage(r => r.Cash = GarageScreen.Prices[1] - 1);
        rig.Click("NextButton");
        rig.Click("BuyButton");
        Assert.Equal(("Not Enough Cash", VehicleSelection.NotEnoughColor, true), (Controller(rig).ManualText.Text, Controller(rig).ManualText.Color, rig.IsShown("TextObject")));
        rig.Seconds(1f);
        // The second attempt comes one second in and must not restart the two seconds: at about
        // 1.9 s the text is still there, at about 2.1 s it is gone. A restarted timer would keep
        // it up until about 3 s.
        rig.Click("BuyButton");
        rig.Seconds(0.9f);
        Assert.True(rig.IsShown("TextObject"));
        rig.Seconds(0.2f);
        Assert.False(rig.IsShown("TextObject"));
        Assert.Equal((GarageScreen.Prices[1] - 1, 0), (rig.Cash, rig.Store.GetInt(StoredKeys.Car(1))));
    }

    [Fact]
    public void Stepping_onto_an_owned_car_selects_it_and_onto_a_locked_car_keeps_the_selection()
    {
        FrontRig rig = Garage(r => r.Store.SetInt(StoredKeys.Car(2), 1));
        // Car 1 is locked, so it is shown while the stored selection stays at 0; the next press
        // reaches car 2, which the callback marked as owned.
        rig.Click("NextButton");
        Assert.Equal(0, rig.Store.GetInt(StoredKeys.SelectedVehicle));
        rig.Click("NextButton");
        Assert.Equal((2, 2, "PreviousButton NextButton PlayButton"), (rig.Store.GetInt(StoredKeys.SelectedVehicle), GameManager.CarNo, Buttons(rig)));
        rig.Click("NextButton");
        Assert.Equal((2, "PreviousButton NextButton BuyButton LockImg PriceImg"), (rig.Store.GetInt(StoredKeys.SelectedVehicle), Buttons(rig)));

        // Car 0 is every player's: showing it selects it too.
        for (int i = 0; i < 3; i++)
        {
            // Goes back from car 3 over 2 and 1 to 0.
            rig.Click("PreviousButton");
        }

        Assert.Equal((0, 0, "NextButton PlayButton"), (rig.Store.GetInt(StoredKeys.SelectedVehicle), GameManager.CarNo, Buttons(rig)));
    }

    [Fact]
    public void The_garage_opens_on_the_stored_car_and_stops_at_the_ends_of_the_list()
    {
        FrontRig rig = Garage(r =>
        {
            r.Store.SetInt(StoredKeys.Car(5), 1);
            r.Store.SetInt(StoredKeys.SelectedVehicle, 5);
        });
        Assert.Equal(5, Controller(rig).ShownCar);
        Assert.True(Controller(rig).Cars[5].Shown);
        rig.Click("NextButton");
        Assert.False(rig.IsShown("NextButton"));
        // Car 6 is the last, and its next button is hidden, so the method is called directly to
        // show that the index itself stops there, with exactly one car still visible.
        Controller(rig).Next_Car();
        Assert.Equal(6, Controller(rig).ShownCar);
        Assert.Single(Controller(rig).Cars, c => c.Shown);
    }

    [Fact]
    public void A_stored_car_index_outside_the_garage_is_logged_and_car_0_shown()
    {
        // 42 is past the last car, so using it as an index unchecked would fail; the garage falls
        // back to car 0 and still opens.
        FrontRig rig = Garage(r => r.Store.SetInt(StoredKeys.SelectedVehicle, 42));
        Assert.Equal(0, Controller(rig).ShownCar);
        Assert.True(rig.Logged("stored car index 42"));
    }

    /// <summary>
    /// The last case starts 10 below int.MaxValue, where adding 500 would overflow to a negative
    /// balance; the sum has to stop at int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData(2000, 2500)]
    [InlineData(100, 600)]
    [InlineData(int.MaxValue - 10, int.MaxValue)]
    public void The_video_reward_adds_500_coins(int before, int after)
    {
        FrontRig rig = Garage(r => r.Cash = before);
        // Calls the reward handler directly, so the payment is tested without an ad being played.
        Controller(rig).Reward();
        Assert.Equal(after, rig.Cash);
    }

    [Fact]
    public void The_hidden_counter_of_the_garage_sets_a_million_from_the_eleventh_press()
    {
        FrontRig rig = Garage(r => r.Cash = 3);
        for (int i = 0; i < 10; i++)
        {
            rig.Click("Secret");
        }

        // Ten presses must leave the coins alone; the eleventh replaces the 3 with a million
        // rather than adding to it.
        Assert.Equal(3, rig.Cash);
        rig.Click("Secret");
        Assert.Equal(1_000_000, rig.Cash);
    }

    [Fact]
    public void Home_goes_back_to_the_menu_behind_the_loading_panel()
    {
        var rig = new FrontRig();
        rig.Engine.Scenes.LoadNow(GameScenes.VehicleSelection);
        rig.Frames(1);
        rig.Click("HomeButton");
        rig.UntilScene(GameScenes.MainMenu);
    }
}
