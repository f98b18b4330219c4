/*
 * Checks the stunt courses at three depths. The first test compares plans and layouts for
 * repeatability and rising difficulty. The second walks the geometry of each course and checks its
 * jumps and trigger volumes against the driving line. The third runs the real simulation, with a
 * CourseDriver steering the first garage car and a TriggerProbe noting the tags it touches, until
 * the finish, a fall or the end of the countdown.
 */
using System.Numerics;
using Bluelight.Game.Content.Cars;
using Bluelight.Game.Content.Stunts;
using Bluelight.Game.Gameplay.Records;
using Bluelight.Host.Core;
using Bluelight.Host.Vehicle;
using Xunit.Abstractions;

namespace Bluelight.Tests.Game.Stunts;

public sealed class StuntCourseTests(ITestOutputHelper output)
{
    /// <summary>
    /// The indices come from the plan count, so a new course joins the theories below without a
    /// change here.
    /// </summary>
    public static TheoryData<int> Courses => [.. Enumerable.Range(0, CoursePlans.Count)];

    // The garage's first car is the weakest one every player owns: each course must suit it.
    private static readonly float FirstCarTopSpeed = CarCatalog.Players[0].Tuning.TopSpeedKmh / 3.6f;

    [Fact]
    public void Courses_are_the_same_every_build_and_grow_harder()
    {
        CourseLayout a = CourseGeometry.Lay(CoursePlans.For(9));
        CourseLayout b = CourseGeometry.Lay(CoursePlans.For(9));
        Assert.Equal(a.Slabs, b.Slabs);
        Assert.Equal(a.Volumes, b.Volumes);

        CourseLayout first = StuntCourses.Layout(0), last = StuntCourses.Layout(CoursePlans.Count - 1);
        Assert.Empty(first.Jumps);
        Assert.DoesNotContain(first.Plan.Pieces, p => p.Kind is CoursePiece.Gap or CoursePiece.Narrow or CoursePiece.Bank);
        Assert.True(last.Length > first.Length, "the last course is no longer than the first");
        // The comparison starts from course 1 because course 0 has no jumps, and Max over an empty
        // list would throw.
        Assert.True(last.Jumps.Max(j => j.Gap) > StuntCourses.Layout(1).Jumps.Max(j => j.Gap), "the gaps do not grow");
        Assert.True(last.Plan.Width < first.Plan.Width, "the track does not narrow");
        var kinds = Enumerable.Range(0, CoursePlans.Count).SelectMany(i => CoursePlans.For(i).Pieces.Select(p => p.Kind)).ToHashSet();
        // A new CoursePiece value fails here until some course uses it.
        Assert.Equal(Enum.GetValues<CoursePiece>().ToHashSet(), kinds);
    }

    [Theory]
    [MemberData(nameof(Courses))]
    public void Every_course_can_be_driven_as_laid_out(int index)
    {
        CourseLayout c = StuntCourses.Layout(index);
        foreach (GapJump j in c.Jumps)
        {
            // The launch speed lands the car well inside the landing, and the first car gets there with room to spare.
            Assert.InRange(j.LaunchSpeed, j.MinSpeed * 1.1f, j.MaxSpeed * 0.95f);
            // Both speeds are in metres per second, and the factor 3.6 turns them into km/h for
            // the message. The 60 % cap leaves the weakest car a reserve on each jump.
            Assert.True(j.LaunchSpeed < FirstCarTopSpeed * 0.6f, $"a {j.Gap:0.0} m gap needs {j.LaunchSpeed * 3.6f:0} km/h");
            Assert.True(j.ApproachLength > 35f, $"a {j.Gap:0.0} m gap has a run-up of {j.ApproachLength:0} m");
        }

        IEnumerable<CourseVolume> fails = c.Tagged(StuntCourses.GameOverTag);
        foreach (LinePoint p in c.Line)
        {
            // The car's body rides up to a metre and a half above the line.
            foreach (CourseVolume v in fails)
            {
                Assert.False(v.Contains(p.Position + new Vector3(0f, 0.7f, 0f), 1f), $"a fail volume at {v.Centre} lies on the line at {p.Position}");
            }
        }

        foreach (CourseVolume save in c.Tagged(StuntCourses.SavePointTag))
        {
            // A save volume that held no point of the line could be missed by a car driving
            // exactly as planned.
            Assert.Contains(c.Line, p => save.Contains(p.Position + new Vector3(0f, 0.7f, 0f)));
        }

        CourseVolume finish = Assert.Single(c.Tagged(StuntCourses.FinishTag));
        Assert.Contains(c.Line, p => finish.Contains(p.Position + new Vector3(0f, 0.7f, 0f)));
        // Banks and down-force volumes are matched by count: a bank without its volume, or a
        // volume too many, breaks the equality.
        Assert.Equal(c.Plan.Pieces.Count(p => p.Kind == CoursePiece.Bank), c.Tagged(StuntCourses.DownForceTag).Count());
        if (index >= 2)
        {
            Assert.Single(c.Tagged(StuntCourses.SavePointTag));
        }
    }

    [Theory]
    [MemberData(nameof(Courses))]
    public void The_first_car_drives_every_course_to_its_finish_within_the_countdown(int index)
    {
        var engine = new Engine(new EngineOptions { RethrowHookExceptions = true });
        VehicleSettings.For(engine).Preset = HandlingPreset.Fun;
        CourseLayout layout = StuntCourses.Layout(index);
        Vector3 origin = new(0f, 120f, 0f);
        engine.Instantiate(StuntCourses.Templates[index], origin, Quaternion.Identity);
        SceneObject car = engine.Instantiate(CarTemplates.Players[0], origin + layout.StartPosition, layout.StartRotation);
        var probe = car.AddComponent<TriggerProbe>();
        // The layout is in the course's own coordinates, so the line and the start position both
        // need the origin added. Here that lifts them by 120 m.
        var driver = new CourseDriver { Car = car.GetComponent<CarController>(), Line = CourseDriver.ToWorld(layout.Line, origin) };
        engine.CreateObject("Driver").AddComponent(driver);

        int frames = (int)(layout.TimeLimit * 60f);
        int frame = 0;
        // The loop ends on the finish, on a fall or when the countdown is used up. A limit of 90
        // s, for example, gives 5400 frames of 1/60 s.
        for (; frame < frames && !probe.Entered.Contains(StuntCourses.FinishTag) && !probe.Entered.Contains(StuntCourses.GameOverTag); frame++)
        {
            engine.RunFrame(1f / 60f);
        }

        float seconds = frame / 60f;
        output.WriteLine($"course {index}: {layout.Length:0} m, {layout.Jumps.Count} jumps, finished in {seconds:0.0} s of {layout.TimeLimit:0} s");
        // The fall is tested before the missing finish, so a car that fell is reported as fallen
        // and not as too slow.
        Assert.DoesNotContain(StuntCourses.GameOverTag, probe.Entered);
        Assert.True(probe.Entered.Contains(StuntCourses.FinishTag), $"course {index}: the car stopped at line point {driver.Progress} of {layout.Line.Count}, at {car.Transform.Position - origin}, after {seconds:0.0} s");
        // Gold is set just above this tour: a course that grew slower would make gold impossible, one
        // that grew faster would make it easy.
        Assert.InRange(seconds, CourseMedals.Tour(index) - 1.5f, CourseMedals.Time(index, Medal.Gold));
        Assert.Equal(0, engine.HookErrors);
    }

    private sealed class TriggerProbe : Component
    {
        public List<string> Entered { get; } = [];

        /// <summary>
        /// Repeated entries are kept, in the order they happen.
        /// </summary>
        protected internal override void OnTriggerEnter(SceneObject other) => Entered.Add(other.Tag);
    }
}
