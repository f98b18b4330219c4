using System.Numerics;
using Bluelight.Game.Ads;
using Bluelight.Game.Gameplay;
using Bluelight.Game.Widgets;
using Bluelight.Host.Ads;
using Bluelight.Host.Core;
using Bluelight.Host.Ui;
using Bluelight.Tests.Scenario.Gameplay;

namespace Bluelight.Tests.Game.Ads;

/// <summary>The medium rectangle comes up beside the pause and result dialogs where the window has room for it.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class MediumBannerSpotTests
{
    public static TheoryData<float, float, float, float, BannerPosition?> Layouts => new()
    {
        // The pause panel (700 by 620) in a 16:9 window leaves 290 points at its sides: too little.
        { 1280, 720, 700, 620, null },
        // A wider window has room at the bottom right.
        { 1706, 720, 700, 620, BannerPosition.BottomRight },
        // Portrait: the corner under the panel.
        { 720, 1280, 700, 620, BannerPosition.BottomRight },
        // A panel as tall as the window.
        { 720, 1280, 700, 1280, null },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void A_corner_is_taken_only_where_the_rectangle_clears_the_panel(float w, float h, float pw, float ph, BannerPosition? expected)
    {
        var panel = new ScreenRect((w - pw) / 2, (h - ph) / 2, pw, ph);
        Assert.Equal(expected, MediumBannerSpot.Corner(panel, new Vector2(w, h)));
    }

    [Fact]
    public void The_pause_dialog_shows_the_rectangle_in_a_portrait_window_and_hides_it_when_it_closes()
    {
        var play = GamePlayDriver.Start(new ScenarioOptions { Ads = c => c.StartCapSeconds = 0, Store = AdStatics.AgreedStore() });
        GameScenario game = play.Game;
        GamePlay gp = play.Controller;
        AdSimulation ads = game.Engine.Ads;
        // The banner overlay tells the networks the window's size, as in a window.
        game.Input.ScreenSize = new Vector2(720, 1280);
        game.Step("the ads load").Seconds(1.5);
        Assert.True(game.Engine.FindRunning<Handler>()!.IsMediumBannerReady());
        BannerView Rectangle() => ads.Banners.Single(b => b.Size == BannerSize.MediumRectangle);

        game.Step("free drive, then pause").Click("FREE DRIVE").Seconds(1).Back()
            .Until("the pause dialog", () => gp.PauseDialogue.Shown, 20 * 60);
        Assert.True(Rectangle().Visible);
        Assert.Equal(BannerPosition.BottomRight, Rectangle().Position);

        // What comes up over the dim after the dialog opened (a result's replay button) is kept clear too.
        SceneObject layer = GameDialog.PanelOf(gp.PauseDialogue)!.Value.Layer;
        Button Corner(string name, float x)
        {
            Button b = GameDialog.Button(layer, name, name, Look.Neutral, new Vector2(200, 80), () => { });
            b.Place(new Vector2(x, 1), Vector2.Zero, new Vector2(200, 80), new Vector2(x, 1));
            return b;
        }

        Button right = Corner("Right Corner", 1);
        game.Step("a button in the bottom right corner").Frames(2);
        Assert.True(Rectangle().Visible);
        Assert.Equal(BannerPosition.BottomLeft, Rectangle().Position);
        Button left = Corner("Left Corner", 0);
        game.Step("and one in the bottom left").Frames(2);
        Assert.False(Rectangle().Visible);
        game.Engine.Destroy(left.SceneObject);
        game.Engine.Destroy(right.SceneObject);
        game.Step("both gone").Frames(2);
        Assert.True(Rectangle().Visible);

        game.Step("resume").Back().Frames(1);
        Assert.False(Rectangle().Visible);

        game.Step("paused again, then home: the menu has no rectangle").Back().Until("the pause dialog", () => gp.PauseDialogue.Shown, 20 * 60);
        Assert.True(Rectangle().Visible);
        game.Click("Home").UntilScene(Bluelight.Game.GameScenes.MainMenu, frameLimit: 20 * 60).Frames(2);
        Assert.False(Rectangle().Visible);
        game.Click("Play").UntilScene(Bluelight.Game.GameScenes.VehicleSelection).Click("PlayButton")
            .UntilScene(Bluelight.Game.GameScenes.Loading, frameLimit: 20 * 60).Click("Continue", frameLimit: 60 * 60)
            .UntilScene(Bluelight.Game.GameScenes.GamePlay).Frames(2);
        gp = play.Controller;

        game.Input.ScreenSize = new Vector2(1280, 720);
        game.Step("a landscape window has no room beside the dialog").Click("FREE DRIVE").Seconds(1).Back().Until("the pause dialog", () => gp.PauseDialogue.Shown, 20 * 60);
        Assert.False(Rectangle().Visible);
    }
}
