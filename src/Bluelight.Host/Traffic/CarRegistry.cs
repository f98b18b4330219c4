using System.Numerics;
using System.Runtime.CompilerServices;
using Bluelight.Host.Core;

namespace Bluelight.Host.Traffic;

/// <summary>
/// The cars of one engine that drivers should look out for: every live <see cref="AiDriver"/>'s car
/// and whatever else is added (the player's car). A flat list is enough for a few dozen cars and
/// spares the drivers a walk through the whole scene. The registry lives as long as its engine, so it
/// lets go of every car that is gone each time a scene loads: a car left in it would keep its whole
/// scene in memory.
/// </summary>
public sealed class CarRegistry
{
    private static readonly ConditionalWeakTable<Engine, CarRegistry> PerEngine = new();
    private readonly List<SceneObject> cars = [];

    // The cars sorted by where they stand along X, for the looks ahead: a look spans a few dozen
    // metres of a city over a kilometre across. Kept while no car has moved or come or gone since:
    // the transforms of the cars and of the objects above them count their moves.
    private readonly Engine engine;
    private float[] xs = [];
    private SceneObject[] byX = [];
    private int sortedCount;
    private int membership;
    private int sortedMembership = -1;
    private long sortedAt = -1;

    private CarRegistry(Engine engine) => this.engine = engine;

    /// <summary>The registry of <paramref name="engine"/>, made on first use.</summary>
    public static CarRegistry For(Engine engine) => PerEngine.GetValue(engine, static e =>
    {
        var registry = new CarRegistry(e);
        e.SceneLoading += _ => registry.ForgetDestroyed();
        return registry;
    });

    public IReadOnlyList<SceneObject> Cars => cars;

    /// <summary>Which traffic car holds which junction.</summary>
    public Junctions Junctions { get; } = new();

    public void Add(SceneObject car)
    {
        if (!cars.Contains(car))
        {
            cars.Add(car);
            membership++;
        }
    }

    public void Remove(SceneObject car)
    {
        cars.Remove(car);
        membership++;
    }

    /// <summary>The cars whose X lies between <paramref name="lo"/> and <paramref name="hi"/>, destroyed and hidden ones among them.</summary>
    internal ReadOnlySpan<SceneObject> Around(float lo, float hi)
    {
        if (engine.WatchedMoves != sortedAt || membership != sortedMembership)
        {
            Sort();
        }

        int a = Sorted.FirstAtOrAbove(xs.AsSpan(0, sortedCount), lo), b = a;
        while (b < sortedCount && xs[b] <= hi)
        {
            b++;
        }

        return byX.AsSpan(a, b - a);
    }

    private void Sort()
    {
        sortedAt = engine.WatchedMoves;
        sortedMembership = membership;
        if (xs.Length < cars.Count)
        {
            xs = new float[cars.Count * 2];
            byX = new SceneObject[cars.Count * 2];
        }

        Array.Clear(byX);
        sortedCount = 0;
        foreach (SceneObject car in cars)
        {
            for (SceneObject? o = car; o is not null; o = o.Parent)
            {
                o.Transform.Watched = true;
            }

            xs[sortedCount] = car.Transform.Position.X;
            byX[sortedCount++] = car;
        }

        Array.Sort(xs, byX, 0, sortedCount);
    }

    /// <summary>Drops the cars that were destroyed, and their junction claims (done at every scene load).</summary>
    public void ForgetDestroyed()
    {
        cars.RemoveAll(static c => c.IsDestroyed);
        membership++;
        Junctions.ForgetDestroyed();
    }
}

/// <summary>
/// Sees the registered cars in a corridor ahead of the driver. It needs no physics world, so it works
/// for headless runs; a ray-cast sensor adds walls and props where a world exists.
/// </summary>
public sealed class CarProximitySensor(CarRegistry registry) : IObstacleSensor
{
    /// <summary>Half the width of the corridor that counts as in the way.</summary>
    public float HalfWidth = 1.7f;

    /// <summary>
    /// Half the width of the corridor for a car coming the other way. Narrower: an oncoming car one lane
    /// over passes by, and counting it would stop two cars nose to nose while one swings out of a turn.
    /// </summary>
    public float OncomingHalfWidth = 1.2f;

    /// <summary>A car to leave out of the look (the target a police car means to hit).</summary>
    public SceneObject? Ignore;

    public float? Probe(SceneObject self, Vector3 origin, Vector3 direction, float range)
    {
        float? nearest = null;

        // A car in the corridor is at most this far from the origin along X: ahead within the range,
        // to the side within the widest corridor, over the length of the direction.
        float length = MathF.Sqrt((direction.X * direction.X) + (direction.Z * direction.Z));
        float widest = MathF.Max(MathF.Max(HalfWidth, OncomingHalfWidth), 0.7f) + 0.9f;
        float reach = (MathF.Sqrt((range * range) + (widest * widest)) / length) + 0.05f;
        if (!(length > 1e-3f) || !float.IsFinite(reach))
        {
            IReadOnlyList<SceneObject> cars = registry.Cars;
            for (int i = 0; i < cars.Count; i++)
            {
                Look(self, cars[i], origin, direction, range, ref nearest);
            }

            return nearest;
        }

        foreach (SceneObject other in registry.Around(origin.X - reach, origin.X + reach))
        {
            Look(self, other, origin, direction, range, ref nearest);
        }

        return nearest;
    }

    // The nearest is the least distance ahead of all the cars in the way, whichever order they come in.
    private void Look(SceneObject self, SceneObject other, Vector3 origin, Vector3 direction, float range, ref float? nearest)
    {
        if (other == self || other == Ignore || other.IsDestroyed || !other.Shown)
        {
            return;
        }

        Vector3 d = other.Transform.Position - origin;
        float ahead = d.X * direction.X + d.Z * direction.Z;
        if (ahead <= 0f || ahead > range)
        {
            return;
        }

        float side = MathF.Abs(d.X * direction.Z - d.Z * direction.X);
        Vector3 facing = other.Transform.Forward;
        float half = HalfWidth;
        if (facing.X * direction.X + facing.Z * direction.Z < -0.5f)
        {
            // Two drivers on the two sides of one road each steer back to their own lane: only
            // bodies that would really meet count.
            half = OnOppositeLanes(self, other) ? 0.7f : OncomingHalfWidth;
        }

        if (side < half + 0.9f && (nearest is null || ahead < nearest))
        {
            nearest = ahead;
        }
    }

    private static bool OnOppositeLanes(SceneObject self, SceneObject other)
        => self.GetComponent<AiDriver>()?.CurrentLane is { } mine && other.GetComponent<AiDriver>()?.CurrentLane is { } theirs
            && mine.Edge == theirs.Edge && mine.Forward != theirs.Forward;
}

/// <summary>Which way a car crosses a junction: the direction it comes in along and the one it leaves along (both flat).</summary>
public readonly record struct JunctionMove(Vector3 In, Vector3 Out)
{
    /// <summary>Turning across the oncoming traffic (traffic keeps to the right).</summary>
    public bool TurnsLeft => Turn > 0.5f;

    public bool TurnsRight => Turn < -0.5f;

    // Positive to the left of the way in, negative to the right (the world's right of +Z is -X).
    private float Turn => In.Z * Out.X - In.X * Out.Z;

    /// <summary>
    /// Whether two cars may be in the junction together: one following the other in, two coming from
    /// opposite sides when neither turns across the other, or two right turns from neighbouring sides.
    /// A move with no directions (unknown) goes with nothing.
    /// </summary>
    public bool GoesWith(JunctionMove other)
    {
        if (In == Vector3.Zero || other.In == Vector3.Zero)
        {
            return false;
        }

        float facing = Vector3.Dot(In, other.In);
        if (facing > 0.7f)
        {
            return true;
        }

        if (facing < -0.7f)
        {
            return !TurnsLeft && !other.TurnsLeft;
        }

        return TurnsRight && other.TurnsRight;
    }
}

/// <summary>
/// Claims on junctions, so that crossing traffic takes turns. Cars whose ways through do not cross
/// share a junction; the others wait, first come first served: a car that has waited longer for a
/// move that crosses yours goes before you, even when the junction comes free while you ask.
/// </summary>
public sealed class Junctions
{
    /// <summary>A claim older than this, in seconds of game time, may be taken over (its holder is stuck or gone).</summary>
    public const double StaleAfter = 8.0;

    // A waiter that has not asked again for this long has given up (turned off, been moved, yielded).
    private const double WaiterGone = 0.5;

    private readonly Dictionary<Roads.RoadNode, List<Entry>> claims = [];
    private readonly Dictionary<Roads.RoadNode, List<Entry>> waiting = [];

    /// <summary>Claims <paramref name="node"/> for <paramref name="car"/> crossing it any way at all: false while another car holds it.</summary>
    public bool TryEnter(Roads.RoadNode node, SceneObject car, double now) => TryEnter(node, car, default, now);

    /// <summary>Claims <paramref name="node"/> for <paramref name="car"/> crossing it by <paramref name="move"/>; false while a car whose move crosses it holds the junction or has waited longer for it.</summary>
    public bool TryEnter(Roads.RoadNode node, SceneObject car, JunctionMove move, double now)
    {
        // Loops rather than predicates: drivers ask every step, and a frame should allocate nothing.
        List<Entry> holders = List(claims, node);
        List<Entry> queue = List(waiting, node);
        int mine = -1;
        for (int i = queue.Count - 1; i >= 0; i--)
        {
            Entry w = queue[i];
            if (now - w.Asked > WaiterGone || w.Car.IsDestroyed || !w.Car.Shown)
            {
                queue.RemoveAt(i);
            }
        }

        for (int i = 0; i < queue.Count; i++)
        {
            if (queue[i].Car == car)
            {
                mine = i;
            }
        }

        double since = mine >= 0 ? queue[mine].Since : now;
        bool free = true;
        foreach (Entry h in holders)
        {
            if (h.Car != car && !h.Car.IsDestroyed && h.Car.Shown && now - h.Since < StaleAfter && !move.GoesWith(h.Move))
            {
                free = false;
                break;
            }
        }

        if (free)
        {
            foreach (Entry w in queue)
            {
                if (w.Car != car && w.Since < since && !move.GoesWith(w.Move))
                {
                    free = false;
                    break;
                }
            }
        }

        if (!free)
        {
            Entry ask = new(car, move, since, now);
            if (mine >= 0)
            {
                queue[mine] = ask;
            }
            else
            {
                queue.Add(ask);
            }

            return false;
        }

        if (mine >= 0)
        {
            queue.RemoveAt(mine);
        }

        bool held = false;
        for (int i = holders.Count - 1; i >= 0; i--)
        {
            Entry h = holders[i];
            if (h.Car == car)
            {
                held = true;
            }
            else if (h.Car.IsDestroyed || !h.Car.Shown || now - h.Since >= StaleAfter)
            {
                // Stale and vanished holders make room for the newcomer.
                holders.RemoveAt(i);
            }
        }

        if (!held)
        {
            holders.Add(new Entry(car, move, now, now));
        }

        return true;
    }

    public void Leave(Roads.RoadNode node, SceneObject car)
    {
        if (claims.TryGetValue(node, out List<Entry>? holders))
        {
            Drop(holders, car);
        }

        if (waiting.TryGetValue(node, out List<Entry>? queue))
        {
            Drop(queue, car);
        }
    }

    private static void Drop(List<Entry> list, SceneObject car)
    {
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (list[i].Car == car)
            {
                list.RemoveAt(i);
            }
        }
    }

    internal void ForgetDestroyed()
    {
        Forget(claims);
        Forget(waiting);
    }

    // A scene may bring its own road graph: a node left with no entries goes too.
    private static void Forget(Dictionary<Roads.RoadNode, List<Entry>> map)
    {
        foreach ((Roads.RoadNode node, List<Entry> list) in map)
        {
            list.RemoveAll(static e => e.Car.IsDestroyed);
            if (list.Count == 0)
            {
                map.Remove(node);
            }
        }
    }

    /// <summary>The first car holding <paramref name="node"/>, if any.</summary>
    public SceneObject? Holder(Roads.RoadNode node) => claims.TryGetValue(node, out List<Entry>? holders) && holders.Count > 0 ? holders[0].Car : null;

    /// <summary>How many cars hold <paramref name="node"/> together.</summary>
    public int HolderCount(Roads.RoadNode node) => claims.TryGetValue(node, out List<Entry>? holders) ? holders.Count : 0;

    private static List<Entry> List(Dictionary<Roads.RoadNode, List<Entry>> map, Roads.RoadNode node)
    {
        if (!map.TryGetValue(node, out List<Entry>? list))
        {
            map[node] = list = [];
        }

        return list;
    }

    private readonly record struct Entry(SceneObject Car, JunctionMove Move, double Since, double Asked);
}
