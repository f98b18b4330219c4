/*
 * Plays the game from its title into the city, as the banner that the menu brings up must still be
 * there, and runs ScreenFit.Check on what the player meets. One test follows a mode through its
 * opening dialog, driving, the pause dialog and the resume; the other puts the city's dialogs up
 * one at a time through CityDialogs. Both start from FromTheMenuIntoTheCity, so the order of the
 * steps in that walk matters to them.
 */
using System.Numerics;
using Bluelight.Desktop.Ads;
using Bluelight.Game.Content;
using Bluelight.Game.Gameplay;
using Bluelight.Host.Ads;
using Bluelight.Host.Core;
using Bluelight.Host.Ui;

namespace Bluelight.Tests.Scenario.Gameplay;

/// <summary>
/// The small banner that the main menu shows stays across the top of the screen into the city,
/// and the window gives it the clicks there: what a player must press or read lies below it.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class BannerClearanceTests
{
    [Theory]
    [InlineData("FREE DRIVE")]
    [InlineData("MISSION")]
    [InlineData("STUNTS")]
    [InlineData("POLICE ESCAPE")]
    public void Every_mode_played_from_the_menu_keeps_its_hud_and_dialogs_out_from_under_the_banner(string card)
    {
        using GameScenario game = FromTheMenuIntoTheCity();
        GamePlay gp = game.Engine.FindRunning<GamePlay>()!;
        // With no banner on the screen the checks below would have nothing to keep clear of, so
        // its presence is settled first.
        Assert.NotEmpty(ScreenFit.Banners(game));
        Clear(game, "the mode choice");

        game.Step(card).Click(card);
        if (card == "MISSION")
        {
            game.Until("the objective", () => gp.ObjectiveDialogue.Shown, 8 * 60);
            Clear(game, "the objective dialog");
            game.Click("Go").Frames(2);
        }
        else if (card == "STUNTS")
        {
            Clear(game, "the stunt level list");
            // Six seconds outlast the course's intro, so the check after this sees the driving
            // HUD.
            game.Click("Level 1").Seconds(6);
        }
        else
        {
            game.Seconds(2);
        }

        ScreenFit.Check(game, card + " driving", apart: true);
        // The limit is 20 * 60 frames, twenty seconds, because an ad plays before the dialog
        // shows.
        game.Step("the pause button pauses").Click("Pause").Until("the pause dialog, after its ad", () => gp.PauseDialogue.Shown, 20 * 60);
        Clear(game, "the pause dialog");
        game.Step("back resumes").Back().Frames(2);
        Assert.False(gp.PauseDialogue.Shown);
        ScreenFit.Check(game, card + " resumed", apart: true);

        // Resuming shows the whole HUD group, in every mode: its goal line belongs to missions only.
        Assert.Equal(card == "MISSION", gp._HUD.Shown && Shown(game, "CATCH THE GREEN CAR"));
        Assert.Equal(0, game.Engine.HookErrors);
    }

    [Fact]
    public void Each_dialog_of_the_city_fits_a_landscape_a_portrait_and_a_large_window()
    {
        using GameScenario game = FromTheMenuIntoTheCity();
        CityDialogs.EachAlone(game, shown =>
        {
            // A dialog that draws nothing would pass the fit check by default, so a button or
            // label inside it must be in the draw order first.
            Assert.True(game.Engine.Ui.DrawOrder().Any(w => w is Button or Label && Within(w.SceneObject, shown)), $"{shown.Name} was shown but nothing of it was drawn");
            Clear(game, shown.Name);
        });
    }

    private static GameScenario FromTheMenuIntoTheCity() => CityDialogs.FromTheMenuIntoTheCity();

    /// <summary>
    /// Climbs the parents from o, which counts as within itself, and gives false once the root is
    /// passed.
    /// </summary>
    private static bool Within(SceneObject o, SceneObject outer)
    {
        for (SceneObject? at = o; at is not null; at = at.Parent)
        {
            if (at == outer)
            {
                return true;
            }
        }

        return false;
    }

    private static bool Shown(GameScenario game, string text) =>
        game.Engine.Ui.DrawOrder().Any(w => w is Label l && l.Text == text);

    private static void Clear(GameScenario game, string where) => ScreenFit.Check(game, where);
}
