/*
 * Checks that a press shorter than a frame still reaches the game and that losing the window's
 * focus stops it. The first two tests play through GameScenario; the third steps a headless
 * GameSession by hand with one reused InputFrame, so that it can read the hold itself. Driving and
 * the menus come back differently: driving stays in its pause dialog until the player resumes,
 * while the menus run again on the first focused frame.
 */
using System.Numerics;
using Bluelight.Desktop;
using Bluelight.Game;
using Bluelight.Game.State;
using Bluelight.Host.Input;
using Bluelight.Host.Ui;
using Bluelight.Tests.Scenario.Gameplay;

namespace Bluelight.Tests.Scenario;

/// <summary>Presses that last less than a frame, and a window that loses the player.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class InputNeverLostTests
{
    [Fact]
    public void A_click_and_a_key_press_that_begin_and_end_within_one_frame_still_count()
    {
        using GameScenario game = GameScenario.Start(GameScenes.Consent);
        game.Step("the privacy screen").Frames(30);
        // Find gives the point to press in window pixels for this screen size, or a problem text;
        // both are checked so that a missing or covered button fails here and not as a lost tap.
        Assert.NotNull(ClickTarget.Find(game.Engine, "Continue", game.Input.ScreenSize, out Vector2 at, out string? problem));
        Assert.Null(problem);

        // A touchpad's tap: the button goes down and up between two frames.
        game.Step("a tap on Continue").Input.Click(at);
        game.Until("the main menu after the tap", () => game.SceneName == GameScenes.MainMenu, 120);

        // Escape tapped within a frame opens the exit dialogue, as a held one does.
        game.Step("a quick Escape").Frames(30).Input.Tap(Key.Escape);
        game.Until("the exit dialogue", () => game.Engine.Ui.TopDialog is not null, 30);
    }

    [Fact]
    public void Driving_pauses_in_its_pause_dialog_without_an_ad_when_the_window_loses_the_player_and_waits_for_resume()
    {
        var play = GamePlayDriver.Start();
        GameScenario game = play.Game;
        game.Store.SetInt(StoredKeys.Sound, 1);
        game.Step("free drive").Click("FREE DRIVE").Seconds(1);
        Assert.Equal(1f, game.Engine.Clock.TimeScale);

        game.Step("the window loses the focus").Input.LoseFocus();
        // Two frames are enough for the loss to be noticed and the pause dialog to open, which
        // sets the time scale to 0.
        game.Frames(2);
        Assert.True(play.Controller.PauseDialogue.Shown);
        Assert.Equal(0f, game.Engine.Clock.TimeScale);
        Assert.True(game.Engine.Audio.Paused);
        Assert.False(game.Engine.Suspended, "no full-screen ad comes before the pause");

        game.Step("the focus comes back: still paused").Input.RegainFocus();
        // Two seconds with the focus back show that its return alone does not restart the clock.
        game.Seconds(2);
        Assert.True(play.Controller.PauseDialogue.Shown);
        Assert.Equal(0f, game.Engine.Clock.TimeScale);

        game.Step("the player resumes").Click("Resume").Frames(2);
        Assert.False(play.Controller.PauseDialogue.Shown);
        Assert.Equal(1f, game.Engine.Clock.TimeScale);
        Assert.False(game.Engine.Audio.Paused);
        Assert.Equal(0, game.Engine.HookErrors);
    }

    [Fact]
    public void Away_from_the_window_the_menus_hold_silent_and_go_on_when_it_is_back()
    {
        // The session keeps its data in a fresh directory, so the run neither reads nor changes a
        // player's own.
        string dir = Directory.CreateTempSubdirectory("bluelight-focus-").FullName;
        try
        {
            using GameSession session = GameSession.Start(new DesktopOptions { Headless = true, DataDir = dir, Scene = GameScenes.MainMenu });
            Assert.True(session.LoadFirstScene(TextWriter.Null));
            var step = new FrameStep(session);
            var raw = new InputFrame();
            for (int i = 0; i < 30; i++)
            {
                step.Run(raw, HeadlessRunner.FrameSeconds);
            }

            raw.WindowFocused = false;
            // This step sees the focus go and may still move the clock, so the held time is read
            // after it; the 120 steps that follow must leave it unchanged.
            step.Run(raw, HeadlessRunner.FrameSeconds);
            double heldAt = session.Engine.Clock.RealTime;
            for (int i = 0; i < 120; i++)
            {
                step.Run(raw, HeadlessRunner.FrameSeconds);
            }

            Assert.True(step.Holding);
            Assert.Equal(heldAt, session.Engine.Clock.RealTime);
            Assert.True(session.Engine.Audio.Paused);
            Assert.Equal(GameScenes.MainMenu, session.Engine.Scenes.Active?.Name);

            raw.WindowFocused = true;
            step.Run(raw, HeadlessRunner.FrameSeconds);
            Assert.False(step.Holding);
            Assert.False(session.Engine.Audio.Paused);
            Assert.True(session.Engine.Clock.RealTime > heldAt);
        }
        finally
        {
            // The session's using ends with the try block, so it is disposed before its directory
            // is deleted.
            Directory.Delete(dir, recursive: true);
        }
    }
}
