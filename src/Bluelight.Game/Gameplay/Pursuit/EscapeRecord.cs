using Bluelight.Host.Storage;

namespace Bluelight.Game.Gameplay.Pursuit;

/// <summary>The escape bonus, and the best escape: the most stars the player ever got away with.</summary>
public static class EscapeRecord
{
    /// <summary>The store's key of the best escape's stars (0 before the first escape).</summary>
    public const string BestKey = "BestEscapeStars";

    /// <summary>Coins for each star on the player's tail when they get away.</summary>
    public const int CoinsPerStar = 250;

    public static int Bonus(int stars) => CoinsPerStar * stars;

    public static int Best(IKeyValueStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        return store.GetInt(BestKey);
    }

    /// <summary>Keeps <paramref name="stars"/> when it beats the best; true when it did.</summary>
    public static bool Keep(IKeyValueStore store, int stars)
    {
        if (stars <= Best(store))
        {
            return false;
        }

        store.SetInt(BestKey, stars);
        return true;
    }
}
