using Bluelight.Game.State;
using Bluelight.Host.Core;
using Bluelight.Host.Ui;

namespace Bluelight.Game.Gameplay;

/// <summary>
/// Launches a mode asked for before the gameplay scene loaded (the command line's --mode) at the
/// scene's first frame, by pressing the mode choice's card as a player would; for stunts it then
/// picks the first level of the list.
/// </summary>
public sealed class ModeLauncher : Component
{
    public Button? Free;
    public Button? Mission;
    public Button? Stunts;
    public Button? Escape;
    public Button? FirstStuntLevel;
    public LevelManager? StuntLevels;

    /// <summary>The names the command line takes, in order.</summary>
    public static IReadOnlyList<string> Names { get; } = ["free", "mission", "stunt", "escape"];

    public static bool TryParse(string? name, out PlayMode mode)
    {
        int i = name is null ? -1 : Array.IndexOf([.. Names], name);
        mode = i < 0 ? default : (PlayMode)i;
        return i >= 0;
    }

    protected override void OnStart()
    {
        if (PlayChoice.For(Engine).TakeRequest() is not { } request)
        {
            return;
        }

        (PlayMode mode, int? level) = request;
        Log.Information("launching {Mode:l} from the command line", mode.ToString());
        Button? card = mode switch
        {
            PlayMode.Free => Free,
            PlayMode.Mission => Mission,
            PlayMode.Stunt => Stunts,
            _ => Escape,
        };
        card?.Click();
        if (mode == PlayMode.Stunt && level is { } chosen && StuntLevels is not null)
        {
            // As the list does after a press, without asking whether the course is unlocked.
            PlayChoice.For(Engine).ChooseStuntLevel(chosen);
            StuntLevels.gotoGameplay();
        }
        else if (mode == PlayMode.Stunt)
        {
            FirstStuntLevel?.Click();
        }
    }
}
