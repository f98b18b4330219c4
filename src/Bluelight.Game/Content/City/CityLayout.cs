using System.Numerics;
using Bluelight.Host.Core;
using Bluelight.Host.Roads;

namespace Bluelight.Game.Content.City;

internal enum BlockKind
{
    Buildings,
    Park,
    Plaza,
    Outskirts,
}

/// <summary>A straight road line across the whole grid: where it runs and how many lanes it has each way.</summary>
internal readonly record struct RoadLine(float Coord, int LanesPlus, int LanesMinus)
{
    public float HalfWidth => (LanesPlus + LanesMinus) * CityLayout.LaneWidth / 2f;

    public bool IsAvenue => LanesPlus + LanesMinus >= 4;
}

/// <summary>The ground between four roads. The rectangle is kerb to kerb; the pavement runs inside it.</summary>
internal sealed record Block(int Bx, int Bz, float X0, float Z0, float X1, float Z1, BlockKind Kind)
{
    public float InnerX0 => X0 + CityLayout.PavementWidth;

    public float InnerZ0 => Z0 + CityLayout.PavementWidth;

    public float InnerX1 => X1 - CityLayout.PavementWidth;

    public float InnerZ1 => Z1 - CityLayout.PavementWidth;
}

/// <summary>A building's box. Landmarks are the tall towers that help a player find their way.</summary>
internal sealed record Building(Vector3 Min, Vector3 Max, int Palette, bool Landmark, int Seed);

/// <summary>A wedge ramp: it rises along its yaw direction from 0 at the back end to <c>Size.Y</c>.</summary>
internal sealed record Ramp(Vector3 Centre, float Yaw, Vector3 Size);

/// <summary>A row of breakable fence pieces standing on <see cref="Start"/> and running along <see cref="Direction"/>.</summary>
internal sealed record FenceRow(Vector3 Start, Vector3 Direction, int Pieces);

internal enum LoosePropKind
{
    Cone,
    Bin,
}

/// <summary>A small prop that a car knocks over instead of stopping at: it stands on <see cref="Foot"/>.</summary>
internal readonly record struct LooseProp(Vector3 Foot, LoosePropKind Kind);

/// <summary>A place to put a car: on a lane, facing along it.</summary>
public readonly record struct SpawnPoint(Vector3 Position, Quaternion Rotation);

/// <summary>
/// The plan of the city: the road grid, its graph, the blocks and what stands on them. It is pure
/// data, drawn from a fixed seed so that every run has the same streets; the builders turn it into
/// meshes and colliders.
/// </summary>
internal sealed class CityLayout
{
    public const float LaneWidth = 3.5f;
    public const float PavementWidth = 4f;
    public const float KerbHeight = 0.15f;
    public const int DefaultSeed = 20261223;

    // A little above the road so that a car dropped there settles onto its wheels.
    public const float SpawnHeight = 0.5f;

    public CityLayout(int lines = 11, float spacing = 130f, float outskirts = 90f, int seed = DefaultSeed)
    {
        if (lines < 2 || !(spacing > 30f))
        {
            throw new ArgumentOutOfRangeException(nameof(lines), "a city needs at least two road lines more than 30 m apart");
        }

        Spacing = spacing;
        var random = new GameRandom(seed);
        float first = -(lines - 1) * spacing / 2f;
        Columns = [.. Enumerable.Range(0, lines).Select(i => Line(first + i * spacing, i, lines))];
        Rows = [.. Enumerable.Range(0, lines).Select(j => Line(first + j * spacing, j + 1, lines))];
        float edge = -first + Columns.Max(l => l.HalfWidth) + outskirts;
        Min = new Vector2(-edge, -edge);
        Max = new Vector2(edge, edge);
        Graph = BuildGraph();
        Blocks = BuildBlocks(random);
        Buildings = [];
        Trees = [];
        StreetLights = [];
        Benches = [];
        Ramps = [];
        Fences = [];
        Loose = [];
        Furnish(random);
        PlayerStart = SpawnOnLane(Columns.Length / 2, Rows.Length / 2 - 1, alongZ: true, t: 0.5f);
        PoliceSpawns =
        [
            SpawnOnLane(Columns.Length / 2 - 2, Rows.Length / 2 - 2, alongZ: true, t: 0.3f),
            SpawnOnLane(Columns.Length / 2 + 2, Rows.Length / 2, alongZ: true, t: 0.7f),
            SpawnOnLane(Columns.Length / 2 - 1, Rows.Length / 2 + 2, alongZ: false, t: 0.4f),
            SpawnOnLane(Columns.Length / 2 + 1, Rows.Length / 2 - 3, alongZ: false, t: 0.6f),
            SpawnOnLane(Columns.Length / 2, Rows.Length / 2 + 3, alongZ: true, t: 0.5f),
            SpawnOnLane(Columns.Length / 2 - 3, Rows.Length / 2 + 1, alongZ: false, t: 0.5f),
        ];
    }

    public float Spacing { get; }

    /// <summary>Roads running north-south (along Z), at fixed X, west to east.</summary>
    public RoadLine[] Columns { get; }

    /// <summary>Roads running east-west (along X), at fixed Z, south to north.</summary>
    public RoadLine[] Rows { get; }

    /// <summary>The whole city's extent on the ground, outskirts included.</summary>
    public Vector2 Min { get; }

    public Vector2 Max { get; }

    public RoadGraph Graph { get; }

    public List<Block> Blocks { get; }

    public List<Building> Buildings { get; }

    public List<Vector3> Trees { get; }

    /// <summary>Foot of each street light and the unit direction its arm reaches over the road.</summary>
    public List<(Vector3 Foot, Vector3 Arm)> StreetLights { get; }

    /// <summary>Bench centre and its yaw in degrees.</summary>
    public List<(Vector3 Centre, float Yaw)> Benches { get; }

    public List<Ramp> Ramps { get; }

    public List<FenceRow> Fences { get; }

    /// <summary>Cones by the ramps and a bin on each plaza: light, and knocked aside by a car. Each is a body and a draw, so they are few.</summary>
    public List<LooseProp> Loose { get; }

    public SpawnPoint PlayerStart { get; }

    public SpawnPoint[] PoliceSpawns { get; }

    /// <summary>The graph node where column <paramref name="i"/> crosses row <paramref name="j"/>.</summary>
    public RoadNode Node(int i, int j) => Graph.Nodes[j * Columns.Length + i];

    // Every few lines an avenue, two one-way streets running opposite ways, the rest two-lane streets.
    private static RoadLine Line(float coord, int index, int count)
    {
        int avenueEvery = Math.Max(2, count / 3);
        if (index % avenueEvery == avenueEvery / 2 + 1 || index == count / 2)
        {
            return new RoadLine(coord, 2, 2);
        }

        if (index == count / 2 - 2)
        {
            return new RoadLine(coord, 2, 0);
        }

        if (index == count / 2 + 2)
        {
            return new RoadLine(coord, 0, 2);
        }

        return new RoadLine(coord, 1, 1);
    }

    private RoadGraph BuildGraph()
    {
        var g = new RoadGraph(cellSize: Spacing / 2f);
        foreach (RoadLine row in Rows)
        {
            foreach (RoadLine col in Columns)
            {
                g.AddNode(new Vector3(col.Coord, 0f, row.Coord));
            }
        }

        for (int j = 0; j < Rows.Length; j++)
        {
            for (int i = 0; i < Columns.Length; i++)
            {
                if (i + 1 < Columns.Length)
                {
                    AddLineEdge(g, At(i, j), At(i + 1, j), Rows[j]);
                }

                if (j + 1 < Rows.Length)
                {
                    AddLineEdge(g, At(i, j), At(i, j + 1), Columns[i]);
                }
            }
        }

        return g;

        RoadNode At(int i, int j) => g.Nodes[j * Columns.Length + i];
    }

    private static void AddLineEdge(RoadGraph g, RoadNode low, RoadNode high, RoadLine line)
    {
        if (line.LanesPlus == 0)
        {
            g.AddEdge(high, low, line.LanesMinus, 0, LaneWidth);
        }
        else
        {
            g.AddEdge(low, high, line.LanesPlus, line.LanesMinus, LaneWidth);
        }
    }

    // Cells between the lines, and four strips of open land round the grid.
    private List<Block> BuildBlocks(GameRandom random)
    {
        var blocks = new List<Block>();
        int n = Columns.Length;
        for (int bz = 1; bz < n; bz++)
        {
            for (int bx = 1; bx < n; bx++)
            {
                float x0 = Columns[bx - 1].Coord + Columns[bx - 1].HalfWidth;
                float x1 = Columns[bx].Coord - Columns[bx].HalfWidth;
                float z0 = Rows[bz - 1].Coord + Rows[bz - 1].HalfWidth;
                float z1 = Rows[bz].Coord - Rows[bz].HalfWidth;
                int roll = random.Range(0, 99);
                BlockKind kind = roll < 70 ? BlockKind.Buildings : roll < 86 ? BlockKind.Park : BlockKind.Plaza;
                // The blocks round the centre always carry towers, so the skyline has a middle.
                if (IsCentral(bx, bz))
                {
                    kind = BlockKind.Buildings;
                }

                blocks.Add(new Block(bx, bz, x0, z0, x1, z1, kind));
            }
        }

        float west = Columns[0].Coord - Columns[0].HalfWidth;
        float east = Columns[^1].Coord + Columns[^1].HalfWidth;
        float south = Rows[0].Coord - Rows[0].HalfWidth;
        float north = Rows[^1].Coord + Rows[^1].HalfWidth;
        blocks.Add(new Block(0, -1, Min.X, Min.Y, west, Max.Y, BlockKind.Outskirts));
        blocks.Add(new Block(n, -1, east, Min.Y, Max.X, Max.Y, BlockKind.Outskirts));
        blocks.Add(new Block(-1, 0, west, Min.Y, east, south, BlockKind.Outskirts));
        blocks.Add(new Block(-1, n, west, north, east, Max.Y, BlockKind.Outskirts));
        return blocks;
    }

    // How far in from a block's edge the kerb stone runs, and how rough it and a lawn ride.
    private const float KerbStrip = 0.6f;
    private const float KerbRumble = 0.6f;
    private const float GrassRumble = 0.85f;

    /// <summary>How rough the ground at <paramref name="p"/> rides under a tyre: the road and paving 0, a kerb, a lawn.</summary>
    public float RumbleAt(Vector3 p)
    {
        if (BlockAt(p.X, p.Z) is not { } b)
        {
            return 0f;
        }

        float edge = MathF.Min(MathF.Min(p.X - b.X0, b.X1 - p.X), MathF.Min(p.Z - b.Z0, b.Z1 - p.Z));
        if (edge < KerbStrip)
        {
            return KerbRumble;
        }

        bool inner = p.X > b.InnerX0 && p.X < b.InnerX1 && p.Z > b.InnerZ0 && p.Z < b.InnerZ1;
        return inner && b.Kind is BlockKind.Park or BlockKind.Outskirts ? GrassRumble : 0f;
    }

    // The grid's blocks are found by the road lines either side; the outskirts round it are few.
    private Block? BlockAt(float x, float z)
    {
        int n = Columns.Length;
        int bx = LineAfter(Columns, x), bz = LineAfter(Rows, z);
        Block? b = bx > 0 && bx < n && bz > 0 && bz < n ? Blocks[(bz - 1) * (n - 1) + bx - 1] : null;
        if (b is not null && b.Bx == bx && b.Bz == bz)
        {
            return Inside(b, x, z) ? b : null;
        }

        for (int i = (n - 1) * (n - 1); i < Blocks.Count; i++)
        {
            if (Inside(Blocks[i], x, z))
            {
                return Blocks[i];
            }
        }

        return null;
    }

    private static bool Inside(Block b, float x, float z) => x >= b.X0 && x <= b.X1 && z >= b.Z0 && z <= b.Z1;

    // The index of the first line past c (the lines run in order), or the count when none is.
    private static int LineAfter(RoadLine[] lines, float c)
    {
        int i = 0;
        while (i < lines.Length && lines[i].Coord <= c)
        {
            i++;
        }

        return i;
    }

    private bool IsCentral(int bx, int bz) => Math.Abs(bx - Columns.Length / 2.0) < 1 && Math.Abs(bz - Rows.Length / 2.0) < 1;

    private void Furnish(GameRandom random)
    {
        int rampsWanted = 6;
        foreach (Block b in Blocks)
        {
            switch (b.Kind)
            {
                case BlockKind.Buildings:
                    PlaceBuildings(b, random, landmarkBlock: IsCentral(b.Bx, b.Bz) || random.Value() < 0.05f);
                    break;
                case BlockKind.Park:
                    ScatterTrees(b, random, spacing: 11f);
                    if (rampsWanted > 0)
                    {
                        PlaceRamp(b, random);
                        rampsWanted--;
                    }

                    break;
                case BlockKind.Plaza:
                    PlacePlaza(b, random);
                    break;
                case BlockKind.Outskirts:
                    ScatterTrees(b, random, spacing: 20f);
                    break;
            }
        }

        PlaceStreetLights();
    }

    private void PlaceBuildings(Block b, GameRandom random, bool landmarkBlock)
    {
        const float alley = 5f;
        float w = b.InnerX1 - b.InnerX0;
        float d = b.InnerZ1 - b.InnerZ0;
        int cols = Math.Max(1, (int)(w / random.Range(34f, 52f)));
        int rows = Math.Max(1, (int)(d / random.Range(34f, 52f)));
        float lotW = (w - alley * (cols - 1)) / cols;
        float lotD = (d - alley * (rows - 1)) / rows;
        Vector2 centre = (Min + Max) / 2f;
        float radius = (Max.X - Min.X) / 2f;
        int landmarkLot = landmarkBlock ? random.Range(0, cols * rows - 1) : -1;
        for (int r = 0; r < rows; r++)
        {
            for (int c = 0; c < cols; c++)
            {
                float x0 = b.InnerX0 + c * (lotW + alley) + 1f;
                float z0 = b.InnerZ0 + r * (lotD + alley) + 1f;
                float x1 = x0 + lotW - 2f;
                float z1 = z0 + lotD - 2f;
                var mid = new Vector2((x0 + x1) / 2f, (z0 + z1) / 2f);
                // Taller towards the middle of town, low at the edge.
                float central = 1f - Math.Clamp(Vector2.Distance(mid, centre) / radius, 0f, 1f);
                float height = random.Range(10f, 22f) + central * central * random.Range(20f, 75f);
                bool landmark = r * cols + c == landmarkLot;
                if (landmark)
                {
                    height = random.Range(110f, 170f);
                }

                Buildings.Add(new Building(new Vector3(x0, KerbHeight, z0), new Vector3(x1, KerbHeight + height, z1), random.Range(0, 7), landmark, random.Range(0, int.MaxValue - 1)));
            }
        }
    }

    private void ScatterTrees(Block b, GameRandom random, float spacing)
    {
        for (float x = b.InnerX0 + spacing / 2f; x < b.InnerX1 - 2f; x += spacing)
        {
            for (float z = b.InnerZ0 + spacing / 2f; z < b.InnerZ1 - 2f; z += spacing)
            {
                if (random.Value() < 0.55f)
                {
                    float jx = random.Range(-0.35f, 0.35f) * spacing;
                    float jz = random.Range(-0.35f, 0.35f) * spacing;
                    Trees.Add(new Vector3(Math.Clamp(x + jx, b.InnerX0 + 2f, b.InnerX1 - 2f), KerbHeight, Math.Clamp(z + jz, b.InnerZ0 + 2f, b.InnerZ1 - 2f)));
                }
            }
        }
    }

    private void PlaceRamp(Block b, GameRandom random)
    {
        bool alongX = random.Value() < 0.5f;
        var centre = new Vector3((b.X0 + b.X1) / 2f, KerbHeight, (b.Z0 + b.Z1) / 2f);
        float yaw = alongX ? 90f : 0f;
        if (random.Value() < 0.5f)
        {
            yaw += 180f;
        }

        var ramp = new Ramp(centre, yaw, new Vector3(7f, 2.6f, 14f));
        Ramps.Add(ramp);
        // Cones flank the run-up: a driver lined up for the jump passes between them.
        Quaternion turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        foreach (Vector3 local in new Vector3[] { new(-4.2f, 0, -9f), new(4.2f, 0, -9f), new(-4.2f, 0, -12.5f), new(4.2f, 0, -12.5f) })
        {
            Loose.Add(new LooseProp(centre + Vector3.Transform(local, turn), LoosePropKind.Cone));
        }

        // Clear the trees off the run-up and the landing.
        float clearX = alongX ? 45f : 9f;
        float clearZ = alongX ? 9f : 45f;
        Trees.RemoveAll(t => Math.Abs(t.X - centre.X) < clearX && Math.Abs(t.Z - centre.Z) < clearZ);
        // The way in from the road behind the ramp is fenced: smash through to use it.
        Vector3 back = Vector3.Transform(-Vector3.UnitZ, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f));
        Vector3 across = new(back.Z, 0, -back.X);
        float toKerb = alongX ? (b.X1 - b.X0) / 2f : (b.Z1 - b.Z0) / 2f;
        Vector3 rowCentre = centre + back * (toKerb - PavementWidth - 1f);
        const int pieces = 7;
        Fences.Add(new FenceRow(rowCentre - across * (pieces * FencePiece.Width / 2f), across, pieces));
    }

    private void PlacePlaza(Block b, GameRandom random)
    {
        var c = new Vector3((b.InnerX0 + b.InnerX1) / 2f, KerbHeight, (b.InnerZ0 + b.InnerZ1) / 2f);
        float rx = (b.InnerX1 - b.InnerX0) / 2f;
        float rz = (b.InnerZ1 - b.InnerZ0) / 2f;
        // A ring of trees and benches round an open square, and a fence row across one side.
        for (int k = 0; k < 12; k++)
        {
            float a = k * MathF.Tau / 12f;
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            Trees.Add(c + new Vector3(dir.X * rx * 0.8f, 0, dir.Z * rz * 0.8f));
            Benches.Add((c + new Vector3(dir.X * rx * 0.62f, 0, dir.Z * rz * 0.62f), 90f - a * 180f / MathF.PI));
            if (k == 0)
            {
                // Beside the bench, along its seat.
                Vector3 along = new(-dir.Z, 0, dir.X);
                Loose.Add(new LooseProp(c + new Vector3(dir.X * rx * 0.62f, 0, dir.Z * rz * 0.62f) + along * 1.5f, LoosePropKind.Bin));
            }
        }

        const int pieces = 9;
        float z = random.Value() < 0.5f ? b.InnerZ0 + 1.5f : b.InnerZ1 - 1.5f;
        Fences.Add(new FenceRow(new Vector3(c.X - pieces * FencePiece.Width / 2f, KerbHeight, z), Vector3.UnitX, pieces));
    }

    private void PlaceStreetLights()
    {
        const float every = 32f;
        foreach (RoadEdge e in Graph.Edges)
        {
            float startGap = JunctionHalf(e.From, e) + 6f;
            float endGap = JunctionHalf(e.To, e) + 6f;
            int k = 0;
            for (float s = startGap; s <= e.Length - endGap; s += every, k++)
            {
                // Alternate sides so that both pavements are lit without doubling the poles.
                float side = k % 2 == 0 ? 1f : -1f;
                Vector3 arm = -e.Right * side;
                Vector3 foot = e.PointAt(s) + e.Right * side * (e.Width / 2f + 0.8f);
                StreetLights.Add((foot with { Y = KerbHeight }, arm));
            }
        }
    }

    /// <summary>How far a junction's square reaches from its centre along <paramref name="along"/>: half the width of the crossing road.</summary>
    public static float JunctionHalf(RoadNode node, RoadEdge along)
    {
        float half = 0f;
        foreach (RoadEdge other in node.Edges)
        {
            bool crossing = MathF.Abs(Vector3.Dot(other.Direction, along.Direction)) < 0.5f;
            if (crossing)
            {
                half = MathF.Max(half, other.Width / 2f);
            }
        }

        return half;
    }

    /// <summary>
    /// A point on the rightmost lane of the road from junction (i, j) to the next one along Z or X, a
    /// share <paramref name="t"/> of the way; on the innermost lane instead when <paramref name="inner"/>.
    /// </summary>
    internal SpawnPoint SpawnOnLane(int i, int j, bool alongZ, float t, bool inner = false)
    {
        RoadNode a = Node(i, j);
        RoadNode b = alongZ ? Node(i, j + 1) : Node(i + 1, j);
        RoadEdge e = a.Edges.First(x => x.Other(a) == b);
        RoadNode leaving = e.LanesLeaving(a) > 0 ? a : b;
        RoadLane lane = e.Lane(leaving, inner ? 0 : e.LanesLeaving(leaving) - 1);
        Vector3 p = lane.PointAt(lane.Length * t) with { Y = SpawnHeight };
        Vector3 d = lane.Direction;
        float yaw = MathF.Atan2(d.X, d.Z);
        return new SpawnPoint(p, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw));
    }
}
