using Bluelight.Host.Core;

namespace Bluelight.Game.Content.Stunts;

/// <summary>Marks a fail volume; the car's own trigger logic reacts to its tag.</summary>
public sealed class GameOver : Component
{
    protected override void OnTriggerEnter(SceneObject other)
    {
    }
}
