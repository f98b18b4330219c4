using System.Diagnostics;
using Bluelight.Host.Core;
using Bluelight.Host.Minimap;
using Bluelight.Host.Traffic;

namespace Bluelight.Bench.Game;

/// <summary>
/// Times each frame from its own per-frame hook to the next (the whole frame but for the hooks that
/// run before it) and notes what else happened in that frame: a garbage collection of each
/// generation, a minimap redraw, traffic cars placed. <see cref="Report"/> then says which of them
/// the slow frames share.
/// </summary>
public sealed class SpikeProbe : Component
{
    private readonly List<(double Ms, int Tags)> frames = [];
    private long last;
    private int gen0, gen1, gen2, redraws, placed;
    private MinimapController? map;
    private TrafficSpawner? spawner;
    private int search;

    private const int Gen0 = 1, Gen1 = 2, Gen2 = 4, Redraw = 8, Placed = 16;

    protected internal override void OnFrame()
    {
        long now = Stopwatch.GetTimestamp();
        if (search-- <= 0 && (map is null || map.IsDestroyed || spawner is null || spawner.IsDestroyed))
        {
            search = 60;
            map = Engine.FindRunning<MinimapController>();
            spawner = Engine.FindRunning<TrafficSpawner>();
        }

        int tags = 0;
        int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
        int r = map?.Redraws ?? 0;
        int p = spawner is null ? 0 : spawner.Recycled + spawner.Cars.Count;
        tags |= g0 != gen0 ? Gen0 : 0;
        tags |= g1 != gen1 ? Gen1 : 0;
        tags |= g2 != gen2 ? Gen2 : 0;
        tags |= r != redraws ? Redraw : 0;
        tags |= p != placed ? Placed : 0;
        (gen0, gen1, gen2, redraws, placed) = (g0, g1, g2, r, p);
        if (last != 0)
        {
            frames.Add((Stopwatch.GetElapsedTime(last, now).TotalMilliseconds, tags));
        }

        last = now;
    }

    /// <summary>Median and 95th percentile, and for each kind of event its share of all frames and of the frames above the 95th percentile, with the mean time of the frames that have it.</summary>
    public string Report()
    {
        if (frames.Count < 20)
        {
            return "spikes: too few frames";
        }

        // The first seconds load and warm up: shown apart from the steady run.
        int warm = Math.Min(600, frames.Count / 5);
        var lines = new List<string>();
        double[] all = [.. frames.Select(f => f.Ms).Order()];
        lines.Add($"spikes: all {frames.Count} frames: median {all[all.Length / 2]:0.000} ms, p95 {all[(int)(all.Length * 0.95)]:0.000} ms");
        foreach ((int from, int to) in new[] { (0, 60), (60, 300), (300, warm) })
        {
            if (to > from)
            {
                double[] part = [.. frames.Skip(from).Take(to - from).Select(f => f.Ms).Order()];
                lines.Add($"  frames {from}-{to}: mean {part.Average():0.000} ms, median {part[part.Length / 2]:0.000} ms, max {part[^1]:0.0} ms");
            }
        }

        if (Environment.GetEnvironmentVariable("SPIKES_TIMELINE") is not null)
        {
            for (int k = 0; k + 60 <= Math.Min(frames.Count, 1800); k += 60)
            {
                double[] sec = [.. frames.Skip(k).Take(60).Select(f => f.Ms).Order()];
                lines.Add($"  second {k / 60}: median {sec[30]:0.000} ms");
            }
        }

        var steady = frames.Skip(warm).ToList();
        double[] sorted = [.. steady.Select(f => f.Ms).Order()];
        double median = sorted[sorted.Length / 2], p95 = sorted[(int)(sorted.Length * 0.95)];
        var slow = steady.Where(f => f.Ms >= p95).ToList();
        lines.Add($"steady run: {steady.Count} frames, median {median:0.000} ms, p95 {p95:0.000} ms ({p95 / median:0.0}x), max {sorted[^1]:0.0} ms");
        foreach ((string name, int tag) in new[] { ("gen0 GC", Gen0), ("gen1 GC", Gen1), ("gen2 GC", Gen2), ("minimap redraw", Redraw), ("traffic placed", Placed) })
        {
            var with = steady.Where(f => (f.Tags & tag) != 0).ToList();
            var without = steady.Where(f => (f.Tags & tag) == 0).ToList();
            double share = 100.0 * with.Count / steady.Count;
            double slowShare = 100.0 * slow.Count(f => (f.Tags & tag) != 0) / Math.Max(1, slow.Count);
            string mean = with.Count > 0 ? $"{with.Average(f => f.Ms):0.000} ms against {without.Average(f => f.Ms):0.000} ms without" : "-";
            lines.Add($"  {name,-15} in {share,5:0.0}% of frames, {slowShare,5:0.0}% of the slowest 5%; mean {mean}");
        }

        var plain = steady.Where(f => f.Tags == 0).Select(f => f.Ms).Order().ToArray();
        if (plain.Length > 20)
        {
            lines.Add($"  frames with none of these: median {plain[plain.Length / 2]:0.000} ms, p95 {plain[(int)(plain.Length * 0.95)]:0.000} ms");
        }

        return string.Join(Environment.NewLine, lines);
    }
}
