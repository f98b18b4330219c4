using System.Numerics;
using Bluelight.Game.Content.Stunts;

namespace Bluelight.Tests.Game.Stunts;

public sealed class StuntSceneryTests
{
    [Fact]
    public void Every_course_has_hills_and_a_skyline_clear_of_its_tracks_and_clouds_above_them()
    {
        for (int i = 0; i < CoursePlans.Count; i++)
        {
            CourseLayout layout = StuntCourses.Layout(i);
            (var land, var clouds) = StuntScenery.Build(layout);
            Assert.True(land.Positions.Length > 0 && clouds.Positions.Length > 0, $"course {i + 1} has no scenery");
            // Nothing of the hills or the towers stands over the tracks' ground plan, where a car could land on it.
            Assert.DoesNotContain(land.Positions, p => p.X > layout.Min.X - 20f && p.X < layout.Max.X + 20f && p.Z > layout.Min.Z - 20f && p.Z < layout.Max.Z + 20f);
            Assert.All(clouds.Positions, p => Assert.True(p.Y > layout.Max.Y + 20f, $"course {i + 1}: a cloud at {p.Y:0} m, the tracks reach {layout.Max.Y:0} m"));
        }
    }
}
