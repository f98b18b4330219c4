using System.Diagnostics;
using System.Globalization;
using Bluelight.Host.Core;

namespace Bluelight.Bench.Game;

/// <summary>
/// Takes turns between graphics quality levels in one running game, a block of frames each, and times
/// every frame from its per-frame hook to the next. Two separate runs of a level on a shared machine
/// differ by more than the levels do; blocks side by side see the same load. The first frames of each
/// block are left out: the frame that switches is drawn half at one level and half at the other.
/// </summary>
public sealed class LevelTurns(int[] levels) : Component
{
    private const int Block = 30;
    private const int Skipped = 3;
    private const int WarmUp = 60;

    private readonly List<double>[] times = [.. levels.Select(_ => new List<double>())];
    // Each round's median of each level, for the paired difference.
    private readonly List<double[]> rounds = [];
    private readonly List<double>[] block = [.. levels.Select(_ => new List<double>())];
    private long last;
    private int frame;

    protected internal override void OnFrame()
    {
        long now = Stopwatch.GetTimestamp();
        double ms = last == 0 ? 0 : Stopwatch.GetElapsedTime(last, now).TotalMilliseconds;
        last = now;
        int turn = frame / Block % levels.Length;
        if (frame >= WarmUp && frame % Block >= Skipped)
        {
            times[turn].Add(ms);
            block[turn].Add(ms);
        }

        frame++;
        int next = frame / Block % levels.Length;
        if (next != turn && next == 0 && block.All(b => b.Count > 0))
        {
            rounds.Add([.. block.Select(Median)]);
            foreach (List<double> b in block)
            {
                b.Clear();
            }
        }

        Engine.Device.QualityLevel = levels[next];
    }

    /// <summary>One line a level: the median frame, and the median over the rounds of its difference from the first level.</summary>
    public string Report()
    {
        var lines = new List<string>();
        for (int i = 0; i < levels.Length; i++)
        {
            if (times[i].Count == 0)
            {
                lines.Add($"level-turns: level={levels[i]} frames=0");
                continue;
            }

            List<double> diffs = [.. rounds.Select(r => r[i] - r[0])];
            lines.Add(string.Create(CultureInfo.InvariantCulture,
                $"level-turns: level={levels[i]} frames={times[i].Count} median={Median(times[i]):0.00} ms minus-first={(diffs.Count > 0 ? Median(diffs) : 0):0.00} ms rounds={rounds.Count}"));
        }

        return string.Join(Environment.NewLine, lines);
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }
}
