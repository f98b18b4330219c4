using System.Numerics;
using Bluelight.Game.Content.Cars;
using Bluelight.Game.Content.City;
using Bluelight.Game.Content.Stunts;
using Bluelight.Host.Audio;
using Bluelight.Host.Core;

namespace Bluelight.Tests.Game.Sound;

public sealed class GroundRumbleTests
{
    private static CityLayout City => CityModel.Default.Layout;

    [Theory]
    // Across a park from the road: the road, the kerb stone, the paving, then the lawn.
    [InlineData("Park", -2f, 0f)]
    [InlineData("Park", 0.3f, 0.6f)]
    [InlineData("Park", 2f, 0f)]
    [InlineData("Park", 20f, 0.85f)]
    // A courtyard behind its kerb is paved; the land round the city is grass.
    [InlineData("Buildings", 0.3f, 0.6f)]
    [InlineData("Buildings", 20f, 0f)]
    [InlineData("Outskirts", 20f, 0.85f)]
    public void The_city_tells_a_kerb_and_a_lawn_from_the_road_and_the_paving(string kind, float inFromWestEdge, float rumble)
    {
        // A block with road on its west side, so the point just outside its edge is on the road.
        Block b = City.Blocks.First(k => k.Kind == Enum.Parse<BlockKind>(kind) && k.X0 > City.Min.X + 1f);
        var p = new Vector3(b.X0 + inFromWestEdge, CityLayout.KerbHeight, (b.Z0 + b.Z1) / 2f);
        Assert.Equal(rumble, City.RumbleAt(p));
    }

    [Fact]
    public void A_car_rolling_over_a_lawn_in_the_city_rumbles()
    {
        // A spot on a lawn with nothing standing near it.
        Vector3 spot = City.Blocks.Where(b => b.Kind == BlockKind.Park)
            .SelectMany(b => new[] { 0.3f, 0.5f, 0.7f }.Select(f => new Vector3(b.InnerX0 + (b.InnerX1 - b.InnerX0) * f, CityLayout.KerbHeight, (b.Z0 + b.Z1) / 2f)))
            .First(p => City.Trees.All(t => Vector3.Distance(t, p) > 12f) && City.StreetLights.All(l => Vector3.Distance(l.Foot, p) > 12f));
        var engine = new Engine(new EngineOptions { RethrowHookExceptions = true });
        engine.Instantiate(CityEnvironment.Template, Vector3.Zero, Quaternion.Identity);
        SceneObject car = engine.Instantiate(CarTemplates.Players[0], spot + new Vector3(0, CityLayout.SpawnHeight, 0), Quaternion.Identity);
        engine.RunFrame(1f / 60f);
        car.GetComponent<Bluelight.Host.Vehicle.CarController>()!.Body!.Velocity = new Vector3(0, 0, 6f);
        TyreVoice tyres = Assert.IsType<TyreVoice>(Assert.Single(engine.Audio.Playing(), v => v.Name == "tyres"));
        float loudest = 0f;
        for (int i = 0; i < 60; i++)
        {
            engine.RunFrame(1f / 60f);
            loudest = MathF.Max(loudest, tyres.Rumble);
        }

        Assert.True(loudest > 0.3f, $"rumble {loudest} on the grass");
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.6f)]
    [InlineData(-0.5f, 0.6f)]
    [InlineData(3f, 0f)]
    public void A_stunt_course_rumbles_on_the_kerbs_along_its_edges_only(float inFromEdge, float rumble)
    {
        // inFromEdge: metres in from the right edge (0 the middle of the track, negative from the left, 3 beyond it).
        CourseLayout course = StuntCourses.Layout(0);
        TrackSlab s = course.Slabs[course.Slabs.Count / 2];
        Vector3 centre = Vector3.Lerp(s.Start, s.End, 0.5f);
        Vector3 across = Vector3.Normalize(Vector3.Lerp(s.From.Across, s.To.Across, 0.5f));
        float half = (s.From.Width + s.To.Width) / 4f;
        float off = inFromEdge switch
        {
            0f => 0f,
            3f => half + 3f,
            > 0f => half - inFromEdge,
            _ => -(half + inFromEdge),
        };
        Assert.Equal(rumble, course.RumbleAt(centre + across * off));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_car_rolling_on_a_stunt_courses_kerb_rumbles_and_one_in_the_middle_does_not(bool onKerb)
    {
        // The course stands well away from the world's origin, as in play; on the kerb, the wheels of one side ride it.
        var engine = new Engine(new EngineOptions { RethrowHookExceptions = true });
        CourseLayout layout = StuntCourses.Layout(0);
        var origin = new Vector3(0f, 120f, 0f);
        engine.Instantiate(StuntCourses.Templates[0], origin, Quaternion.Identity);
        TrackSection start = layout.Slabs[0].From;
        Vector3 side = onKerb ? Vector3.Normalize(start.Across) * (start.Width / 2f - 1.25f) : Vector3.Zero;
        SceneObject car = engine.Instantiate(CarTemplates.Players[0], origin + layout.StartPosition + side, layout.StartRotation);
        engine.RunFrame(1f / 60f);
        car.GetComponent<Bluelight.Host.Vehicle.CarController>()!.Body!.Velocity = car.Transform.Forward * 6f;
        TyreVoice tyres = Assert.IsType<TyreVoice>(Assert.Single(engine.Audio.Playing(), v => v.Name == "tyres"));
        float loudest = 0f;
        for (int i = 0; i < 60; i++)
        {
            engine.RunFrame(1f / 60f);
            loudest = MathF.Max(loudest, tyres.Rumble);
        }

        Assert.True(onKerb ? loudest > 0.3f : loudest == 0f, $"rumble {loudest}");
    }
}
