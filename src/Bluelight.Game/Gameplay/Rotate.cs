using System.Numerics;
using Bluelight.Host.Core;

#pragma warning disable CS0649, IDE0044 // skeleton: the state fields are written once the behaviour lands

namespace Bluelight.Game.Gameplay;

/// <summary>Spins its object about the vertical axis on game time.</summary>
public sealed class Rotate : Component
{
    private Vector3 angle;

    protected override void OnStart()
    {
    }

    protected override void OnFrame()
    {
    }

    public override string ToString() => $"{base.ToString()} ({angle})";
}
