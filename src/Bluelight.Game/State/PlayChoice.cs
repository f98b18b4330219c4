using System.Runtime.CompilerServices;
using Bluelight.Host.Core;

namespace Bluelight.Game.State;

/// <summary>
/// What the player chose to play with, one owner per engine: the car ("SelectedVehicle", with the
/// chase camera's <see cref="GameManager.CarNo"/> beside it) and the stunt level ("StuntLevelSelected"),
/// both kept in the store so the next start begins from the same choice; and the mode being played,
/// which raises the matching one of the process-wide mode flags, and a launch asked for ahead of the
/// gameplay scene.
/// </summary>
public sealed class PlayChoice
{
    private static readonly ConditionalWeakTable<Engine, PlayChoice> Choices = [];

    private readonly Engine engine;

    private (PlayMode Mode, int? StuntLevel)? request;

    private PlayChoice(Engine engine) => this.engine = engine;

    /// <summary>The choice of <paramref name="engine"/>'s player.</summary>
    public static PlayChoice For(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return Choices.GetValue(engine, static e => new PlayChoice(e));
    }

    /// <summary>The index of the car chosen last; 0 before any choice.</summary>
    public int Car => engine.Store.GetInt(StoredKeys.SelectedVehicle);

    /// <summary>The index of the stunt level chosen last; 0 before any choice.</summary>
    public int StuntLevel => engine.Store.GetInt(StoredKeys.StuntLevelSelected);

    /// <summary>The mode being played: set by its launch, cleared on the way back to the garage; null before any launch.</summary>
    public PlayMode? Mode { get; private set; }

    /// <summary>The wanted stars every Police Escape of this run starts at: 1 for a player; more is a developer's shortcut to the later tactics.</summary>
    public int EscapeStars
    {
        get => escapeStars;
        set => escapeStars = Math.Clamp(value, 1, 5);
    }

    private int escapeStars = 1;

    /// <summary>Takes car <paramref name="index"/> to play, for this run's camera and for the next start.</summary>
    public void ChooseCar(int index)
    {
        GameManager.CarNo = index;
        engine.Store.SetInt(StoredKeys.SelectedVehicle, index);
    }

    /// <summary>Takes stunt level <paramref name="index"/> to play.</summary>
    public void ChooseStuntLevel(int index) => engine.Store.SetInt(StoredKeys.StuntLevelSelected, index);

    /// <summary>Takes <paramref name="mode"/> as the mode being played: its flag alone is raised.</summary>
    public void Play(PlayMode mode)
    {
        StopPlaying();
        Mode = mode;
        switch (mode)
        {
            case PlayMode.Free:
                GameManager.Free = true;
                break;
            case PlayMode.Mission:
                GameManager.Mission = true;
                break;
            case PlayMode.Stunt:
                GameManager.Stunt = true;
                break;
            default:
                GameManager.Police = true;
                break;
        }
    }

    /// <summary>No mode is being played any more; every mode flag is lowered.</summary>
    public void StopPlaying()
    {
        Mode = null;
        GameManager.Stunt = false;
        GameManager.Mission = false;
        GameManager.Police = false;
        GameManager.Free = false;
    }

    /// <summary>Marks in the store that the mode being played was launched at least once.</summary>
    public void RecordLaunch()
    {
        string? key = Mode switch
        {
            PlayMode.Free => StoredKeys.FreeMode,
            PlayMode.Mission => StoredKeys.Transportation,
            PlayMode.Stunt => StoredKeys.Stunt,
            PlayMode.Escape => StoredKeys.PoliceEscape,
            _ => null,
        };
        if (key is not null)
        {
            engine.Store.SetInt(key, 1);
        }
    }

    /// <summary>
    /// Asks the next gameplay scene to launch <paramref name="mode"/> at its first frame; for stunts,
    /// <paramref name="stuntLevel"/> picks a course whether it is unlocked or not. A later request replaces it.
    /// </summary>
    public void Request(PlayMode mode, int? stuntLevel = null) => request = (mode, stuntLevel);

    /// <summary>The launch asked for, once: it is cleared as it is taken. Null when none waits.</summary>
    public (PlayMode Mode, int? StuntLevel)? TakeRequest()
    {
        (PlayMode Mode, int? StuntLevel)? taken = request;
        request = null;
        return taken;
    }
}
