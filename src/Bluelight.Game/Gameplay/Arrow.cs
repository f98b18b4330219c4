using Bluelight.Host.Core;

namespace Bluelight.Game.Gameplay;

/// <summary>Points its object at the current target.</summary>
public sealed class Arrow : Component
{
    public Transform[] target = [];

    protected override void OnFrame()
    {
    }
}
