/*
 * Measures how far each garage car reaches from the middle of the camera's view and compares that
 * with the view's half angles. The test sets a window size, lets the scene run, then reads the
 * camera and builds its axes. Corners supplies the points of a car's parts, which are turned in
 * steps about the stand by calculation alone, so the scene itself stays still.
 */
using System.Numerics;
using Bluelight.Game;
using Bluelight.Game.Frontend;
using Bluelight.Host.Core;
using Bluelight.Host.Rendering;

namespace Bluelight.Tests.Scenario;

/// <summary>The car on the garage's stand is seen whole, in a wide window and in a phone-shaped one.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class GarageFramingTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(720, 720)]
    [InlineData(360, 640)]
    public void Every_car_on_the_stand_fits_the_camera_s_view(int width, int height)
    {
        using var game = GameScenario.Start(GameScenes.VehicleSelection);
        game.Input.ScreenSize = new Vector2(width, height);
        // The frames come after the new size, so the scene has run with it before the camera is
        // read.
        game.Frames(2);
        Camera camera = game.Engine.FindObject("Garage Camera")!.GetComponent<Camera>()!;
        float halfTall = camera.FieldOfView / 2f * MathF.PI / 180f;
        // The field of view is vertical, so the width follows from the aspect ratio through the
        // tangent. At 60° in 360x640, half the height is 30° and half the width atan(0.577 *
        // 0.5625), about 18°.
        float halfWide = MathF.Atan(MathF.Tan(halfTall) * width / height);
        Vector3 eye = camera.Transform.Position;
        Vector3 ahead = Vector3.Normalize(camera.Transform.Forward);
        Vector3 side = Vector3.Normalize(Vector3.Cross(ahead, Vector3.UnitY));
        // Side and ahead are perpendicular unit vectors, so this product has length 1 without
        // normalizing.
        Vector3 up = Vector3.Cross(side, ahead);
        foreach (SceneObject car in game.Engine.FindRunning<VehicleSelection>()!.Cars)
        {
            // The parent's position is the point the car turns about.
            Vector3 axis = car.Parent!.Transform.Position;
            Vector3[] points = [.. car.GetComponentsInChildren<MeshRenderer>(includeHidden: true).SelectMany(Corners)];
            // The stand turns the car every way.
            for (int degrees = 0; degrees < 360; degrees += 15)
            {
                var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);
                float wide = 0f, tall = 0f;
                foreach (Vector3 p in points)
                {
                    // Turned about the axis, then taken relative to the eye, so the dot products
                    // below give depth and offsets in camera terms.
                    Vector3 v = axis + Vector3.Transform(p - axis, turn) - eye;
                    float depth = Vector3.Dot(v, ahead);
                    // The angle off the middle: a point 1 to the side at depth 4 lies atan(0.25),
                    // about 14°, away.
                    wide = MathF.Max(wide, MathF.Atan(MathF.Abs(Vector3.Dot(v, side)) / depth));
                    tall = MathF.Max(tall, MathF.Atan(MathF.Abs(Vector3.Dot(v, up)) / depth));
                }

                Assert.True(wide < halfWide && tall < halfTall, $"{car.Name} turned {degrees}° in {width}x{height}: {Deg(wide)}° by {Deg(tall)}° off the middle, the view {Deg(halfWide)}° by {Deg(halfTall)}°");
            }
        }
    }

    private static string Deg(float radians) => (radians * 180f / MathF.PI).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture);

    // Where a part reaches: its mesh's points, or the corners of its unit shape.
    private static IEnumerable<Vector3> Corners(MeshRenderer part)
    {
        // A part without a mesh counts as a cube of side 1 about its origin, giving eight corners
        // that its transform then scales and places.
        IEnumerable<Vector3> local = part.Mesh is { } mesh
            ? mesh.Positions
            : from x in new[] { -0.5f, 0.5f } from y in new[] { -0.5f, 0.5f } from z in new[] { -0.5f, 0.5f } select new Vector3(x, y, z);
        return local.Select(part.Transform.TransformPoint);
    }
}
