/*
 * Drives a complete engine with scripted keys, pointer and pad axes, then checks what reaches the
 * car, the on-screen controls, the chase camera and the sounds. PlayerFixture builds the scene; a
 * test changes its Script, calls Run to step 60 frames per simulated second, and only then reads
 * the results, because input takes effect inside a frame. Each test makes its own fixture, so no
 * state passes from one to another. The limits on speed, distance and sound rest on the values of
 * a plain new CarTuning, so a change of tuning can move them.
 */
using System.Numerics;
using Bluelight.Host.Audio;
using Bluelight.Host.Core;
using Bluelight.Host.Input;
using Bluelight.Host.Physics;
using Bluelight.Host.Rendering;
using Bluelight.Host.Ui;
using Bluelight.Host.Vehicle;

namespace Bluelight.Tests.Host.Vehicle;

/// <summary>A player car on a road, with scripted input, the on-screen controls and a chase camera.</summary>
internal sealed class PlayerFixture
{
    /// <summary>
    /// The input method is stored before the controls and the input component are added, so both
    /// start out with it.
    /// </summary>
    public PlayerFixture(MobileInputMethod method = MobileInputMethod.TouchButtons)
    {
        // Script has a property initializer, which runs before this body, so the engine receives
        // the same instance the tests later change. Rethrowing lets an exception in a component's
        // hook fail the test.
        Engine = new Engine(new EngineOptions { RethrowHookExceptions = true }) { InputSource = Script };
        VehicleSettings.For(Engine).InputMethod = method;
        SceneObject ground = Engine.CreateObject("ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        // The box is 1 m thick and centred at y = -0.5, which puts the road surface at y = 0.
        ground.AddComponent(new BoxCollider { Size = new Vector3(2000, 1, 2000) });
        SceneObject root = Engine.CreateObject("player car");
        // The tag matters: nothing hands the car to CarInput, so the tag is what marks it as the
        // one to drive.
        root.Tag = "Player";
        Car = CarRig.Build(root, new CarTuning()).Controller;
        SceneObject canvas = Engine.CreateObject("HUD");
        canvas.AddComponent(new Canvas());
        Controls = Engine.CreateObject("Controls", canvas).AddComponent<DrivingControls>();
        Engine.CreateObject("input").AddComponent<CarInput>();
        // Thirty frames pass before a test acts, which gives the car time to settle on the ground.
        Run(0.5f);
    }

    public ScriptedInput Script { get; } = new();

    public Engine Engine { get; }

    public CarController Car { get; }

    public DrivingControls Controls { get; }

    /// <summary>
    /// Uses the script's own screen size, so the result can go straight to MovePointer.
    /// </summary>
    public Vector2 CentreOf(Widget w) => w.ScreenRectFor(Script.ScreenSize).Center;

    public void Run(float seconds)
    {
        // A fraction of a frame counts as a whole one: 0.25 s gives 15 frames, while 0.26 s (15.6)
        // would give 16.
        for (int i = 0; i < seconds * 60f; i++)
        {
            Engine.RunFrame(1f / 60f);
        }
    }
}

public sealed class DrivingInputTests
{
    [Fact]
    public void The_keyboard_drives_the_car_tagged_Player()
    {
        var p = new PlayerFixture();
        p.Script.Hold(Key.W);
        p.Script.Hold(Key.D);
        p.Script.Hold(Key.Space);
        p.Run(0.1f);

        Assert.Equal(1f, p.Car.Throttle);
        Assert.True(p.Car.Handbrake);
        // The keys steer in gradually, as a stick would, and reach full lock at a standstill.
        Assert.InRange(p.Car.Steer, 0.1f, 0.6f);
        // With the first 0.1 s this makes 0.4 s of holding D, by which time the ramp must have
        // ended at exactly 1.
        p.Run(0.3f);
        Assert.Equal(1f, p.Car.Steer);

        // Without this, D and Space would still be down and would work against Left and the
        // handbrake check below.
        p.Script.ReleaseAll();
        p.Script.Hold(Key.Up);
        p.Script.Hold(Key.Left);
        p.Run(2f);
        // The limit is looser than full lock because the car is moving by now, at more than 15
        // km/h.
        Assert.True(p.Car.Steer < -0.6f, $"steer {p.Car.Steer}");
        Assert.False(p.Car.Handbrake);
        Assert.True(p.Car.SpeedKmh > 15f);

        p.Script.Release(Key.Left);
        // Letting go must bring the steering back to exactly zero within 15 frames, not just close
        // to it.
        p.Run(0.25f);
        Assert.Equal(0f, p.Car.Steer);
    }

    /// <summary>
    /// Each row holds the method, the gesture and the steer it must give, from -1 (left) to 1
    /// (right). The gesture text must match a case label in the test's switch exactly, or no
    /// gesture is made. The wheel row expects 90 / 135, about 0.667, for a quarter turn.
    /// </summary>
    public static TheoryData<MobileInputMethod, string, float> SteeringCases => new()
    {
        { MobileInputMethod.TouchButtons, "right button", 1f },
        { MobileInputMethod.TouchButtons, "left button", -1f },
        { MobileInputMethod.SteeringWheel, "wheel dragged a quarter turn clockwise", 90f / 135f },
        { MobileInputMethod.Tilt, "mouse at the right edge", 1f },
        { MobileInputMethod.Tilt, "mouse a little left of the middle", -0.5f },
        { MobileInputMethod.Tilt, "left stick half left", -0.5f },
    };

    [Theory]
    [MemberData(nameof(SteeringCases))]
    public void Each_input_method_steers_with_its_desktop_form(MobileInputMethod method, string gesture, float expected)
    {
        var p = new PlayerFixture(method);
        Vector2 screen = p.Script.ScreenSize;
        switch (gesture)
        {
            case "right button":
                p.Script.MovePointer(p.CentreOf(p.Controls.RightButton!));
                p.Script.PressPointer();
                break;
            case "left button":
                p.Script.MovePointer(p.CentreOf(p.Controls.LeftButton!));
                p.Script.PressPointer();
                break;
            case "wheel dragged a quarter turn clockwise":
                ScreenRect r = p.Controls.SteeringWheel!.ScreenRectFor(screen);
                // Grabs the wheel above its centre, at 0.4 of its height, so that the later move
                // to the right of the centre is a quarter turn clockwise.
                p.Script.MovePointer(r.Center - new Vector2(0, r.Height * 0.4f));
                p.Script.PressPointer();
                // The press needs frames of its own at the top; otherwise the wheel would first
                // see the pointer at the right and there would be no drag to measure.
                p.Run(0.1f);
                p.Script.MovePointer(r.Center + new Vector2(r.Width * 0.4f, 0));
                break;
            case "mouse at the right edge":
                p.Script.MovePointer(new Vector2(screen.X - 1, screen.Y / 2));
                break;
            case "mouse a little left of the middle":
                // The pointer sits left of the middle by half of TiltRange, as a share of the
                // width, and must give half lock. With a TiltRange of 0.2 and a width of 1000, x
                // is 400.
                p.Script.MovePointer(new Vector2(screen.X * (0.5f - 0.5f * p.Controls.TiltRange), screen.Y / 2));
                break;
            case "left stick half left":
                p.Script.SetAxis(PadAxis.LeftX, -0.5f);
                break;
        }

        p.Run(0.1f);

        Assert.Equal(expected, p.Car.Steer, 0.02f);
        p.Script.ReleaseAll();
        // Tilt steers by where the pointer is, not by a press, so letting go is not expected to
        // centre it.
        if (method != MobileInputMethod.Tilt)
        {
            p.Run(1f);
            Assert.Equal(0f, p.Car.Steer, 0.01f);
        }
    }

    [Fact]
    public void Every_on_screen_control_has_a_solid_backing_so_the_street_never_shows_through()
    {
        var p = new PlayerFixture(MobileInputMethod.SteeringWheel);
        // The left and right buttons are read although the wheel is the chosen method, so they
        // must exist even while hidden. The brake's backing is the Button that shares its scene
        // object.
        Widget[] backings = [p.Controls.LeftButton!, p.Controls.RightButton!, p.Controls.AccelerateButton!, p.Controls.HandbrakeButton!,
            p.Controls.BrakeButton!.SceneObject.GetComponent<Button>()!, p.Controls.SteeringWheel!];
        Assert.All(backings, w => Assert.Equal(255, w.Color.A));
    }

    [Fact]
    public void Only_the_chosen_methods_steering_widgets_are_shown()
    {
        var p = new PlayerFixture(MobileInputMethod.SteeringWheel);
        Assert.True(p.Controls.SteeringWheel!.SceneObject.Shown);
        Assert.False(p.Controls.LeftButton!.SceneObject.Shown);

        // The setting is changed while the engine runs, so the controls have to pick it up during
        // later frames and not only when they are built.
        VehicleSettings.For(p.Engine).InputMethod = MobileInputMethod.Tilt;
        p.Run(0.1f);
        Assert.False(p.Controls.SteeringWheel.SceneObject.Shown);
        Assert.False(p.Controls.RightButton!.SceneObject.Shown);
        Assert.True(p.Controls.AccelerateButton!.SceneObject.Shown);
    }

    [Fact]
    public void Holding_the_brake_button_brakes_its_target_body()
    {
        var p = new PlayerFixture();
        p.Controls.BrakeButton!.TargetBody = p.Car.Body;
        // The speed is set directly at 20 m/s to avoid a long run-up. One second of braking must
        // then bring it below 13 m/s.
        p.Car.Body!.Velocity = p.Car.Transform.Forward * 20f;
        p.Run(0.1f);

        p.Script.MovePointer(p.CentreOf(p.Controls.BrakeButton.SceneObject.GetComponent<Button>()!));
        p.Script.PressPointer();
        p.Run(1f);

        Assert.True(p.Controls.BrakeButton.Held);
        Assert.True(p.Car.ForwardSpeed < 13f, $"still at {p.Car.ForwardSpeed} m/s");

        // A body without a car is slowed too.
        SceneObject crate = p.Engine.CreateObject("crate");
        crate.Transform.Position = new Vector3(20, 0.5f, 0);
        crate.AddComponent(new BoxCollider());
        // The crate has no CarController, so the button has to act on the rigid body itself.
        var body = new RigidBody { Mass = 50f, Velocity = new Vector3(10, 0, 0) };
        crate.AddComponent(body);
        // The pointer is still pressed from before, so changing the target is enough to start
        // braking the crate.
        p.Controls.BrakeButton.TargetBody = body;
        p.Run(1f);
        Assert.True(body.Velocity.Length() < 2f);
    }

    [Fact]
    public void The_chase_camera_follows_the_player_car_from_behind_when_its_target_is_not_in_the_scene()
    {
        var p = new PlayerFixture();
        SceneObject camObj = p.Engine.CreateObject("Drive_CAM");
        var cam = camObj.AddComponent<Camera>();
        // This controller is never added to a scene object, so the camera has to fall back to the
        // player car.
        var notPlaced = new CarController();
        var chase = new ChaseCamera { Target = notPlaced };
        camObj.AddComponent(chase);
        p.Run(0.5f);
        Assert.Same(p.Car, chase.Following);
        // Taken while the car stands still, as the base for the check that the view widens with
        // speed.
        float slowFov = cam.FieldOfView;

        p.Script.Hold(Key.W);
        p.Run(8f);

        Vector3 toCar = p.Car.Transform.Position - camObj.Transform.Position;
        // The dot product is the distance along the car's heading from camera to car. It is
        // positive when the camera is behind, and here must exceed 4 m.
        Assert.True(Vector3.Dot(toCar, p.Car.Transform.Forward) > 4f, "camera is not behind the car");
        Assert.True(camObj.Transform.Position.Y > p.Car.Transform.Position.Y + 1f);
        Assert.True(Vector3.Dot(camObj.Transform.Forward, Vector3.Normalize(toCar)) > 0.9f, "camera does not look at the car");
        Assert.True(cam.FieldOfView > slowFov + 3f);

        // With the player car gone too there is nothing left to fall back to, so Following must
        // become null, not keep the destroyed car.
        p.Engine.Destroy(p.Car.SceneObject);
        p.Run(0.1f);
        Assert.Null(chase.Following);
    }

    [Fact]
    public void Engine_sound_follows_the_revs_and_a_crash_thumps()
    {
        var p = new PlayerFixture();
        SceneObject wall = p.Engine.CreateObject("wall");
        // The wall is 1 m thick, so its near face is at z = 39.5, straight ahead of the car.
        wall.Transform.Position = new Vector3(0, 1, 40);
        wall.AddComponent(new BoxCollider { Size = new Vector3(10, 2, 1) });
        CarAudio audio = p.Car.GetComponent<CarAudio>()!;
        // The ears ride along, as the chase camera's do.
        p.Engine.CreateObject("ears", p.Car.SceneObject).AddComponent(new Camera());
        p.Run(0.05f);
        float idlePitch = audio.EngineSound!.Pitch;
        Assert.True(audio.EngineSound.IsPlaying);

        float idleRpm = audio.EngineVoice!.Rpm;
        p.Script.Hold(Key.W);
        p.Run(1.5f);
        Assert.True(audio.EngineSound.Pitch > idlePitch + 0.3f);
        Assert.True(audio.EngineVoice.Rpm > idleRpm + 1000f, "the engine's voice follows the revs");
        Assert.True(audio.EngineVoice.Load > 0.8f);
        // Proves that the car has not reached the wall yet, so the voice found later comes from
        // the impact.
        Assert.DoesNotContain(p.Engine.Audio.Playing(), v => v.Name.StartsWith("crash", StringComparison.Ordinal));

        p.Run(4f);
        // Exactly one crash voice must be present when these 4 s end. Moving the wall or changing
        // the acceleration shifts the moment of impact and can upset this check.
        Voice thump = Assert.Single(p.Engine.Audio.Playing(), v => v.Name.StartsWith("crash", StringComparison.Ordinal));
        Assert.Equal("crash-wall", thump.Name);
        Assert.True(thump.Gain > 0.3f);
    }

    [Fact]
    public void Tyres_squeal_in_a_handbrake_turn_and_are_quiet_when_gripping()
    {
        var p = new PlayerFixture();
        CarAudio audio = p.Car.GetComponent<CarAudio>()!;
        p.Script.Hold(Key.W);
        p.Run(4f);
        // Four seconds of straight acceleration must leave the tyres silent, so the squeal below
        // comes from the turn.
        Assert.False(audio.SquealSound!.IsPlaying);

        p.Script.Hold(Key.Space);
        p.Script.Hold(Key.D);
        bool squealed = false;
        // Looks after every frame for one second, because a squeal may start and stop between two
        // wider checks.
        for (int i = 0; i < 60; i++)
        {
            p.Run(1f / 60f);
            squealed |= audio.SquealSound.IsPlaying && audio.SquealSound.Volume > 0.2f;
        }

        Assert.True(squealed);
    }

    [Fact]
    public void Tyres_rumble_where_a_merged_ground_says_it_is_rough_and_not_before()
    {
        var p = new PlayerFixture();
        // One collider for the whole ground, rough only from 15 m ahead on (a kerb, a lawn).
        p.Engine.FindObject("ground")!.AddComponent(new RoughGround { RumbleAt = at => at.Z > 15f ? 1f : 0f });
        p.Script.Hold(Key.W);
        p.Run(0.8f);
        TyreVoice tyres = Assert.IsType<TyreVoice>(Assert.Single(p.Engine.Audio.Playing(), v => v.Name == "tyres"));
        // The car's position must be 3 m short of the rough part, which leaves room for wheels
        // ahead of that point.
        Assert.True(p.Car.Transform.Position.Z < 12f);
        Assert.Equal(0f, tyres.Rumble);

        // W is still held, so the car rolls on until it is 5 m past the edge of the rough ground.
        while (p.Car.Transform.Position.Z < 20f)
        {
            p.Run(0.1f);
        }

        Assert.True(tyres.Rumble > 0.3f, $"rumble {tyres.Rumble} on rough ground");
    }

    [Fact]
    public void Front_wheels_turn_with_the_steering_and_all_wheels_spin_as_the_car_rolls()
    {
        var p = new PlayerFixture();
        p.Script.Hold(Key.W);
        p.Script.Hold(Key.A);
        p.Run(1f);
        // Index 0 is a front wheel, which steers; index 2 is a rear wheel, which must stay in line
        // with the car.
        Wheel fl = p.Car.Wheels[0], rl = p.Car.Wheels[2];
        float spinBefore = rl.SpinAngle;
        p.Run(0.1f);

        // A wheel pointing left has a negative share along the car's right side; -0.1 is a turn of
        // about 6 degrees.
        Assert.True(Vector3.Dot(fl.Pivot!.Transform.Forward, p.Car.Transform.Right) < -0.1f, "front wheel does not point left");
        Assert.Equal(1f, Vector3.Dot(rl.Pivot!.Transform.Forward, p.Car.Transform.Forward), 0.001f);
        Assert.NotEqual(spinBefore, rl.SpinAngle);
        // Steering turns the Pivot and rolling turns the Spinner, about its local X axis by
        // SpinAngle in radians, so neither disturbs the other.
        Assert.Equal(Quaternion.CreateFromAxisAngle(Vector3.UnitX, rl.SpinAngle), rl.Spinner!.Transform.LocalRotation);
    }
}

public sealed class KeyboardSteeringTests(Xunit.Abstractions.ITestOutputHelper output)
{
    /// <summary>
    /// Degrees from +Z towards +X, so a forward of (1, 0, 0) gives 90. The result jumps at ±180,
    /// but the car starts near 0 and turns little, so two headings can be subtracted directly.
    /// </summary>
    private static float Heading(CarController car) => MathF.Atan2(car.Transform.Forward.X, car.Transform.Forward.Z) * 180f / MathF.PI;

    /// <summary>
    /// The allowed turn shrinks as the speed grows. The lower limit of 2 degrees in the test makes
    /// sure that a tap still does something.
    /// </summary>
    [Theory]
    [InlineData(40f, 25f)]
    [InlineData(70f, 15f)]
    [InlineData(110f, 10f)]
    public void A_half_second_tap_at_speed_turns_the_car_a_little_not_a_corner(float kmh, float maxDegrees)
    {
        var p = new PlayerFixture();
        // Divides by 3.6 to get m/s: 70 km/h is about 19.4 m/s.
        p.Car.Body!.Velocity = p.Car.Transform.Forward * (kmh / 3.6f);
        // With the accelerator held, as a player tapping to change lanes would.
        p.Script.Hold(Key.W);
        p.Run(0.2f);
        float start = Heading(p.Car);
        p.Script.Hold(Key.D);
        p.Run(0.5f);
        p.Script.Release(Key.D);
        // The car goes on turning while the steering returns to centre, so the heading is read
        // only after that has died down.
        p.Run(1.5f);
        float turned = MathF.Abs(Heading(p.Car) - start);
        output.WriteLine($"{kmh} km/h: a 0.5 s tap turned the car {turned:0.0}°");
        Assert.InRange(turned, 2f, maxDegrees);
    }
}
