using System.Numerics;
using Bluelight.Host.Core;
using Bluelight.Host.Physics;
using Bluelight.Host.Traffic;

namespace Bluelight.Game.Gameplay.Pursuit;

/// <summary>
/// From two stars the chasing police work together on a player they can see: one in turn goes for
/// the rear quarter to spin the car round, the next drives for the road ahead of it to box it in.
/// A police car that hits the rear quarter then swings the car's tail away.
/// </summary>
public sealed class PursuitTactics : Component
{
    public GamePlay? Game;
    public PoliceStars? Stars;
    public EscapeCooldown? Watch;

    /// <summary>The wanted level (0 for the first star) from which the police work together.</summary>
    public int FromStarNum = 1;

    /// <summary>Turn rate, radians a second, a nudge at the rear quarter adds to the player's car.</summary>
    public float NudgeSpin = 1.8f;

    /// <summary>Seconds between two nudges that count.</summary>
    public float NudgeEvery = 1.5f;

    // How far behind its middle, and out to the side, a hit counts as on the rear quarter.
    private const float RearOf = 0.6f;
    private const float SideOf = 0.4f;

    private readonly Dictionary<SceneObject, SceneObject> aims = [];
    private float sinceNudge;

    /// <summary>The police are working together on the player now.</summary>
    public bool On { get; private set; }

    /// <summary>Where <paramref name="police"/> is driving for under the tactics, or null.</summary>
    public SceneObject? AimOf(SceneObject police) => aims.GetValueOrDefault(police);

    protected override void OnFrame()
    {
        sinceNudge += Time.DeltaTime;
        if (Game is not { OutcomeDecided: false, PlayerCanDrive: true } game || game.PoliceCar is not { IsDestroyed: false } player || Stars is null)
        {
            return;
        }

        On = Stars.starNum >= FromStarNum && Watch is { Seen: true, SearchPoint: null };
        Vector3 p = player.Transform.Position;
        Vector3 forward = Flat(player.Transform.Forward);
        var right = new Vector3(forward.Z, 0f, -forward.X);
        float speed = player.GetComponent<RigidBody>()?.Velocity.Length() ?? 0f;
        int role = 0;
        foreach (SceneObject police in Stars.activecars)
        {
            if (police.IsDestroyed || police.GetComponent<AiDriver>() is not { Enabled: true } driver)
            {
                continue;
            }

            SceneObject aim = Aim(police);
            if (!On)
            {
                if (driver.Target == aim)
                {
                    driver.Target = player;
                }

                continue;
            }

            if (role++ % 2 == 0)
            {
                float side = Vector3.Dot(police.Transform.Position - p, right) >= 0f ? 1f : -1f;
                aim.Transform.Position = p - forward * 2.2f + right * side * 1f;
            }
            else
            {
                aim.Transform.Position = p + forward * (10f + speed * 0.6f);
            }

            driver.Target = aim;
        }
    }

    /// <summary>
    /// A police car hit the player's car at <paramref name="point"/>: on the rear quarter, while the
    /// police work together, the tail swings away from the hit. True when it did.
    /// </summary>
    internal bool Hit(SceneObject player, Vector3 point)
    {
        if (!On || sinceNudge < NudgeEvery || player.GetComponent<RigidBody>() is not { } body)
        {
            return false;
        }

        Vector3 forward = Flat(player.Transform.Forward);
        var right = new Vector3(forward.Z, 0f, -forward.X);
        Vector3 at = Flat(point - player.Transform.Position, normalise: false);
        float side = Vector3.Dot(at, right);
        if (Vector3.Dot(at, forward) > -RearOf || MathF.Abs(side) < SideOf)
        {
            return false;
        }

        // Pushed away from the hitter at the tail: the turn that push gives about the middle.
        Vector3 push = right * -MathF.Sign(side);
        float turn = MathF.Sign(Vector3.Cross(at, push).Y);
        body.AngularVelocity += Vector3.UnitY * turn * NudgeSpin;
        sinceNudge = 0f;
        Log.Information("police nudge at the rear quarter");
        return true;
    }

    private SceneObject Aim(SceneObject police)
    {
        if (!aims.TryGetValue(police, out SceneObject? aim))
        {
            aim = Engine.CreateObject("Police Aim", SceneObject);
            aims[police] = aim;
            police.AddComponent(new RearQuarterNudge { Tactics = this });
        }

        return aim;
    }

    private static Vector3 Flat(Vector3 v, bool normalise = true)
    {
        v.Y = 0f;
        return normalise && v.LengthSquared() > 1e-6f ? Vector3.Normalize(v) : v;
    }
}

/// <summary>Tells the tactics when its police car touches the player's car.</summary>
public sealed class RearQuarterNudge : Component
{
    public PursuitTactics? Tactics;

    protected override void OnContact(ContactInfo contact)
    {
        if (contact.Other.Tag == "Player")
        {
            Tactics?.Hit(contact.Other, contact.Point);
        }
    }
}
