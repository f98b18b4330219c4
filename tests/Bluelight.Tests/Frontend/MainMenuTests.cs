/*
 * Exercises the main menu scene through clicks, the back key and a few direct calls on the running
 * MainMenu component. Menu() starts a rig in that scene and runs one frame, after which each test
 * acts and reads the outcome from the engine's clock, audio and device, from the stored coins or
 * from what is shown. Web pages are checked through the list of addresses the device was asked to
 * open. Tests that reload the menu do so to separate what lasts for one visit from what is stored
 * for good.
 */
using Bluelight.Game;
using Bluelight.Game.Frontend;
using Bluelight.Game.Frontend.Screens;
using Bluelight.Game.Widgets;
using Bluelight.Game.Promo;
using Bluelight.Game.State;
using Bluelight.Host.Input;
using Bluelight.Host.Ui;
using Bluelight.Tests.Game.Ads;

namespace Bluelight.Tests.Frontend;

[Collection(AdStatics.Name)]
public sealed class MainMenuTests
{
    private static FrontRig Menu()
    {
        var rig = new FrontRig(scene: GameScenes.MainMenu);
        rig.Frames(1);
        return rig;
    }

    [Fact]
    public void Entering_the_menu_from_a_paused_game_sets_it_running_with_sound_on()
    {
        // Starts in another scene so that loading the menu is a real entry, then sets time, audio
        // and the sound flag to the opposite of what the menu must leave behind.
        var rig = new FrontRig(scene: GameScenes.VehicleSelection);
        rig.Engine.Clock.TimeScale = 0f;
        rig.Engine.Audio.Paused = true;
        GameManager.sound = false;
        rig.Engine.Scenes.LoadNow(GameScenes.MainMenu);
        rig.Frames(1);
        Assert.Equal((1f, false, true), (rig.Engine.Clock.TimeScale, rig.Engine.Audio.Paused, GameManager.sound));
    }

    [Fact]
    public void The_back_key_opens_and_closes_the_exit_dialogue_and_stay_closes_it()
    {
        FrontRig rig = Menu();
        // Collects the dialogue's state after each step: opened, closed by the key, opened, closed
        // by the stay button, and opened once more to show that the button leaves the key working.
        var states = new List<bool>();
        rig.Tap(Key.Escape);
        states.Add(rig.IsShown("ExitDialogue"));
        rig.Tap(Key.Escape);
        states.Add(rig.IsShown("ExitDialogue"));
        rig.Tap(Key.Escape);
        states.Add(rig.IsShown("ExitDialogue"));
        rig.Click("NoButton");
        states.Add(rig.IsShown("ExitDialogue"));
        rig.Seconds(1f);
        rig.Tap(Key.Escape);
        states.Add(rig.IsShown("ExitDialogue"));
        Assert.Equal([true, false, true, false, true], states);
        // Opening and closing the dialogue must not quit by itself; only the confirming click
        // below may raise the request.
        Assert.False(rig.Engine.QuitRequested);

        rig.Click("YesButton");
        Assert.True(rig.Engine.QuitRequested);
    }

    /// <summary>
    /// The two rows swap the keys, so each gift is checked to mark its own key and leave the other
    /// at 0. The coins go from 250 to 1250.
    /// </summary>
    [Theory]
    [InlineData("GiftButton", StoredKeys.FbRewarded, StoredKeys.InstaRewarded)]
    [InlineData("BonusButton", StoredKeys.InstaRewarded, StoredKeys.FbRewarded)]
    public void Each_gift_pays_1000_coins_once_and_leaves_the_other_gift_alone(string button, string key, string otherKey)
    {
        FrontRig rig = Menu();
        rig.Cash = 250;
        rig.Click(button);
        Assert.Equal((1250, 1, 0), (rig.Cash, rig.Store.GetInt(key), rig.Store.GetInt(otherKey)));
        MainMenu menu = rig.Running<MainMenu>();
        // Calls the reward method itself, past the button, so a second payment has to be refused
        // by the method and not merely by a disabled button.
        Action again = button == "GiftButton" ? menu.FBReward100coins : menu.InstaReward100coins;
        again();
        Assert.Equal(1250, rig.Cash);

        // A later visit of the menu pays nothing either, and the button shows it was taken.
        rig.Engine.Scenes.LoadNow(GameScenes.MainMenu);
        // Loading the menu again builds a new visit, so the disabled button and the unchanged 1250
        // coins must come from the stored key.
        rig.Frames(2);
        Assert.False(rig.Engine.FindObject(button)!.GetComponent<Button>()!.Interactable);
        Assert.Equal(1250, rig.Cash);
    }

    [Fact]
    public void The_hidden_counter_sets_a_million_coins_from_the_eleventh_press_of_a_visit()
    {
        FrontRig rig = Menu();
        // Starts above a million so that the result tells setting from adding: the eleventh press
        // lowers 5,000,000 to 1,000,000.
        rig.Cash = 5_000_000;
        for (int i = 0; i < 10; i++)
        {
            rig.Click("Secret");
        }

        Assert.Equal(5_000_000, rig.Cash);
        rig.Click("Secret");
        Assert.Equal(1_000_000, rig.Cash);
        rig.Cash = 7;
        // The count is not started over after it pays, so the twelfth press of the same visit sets
        // the million again.
        rig.Click("Secret");
        Assert.Equal(1_000_000, rig.Cash);

        rig.Cash = 7;
        // A new visit starts counting at zero: ten more presses leave the 7 coins untouched,
        // although this rig has seen more than eleven in all.
        rig.Engine.Scenes.LoadNow(GameScenes.MainMenu);
        rig.Frames(1);
        for (int i = 0; i < 10; i++)
        {
            rig.Click("Secret");
        }

        Assert.Equal(7, rig.Cash);
    }

    [Fact]
    public void The_sound_button_switches_the_game_sound_and_its_face()
    {
        FrontRig rig = Menu();
        Image face = rig.Running<MainMenu>().Sound_Btn;
        rig.Click("SoundButton");
        // The audio's paused state and GameManager.sound are opposites and must change together
        // with the icon. The first click switches off because entering the menu turned the sound
        // on.
        Assert.Equal((true, false, Icons.SoundOff), (rig.Engine.Audio.Paused, GameManager.sound, face.ActiveSprite));
        rig.Click("SoundButton");
        Assert.Equal((false, true, Icons.SoundOn), (rig.Engine.Audio.Paused, GameManager.sound, face.ActiveSprite));
    }

    [Fact]
    public void The_page_buttons_open_their_addresses()
    {
        FrontRig rig = Menu();
        string id = rig.Engine.Device.AppIdentifier;
        // The addresses are compared as one list, so the clicks here and the pages below must keep
        // the same order. The three promo buttons lead to games 3, 5 and 4, not to consecutive
        // numbers.
        foreach (string b in new[] { "RateButton", "MoreGamesButton", "SocialButton", "PrivacyButton", "PromoA", "PromoB", "PromoC", "WebsiteLink" })
        {
            rig.Click(b);
        }

        Assert.Equal(
        [
            PromoSettings.DefaultStorePrefix + id, PromoSettings.MoreGamesPage, PromoSettings.SocialPage, PromoSettings.PrivacyPage,
            StoreLinks.PromotedGamePage(3), StoreLinks.PromotedGamePage(5), StoreLinks.PromotedGamePage(4), MainMenuScreen.Website,
        ], rig.Engine.Device.OpenedUrls);
    }

    [Fact]
    public void On_the_alternative_store_rate_and_more_games_open_its_pages()
    {
        FrontRig rig = Menu();
        MainMenu menu = rig.Running<MainMenu>();
        // The flag is set on the component after the scene has started, so both methods have to
        // read it at the moment they are called.
        menu.isAmazon = true;
        menu.Rate_Us();
        menu.MoreGames();
        string id = rig.Engine.Device.AppIdentifier;
        Assert.Equal([PromoSettings.AlternativeStorePrefix + id, PromoSettings.AlternativeStorePrefix + id + "&showAll=1"], rig.Engine.Device.OpenedUrls);
    }

    [Fact]
    public void The_quality_panel_sets_a_level_and_closes_or_closes_without_one()
    {
        FrontRig rig = Menu();
        // Begins at level 3 so that the medium button's level 2 is a visible change; closing the
        // panel afterwards must leave that 2 in place.
        rig.Engine.Device.QualityLevel = 3;
        rig.Click("QualityButton");
        Assert.True(rig.IsShown("QualityPanel"));
        rig.Click("MediumButton");
        Assert.Equal((2, false), (rig.Engine.Device.QualityLevel, rig.IsShown("QualityPanel")));

        rig.Click("QualityButton");
        rig.Click("CloseButton");
        Assert.Equal((2, false), (rig.Engine.Device.QualityLevel, rig.IsShown("QualityPanel")));

        // The back key closes the panel alone; the exit dialogue stays shut.
        rig.Click("QualityButton");
        rig.Tap(Key.Escape);
        Assert.Equal((false, false), (rig.IsShown("QualityPanel"), rig.IsShown("ExitDialogue")));

        // Choosing a level closes the panel, so it has to be opened again before the next choice.
        // High ends at level 3.
        rig.Click("QualityButton");
        rig.Click("LowButton");
        rig.Click("QualityButton");
        rig.Click("HighButton");
        Assert.Equal(3, rig.Engine.Device.QualityLevel);
    }
}
