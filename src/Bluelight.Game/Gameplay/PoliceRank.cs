/*
 * Finds the car's AiDriver and the running PoliceStars at start, then copies starNum into the
 * driver's Level every frame.
 */
using Bluelight.Host.Core;
using Bluelight.Host.Traffic;

namespace Bluelight.Game.Gameplay;

/// <summary>Keeps a police driver's aggression at the player's wanted level.</summary>
public sealed class PoliceRank : Component
{
    private AiDriver? driver;
    private PoliceStars? stars;

    protected override void OnStart()
    {
        driver = GetComponent<AiDriver>();
        stars = FindRunning<PoliceStars>();
    }

    protected override void OnFrame()
    {
        // Once the stars are destroyed, the driver keeps its last level.
        if (driver is not null && stars is { IsDestroyed: false })
        {
            driver.Level = stars.starNum;
        }
    }
}
