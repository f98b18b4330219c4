using Bluelight.Host.Core;

namespace Bluelight.Game.Gameplay;

/// <summary>A marker some scene objects carry; it does nothing.</summary>
#pragma warning disable CS8981 // the name is the one the game's scenes have always used
public sealed class onena : Component
#pragma warning restore CS8981
{
}
