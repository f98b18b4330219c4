using System.Numerics;
using System.Runtime.CompilerServices;
using Bluelight.Host.Core;

namespace Bluelight.Host.Traffic;

/// <summary>
/// The cars of one engine that drivers should look out for: every live <see cref="AiDriver"/>'s car
/// and whatever else is added (the player's car). A flat list is enough for a few dozen cars and
/// spares the drivers a walk through the whole scene.
/// </summary>
public sealed class CarRegistry
{
    private static readonly ConditionalWeakTable<Engine, CarRegistry> PerEngine = new();
    private readonly List<SceneObject> cars = [];

    /// <summary>The registry of <paramref name="engine"/>, made on first use.</summary>
    public static CarRegistry For(Engine engine) => PerEngine.GetOrCreateValue(engine);

    public IReadOnlyList<SceneObject> Cars => cars;

    /// <summary>Which traffic car holds which junction.</summary>
    public Junctions Junctions { get; } = new();

    public void Add(SceneObject car)
    {
        if (!cars.Contains(car))
        {
            cars.Add(car);
        }
    }

    public void Remove(SceneObject car) => cars.Remove(car);
}

/// <summary>
/// Sees the registered cars in a corridor ahead of the driver. It needs no physics world, so it works
/// for headless runs; a ray-cast sensor adds walls and props where a world exists.
/// </summary>
public sealed class CarProximitySensor(CarRegistry registry) : IObstacleSensor
{
    /// <summary>Half the width of the corridor that counts as in the way.</summary>
    public float HalfWidth = 1.7f;

    /// <summary>A car to leave out of the look (the target a police car means to hit).</summary>
    public SceneObject? Ignore;

    public float? Probe(SceneObject self, Vector3 origin, Vector3 direction, float range)
    {
        float? nearest = null;
        IReadOnlyList<SceneObject> cars = registry.Cars;
        for (int i = 0; i < cars.Count; i++)
        {
            SceneObject other = cars[i];
            if (other == self || other == Ignore || other.IsDestroyed || !other.Shown)
            {
                continue;
            }

            Vector3 d = other.Transform.Position - origin;
            float ahead = d.X * direction.X + d.Z * direction.Z;
            if (ahead <= 0f || ahead > range)
            {
                continue;
            }

            float side = MathF.Abs(d.X * direction.Z - d.Z * direction.X);
            if (side < HalfWidth + 0.9f && (nearest is null || ahead < nearest))
            {
                nearest = ahead;
            }
        }

        return nearest;
    }
}

/// <summary>Claims on junctions, so that traffic crosses them one car at a time.</summary>
public sealed class Junctions
{
    /// <summary>A claim older than this, in seconds of game time, may be taken over (its holder is stuck or gone).</summary>
    public const double StaleAfter = 8.0;

    private readonly Dictionary<Roads.RoadNode, (SceneObject Car, double Since)> claims = [];

    /// <summary>Claims <paramref name="node"/> for <paramref name="car"/>; false while another car holds it.</summary>
    public bool TryEnter(Roads.RoadNode node, SceneObject car, double now)
    {
        if (claims.TryGetValue(node, out var claim) && claim.Car != car && !claim.Car.IsDestroyed && claim.Car.Shown && now - claim.Since < StaleAfter)
        {
            return false;
        }

        if (claim.Car != car)
        {
            claims[node] = (car, now);
        }

        return true;
    }

    public void Leave(Roads.RoadNode node, SceneObject car)
    {
        if (claims.TryGetValue(node, out var claim) && claim.Car == car)
        {
            claims.Remove(node);
        }
    }

    /// <summary>The car holding <paramref name="node"/>, if any.</summary>
    public SceneObject? Holder(Roads.RoadNode node) => claims.TryGetValue(node, out var claim) ? claim.Car : null;
}
