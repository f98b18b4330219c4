/*
 * Checks what the stunt records file keeps and what it gives up when its content is damaged. The
 * damage is handled in three grades: a bad entry loses its course, a bad pose loses that course's
 * ghost but not its time, and a file that is no records document is moved aside whole. Parse is
 * tested on text directly, while Save and Load go through a temporary folder.
 */
using Bluelight.Game.Gameplay.Records;
using Bluelight.Host.Logging;
using Bluelight.Tests.Storage;

namespace Bluelight.Tests.Game.Stunts;

public sealed class RecordsFileTests : IDisposable
{
    private readonly TempFolder dir = new();

    public void Dispose() => dir.Dispose();

    /// <summary>
    /// Seven numbers make a pose: three for the position and four for the rotation, here the
    /// identity quaternion.
    /// </summary>
    private const string Pose = "[1,2,3,0,0,0,1]";

    // Each bad entry costs its own course only; a good one beside it is kept.
    [Theory]
    [InlineData("{\"course\": 1, \"bestSeconds\": -4}", "a negative time")]
    [InlineData("{\"course\": 1, \"bestSeconds\": 0}", "no time at all")]
    [InlineData("{\"course\": -1, \"bestSeconds\": 30}", "a course before the first")]
    [InlineData("{\"course\": 1.5, \"bestSeconds\": 30}", "a course between two")]
    [InlineData("{\"course\": 1, \"bestSeconds\": \"fast\"}", "a time that is no number")]
    [InlineData("{\"bestSeconds\": 30}", "no course")]
    [InlineData("7", "no object")]
    public void A_bad_entry_is_left_out_with_a_log_line_and_the_rest_is_kept(string entry, string what)
    {
        var log = GameLog.InMemory(out MemorySink sink);
        // The bad entry stands before the good one, so the parser has to carry on past it to find
        // course 0.
        Dictionary<int, StuntRecord> records = RecordsFile.Parse($"{{\"courses\": [{entry}, {{\"course\": 0, \"bestSeconds\": 21.5, \"ghost\": [{Pose}, {Pose}]}}]}}", log);
        Assert.Equal([0], records.Keys);
        Assert.Equal(21.5f, records[0].BestSeconds);
        Assert.Equal(2, records[0].Ghost.Count);
        Assert.True(sink.Contains("left out"), what);
    }

    /// <summary>
    /// The broken poses are one number short, a rotation of length zero, and text in place of a
    /// number.
    /// </summary>
    [Theory]
    [InlineData("[1,2,3,0,0,0]")]
    [InlineData("[1,2,3,0,0,0,0]")]
    [InlineData("[1,2,\"x\",0,0,0,1]")]
    public void A_ghost_with_a_broken_pose_is_dropped_but_its_time_kept(string broken)
    {
        Dictionary<int, StuntRecord> records = RecordsFile.Parse($"{{\"courses\": [{{\"course\": 3, \"bestSeconds\": 40, \"ghost\": [{Pose}, {broken}, {Pose}]}}]}}", Serilog.Core.Logger.None);
        Assert.Equal(40f, records[3].BestSeconds);
        Assert.Empty(records[3].Ghost);
    }

    [Fact]
    public void Records_written_are_read_back_to_the_millimetre()
    {
        var file = new RecordsFile(dir.Path, Serilog.Core.Logger.None);
        GhostPose[] ghost = [new(new(1.23456f, -2f, 300.5f), System.Numerics.Quaternion.CreateFromYawPitchRoll(0.7f, 0.1f, -0.2f)), new(new(4f, 5f, 6f), System.Numerics.Quaternion.Identity)];
        Assert.True(file.Save([new StuntRecord(2, 33.4f, ghost), new StuntRecord(0, 20.1f, [])]));
        // A second instance does the loading, so the values must come from the disk and not from
        // memory.
        Dictionary<int, StuntRecord> back = new RecordsFile(dir.Path, Serilog.Core.Logger.None).Load();
        Assert.Equal(33.4f, back[2].BestSeconds);
        Assert.Equal(20.1f, back[0].BestSeconds);
        // Rounding 1.23456 to 1.235 moves the point by 0.00044, inside the tolerance.
        Assert.True(System.Numerics.Vector3.Distance(ghost[0].Position, back[2].Ghost[0].Position) < 1e-3f);
        Assert.True(System.Numerics.Quaternion.Dot(ghost[0].Rotation, back[2].Ghost[0].Rotation) > 0.9999f);
    }

    [Theory]
    [InlineData("")]
    [InlineData("[]")]
    [InlineData("{\"courses\": {}}")]
    [InlineData("\u0000\u0001binary")]
    public void A_file_that_is_no_records_is_moved_aside_as_it_was(string text)
    {
        File.WriteAllText(dir.File(RecordsFile.FileName), text);
        // The fixed clock makes the suffix of the moved file known in advance.
        var file = new RecordsFile(dir.Path, Serilog.Core.Logger.None, new FixedTime(new DateTimeOffset(2026, 12, 23, 5, 15, 0, TimeSpan.Zero)));
        Assert.Empty(file.Load());
        Assert.False(File.Exists(file.Path));
        Assert.Equal(text, File.ReadAllText(file.Path + ".corrupt-20261223-051500"));
    }
}
