using System.Runtime.CompilerServices;
using Bluelight.Game.State;
using Bluelight.Host.Core;
using Bluelight.Host.Ui;

namespace Bluelight.Game.Gameplay;

/// <summary>The four ways to play, as the command line names them.</summary>
public enum PlayMode
{
    Free,
    Mission,
    Stunt,
    Escape,
}

/// <summary>
/// Launches a mode asked for before the gameplay scene loaded (the command line's --mode) at the
/// scene's first frame, by pressing the mode choice's card as a player would; for stunts it then
/// picks the first level of the list.
/// </summary>
public sealed class ModeLauncher : Component
{
    private static readonly ConditionalWeakTable<Engine, StrongBox<(PlayMode Mode, int? Level)?>> Requests = [];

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

    /// <summary>
    /// Asks the next gameplay scene of <paramref name="engine"/> to launch <paramref name="mode"/> at its
    /// first frame; for stunts, <paramref name="stuntLevel"/> picks a course whether it is unlocked or not.
    /// </summary>
    public static void Request(Engine engine, PlayMode mode, int? stuntLevel = null) => Requests.GetOrCreateValue(engine).Value = (mode, stuntLevel);

    protected override void OnStart()
    {
        StrongBox<(PlayMode Mode, int? Level)?> box = Requests.GetOrCreateValue(Engine);
        if (box.Value is not { } request)
        {
            return;
        }

        (PlayMode mode, int? level) = request;

        box.Value = null;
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
