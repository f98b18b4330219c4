using System.Collections;
using Bluelight.Host.Core;

namespace Bluelight.Game.Frontend;

/// <summary>The splash screen: it moves on to the next scene of the build after three seconds of game time.</summary>
public sealed class SplashPanel : Component
{
    protected override void OnStart() => StartRoutine(nameof(changeScene));

    private IEnumerator changeScene()
    {
        yield return Wait.Seconds(3f);
        Engine.Scenes.Load(1);
    }
}
