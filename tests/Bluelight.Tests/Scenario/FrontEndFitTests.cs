/*
 * Walks from the privacy screen to the loading screen by pressing the buttons a player would, with
 * a layout check at each stop, and tests the promoted games in the main menu. After each change of
 * scene it runs some frames or waits for a button, so that the check sees a screen that is built.
 */
using Bluelight.Game;
using Bluelight.Game.Promo;
using Bluelight.Host.Ui;

namespace Bluelight.Tests.Scenario;

/// <summary>The way in, from the privacy screen to the loading screen, reads in every window shape.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class FrontEndFitTests
{
    [Fact]
    public void Privacy_menu_garage_and_loading_screens_keep_their_texts_and_buttons_apart_and_in_the_window()
    {
        using var game = GameScenario.Start();
        game.Step("privacy").UntilScene(GameScenes.Consent, frameLimit: 300).Frames(2);
        ScreenFit.Check(game, "the privacy screen", apart: true);
        game.Click("Continue").UntilScene(GameScenes.MainMenu).Seconds(1);
        ScreenFit.Check(game, "the main menu", apart: true);
        game.Step("garage").Click("Play").UntilScene(GameScenes.VehicleSelection).Frames(2);
        ScreenFit.Check(game, "the garage", apart: true);
        // Reaching the scene is not enough, because the check has to include the continue button.
        // The scene gets up to 60 seconds to appear, the button another 10.
        game.Step("loading").Click("PlayButton").UntilScene(GameScenes.Loading, frameLimit: 60 * 60)
            .Until("the continue button", () => game.Engine.Ui.DrawOrder().Any(w => w.SceneObject.Name == "ContinueButton"), 10 * 60);
        ScreenFit.Check(game, "the loading screen", apart: true);
    }

    [Theory]
    [InlineData("Mud Monsters", 3)]
    [InlineData("Desert Rally", 5)]
    [InlineData("Fire Brigade", 4)]
    public void The_menu_s_promoted_games_show_their_pictures_and_open_their_store_pages(string caption, int number)
    {
        using var game = GameScenario.Start(GameScenes.MainMenu);
        game.Frames(2);
        // Button fails the test when the caption fits no shown button or several, so the picture
        // below belongs to one tile.
        Button tile = game.Button(caption);
        RawImage? picture = tile.SceneObject.GetComponentInChildren<RawImage>();
        Assert.True(picture is { Texture: not null, IsActiveAndEnabled: true }, $"{caption} shows no picture");
        game.Click(caption).Frames(1);
        Assert.Equal([StoreLinks.PromotedGamePage(number)], game.Engine.Device.OpenedUrls);
    }
}
