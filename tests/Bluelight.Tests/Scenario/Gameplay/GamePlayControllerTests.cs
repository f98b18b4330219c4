/*
 * Drives the gameplay scene's controller through its dialogs, and by direct calls where a result
 * would take long to play for, and checks what is left behind: the cars and city in the scene, the
 * time scale, the sound, the stored values and the opened pages. GamePlayDriver.Start gives a
 * scene standing at the mode choice, from which a test clicks a mode. Much of the mode and sound
 * state is static in GameManager and outlives a scene. Many tests end on HookErrors being zero,
 * which catches errors that the engine counts instead of throwing.
 */
using Bluelight.Game;
using Bluelight.Game.Content.City;
using Bluelight.Game.Gameplay;
using Bluelight.Game.State;
using Bluelight.Host.Core;
using Bluelight.Host.Vehicle;

namespace Bluelight.Tests.Scenario.Gameplay;

/// <summary>The controller's launches, relaunches, pause and sound in the real gameplay scene.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class GamePlayControllerTests
{
    /// <summary>
    /// The flag travels as a name and not as a value, because Flag has to read it after the
    /// relaunch.
    /// </summary>
    public static TheoryData<string, string> Modes => new()
    {
        { "FREE DRIVE", nameof(GameManager.Free) },
        { "MISSION", nameof(GameManager.Mission) },
        { "STUNTS", nameof(GameManager.Stunt) },
        { "POLICE ESCAPE", nameof(GameManager.Police) },
    };

    /// <summary>
    /// A name that matches none of the first three reads the Police flag, so a new mode needs its
    /// own arm here.
    /// </summary>
    private static bool Flag(string name) => name switch
    {
        nameof(GameManager.Free) => GameManager.Free,
        nameof(GameManager.Mission) => GameManager.Mission,
        nameof(GameManager.Stunt) => GameManager.Stunt,
        _ => GameManager.Police,
    };

    [Theory]
    [MemberData(nameof(Modes))]
    public void Restart_reloads_the_scene_and_relaunches_the_same_mode_at_its_first_frame(string card, string flag)
    {
        var play = GamePlayDriver.Start();
        GameScenario game = play.Game;
        game.Step(card).Click(card);
        if (flag == nameof(GameManager.Stunt))
        {
            game.Click("Level 1");
        }

        game.Step("restart").Frames(2);
        // Restart is called on the controller itself, with no pause dialog or ad in between.
        play.Controller.Restart();
        game.Frames(2);
        // The reload builds a new controller, so it is fetched again; one kept from before would
        // belong to the old scene.
        GamePlay again = play.Controller;
        Assert.True(Flag(flag), $"{flag} is set after the relaunch");
        // The ad manager made for the first load stays the only one.
        Assert.Single(game.Engine.FindAllRunning<Bluelight.Game.Ads.AdmobAdsManager>().ToArray());
        // The request to relaunch is used up by the launch, so it does not carry over to a later
        // load.
        Assert.False(GameManager.Restarted);
        if (flag == nameof(GameManager.Stunt))
        {
            // The list opens again; the player picks the level.
            Assert.True(again.StuntLevelselection.Shown);
            Assert.Null(again.PoliceCar);
        }
        else
        {
            Assert.False(again.OptionDialouge.Shown);
            Assert.NotNull(again.PoliceCar);
            Assert.Single(game.Engine.FindAllRunning<CityWorld>());
            // One root tagged Player shows that the relaunch spawned one car and left none over
            // from the first game.
            Assert.Single(game.Engine.Roots, r => r.Tag == "Player");
        }

        Assert.Equal(0, game.Engine.HookErrors);
    }

    [Fact]
    public void A_mode_launched_after_a_mission_starts_in_a_clean_world_in_time_and_with_sound()
    {
        var play = GamePlayDriver.Start();
        GameScenario game = play.Game;
        GamePlay gp = play.Controller;
        game.Step("a mission").Click("MISSION").Until("the objective", () => gp.ObjectiveDialogue.Shown, 6 * 60).Click("Go").Frames(2);
        SceneObject firstCar = gp.PoliceCar!;
        SceneObject thief = play.ShownThief();

        game.Step("won; the game pauses its sound; the mode choice").Frames(1);
        // The win and the doubled coins are called directly. With the sound paused as well, they
        // leave behind what the next launch has to undo: a stopped clock, a silent game, a decided
        // outcome and a changed coin text.
        gp.Game_Completed();
        gp.DoubleCoins();
        game.Engine.Audio.Paused = true;
        game.Click("Modes");
        Assert.True(gp.OptionDialouge.Shown);
        Assert.Equal(0f, game.Engine.Clock.TimeScale);

        game.Step("Police Escape").Click("POLICE ESCAPE").Frames(2);
        // Both cars must be destroyed and not merely hidden, or the old thief and player would
        // live on in the new mode.
        Assert.True(firstCar.IsDestroyed && thief.IsDestroyed);
        Assert.Single(game.Engine.FindAllRunning<CityWorld>());
        Assert.Single(game.Engine.Roots, r => r.Tag == "Player" && !r.IsDestroyed);
        Assert.Equal(1f, game.Engine.Clock.TimeScale);
        Assert.False(game.Engine.Audio.Paused);
        Assert.False(gp.OutcomeDecided);
        // DoubleCoins was called in the mission, so the plain 500 and the visible button show that
        // the launch put the result dialog back to its start.
        Assert.Equal("COINS : 500", gp.coins.Text);
        Assert.True(gp.doublevideobtn.ShownSelf);

        game.Step("police come for the new car").Seconds(2.2);
        // After 2.2 seconds one police car is active, which also shows that time runs again for
        // the spawner.
        Assert.Single(gp.PoliceEscape.GetComponent<PoliceStars>()!.activecars);
        Assert.Equal(0, game.Engine.HookErrors);
    }

    [Fact]
    public void The_back_key_pauses_and_resumes_and_the_pause_button_freezes_time_until_resume()
    {
        var play = GamePlayDriver.Start();
        GameScenario game = play.Game;
        GamePlay gp = play.Controller;
        // One press of back closes the list alone: the mode choice beneath stays, and no pause
        // opens as no game is running.
        game.Step("back on the stunt list closes it").Click("STUNTS").Back().Frames(1);
        Assert.False(gp.StuntLevelselection.Shown);
        Assert.True(gp.OptionDialouge.Shown);
        Assert.False(gp.PauseDialogue.Shown);

        game.Step("free drive; back pauses").Click("FREE DRIVE").Back().Until("the pause dialog", () => gp.PauseDialogue.Shown, 60);
        Assert.Equal(0f, game.Engine.Clock.TimeScale);
        game.Step("back again resumes at once").Back().Frames(1);
        Assert.False(gp.PauseDialogue.Shown);
        Assert.Equal(1f, game.Engine.Clock.TimeScale);

        game.Step("the pause button; steering wheel closes the dialog").Click("Pause").Until("the pause dialog", () => gp.PauseDialogue.Shown, 60);
        Assert.Equal(0f, game.Engine.Clock.TimeScale);
        // Choosing a way to steer also ends the pause, so the setting, the clock and the dialog
        // are checked together.
        game.Click("Steering");
        Assert.Equal(MobileInputMethod.SteeringWheel, VehicleSettings.For(game.Engine).InputMethod);
        Assert.Equal(1f, game.Engine.Clock.TimeScale);
        Assert.False(gp.PauseDialogue.Shown);

        game.Step("the pause button, then back closes it, sound and all").Click("Pause").Until("the pause dialog", () => gp.PauseDialogue.Shown, 60);
        Assert.True(game.Engine.Audio.Paused);
        game.Back().Frames(1);
        Assert.False(gp.PauseDialogue.Shown);
        Assert.Equal(1f, game.Engine.Clock.TimeScale);
        Assert.False(game.Engine.Audio.Paused, "closing the pause with the back key brings the sound back");
        Assert.Equal(0, game.Engine.HookErrors);
    }

    [Fact]
    public void The_camera_is_aimed_at_the_chosen_car_s_template_and_follows_the_copy_a_launch_spawns()
    {
        // The car number is set before the scene is built, since the camera is given its target
        // during the build.
        var play = GamePlayDriver.Start(new ScenarioOptions { Setup = _ => GameManager.CarNo = 2 });
        ChaseCamera cam = play.Controller.Drive_CAM;
        CarController aimed = cam.Target!;
        Assert.Same(play.Controller.Mainplayer[2].GetComponent<CarController>(play.Game.Engine), aimed);
        // Before a launch the target is the prototype in Mainplayer. Afterwards Following must be
        // the spawned copy, as the prototype does not drive.
        Assert.True(aimed.SceneObject.IsPrototype);

        play.Game.Click("FREE DRIVE").Frames(2);
        Assert.Same(play.Player.GetComponent<CarController>(), cam.Following);
        SceneObject city = play.Game.Engine.FindRunning<CityWorld>()!.SceneObject;
        Assert.Equal(play.Controller.Environment.Position, city.Transform.Position);
    }

    /// <summary>
    /// Car 3 exists and is driven as stored. 99 and -1 lie beyond either end of the list, and both
    /// fall back to car 0.
    /// </summary>
    [Theory]
    [InlineData(3, 3)]
    [InlineData(99, 0)]
    [InlineData(-1, 0)]
    public void The_stored_car_is_the_one_launched_and_one_that_does_not_exist_is_logged_and_replaced(int stored, int driven)
    {
        var store = new Bluelight.Host.Storage.MemoryKeyValueStore();
        store.SetInt(StoredKeys.SelectedVehicle, stored);
        var play = GamePlayDriver.Start(new ScenarioOptions { Store = store });
        play.Game.Click("FREE DRIVE");
        Assert.Equal(driven, play.Controller.VehicleNo);
        Assert.Equal(play.Controller.Mainplayer[driven].Name, play.Controller.PoliceCar!.Name);
        // The log line is expected exactly when the stored car was replaced: for 99 and -1, and
        // not for 3.
        Assert.Equal(stored != driven, play.Game.Logged($"stored car {stored} does not exist"));
        Assert.Equal(0, play.Game.Engine.HookErrors);
    }

    [Fact]
    public void Back_on_the_mode_choice_leads_to_the_main_menu()
    {
        // No mode has been chosen, so back leaves the scene here instead of pausing.
        var play = GamePlayDriver.Start();
        play.Game.Back().UntilScene(GameScenes.MainMenu);
        Assert.Equal(0, play.Game.Engine.HookErrors);
    }

    [Fact]
    public void The_pause_dialog_is_worked_with_the_keys_alone()
    {
        var play = GamePlayDriver.Start();
        GameScenario game = play.Game;
        GamePlay gp = play.Controller;
        game.Click("FREE DRIVE").Back().Until("the pause dialog", () => gp.PauseDialogue.Shown, 60);
        game.Step("the first key shows the focus, Enter presses it").Press(Bluelight.Host.Input.Key.Down).Press(Bluelight.Host.Input.Key.Enter).Frames(1);
        // The focus starts on a button that resumes, as the closed dialog and the running clock
        // show.
        Assert.False(gp.PauseDialogue.Shown);
        Assert.Equal(1f, game.Engine.Clock.TimeScale);
    }

    [Fact]
    public void The_sound_button_mutes_and_the_pause_steps_keep_to_the_choice()
    {
        var play = GamePlayDriver.Start();
        GameScenario game = play.Game;
        GamePlay gp = play.Controller;
        game.Click("FREE DRIVE");
        Assert.True(gp.AwakeSound.Shown);
        // The choice is stored as 1 for sound on and 0 for muted.
        Assert.Equal(1, game.Store.GetInt(StoredKeys.Sound));

        game.Step("mute").Click("Sound");
        Assert.False(gp.AwakeSound.Shown);
        Assert.False(GameManager.sound);
        Assert.Equal(0, game.Store.GetInt(StoredKeys.Sound));
        Assert.True(game.Engine.Audio.Paused);
        // Pausing and resuming both touch the sound, so a muted game is taken through each way out
        // of the dialog, the button and the back key.
        game.Click("Pause").Until("the pause dialog", () => gp.PauseDialogue.Shown, 60).Click("Resume");
        Assert.True(game.Engine.Audio.Paused, "resume keeps a muted game muted");
        game.Click("Pause").Until("the pause dialog", () => gp.PauseDialogue.Shown, 60).Back().Frames(1);
        Assert.True(game.Engine.Audio.Paused, "so does the back key");

        game.Step("sound back on; a pause pauses it and resume brings it back").Click("Sound");
        Assert.False(game.Engine.Audio.Paused);
        // The interstitial loaded by the last resume comes up on the way, and is watched to its end.
        game.Click("Pause").Until("the pause dialog", () => gp.PauseDialogue.Shown, 40 * 60);
        // With the sound on, a paused Audio can only come from the pause itself, and resuming must
        // lift it.
        Assert.True(game.Engine.Audio.Paused);
        game.Click("Resume");
        Assert.False(game.Engine.Audio.Paused);
    }

    [Theory]
    [InlineData("PromoGameA", 3)]
    [InlineData("PromoGameD", 10)]
    [InlineData("PromoGameE", 11)]
    public void The_pause_dialog_opens_the_store_page_of_its_promoted_games(string button, int game)
    {
        var play = GamePlayDriver.Start();
        play.Game.Click("FREE DRIVE").Click("Pause").Until("the pause dialog", () => play.Controller.PauseDialogue.Shown, 60);
        play.Game.Click(button);
        // The whole list is compared, so a second page opened by the same click would fail the
        // test.
        Assert.Equal([Bluelight.Game.Promo.StoreLinks.PromotedGamePage(game)], play.Game.Engine.Device.OpenedUrls);
    }

    [Fact]
    public void Rating_opens_this_game_s_page_and_the_level_counter_rises_once()
    {
        var play = GamePlayDriver.Start();
        GameScenario game = play.Game;
        GamePlay gp = play.Controller;
        game.Click("FREE DRIVE");
        gp.Level_Completed();
        // The level is counted and stored as soon as the call returns, before the dialog shows.
        // Opening the rating from there must leave it at 1.
        Assert.Equal(1, game.Store.GetInt(StoredKeys.Level));
        game.Until("the level complete dialog", () => gp.LevelCompleteDialogue.Shown, 60).Click("Rate");
        Assert.True(gp.RateUsDialogue.Shown);
        Assert.Equal(0f, game.Engine.Clock.TimeScale);
        Assert.Equal(1, game.Store.GetInt(StoredKeys.Level));
        game.Click("Yes");
        Assert.Equal([Bluelight.Game.Promo.StoreLinks.ThisGamePage(game.Engine)], game.Engine.Device.OpenedUrls);
        Assert.False(gp.RateUsDialogue.Shown);
        // The rating lies over the level complete dialog, so answering it leads back there and not
        // into the game.
        Assert.True(gp.LevelCompleteDialogue.Shown);
    }

    [Fact]
    public void Without_an_ad_facade_the_dialog_steps_that_go_through_it_do_nothing()
    {
        // Registers the gameplay scene as BuildWorld alone, which leaves out the ad facade that
        // the dialog steps go through.
        var play = GamePlayDriver.Start(new ScenarioOptions { Scenes = e => e.Scenes.Register(GameScenes.GamePlay, en => GamePlayScene.BuildWorld(en)) });
        GameScenario game = play.Game;
        GamePlay gp = play.Controller;
        game.Click("FREE DRIVE");
        game.Step("pause, home and double coins").Click("Pause").Seconds(1);
        Assert.False(gp.PauseDialogue.Shown);
        gp.Home();
        gp.Double_coins();
        gp.Level_Failed();
        // Two seconds give a delayed step time to show. The scene, the game over dialog and the
        // cash must all be as they were.
        game.Seconds(2);
        Assert.Equal(GameScenes.GamePlay, game.SceneName);
        Assert.False(gp.GameOverDialogue.Shown);
        Assert.Equal(0, game.Store.GetInt(StoredKeys.Cash));
    }
}
