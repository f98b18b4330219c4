using Bluelight.Host.Core;

namespace Bluelight.Game.Gameplay;

/// <summary>A marker some trigger volumes carry; it does nothing.</summary>
public sealed class OnTrigger : Component
{
}
