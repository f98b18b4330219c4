using System.Numerics;
using Bluelight.Host.Core;
using Bluelight.Host.Traffic;

namespace Bluelight.Game.Gameplay;

/// <summary>
/// The police car on the thief's tail leaves the chase to the player once the player has caught up
/// with it: it stops to let the player by, then goes back to patrolling the streets. Kept on the thief's tail, slower than the thief,
/// it stood between the player and the thief mile after mile, and a player behind it could only push it along.
/// </summary>
public sealed class HandOver : Component
{
    /// <summary>How close behind the police car the player comes before it gives way, metres.</summary>
    public float Distance = 35f;

    /// <summary>Seconds it stands to let the player by.</summary>
    public float StopSeconds = 8f;

    /// <summary>Its speed afterwards, metres per second.</summary>
    public float PatrolSpeed = 12f;

    public string PlayerTag = "Player";

    private float stoppedFor;

    /// <summary>The chase is the player's now.</summary>
    public bool Handed { get; private set; }

    protected override void OnFrame()
    {
        if (GetComponent<AiDriver>() is not { } driver)
        {
            return;
        }

        if (Handed)
        {
            stoppedFor += Time.DeltaTime;
            if (stoppedFor >= StopSeconds && driver.CruiseSpeed == 0f)
            {
                driver.CruiseSpeed = PatrolSpeed;
            }

            return;
        }

        if (Engine.FindWithTag(PlayerTag) is not { } player)
        {
            return;
        }

        Vector3 d = player.Transform.Position - Transform.Position;
        if (d.X * d.X + d.Z * d.Z < Distance * Distance)
        {
            // It stops where it is, on the inner lane it started on, to let the player by, then drives on.
            Handed = true;
            driver.Mode = AiMode.Traffic;
            driver.Target = null;
            driver.CruiseSpeed = 0f;
            driver.ResetRoute();
        }
    }
}
