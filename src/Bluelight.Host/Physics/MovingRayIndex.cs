using Bluelight.Host.Core;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Bluelight.Host.Physics;

/// <summary>
/// The moving bodies' shapes (cars, loose props) for the rays, sorted by where their boxes begin
/// along X: a ray looks only at the few whose boxes overlap its own stretch of X. Filed again after
/// each step, when every box may have moved; a box far wider than a car is looked at by every ray.
/// </summary>
internal sealed class MovingRayIndex
{
    // Boxes wider than this along X (a long kinematic platform) go on the list every ray looks at.
    private const float WideX = 12f;

    private const float Margin = 1e-3f;

    private readonly List<(RigidBodyShape Shape, BodyEntry Entry, JBoundingBox Box)> wideItems = [];
    private RigidBodyShape[] shapes = [];
    private BodyEntry[] entries = [];
    private JBoundingBox[] rawBoxes = [];
    private int[] order = [];
    private float[] minXs = [];
    private JBoundingBox[] boxes = [];
    private RigidBodyShape[] sortedShapes = [];
    private BodyEntry[] sortedEntries = [];
    private int count;

    /// <summary>Files the shapes of <paramref name="moving"/> where they now stand.</summary>
    public void Build(List<BodyEntry> moving)
    {
        wideItems.Clear();
        count = 0;
        foreach (BodyEntry e in moving)
        {
            foreach (RigidBodyShape s in e.Body.Shapes)
            {
                JBoundingBox b = Widen(s.WorldBoundingBox);
                if (b.Max.X - b.Min.X > WideX)
                {
                    wideItems.Add((s, e, b));
                    continue;
                }

                if (count == shapes.Length)
                {
                    Grow(Math.Max(16, count * 2));
                }

                shapes[count] = s;
                entries[count] = e;
                rawBoxes[count] = b;
                minXs[count] = b.Min.X;
                order[count] = count;
                count++;
            }
        }

        // The same bodies in the same order sort the same way, so ties fall alike run after run.
        Array.Sort(minXs, order, 0, count);
        for (int i = 0; i < count; i++)
        {
            int k = order[i];
            boxes[i] = rawBoxes[k];
            sortedShapes[i] = shapes[k];
            sortedEntries[i] = entries[k];
        }
    }

    private void Grow(int n)
    {
        Array.Resize(ref shapes, n);
        Array.Resize(ref entries, n);
        Array.Resize(ref rawBoxes, n);
        Array.Resize(ref order, n);
        Array.Resize(ref minXs, n);
        Array.Resize(ref boxes, n);
        Array.Resize(ref sortedShapes, n);
        Array.Resize(ref sortedEntries, n);
    }

    private static JBoundingBox Widen(JBoundingBox b) => new(b.Min - new JVector(Margin), b.Max + new JVector(Margin));

    /// <summary>
    /// Offers <paramref name="test"/> each shape whose box the ray from <paramref name="o"/> along
    /// <paramref name="d"/> meets before <paramref name="best"/>; <paramref name="test"/> lowers
    /// <paramref name="best"/> when it takes a hit.
    /// </summary>
    public void Cast<TTest>(in StaticRayGrid.Ray ray, ref float best, ref TTest test)
        where TTest : struct, IShapeTest
    {
        JVector o = ray.Origin, d = ray.Dir;
        for (int i = 0; i < wideItems.Count; i++)
        {
            (RigidBodyShape s, BodyEntry e, JBoundingBox b) = wideItems[i];
            if (StaticRayGrid.Crosses(ray, b.Min, b.Max, best))
            {
                test.Test(s, e, o, d, ref best);
            }
        }

        if (count == 0)
        {
            return;
        }

        float end = o.X + (d.X * best);
        float lo = MathF.Min(o.X, end) - WideX, hi = MathF.Max(o.X, end);

        // The first box that begins at or after lo; a box that begins before it is too narrow to reach the ray.
        int a = Sorted.FirstAtOrAbove(minXs.AsSpan(0, count), lo);
        for (int i = a; i < count && minXs[i] <= hi; i++)
        {
            ref JBoundingBox b = ref boxes[i];
            if (StaticRayGrid.Crosses(ray, b.Min, b.Max, best))
            {
                test.Test(sortedShapes[i], sortedEntries[i], o, d, ref best);
            }
        }
    }

    /// <summary>The exact test of one shape whose box a ray meets.</summary>
    internal interface IShapeTest
    {
        void Test(RigidBodyShape shape, BodyEntry entry, in JVector o, in JVector d, ref float best);
    }
}
