using System.Diagnostics;
using System.Globalization;
using Bluelight.Desktop;
using Bluelight.Desktop.Rendering;
using Bluelight.Host.Core;

namespace Bluelight.Bench.Game;

/// <summary>
/// Takes turns between graphics quality levels in one running game, a block of frames each, and times
/// every frame from its per-frame hook to the next. Two separate runs of a level on a shared machine
/// differ by more than the levels do; blocks side by side see the same load. The first frames of each
/// block are left out: the frame that switches is drawn half at one level and half at the other.
/// A level may be drawn in part, to tell what its parts cost: "3d" is level 3's reach and light drawn
/// straight into the window, with no off-screen pass; "3c" adds the off-screen picture copied to the
/// window without its smoothing; "3" is the whole level.
/// </summary>
public sealed class LevelTurns : Component
{
    private readonly string[] levels;
    private readonly QualityProfile[] profiles;
    private readonly int[] numbers;
    private int current;

    private const int Block = 30;
    private const int Skipped = 3;
    private const int WarmUp = 60;

    private readonly List<double>[] times;
    // Each round's median of each level, for the paired difference.
    private readonly List<double[]> rounds = [];
    private readonly List<double>[] block;
    private long last;
    private int frame;

    /// <summary>Takes turns between <paramref name="levels"/>, each a level's number with "d" or "c" after it as above.</summary>
    public LevelTurns(string[] levels)
    {
        this.levels = levels;
        profiles = [.. levels.Select(Profile)];
        numbers = [.. levels.Select(Number)];
        times = [.. levels.Select(_ => new List<double>())];
        block = [.. levels.Select(_ => new List<double>())];
        WindowRunner.ProfileOf = _ => profiles[current];
    }

    private static int Number(string name) => int.Parse(name.TrimEnd('d', 'c'), CultureInfo.InvariantCulture);

    private static QualityProfile Profile(string name)
    {
        QualityProfile q = QualityProfile.For(Number(name));
        // A scale a hair over one keeps the off-screen pass at the window's own size.
        return name.EndsWith('d') ? q with { RenderScale = 1f, Smoothing = false }
            : name.EndsWith('c') ? q with { RenderScale = 1.0001f, Smoothing = false }
            : q;
    }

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

        current = next;
        Engine.Device.QualityLevel = numbers[next];
    }

    /// <summary>
    /// One line a level: the median frame, and the medians over the rounds of its difference from the
    /// first level and from the level before it (so a level drawn in parts gives each part's cost).
    /// </summary>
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
            List<double> steps = [.. rounds.Select(r => r[i] - r[Math.Max(0, i - 1)])];
            lines.Add(string.Create(CultureInfo.InvariantCulture,
                $"level-turns: level={levels[i]} frames={times[i].Count} median={Median(times[i]):0.00} ms minus-first={(diffs.Count > 0 ? Median(diffs) : 0):0.00} ms minus-previous={(steps.Count > 0 ? Median(steps) : 0):0.00} ms rounds={rounds.Count}"));
        }

        return string.Join(Environment.NewLine, lines);
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }
}
