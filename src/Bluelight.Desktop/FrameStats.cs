using System.Diagnostics;
using System.Globalization;

namespace Bluelight.Desktop;

/// <summary>
/// Frame timings of a run, summed up in one line at quit (--stats). Frame times go into a histogram
/// of fixed size, so an hours-long run takes no more memory than a short one; its percentiles are
/// within <see cref="BucketRatio"/> of the exact ones.
/// </summary>
public sealed class FrameStats
{
    /// <summary>Each bucket of the histogram is this much wider than the one below it.</summary>
    public const double BucketRatio = 1.01;

    // From a microsecond up, 2,000 buckets reach past seven minutes; longer frames share the top one.
    private const double LowestMs = 0.001;
    private const int Buckets = 2000;
    private static readonly double LogRatio = Math.Log(BucketRatio);

    private readonly long[] histogram = new long[Buckets];
    private long frames;
    private double totalMs;
    private double minMs = double.MaxValue;
    private double maxMs;
    private double simulateSeconds;
    private double drawSeconds;
    private double presentSeconds;
    private long triangles;

    public long Frames => frames;

    /// <summary>
    /// Records one frame: its whole length and the parts spent simulating and drawing, in stopwatch
    /// ticks. Presenting is the part of drawing spent handing the finished frame to the display,
    /// which with a software renderer includes waiting for its rasteriser threads.
    /// </summary>
    public void Add(long frameTicks, long simulateTicks, long drawTicks, long presentTicks = 0)
    {
        AddMs(frameTicks * 1000.0 / Stopwatch.Frequency);
        simulateSeconds += (double)simulateTicks / Stopwatch.Frequency;
        drawSeconds += (double)drawTicks / Stopwatch.Frequency;
        presentSeconds += (double)presentTicks / Stopwatch.Frequency;
    }

    /// <summary>Counts the triangles one frame drew; the summary gives their mean per frame.</summary>
    public void AddTriangles(int count) => triangles += count;

    /// <summary>Records one frame's length in milliseconds, with nothing said about its parts.</summary>
    public void AddMs(double ms)
    {
        ms = Math.Max(0, ms);
        frames++;
        totalMs += ms;
        minMs = Math.Min(minMs, ms);
        maxMs = Math.Max(maxMs, ms);
        histogram[Bucket(ms)]++;
    }

    public double MeanMs => frames == 0 ? 0 : totalMs / frames;

    /// <summary>The frame time that 95 % of frames stay at or under (nearest rank).</summary>
    public double Percentile95Ms => PercentileMs(0.95);

    /// <summary>The frame time that a share <paramref name="p"/> of frames stay at or under (nearest rank, read off the histogram).</summary>
    public double PercentileMs(double p)
    {
        if (frames == 0)
        {
            return 0;
        }

        long rank = Math.Clamp((long)Math.Ceiling(p * frames), 1, frames);
        long seen = 0;
        for (int b = 0; b < Buckets; b++)
        {
            seen += histogram[b];
            if (seen >= rank)
            {
                // The middle of the bucket (on the log scale), but never outside what was seen.
                double mid = LowestMs * Math.Exp((b + 0.5) * LogRatio);
                return Math.Clamp(mid, minMs, maxMs);
            }
        }

        return maxMs;
    }

    private static int Bucket(double ms) =>
        ms <= LowestMs ? 0 : Math.Min(Buckets - 1, (int)(Math.Log(ms / LowestMs) / LogRatio));

    /// <summary>The nearest-rank percentile of a list of values.</summary>
    public static double Percentile(IReadOnlyList<double> values, double p)
    {
        if (values.Count == 0)
        {
            return 0;
        }

        double[] sorted = [.. values];
        Array.Sort(sorted);
        int rank = (int)Math.Ceiling(p * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }

    /// <summary>
    /// The managed heap's side of the peak, for the end of a stats line: the heap as the last
    /// collection left it, and what the collector holds committed (its spare room for new objects included).
    /// </summary>
    public static string ManagedHeap()
    {
        GCMemoryInfo gc = GC.GetGCMemoryInfo();
        return string.Format(
            CultureInfo.InvariantCulture,
            " gc-heap={0:F1} MiB gc-committed={1:F1} MiB gcs={2}",
            gc.HeapSizeBytes / (1024.0 * 1024.0),
            gc.TotalCommittedBytes / (1024.0 * 1024.0),
            GC.CollectionCount(0));
    }

    public string Summary(long peakBytes) => string.Format(
        CultureInfo.InvariantCulture,
        "stats: frames={0} mean={1:F3} ms median={7:F3} ms p95={2:F3} ms simulate={3:F3} s draw={4:F3} s present={6:F3} s peak={5:F1} MiB triangles={8}",
        Frames,
        MeanMs,
        Percentile95Ms,
        simulateSeconds,
        drawSeconds,
        peakBytes / (1024.0 * 1024.0),
        presentSeconds,
        PercentileMs(0.5),
        frames == 0 ? 0 : triangles / frames);
}
