using System.Numerics;
using Bluelight.Host.Core;

namespace Bluelight.Game.Gameplay.Pursuit;

/// <summary>Calls in the police helicopter once the wanted level reaches five stars.</summary>
public sealed class AirUnit : Component
{
    public GamePlay? Game;
    public PoliceStars? Stars;
    public EscapeCooldown? Watch;
    public PoliceRadio? Radio;

    /// <summary>The wanted level (0 for the first star) that brings the helicopter.</summary>
    public int FromStarNum = 4;

    /// <summary>Metres behind the player the helicopter comes in from.</summary>
    public float ComesFrom = 120f;

    /// <summary>Seconds the light must have been off the car before finding it again counts as a new sighting.</summary>
    public float SightingGap = 3f;

    /// <summary>The helicopter, once it has come.</summary>
    public Helicopter? Helicopter { get; private set; }

    private float offCar = float.PositiveInfinity;

    protected override void OnFrame()
    {
        if (Helicopter is { IsDestroyed: false } heli)
        {
            // A light that only flickers at the car's edge is one sighting, not one a frame.
            if (heli.LightOnCar)
            {
                if (offCar >= SightingGap)
                {
                    Log.Information("the helicopter's searchlight is on the player's car");
                    Game?.ReportHelicopterSighting();
                }

                offCar = 0f;
            }
            else
            {
                offCar += Time.DeltaTime;
            }
        }

        if (Helicopter is not null || Game is not { OutcomeDecided: false, PlayerCanDrive: true } game || game.PoliceCar is not { IsDestroyed: false } player)
        {
            return;
        }

        if ((Stars?.starNum ?? 0) >= FromStarNum && Watch is { Pursued: true })
        {
            Vector3 behind = player.Transform.Forward with { Y = 0f };
            Vector3 at = player.Transform.Position - (behind.LengthSquared() > 1e-6f ? Vector3.Normalize(behind) : Vector3.UnitZ) * ComesFrom + new Vector3(0, 42f, 0);
            Helicopter = Helicopter.Build(Engine, SceneObject, at, player);
            Radio?.Say("Air unit joining the pursuit");
        }
    }
}
