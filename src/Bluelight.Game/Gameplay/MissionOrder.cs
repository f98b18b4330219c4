using Bluelight.Game.Content.Cars;
using Bluelight.Game.State;
using Bluelight.Host.Core;
using Bluelight.Host.Storage;
using Bluelight.Host.Traffic;

namespace Bluelight.Game.Gameplay;

/// <summary>
/// Which chase a Mission plays. A player meets the chases from the easiest up, one for each mission
/// won; once all have been won they come at random. A drawn chase used to be the hardest as often as
/// the easiest, and a new player in the slow starter car lost the first one nearly every time.
/// </summary>
public static class MissionOrder
{
    /// <summary>The chases, as indices into <see cref="Missions.Chases"/>, from the easiest to the hardest.</summary>
    public static IReadOnlyList<int> ByDifficulty { get; } = [0, 1, 3, 2];

    /// <summary>The chase of the next Mission for a player with this progress.</summary>
    public static int Next(IKeyValueStore store, GameRandom random)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(random);
        int won = store.GetInt(StoredKeys.MissionsWon);
        return won >= 0 && won < ByDifficulty.Count ? ByDifficulty[won] : random.Range(0, ByDifficulty.Count - 1);
    }

    /// <summary>Counts a won mission, so that the next one is the next harder chase.</summary>
    public static void CountWin(IKeyValueStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        int won = store.GetInt(StoredKeys.MissionsWon);
        if (won < int.MaxValue)
        {
            store.SetInt(StoredKeys.MissionsWon, Math.Max(0, won) + 1);
        }
    }

    /// <summary>The player owns no car but the free one.</summary>
    public static bool StarterOnly(IKeyValueStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        for (int i = 1; i < CarCatalog.Players.Count; i++)
        {
            if (store.GetInt(StoredKeys.Car(i)) == 1)
            {
                return false;
            }
        }

        return true;
    }
}

/// <summary>
/// Gentles the thief while the player has only the starter car, which pulls away more slowly than
/// the thief's: it cruises and runs slower and notices the player later. It acts before the
/// thief's <see cref="ThiefLookout"/> hands its speeds to the driver.
/// </summary>
public sealed class StarterPace : Component
{
    /// <summary>Share of the thief's speeds kept against the starter car.</summary>
    public const float SpeedShare = 0.82f;

    /// <summary>Share of the distance at which it notices the player.</summary>
    public const float SpotShare = 0.6f;

    /// <summary>The thief was gentled for this chase.</summary>
    public bool Gentled { get; private set; }

    protected override void OnStart()
    {
        if (!MissionOrder.StarterOnly(Engine.Store) || GetComponent<ThiefLookout>() is not { } lookout)
        {
            return;
        }

        Gentled = true;
        lookout.CruiseSpeed *= SpeedShare;
        lookout.RunSpeed *= SpeedShare;
        lookout.SpotDistance *= SpotShare;
        if (GetComponent<AiDriver>() is { } driver)
        {
            driver.CruiseSpeed = lookout.CruiseSpeed;
            driver.TopSpeed = lookout.RunSpeed;
        }
    }
}
