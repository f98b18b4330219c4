/*
 * Feeds hand-made input frames to the F3 overlay while a gameplay scenario runs, and checks that a
 * click on an action row really plays an ad and gives its reward. The test lets the ads load,
 * opens the overlay with F3, then sends a press and a release over one row and steps the game
 * until the viewer has seen an ad. The overlay is made over the running engine's own analytics and
 * ads, so its actions and the game work on the same ad state.
 */
using System.Numerics;
using Bluelight.Desktop.Ads;
using Bluelight.Desktop.Overlays;
using Bluelight.Game.Gameplay;
using Bluelight.Host.Ads;
using Bluelight.Host.Input;
using Bluelight.Tests.Scenario.Gameplay;

namespace Bluelight.Tests.Game.Ads;

/// <summary>The ad actions no screen offers are buttons of the F3 panel.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class DeveloperActionsTests
{
    private static readonly Vector2 Screen = new(1280, 720);

    /// <summary>
    /// A press or a click is a change between two frames, so this builds both: pressed puts the
    /// pointer down only in the current frame, released only in the one before. The position is the
    /// same in both.
    /// </summary>
    private static OverlayInput Input(Vector2 at, bool pressed = false, bool released = false, Key? key = null)
    {
        var now = new InputFrame { ScreenSize = Screen, Pointer = at, PointerDown = pressed };
        if (key is { } k)
        {
            now.KeysPressed.Add(k);
            now.KeysDown.Add(k);
        }

        var before = new InputFrame { ScreenSize = Screen, Pointer = at, PointerDown = released };
        return new OverlayInput(now, before);
    }

    [Fact]
    public void In_the_gameplay_scene_the_panel_offers_the_four_and_a_click_on_one_runs_it()
    {
        var play = GamePlayDriver.Start(new ScenarioOptions { Store = AdStatics.AgreedStore() });
        GameScenario game = play.Game;
        game.Step("the ads load").Seconds(1.5);
        var overlay = new AnalyticsOverlay(game.Engine.Analytics, game.Engine.Ads);
        overlay.HandleInput(Input(Vector2.Zero, key: Key.F3));
        Assert.True(overlay.Shown);

        IReadOnlyList<DeveloperAction> actions = overlay.Actions();
        Assert.Equal(["ShowRewardVideo", "ShowBanner", "ShowAd", "StartGame"], actions.Select(a => a.Caption.Split(':')[0]));
        IReadOnlyList<string> rows = overlay.Rows();
        // The heading is fifth from the end with the four actions below it, so rows.Count - 4 is
        // the index of the first action, ShowRewardVideo.
        Assert.Equal("Try (click)", rows[^5]);

        // A click on the first action row: pressed, then released over it.
        Vector2 at = AnalyticsOverlay.RowRect(rows.Count, rows.Count - 4, Screen, AdLayout.Scale(Screen)).Center;
        Assert.Equal(OverlayCapture.Pointer, overlay.HandleInput(Input(at, pressed: true)));
        overlay.HandleInput(Input(at, released: true));
        game.Step("the rewarded video plays to its end").Until("the ad ended", () => game.Viewer.Seen.Count == 1, 30 * 60);
        Assert.Equal(AdFormat.RewardedVideo, game.Viewer.Seen[0].Format);
        game.Frames(2);
        Assert.True(game.Logged("RewardGiven"));

        // Elsewhere on the panel the pointer goes through to the game.
        Assert.Equal(OverlayCapture.None, overlay.HandleInput(Input(AnalyticsOverlay.RowRect(rows.Count, 0, Screen, 1).Center, pressed: true)));
    }
}
