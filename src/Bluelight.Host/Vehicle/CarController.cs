using System.Numerics;
using Bluelight.Host.Core;
using Bluelight.Host.Physics;

namespace Bluelight.Host.Vehicle;

/// <summary>
/// Drives a car on four ray-cast wheels: springs and dampers, an engine with a torque curve and an
/// automatic gearbox, brakes, a handbrake on the rear wheels, and steering that eases with speed.
/// Its inputs are set by the player's input or by an AI each frame. Needs a <see cref="RigidBody"/>
/// on the same object; <see cref="CarRig.Build"/> puts the whole car together.
/// </summary>
public sealed class CarController : Component
{
    private float throttle;
    private float brake;
    private float steer;
    private RigidBody? body;
    private Wheel[] wheels = [];
    private readonly Steering steering = new();
    private readonly Drivetrain drivetrain = new();
    private float flippedTime;
    private float stuckTime;
    private bool wasAirborne;

    /// <summary>The car's make-up; set it before the car is created.</summary>
    public CarTuning Tuning { get; set; } = new();

    /// <summary>0..1.</summary>
    public float Throttle { get => throttle; set => throttle = Clamp01(value); }

    /// <summary>0..1; held at a standstill it reverses.</summary>
    public float Brake { get => brake; set => brake = Clamp01(value); }

    /// <summary>−1 (full left) .. 1 (full right).</summary>
    public float Steer { get => steer; set => steer = float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f; }

    /// <summary>Locks the rear wheels: they slide, and the car turns tighter.</summary>
    public bool Handbrake { get; set; }

    /// <summary>Brake held from outside the driver's inputs (the on-screen brake button); the stronger of the two applies.</summary>
    public float BrakeOverride { get; set; }

    /// <summary>Puts the car back on its wheels after it has lain flipped for <see cref="AutoRecoverDelay"/> seconds or been stuck that long (AI cars).</summary>
    public bool AutoRecover { get; set; }

    /// <summary>Seconds flipped or stuck before <see cref="AutoRecover"/> acts.</summary>
    public float AutoRecoverDelay { get; set; } = 3f;

    /// <summary>The car's rigid body.</summary>
    public RigidBody? Body => body ??= GetComponent<RigidBody>();

    /// <summary>Front left, front right, rear left, rear right.</summary>
    public IReadOnlyList<Wheel> Wheels => wheels;

    /// <summary>Speed along the car's forward axis, m/s (negative when reversing).</summary>
    public float ForwardSpeed => Body is { } b ? Vector3.Dot(b.Velocity, Transform.Forward) : 0f;

    /// <summary>Speed in km/h, forwards or backwards.</summary>
    public float SpeedKmh => MathF.Abs(ForwardSpeed) * 3.6f;

    /// <summary>1-based forward gear, 0 in neutral, −1 in reverse.</summary>
    public int Gear => drivetrain.Gear;

    /// <summary>Engine speed, for the engine sound and gauges.</summary>
    public float Rpm => drivetrain.Rpm;

    /// <summary>Current front wheel angle in degrees (positive to the right).</summary>
    public float SteerAngle => steering.Angle;

    /// <summary>At least one wheel on the ground.</summary>
    public bool IsGrounded
    {
        get
        {
            foreach (Wheel w in wheels)
            {
                if (w.Grounded)
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>Lying on its side or roof.</summary>
    public bool IsFlipped => Transform.Up.Y < 0.3f;

    /// <summary>Seconds the car has been flipped, or pushing against something without moving.</summary>
    public float StuckTime => MathF.Max(flippedTime, stuckTime);

    /// <summary>Largest tyre slide speed this step, for squeal.</summary>
    public float SlideSpeed { get; private set; }

    /// <summary>Raised after each recovery.</summary>
    public event Action? Recovered;

    protected internal override void OnCreate()
    {
        if (wheels.Length != 4)
        {
            wheels = MakeWheels(Tuning);
        }

        if (Body is { } b)
        {
            b.Mass = Tuning.Mass;
            b.CenterOfMass = new Vector3(0, Tuning.CenterOfMassHeight, 0);
        }
        else
        {
            Log.Warning("{Car}: no rigid body; the car cannot drive", SceneObject.Name);
        }
    }

    /// <summary>Lets a rig builder hand over the wheels it made (with their display objects).</summary>
    internal void UseWheels(Wheel[] made) => wheels = made;

    internal static Wheel[] MakeWheels(CarTuning tuning)
    {
        Vector3[] rest = tuning.ResolvedWheelPositions();
        return [new("FL", rest[0], true), new("FR", rest[1], true), new("RL", rest[2], false), new("RR", rest[3], false)];
    }

    /// <summary>
    /// Puts the car back on its wheels where it is: upright, facing its current heading, just above the
    /// ground found below it, at rest.
    /// </summary>
    public void Recover() => RecoverAt(Transform.Position, Transform.Forward);

    /// <summary>Puts the car on its wheels at another place (a lane of the road, say), facing along <paramref name="forward"/>, at rest.</summary>
    public void RecoverAt(Vector3 pos, Vector3 forward)
    {
        Vector3 f = forward;
        Vector3 flat = new(f.X, 0, f.Z);
        if (flat.LengthSquared() < 1e-4f)
        {
            Vector3 u = Transform.Up;
            flat = new Vector3(u.X, 0, u.Z);
        }

        if (flat.LengthSquared() < 1e-4f)
        {
            flat = Vector3.UnitZ;
        }

        float yaw = MathF.Atan2(flat.X, flat.Z);
        float groundY = pos.Y;
        if (PhysicsWorld.For(Engine).Raycast(pos + new Vector3(0, 4f, 0), -Vector3.UnitY, 30f, SceneObject, out RaycastHit hit))
        {
            groundY = hit.Point.Y;
        }

        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
        Transform.Position = new Vector3(pos.X, groundY + 0.25f, pos.Z);
        if (Body is { } b)
        {
            b.Velocity = Vector3.Zero;
            b.AngularVelocity = Vector3.Zero;
        }

        foreach (Wheel w in wheels)
        {
            w.PreviousCompression = 0f;
        }

        flippedTime = 0f;
        stuckTime = 0f;
        Recovered?.Invoke();
    }

    protected internal override void OnPhysicsStep()
    {
        if (Body is not { } b || wheels.Length != 4)
        {
            return;
        }

        float dt = Clock.FixedDeltaTime;
        Simulate(b, dt, VehicleSettings.For(Engine).Tuning);
        TrackStuck(dt);
    }

    protected internal override void OnFrame() => UpdateWheelObjects();

    /// <summary>What every wheel of one physics step shares.</summary>
    private readonly struct StepInputs
    {
        public required PhysicsWorld World { get; init; }
        public required RigidBody Body { get; init; }
        public required Motion Motion { get; init; }
        public required HandlingTuning Tune { get; init; }
        public required Suspension Suspension { get; init; }
        public required Vector3 Up { get; init; }
        public required Vector3 Forward { get; init; }

        /// <summary>Where the front wheels point, turned by the steering about the car's up.</summary>
        public required Vector3 SteeredForward { get; init; }
        public required Quaternion Rotation { get; init; }
        public required Vector3 Origin { get; init; }
        public required float Dt { get; init; }
        public required bool Reversing { get; init; }
        public required float DrivePedal { get; init; }
        public required float BrakePedal { get; init; }
        public required float DriveForce { get; init; }
    }

    private void Simulate(RigidBody b, float dt, HandlingTuning tune)
    {
        CarTuning s = Tuning;
        Transform t = Transform;
        Vector3 up = t.Up;
        Vector3 forward = t.Forward;
        float speed = Vector3.Dot(b.Velocity, forward);
        steering.Update(s, tune, steer, speed, dt);

        // Pedals swap roles while rolling backwards: the brake drives, the throttle brakes.
        float brake = MathF.Max(this.brake, Clamp01(BrakeOverride));
        bool reversing = drivetrain.ChooseReverse(throttle, brake, speed);
        float drivePedal = reversing ? brake : throttle;
        PhysicsWorld world = PhysicsWorld.For(Engine);

        // The wheels' rays bring the world up to date before their questions about the body (a car
        // made this frame gets its native body there): the body is asked once, after that.
        world.SyncForQueries();
        var step = new StepInputs
        {
            World = world,
            Body = b,
            Motion = b.CurrentMotion,
            Tune = tune,
            Suspension = new Suspension(s),
            Up = up,
            Forward = forward,
            SteeredForward = Vector3.Transform(forward, Quaternion.CreateFromAxisAngle(up, -steering.Angle * MathF.PI / 180f)),
            Rotation = t.Rotation,
            Origin = t.Position,
            Dt = dt,
            Reversing = reversing,
            DrivePedal = drivePedal,
            BrakePedal = reversing ? throttle : brake,
            DriveForce = drivetrain.DriveForce(s, speed, drivePedal, reversing),
        };

        Span<float> compression = stackalloc float[4];
        Span<bool> grounded = stackalloc bool[4];
        SlideSpeed = 0f;
        bool anyGrounded = false;
        for (int i = 0; i < 4; i++)
        {
            grounded[i] = StepWheel(wheels[i], in step, out compression[i]);
            anyGrounded |= grounded[i];
        }

        ApplyAntiRoll(in step, compression, grounded);
        b.AddForce(Aerodynamics.Drag(s, b.Velocity));
        ApplyAids(in step, speed, anyGrounded);
        wasAirborne = !anyGrounded;
        drivetrain.Shift(s, speed, reversing, throttle, this.brake, IsGrounded);
    }

    /// <summary>Down-force and the stability help of the forgiving handling, on the ground or in the air.</summary>
    private void ApplyAids(in StepInputs c, float speed, bool anyGrounded)
    {
        HandlingTuning tune = c.Tune;
        RigidBody b = c.Body;
        if (anyGrounded)
        {
            if (tune.Downforce > 0f)
            {
                b.AddForce(Aerodynamics.Downforce(Tuning, tune, c.Up, speed));
            }

            if (tune.RollDamping > 0f || tune.YawAssist > 0f)
            {
                b.AngularVelocity = StabilityAssist.OnGround(tune, b.AngularVelocity, c.Up, speed, steering.Angle, WheelBase(), Handbrake, c.Dt);
            }
        }
        else if (tune.AirLeveling > 0f)
        {
            b.AngularVelocity = StabilityAssist.InAir(tune, b.AngularVelocity, c.Up, c.Dt);
        }
    }

    /// <summary>One wheel's spring and tyre for this step; false when it hangs in the air.</summary>
    private bool StepWheel(Wheel w, in StepInputs c, out float compression)
    {
        Suspension susp = c.Suspension;
        Vector3 mount = c.Origin + Vector3.Transform(susp.Mount(w.RestPosition), c.Rotation);
        float reach = susp.Travel + Tuning.WheelRadius;
        if (!GroundBelow(c.World, mount, -c.Up, reach, out RaycastHit hit))
        {
            w.Grounded = false;
            w.Ground = null;
            w.Compression = 0f;
            w.PreviousCompression = 0f;
            w.SlideSpeed = 0f;
            w.SpinSpeed *= 0.99f;
            if (IsDriven(Tuning, w))
            {
                w.SpinSpeed += c.DrivePedal * 40f * c.Dt * (c.Reversing ? -1f : 1f);
            }

            compression = 0f;
            return false;
        }

        float x = Math.Clamp(reach - hit.Distance, 0f, susp.Travel);
        compression = x;
        float compVel = (x - w.PreviousCompression) / c.Dt;
        w.PreviousCompression = x;
        float load = susp.Load(x, compVel, wasAirborne ? c.Tune.LandingDamping : 1f);
        if (x >= susp.Travel)
        {
            float into = Vector3.Dot(c.Motion.PointVelocity(mount), -c.Up);
            if (into > 0f)
            {
                load += susp.BumpStop(into, c.Dt);
            }
        }

        c.Body.AddForceAtPosition(c.Up * load, mount, c.Motion);
        GripRoad(w, in c, hit, load, x);
        return true;
    }

    /// <summary>The tyre's forces where a grounded wheel meets the road.</summary>
    private void GripRoad(Wheel w, in StepInputs c, RaycastHit hit, float load, float compression)
    {
        CarTuning s = Tuning;
        Vector3 up = c.Up;
        Vector3 n = hit.Normal;
        Vector3 wheelFwd = w.IsFront ? c.SteeredForward : c.Forward;

        wheelFwd -= n * Vector3.Dot(wheelFwd, n);
        if (wheelFwd.LengthSquared() < 1e-6f)
        {
            // A wheel square to the road has no way along it; it keeps what it showed last step.
            return;
        }

        wheelFwd = Vector3.Normalize(wheelFwd);
        Vector3 side = Vector3.Cross(n, wheelFwd);
        Vector3 pv = c.Motion.PointVelocity(hit.Point);
        if (hit.Body is { } under)
        {
            pv -= under.GetPointVelocity(hit.Point);
        }

        float vLong = Vector3.Dot(pv, wheelFwd);
        bool locked = Handbrake && !w.IsFront;
        int driven = s.Drive == DriveLayout.AllWheels ? 4 : 2;
        float drive = IsDriven(s, w) && !locked ? c.DriveForce / driven : 0f;
        float maxBrake = s.BrakeStrength * s.Mass * 9.81f;
        float brakeShare = w.IsFront ? 0.6f : 0.4f;
        float mu = s.Grip * c.Tune.GripFactor;
        TyreForce f = Tyre.Forces(
            vLong, Vector3.Dot(pv, side), load, mu, drive, c.BrakePedal * maxBrake * brakeShare / 2f, locked, c.Suspension.WheelMass, c.Dt);
        w.SlideSpeed = f.Slide;
        SlideSpeed = MathF.Max(SlideSpeed, f.Slide);

        // Tyre forces act a little above the road so that cornering leans the car less than it would tip it.
        Vector3 at = hit.Point + up * (s.CenterOfMassHeight * (c.Tune.RollDamping > 0f ? 0.7f : 0.45f));
        c.Body.AddForceAtPosition(wheelFwd * f.Longitudinal + side * f.Lateral, at, c.Motion);

        w.Grounded = true;
        w.Ground = hit.Object;
        w.ContactPoint = hit.Point;
        w.Compression = compression;
        w.SpinSpeed = locked ? 0f : vLong / s.WheelRadius;
    }

    /// <summary>Anti-roll bars share load between the wheels of an axle: the more compressed side is held up, the other pulled down.</summary>
    private void ApplyAntiRoll(in StepInputs c, ReadOnlySpan<float> compression, ReadOnlySpan<bool> grounded)
    {
        for (int axle = 0; axle < 4; axle += 2)
        {
            if (grounded[axle] && grounded[axle + 1])
            {
                float diff = c.Suspension.AntiRoll(compression[axle], compression[axle + 1], c.Tune.AntiRoll);
                Vector3 left = c.Origin + Vector3.Transform(wheels[axle].RestPosition, c.Rotation);
                Vector3 right = c.Origin + Vector3.Transform(wheels[axle + 1].RestPosition, c.Rotation);
                c.Body.AddForceAtPosition(c.Up * diff, left, c.Motion);
                c.Body.AddForceAtPosition(c.Up * -diff, right, c.Motion);
            }
        }
    }

    /// <summary>
    /// What a wheel stands on: the first thing below its mount that is not a car. Pressed against
    /// another car, a mount can reach over that car's body, and a wheel that stood on it would lift
    /// this car onto the other one and leave it tilted with a wheel in the air.
    /// </summary>
    private bool GroundBelow(PhysicsWorld world, Vector3 mount, Vector3 down, float reach, out RaycastHit hit)
    {
        float skipped = 0f;
        for (int tries = 0; tries < 3; tries++)
        {
            if (!world.Raycast(mount + down * skipped, down, reach - skipped, SceneObject, out hit))
            {
                return false;
            }

            if (hit.Body is null || hit.Object.GetComponent<CarController>() is null)
            {
                hit = hit with { Distance = hit.Distance + skipped };
                return true;
            }

            skipped += hit.Distance + 0.05f;
            if (skipped >= reach)
            {
                break;
            }
        }

        hit = default;
        return false;
    }

    private float WheelBase() => wheels.Length == 4 ? wheels[0].RestPosition.Z - wheels[2].RestPosition.Z : 2.6f;

    private static bool IsDriven(CarTuning s, Wheel w) => s.Drive switch
    {
        DriveLayout.AllWheels => true,
        DriveLayout.FrontWheels => w.IsFront,
        _ => !w.IsFront,
    };

    private void TrackStuck(float dt)
    {
        if (IsFlipped)
        {
            flippedTime += dt;
        }
        else
        {
            flippedTime = 0f;
        }

        bool pushing = throttle > 0.5f || (brake > 0.5f && Gear == -1);
        if (pushing && MathF.Abs(ForwardSpeed) < 0.5f)
        {
            stuckTime += dt;
        }
        else
        {
            stuckTime = 0f;
        }

        if (AutoRecover && StuckTime >= AutoRecoverDelay)
        {
            Recover();
        }
    }

    private void UpdateWheelObjects()
    {
        var susp = new Suspension(Tuning);
        float travel = susp.Travel;
        float sag = susp.Sag;
        float dt = Time.DeltaTime;
        foreach (Wheel w in wheels)
        {
            w.SpinAngle = (w.SpinAngle + w.SpinSpeed * dt) % MathF.Tau;

            // Headless, nobody sees the wheels turn and rise in their arches.
            if (Engine.Headless)
            {
                continue;
            }

            if (w.Pivot is { } p)
            {
                // Extended wheels hang lower; compressed ones rise into the arch.
                float drop = w.Grounded ? w.Compression - sag : -(travel - sag);
                p.Transform.LocalPosition = w.RestPosition + new Vector3(0, drop, 0);
                p.Transform.LocalRotation = w.IsFront ? Quaternion.CreateFromAxisAngle(Vector3.UnitY, -steering.Angle * MathF.PI / 180f) : Quaternion.Identity;
            }

            if (w.Spinner is { } sp)
            {
                sp.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, w.SpinAngle);
            }
        }
    }

    private static float Clamp01(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;
}
