/*
 * Checks when the promotion panels show or hide their objects, which page each button opens, and
 * how store addresses are put together. Each test starts a game through StartWith, whose callback
 * builds the scene; objects made there are captured in locals that stay empty until the game has
 * started. Tests then advance frames or game time, or call the panel directly, and read ShownSelf
 * or the addresses the device recorded.
 */
using Bluelight.Game.Promo;
using Bluelight.Host.Core;
using Bluelight.Tests.Scenario;

namespace Bluelight.Tests.Promo;

/// <summary>The promotion panels and the store-page addresses.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class PanelTests
{
    private static GameScenario StartWith(Action<Engine> build) =>
        GameScenario.Start(new ScenarioOptions { Scene = "Panel", Scenes = e => e.Scenes.Register("Panel", build) });

    [Fact]
    public void With_big_ads_exactly_one_promotion_object_shows_two_seconds_of_game_time_after_start()
    {
        CrossAds? panel = null;
        SceneObject[] ads = [];
        using var game = StartWith(e =>
        {
            ads = [.. Enumerable.Range(0, 4).Select(i => e.CreateObject($"Ad{i}"))];
            panel = new CrossAds { Ads = ads, BigAds = true };
            e.CreateObject("CrossAds").AddComponent(panel);
        });

        game.Frames(1);
        // With the time scale at 0 frames still run but game time stands still, so 300 frames must
        // not bring the draw any nearer.
        game.Engine.Clock.TimeScale = 0f;
        game.Frames(300);
        Assert.All(ads, a => Assert.True(a.ShownSelf, "a frozen game holds the draw back"));

        game.Engine.Clock.TimeScale = 1f;
        // 1.9 seconds and then 0.2 more place the checks on either side of the two-second mark, at
        // about 1.9 and 2.1.
        game.GameSeconds(1.9);
        Assert.All(ads, a => Assert.True(a.ShownSelf));
        game.GameSeconds(0.2);
        // Which object is shown is not fixed, so the test counts one and then checks that
        // ShownIndex points at it.
        Assert.Equal(1, ads.Count(a => a.ShownSelf));
        Assert.True(ads[panel!.ShownIndex].ShownSelf);
    }

    [Fact]
    public void Without_big_ads_no_promotion_object_is_touched()
    {
        SceneObject[] ads = [];
        using var game = StartWith(e =>
        {
            ads = [.. Enumerable.Range(0, 4).Select(i => e.CreateObject($"Ad{i}"))];
            // One object starts hidden, so a panel that showed or hid them all would be noticed
            // either way.
            ads[2].Hide();
            e.CreateObject("CrossAds").AddComponent(new CrossAds { Ads = ads });
        });

        game.GameSeconds(5);
        Assert.Equal([true, true, false, true], ads.Select(a => a.ShownSelf));
    }

    [Fact]
    public void Calling_the_cross_promotion_shows_the_first_panel_and_leaves_the_others()
    {
        var promo = new CrossPromotion();
        SceneObject[] panels = [];
        using var game = StartWith(e =>
        {
            panels = [.. Enumerable.Range(0, 3).Select(i => e.CreateObject($"Panel{i}"))];
            panels[0].Hide();
            panels[1].Hide();
            e.CreateObject("CrossPromotion").AddComponent(promo);
            promo.AdsArray = panels;
        });

        // Repeated calls must give the same result: the first panel stays shown and the call does
        // not step on to the next. The second starts hidden and the third shown, so a change to
        // either would be seen.
        for (int i = 0; i < 5; i++)
        {
            promo.CallCrossPromoAd();
        }

        Assert.Equal([true, false, true], panels.Select(p => p.ShownSelf));
    }

    /// <summary>
    /// Button and game numbers part after the fourth: buttons 5 and 6 open nothing, and from button
    /// 7 on the game is one less than the button, so 10 opens game 9.
    /// </summary>
    public static TheoryData<string, int> PromoButtons => new()
    {
        // button action, promoted game it opens (0: none)
        { nameof(CrossAds.PromoAd01), 1 },
        { nameof(CrossAds.PromoAd02), 2 },
        { nameof(CrossAds.PromoAd03), 3 },
        { nameof(CrossAds.PromoAd04), 4 },
        { nameof(CrossAds.PromoAd05), 0 },
        { nameof(CrossAds.PromoAd06), 0 },
        { nameof(CrossAds.PromoAd07), 6 },
        { nameof(CrossAds.PromoAd08), 7 },
        { nameof(CrossAds.PromoAd09), 8 },
        { nameof(CrossAds.PromoAd10), 9 },
    };

    [Theory]
    [MemberData(nameof(PromoButtons))]
    public void Each_promotion_button_opens_its_games_default_store_page(string action, int gameNumber)
    {
        var panel = new CrossAds();
        using var game = StartWith(e => e.CreateObject("CrossAds").AddComponent(panel));
        // The method is found by name, so button actions must stay public and take no arguments.
        // The names come from nameof, which makes a rename carry through or fail to compile.
        typeof(CrossAds).GetMethod(action)!.Invoke(panel, null);
        string[] expected = gameNumber == 0 ? [] : [PromoSettings.DefaultStorePrefix + PromoSettings.Game(gameNumber).AppId];
        Assert.Equal(expected, game.Engine.Device.OpenedUrls);
    }

    [Fact]
    public void Store_pages_join_prefix_and_identifier_as_they_are_reading_the_identifier_at_the_call()
    {
        using var game = StartWith(e => e.CreateObject("nothing"));
        Engine e = game.Engine;
        e.Device.AppIdentifier = "com.bluelight.first";
        Assert.Equal("https://play.google.com/store/apps/details?id=com.bluelight.first", StoreLinks.ThisGamePage(e));
        // Changing the identifier between calls would expose an address built once and kept.
        e.Device.AppIdentifier = "com.bluelight.second";
        Assert.Equal("https://www.amazon.com/gp/mas/dl/android?p=com.bluelight.second", StoreLinks.ThisGamePage(e, alternativeStore: true));
        Assert.Equal("https://www.amazon.com/gp/mas/dl/android?p=com.bluelight.second&showAll=1", StoreLinks.PublisherListing(e));
        Assert.Equal(11, PromoSettings.PromotedGames.Count);
        // The distinct count equals the full count, so no two promoted games share an identifier.
        // Below, 11 is the last number accepted and 12 throws.
        Assert.Equal(11, PromoSettings.PromotedGames.Select(g => g.AppId).Distinct().Count());
        Assert.Equal("https://play.google.com/store/apps/details?id=com.bluelightgames.kartcup", StoreLinks.PromotedGamePage(11));
        Assert.Throws<ArgumentOutOfRangeException>(() => StoreLinks.PromotedGamePage(12));
    }
}
