/*
 * Plays the menu's "our games" dialog and the notice for an unopened page by clicking named
 * buttons and letting game time pass in a GameScenario. Opened addresses are read from the
 * device's OpenedUrls list, so no browser is needed. Hidden objects are looked up by walking the
 * object tree from the roots, since the dialog exists before it is shown.
 */
using Bluelight.Game;
using Bluelight.Game.Promo;
using Bluelight.Host.Core;
using Bluelight.Tests.Scenario;

namespace Bluelight.Tests.Promo;

/// <summary>The "our games" dialog of the menu, and the notice for a page the browser could not open, played through the real input path.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class OurGamesTests
{
    [Fact]
    public void From_the_menu_every_promoted_game_of_the_panel_opens_its_store_page_and_one_game_is_featured_after_two_seconds()
    {
        using var game = GameScenario.Start(GameScenes.MainMenu);
        game.Step("the menu").Frames(2);
        Assert.False(FindDialog(game).Shown);

        game.Step("the menu's button opens the dialog").Click("OurGamesButton");
        CrossAds panel = game.Engine.FindRunning<CrossAds>()!;
        Assert.True(panel.SceneObject.Shown);
        Assert.All(panel.Ads, a => Assert.False(a.Shown));

        // Just past the two seconds; before that the test requires every ad of the panel to be
        // hidden.
        game.Step("two seconds later one game is featured").Seconds(2.1f);
        SceneObject shown = Assert.Single(panel.Ads, a => a.Shown);

        game.Step("each game's button").Click(shown.Name);
        // Whichever game is featured, its object name is "Featured" plus an action, and that leads
        // back to the game number. Its page comes first in the expected list because it is clicked
        // first.
        var expected = new List<string> { StoreLinks.PromotedGamePage(PromoPanels.Actions.Single(a => "Featured" + a.Action == shown.Name).Game) };
        foreach ((string action, int number, _) in PromoPanels.Actions)
        {
            game.Click("Promo" + action);
            expected.Add(StoreLinks.PromotedGamePage(number));
        }

        Assert.Equal(expected, game.Engine.Device.OpenedUrls);
        // The numbers skip 5, so a game number cannot be worked out from its position in the list.
        Assert.Equal([1, 2, 3, 4, 6, 7, 8, 9], PromoPanels.Actions.Select(a => a.Game));

        game.Step("the back key closes the dialog and leaves the exit dialogue shut").Back().Frames(2);
        Assert.False(panel.SceneObject.Shown);
        // The same key opens the exit dialogue when no dialog is in front, so this proves that the
        // press was used up by closing the panel.
        Assert.False(game.Engine.Roots.SelectMany(Flatten).Single(o => o.Name == "ExitDialogue").Shown);
        game.Step("open again, and close").Click("OurGamesButton").Click("OurGamesClose").Frames(1);
        Assert.False(panel.SceneObject.Shown);
        Assert.Equal(0, game.Engine.HookErrors);
    }

    [Fact]
    public void A_page_the_browser_cannot_open_is_said_on_screen_with_its_address_and_the_notice_goes_after_a_while()
    {
        using var game = GameScenario.Start(new ScenarioOptions
        {
            Scene = GameScenes.MainMenu,
            // A front end on a machine without a browser: every address comes back as not opened.
            Setup = e => e.Device.UrlOpened += url => e.Device.ReportUrlFailed(url, "no browser"),
        });
        game.Step("the privacy button").Frames(2).Click("PrivacyButton").Frames(1);
        LinkNotice notice = game.Engine.FindRunning<LinkNotice>()!;
        Assert.True(notice.IsShowing);
        Assert.Equal(PromoSettings.PrivacyPage, notice.Address.Text);
        Assert.True(game.Logged("could not be opened: no browser"));

        // One second before its time is up the notice must still show. The next 1.5 seconds carry
        // it half a second past ShownFor.
        game.Step("it stays over a scene change, then goes").Click("PlayButton").Seconds(LinkNotice.ShownFor - 1);
        Assert.True(notice.IsShowing);
        game.Seconds(1.5f);
        Assert.False(notice.IsShowing);
        // One notice is left after the scene change, so the new scene did not add a second one.
        Assert.Single(game.Engine.FindAllRunning<LinkNotice>());
        Assert.Equal(0, game.Engine.HookErrors);
    }

    /// <summary>
    /// Single throws when the name is missing or occurs twice.
    /// </summary>
    private static SceneObject FindDialog(GameScenario game) => game.Engine.Roots.SelectMany(Flatten).Single(o => o.Name == "OurGamesDialog");

    /// <summary>
    /// Yields an object before its descendants, at every depth.
    /// </summary>
    private static IEnumerable<SceneObject> Flatten(SceneObject o) => o.Children.SelectMany(Flatten).Prepend(o);
}
