using Bluelight.Host.Core;
using Bluelight.Host.Physics;
using Bluelight.Host.Ui;

#pragma warning disable CS0649, IDE0044 // skeleton: the state fields are written once the behaviour lands

namespace Bluelight.Game.Gameplay;

/// <summary>A police car's damage bar: rams by the player drain it; empty, the car is taken down.</summary>
public sealed class HealthBar : Component
{
    public Template[] Blast = [];
    public Image? Health;
    private bool dead;
    private GamePlay? game;
    private PoliceStars? _policestar;

    protected override void OnStart()
    {
        game = FindRunning<GamePlay>();
        _policestar = FindRunning<PoliceStars>();
    }

    protected override void OnContact(ContactInfo contact)
    {
    }

    public override string ToString() => $"{base.ToString()} (dead {dead}, game {game is not null}, stars {_policestar is not null})";
}
