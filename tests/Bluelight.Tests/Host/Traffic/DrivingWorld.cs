using System.Numerics;
using Bluelight.Host.Core;
using Bluelight.Host.Roads;
using Bluelight.Host.Traffic;

namespace Bluelight.Tests.Host.Traffic;

/// <summary>
/// A headless driving world: a square grid of two-way streets (every fourth one a two-lane avenue)
/// and light cars, so the drivers can be tested without a physics world.
/// </summary>
internal sealed class DrivingWorld
{
    public const float Block = 100f;

    public DrivingWorld(int seed = 1, RoadGraph? roads = null)
    {
        Engine = new Engine(new EngineOptions { RethrowHookExceptions = true, Seed = seed });
        Roads = roads ?? Grid(12);
    }

    private static RoadGraph Grid(int size)
    {
        var g = new RoadGraph();
        var nodes = new RoadNode[size, size];
        for (int i = 0; i < size; i++)
        {
            for (int j = 0; j < size; j++)
            {
                nodes[i, j] = g.AddNode(new Vector3(i * Block, 0f, j * Block));
            }
        }

        for (int i = 0; i < size; i++)
        {
            for (int j = 0; j < size; j++)
            {
                int lanes = i % 4 == 0 ? 2 : 1;
                if (i + 1 < size)
                {
                    g.AddEdge(nodes[i, j], nodes[i + 1, j], j % 4 == 0 ? 2 : 1, j % 4 == 0 ? 2 : 1);
                }

                if (j + 1 < size)
                {
                    g.AddEdge(nodes[i, j], nodes[i, j + 1], lanes, lanes);
                }
            }
        }

        return g;
    }

    public Engine Engine { get; }

    public RoadGraph Roads { get; }

    public CarRegistry Registry => CarRegistry.For(Engine);

    /// <summary>A car with a driver, like the templates of the game carry.</summary>
    public static Template DrivenCar(string name = "car") => new(name, o =>
    {
        o.AddComponent<KinematicCar>();
        o.AddComponent<AiDriver>();
    });

    public SceneObject ParkedPlayer(Vector3 position)
    {
        SceneObject player = Engine.CreateObject("player");
        player.Tag = "Player";
        player.Transform.Position = position;
        player.AddComponent<KinematicCar>();
        return player;
    }

    public AiDriver Driver(AiMode mode, Vector3 position, Vector3 heading, int level = 0, bool onRoads = true)
    {
        SceneObject car = Engine.Instantiate(DrivenCar(mode.ToString()), position, Transform.LookRotation(heading, Vector3.UnitY));
        AiDriver d = car.GetComponent<AiDriver>()!;
        d.Mode = mode;
        d.Level = level;
        d.Roads = onRoads ? Roads : null;
        d.Sensor = new CarProximitySensor(Registry);
        return d;
    }

    /// <summary>Runs frames of 1/60 s until <paramref name="seconds"/> of game time have passed or <paramref name="until"/> holds.</summary>
    public float Run(float seconds, Func<bool>? until = null, Action? eachFrame = null)
    {
        int frames = (int)MathF.Round(seconds * 60f);
        for (int f = 0; f < frames; f++)
        {
            Engine.RunFrame(1f / 60f);
            eachFrame?.Invoke();
            if (until?.Invoke() == true)
            {
                return (f + 1) / 60f;
            }
        }

        return seconds;
    }

    public static float Flat(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    /// <summary>Whether the ground footprints (1.8 m by 4.3 m) of two cars overlap.</summary>
    public static bool Overlap(Transform a, Transform b)
    {
        Vector2[] axes = [Axis(a.Forward), Axis(a.Right), Axis(b.Forward), Axis(b.Right)];
        foreach (Vector2 axis in axes)
        {
            float ra = Reach(a, axis), rb = Reach(b, axis);
            float gap = MathF.Abs(Vector2.Dot(new Vector2(b.Position.X - a.Position.X, b.Position.Z - a.Position.Z), axis));
            if (gap > ra + rb)
            {
                return false;
            }
        }

        return true;
    }

    private static Vector2 Axis(Vector3 v) => Vector2.Normalize(new Vector2(v.X, v.Z));

    private static float Reach(Transform t, Vector2 axis)
        => 2.15f * MathF.Abs(Vector2.Dot(Axis(t.Forward), axis)) + 0.9f * MathF.Abs(Vector2.Dot(Axis(t.Right), axis));

    /// <summary>
    /// Whether a point lies on some road: within a lane's width of its centre line, or inside its
    /// carriageway where that is wider. Every road nearby counts, so junction corners are on the road.
    /// </summary>
    public static bool OnRoad(RoadGraph roads, Vector3 p)
    {
        foreach (RoadEdge e in roads.EdgesNear(p, 12f))
        {
            if (RoadGraph.Project(e, p).Distance <= MathF.Max(e.LaneWidth, e.Width / 2f))
            {
                return true;
            }
        }

        return false;
    }
}
