using System.Runtime.CompilerServices;
using Bluelight.Host.Core;

namespace Bluelight.Game.Gameplay.Records;

/// <summary>
/// The player's course records, one owner per engine: read from the records file when first asked
/// for, and written again whenever a course's best time falls. Without a data folder (tests, a
/// folder that cannot be written) they are kept for the run only.
/// </summary>
public sealed class StuntRecords
{
    private static readonly ConditionalWeakTable<Engine, StuntRecords> All = [];

    private readonly Engine engine;
    private RecordsFile? file;
    private Dictionary<int, StuntRecord>? records;

    private StuntRecords(Engine engine) => this.engine = engine;

    /// <summary>The records of <paramref name="engine"/>'s player.</summary>
    public static StuntRecords For(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return All.GetValue(engine, static e => new StuntRecords(e));
    }

    /// <summary>Keeps the records in <see cref="RecordsFile.FileName"/> in <paramref name="dataFolder"/>; call before the first scene.</summary>
    public static void UseFolder(Engine engine, string dataFolder, TimeProvider? time = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        StuntRecords r = For(engine);
        r.file = new RecordsFile(dataFolder, engine.Log, time);
        r.records = null;
    }

    /// <summary>The best run over <paramref name="course"/>, or null before the course has been finished.</summary>
    public StuntRecord? Best(int course) => Loaded.GetValueOrDefault(course);

    /// <summary>
    /// Keeps a finish of <paramref name="course"/> in <paramref name="seconds"/> when it beats the best
    /// one (or is the first); returns whether it did.
    /// </summary>
    public bool Offer(int course, float seconds, IReadOnlyList<GhostPose> ghost)
    {
        ArgumentNullException.ThrowIfNull(ghost);
        if (course < 0 || !float.IsFinite(seconds) || seconds <= 0f)
        {
            return false;
        }

        Dictionary<int, StuntRecord> all = Loaded;
        if (all.TryGetValue(course, out StuntRecord? best) && best.BestSeconds <= seconds)
        {
            return false;
        }

        all[course] = new StuntRecord(course, seconds, [.. ghost]);
        engine.Log.Information("course {Course} best time {Time} ({Medal})", course + 1, CourseMedals.Format(seconds), CourseMedals.For(course, seconds));
        file?.Save(all.Values);
        return true;
    }

    private Dictionary<int, StuntRecord> Loaded => records ??= file?.Load() ?? [];
}
