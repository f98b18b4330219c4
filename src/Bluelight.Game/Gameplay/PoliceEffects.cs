using Bluelight.Host.Core;

namespace Bluelight.Game.Gameplay;

/// <summary>Blinks a police car's light on game time.</summary>
public sealed class PoliceEffects : Component
{
    public float timer = 0.2f;
    public Component? light;

    protected override void OnFrame()
    {
    }
}
