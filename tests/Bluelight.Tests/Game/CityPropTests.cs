/*
 * Checks the city's props, both the solid ones merged into compound colliders and the loose cones
 * and bins. Two tests work on layout data: part counts, and clearance from roads and spawn points.
 * The other two spawn the city in an Engine, settle the physics with some frames, then send a car
 * at 50 km/h into a street light or a cone and judge the outcome by positions, speed and contacts.
 */
using System.Numerics;
using Bluelight.Game.Content.Cars;
using Bluelight.Game.Content.City;
using Bluelight.Host.Core;
using Bluelight.Host.Physics;
using Bluelight.Host.Roads;
using Bluelight.Host.Vehicle;

namespace Bluelight.Tests.Game;

public sealed class CityPropTests
{
    private static CityModel Model => CityModel.Default;

    private static CityLayout Layout => Model.Layout;

    private static IEnumerable<ColliderPart> AllParts => Model.PropSolids.SelectMany(d => d.Parts);

    /// <summary>
    /// Horizontal reach of a part from its centre. A box counts half its diagonal, so its rotation
    /// does not matter: 2 by 4 gives about 2.24. For other shapes Size.X is taken as the radius.
    /// </summary>
    private static float Footprint(ColliderPart p) => p.Shape == ColliderPartShape.Box ? new Vector2(p.Size.X, p.Size.Z).Length() / 2f : p.Size.X;

    [Fact]
    public void Every_solid_prop_has_a_part_and_the_parts_share_a_body_per_district()
    {
        int plazas = Layout.Blocks.Count(b => b.Kind == BlockKind.Plaza);
        // One part for each light, tree and bench, ten for each ramp and two for each plaza. A new
        // kind of solid prop, or a ramp built from a different number of parts, has to be
        // reflected in this sum.
        int expected = Layout.StreetLights.Count + Layout.Trees.Count + Layout.Benches.Count + Layout.Ramps.Count * 10 + plazas * 2;
        Assert.Equal(expected, AllParts.Count());

        var engine = new Engine(new EngineOptions { RethrowHookExceptions = true });
        SceneObject city = engine.Instantiate(CityEnvironment.Template, Vector3.Zero, Quaternion.Identity);
        engine.RunFrame(1f / 60f);
        Assert.Equal(Model.PropSolids.Count, city.Find("Props")!.GetComponentsInChildren<CompoundCollider>().Count());
        Assert.InRange(Model.PropSolids.Count, 2, 16);
    }

    [Fact]
    public void No_prop_reaches_onto_a_carriageway_or_a_spawn_point()
    {
        RoadGraph g = Layout.Graph;
        // Cars spawn on lane centres, so a carriageway clear of props is clear for every spawn there.
        Assert.All(AllParts, p => Assert.True(g.Nearest(p.Center)!.Value.OffRoad > Footprint(p), $"{p.Shape} at {p.Center} reaches onto the road"));
        // Loose props are not among the collider parts, so they get a fixed margin of 1 from their
        // foot instead of a footprint.
        Assert.All(Layout.Loose, p => Assert.True(g.Nearest(p.Foot)!.Value.OffRoad > 1f, $"{p.Kind} at {p.Foot} stands in the road"));

        const float carReach = 3f;   // half the diagonal of the longest car, and a little
        foreach (SpawnPoint s in Layout.PoliceSpawns.Append(Layout.PlayerStart))
        {
            var at = new Vector2(s.Position.X, s.Position.Z);
            ColliderPart nearest = AllParts.MinBy(p => Vector2.Distance(at, new Vector2(p.Center.X, p.Center.Z)));
            // Treats car and prop as circles that must not touch: a part with a footprint of 2.2
            // needs its centre more than 5.2 from the spawn.
            Assert.True(Vector2.Distance(at, new Vector2(nearest.Center.X, nearest.Center.Z)) > carReach + Footprint(nearest), $"spawn {s.Position} is inside {nearest.Shape} at {nearest.Center}");
        }
    }

    // Across the pavement at 50 km/h into a street light: square on, and with the pole off to one side.
    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    public void A_car_driven_into_a_street_light_at_50_kmh_stops_or_glances_off(float offset)
    {
        // Dir is the lamp's arm turned a quarter about the vertical, so an arm along +Z gives a
        // run along +X. The light chosen has points 10 and 20 before it that are off the road,
        // which brackets the car's start at 14.
        RoadGraph g = Layout.Graph;
        (Vector3 foot, Vector3 dir) = Layout.StreetLights
            .Select(l => (l.Foot, Dir: new Vector3(l.Arm.Z, 0, -l.Arm.X)))
            .First(l => g.Nearest(l.Foot - l.Dir * 20f)!.Value.OffRoad > 0.5f && g.Nearest(l.Foot - l.Dir * 10f)!.Value.OffRoad > 0.5f);
        Vector3 side = Vector3.Cross(Vector3.UnitY, dir);

        var engine = new Engine(new EngineOptions { RethrowHookExceptions = true });
        engine.Instantiate(CityEnvironment.Template, Vector3.Zero, Quaternion.Identity);
        Vector3 start = foot - dir * 14f + side * offset + new Vector3(0, CityLayout.SpawnHeight, 0);
        SceneObject car = engine.Instantiate(CarTemplates.Players[0], start, Transform.LookRotation(dir, Vector3.UnitY));
        CarController controller = car.GetComponent<CarController>()!;
        ContactLog hits = car.AddComponent<ContactLog>();
        engine.RunFrame(1f / 60f);
        // Converts km/h to m/s, about 13.9, so the pole is reached in roughly a second. No
        // throttle is set.
        controller.Body!.Velocity = dir * (50f / 3.6f);

        Vector3 half = CarCatalog.Players[0].Size / 2f;
        for (int i = 0; i < 180; i++)
        {
            engine.RunFrame(1f / 60f);
            // Moving the pole into the car's own frame keeps the box test valid after the car has
            // turned. It runs every frame because a car that passed through the pole would look
            // fine at the end; 0.2 of overlap is tolerated.
            Vector3 pole = car.Transform.InverseTransformPoint(foot + new Vector3(0, 1f, 0));
            Assert.False(MathF.Abs(pole.X) < half.X - 0.2f && MathF.Abs(pole.Z) < half.Z - 0.2f, $"frame {i}: the pole is inside the car at {pole}");
        }

        // A car that missed the pole would satisfy the position checks, so a contact with a prop
        // body is required as well.
        Assert.Contains(hits.Others, o => o.Name.StartsWith("Props", StringComparison.Ordinal));
        float along = Vector3.Dot(car.Transform.Position - foot, dir);
        float across = MathF.Abs(Vector3.Dot(car.Transform.Position - foot, side));
        // Either the car's centre is still before the pole, or it has gone by with the pole
        // outside its half width.
        Assert.True(along < 0f || across > half.X, $"the car ended {along:F1} m past the pole and {across:F1} m to its side");
        if (offset == 0f)
        {
            Assert.True(controller.SpeedKmh < 15f, $"square on, the car still runs at {controller.SpeedKmh:F0} km/h");
        }
    }

    [Fact]
    public void Cones_and_bins_rest_asleep_until_a_car_knocks_one_aside_without_stopping()
    {
        Assert.InRange(Layout.Loose.Count, 10, 60);
        var engine = new Engine(new EngineOptions { RethrowHookExceptions = true });
        SceneObject city = engine.Instantiate(CityEnvironment.Template, Vector3.Zero, Quaternion.Identity);
        // Two and a half seconds for the props to settle and fall asleep.
        for (int i = 0; i < 150; i++)
        {
            engine.RunFrame(1f / 60f);
        }

        // The bodies must come in the order of Layout.Loose, because one index is used for both
        // lists here and for the cone that is hit below.
        RigidBody[] loose = [.. city.Find("Loose Props")!.GetComponentsInChildren<RigidBody>()];
        Assert.Equal(Layout.Loose.Count, loose.Length);
        for (int i = 0; i < loose.Length; i++)
        {
            Assert.True(loose[i].IsSleeping, $"{loose[i].SceneObject.Name} at {Layout.Loose[i].Foot} is still awake");
            Assert.True(Vector3.Distance(loose[i].Transform.Position, Layout.Loose[i].Foot) < 0.05f, $"{loose[i].SceneObject.Name} moved to {loose[i].Transform.Position} while resting");
        }

        // Down the run-up of a ramp, through the first cone on its left.
        Ramp ramp = Layout.Ramps[0];
        Quaternion turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, ramp.Yaw * MathF.PI / 180f);
        Vector3 dir = Vector3.Transform(Vector3.UnitZ, turn);
        // The offset is given in the ramp's own frame and turned by its yaw. If no cone stands
        // there the index is -1 and the next line throws.
        int hit = Layout.Loose.FindIndex(p => p.Kind == LoosePropKind.Cone && Vector3.Distance(p.Foot, ramp.Centre + Vector3.Transform(new Vector3(-4.2f, 0, -12.5f), turn)) < 0.01f);
        Vector3 cone = Layout.Loose[hit].Foot;
        SceneObject car = engine.Instantiate(CarTemplates.Players[0], cone - dir * 10f + new Vector3(0, CityLayout.SpawnHeight, 0), turn);
        CarController controller = car.GetComponent<CarController>()!;
        engine.RunFrame(1f / 60f);
        controller.Body!.Velocity = dir * (50f / 3.6f);
        float front = CarCatalog.Players[0].Size.Z / 2f;
        // Runs until the car's nose is 1.5 past the cone, or for two seconds at most. With a half
        // length of 2.2 the loop ends when the centre is still 0.7 short of the cone's old place.
        // Stopping here measures the speed right after the hit.
        for (int i = 0; i < 120 && Vector3.Dot(car.Transform.Position - cone, dir) < 1.5f - front; i++)
        {
            engine.RunFrame(1f / 60f);
        }

        Assert.True(Vector3.Distance(loose[hit].Transform.Position, cone) > 0.5f, "the cone stayed put");
        Assert.True(controller.SpeedKmh > 40f, $"a cone slowed the car to {controller.SpeedKmh:F0} km/h");
    }

    private sealed class ContactLog : Component
    {
        public List<SceneObject> Others { get; } = [];

        /// <summary>
        /// Adds every report without looking for repeats, so one object can be listed many times.
        /// </summary>
        protected internal override void OnContact(ContactInfo contact) => Others.Add(contact.Other);
    }
}
