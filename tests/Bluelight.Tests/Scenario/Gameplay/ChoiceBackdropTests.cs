/*
 * Checks that the mode choice is drawn over a backdrop city with its own camera, and that choosing
 * a mode removes both in favour of the game's own.
 */
using Bluelight.Game.Gameplay;
using Bluelight.Host.Rendering;

namespace Bluelight.Tests.Scenario.Gameplay;

[Collection(GameStaticsCollection.Name)]
public sealed class ChoiceBackdropTests
{
    [Theory]
    [InlineData("FREE DRIVE")]
    [InlineData("MISSION")]
    public void The_mode_choice_lies_over_the_city_which_goes_when_a_game_builds_its_own(string mode)
    {
        var play = GamePlayDriver.Start();
        using GameScenario game = play.Game;
        // The camera with the highest priority is taken as the one drawn. It is looked up anew at
        // each call, since choosing a mode changes the cameras.
        Camera Drawn() => game.Engine.FindAllRunning<Camera>().MaxBy(c => c.Priority)!;
        Assert.True(play.Controller.OptionDialouge.Shown);
        Assert.NotNull(game.Engine.FindRunning<ChoiceBackdrop>());
        Assert.Equal(ChoiceBackdrop.CameraPriority, Drawn().Priority);

        game.Step($"{mode}: the game's own city and cameras").Click(mode).Frames(2);
        Assert.Null(game.Engine.FindRunning<ChoiceBackdrop>());
        Assert.Null(game.Engine.FindObject("Choice Backdrop"));
        Assert.NotEqual(ChoiceBackdrop.CameraPriority, Drawn().Priority);
    }
}
