/*
 * Tests the outer border of the city: a car at full throttle must be held by the sea wall on all
 * four sides, and the map data must report the land's limits and the ramps. The driving test
 * places a car on a tree-free line towards the wall, pushes it outward for six seconds and records
 * its furthest point.
 */
using System.Numerics;
using Bluelight.Game.Content.City;
using Bluelight.Host.Core;
using Bluelight.Host.Physics;
using Bluelight.Host.Roads;
using Bluelight.Host.Vehicle;

namespace Bluelight.Tests.Game;

public sealed class CityEdgeTests
{
    public static TheoryData<string, float, float> Sides => new()
    {
        { "east", 1f, 0f },
        { "west", -1f, 0f },
        { "north", 0f, 1f },
        { "south", 0f, -1f },
    };

    [Theory]
    [MemberData(nameof(Sides))]
    public void A_car_driven_flat_out_at_the_edge_of_the_city_stays_inside_the_sea_wall(string side, float dx, float dz)
    {
        var engine = new Engine(new EngineOptions { RethrowHookExceptions = true });
        PhysicsWorld.For(engine);
        CityWorld city = engine.Instantiate(CityEnvironment.Template, Vector3.Zero, Quaternion.Identity).GetComponent<CityWorld>()!;
        (Vector2 min, Vector2 max) = city.Extent;
        var outward = new Vector3(dx, 0f, dz);
        // Swapping the two components gives the axis along the wall, which works because every
        // side is axis-aligned: (1, 0) becomes (0, 1).
        var across = new Vector3(dz, 0f, dx);
        // The absolute direction picks max.X or max.Y, so west and south use the same distance as
        // east and north. This relies on an extent that is symmetric about the origin.
        float edge = Vector3.Dot(new Vector3(max.X, 0f, max.Y), Vector3.Abs(outward));
        // A line to the wall with no tree on it, from the ring road out through the open land.
        float offset = Enumerable.Range(0, 40).Select(k => k * 7f - 140f)
            .First(o => CityModel.Default.Layout.Trees.All(t => MathF.Abs(Vector3.Dot(t, across) - o) > 3f || Vector3.Dot(t, outward) < edge - 95f));
        // Candidate lines run from -140 to 133 in steps of 7. Trees more than 95 m inside the wall
        // are ignored, since the car starts only 60 m from it.
        Vector3 start = outward * (edge - 60f) + across * offset + new Vector3(0f, 0.5f, 0f);
        SceneObject o = engine.CreateObject("car");
        o.Transform.SetPositionAndRotation(start, Transform.LookRotation(outward, Vector3.UnitY));
        CarController car = CarRig.Build(o, new CarTuning(), withSound: false).Controller;
        engine.RunFrame(1f / 60f);
        car.Body!.Velocity = outward * 30f;

        float furthest = 0f;
        for (int i = 0; i < 6 * 60; i++)
        {
            car.Throttle = 1f;
            engine.RunFrame(1f / 60f);
            // Keeps the maximum, because the car may bounce back from the wall before the run
            // ends.
            furthest = MathF.Max(furthest, Vector3.Dot(o.Transform.Position, outward));
        }

        Assert.True(furthest < edge - 1f, $"{side}: the car got {furthest:0.0} m out, the wall stands at {edge:0.0} m");
        // Without this lower bound, a car stuck on something on the way would pass as held by the
        // wall.
        Assert.True(furthest > edge - 5f, $"{side}: the car stopped at {furthest:0.0} m, short of the wall at {edge:0.0} m");
    }

    [Fact]
    public void The_city_tells_maps_where_its_land_ends_and_where_the_ramps_are()
    {
        var engine = new Engine(new EngineOptions { RethrowHookExceptions = true });
        IRoadNetwork city = engine.Instantiate(CityEnvironment.Template, Vector3.Zero, Quaternion.Identity).GetComponent<CityWorld>()!;
        (Vector2 min, Vector2 max) = city.Land!.Value;
        // The Y of these two-dimensional limits holds world Z. Every junction must lie more than
        // 50 m inside the land.
        Assert.All(city.Graph.Nodes, n => Assert.True(n.Position.X > min.X + 50f && n.Position.X < max.X - 50f && n.Position.Z > min.Y + 50f && n.Position.Z < max.Y - 50f));
        Assert.Equal(CityModel.Default.Layout.Ramps.Count, city.Features.Count(f => f.Kind == MapFeatureKind.Ramp));
        Assert.All(city.Features, f => Assert.Equal(1f, f.Direction.Length(), 0.001f));
    }
}
