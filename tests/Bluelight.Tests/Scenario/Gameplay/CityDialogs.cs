using Bluelight.Game;
using Bluelight.Game.Gameplay;
using Bluelight.Host.Core;

namespace Bluelight.Tests.Scenario.Gameplay;

/// <summary>The way into the city from the title, and the city's dialogs one at a time, for the tests that look at every dialog.</summary>
internal static class CityDialogs
{
    /// <summary>A fresh game played from the title through the privacy screen, the menu, the garage and the loading screen to the mode choice.</summary>
    public static GameScenario FromTheMenuIntoTheCity()
    {
        GameScenario game = GameScenario.Start();
        game.Step("title and privacy").UntilScene(GameScenes.Consent, frameLimit: 300).Click("Continue").UntilScene(GameScenes.MainMenu);
        game.Step("menu and garage").Seconds(1).Click("Play").UntilScene(GameScenes.VehicleSelection);
        game.Click("PlayButton").UntilScene(GameScenes.Loading, frameLimit: 60 * 60);
        game.Step("loading").Click("Continue").UntilScene(GameScenes.GamePlay).Frames(2);
        return game;
    }

    /// <summary>Shows each dialog of the gameplay scene alone for a frame and hands it to <paramref name="check"/>.</summary>
    public static void EachAlone(GameScenario game, Action<SceneObject> check)
    {
        GamePlay gp = game.Engine.FindRunning<GamePlay>()!;
        SceneObject[] dialogs = [gp.OptionDialouge, gp.StuntLevelselection, gp.ObjectiveDialogue, gp.PauseDialogue, gp.LevelCompleteDialogue, gp.GameOverDialogue, gp.StuntFail, gp.GameCompleteDialogue, gp.RateUsDialogue, gp.EscapedDialogue!];
        foreach (SceneObject shown in dialogs)
        {
            foreach (SceneObject d in dialogs)
            {
                d.SetShown(d == shown);
            }

            game.Frames(1);
            check(shown);
        }
    }
}
