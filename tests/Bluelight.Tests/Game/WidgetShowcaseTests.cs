/*
 * Drives the showcase scene by button names and keys, and reads the outcome from the engine's UI
 * state. The steps form one chain: each starts from the dialog state that the step before it
 * waited for, so reordering them breaks the test.
 */
using Bluelight.Game.Content;
using Bluelight.Host.Input;
using Bluelight.Host.Ui;

namespace Bluelight.Tests.Game;

[Collection(GameStaticsCollection.Name)]
public sealed class WidgetShowcaseTests
{
    [Fact]
    public void The_dialog_opens_by_its_button_or_the_back_key_closes_on_it_and_the_pager_turns_the_levels()
    {
        using var game = GameScenario.Start(WidgetShowcase.Name);
        game.Step("the showcase").Frames(2);
        Assert.Null(game.Engine.Ui.TopDialog);

        game.Step("open by the button").Click("Dialog").Until("dialog open", () => game.Engine.Ui.TopDialog is not null, 5);
        game.Step("close on back").Back().Until("dialog closed", () => game.Engine.Ui.TopDialog is null, 5);
        // Back closes an open dialog but opens one when none is up, so this press relies on the
        // close just before it.
        game.Step("back opens it again").Back().Until("dialog open", () => game.Engine.Ui.TopDialog is not null, 5);
        game.Step("the main action closes it").Click("Next").Until("dialog closed", () => game.Engine.Ui.TopDialog is null, 5);

        game.Step("next page").Click("NextPage").Frames(2);
        Assert.Equal("2 / 2", game.Engine.FindObject("Page")!.GetComponent<Label>()!.Text);
        game.Step("keys reach the levels").Press(Key.Right).Frames(1);
        Assert.Equal(0, game.Engine.HookErrors);
    }
}
