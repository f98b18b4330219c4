using System.Diagnostics;
using System.Globalization;

namespace Bluelight.Desktop;

/// <summary>Frame timings of a run, summed up in one line at quit (--stats).</summary>
public sealed class FrameStats
{
    private readonly List<double> frameMs = [];
    private double simulateSeconds;
    private double drawSeconds;
    private double presentSeconds;

    public int Frames => frameMs.Count;

    /// <summary>
    /// Records one frame: its whole length and the parts spent simulating and drawing, in stopwatch
    /// ticks. Presenting is the part of drawing spent handing the finished frame to the display,
    /// which with a software renderer includes waiting for its rasteriser threads.
    /// </summary>
    public void Add(long frameTicks, long simulateTicks, long drawTicks, long presentTicks = 0)
    {
        frameMs.Add(frameTicks * 1000.0 / Stopwatch.Frequency);
        simulateSeconds += (double)simulateTicks / Stopwatch.Frequency;
        drawSeconds += (double)drawTicks / Stopwatch.Frequency;
        presentSeconds += (double)presentTicks / Stopwatch.Frequency;
    }

    public double MeanMs => frameMs.Count == 0 ? 0 : frameMs.Average();

    /// <summary>The frame time that 95 % of frames stay at or under (nearest rank).</summary>
    public double Percentile95Ms => Percentile(frameMs, 0.95);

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

    public string Summary(long peakBytes) => string.Format(
        CultureInfo.InvariantCulture,
        "stats: frames={0} mean={1:F3} ms median={7:F3} ms p95={2:F3} ms simulate={3:F3} s draw={4:F3} s present={6:F3} s peak={5:F1} MiB",
        Frames,
        MeanMs,
        Percentile95Ms,
        simulateSeconds,
        drawSeconds,
        peakBytes / (1024.0 * 1024.0),
        presentSeconds,
        Percentile(frameMs, 0.5));
}
