using System.Numerics;
using Bluelight.Host.Core;

namespace Bluelight.Host.Roads;

/// <summary>A junction or road end. Edges that meet here are listed in <see cref="Edges"/>.</summary>
public sealed class RoadNode
{
    internal readonly List<RoadEdge> edges = [];

    internal RoadNode(int id, Vector3 position)
    {
        Id = id;
        Position = position;
    }

    /// <summary>Index in <see cref="RoadGraph.Nodes"/>.</summary>
    public int Id { get; }

    /// <summary>Centre of the junction in world space.</summary>
    public Vector3 Position { get; }

    /// <summary>Every edge that starts or ends here, whatever its direction of travel.</summary>
    public ReadOnlyItems<RoadEdge> Edges => new(edges);

    /// <inheritdoc/>
    public override string ToString() => $"node {Id} {Position}";
}

/// <summary>
/// A straight road between two nodes. Lanes run <see cref="LanesForward"/> from
/// <see cref="From"/> to <see cref="To"/> and <see cref="LanesBackward"/> the other way; traffic keeps
/// to the right, so on a two-way road the forward lanes lie right of the centre line seen from
/// <see cref="From"/>.
/// </summary>
public sealed class RoadEdge
{
    internal RoadEdge(int id, RoadNode from, RoadNode to, int lanesForward, int lanesBackward, float laneWidth)
    {
        Id = id;
        From = from;
        To = to;
        LanesForward = lanesForward;
        LanesBackward = lanesBackward;
        LaneWidth = laneWidth;
        Vector3 d = to.Position - from.Position;
        Length = d.Length();
        Direction = d / Length;
        Vector3 flat = new(Direction.X, 0f, Direction.Z);
        Right = flat.LengthSquared() > 1e-8f ? Vector3.Normalize(Vector3.Cross(flat, Vector3.UnitY)) : Vector3.UnitX;
    }

    /// <summary>Index in <see cref="RoadGraph.Edges"/>.</summary>
    public int Id { get; }

    /// <summary>The node the road starts at; forward lanes leave it.</summary>
    public RoadNode From { get; }

    /// <summary>The node the road ends at; forward lanes drive into it.</summary>
    public RoadNode To { get; }

    /// <summary>Lanes driven from <see cref="From"/> towards <see cref="To"/>.</summary>
    public int LanesForward { get; }

    /// <summary>Lanes driven from <see cref="To"/> towards <see cref="From"/>; 0 on a one-way road.</summary>
    public int LanesBackward { get; }

    /// <summary>Width of one lane, metres.</summary>
    public float LaneWidth { get; }

    /// <summary>True when traffic may only drive from <see cref="From"/> to <see cref="To"/>.</summary>
    public bool OneWay => LanesBackward == 0;

    /// <summary>Carriageway width, kerb to kerb.</summary>
    public float Width => (LanesForward + LanesBackward) * LaneWidth;

    /// <summary>Length of the road from node to node, metres.</summary>
    public float Length { get; }

    /// <summary>Unit vector from <see cref="From"/> to <see cref="To"/>.</summary>
    public Vector3 Direction { get; }

    /// <summary>Horizontal unit vector to the right of <see cref="Direction"/>.</summary>
    public Vector3 Right { get; }

    /// <summary>The node at the other end from <paramref name="node"/>.</summary>
    public RoadNode Other(RoadNode node) => node == From ? To : From;

    /// <summary>Lanes that leave <paramref name="node"/> along this edge.</summary>
    public int LanesLeaving(RoadNode node) => node == From ? LanesForward : node == To ? LanesBackward : 0;

    /// <summary>The point on the centre line at <paramref name="distance"/> metres from <see cref="From"/>, clamped to the edge.</summary>
    public Vector3 PointAt(float distance) => From.Position + Direction * Math.Clamp(distance, 0f, Length);

    /// <summary>
    /// Lane <paramref name="index"/> of those driven away from <paramref name="leaving"/>; 0 is the lane
    /// nearest the centre of the road (the fast lane), the highest index is at the kerb.
    /// </summary>
    public RoadLane Lane(RoadNode leaving, int index)
    {
        bool forward = leaving == From;
        if (!forward && leaving != To)
        {
            throw new ArgumentException($"{leaving} is not an end of edge {Id}", nameof(leaving));
        }

        int count = forward ? LanesForward : LanesBackward;
        if (index < 0 || index >= count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), $"edge {Id} has {count} lanes leaving {leaving}");
        }

        // Two-way: lanes fill outwards from the centre line. One-way: they share the whole width.
        float offset = OneWay ? (index + 0.5f) * LaneWidth - Width / 2f : (index + 0.5f) * LaneWidth;
        Vector3 side = forward ? Right : -Right;
        Vector3 a = leaving.Position + side * offset;
        Vector3 b = Other(leaving).Position + side * offset;
        return new RoadLane(this, forward, index, a, b);
    }

    /// <inheritdoc/>
    public override string ToString() => $"edge {Id} ({From.Id}->{To.Id}, {LanesForward}+{LanesBackward} lanes)";
}

/// <summary>The centre line of one lane, in its direction of travel.</summary>
public readonly record struct RoadLane(RoadEdge Edge, bool Forward, int Index, Vector3 Start, Vector3 End)
{
    /// <summary>The node this lane leaves.</summary>
    public RoadNode StartNode => Forward ? Edge.From : Edge.To;

    /// <summary>The node this lane drives into.</summary>
    public RoadNode EndNode => Forward ? Edge.To : Edge.From;

    /// <summary>Length of the lane: that of its road, metres.</summary>
    public float Length => Edge.Length;

    /// <summary>Unit vector of travel.</summary>
    public Vector3 Direction => Forward ? Edge.Direction : -Edge.Direction;

    /// <summary>The point <paramref name="distance"/> metres along the lane, clamped to its ends.</summary>
    public Vector3 PointAt(float distance) => Start + Direction * Math.Clamp(distance, 0f, Length);

    /// <summary>Distance along the lane of the point nearest <paramref name="p"/>, measured in the horizontal plane and clamped to the lane.</summary>
    public float DistanceAlong(Vector3 p)
    {
        Vector3 d = Direction;
        float along = (p.X - Start.X) * d.X + (p.Z - Start.Z) * d.Z;
        float flat = d.X * d.X + d.Z * d.Z;
        return flat > 1e-8f ? Math.Clamp(along / MathF.Sqrt(flat), 0f, Length) : 0f;
    }
}

/// <summary>The point of a road nearest a query position.</summary>
/// <param name="Edge">The road.</param>
/// <param name="Along">Metres from <see cref="RoadEdge.From"/> along the centre line.</param>
/// <param name="Position">The nearest point of the centre line.</param>
/// <param name="Distance">Horizontal distance from the query position to <paramref name="Position"/>.</param>
public readonly record struct RoadPoint(RoadEdge Edge, float Along, Vector3 Position, float Distance)
{
    /// <summary>How far outside the carriageway the query position lies; 0 when on the road.</summary>
    public float OffRoad => MathF.Max(0f, Distance - Edge.Width / 2f);
}

/// <summary>
/// A road network of straight edges between junction nodes. The game fills it; drivers and maps ask
/// it where the roads are. Distances are measured in the horizontal plane (X and Z), so a car's height
/// above the road does not count. The spatial lookup is built lazily on the first query after a change.
/// </summary>
public sealed class RoadGraph
{
    private readonly List<RoadNode> nodes = [];
    private readonly List<RoadEdge> edges = [];
    private readonly float cellSize;
    private Dictionary<(int, int), List<RoadEdge>>? grid;
    private int[] seenIn = [];
    private int searches;

    /// <param name="cellSize">Side of the square cells of the lookup grid behind the spatial queries, in metres.</param>
    public RoadGraph(float cellSize = 50f)
    {
        if (!(cellSize > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(cellSize), "cell size must be positive");
        }

        this.cellSize = cellSize;
    }

    /// <summary>The junctions and road ends, indexed by <see cref="RoadNode.Id"/>.</summary>
    public ReadOnlyItems<RoadNode> Nodes => new(nodes);

    /// <summary>The roads, indexed by <see cref="RoadEdge.Id"/>.</summary>
    public ReadOnlyItems<RoadEdge> Edges => new(edges);

    /// <summary>Adds a junction or road end at <paramref name="position"/>, which must be finite.</summary>
    public RoadNode AddNode(Vector3 position)
    {
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y) || !float.IsFinite(position.Z))
        {
            throw new ArgumentException($"node position {position} is not finite", nameof(position));
        }

        var n = new RoadNode(nodes.Count, position);
        nodes.Add(n);
        return n;
    }

    /// <summary>Adds a road from <paramref name="from"/> to <paramref name="to"/>; set <paramref name="lanesBackward"/> to 0 for a one-way road.</summary>
    public RoadEdge AddEdge(RoadNode from, RoadNode to, int lanesForward = 1, int lanesBackward = 1, float laneWidth = 3.5f)
    {
        if (from == to)
        {
            throw new ArgumentException("a road needs two different ends");
        }

        if (!Owns(from) || !Owns(to))
        {
            throw new ArgumentException("both nodes must belong to this graph");
        }

        if (lanesForward < 1 || lanesBackward < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(lanesForward), "a road needs at least one forward lane and no negative lane count");
        }

        if (!(laneWidth > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(laneWidth), "lane width must be positive");
        }

        if (Vector3.DistanceSquared(from.Position, to.Position) < 1e-6f)
        {
            throw new ArgumentException("the two ends of a road lie on the same point");
        }

        var e = new RoadEdge(edges.Count, from, to, lanesForward, lanesBackward, laneWidth);
        edges.Add(e);
        from.edges.Add(e);
        to.edges.Add(e);
        grid = null;
        return e;
    }

    private bool Owns(RoadNode n) => n.Id < nodes.Count && nodes[n.Id] == n;

    /// <summary>The nearest point on any road's centre line, or null when the graph has no edges.</summary>
    public RoadPoint? Nearest(Vector3 p)
    {
        if (edges.Count == 0)
        {
            return null;
        }

        Dictionary<(int, int), List<RoadEdge>> g = Grid();
        (int cx, int cz) = Cell(p);
        if (cx < gridMinX || cx > gridMaxX || cz < gridMinZ || cz > gridMaxZ)
        {
            // Outside the network the rings would mostly search empty cells.
            return NearestByScan(p);
        }

        RoadPoint? best = null;
        // Search rings of cells outwards until a hit is closer than anything a further ring could hold.
        for (int ring = 0; ; ring++)
        {
            for (int dx = -ring; dx <= ring; dx++)
            {
                for (int dz = -ring; dz <= ring; dz++)
                {
                    if (Math.Max(Math.Abs(dx), Math.Abs(dz)) != ring || !g.TryGetValue((cx + dx, cz + dz), out List<RoadEdge>? list))
                    {
                        continue;
                    }

                    foreach (RoadEdge e in list)
                    {
                        RoadPoint rp = Project(e, p);
                        if (best is null || rp.Distance < best.Value.Distance)
                        {
                            best = rp;
                        }
                    }
                }
            }

            if (best is { } b && b.Distance <= ring * cellSize)
            {
                return b;
            }

            if (ring > gridMaxX - gridMinX + gridMaxZ - gridMinZ)
            {
                // Every cell has been seen.
                return best ?? NearestByScan(p);
            }
        }
    }

    /// <summary>Horizontal distance from <paramref name="p"/> to the nearest road centre line (infinity with no roads).</summary>
    public float DistanceToRoad(Vector3 p) => Nearest(p)?.Distance ?? float.PositiveInfinity;

    /// <summary>The lane nearest <paramref name="p"/> among those whose direction of travel is within 90° of <paramref name="heading"/>; any lane of the nearest road if none is.</summary>
    public RoadLane? NearestLane(Vector3 p, Vector3 heading)
    {
        if (Nearest(p) is not { } rp)
        {
            return null;
        }

        RoadEdge e = rp.Edge;
        float dot = heading.X * e.Direction.X + heading.Z * e.Direction.Z;
        RoadNode leaving = dot >= 0f ? e.From : e.To;
        if (e.LanesLeaving(leaving) == 0)
        {
            leaving = e.Other(leaving);
        }

        RoadLane best = e.Lane(leaving, 0);
        float bestD = float.PositiveInfinity;
        for (int i = 0; i < e.LanesLeaving(leaving); i++)
        {
            RoadLane lane = e.Lane(leaving, i);
            Vector3 on = lane.PointAt(lane.DistanceAlong(p));
            float d = Flat(on - p);
            if (d < bestD)
            {
                bestD = d;
                best = lane;
            }
        }

        return best;
    }

    /// <summary>
    /// The edges a driver arriving at <paramref name="at"/> along <paramref name="arriving"/> may take
    /// next: those with lanes leaving the node, without turning back, unless turning back is the only way on.
    /// Pass null for <paramref name="arriving"/> to list every edge that may be driven away from the node.
    /// </summary>
    public IReadOnlyList<RoadEdge> NextEdges(RoadEdge? arriving, RoadNode at)
    {
        var result = new List<RoadEdge>(at.edges.Count);
        foreach (RoadEdge e in at.edges)
        {
            if (e != arriving && e.LanesLeaving(at) > 0)
            {
                result.Add(e);
            }
        }

        if (result.Count == 0 && arriving is not null && arriving.LanesLeaving(at) > 0)
        {
            result.Add(arriving);
        }

        return result;
    }

    /// <summary>Edges with any part within <paramref name="radius"/> metres of <paramref name="centre"/> (horizontally).</summary>
    public List<RoadEdge> EdgesNear(Vector3 centre, float radius)
    {
        var result = new List<RoadEdge>();
        EdgesNear(centre, radius, result);
        return result;
    }

    /// <summary>
    /// Adds to <paramref name="into"/> the edges with any part within <paramref name="radius"/> metres
    /// of <paramref name="centre"/> (horizontally); with a list kept by the caller this allocates nothing.
    /// </summary>
    public void EdgesNear(Vector3 centre, float radius, List<RoadEdge> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        if (edges.Count == 0)
        {
            return;
        }

        Dictionary<(int, int), List<RoadEdge>> g = Grid();
        (int x0, int z0) = Cell(centre - new Vector3(radius, 0, radius));
        (int x1, int z1) = Cell(centre + new Vector3(radius, 0, radius));

        // An edge spans several cells: each is taken once, marked with this search's number.
        if (seenIn.Length < edges.Count)
        {
            seenIn = new int[edges.Count];
        }

        int search = ++searches;
        for (int x = x0; x <= x1; x++)
        {
            for (int z = z0; z <= z1; z++)
            {
                if (!g.TryGetValue((x, z), out List<RoadEdge>? list))
                {
                    continue;
                }

                foreach (RoadEdge e in list)
                {
                    if (seenIn[e.Id] != search)
                    {
                        seenIn[e.Id] = search;
                        if (Project(e, centre).Distance <= radius)
                        {
                            into.Add(e);
                        }
                    }
                }
            }
        }
    }

    /// <summary>
    /// The shortest drivable route from <paramref name="start"/> to <paramref name="goal"/> as the edges
    /// to follow in order (empty when start is the goal), or null when the goal cannot be reached.
    /// </summary>
    public List<RoadEdge>? FindRoute(RoadNode start, RoadNode goal)
    {
        var dist = new float[nodes.Count];
        var via = new RoadEdge?[nodes.Count];
        Array.Fill(dist, float.PositiveInfinity);
        dist[start.Id] = 0f;
        var open = new PriorityQueue<RoadNode, float>();
        open.Enqueue(start, Flat(goal.Position - start.Position));
        while (open.TryDequeue(out RoadNode? n, out _))
        {
            if (n == goal)
            {
                break;
            }

            foreach (RoadEdge e in n.edges)
            {
                if (e.LanesLeaving(n) == 0)
                {
                    continue;
                }

                RoadNode m = e.Other(n);
                float d = dist[n.Id] + e.Length;
                if (d < dist[m.Id])
                {
                    dist[m.Id] = d;
                    via[m.Id] = e;
                    open.Enqueue(m, d + Flat(goal.Position - m.Position));
                }
            }
        }

        if (float.IsPositiveInfinity(dist[goal.Id]))
        {
            return null;
        }

        var route = new List<RoadEdge>();
        for (RoadNode n = goal; n != start;)
        {
            RoadEdge e = via[n.Id]!;
            route.Add(e);
            n = e.Other(n);
        }

        route.Reverse();
        return route;
    }

    /// <summary>Whether every node can be driven to from every other node, keeping to the lanes' directions.</summary>
    public bool IsStronglyConnected()
    {
        if (nodes.Count == 0)
        {
            return true;
        }

        return Reach(nodes[0], forward: true) == nodes.Count && Reach(nodes[0], forward: false) == nodes.Count;
    }

    private int Reach(RoadNode start, bool forward)
    {
        var seen = new bool[nodes.Count];
        var stack = new Stack<RoadNode>();
        stack.Push(start);
        seen[start.Id] = true;
        int count = 1;
        while (stack.TryPop(out RoadNode? n))
        {
            foreach (RoadEdge e in n.edges)
            {
                RoadNode m = e.Other(n);
                // Backwards search follows lanes that arrive at n, i.e. leave m.
                bool drivable = forward ? e.LanesLeaving(n) > 0 : e.LanesLeaving(m) > 0;
                if (drivable && !seen[m.Id])
                {
                    seen[m.Id] = true;
                    count++;
                    stack.Push(m);
                }
            }
        }

        return count;
    }

    /// <summary>The smallest horizontal rectangle holding every node: (min X, min Z) and (max X, max Z).</summary>
    public (Vector2 Min, Vector2 Max) Bounds()
    {
        if (nodes.Count == 0)
        {
            return (Vector2.Zero, Vector2.Zero);
        }

        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        foreach (RoadNode n in nodes)
        {
            var p = new Vector2(n.Position.X, n.Position.Z);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }

        return (min, max);
    }

    /// <summary>The nearest point of one edge's centre line.</summary>
    public static RoadPoint Project(RoadEdge e, Vector3 p)
    {
        Vector3 a = e.From.Position;
        float dx = e.To.Position.X - a.X;
        float dz = e.To.Position.Z - a.Z;
        float len2 = dx * dx + dz * dz;
        float t = len2 > 1e-8f ? Math.Clamp(((p.X - a.X) * dx + (p.Z - a.Z) * dz) / len2, 0f, 1f) : 0f;
        Vector3 on = Vector3.Lerp(a, e.To.Position, t);
        return new RoadPoint(e, t * e.Length, on, Flat(on - p));
    }

    private static float Flat(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);

    private RoadPoint NearestByScan(Vector3 p)
    {
        RoadPoint best = Project(edges[0], p);
        foreach (RoadEdge e in edges)
        {
            RoadPoint rp = Project(e, p);
            if (rp.Distance < best.Distance)
            {
                best = rp;
            }
        }

        return best;
    }

    private (int, int) Cell(Vector3 p) => ((int)MathF.Floor(p.X / cellSize), (int)MathF.Floor(p.Z / cellSize));

    private int gridMinX, gridMinZ, gridMaxX, gridMaxZ;

    private Dictionary<(int, int), List<RoadEdge>> Grid()
    {
        if (grid is { } ready)
        {
            return ready;
        }

        var g = new Dictionary<(int, int), List<RoadEdge>>();
        int minX = int.MaxValue, minZ = int.MaxValue, maxX = int.MinValue, maxZ = int.MinValue;
        foreach (RoadEdge e in edges)
        {
            (int ax, int az) = Cell(e.From.Position);
            (int bx, int bz) = Cell(e.To.Position);
            // Every cell the edge's bounding box touches; edges are short next to the grid, so this stays small.
            for (int x = Math.Min(ax, bx); x <= Math.Max(ax, bx); x++)
            {
                for (int z = Math.Min(az, bz); z <= Math.Max(az, bz); z++)
                {
                    if (!g.TryGetValue((x, z), out List<RoadEdge>? list))
                    {
                        g[(x, z)] = list = [];
                    }

                    list.Add(e);
                    minX = Math.Min(minX, x);
                    minZ = Math.Min(minZ, z);
                    maxX = Math.Max(maxX, x);
                    maxZ = Math.Max(maxZ, z);
                }
            }
        }

        (gridMinX, gridMinZ, gridMaxX, gridMaxZ) = (minX, minZ, maxX, maxZ);
        grid = g;
        return g;
    }
}

/// <summary>What a map marks besides the roads.</summary>
public enum MapFeatureKind
{
    /// <summary>A jump: <see cref="MapFeature.Direction"/> is the way up it.</summary>
    Ramp,
}

/// <summary>A place worth finding on a map, such as a ramp, and the way it faces (horizontal).</summary>
public readonly record struct MapFeature(Vector3 Position, Vector3 Direction, MapFeatureKind Kind);

/// <summary>A component that carries the roads of the loaded world (the city); maps and drivers without roads of their own find it as the running instance.</summary>
public interface IRoadNetwork
{
    /// <summary>The roads of the loaded world.</summary>
    RoadGraph Graph { get; }

    /// <summary>The ground that can be driven on, (min X, min Z) to (max X, max Z), closed all round; null when the world has no edge.</summary>
    (Vector2 Min, Vector2 Max)? Land => null;

    /// <summary>Places a map marks besides the roads.</summary>
    IReadOnlyList<MapFeature> Features => [];
}
