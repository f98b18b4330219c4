using System.Numerics;
using Bluelight.Game.Sound;
using Bluelight.Game.State;
using Bluelight.Host.Core;
using Bluelight.Host.Physics;
using Bluelight.Host.Ui;

namespace Bluelight.Game.Gameplay;

/// <summary>
/// A police car's damage bar: each ram by the player takes a fifth of it; once it is empty the car
/// is taken down: it blows up, the wanted level rises, the player is paid and the notice shows.
/// </summary>
public sealed class HealthBar : Component
{
    /// <summary>What one ram by the player takes off the bar.</summary>
    public const float RamDamage = 0.2f;

    /// <summary>Coins paid for a take-down.</summary>
    public const int TakeDownReward = 100;

    public Template[] Blast = [];
    public Image? Health;
    private bool dead;
    private GamePlay? game;
    private PoliceStars? _policestar;

    /// <summary>The take-down has run.</summary>
    public bool IsDead => dead;

    protected override void OnStart()
    {
        game = FindRunning<GamePlay>();
        _policestar = FindRunning<PoliceStars>();
    }

    protected override void OnContact(ContactInfo contact)
    {
        // After the result nothing the player does to the police pays: no damage, no take-down.
        if (Health is null || game is { OutcomeDecided: true })
        {
            return;
        }

        if (contact.Other.CompareTag("Player"))
        {
            // In single precision five rams leave a sliver: the sixth takes the car down.
            Health.FillAmount = Health.FillAmount - RamDamage;
        }

        if (Health.FillAmount <= 0f && !dead)
        {
            TakeDown();
        }
    }

    private void TakeDown()
    {
        dead = true;
        _policestar?.StarUpdate();
        if (Blast.Length > 0)
        {
            Instantiate(Blast[Engine.Random.Range(0, Blast.Length - 1)], Transform.Position, Quaternion.Identity);
        }

        GameSound.PlayAt(Engine, GameSoundBank.Takedown(), Transform.Position);

        _policestar?.activecars.Remove(SceneObject);
        CoinAccount.For(Engine).Pay(TakeDownReward, "a police take-down");
        game?.PoliceTakeDown?.Show();
        Destroy(SceneObject);
    }

    public override string ToString() => $"{base.ToString()} (health {Health?.FillAmount}, dead {dead})";
}
