/*
 * Tests how fence pieces break when something hits them, first with a single piece and a box in an
 * empty scene, then in the whole city. Drive sets up the small scene, runs it until the fence has
 * measured an impact and returns what is left of the piece. A piece that breaks loses its Fence
 * component and gains a RigidBody, and the tests tell the two states apart by that.
 */
using System.Numerics;
using Bluelight.Game.Content.City;
using Bluelight.Host.Core;
using Bluelight.Host.Physics;

namespace Bluelight.Tests.Game.Gameplay;

public sealed class FenceTests
{
    /// <summary>
    /// Fence is null once the piece has broken loose, while Piece and Impact are there in both
    /// cases.
    /// </summary>
    private sealed record Hit(Fence? Fence, SceneObject Piece, float Impact);

    /// <summary>A city fence piece, and a box of <paramref name="mass"/> kg sent into it at <paramref name="speed"/> m/s.</summary>
    private static Hit Drive(float mass, float speed, float threshold = FencePiece.BreakImpact)
    {
        var engine = new Engine(new EngineOptions { RethrowHookExceptions = true });
        // Without gravity the box keeps its height and speed until it hits, so the impact depends
        // on mass and speed alone.
        PhysicsWorld.For(engine).Gravity = Vector3.Zero;
        SceneObject piece = engine.CreateObject("Fence");
        // The collider is raised by half its height, because the piece's origin is at its foot.
        piece.AddComponent(new BoxCollider { Size = new Vector3(FencePiece.Width, FencePiece.Height, FencePiece.Thickness), Center = new Vector3(0, FencePiece.Height / 2f, 0) });
        var fence = new Fence { MinImpactForce = threshold, MassOfFinalObject = FencePiece.LooseMass };
        piece.AddComponent(fence);

        SceneObject car = engine.CreateObject("Car");
        // The box is 4 m long, so its front starts 0.5 m before the middle of the fence. Even at 1
        // m/s it arrives in about half a second, well within the 120 frames.
        car.Transform.Position = new Vector3(0, FencePiece.Height / 2f, -2.5f);
        car.AddComponent(new BoxCollider { Size = new Vector3(1.8f, 1f, 4f) });
        car.AddComponent(new RigidBody { Mass = mass, Velocity = new Vector3(0, 0, speed) });
        float impact = 0f;
        for (int i = 0; i < 120 && impact == 0f; i++)
        {
            engine.RunFrame(1f / 60f);
            impact = fence.LastImpact;
        }

        Assert.True(impact > 0f, "the car never reached the fence");
        // One more frame lets the outcome of the impact show on the piece before its components
        // are read.
        engine.RunFrame(1f / 60f);
        return new Hit(piece.GetComponent<Fence>(), piece, impact);
    }

    /// <summary>
    /// The impacts are about 1200 * 1 = 1200, 1200 * 3 = 3600 and 12 * 8 = 96, so the city's
    /// threshold has to lie between the first two.
    /// </summary>
    [Theory]
    [InlineData(1200f, 1f, false)]   // a car nudging it
    [InlineData(1200f, 3f, true)]    // a car at 11 km/h
    [InlineData(12f, 8f, false)]     // a bin thrown at it
    public void A_fence_piece_breaks_loose_only_when_hit_harder_than_its_threshold(float mass, float speed, bool breaks)
    {
        Hit hit = Drive(mass, speed);
        // The impact is expected to be the momentum of the box, within a tenth.
        Assert.Equal(mass * speed, hit.Impact, mass * speed * 0.1f);
        Assert.Equal(!breaks, hit.Fence is not null);
        RigidBody? body = hit.Piece.GetComponent<RigidBody>();
        Assert.Equal(breaks, body is not null);
        if (breaks)
        {
            Assert.Equal(FencePiece.LooseMass, body!.Mass);
            Assert.True(body.Velocity.Z > 0.5f, "the loose piece did not move off with the car");
        }
    }

    [Fact]
    public void An_impact_of_exactly_the_threshold_leaves_the_piece_standing()
    {
        // The same hit twice (the physics is deterministic): once to measure it, once against that value.
        float impact = Drive(1000f, 2f, threshold: float.MaxValue).Impact;
        // Equal does not count as harder, so the piece stands; a threshold lowered by a thousandth
        // is already exceeded by the same hit.
        Assert.NotNull(Drive(1000f, 2f, threshold: impact).Fence);
        Assert.Null(Drive(1000f, 2f, threshold: impact * 0.999f).Fence);
    }

    [Fact]
    public void A_car_driven_into_a_fence_row_of_the_city_knocks_pieces_loose_and_drives_on()
    {
        var engine = new Engine(new EngineOptions { RethrowHookExceptions = true });
        engine.Instantiate(CityEnvironment.Template, Vector3.Zero, Quaternion.Identity);
        FenceRow row = CityModel.Default.Layout.Fences[0];
        Vector3 middle = row.Start + row.Direction * (row.Pieces * FencePiece.Width / 2f);
        // The cross product of up and the row's direction is level and at right angles to the row,
        // which makes it the way through the fence.
        Vector3 across = Vector3.Cross(Vector3.UnitY, row.Direction);
        SceneObject car = engine.Instantiate(Bluelight.Game.Content.Cars.CarTemplates.Traffic[0], middle - across * 8f + Vector3.UnitY * 0.6f,
            Transform.LookRotation(across, Vector3.UnitY));
        engine.RunFrame(1f / 60f);
        car.GetComponent<RigidBody>()!.Velocity = across * 10f;
        // At 10 m/s the car could cover 15 m in these 90 frames. It starts 8 m before the row, so
        // up to 7 m beyond are possible, and the last check asks for more than 2.
        for (int i = 0; i < 90; i++)
        {
            engine.RunFrame(1f / 60f);
        }

        Fence[] standing = [.. engine.FindAllRunning<Fence>()];
        // The city has 168 pieces, a number the next test checks too, so a change to the fences
        // has to be made in both. Pieces knocked loose no longer have a Fence and drop out of the
        // count.
        Assert.InRange(168 - standing.Length, 1, 3);
        Assert.True(Vector3.Dot(car.Transform.Position - middle, across) > 2f, "the car was stopped by the fence");
    }

    [Fact]
    public void Every_fence_piece_of_the_city_can_be_broken()
    {
        var engine = new Engine(new EngineOptions { RethrowHookExceptions = true });
        SceneObject city = engine.Instantiate(CityEnvironment.Template, Vector3.Zero, Quaternion.Identity);
        FencePiece[] pieces = [.. city.GetComponentsInChildren<FencePiece>()];
        Assert.Equal(168, pieces.Length);
        Assert.All(pieces, p => Assert.Equal(FencePiece.BreakImpact, p.SceneObject.GetComponent<Fence>()!.MinImpactForce));
    }
}
