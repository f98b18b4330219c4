/*
 * Drives a car with a chase camera behind it, frame by frame, and checks what the viewer would
 * get: the car's size on screen, the shake after a knock, and how the camera deals with things
 * between it and the car. Rig ties a camera and its chase to a drive fixture and advances the
 * engine at 60 frames a second. Most tests let the camera settle for half a second, note its free
 * distance, add an obstacle, and run on to see the camera react. Removing the obstacle then shows
 * whether it recovers.
 */
using System.Numerics;
using Bluelight.Host.Core;
using Bluelight.Host.Physics;
using Bluelight.Host.Rendering;
using Bluelight.Host.Vehicle;
using Xunit.Abstractions;

namespace Bluelight.Tests.Host.Vehicle;

public sealed class ChaseCameraTests(ITestOutputHelper output)
{
    private sealed class Rig
    {
        public Rig(DriveFixture drive)
        {
            Drive = drive;
            SceneObject o = drive.Engine.CreateObject("camera");
            Camera = o.AddComponent<Camera>();
            // The target is set before the chase joins the camera's object, so it has a car to
            // follow from its first frame.
            Chase = new ChaseCamera { Target = drive.Car };
            o.AddComponent(Chase);
        }

        public DriveFixture Drive { get; }

        public Camera Camera { get; }

        public ChaseCamera Chase { get; }

        public Vector3 Eye => Camera.Transform.Position;

        /// <summary>Height in pixels of the car's body box on a 1280×720 screen.</summary>
        public float CarPixels()
        {
            Transform view = Camera.Transform;
            Transform car = Drive.Car.Transform;
            Vector3 size = Drive.Car.Tuning.Size;
            // The field of view is the full vertical angle in degrees, so π / 360 gives half of it
            // in radians.
            float tan = MathF.Tan(Camera.FieldOfView * MathF.PI / 360f);
            float top = float.NegativeInfinity, bottom = float.PositiveInfinity;
            for (int i = 0; i < 8; i++)
            {
                // The three bits of i choose side, height and end, which covers the eight corners.
                // For i = 5 that is the +X side, the bottom and the +Z end. Height runs from 0
                // because the car's origin is at its base.
                var local = new Vector3((i & 1) == 0 ? -size.X / 2f : size.X / 2f, (i & 2) == 0 ? 0f : size.Y, (i & 4) == 0 ? -size.Z / 2f : size.Z / 2f);
                Vector3 rel = car.TransformPoint(local) - view.Position;
                // Height over depth, divided by the tangent, runs from −1 to 1 across the screen,
                // and half of 720 pixels is 360. With a 60° view, a point 1 m up and 6 m ahead
                // lies 1 / 6 / 0.577 × 360, about 104 pixels above the middle. Each corner has to
                // be in front of the camera.
                float y = Vector3.Dot(rel, view.Up) / Vector3.Dot(rel, view.Forward) / tan * 360f;
                top = MathF.Max(top, y);
                bottom = MathF.Min(bottom, y);
            }

            return top - bottom;
        }

        public void Run(float seconds, float kmh)
        {
            // The speed is set again before each frame so that drag and rolling do not slow the
            // car. A time of 1f / 60f runs a single frame.
            for (int i = 0; i < seconds * 60f; i++)
            {
                Drive.HoldSpeed(kmh);
                Drive.Engine.RunFrame(1f / 60f);
            }
        }
    }

    [Fact]
    public void The_car_keeps_a_readable_size_on_screen_at_every_speed()
    {
        // The car covers about 500 m during the runs below, so the ground is made large enough to
        // stay under it.
        var rig = new Rig(new DriveFixture(groundSize: 12000f));
        rig.Run(1f, 0f);
        float atRest = rig.CarPixels();
        foreach (float kmh in new[] { 60f, 120f, 185f })
        {
            // Setting the velocity directly skips the time needed to accelerate; 185 km/h is 51.4
            // m/s. The five seconds after it let the camera settle at the new speed.
            rig.Drive.Car.Body!.Velocity = rig.Drive.Car.Transform.Forward * (kmh / 3.6f);
            rig.Run(5f, kmh);
            float px = rig.CarPixels();
            output.WriteLine($"{rig.Drive.Car.SpeedKmh:0} km/h: car {px:0} px high (at rest {atRest:0}), fov {rig.Camera.FieldOfView:0}");
            Assert.True(px > atRest * 0.8f, $"at {kmh} km/h the car is {px:0} px high against {atRest:0} px at rest");
            // Measured along the car's forward direction, so a camera beside or in front of the
            // car fails even if the size is right.
            Assert.True(Vector3.Dot(rig.Drive.Car.Transform.Position - rig.Eye, rig.Drive.Car.Transform.Forward) > 3f, "the camera is not behind the car");
        }
    }

    [Fact]
    public void A_knock_shakes_the_view_by_its_strength_and_dies_away()
    {
        // Runs one frame at a time and returns the greatest length of the shake. In each frame it
        // also checks that the camera was given the chase's current shake.
        float Peak(ChaseCamera chase, Rig rig, float seconds)
        {
            float peak = 0f;
            for (int i = 0; i < seconds * 60f; i++)
            {
                rig.Run(1f / 60f, 0f);
                peak = MathF.Max(peak, chase.CurrentShake.Length());
                Assert.Equal(chase.CurrentShake, rig.Camera.Shake);
            }

            return peak;
        }

        var rig = new Rig(new DriveFixture());
        rig.Run(0.5f, 0f);
        Assert.Equal(Vector3.Zero, rig.Camera.Shake);

        rig.Chase.Kick(0.2f);
        float light = Peak(rig.Chase, rig, 0.2f);
        // The peak is not needed here; the call only lets the light shake run out, so that it adds
        // nothing to the hard one.
        Peak(rig.Chase, rig, 1f);
        Assert.Equal(Vector3.Zero, rig.Camera.Shake);

        rig.Chase.Kick(1f);
        // A touch in the middle of a crash does not cut the crash's shake short.
        rig.Run(2f / 60f, 0f);
        rig.Chase.Kick(0.1f);
        float hard = Peak(rig.Chase, rig, 0.2f);
        // The knocks differ five to one, but the peaks are sampled frame by frame, so only a clear
        // gap is asked for.
        Assert.True(light > 0f && hard > light * 2.5f, $"a light knock shook {light:0.000} m, a hard one {hard:0.000} m");
        Assert.True(hard <= rig.Chase.ShakeMetres, $"the shake {hard} m is larger than the largest one");
        // The weak touch must not keep the shake going either: after its full length it is gone
        // completely.
        Peak(rig.Chase, rig, rig.Chase.ShakeSeconds);
        Assert.Equal(Vector3.Zero, rig.Camera.Shake);

        // Not-a-number and negative strengths must leave the view still. A NaN let in would spread
        // into the camera's position.
        rig.Chase.Kick(float.NaN);
        rig.Chase.Kick(-1f);
        Assert.Equal(0f, Peak(rig.Chase, rig, 0.1f));
    }

    public static TheoryData<string, float> InTheWay => new()
    {
        // Mass 0: a static building.
        { "a building behind the car", 0f },
        { "a police car behind the car", 1400f },
    };

    [Theory]
    [MemberData(nameof(InTheWay))]
    public void The_camera_eases_in_front_of_what_stands_behind_the_car_within_a_few_frames_and_back_out_when_it_goes(string what, float mass)
    {
        var drive = new DriveFixture();
        var rig = new Rig(drive);
        rig.Run(0.5f, 0f);
        // The distance with nothing in the way, which the camera has to find again at the end.
        float free = rig.Chase.CurrentDistance;
        Vector3 back = -drive.Car.Transform.Forward;
        // The block is 4 m high and its centre 2 m up, so it stands level with the car's base.
        Vector3 at = drive.Car.Transform.Position + back * 5.5f + new Vector3(0, 2f, 0);
        SceneObject block = drive.Engine.CreateObject(what);
        block.Transform.Position = at;
        block.AddComponent(new BoxCollider { Size = new Vector3(12f, 4f, 2f) });
        RigidBody? body = null;
        if (mass > 0f)
        {
            // A kinematic body stays where it is put, so the obstacle counts as a movable thing by
            // its mass without being pushed about during the test.
            body = new RigidBody { Mass = mass, IsKinematic = true };
            block.AddComponent(body);
        }

        // The block is 2 m thick, its centre 5.5 m behind the car.
        const float wallNear = 4.5f;
        rig.Run(1f / 60f, 0f);
        float firstFrame = rig.Chase.CurrentDistance;
        rig.Run(0.25f, 0f);
        // Both readings are needed: a camera that jumped in at once would show the same distance
        // on the first frame as a quarter of a second later.
        Assert.True(firstFrame > rig.Chase.CurrentDistance + 0.3f, $"the camera jumped in at once ({firstFrame:0.00} m on the first frame, {rig.Chase.CurrentDistance:0.00} m after)");
        // Projecting onto the backward direction leaves out height and sideways offset, so the
        // value compares directly with the wall's face.
        float eyeBehind = Vector3.Dot(rig.Eye - drive.Car.Transform.Position, back);
        output.WriteLine($"{what}: eye {eyeBehind:0.00} m behind the car, wall face at {wallNear:0.00} m, distance {rig.Chase.CurrentDistance:0.00} (free {free:0.00})");
        Assert.True(eyeBehind < wallNear - 0.2f, $"the camera stands {eyeBehind} m behind the car, inside {what} whose face is at {wallNear} m");
        Assert.True(eyeBehind > 0.5f, "the camera went past the car");

        drive.Engine.Destroy(block);
        rig.Run(1.5f, 0f);
        Assert.Equal(free, rig.Chase.CurrentDistance, 0.05f);
    }

    [Theory]
    [InlineData(3.2f)]
    [InlineData(4.5f)]
    public void Backed_against_a_building_the_car_stays_whole_on_screen(float wallBehind)
    {
        var drive = new DriveFixture();
        var rig = new Rig(drive);
        rig.Run(0.5f, 0f);
        SceneObject wall = drive.Engine.CreateObject("building");
        // The building is 10 m deep, so adding half of that puts its near face exactly wallBehind
        // metres behind the car's origin: 3.2 gives a centre at 8.2.
        wall.Transform.Position = drive.Car.Transform.Position - drive.Car.Transform.Forward * (wallBehind + 5f) + new Vector3(0, 10f, 0);
        wall.AddComponent(new BoxCollider { Size = new Vector3(30f, 20f, 10f) });
        rig.Run(1f, 0f);

        Transform view = rig.Camera.Transform;
        Transform car = drive.Car.Transform;
        Vector3 size = drive.Car.Tuning.Size;
        float tanV = MathF.Tan(rig.Camera.FieldOfView * MathF.PI / 360f);
        // The horizontal half-angle's tangent is the vertical one times the shape of the screen,
        // taken as 16:9.
        float tanH = tanV * 16f / 9f;
        for (int i = 0; i < 8; i++)
        {
            var local = new Vector3((i & 1) == 0 ? -size.X / 2f : size.X / 2f, (i & 2) == 0 ? 0f : size.Y, (i & 4) == 0 ? -size.Z / 2f : size.Z / 2f);
            Vector3 rel = car.TransformPoint(local) - view.Position;
            float z = Vector3.Dot(rel, view.Forward);
            // Both values run from −1 to 1 over the visible screen, so a corner is in view when
            // neither goes beyond. The depth check beside them matters because a point behind the
            // camera could still give small values.
            float x = Vector3.Dot(rel, view.Right) / (z * tanH), y = Vector3.Dot(rel, view.Up) / (z * tanV);
            Assert.True(z > 0.2f && MathF.Abs(x) < 1f && MathF.Abs(y) < 1f, $"with a wall {wallBehind} m behind, corner {local} of the car is off screen ({x:0.00}, {y:0.00}, {z:0.00} m ahead)");
        }

        Assert.True(Vector3.Dot(rig.Eye - car.Position, -car.Forward) < wallBehind, "the camera stands inside the building");
    }

    [Fact]
    public void A_lamp_post_behind_the_car_is_looked_past_but_a_wall_as_wide_is_not()
    {
        // Each call makes a world of its own, so the post cannot affect the run with the wall. The
        // two things share height, depth and place, and differ only in width.
        float Reach(Vector3 size)
        {
            var drive = new DriveFixture();
            var rig = new Rig(drive);
            rig.Run(0.5f, 0f);
            SceneObject thing = drive.Engine.CreateObject("in the way");
            thing.Transform.Position = drive.Car.Transform.Position - drive.Car.Transform.Forward * 4f + new Vector3(0, 2f, 0);
            thing.AddComponent(new BoxCollider { Size = size });
            rig.Run(0.5f, 0f);
            return rig.Chase.CurrentDistance;
        }

        var drive = new DriveFixture();
        var free = new Rig(drive);
        free.Run(1f, 0f);
        Assert.Equal(free.Chase.CurrentDistance, Reach(new Vector3(0.3f, 6f, 0.3f)), 0.05f);
        // The wall must bring the camera in by more than a metre, while the post may change the
        // distance by no more than 0.05 m.
        Assert.True(Reach(new Vector3(3f, 6f, 0.3f)) < free.Chase.CurrentDistance - 1f, "the camera stayed behind a wall");
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(0.3f, true)]
    [InlineData(3f, false)]
    public void Only_a_thin_thing_between_camera_and_car_asks_for_the_view_to_be_thinned_and_it_lets_go_after_it_goes(float width, bool thin)
    {
        var drive = new DriveFixture();
        var rig = new Rig(drive);
        rig.Run(0.5f, 0f);
        SceneObject? thing = null;
        // A width of 0 stands for an empty road: nothing is created, and the flag must stay off by
        // itself.
        if (width > 0f)
        {
            thing = drive.Engine.CreateObject("in the way");
            thing.Transform.Position = drive.Car.Transform.Position - drive.Car.Transform.Forward * 4f + new Vector3(0, 2f, 0);
            thing.AddComponent(new BoxCollider { Size = new Vector3(width, 6f, 0.3f) });
        }

        rig.Run(0.5f, 0f);
        Assert.Equal(thin, rig.Chase.ThinInView);
        if (thing is not null)
        {
            drive.Engine.Destroy(thing);
            // The flag may take a moment to clear, so a second passes before it is checked.
            rig.Run(1f, 0f);
            Assert.False(rig.Chase.ThinInView, "still thinning out after the post went");
        }
    }

    [Fact]
    public void The_camera_looks_over_a_police_car_on_the_cars_tail()
    {
        var drive = new DriveFixture();
        var rig = new Rig(drive);
        rig.Run(0.5f, 0f);
        Vector3 back = -drive.Car.Transform.Forward;
        SceneObject police = drive.Engine.CreateObject("police car");
        // Its nose a metre off the rear bumper, its roof a little above the car's.
        police.Transform.Position = drive.Car.Transform.Position + back * (2.15f + 1f + 2.15f) + new Vector3(0, 0.85f, 0);
        // The box is 1.7 m high around a centre 0.85 m up, so it stands on the ground. Half of its
        // 4.3 m length is the 2.15 in the position above.
        police.AddComponent(new BoxCollider { Size = new Vector3(1.9f, 1.7f, 4.3f) });
        police.AddComponent(new RigidBody { Mass = 1600f, IsKinematic = true });
        PhysicsWorld world = PhysicsWorld.For(drive.Engine);
        Vector3 middle = drive.Car.Transform.Position + new Vector3(0, 0.6f, 0);
        // Casts a ray from the camera to a point 0.6 m above the car's origin and no further,
        // leaving out the car itself, so a hit means that something else stands between them.
        bool Hidden() => world.Raycast(rig.Eye, middle - rig.Eye, Vector3.Distance(middle, rig.Eye), drive.Car.SceneObject, out _);

        drive.Engine.RunFrame(1f / 60f);
        // Without this check the test could pass with a police car that never blocked the view.
        Assert.True(Hidden(), "the police car does not stand in the way to begin with");
        rig.Run(1.5f, 0f);
        output.WriteLine($"raised {rig.Chase.CurrentLift:0.00} m, eye at {rig.Eye}, distance {rig.Chase.CurrentDistance:0.00}");
        Assert.False(Hidden(), "the car is still hidden behind the police car");

        drive.Engine.Destroy(police);
        rig.Run(3f, 0f);
        // With the way clear again the camera must come back down, not stay at the raised height.
        Assert.Equal(0f, rig.Chase.CurrentLift, 0.01f);
    }

    [Fact]
    public void A_cone_behind_the_car_does_not_move_the_camera()
    {
        var drive = new DriveFixture();
        var rig = new Rig(drive);
        rig.Run(0.5f, 0f);
        float free = rig.Chase.CurrentDistance;
        Vector3 eye = rig.Eye;
        SceneObject cone = drive.Engine.CreateObject("cone");
        // Halfway along the line from just above the car to the camera, so the cone stands
        // squarely in the line of sight.
        cone.Transform.Position = Vector3.Lerp(drive.Car.Transform.Position + new Vector3(0, 1.45f, 0), eye, 0.5f);
        cone.AddComponent(new BoxCollider { Size = new Vector3(0.5f, 0.8f, 0.5f) });
        cone.AddComponent(new RigidBody { Mass = 3f, IsKinematic = true });
        rig.Run(0.1f, 0f);
        // The tolerance is tighter than for the post: a body of 3 kg must not even start the
        // camera easing in.
        Assert.Equal(free, rig.Chase.CurrentDistance, 0.01f);
    }
}
