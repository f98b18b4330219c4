using System.Numerics;
using Bluelight.Host.Core;
using Bluelight.Host.Physics;
using Bluelight.Host.Traffic;

namespace Bluelight.Game.Gameplay;

/// <summary>
/// The thief's nerves: it drives along with the traffic, unnoticed, until the player's car comes
/// within <see cref="SpotDistance"/> or rams it, then makes its run (<see cref="Flight"/> at
/// <see cref="RunSpeed"/>); once the player has fallen back beyond <see cref="LoseDistance"/> for
/// <see cref="CalmSeconds"/> it slips back into the traffic, to be found again by the arrow and the map.
/// A thief that ran from the very start was out of sight before the player could move, and a player
/// who lost it was left chasing it to the edge of the city.
/// </summary>
public sealed class ThiefLookout : Component
{
    /// <summary>How close the player's car comes before the thief notices it.</summary>
    public float SpotDistance = 60f;

    /// <summary>How far behind the player must fall for the thief to think it got away.</summary>
    public float LoseDistance = 170f;

    public float CalmSeconds = 4f;

    /// <summary>How it drives once it has noticed the player.</summary>
    public AiMode Flight = AiMode.Flee;

    /// <summary>Speed it keeps among the traffic, metres per second.</summary>
    public float CruiseSpeed = 11f;

    /// <summary>Its top speed on the run, metres per second.</summary>
    public float RunSpeed = 16f;

    public string PlayerTag = "Player";

    private AiDriver? driver;
    private SceneObject? player;
    private float calmFor;

    /// <summary>The thief has noticed the player and is on the run.</summary>
    public bool Running { get; private set; }

    protected override void OnStart()
    {
        driver = GetComponent<AiDriver>();
        if (driver is not null)
        {
            driver.CruiseSpeed = CruiseSpeed;
            driver.TopSpeed = RunSpeed;
            Blend();
        }
    }

    protected override void OnFrame()
    {
        if (driver is null)
        {
            return;
        }

        if (player is null || player.IsDestroyed || !player.Shown)
        {
            player = Engine.FindWithTag(PlayerTag);
            if (player is null)
            {
                return;
            }
        }

        float d = Vector3.Distance(player.Transform.Position with { Y = 0 }, Transform.Position with { Y = 0 });
        if (!Running && d < SpotDistance)
        {
            Run();
        }
        else if (Running)
        {
            calmFor = d > LoseDistance ? calmFor + Time.DeltaTime : 0f;
            if (calmFor >= CalmSeconds)
            {
                Blend();
            }
        }
    }

    protected override void OnContact(ContactInfo contact)
    {
        if (!Running && contact.Other.CompareTag(PlayerTag))
        {
            Run();
        }
    }

    private void Run()
    {
        Running = true;
        calmFor = 0f;
        driver!.Mode = Flight;
        driver.Target = player;
        driver.ResetRoute();
    }

    private void Blend()
    {
        Running = false;
        calmFor = 0f;
        driver!.Mode = AiMode.Traffic;
        driver.ResetRoute();
    }
}
