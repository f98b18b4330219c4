using Bluelight.Game.State;
using Bluelight.Host.Core;

namespace Bluelight.Game.Gameplay;

/// <summary>Points its object at the current target, the world's up kept up.</summary>
public sealed class Arrow : Component
{
    public Transform[] target = [];

    protected override void OnFrame()
    {
        int i = GameManager.activetrigger;
        if ((uint)i < (uint)target.Length)
        {
            Transform.LookAt(target[i].Position, System.Numerics.Vector3.UnitY);
        }
    }
}
