using System.Runtime.CompilerServices;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Bluelight.Host.Physics;

/// <summary>
/// The static shapes (the city's ground, kerbs, buildings and props that never move) filed in a grid
/// of columns over the ground plan, for the rays: a wheel's ray down looks in one column, an AI's ray
/// ahead in the few it crosses, where Jitter's tree walks a deep hierarchy of thousands of triangles.
/// The answer is the tree's: the same shapes, asked the same exact question, the nearest kept.
/// </summary>
internal sealed class StaticRayGrid
{
    /// <summary>Width of a column in metres: a wheel's ray down meets a few of the ground's, kerbs' and lawns' triangles in one.</summary>
    public const float Cell = 8f;

    // A shape over more columns than this (the sea, a wide slab) is filed in columns sixteen times as
    // wide instead, so that it is not written into thousands of narrow ones. A street's long strip of
    // road stays in the narrow ones: filed wide, every wheel's ray looked at eight of them that it misses.
    private const int WideColumns = 512;

    // The shapes' boxes are widened by this much, so that rounding never drops a hit on a box's face.
    private const float Margin = 1e-3f;

    private readonly Columns narrow = new(Cell);
    private readonly Columns wide = new(Cell * 16f);

    /// <summary>How many times the grid was built; a count for the tests and benchmarks.</summary>
    public int Builds { get; private set; }

    /// <summary>Files the shapes of <paramref name="statics"/> anew.</summary>
    public void Build(List<BodyEntry> statics, Dictionary<RigidBodyShape, Collider> owners)
    {
        Builds++;
        var small = new List<Item>();
        var large = new List<Item>();
        foreach (BodyEntry e in statics)
        {
            foreach (RigidBodyShape s in e.Body.Shapes)
            {
                if (!owners.TryGetValue(s, out Collider? c))
                {
                    continue;
                }

                JBoundingBox b = s.WorldBoundingBox;
                if (!(b.Min.X <= b.Max.X && b.Min.Y <= b.Max.Y && b.Min.Z <= b.Max.Z))
                {
                    continue;
                }

                var it = new Item(s, e, c, b.Min - new JVector(Margin), b.Max + new JVector(Margin));
                float columns = (((it.Max.X - it.Min.X) / Cell) + 1f) * (((it.Max.Z - it.Min.Z) / Cell) + 1f);
                (columns > WideColumns ? large : small).Add(it);
            }
        }

        narrow.Fill(small);
        wide.Fill(large);
    }

    /// <summary>
    /// The nearest static shape that <paramref name="accept"/> lets through along the ray, nearer than
    /// <paramref name="best"/> (which it then lowers): the shape, its collider and its body's entry.
    /// <paramref name="dir"/> is of unit length.
    /// </summary>
    public bool Cast<TAccept>(in Ray ray, ref float best, ref TAccept accept, out Item hit, out JVector normal)
        where TAccept : struct, IAccept
    {
        bool found = wide.Cast(ray, ref best, ref accept, out hit, out normal);
        if (narrow.Cast(ray, ref best, ref accept, out Item nearer, out JVector n))
        {
            (hit, normal, found) = (nearer, n, true);
        }

        return found;
    }

    /// <summary>Whether the ray meets the box before <paramref name="best"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool Crosses(in Ray r, in JVector min, in JVector max, float best)
    {
        float t0 = 0f, t1 = best;
        return Clip(r.Origin.X, r.Dir.X, r.Inverse.X, min.X, max.X, ref t0, ref t1)
            && Clip(r.Origin.Y, r.Dir.Y, r.Inverse.Y, min.Y, max.Y, ref t0, ref t1)
            && Clip(r.Origin.Z, r.Dir.Z, r.Inverse.Z, min.Z, max.Z, ref t0, ref t1);
    }

    // Narrows [t0, t1] to where the ray is between lo and hi on one axis; false when nothing is left.
    // A product with the reciprocal rounds a little differently from a quotient: the boxes carry a
    // margin a thousand times wider, and only the shapes' own exact tests decide a hit.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Clip(float o, float d, float inverse, float lo, float hi, ref float t0, ref float t1)
    {
        if (d == 0f)
        {
            return o >= lo && o <= hi;
        }

        float a = (lo - o) * inverse, b = (hi - o) * inverse;
        if (a > b)
        {
            (a, b) = (b, a);
        }

        // Plain comparisons, not MathF.Max and Min, whose care for NaN and signed zeros costs a dozen
        // instructions each: no NaN comes this far, and either zero narrows the span alike.
        t0 = a > t0 ? a : t0;
        t1 = b < t1 ? b : t1;
        return t0 <= t1;
    }

    /// <summary>A ray of unit direction with the reciprocals of that direction, worked out once for all the boxes it is tested against.</summary>
    internal readonly struct Ray(JVector origin, JVector dir)
    {
        public readonly JVector Origin = origin;
        public readonly JVector Dir = dir;
        public readonly JVector Inverse = new(Reciprocal(dir.X), Reciprocal(dir.Y), Reciprocal(dir.Z));

        private static float Reciprocal(float v) => v == 0f ? 0f : 1f / v;
    }

    /// <summary>Which static shapes a ray may hit (not its caster's own, only its layers).</summary>
    internal interface IAccept
    {
        bool Accept(BodyEntry entry, Collider collider);
    }

    /// <summary>
    /// A triangle's plane and edges in double precision, to turn away the rays that plainly miss it
    /// before Jitter's exact test: a wheel's ray down crosses the boxes of both triangles of a quad of
    /// road and hits one of them. Only a miss by more than <see cref="Slack"/> is turned away, far more
    /// than the exact test's rounding could take back, so every hit is still the exact test's.
    /// </summary>
    private readonly struct Fence
    {
        private const double Slack = 0.05;

        private readonly bool valid;
        private readonly double ax, ay, az;
        private readonly double nx, ny, nz;

        // Inward normals of the edges in the triangle's plane: a→b and c→a pass through a, b→c lies k1 from it.
        private readonly double m0x, m0y, m0z, m1x, m1y, m1z, m2x, m2y, m2z, k1;

        private Fence(JVector a, JVector b, JVector c)
        {
            (ax, ay, az) = (a.X, a.Y, a.Z);
            (double ux, double uy, double uz) = ((double)b.X - ax, (double)b.Y - ay, (double)b.Z - az);
            (double vx, double vy, double vz) = ((double)c.X - ax, (double)c.Y - ay, (double)c.Z - az);
            (nx, ny, nz) = Unit(Cross(ux, uy, uz, vx, vy, vz), out double area);
            if (!(area > 1e-12))
            {
                return;
            }

            (m0x, m0y, m0z) = Unit(Cross(nx, ny, nz, ux, uy, uz), out _);
            (m1x, m1y, m1z) = Unit(Cross(nx, ny, nz, vx - ux, vy - uy, vz - uz), out _);
            (m2x, m2y, m2z) = Unit(Cross(nx, ny, nz, -vx, -vy, -vz), out _);
            k1 = (m1x * ux) + (m1y * uy) + (m1z * uz);
            valid = true;
        }

        /// <summary>The fence of a triangle shape where it now stands; none (it turns nothing away) for other shapes.</summary>
        public static Fence For(RigidBodyShape shape)
        {
            if (shape is not TriangleShape t)
            {
                return default;
            }

            t.GetWorldVertices(out JVector a, out JVector b, out JVector c);
            return new Fence(a, b, c);
        }

        /// <summary>Whether the ray's line meets the triangle's plane beyond <paramref name="best"/> or plainly outside its edges.</summary>
        public bool Misses(in Ray r, float best)
        {
            if (!valid)
            {
                return false;
            }

            double rx = r.Origin.X - ax, ry = r.Origin.Y - ay, rz = r.Origin.Z - az;
            double dx = r.Dir.X, dy = r.Dir.Y, dz = r.Dir.Z;
            double dn = (nx * dx) + (ny * dy) + (nz * dz);
            if (Math.Abs(dn) < 1e-4)
            {
                return false;
            }

            double t = -((nx * rx) + (ny * ry) + (nz * rz)) / dn;
            if (t > best + Slack)
            {
                return true;
            }

            double qx = rx + (t * dx), qy = ry + (t * dy), qz = rz + (t * dz);
            return (m0x * qx) + (m0y * qy) + (m0z * qz) < -Slack
                || (m1x * qx) + (m1y * qy) + (m1z * qz) - k1 < -Slack
                || (m2x * qx) + (m2y * qy) + (m2z * qz) < -Slack;
        }

        private static (double, double, double) Cross(double ax, double ay, double az, double bx, double by, double bz) =>
            ((ay * bz) - (az * by), (az * bx) - (ax * bz), (ax * by) - (ay * bx));

        private static (double, double, double) Unit((double X, double Y, double Z) v, out double length)
        {
            length = Math.Sqrt((v.X * v.X) + (v.Y * v.Y) + (v.Z * v.Z));
            return length > 0 ? (v.X / length, v.Y / length, v.Z / length) : (0, 0, 0);
        }
    }

    /// <summary>One static shape with what a hit on it reports, and its box widened by the margin.</summary>
    internal readonly record struct Item(RigidBodyShape Shape, BodyEntry Entry, Collider Collider, JVector Min, JVector Max);

    /// <summary>Shapes filed in square columns of one width over the ground plan; a ray walks the columns it crosses, nearest first.</summary>
    private sealed class Columns(float width)
    {
        // Far more than a ray's height could be rounded by, in the city or 6 km out at the stunt courses.
        private const float HeightSlack = 0.01f;

        // Beyond this many columns a side the columns are widened rather than grown in number (a far-flung static).
        private const int MaxCells = 1024;

        private Item[] items = [];
        private Fence[] fences = [];
        private int[] cellStart = [0];
        private int[] cellItems = [];

        // The height the shapes of each column span: a wheel's ray a hand's breadth above the road
        // passes over the columns of the sea and the quays below without looking at their shapes.
        private float[] cellLow = [];
        private float[] cellHigh = [];
        private int[] seen = [];
        private int stamp;
        private readonly float width = width;
        private float minX, minZ, minY, maxY, cell;
        private int nx, nz;

        public void Fill(List<Item> list)
        {
            items = [.. list];
            fences = new Fence[items.Length];
            for (int i = 0; i < items.Length; i++)
            {
                fences[i] = Fence.For(items[i].Shape);
            }

            seen = new int[items.Length];
            stamp = 0;
            nx = nz = 0;
            cellStart = [0];
            cellItems = [];
            cellLow = [];
            cellHigh = [];
            if (items.Length == 0)
            {
                return;
            }

            float x0 = float.MaxValue, z0 = float.MaxValue, x1 = float.MinValue, z1 = float.MinValue;
            minY = float.MaxValue;
            maxY = float.MinValue;
            foreach (Item it in items)
            {
                x0 = MathF.Min(x0, it.Min.X);
                z0 = MathF.Min(z0, it.Min.Z);
                x1 = MathF.Max(x1, it.Max.X);
                z1 = MathF.Max(z1, it.Max.Z);
                minY = MathF.Min(minY, it.Min.Y);
                maxY = MathF.Max(maxY, it.Max.Y);
            }

            minX = x0;
            minZ = z0;
            cell = MathF.Max(width, MathF.Max(x1 - x0, z1 - z0) / MaxCells);
            nx = Math.Max(1, (int)MathF.Ceiling((x1 - minX) / cell));
            nz = Math.Max(1, (int)MathF.Ceiling((z1 - minZ) / cell));

            // Two passes: count each column's shapes, then fill one flat array.
            cellStart = new int[(nx * nz) + 1];
            cellLow = new float[nx * nz];
            cellHigh = new float[nx * nz];
            Array.Fill(cellLow, float.MaxValue);
            Array.Fill(cellHigh, float.MinValue);
            for (int pass = 0; pass < 2; pass++)
            {
                int[]? fill = pass == 1 ? (int[])cellStart.Clone() : null;
                for (int i = 0; i < items.Length; i++)
                {
                    (int ax, int az, int bx, int bz) = Span(items[i]);
                    for (int z = az; z <= bz; z++)
                    {
                        for (int x = ax; x <= bx; x++)
                        {
                            int k = (z * nx) + x;
                            if (fill is null)
                            {
                                cellStart[k + 1]++;
                                cellLow[k] = MathF.Min(cellLow[k], items[i].Min.Y);
                                cellHigh[k] = MathF.Max(cellHigh[k], items[i].Max.Y);
                            }
                            else
                            {
                                cellItems[fill[k]++] = i;
                            }
                        }
                    }
                }

                if (pass == 0)
                {
                    for (int k = 0; k < nx * nz; k++)
                    {
                        cellStart[k + 1] += cellStart[k];
                    }

                    cellItems = new int[cellStart[nx * nz]];
                }
            }
        }

        private (int, int, int, int) Span(in Item it) =>
            (Column(it.Min.X, minX, nx), Column(it.Min.Z, minZ, nz), Column(it.Max.X, minX, nx), Column(it.Max.Z, minZ, nz));

        private int Column(float v, float min, int n) => Math.Clamp((int)MathF.Floor((v - min) / cell), 0, n - 1);

        public bool Cast<TAccept>(in Ray ray, ref float best, ref TAccept accept, out Item hit, out JVector normal)
            where TAccept : struct, IAccept
        {
            JVector origin = ray.Origin, dir = ray.Dir;
            hit = default;
            normal = default;
            if (items.Length == 0)
            {
                return false;
            }

            // The part of the ray inside the columns' box.
            float t0 = 0f, t1 = best;
            if (!Clip(origin.X, dir.X, ray.Inverse.X, minX, minX + (nx * cell), ref t0, ref t1)
                || !Clip(origin.Y, dir.Y, ray.Inverse.Y, minY, maxY, ref t0, ref t1)
                || !Clip(origin.Z, dir.Z, ray.Inverse.Z, minZ, minZ + (nz * cell), ref t0, ref t1))
            {
                return false;
            }

            if (++stamp == int.MaxValue)
            {
                Array.Clear(seen);
                stamp = 1;
            }

            float px = origin.X + (dir.X * t0), pz = origin.Z + (dir.Z * t0);
            int cx = Column(px, minX, nx), cz = Column(pz, minZ, nz);
            int stepX = dir.X > 0f ? 1 : -1, stepZ = dir.Z > 0f ? 1 : -1;
            float nextX = dir.X == 0f ? float.PositiveInfinity : (minX + ((cx + (stepX > 0 ? 1 : 0)) * cell) - origin.X) / dir.X;
            float nextZ = dir.Z == 0f ? float.PositiveInfinity : (minZ + ((cz + (stepZ > 0 ? 1 : 0)) * cell) - origin.Z) / dir.Z;
            float deltaX = dir.X == 0f ? float.PositiveInfinity : cell / MathF.Abs(dir.X);
            float deltaZ = dir.Z == 0f ? float.PositiveInfinity : cell / MathF.Abs(dir.Z);
            bool found = false;
            while (true)
            {
                int k = (cz * nx) + cx;
                float y0 = origin.Y + (dir.Y * t0), y1 = origin.Y + (dir.Y * (best < t1 ? best : t1));
                (float yLow, float yHigh) = y0 < y1 ? (y0, y1) : (y1, y0);
                int first = yHigh < cellLow[k] - HeightSlack || yLow > cellHigh[k] + HeightSlack ? cellStart[k + 1] : cellStart[k];
                for (int j = first; j < cellStart[k + 1]; j++)
                {
                    int i = cellItems[j];
                    if (seen[i] == stamp)
                    {
                        continue;
                    }

                    seen[i] = stamp;
                    ref Item it = ref items[i];
                    if (!Crosses(ray, it.Min, it.Max, best) || fences[i].Misses(ray, best) || !accept.Accept(it.Entry, it.Collider))
                    {
                        continue;
                    }

                    if (it.Shape.RayCast(origin, dir, out JVector n, out float lambda) && lambda < best)
                    {
                        best = lambda;
                        hit = it;
                        normal = n;
                        found = true;
                    }
                }

                // On to the next column the ray crosses, while a nearer hit could still lie there.
                float enter = nextX < nextZ ? nextX : nextZ;
                if (enter >= best || enter >= t1)
                {
                    return found;
                }

                if (nextX < nextZ)
                {
                    cx += stepX;
                    nextX += deltaX;
                    if (cx < 0 || cx >= nx)
                    {
                        return found;
                    }
                }
                else
                {
                    cz += stepZ;
                    nextZ += deltaZ;
                    if (cz < 0 || cz >= nz)
                    {
                        return found;
                    }
                }
            }
        }

        internal string Describe() => $"{items.Length} shapes in {nx}x{nz} columns of {cell:0.#} m, {cellItems.Length} entries";
    }

    internal string Describe() => $"narrow: {narrow.Describe()}; wide: {wide.Describe()}";
}
