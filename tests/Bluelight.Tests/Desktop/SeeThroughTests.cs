/*
 * Checks the sight line that SceneRenderer.SeeThroughTo returns as a Vector4, its end point in X,
 * Y, Z and its radius in W. One test lets a ChaseCamera follow a driven car, then compares the
 * line with the car's box. The other expects a zero vector both from a camera without a
 * ChaseCamera and from one whose ChaseCamera was given no target.
 */
using System.Numerics;
using Bluelight.Desktop.Rendering;
using Bluelight.Host.Core;
using Bluelight.Host.Rendering;
using Bluelight.Host.Vehicle;
using Bluelight.Tests.Host.Vehicle;

namespace Bluelight.Tests.Desktop;

/// <summary>The line from the chase camera to its car, along which the world is thinned out.</summary>
public sealed class SeeThroughTests
{
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(60f, 0f)]
    [InlineData(90f, 0.8f)]
    public void The_line_runs_from_the_eye_towards_the_car_and_stops_short_of_every_part_of_it(float kmh, float steer)
    {
        var drive = new DriveFixture();
        SceneObject o = drive.Engine.CreateObject("camera");
        Camera camera = o.AddComponent<Camera>();
        o.AddComponent(new ChaseCamera { Target = drive.Car });
        // 180 frames of 1/60 s give the camera three simulated seconds behind the car; speed and
        // steering are set again before every frame.
        for (int i = 0; i < 180; i++)
        {
            drive.HoldSpeed(kmh);
            drive.Car.Steer = steer;
            drive.Engine.RunFrame(1f / 60f);
        }

        Vector3 eye = camera.Transform.Position;
        Vector4 line = SceneRenderer.SeeThroughTo(camera, eye);
        var end = new Vector3(line.X, line.Y, line.Z);
        Transform car = drive.Car.Transform;
        Vector3 size = drive.Car.Tuning.Size;
        // The car's origin lies at the bottom of its box, so the middle is half the height above
        // it.
        Vector3 middle = car.TransformPoint(new Vector3(0f, size.Y / 2f, 0f));
        Assert.True(line.W > 0.5f && line.W < 2f, $"radius {line.W}");
        Vector3 dir = Vector3.Normalize(middle - eye);
        Assert.True(Vector3.Distance(Vector3.Normalize(end - eye), dir) < 1e-3f, "the line does not point at the car's middle");
        float reach = Vector3.Distance(end, eye);
        for (int i = 0; i < 8; i++)
        {
            // The three bits of i pick the sides: i = 5 (binary 101) gives +X/2, the bottom and
            // +Z/2.
            var corner = new Vector3((i & 1) == 0 ? -size.X / 2f : size.X / 2f, (i & 2) == 0 ? 0f : size.Y, (i & 4) == 0 ? -size.Z / 2f : size.Z / 2f);
            // Projecting each corner on the line's direction gives its depth from the eye; a box
            // is convex, so its nearest point is a corner.
            float along = Vector3.Dot(car.TransformPoint(corner) - eye, dir);
            Assert.True(along > reach + 0.1f, $"corner {corner} of the car lies {along:0.00} m along the line, inside its {reach:0.00} m");
        }
    }

    [Fact]
    public void A_camera_that_follows_no_car_thins_out_nothing()
    {
        var drive = new DriveFixture();
        Camera still = drive.Engine.CreateObject("still camera").AddComponent<Camera>();
        SceneObject chasing = drive.Engine.CreateObject("chase camera");
        Camera waiting = chasing.AddComponent<Camera>();
        chasing.AddComponent(new ChaseCamera());
        drive.Engine.RunFrame(1f / 60f);

        Assert.Equal(Vector4.Zero, SceneRenderer.SeeThroughTo(still, Vector3.Zero));
        Assert.Equal(Vector4.Zero, SceneRenderer.SeeThroughTo(waiting, Vector3.Zero));
    }
}
