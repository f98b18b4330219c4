using Bluelight.Game.State;
using Bluelight.Host.Core;

namespace Bluelight.Game.Gameplay.Screens;

/// <summary>
/// Keeps the mission's goal line to missions. Resuming from the pause dialog shows the whole HUD
/// group in every mode, and "catch the green car" over a free drive or a stunt course would send
/// the player looking for a car that is not there.
/// </summary>
public sealed class MissionGoal : Component
{
    public SceneObject? Goal;

    protected override void OnEnabled() => Follow();

    protected override void OnFrame() => Follow();

    private void Follow()
    {
        bool mission = PlayChoice.For(Engine).Mode == PlayMode.Mission;
        if (Goal is not null && Goal.ShownSelf != mission)
        {
            Goal.SetShown(mission);
        }
    }
}
