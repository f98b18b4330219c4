/*
 * Checks the focus hold through GameScenario by counting engine frames: the frame count shows how
 * many of the requested frames really ran, and the ad panel shows that a device key reaches the
 * overlays.
 */
using Bluelight.Desktop.Ads;
using Bluelight.Game;
using Bluelight.Host.Input;

namespace Bluelight.Tests.Scenario;

/// <summary>The scenario harness plays the frame a player's frame is, overlays and focus hold included.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class HarnessFrameTests
{
    [Fact]
    public void The_overlays_see_the_device_first_and_a_window_that_lost_the_player_holds()
    {
        using GameScenario game = GameScenario.Start(GameScenes.MainMenu);
        game.Step("the menu").Frames(10);
        AnalyticsOverlay panel = game.Session.Overlays.Items.OfType<AnalyticsOverlay>().Single();

        game.Step("F3 opens the ad panel").Press(Key.F3).Frames(1);
        Assert.True(panel.Shown);

        game.Step("the window loses the player: one frame sees it go, then none runs");
        long before = game.Engine.Clock.FrameCount;
        game.Input.LoseFocus();
        game.Frames(30);
        // Of the 30 frames asked for, one ran: the frame that noticed the loss.
        Assert.Equal(before + 1, game.Engine.Clock.FrameCount);
        Assert.True(game.Engine.Audio.Paused);

        game.Step("it is back: the game goes on");
        game.Input.RegainFocus();
        game.Frames(3);
        // One frame from the loss plus three after the return make four, so the first frame back
        // already counts.
        Assert.Equal(before + 4, game.Engine.Clock.FrameCount);
        Assert.Equal(0, game.Engine.HookErrors);
    }
}
