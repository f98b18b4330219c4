/*
 * Checks the car catalogue and the templates built from it: that the cars differ where a player
 * must tell them apart, that body and lamp meshes fit the design's measurements, and that police
 * lights blink on game time. The catalogue tests read the designs directly. The others instantiate
 * a template in a bare engine and look at the components and meshes of the resulting object, and
 * the blinking test also steps frames.
 */
using System.Numerics;
using Bluelight.Game.Content.Cars;
using Bluelight.Host.Core;
using Bluelight.Host.Rendering;
using Bluelight.Host.Vehicle;

namespace Bluelight.Tests.Game;

public sealed class CarTests
{
    private static IEnumerable<CarDesign> Every => CarCatalog.Players.Concat(CarCatalog.Police).Concat(CarCatalog.Traffic).Append(CarCatalog.Thief);

    /// <summary>
    /// Passes names instead of designs, because xUnit can serialise strings and list a case for
    /// each car; Design then looks the car up again.
    /// </summary>
    public static TheoryData<string> AllCars => [.. Every.Select(d => d.Name)];

    /// <summary>
    /// Single throws when no car or more than one has the name, so names must be unique across
    /// players, police, traffic and the thief together.
    /// </summary>
    private static CarDesign Design(string name) => Every.Single(d => d.Name == name);

    [Fact]
    public void The_garage_has_six_distinct_cars_and_the_thief_stands_out()
    {
        Assert.True(CarCatalog.Players.Count >= 6);
        Assert.Equal(CarCatalog.Players.Count, CarCatalog.Players.Select(d => d.Paint).Distinct().Count());
        // Compares the pair, so two cars may share a top speed or a power figure, but not both.
        Assert.Equal(CarCatalog.Players.Count, CarCatalog.Players.Select(d => (d.Tuning.TopSpeedKmh, d.Tuning.PowerKw)).Distinct().Count());
        Assert.True(CarCatalog.Police.Count >= 3 && CarCatalog.Police.All(p => p.LightBar));
        // No other car's paint comes near the thief's green.
        foreach (CarDesign d in CarCatalog.Players.Concat(CarCatalog.Police).Concat(CarCatalog.Traffic))
        {
            Assert.True(Distance(d.Paint, CarCatalog.Thief.Paint) > 120f, $"{d.Name} looks like the thief");
        }
    }

    /// <summary>
    /// Straight-line distance between the colours, alpha left out. A difference of 70 in all three
    /// channels gives about 121 and just passes the limit of 120; one of 69 gives about 119.5 and
    /// fails.
    /// </summary>
    private static float Distance(Rgba a, Rgba b) => new Vector3(a.R - b.R, a.G - b.G, a.B - b.B).Length();

    [Theory]
    [MemberData(nameof(AllCars))]
    public void Every_car_rests_on_its_wheels_with_its_body_inside_its_collider(string name)
    {
        CarDesign d = Design(name);
        var engine = new Engine(new EngineOptions { RethrowHookExceptions = true });
        SceneObject car = engine.Instantiate(CarTemplates.For(d), Vector3.Zero, Quaternion.Identity);
        Assert.NotNull(car.GetComponent<CarController>());
        Assert.Equal(4, car.GetComponent<CarController>()!.Wheels.Count);
        MeshData body = car.Find("Body")!.GetComponent<MeshRenderer>()!.Mesh!;
        // Allows 0.05 beyond the collider at the sides and 0.1 at the ends, so a car 2 wide may
        // reach 1.05 from its middle. Height is checked apart from this, since the body is
        // measured upwards from the ground and not from its centre.
        Vector3 half = d.Size / 2f + new Vector3(0.05f, 0, 0.1f);
        Assert.All(body.Positions, p => Assert.True(MathF.Abs(p.X) <= half.X && MathF.Abs(p.Z) <= half.Z && p.Y >= d.Tuning.GroundClearance - 0.05f && p.Y <= d.Size.Y + 0.3f, $"{name}: body point {p} outside its box"));
        // Small on screen the body is drawn plain: inside the detailed body's bounds (which decide
        // whether it is drawn at all), in at most half its triangles.
        MeshData plain = car.Find("Body")!.GetComponent<MeshRenderer>()!.CoarseMesh!;
        (Vector3 centre, float radius) = body.Bounds;
        Assert.All(plain.Positions, p => Assert.True(Vector3.Distance(p, centre) <= radius + 1e-4f, $"{name}: plain body point {p} outside the bounds"));
        // A triangle takes three indices in both meshes, so comparing index counts compares
        // triangle counts.
        Assert.True(plain.Indices.Length * 2 <= body.Indices.Length, $"{name}: the plain body has {plain.Indices.Length / 3} triangles of {body.Indices.Length / 3}");
        // The headlights face forward at the front, the tail lights at the back.
        MeshData lamps = car.Find("Lamps")!.GetComponent<MeshRenderer>()!.Mesh!;
        // Forward is +Z. One lamp point near the front end is enough here, and one near the back
        // end in the next check.
        Assert.Contains(lamps.Positions, p => p.Z > d.Size.Z / 2f - 0.5f);
        Assert.Contains(lamps.Positions, p => p.Z < -d.Size.Z / 2f + 0.4f);
    }

    [Fact]
    public void Police_light_bars_expose_two_lights_that_can_blink_on_game_time()
    {
        var engine = new Engine(new EngineOptions { RethrowHookExceptions = true });
        SceneObject car = engine.Instantiate(CarTemplates.Police[0], Vector3.Zero, Quaternion.Identity);
        PoliceLightBar bar = car.GetComponentInChildren<PoliceLightBar>()!;
        Assert.True(bar.Red.GetComponent<MeshRenderer>()!.Emissive && bar.Blue.GetComponent<MeshRenderer>()!.Emissive);
        Assert.True(bar.Red.Transform.Position.Y > CarCatalog.Police[0].Size.Y);
        engine.RunFrame(1f / 60f);
        Assert.True(bar.Red.Shown && bar.Blue.Shown);   // left alone until asked to blink

        bar.Blinking = true;
        // Gathers the distinct lamp states over half a second. Exactly two may appear, so the
        // lamps must swap within that time and are not both lit or both dark in any of these
        // frames.
        var seen = new HashSet<(bool, bool)>();
        for (int i = 0; i < 30; i++)
        {
            engine.RunFrame(1f / 60f);
            seen.Add((bar.Red.Shown, bar.Blue.Shown));
        }

        // Order sorts false before true, so the result does not depend on which lamp lit first.
        Assert.Equal([(false, true), (true, false)], seen.Order());
        // Each lamp glows while it is lit, and only then.
        Assert.Equal((bar.Red.Shown, bar.Blue.Shown), (bar.RedLight.IsActiveAndEnabled, bar.BlueLight.IsActiveAndEnabled));
        // The light sits on the lamp object itself, so hiding that object also switches off its
        // glow.
        Assert.Same(bar.RedLight, bar.Red.GetComponent<Light>());
        Assert.True(bar.RedLight.GlowDiameter > 0.5f && bar.BlueLight.Color.B > bar.BlueLight.Color.R);
        // Frames go on but game time stands still. The 30 frames below are as many as showed both
        // states above, so a blink driven by frames would be noticed.
        engine.Clock.TimeScale = 0f;
        (bool, bool) frozen = (bar.Red.Shown, bar.Blue.Shown);
        for (int i = 0; i < 30; i++)
        {
            engine.RunFrame(1f / 60f);
            Assert.Equal(frozen, (bar.Red.Shown, bar.Blue.Shown));
        }
    }

    /// <summary>
    /// The tag is read from instances, so it must carry over from the template; an untagged police
    /// car is the counterexample.
    /// </summary>
    [Fact]
    public void Player_cars_carry_the_player_tag()
    {
        var engine = new Engine(new EngineOptions { RethrowHookExceptions = true });
        Assert.All(CarTemplates.Players, t => Assert.Equal("Player", engine.Instantiate(t, Vector3.Zero, Quaternion.Identity).Tag));
        Assert.Equal("", engine.Instantiate(CarTemplates.Police[1], Vector3.Zero, Quaternion.Identity).Tag);
    }
}
