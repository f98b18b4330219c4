/*
 * Drives the game with a gamepad from the mode choice to the pause dialog and the settings above
 * it. Pad input is held until released, so each step lets go of it before the next begins.
 */
using Bluelight.Game.Gameplay;
using Bluelight.Game.State;
using Bluelight.Host.Input;

namespace Bluelight.Tests.Scenario.Gameplay;

/// <summary>The city played from a gamepad: Start pauses, and the pause dialog leads to the settings.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class PadPlayTests
{
    [Fact]
    public void Start_pauses_the_drive_and_the_pause_dialog_opens_the_settings_over_it()
    {
        var play = GamePlayDriver.Start();
        GameScenario game = play.Game;
        GamePlay gp = play.Controller;
        game.Step("a mode picked with the keys").Press(Key.Right).Press(Key.Enter).Frames(2);
        // The arrow key decides which mode is picked, so any of the four is accepted.
        Assert.True(GameManager.Free || GameManager.Mission || GameManager.Stunt || GameManager.Police, "a mode was launched");

        game.Step("the right trigger drives").Frames(1);
        game.Input.SetAxis(PadAxis.RightTrigger, 1f);
        // The car may be missing or not yet drivable at first. The null-conditional chain then
        // yields null, which is not 1, and the wait goes on.
        game.Until("the car answers the trigger", () => gp.PoliceCar?.GetComponent<Bluelight.Host.Vehicle.CarController>()?.Throttle == 1f, 20 * 60);
        game.Input.ReleaseAll();

        game.Step("Start pauses");
        // Start stays down until the dialog shows and is then released, so that it is not still
        // held when the settings open.
        game.Input.Hold(PadButton.Start);
        game.Until("the pause dialog", () => gp.PauseDialogue.Shown, 20 * 60);
        game.Input.Release(PadButton.Start);
        game.Frames(2);

        game.Step("the settings open over the pause dialog").Click("SettingsButton").Frames(1);
        Assert.True(game.Engine.FindObject("SettingsDialog") is { Shown: true });
        game.Step("back closes the settings, the game stays paused").Back().Frames(2);
        Assert.True(game.Engine.FindObject("SettingsDialog") is { Shown: false });
        Assert.True(gp.PauseDialogue.Shown);
        Assert.Equal(0, game.Engine.HookErrors);
    }
}
