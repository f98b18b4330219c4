namespace Bluelight.Host.Core;

/// <summary>The seeded random source of the game: the same seed gives the same draws.</summary>
public sealed class GameRandom(int seed)
{
#pragma warning disable RS0030 // the one place that makes the seeded generator
    private readonly Random random = new(seed);
#pragma warning restore RS0030

    /// <summary>The seed the generator was made with.</summary>
    public int Seed { get; } = seed;

    /// <summary>A uniform integer from <paramref name="minInclusive"/> to <paramref name="maxInclusive"/>, both included.</summary>
    public int Range(int minInclusive, int maxInclusive)
    {
        if (maxInclusive < minInclusive)
        {
            (minInclusive, maxInclusive) = (maxInclusive, minInclusive);
        }

        return (int)random.NextInt64(minInclusive, (long)maxInclusive + 1);
    }

    /// <summary>A uniform float in [min, max).</summary>
    public float Range(float min, float max) => min + (float)random.NextDouble() * (max - min);

    /// <summary>A uniform float in [0, 1).</summary>
    public float Value() => (float)random.NextDouble();

    /// <summary>A new source seeded from this one, for a subsystem that must not disturb the main sequence.</summary>
    public GameRandom Fork() => new(random.Next());
}
