using Bluelight.Host.Core;

namespace Bluelight.Game.Gameplay;

/// <summary>Hides its object a set time after each time it is shown.</summary>
public sealed class DisableTimer : Component
{
    public float disabletime;

    protected override void OnEnabled() => Invoke(nameof(disableit), disabletime);

    public void disableit() => SceneObject.Hide();
}
