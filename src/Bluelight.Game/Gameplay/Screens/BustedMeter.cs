using System.Numerics;
using Bluelight.Host.Core;
using Bluelight.Host.Ui;
using Bluelight.Host.Vehicle;

namespace Bluelight.Game.Gameplay.Screens;

/// <summary>
/// Police Escape's busted meter: it fills while the player's car crawls with a police car close by,
/// empties otherwise, and when full the run is over.
/// </summary>
public sealed class BustedMeter : Component
{
    public GamePlay? Game;
    public Image? Bar;

    /// <summary>Below this speed the car counts as stopped.</summary>
    public float SlowKmh = 10f;

    /// <summary>A police car this close holds the player.</summary>
    public float Reach = 8f;

    /// <summary>Seconds of being held that fill the meter.</summary>
    public float FillSeconds = 3f;

    /// <summary>Seconds a full meter takes to empty once the player is free.</summary>
    public float EmptySeconds = 2f;

    private bool busted;

    /// <summary>0 to 1.</summary>
    public float Level { get; private set; }

    public bool Busted => busted;

    protected override void OnFrame()
    {
        if (busted || Game?.PoliceCar is not { IsDestroyed: false } car)
        {
            return;
        }

        float speed = car.GetComponent<CarController>()?.SpeedKmh ?? 0f;
        bool held = speed < SlowKmh && PoliceWithin(car.Transform.Position);
        float dt = Time.DeltaTime;
        Level = Math.Clamp(Level + (held ? dt / FillSeconds : -dt / EmptySeconds), 0f, 1f);
        if (Bar is not null)
        {
            Bar.FillAmount = Level;
        }

        if (Level >= 1f)
        {
            busted = true;
            Log.Information("busted");
            Engine.Audio.PlayCue("busted");
            Game.Level_Failed(Content.Stunts.FailCause.Busted);
        }
    }

    private bool PoliceWithin(Vector3 p)
    {
        foreach (PoliceUnit police in Engine.FindAllRunning<PoliceUnit>())
        {
            if (Vector3.Distance(p, police.Transform.Position) <= Reach)
            {
                return true;
            }
        }

        return false;
    }
}
