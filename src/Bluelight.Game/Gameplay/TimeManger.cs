using Bluelight.Host.Core;
using Bluelight.Host.Ui;

#pragma warning disable CS0649, IDE0044 // skeleton: the state fields are written once the behaviour lands

namespace Bluelight.Game.Gameplay;

/// <summary>The level countdown: shows the whole seconds left and fails the level once when they run out.</summary>
public sealed class TimeManger : Component
{
    public float startingTime;
    public float EndingTime;
    public Label? Counter;
    public GamePlay? _GamePlay;
    private bool onetime;

    protected override void OnStart() => EndingTime = startingTime;

    protected override void OnFrame()
    {
    }

    public override string ToString() => $"{base.ToString()} ({EndingTime} s left, reported {onetime})";
}
