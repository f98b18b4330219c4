/*
 * Checks that a gamepad drives the car, and how it shares control with the pointer, the on-screen
 * controls, rebound keys and the steering sensitivity. The tests use PlayerFixture: they set axes
 * or buttons on its Script, run a few frames and read the car's inputs. Analogue values are
 * compared exactly or to three decimals, since the stick, unlike the keys, has no gradual ramp.
 */
using Bluelight.Host.Input;
using Bluelight.Host.Storage;
using Bluelight.Host.Vehicle;

namespace Bluelight.Tests.Host.Vehicle;

/// <summary>The gamepad drives through the same input seam a window fills: triggers, stick and buttons.</summary>
public sealed class PadDrivingTests
{
    [Theory]
    [InlineData(MobileInputMethod.TouchButtons)]
    [InlineData(MobileInputMethod.SteeringWheel)]
    [InlineData(MobileInputMethod.Tilt)]
    public void Triggers_stick_and_the_face_button_drive_in_every_steering_method(MobileInputMethod method)
    {
        var p = new PlayerFixture(method);
        p.Script.SetAxis(PadAxis.RightTrigger, 0.75f);
        p.Script.SetAxis(PadAxis.LeftX, -0.6f);
        p.Run(0.1f);
        Assert.Equal((0.75f, 0f, -0.6f), (p.Car.Throttle, p.Car.Brake, p.Car.Steer));

        // ReleaseAll must clear the axes as well as the buttons, since throttle and steer are
        // expected to be 0 below.
        p.Script.ReleaseAll();
        p.Script.SetAxis(PadAxis.LeftTrigger, 1f);
        p.Script.Hold(PadButton.West);
        p.Run(0.1f);
        Assert.Equal((0f, 1f, 0f, true), (p.Car.Throttle, p.Car.Brake, p.Car.Steer, p.Car.Handbrake));
    }

    [Fact]
    public void The_on_screen_controls_hide_while_the_pad_drives_and_come_back_at_a_click()
    {
        var p = new PlayerFixture(MobileInputMethod.TouchButtons);
        Assert.True(p.Controls.AccelerateButton!.IsActiveAndEnabled);

        p.Script.SetAxis(PadAxis.RightTrigger, 1f);
        p.Run(0.1f);
        Assert.False(p.Controls.AccelerateButton.IsActiveAndEnabled);
        Assert.False(p.Controls.LeftButton!.IsActiveAndEnabled);

        // The trigger has to be let go first, or the pad would still be driving when the click
        // arrives.
        p.Script.ReleaseAll();
        p.Script.Click(p.Script.ScreenSize / 2);
        p.Run(0.1f);
        Assert.True(p.Controls.AccelerateButton.IsActiveAndEnabled);
    }

    [Fact]
    public void A_tilt_pointer_left_off_centre_does_not_steer_against_the_stick()
    {
        var p = new PlayerFixture(MobileInputMethod.Tilt);
        // Far right: alone it would be full right lock.
        p.Script.MovePointer(new(p.Script.ScreenSize.X - 1, 300));
        p.Script.SetAxis(PadAxis.LeftX, -0.3f);
        p.Run(0.1f);
        // The stick must win outright: adding the two would give 0.7, not -0.3.
        Assert.Equal(-0.3f, p.Car.Steer, 3);
    }

    [Fact]
    public void Rebound_keys_drive_and_the_old_key_no_longer_does()
    {
        var p = new PlayerFixture();
        Assert.Null(p.Engine.Settings.Keys.Rebind(DriveAction.Accelerate, Key.I));
        p.Script.Hold(Key.W);
        p.Run(0.1f);
        // W is the only key down here, so zero throttle shows that the old binding is gone.
        Assert.Equal(0f, p.Car.Throttle);
        p.Script.Hold(Key.I);
        p.Run(0.1f);
        Assert.Equal(1f, p.Car.Throttle);
    }

    [Fact]
    public void Steering_sensitivity_scales_the_stick()
    {
        var p = new PlayerFixture();
        p.Engine.Settings.SteeringSensitivity = 0.5f;
        p.Script.SetAxis(PadAxis.LeftX, 0.8f);
        p.Run(0.1f);
        // 0.8 of stick times a sensitivity of 0.5 gives 0.4.
        Assert.Equal(0.4f, p.Car.Steer, 3);
    }
}
