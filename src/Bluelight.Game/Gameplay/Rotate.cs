using System.Numerics;
using Bluelight.Host.Core;

namespace Bluelight.Game.Gameplay;

/// <summary>Spins its object about the vertical axis at 100 degrees a second of game time.</summary>
public sealed class Rotate : Component
{
    private Vector3 angle;

    protected override void OnStart() => angle = Transform.EulerAngles;

    protected override void OnFrame()
    {
        angle.Y += 100f * Time.DeltaTime;
        Transform.Rotation = Transform.FromEuler(angle);
    }

    public override string ToString() => $"{base.ToString()} ({angle})";
}
