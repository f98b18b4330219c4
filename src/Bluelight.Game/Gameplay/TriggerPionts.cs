using System.Collections;
using Bluelight.Host.Core;

namespace Bluelight.Game.Gameplay;

/// <summary>A finish point: fades the screen, puts out its effect and freezes the game.</summary>
public sealed class TriggerPionts : Component
{
    public SceneObject? UI;
    public SceneObject? Particles;

    protected override void OnTriggerEnter(SceneObject other)
    {
    }

    private IEnumerator Anim(float seconds)
    {
        yield return new WaitSeconds(seconds);
    }

    private IEnumerator Fade(float seconds)
    {
        yield return new WaitSeconds(seconds);
    }
}
