using Bluelight.Host.Core;

namespace Bluelight.Game.Gameplay;

/// <summary>Marks a police car, whatever it hunts: the scanner and the busted meter look for these.</summary>
public sealed class PoliceUnit : Component
{
}
