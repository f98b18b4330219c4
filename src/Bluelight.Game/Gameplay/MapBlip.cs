using Bluelight.Host.Core;
using Bluelight.Host.Minimap;

namespace Bluelight.Game.Gameplay;

/// <summary>Puts its car on the gameplay minimap; the marker goes with the car.</summary>
public sealed class MapBlip : Component
{
    public MarkerKind Kind = MarkerKind.Other;

    protected override void OnStart() => FindRunning<GamePlay>()?.map?.Track(SceneObject, Kind);
}
