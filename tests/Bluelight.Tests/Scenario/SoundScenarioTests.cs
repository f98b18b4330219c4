/*
 * Drives the running game through the menus, the garage, an ad and a mission, and checks what the
 * audio engine lists as playing: the song, its gain and intensity, and named effects. Music and
 * Heard read that list at the moment of the call, so the steps first run the game for a while to
 * let fades finish. A test keeps the music voice it found, and later checks on it show that same
 * voice changing.
 */
using Bluelight.Game;
using Bluelight.Game.Content.Cars;
using Bluelight.Game.Gameplay;
using Bluelight.Game.Sound;
using Bluelight.Host.Audio;
using Bluelight.Host.Core;
using Bluelight.Tests.Scenario.Gameplay;

namespace Bluelight.Tests.Scenario;

[Collection(GameStaticsCollection.Name)]
public sealed class SoundScenarioTests
{
    /// <summary>The music playing; one fading out after a change of song is not it.</summary>
    private static MusicVoice Music(GameScenario game) => game.Engine.Audio.Playing().OfType<MusicVoice>().MaxBy(m => m.Gain)!;

    /// <summary>
    /// Sees only voices still playing, so a short effect must be asked for soon after its cause.
    /// </summary>
    private static bool Heard(GameScenario game, string name) => game.Engine.Audio.Playing().Any(v => v.Name == name);

    [Fact]
    public void The_menu_theme_ducks_under_the_exit_dialogue_plays_on_into_the_garage_and_stands_still_under_an_ad()
    {
        // From the start, so that the ad manager is there for the garage's video.
        using var game = GameScenario.Start();
        game.Step("through the title and the privacy screen").UntilScene(GameScenes.Consent).Click("Continue").UntilScene(GameScenes.MainMenu);
        game.Step("the menu theme comes up").Seconds(2);
        MusicVoice theme = Music(game);
        Assert.Same(Scores.Menu, theme.Song);
        // Compared to three decimals, after two seconds in which the theme has come up to its
        // level.
        Assert.Equal(MusicDirector.Level, theme.Gain, 3);

        game.Step("the exit dialogue ducks it").Back().Seconds(2);
        // Ducking multiplies the normal level by a factor, and the song itself is not replaced.
        Assert.Equal(MusicDirector.Level * MusicDirector.Duck, theme.Gain, 3);
        game.Step("and closing it brings it back").Back().Seconds(2);
        Assert.Equal(MusicDirector.Level, theme.Gain, 3);

        game.Step("Play clicks and opens the garage").Click("Play");
        // Asked before the wait for the garage, because the click may have ended by then.
        Assert.True(Heard(game, "ui-click"));
        game.UntilScene(GameScenes.VehicleSelection).Seconds(1);
        // Same voice, not merely same song: a theme started afresh on entering the garage would
        // fail here.
        Assert.Same(theme, Music(game));

        // The button is clicked only once a video is loaded, which may take up to 3600 frames.
        game.Step("a rewarded video holds the music")
            .Until("a video loaded", () => Bluelight.Game.Ads.Handler.rAdStatus == Bluelight.Game.Ads.AdsLoadingStatus.Loaded, 60 * 60)
            .Click("WatchVideoButton");
        game.Until("the video", () => game.Engine.Ads.Showing is not null);
        game.Frames(2);
        Assert.True(game.Engine.Audio.Held);
        game.Until("the video's end", () => game.Engine.Ads.Showing is null, 60 * 60).Frames(2);
        Assert.False(game.Engine.Audio.Held);
        // Checked two frames after the video closes, while the coin sound can still be among the
        // voices.
        Assert.True(Heard(game, "ui-coin"), "the reward rings");
    }

    [Fact]
    public void The_chase_score_follows_a_mission_and_comes_up_as_the_thief_is_caught_up_with()
    {
        // A player with a mission won: the next chase's thief starts far off (a new player's first one starts close by).
        var store = new Bluelight.Host.Storage.MemoryKeyValueStore();
        store.SetInt(Bluelight.Game.State.StoredKeys.MissionsWon, 1);
        var play = GamePlayDriver.Start(new ScenarioOptions { Store = store });
        GameScenario game = play.Game;
        game.Step("the mode choice has the menu theme").Seconds(1);
        Assert.Same(Scores.Menu, Music(game).Song);

        game.Step("a mission starts the chase score, quiet while the thief is far").Click("MISSION").Seconds(2);
        // After two seconds the chase score must be the loudest music voice, even if the menu
        // theme is still fading out.
        MusicVoice chase = Music(game);
        Assert.Same(Scores.Chase, chase.Song);
        game.Until("the objective dialog", () => play.Controller.ObjectiveDialogue.Shown, 6 * 60).Click("Go").Frames(2);
        Assert.Equal(0, chase.Intensity);

        game.Step("closing in on the thief brings the layers in, past the police car on its tail").Frames(1);
        // The driver is given its target once; the waits below run the frames in which the car
        // closes the distance.
        play.DriveToward(play.ShownThief());
        // The police car stands aside for the player who catches up with it: its siren is heard passing it.
        game.Until("the police car's siren", () => game.Engine.Audio.Playing().Any(v => v is SirenVoice), 90 * 60);
        // Starting from the intensity of 0 checked above, the same voice has to reach the top
        // within 5400 frames.
        game.Until("the thief within reach", () => chase.Intensity == Scores.ChaseTop, 90 * 60);
        Assert.True(game.Engine.Audio.Playing().Count(v => v.Name == "engine") >= 3, "the player's, the thief's and other cars' engines");
    }
}
