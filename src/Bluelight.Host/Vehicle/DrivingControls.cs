using System.Numerics;
using Bluelight.Host.Core;
using Bluelight.Host.Input;
using Bluelight.Host.Physics;
using Bluelight.Host.Rendering;
using Bluelight.Host.Storage;
using Bluelight.Host.Ui;

namespace Bluelight.Host.Vehicle;

/// <summary>The pedals, steering and handbrake one frame of player input asks for.</summary>
public readonly record struct DriveInput(float Throttle, float Brake, float Steer, bool Handbrake)
{
    /// <summary>The stronger of two inputs, pedal by pedal.</summary>
    public static DriveInput Combine(DriveInput a, DriveInput b) => new(
        MathF.Max(a.Throttle, b.Throttle),
        MathF.Max(a.Brake, b.Brake),
        Math.Clamp(MathF.Abs(a.Steer) >= MathF.Abs(b.Steer) ? a.Steer : b.Steer, -1f, 1f),
        a.Handbrake || b.Handbrake);

    /// <summary>WASD or the arrow keys, space for the handbrake.</summary>
    public static DriveInput FromKeyboard(InputState input) => FromKeyboard(input, DefaultKeys);

    /// <summary>The player's keys, or the arrow keys, which always drive.</summary>
    public static DriveInput FromKeyboard(InputState input, KeyBindings keys)
    {
        ArgumentNullException.ThrowIfNull(input);
        ArgumentNullException.ThrowIfNull(keys);
        float throttle = input.IsDown(keys[DriveAction.Accelerate]) || input.IsDown(Key.Up) ? 1f : 0f;
        float brake = input.IsDown(keys[DriveAction.Brake]) || input.IsDown(Key.Down) ? 1f : 0f;
        float steer = (input.IsDown(keys[DriveAction.SteerRight]) || input.IsDown(Key.Right) ? 1f : 0f) - (input.IsDown(keys[DriveAction.SteerLeft]) || input.IsDown(Key.Left) ? 1f : 0f);
        return new DriveInput(throttle, brake, steer, input.IsDown(keys[DriveAction.Handbrake]));
    }

    /// <summary>
    /// A gamepad: the right trigger is the throttle, the left the brake (and reverse, as the brake
    /// key is), the left stick steers and the left face button (X on most pads) pulls the handbrake.
    /// Nothing when no pad is connected.
    /// </summary>
    public static DriveInput FromPad(InputState input)
    {
        ArgumentNullException.ThrowIfNull(input);
        if (!input.PadConnected)
        {
            return default;
        }

        float steer = input.Axis(PadAxis.LeftX);
        return new DriveInput(
            Math.Clamp(input.Axis(PadAxis.RightTrigger), 0f, 1f),
            Math.Clamp(input.Axis(PadAxis.LeftTrigger), 0f, 1f),
            MathF.Abs(steer) < PadDeadZone ? 0f : Math.Clamp(steer, -1f, 1f),
            input.IsDown(PadButton.West));
    }

    /// <summary>True when the pad is doing any driving this frame.</summary>
    public bool Any => Throttle > 0f || Brake > 0f || Steer != 0f || Handbrake;

    private const float PadDeadZone = 0.08f;

    private static readonly KeyBindings DefaultKeys = new();
}

/// <summary>
/// The brake pedal on screen. While it is held it brakes <see cref="TargetBody"/>: the car on that body
/// when there is one, otherwise the body itself is slowed.
/// </summary>
public sealed class BrakeButton : Component
{
    private bool held;

    /// <summary>The body the button brakes.</summary>
    public RigidBody? TargetBody { get; set; }

    /// <summary>Held down this frame.</summary>
    public bool Held
    {
        get => held;
        internal set
        {
            held = value;
            if (TargetBody is { IsDestroyed: false } b && b.GetComponent<CarController>() is { } car)
            {
                car.BrakeOverride = value ? 1f : 0f;
            }
        }
    }

    protected internal override void OnPhysicsStep()
    {
        if (held && TargetBody is { IsDestroyed: false } b && b.GetComponent<CarController>() is null)
        {
            b.AddForce(-b.Velocity * b.Mass * 2f);
        }
    }

    protected internal override void OnDisabled() => Held = false;
}

/// <summary>
/// The on-screen driving controls: accelerator, brake and handbrake buttons, and per input method the
/// left/right buttons, a steering wheel to drag round, or nothing (tilt). Clicked and held with the
/// mouse on the desktop. Put it on an object under a <see cref="Canvas"/>; it builds its widgets.
/// </summary>
public sealed class DrivingControls : Component
{
    private const float WheelLock = 135f;
    private Button? left;
    private Button? right;
    private Button? throttle;
    private Button? handbrake;
    private Image? wheel;
    private Image? knob;
    private bool dragging;
    private float dragStartAngle;
    private float wheelAngle;

    /// <summary>The accelerator.</summary>
    public Button? AccelerateButton => throttle;

    /// <summary>The brake pedal and its target body.</summary>
    public BrakeButton? BrakeButton { get; private set; }

    /// <summary>The handbrake.</summary>
    public Button? HandbrakeButton => handbrake;

    /// <summary>Steers left while held (touch buttons).</summary>
    public Button? LeftButton => left;

    /// <summary>Steers right while held (touch buttons).</summary>
    public Button? RightButton => right;

    /// <summary>The wheel to drag round (steering wheel).</summary>
    public Image? SteeringWheel => wheel;

    /// <summary>How far the mouse must move from the window's middle for full tilt (share of the width).</summary>
    public float TiltRange { get; set; } = 0.35f;

    /// <summary>The wheel's turn in degrees (positive clockwise).</summary>
    public float WheelAngle => wheelAngle;

    /// <summary>Backing of the steering buttons and the wheel: solid, so the street never shows through them.</summary>
    public static readonly Rgba SteerColor = new(40, 48, 66);

    /// <summary>Backing of the accelerator.</summary>
    public static readonly Rgba GasColor = new(38, 150, 88);

    /// <summary>Backing of the brake pedal.</summary>
    public static readonly Rgba BrakeColor = new(196, 58, 52);

    /// <summary>Backing of the handbrake.</summary>
    public static readonly Rgba HandbrakeColor = new(222, 150, 30);

    protected internal override void OnCreate()
    {
        var pedalSize = new Vector2(120, 120);
        left = MakeButton("Left", new Vector2(0, 1), new Vector2(40, -40), new Vector2(130, 130), SteerColor, icon: IconKind.ArrowLeft);
        right = MakeButton("Right", new Vector2(0, 1), new Vector2(190, -40), new Vector2(130, 130), SteerColor, icon: IconKind.ArrowRight);
        throttle = MakeButton("Accelerate", new Vector2(1, 1), new Vector2(-40, -40), pedalSize, GasColor, "GAS");
        Button brake = MakeButton("Brake", new Vector2(1, 1), new Vector2(-180, -40), pedalSize, BrakeColor, "BRAKE");
        BrakeButton = brake.SceneObject.GetComponent<BrakeButton>() ?? (BrakeButton)brake.SceneObject.AddComponent(new BrakeButton());
        handbrake = MakeButton("Handbrake", new Vector2(1, 1), new Vector2(-110, -180), new Vector2(110, 70), HandbrakeColor, "HAND");

        SceneObject w = Engine.CreateObject("Steering Wheel", SceneObject);
        wheel = new Image { Sprite = Sprite.Circle, Color = SteerColor };
        w.AddComponent(wheel);
        wheel.Place(new Vector2(0, 1), new Vector2(40, -40), new Vector2(240, 240));
        // A lighter rim inside the dark disc, so the wheel reads as a wheel and not a hole.
        SceneObject rim = Engine.CreateObject("Rim", w);
        var rimImage = new Image { Sprite = Sprite.Circle, Color = new Rgba(74, 86, 112), RaycastTarget = false };
        rim.AddComponent(rimImage);
        rimImage.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(150, 150), new Vector2(0.5f, 0.5f));
        SceneObject hub = Engine.CreateObject("Hub", w);
        var hubImage = new Image { Sprite = Sprite.Circle, Color = SteerColor, RaycastTarget = false };
        hub.AddComponent(hubImage);
        hubImage.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120, 120), new Vector2(0.5f, 0.5f));
        SceneObject k = Engine.CreateObject("Knob", w);
        knob = new Image { Sprite = Sprite.Circle, Color = new Rgba(240, 200, 60), RaycastTarget = false };
        k.AddComponent(knob);
        PlaceKnob();
        ApplyMethod(VehicleSettings.For(Engine).InputMethod);
    }

    private Button MakeButton(string name, Vector2 anchor, Vector2 position, Vector2 size, Rgba color, string? text = null, IconKind? icon = null)
    {
        SceneObject o = Engine.CreateObject(name, SceneObject);
        var b = new Button { Color = color };
        o.AddComponent(b);
        b.Place(anchor, position, size);
        if (icon is { } kind)
        {
            SceneObject i = Engine.CreateObject("Icon", o);
            var figure = new Icon { Kind = kind, Color = Rgba.White };
            i.AddComponent(figure);
            figure.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size * 0.5f, new Vector2(0.5f, 0.5f));
        }

        if (text is not null)
        {
            SceneObject l = Engine.CreateObject("Label", o);
            var label = new Label { Text = text, FontSize = 26, Bold = true };
            l.AddComponent(label);
            label.Stretch();
        }

        return b;
    }

    protected internal override void OnFrame() => ApplyMethod(VehicleSettings.For(Engine).InputMethod);

    /// <summary>Set while a gamepad drives: the on-screen controls hide and read nothing.</summary>
    public bool HiddenForPad { get; set; }

    /// <summary>Set while the game has no use for them (a result is on screen): the on-screen controls hide.</summary>
    public bool Stowed { get; set; }

    private void ApplyMethod(MobileInputMethod method)
    {
        bool shown = !HiddenForPad && !Stowed;
        left?.SceneObject.SetShown(shown && method == MobileInputMethod.TouchButtons);
        right?.SceneObject.SetShown(shown && method == MobileInputMethod.TouchButtons);
        wheel?.SceneObject.SetShown(shown && method == MobileInputMethod.SteeringWheel);
        throttle?.SceneObject.SetShown(shown);
        BrakeButton?.SceneObject.SetShown(shown);
        handbrake?.SceneObject.SetShown(shown);
    }

    /// <summary>Reads the on-screen controls (and for tilt the mouse or left stick) for this frame.</summary>
    public DriveInput Sample()
    {
        if (HiddenForPad)
        {
            // The pointer left wherever it was would steer a tilt against the stick.
            if (BrakeButton is not null)
            {
                BrakeButton.Held = false;
            }

            return default;
        }

        InputState input = Engine.Input;
        MobileInputMethod method = VehicleSettings.For(Engine).InputMethod;
        float steer = method switch
        {
            MobileInputMethod.TouchButtons => (IsHeld(right, input) ? 1f : 0f) - (IsHeld(left, input) ? 1f : 0f),
            MobileInputMethod.SteeringWheel => SampleWheel(input),
            _ => SampleTilt(input),
        };

        if (method != MobileInputMethod.SteeringWheel)
        {
            dragging = false;
            wheelAngle = 0f;
        }

        bool braking = BrakeButton is { } bb && IsHeld(bb.SceneObject.GetComponent<Button>(), input);
        if (BrakeButton is not null)
        {
            BrakeButton.Held = braking;
        }

        return new DriveInput(IsHeld(throttle, input) ? 1f : 0f, braking ? 1f : 0f, steer, IsHeld(handbrake, input));
    }

    private static bool IsHeld(Widget? w, InputState input) =>
        w is { IsActiveAndEnabled: true } && (input.PointerDown || input.PointerPressed) && w.ScreenRectFor(input.ScreenSize).Contains(input.Pointer);

    private float SampleWheel(InputState input)
    {
        if (wheel is null || !wheel.IsActiveAndEnabled)
        {
            return 0f;
        }

        ScreenRect r = wheel.ScreenRectFor(input.ScreenSize);
        float angle = AngleAround(r.Center, input.Pointer);
        if (input.PointerPressed && r.Contains(input.Pointer))
        {
            dragging = true;
            dragStartAngle = angle - wheelAngle;
        }

        if (dragging && input.PointerDown)
        {
            float delta = angle - dragStartAngle;
            delta = ((delta + 540f) % 360f) - 180f;
            wheelAngle = Math.Clamp(delta, -WheelLock, WheelLock);
        }
        else
        {
            // Let go, the wheel springs back to the middle.
            dragging = false;
            wheelAngle *= MathF.Exp(-8f * Engine.Clock.UnscaledDeltaTime);
            if (MathF.Abs(wheelAngle) < 0.5f)
            {
                wheelAngle = 0f;
            }
        }

        PlaceKnob();
        return wheelAngle / WheelLock;
    }

    /// <summary>Clockwise degrees from straight up, on a Y-down screen.</summary>
    private static float AngleAround(Vector2 centre, Vector2 p) => MathF.Atan2(p.X - centre.X, centre.Y - p.Y) * 180f / MathF.PI;

    private void PlaceKnob()
    {
        if (knob is null)
        {
            return;
        }

        float a = wheelAngle * MathF.PI / 180f;
        knob.Place(new Vector2(0.5f, 0.5f), new Vector2(MathF.Sin(a), -MathF.Cos(a)) * 90f, new Vector2(44, 44), new Vector2(0.5f, 0.5f));
    }

    private float SampleTilt(InputState input)
    {
        if (input.PadConnected && MathF.Abs(input.Axis(PadAxis.LeftX)) > 0.08f)
        {
            return Math.Clamp(input.Axis(PadAxis.LeftX), -1f, 1f);
        }

        float w = input.ScreenSize.X;
        if (w <= 0f)
        {
            return 0f;
        }

        float off = input.Pointer.X / w - 0.5f;
        return Math.Clamp(off / TiltRange, -1f, 1f);
    }
}

/// <summary>
/// Drives a car from the player's input: the keyboard always, plus the on-screen controls of the chosen
/// input method. With no <see cref="Target"/> it drives the car on its own object, or else the live car
/// tagged "Player".
/// </summary>
public sealed class CarInput : Component, ISteeringInput
{
    /// <summary>True once the gamepad has driven, until the mouse is pressed: the on-screen controls stay hidden meanwhile.</summary>
    public bool PadDriving { get; private set; }

    /// <summary>The car to drive; null drives the own object's car or the one tagged "Player".</summary>
    public CarController? Target { get; set; }

    /// <summary>The on-screen controls to read; null finds the running ones.</summary>
    public DrivingControls? Controls { get; set; }

    private float keyboardSteer;

    /// <summary>What was sent to the car this frame.</summary>
    public DriveInput Last { get; private set; }

    /// <summary>
    /// While true the keys and the on-screen controls reach no car: the car is sent no pedals and no
    /// steering (it rolls on as it was going), and steering eased in by the keys is let go.
    /// </summary>
    public bool Locked { get; set; }

    /// <summary>Seconds a steering key takes to reach full lock at a standstill.</summary>
    public float KeyRiseTime { get; set; } = 0.3f;

    /// <summary>Seconds a steering key takes to reach full lock at <see cref="KeyEaseSpeedKmh"/> and above.</summary>
    public float KeyRiseTimeAtSpeed { get; set; } = 1.1f;

    /// <summary>Share of full lock a held steering key reaches at <see cref="KeyEaseSpeedKmh"/> and above.</summary>
    public float KeyLockAtSpeed { get; set; } = 0.5f;

    /// <summary>Speed from which the steering keys act most gently, km/h.</summary>
    public float KeyEaseSpeedKmh { get; set; } = 80f;

    /// <summary>Seconds the steering takes to come back to the middle from full lock when the key is let go.</summary>
    public float KeyReturnTime { get; set; } = 0.2f;

    protected internal override void OnFrame()
    {
        CarController? car = Target is { IsDestroyed: false } t ? t : GetComponent<CarController>() ?? Engine.FindWithTag("Player")?.GetComponent<CarController>();
        DriveInput input = default;
        if (Locked)
        {
            keyboardSteer = 0f;
        }
        else
        {
            input = DriveInput.FromKeyboard(Engine.Input, Engine.Settings.Keys);
            input = input with { Steer = EaseKeys(input.Steer, car?.SpeedKmh ?? 0f, Engine.Clock.DeltaTime) };
            DriveInput pad = DriveInput.FromPad(Engine.Input);
            if (pad.Any)
            {
                PadDriving = true;
            }
            else if (Engine.Input.PointerPressed)
            {
                // A touch of the mouse brings the on-screen controls back.
                PadDriving = false;
            }

            input = DriveInput.Combine(input, pad);
            DrivingControls? controls = Controls is { IsDestroyed: false } c ? c : FindRunning<DrivingControls>();
            if (controls is not null)
            {
                controls.HiddenForPad = PadDriving;
            }

            if (controls is { IsActiveAndEnabled: true })
            {
                input = DriveInput.Combine(input, controls.Sample());
            }

            input = input with { Steer = Math.Clamp(input.Steer * Engine.Settings.SteeringSensitivity, -1f, 1f) };
        }

        Last = input;
        if (car is null)
        {
            return;
        }

        car.Throttle = input.Throttle;
        car.Brake = input.Brake;
        car.Steer = input.Steer;
        car.Handbrake = input.Handbrake;
    }

    /// <summary>
    /// A key is all or nothing; a stick is pushed over gradually, and less far at speed. The keys'
    /// steering moves the same way: towards the held side over a rise time that grows with speed, to a
    /// lock that shrinks with speed, and quickly back to the middle when let go (or when the other key is
    /// pressed, through the middle).
    /// </summary>
    private float EaseKeys(float keys, float speedKmh, float dt)
    {
        float share = Math.Clamp(speedKmh / MathF.Max(1f, KeyEaseSpeedKmh), 0f, 1f);
        float target = keys * float.Lerp(1f, KeyLockAtSpeed, share);
        bool returning = keys == 0f || MathF.Sign(keys) != MathF.Sign(keyboardSteer) && keyboardSteer != 0f || MathF.Abs(target) < MathF.Abs(keyboardSteer);
        float rate = returning ? 1f / MathF.Max(0.01f, KeyReturnTime) : 1f / MathF.Max(0.01f, float.Lerp(KeyRiseTime, KeyRiseTimeAtSpeed, share));
        float goal = returning && keys != 0f && MathF.Sign(keys) != MathF.Sign(keyboardSteer) ? 0f : target;
        float step = rate * dt;
        keyboardSteer = MathF.Abs(goal - keyboardSteer) <= step ? goal : keyboardSteer + MathF.Sign(goal - keyboardSteer) * step;
        if (goal == 0f && keyboardSteer == 0f && keys != 0f)
        {
            // Through the middle: start towards the new side in the same frame.
            keyboardSteer = MathF.Sign(keys) * MathF.Min(step, MathF.Abs(target));
        }

        return keyboardSteer;
    }
}
