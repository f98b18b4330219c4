namespace Bluelight.Host.Ui;

/// <summary>
/// A component that steers with the arrows, the d-pad and the stick (the player's car input). While one
/// runs and no dialog is open, those keys and Enter are its own, not the focus's.
/// </summary>
public interface ISteeringInput
{
}
