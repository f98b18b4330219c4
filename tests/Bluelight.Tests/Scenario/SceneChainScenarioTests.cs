/*
 * Plays the game as a player would, from the title to driving and back, and checks the input
 * script language that describes such walks. Scenario tests chain Step, which labels what is going
 * on for failure messages, with calls that run frames until a scene, button or condition appears
 * or a frame limit runs out. Other tests feed lines to InputScript.Parse or drive an
 * InputScriptPlayer by hand. Small probe components placed in the scene record what the engine's
 * input shows in each frame. Time is counted in frames, 60 to the second.
 */
using Bluelight.Game;
using Bluelight.Host.Input;
using Bluelight.Host.Scripting;

namespace Bluelight.Tests.Scenario;

/// <summary>
/// xUnit runs the tests of one collection one after another, which matters because they start whole
/// games in one process.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class SceneChainScenarioTests
{
    [Fact]
    public void A_player_clicks_from_the_title_through_the_garage_into_the_game_and_back_to_the_menu()
    {
        using var game = GameScenario.Start();
        // The title screen moves on by itself after three seconds, about 180 frames, so a limit of
        // 200 leaves a little room.
        game.Step("title screen").UntilScene(GameScenes.Splash).UntilScene(GameScenes.Consent, frameLimit: 200);
        game.Step("privacy screen").Click("Continue").UntilScene(GameScenes.MainMenu);
        game.Step("main menu").Click("Play").UntilScene(GameScenes.VehicleSelection);
        // A button can be asked for by its object name, as here, or by its caption, as with Main
        // Menu below.
        game.Step("garage").Click("PlayButton").UntilScene(GameScenes.Loading);
        game.Step("loading screen").Click("Continue").UntilScene(GameScenes.GamePlay);
        game.Step("in the game").Click("Main Menu").UntilScene(GameScenes.MainMenu);
        // Checked last, so an error in a hook during any scene of the walk fails the test.
        Assert.Equal(0, game.Engine.HookErrors);
    }

    [Fact]
    public void Started_in_the_menu_or_the_garage_the_ads_run_and_the_garage_buttons_lead_on()
    {
        // A player who agreed to the privacy terms before: the ads wait for nothing.
        using (var menu = GameScenario.Start(new ScenarioOptions { Scene = GameScenes.MainMenu, Store = Bluelight.Tests.Game.Ads.AdStatics.AgreedStore() }))
        {
            menu.Step("the menu, started on its own").Frames(2);
            Assert.Single(menu.Engine.FindAllRunning<Bluelight.Game.Ads.AdmobAdsManager>());
            menu.Step("to the garage and back to the menu").Click("Play").UntilScene(GameScenes.VehicleSelection);
            menu.Click("HomeButton").UntilScene(GameScenes.MainMenu, frameLimit: 40 * 60);
            // The same check as before the round trip: coming back to the menu must not leave a
            // second ads manager running.
            Assert.Single(menu.Engine.FindAllRunning<Bluelight.Game.Ads.AdmobAdsManager>());
        }

        using var garage = GameScenario.Start(new ScenarioOptions { Scene = GameScenes.VehicleSelection, Store = Bluelight.Tests.Game.Ads.AdStatics.AgreedStore() });
        garage.Step("the garage, started on its own: the rewarded video pays");
        Bluelight.Game.Ads.Handler ads = garage.Engine.FindRunning<Bluelight.Game.Ads.Handler>()!;
        // The readiness method is passed uncalled and polled as frames run, for at most 1800
        // frames, or 30 seconds; the video must be loaded before its button is pressed.
        garage.Until("a video is ready", ads.IsRewardedAdReady, 30 * 60);
        garage.Click("WatchVideoButton").Until("the video's reward", () => garage.Store.GetInt(Bluelight.Game.State.StoredKeys.Cash) == 500, 60 * 60);
        garage.Step("play leads on to the game").Click("PlayButton").UntilScene(GameScenes.Loading, frameLimit: 40 * 60);
        Assert.Equal(0, garage.Engine.HookErrors);
    }

    [Fact]
    public void A_garage_video_reward_the_network_reports_after_the_garage_is_left_is_paid_once()
    {
        using var game = GameScenario.Start(new ScenarioOptions { Scene = GameScenes.VehicleSelection, Store = Bluelight.Tests.Game.Ads.AdStatics.AgreedStore() });
        // This reference is taken in the garage and used again after the move to the menu, as a
        // network callback would be that arrives late.
        var ads = game.Engine.FindRunning<Bluelight.Game.Ads.AdmobAdsManager>()!;
        game.Step("a video is ready").Until("a video is ready", ads.IsRewardedAdReady, 30 * 60);

        // The viewer leaves before the countdown ends, so nothing is earned while the garage is up.
        game.Viewer.Enqueue(Bluelight.Host.Ads.ViewerAction.SkipAt(2));
        game.Step("the video, left early").Click("WatchVideoButton").Until("the video ended", () => game.Viewer.Seen.Count == 1, 30 * 60);
        // The video has ended without a reward, so a balance of 0 here means that the 500 found at
        // the end came from the late callbacks alone.
        Assert.Equal(0, game.Store.GetInt(Bluelight.Game.State.StoredKeys.Cash));
        game.Step("home").Click("HomeButton").UntilScene(GameScenes.MainMenu, frameLimit: 40 * 60);

        // The network honours the reward late, and says so twice.
        var reward = new Bluelight.Host.Ads.RewardEventArgs(new Bluelight.Host.Ads.Reward("coins", 1));
        ads.HandleRewardBasedVideoRewarded_H_Ecpm(null, reward);
        ads.HandleRewardBasedVideoRewarded_H_Ecpm(null, reward);
        // Frames run before the check, so a payment made a little after the callbacks is counted
        // too. Paying for both would give 1000. The amount of 1 in the event does not set the sum:
        // the garage pays 500.
        game.Step("the late reward").Frames(3);
        Assert.Equal(500, game.Store.GetInt(Bluelight.Game.State.StoredKeys.Cash));
        Assert.Equal(0, game.Engine.HookErrors);
    }

    [Fact]
    public void The_same_walk_as_an_input_script()
    {
        using var game = GameScenario.Start();
        // Each scene line waits until that scene is active, so the click after it lands on the
        // right screen. The case of names does not matter: consent finds the scene Consent, and
        // "PLAY" presses the button the other walks call Play. The wait of 0.5 is 30 frames.
        game.Play("""
            # the title screen moves on by itself after three seconds
            scene consent
            click ContinueButton
            scene MainMenu
            wait 0.5
            click "PLAY"
            scene VehicleSelection
            """);
        Assert.Equal(GameScenes.VehicleSelection, game.SceneName);
    }

    [Fact]
    public void A_failed_wait_names_the_step_the_scene_and_the_buttons_shown()
    {
        using var game = GameScenario.Start(GameScenes.Consent);
        game.Step("looking for a missing button");
        // ThrowsAny accepts any exception type, so the test binds the wording of the message and
        // not the class that carries it.
        var failure = Assert.ThrowsAny<Exception>(() => game.Click("Settings", frameLimit: 5));
        Assert.Contains("step 'looking for a missing button'", failure.Message, StringComparison.Ordinal);
        Assert.Contains("no shown button called 'Settings'", failure.Message, StringComparison.Ordinal);
        Assert.Contains("ContinueButton 'CONTINUE'", failure.Message, StringComparison.Ordinal);

        // A new Step replaces the label, so the second failure must name this step and not the one
        // before. The scene is still Consent, because the failed click pressed nothing.
        game.Step("waiting for a scene that never comes");
        failure = Assert.ThrowsAny<Exception>(() => game.UntilScene(GameScenes.GamePlay, frameLimit: 10));
        Assert.Contains("step 'waiting for a scene that never comes': 'scene GamePlay' not reached within 10 frames", failure.Message, StringComparison.Ordinal);
        Assert.Contains("scene: Consent", failure.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_click_goes_through_the_input_source_and_not_past_what_covers_the_button()
    {
        using var game = GameScenario.Start(GameScenes.Consent);
        game.Frames(1);
        var pressedAt = new List<(bool Down, System.Numerics.Vector2 At)>();
        // The probe reads Engine.Input, so a recorded press proves that Click worked through the
        // input source; calling the button's handler directly would leave the list without one.
        var probe = game.Engine.CreateObject("probe");
        probe.AddComponent(new InputProbe(pressedAt));
        game.Click("Continue").Frames(1);
        Assert.Contains(pressedAt, p => p.Down);
        Assert.Equal(GameScenes.MainMenu, game.SceneName);

        // A full-window image over the button takes the press.
        game.Frames(2);
        // The curtain hangs under the menu's own canvas and is added after the buttons, so it is
        // drawn over them; stretched, it covers Play. Click then looks for an uncovered button for
        // 3 frames and fails with the name of what lies on top.
        var cover = game.Engine.CreateObject("Curtain", game.Engine.FindObject("Menu Canvas"));
        var curtain = new Bluelight.Host.Ui.Image();
        cover.AddComponent(curtain);
        curtain.Stretch();
        var failure = Assert.ThrowsAny<Exception>(() => game.Click("Play", frameLimit: 3));
        Assert.Contains("covered by 'Curtain'", failure.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Writes into the caller's list, one entry for each frame, so the test can look back at
    /// presses that have already ended.
    /// </summary>
    private sealed class InputProbe(List<(bool Down, System.Numerics.Vector2 At)> seen) : Bluelight.Host.Core.Component
    {
        protected internal override void OnFrame() => seen.Add((Engine.Input.PointerDown, Engine.Input.Pointer));
    }

    /// <summary>
    /// Seconds become frames at 60 to the second: wait 1.5 gives 90, and scene GamePlay 30 gives
    /// 1800. The counts after frames and hold are taken as frames already. A step without a count
    /// of its own gets 0, except click, which gets the default wait.
    /// </summary>
    [Theory]
    [InlineData("wait 1.5", InputStepKind.Wait, "", Key.None, 90)]
    [InlineData("frames 7  # a comment", InputStepKind.Wait, "", Key.None, 7)]
    [InlineData("click Main Menu", InputStepKind.Click, "Main Menu", Key.None, InputStep.DefaultWaitFrames)]
    [InlineData("KEY enter", InputStepKind.Key, "", Key.Enter, 0)]
    [InlineData("back", InputStepKind.Key, "", Key.Escape, 0)]
    [InlineData("hold W 120", InputStepKind.Hold, "", Key.W, 120)]
    [InlineData("scene GamePlay 30", InputStepKind.Scene, "GamePlay", Key.None, 1800)]
    [InlineData("quit", InputStepKind.Quit, "", Key.None, 0)]
    [InlineData("ad watch", InputStepKind.Ad, "watch", Key.None, 0)]
    [InlineData("logged 30  roadblock of 2", InputStepKind.Logged, "roadblock of 2", Key.None, 1800)]
    public void Script_lines_read_as_steps(string line, InputStepKind kind, string text, Key key, int frames)
    {
        InputStep step = Assert.Single(InputScript.Parse("\n" + line + "\n").Steps);
        Assert.Equal((kind, text, key, frames, 2), (step.Kind, step.Text, step.Key, step.Frames, step.Line));
    }

    /// <summary>
    /// Each message starts with the line's number and quotes the part that could not be read. The
    /// case key 3 matters because .NET's enum parsing accepts digits as a value, so a plain parse
    /// would let it through.
    /// </summary>
    [Theory]
    [InlineData("jump 3", "line 1: unknown step 'jump'")]
    [InlineData("wait soon", "line 1: 'soon' is not a number of seconds")]
    [InlineData("wait -1", "line 1: '-1' is not a number of seconds")]
    [InlineData("hold W", "line 1: 'hold W' has the wrong number of values")]
    [InlineData("key Jetpack", "line 1: 'Jetpack' is not a key")]
    [InlineData("key 3", "line 1: '3' is not a key")]
    [InlineData("click", "line 1: 'click' has the wrong number of values")]
    [InlineData("ad close", "line 1: 'ad close' is not 'ad watch' or 'ad skip SECONDS'")]
    [InlineData("logged soon busted", "line 1: 'soon' is not a number of seconds")]
    [InlineData("logged 5", "line 1: 'logged 5' has the wrong number of values")]
    public void A_script_line_that_cannot_be_read_is_refused_with_its_line(string line, string message)
    {
        var e = Assert.Throws<FormatException>(() => InputScript.Parse(line));
        Assert.StartsWith(message, e.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("ad skip 2", Bluelight.Host.Ads.AdOutcome.Skipped, 0)]
    [InlineData("ad watch", Bluelight.Host.Ads.AdOutcome.Completed, 1)]
    public void A_script_says_how_the_next_ad_is_watched(string line, Bluelight.Host.Ads.AdOutcome outcome, int rewards)
    {
        // The scene holds nothing but the ad layer, so no game screen can open an ad of its own
        // and take the viewer's action first.
        using var game = GameScenario.Start(new ScenarioOptions { Scene = "ads", Scenes = e => e.Scenes.Register("ads", e => Bluelight.Game.Ads.AdLayer.Create(e)) });
        // The script line must be played before the video is shown, because it decides how the
        // next ad is watched. The three seconds give the ads time to load.
        game.Step("the ads load").Seconds(3).Play(line);
        int paid = 0;
        game.Engine.FindRunning<Bluelight.Game.Ads.Handler>()!.ShowRewardedAdsBoth(() => paid++);
        game.Step("the rewarded video plays").Until("the ad ended", () => game.Viewer.Seen.Count == 1, 60 * 60);
        // The callback runs once for a video watched to its end and not at all for one skipped at
        // 2 seconds.
        Assert.Equal((outcome, rewards), (game.Viewer.Seen[0].Outcome, paid));
    }

    [Fact]
    public void A_logged_step_waits_for_a_line_it_has_not_matched_yet_and_fails_when_none_comes()
    {
        using var game = GameScenario.Start(GameScenes.MainMenu);
        // The player is driven alone here: Heard hands it log lines, BeforeFrame moves it on, and
        // the game itself runs no frames.
        var player = new InputScriptPlayer(InputScript.Parse("logged 1 busted\nlogged 1 busted\nkey Enter"), game.Engine, game.Input);
        // Heard before the step began: it counts, once.
        player.Heard("12:00 [INF] roadblock of 2 cars");
        player.Heard("12:01 [INF] busted");
        player.BeforeFrame();
        Assert.Equal(InputStepKind.Logged, player.Current!.Kind);
        // The first step used up the line from 12:01, so the second, asking for the same text,
        // still waits. The roadblock line matches neither. The line from 12:02 then completes the
        // second step and the key step becomes current.
        Assert.Equal(2, player.Current.Line);
        player.Heard("12:02 [INF] busted");
        player.BeforeFrame();
        Assert.Equal(InputStepKind.Key, player.Current!.Kind);

        var waiting = new InputScriptPlayer(InputScript.Parse("logged 0.5 escaped"), game.Engine, game.Input);
        // 0.5 seconds are 30 frames; 40 calls go past that limit, and the failure must still say
        // 30.
        for (int i = 0; i < 40; i++)
        {
            waiting.BeforeFrame();
        }

        Assert.Equal("line 1 (logged 0.5 escaped): not done after 30 frames: no such line was logged", waiting.Failure);
    }

    [Fact]
    public void Keys_are_held_for_the_frames_asked_and_the_back_key_reaches_the_game()
    {
        using var game = GameScenario.Start(GameScenes.MainMenu);
        int framesDown = 0;
        int backs = 0;
        game.Engine.CreateObject("probe").AddComponent(new KeyProbe(() => framesDown++, () => backs++));
        game.Hold(Key.W, 30).Back().Frames(3);
        // W must be seen down in exactly the 30 frames asked for and Back in one. The three extra
        // frames would expose a key left down or a press reported twice.
        Assert.Equal((30, 1), (framesDown, backs));
    }

    /// <summary>
    /// Calls an action for each frame in which the key is down, so the test counts frames as a game
    /// component sees them, not as the harness sent them.
    /// </summary>
    private sealed class KeyProbe(Action down, Action back) : Bluelight.Host.Core.Component
    {
        protected internal override void OnFrame()
        {
            if (Engine.Input.IsDown(Key.W))
            {
                down();
            }

            if (Engine.Input.BackPressed)
            {
                back();
            }
        }
    }
}
