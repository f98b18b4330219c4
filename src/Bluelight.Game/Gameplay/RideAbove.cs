using System.Numerics;
using Bluelight.Host.Core;

namespace Bluelight.Game.Gameplay;

/// <summary>Keeps its object over the car with a tag, whichever copy of it is driving.</summary>
public sealed class RideAbove : Component
{
    public string Tag = "Player";
    public float Height = 3f;

    protected override void OnFrame()
    {
        if (Engine.FindWithTag(Tag) is { } car)
        {
            Transform.Position = car.Transform.Position + new Vector3(0, Height, 0);
        }
    }
}
