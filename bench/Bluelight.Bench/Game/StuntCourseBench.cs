using System.Numerics;
using BenchmarkDotNet.Attributes;
using Bluelight.Game.Content.Stunts;
using Bluelight.Host.Core;

namespace Bluelight.Bench.Game;

/// <summary>
/// Building the longest stunt course: laying it out from its plan, making its meshes, and spawning
/// it into a scene (what a level start or a restart costs). Run with <c>--filter *StuntCourseBench*</c>.
/// </summary>
[MemoryDiagnoser]
public class StuntCourseBench
{
    private int longest;
    private CourseLayout layout = null!;

    [GlobalSetup]
    public void Setup()
    {
        longest = Enumerable.Range(0, CoursePlans.Count).MaxBy(i => StuntCourses.Layout(i).Length);
        layout = StuntCourses.Layout(longest);
        Console.WriteLine($"// longest course {longest}: {layout.Length:0} m, {layout.Slabs.Count} pieces of track, {layout.Jumps.Count} jumps, {layout.Volumes.Count} volumes, {layout.Bottles.Count} bottles");
    }

    [Benchmark(Description = "lay out the longest course")]
    public int Lay() => CourseGeometry.Lay(CoursePlans.For(longest)).Slabs.Count;

    [Benchmark(Description = "its meshes: look, ground and drivable surface")]
    public int Meshes() => new CourseModel(layout).Surfaces.Count;

    [Benchmark(Description = "spawn it into a scene and run its first frame")]
    public int Spawn()
    {
        var e = new Engine();
        e.Instantiate(StuntCourses.Templates[longest], new Vector3(0f, 140f, 0f), Quaternion.Identity);
        e.RunFrame(1f / 60f);
        return e.Roots.Count;
    }
}
