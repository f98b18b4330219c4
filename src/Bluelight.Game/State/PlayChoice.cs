using System.Runtime.CompilerServices;
using Bluelight.Host.Core;

namespace Bluelight.Game.State;

/// <summary>
/// What the player chose to play with, one owner per engine: the car ("SelectedVehicle", with the
/// chase camera's <see cref="GameManager.CarNo"/> beside it) and the stunt level ("StuntLevelSelected").
/// Both are kept in the store, so the next start begins from the same choice.
/// </summary>
public sealed class PlayChoice
{
    private static readonly ConditionalWeakTable<Engine, PlayChoice> Choices = [];

    private readonly Engine engine;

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

    /// <summary>Takes car <paramref name="index"/> to play, for this run's camera and for the next start.</summary>
    public void ChooseCar(int index)
    {
        GameManager.CarNo = index;
        engine.Store.SetInt(StoredKeys.SelectedVehicle, index);
    }

    /// <summary>Takes stunt level <paramref name="index"/> to play.</summary>
    public void ChooseStuntLevel(int index) => engine.Store.SetInt(StoredKeys.StuntLevelSelected, index);
}
