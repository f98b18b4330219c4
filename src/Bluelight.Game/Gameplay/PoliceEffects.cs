using Bluelight.Host.Core;
using Bluelight.Host.Rendering;

namespace Bluelight.Game.Gameplay;

/// <summary>Blinks a police car's light on game time: it switches about every 0.2 s and holds while the game is frozen.</summary>
public sealed class PoliceEffects : Component
{
    public float timer = 0.2f;
    public Light? light;

    protected override void OnFrame()
    {
        timer -= Time.DeltaTime;
        if (timer < 0f)
        {
            if (light is not null)
            {
                light.Enabled = !light.Enabled;
            }

            // The overshoot is dropped, so the blink drifts with the frame rate as it always has.
            timer = 0.2f;
        }
    }
}
