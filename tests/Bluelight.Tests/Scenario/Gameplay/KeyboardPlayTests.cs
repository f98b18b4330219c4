/*
 * Plays from the mode choice to the pause dialog with key presses and the back key alone, checking
 * that the focus is dropped while driving and comes back with a dialog.
 */
using Bluelight.Game.Gameplay;
using Bluelight.Game.State;
using Bluelight.Host.Input;

namespace Bluelight.Tests.Scenario.Gameplay;

/// <summary>The city played with the keys alone: the arrows move the focus on a dialog and steer the car once it has closed.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class KeyboardPlayTests
{
    [Fact]
    public void A_mode_picked_with_the_keys_leaves_no_focus_on_the_driving_buttons_and_pause_takes_it_again()
    {
        var play = GamePlayDriver.Start();
        GameScenario game = play.Game;
        GamePlay gp = play.Controller;
        game.Step("the first key shows the focus on a card, Enter presses it").Press(Key.Right).Press(Key.Enter).Frames(2);
        // Enter launches whichever card holds the focus, so any of the four flags will do and the
        // test does not depend on the order of the cards.
        Assert.True(GameManager.Free || GameManager.Mission || GameManager.Stunt || GameManager.Police, "a mode was launched");
        Assert.False(gp.OptionDialouge.Shown);

        game.Step("driving: the arrows steer, no button is ringed").Hold(Key.Left, 20).Frames(2);
        // A focus left on a driving button would compete with the car for the same arrow keys.
        Assert.Null(game.Engine.Ui.Focused);

        game.Step("back pauses; the keys move on the pause dialog").Back().Until("the pause dialog", () => gp.PauseDialogue.Shown, 20 * 60).Press(Key.Down).Frames(1);
        Assert.NotNull(game.Engine.Ui.Focused);
        Assert.True(gp.PauseDialogue.Shown);
        Assert.Equal(0, game.Engine.HookErrors);
    }
}
