using System.Numerics;
using Bluelight.Host.Core;
using Bluelight.Host.Physics;

namespace Bluelight.Host.Vehicle;

/// <summary>One wheel of a car: where it hangs, what it touches, and the objects that show it.</summary>
public sealed class Wheel
{
    internal Wheel(string name, Vector3 rest, bool front) => (Name, RestPosition, IsFront) = (name, rest, front);

    /// <summary>FL, FR, RL or RR.</summary>
    public string Name { get; }

    /// <summary>Wheel centre at rest, car frame.</summary>
    public Vector3 RestPosition { get; }

    /// <summary>Front wheels steer; the handbrake holds the rear ones.</summary>
    public bool IsFront { get; }

    /// <summary>Turns with the steering and moves with the suspension (its local pose is written each frame).</summary>
    public SceneObject? Pivot { get; set; }

    /// <summary>Child of the pivot that spins about its X axis as the wheel rolls.</summary>
    public SceneObject? Spinner { get; set; }

    /// <summary>Touching the ground this step.</summary>
    public bool Grounded { get; internal set; }

    /// <summary>Suspension compression in metres (0 = fully extended).</summary>
    public float Compression { get; internal set; }

    /// <summary>Speed in m/s at which the tyre slides over the road (0 when gripping).</summary>
    public float SlideSpeed { get; internal set; }

    /// <summary>Rolling angle in radians.</summary>
    public float SpinAngle { get; internal set; }

    /// <summary>Angular speed in rad/s.</summary>
    public float SpinSpeed { get; internal set; }

    /// <summary>What the wheel stands on, when grounded.</summary>
    public SceneObject? Ground { get; internal set; }

    internal float PreviousCompression;
}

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
    private float steerAngle;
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
    public int Gear { get; private set; } = 1;

    /// <summary>Engine speed, for the engine sound and gauges.</summary>
    public float Rpm { get; private set; }

    /// <summary>Current front wheel angle in degrees (positive to the right).</summary>
    public float SteerAngle => steerAngle;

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

    private void Simulate(RigidBody b, float dt, HandlingTuning tune)
    {
        PhysicsWorld world = PhysicsWorld.For(Engine);
        CarTuning s = Tuning;
        Transform t = Transform;
        Vector3 up = t.Up;
        Vector3 forward = t.Forward;
        Quaternion rot = t.Rotation;
        Vector3 origin = t.Position;
        float mass = s.Mass;
        float wheelMass = mass / 4f;
        float g = 9.81f;
        float travel = s.SuspensionTravel;
        float r = s.WheelRadius;
        float omega = MathF.Tau * s.SuspensionFrequency;
        float k = wheelMass * omega * omega;
        float staticSag = MathF.Min(g / (omega * omega), travel * 0.8f);
        float damper = 2f * 0.45f * MathF.Sqrt(k * wheelMass);
        float speed = Vector3.Dot(b.Velocity, forward);
        float topSpeed = s.TopSpeed;

        // Steering eases off with speed and moves at a limited rate.
        float ease = Math.Clamp(MathF.Abs(speed) / (topSpeed * 0.6f), 0f, 1f);
        float lockDeg = s.MaxSteerDegrees * (1f + (tune.HighSpeedSteer - 1f) * ease);
        float target = steer * lockDeg;
        float maxMove = tune.SteerRate * s.MaxSteerDegrees * dt;
        steerAngle += Math.Clamp(target - steerAngle, -maxMove, maxMove);

        // Engine: reverse when braking at a standstill; pedals swap roles while rolling backwards.
        float brake = MathF.Max(this.brake, Clamp01(BrakeOverride));
        bool reversing = Gear == -1;
        if (brake > 0.1f && throttle < 0.05f && speed < 0.8f)
        {
            reversing = true;
        }
        else if (throttle > 0.05f && speed > -0.8f)
        {
            reversing = false;
        }

        float drivePedal = reversing ? brake : throttle;
        float brakePedal = reversing ? throttle : brake;
        float driveForce = EngineForce(s, speed, drivePedal, reversing);

        int driven = s.Drive == DriveLayout.AllWheels ? 4 : 2;
        float mu = s.Grip * tune.GripFactor;
        float maxBrake = s.BrakeStrength * mass * g;
        Span<float> compression = stackalloc float[4];
        Span<bool> grounded = stackalloc bool[4];
        SlideSpeed = 0f;
        bool anyGrounded = false;

        for (int i = 0; i < 4; i++)
        {
            Wheel w = wheels[i];
            Vector3 mountLocal = w.RestPosition + new Vector3(0, travel - staticSag, 0);
            Vector3 mount = origin + Vector3.Transform(mountLocal, rot);
            float reach = travel + r;
            if (!GroundBelow(world, mount, -up, reach, out RaycastHit hit))
            {
                w.Grounded = false;
                w.Ground = null;
                w.Compression = 0f;
                w.PreviousCompression = 0f;
                w.SlideSpeed = 0f;
                w.SpinSpeed *= 0.99f;
                if (IsDriven(s, w))
                {
                    w.SpinSpeed += drivePedal * 40f * dt * (reversing ? -1f : 1f);
                }

                continue;
            }

            anyGrounded = true;
            grounded[i] = true;
            float x = Math.Clamp(reach - hit.Distance, 0f, travel);
            compression[i] = x;
            float compVel = (x - w.PreviousCompression) / dt;
            w.PreviousCompression = x;
            float landing = wasAirborne ? tune.LandingDamping : 1f;
            float load = MathF.Max(0f, k * x + damper * compVel * landing);
            if (x >= travel)
            {
                // Bottomed out: the bump stop takes what the spring cannot.
                float into = Vector3.Dot(b.GetPointVelocity(mount), -up);
                if (into > 0f)
                {
                    load += into * wheelMass / dt * 0.5f;
                }
            }

            b.AddForceAtPosition(up * load, mount);

            Vector3 n = hit.Normal;
            Vector3 wheelFwd = forward;
            if (w.IsFront)
            {
                wheelFwd = Vector3.Transform(forward, Quaternion.CreateFromAxisAngle(up, -steerAngle * MathF.PI / 180f));
            }

            wheelFwd -= n * Vector3.Dot(wheelFwd, n);
            if (wheelFwd.LengthSquared() < 1e-6f)
            {
                continue;
            }

            wheelFwd = Vector3.Normalize(wheelFwd);
            Vector3 side = Vector3.Cross(n, wheelFwd);
            Vector3 pv = b.GetPointVelocity(hit.Point);
            if (hit.Body is { } under)
            {
                pv -= under.GetPointVelocity(hit.Point);
            }

            float vLong = Vector3.Dot(pv, wheelFwd);
            float vLat = Vector3.Dot(pv, side);

            bool locked = Handbrake && !w.IsFront;
            float stopLong = MathF.Abs(vLong) * wheelMass / dt;
            float fLong = IsDriven(s, w) && !locked ? driveForce / driven : 0f;
            float brakeShare = w.IsFront ? 0.6f : 0.4f;
            float fBrake = brakePedal * maxBrake * brakeShare / 2f;
            if (locked)
            {
                fBrake = MathF.Max(fBrake, 0.9f * mu * load);
            }

            float rolling = 0.015f * load;
            fLong -= MathF.Sign(vLong) * MathF.Min(fBrake + rolling, stopLong);

            float latGrip = locked ? 0.45f : 1f;
            float fLat = -vLat * wheelMass / dt * 0.6f;
            float limit = mu * load;
            float latLimit = limit * latGrip;
            fLat = Math.Clamp(fLat, -latLimit, latLimit);
            float total = MathF.Sqrt(fLong * fLong + fLat * fLat);
            float slide = 0f;
            if (total > limit && total > 0f)
            {
                float scale = limit / total;
                fLong *= scale;
                fLat *= scale;
                slide = MathF.Abs(vLat);
            }

            if (MathF.Abs(fLat) >= latLimit * 0.999f)
            {
                slide = MathF.Max(slide, MathF.Abs(vLat));
            }

            if (locked)
            {
                slide = MathF.Max(slide, MathF.Abs(vLong));
            }

            w.SlideSpeed = slide;
            SlideSpeed = MathF.Max(SlideSpeed, slide);

            // Tyre forces act a little above the road so that cornering leans the car less than it would tip it.
            Vector3 at = hit.Point + up * (s.CenterOfMassHeight * (tune.RollDamping > 0f ? 0.7f : 0.45f));
            b.AddForceAtPosition(wheelFwd * fLong + side * fLat, at);

            w.Grounded = true;
            w.Ground = hit.Object;
            w.Compression = x;
            w.SpinSpeed = locked ? 0f : vLong / r;
        }

        // Anti-roll bars share load between the wheels of an axle.
        for (int axle = 0; axle < 4; axle += 2)
        {
            if (grounded[axle] && grounded[axle + 1])
            {
                float diff = (compression[axle] - compression[axle + 1]) * k * tune.AntiRoll;
                Vector3 left = origin + Vector3.Transform(wheels[axle].RestPosition, rot);
                Vector3 right = origin + Vector3.Transform(wheels[axle + 1].RestPosition, rot);
                // The more compressed side is held up, the other pulled down.
                b.AddForceAtPosition(up * diff, left);
                b.AddForceAtPosition(up * -diff, right);
            }
        }

        // Air drag: sized so that the engine's power runs out near the top speed.
        Vector3 v = b.Velocity;
        float drag = s.PowerKw * 1000f / (topSpeed * topSpeed * topSpeed) * 0.9f;
        b.AddForce(-v * v.Length() * drag);

        if (anyGrounded)
        {
            if (tune.Downforce > 0f)
            {
                float f = Math.Clamp(MathF.Abs(speed) / topSpeed, 0f, 1f);
                b.AddForce(-up * mass * g * tune.Downforce * f);
            }

            if (tune.RollDamping > 0f || tune.YawAssist > 0f)
            {
                Vector3 w = b.AngularVelocity;
                float yawRate = Vector3.Dot(w, up);
                Vector3 roll = w - up * yawRate;
                roll *= MathF.Max(0f, 1f - tune.RollDamping * dt);
                // Keep the car from spinning out beyond what the steering asks for.
                float wanted = -speed * MathF.Tan(steerAngle * MathF.PI / 180f) / MathF.Max(2.6f, WheelBase());
                float excess = yawRate - wanted;
                if (MathF.Abs(excess) > 0.3f && !Handbrake)
                {
                    yawRate -= (excess - MathF.Sign(excess) * 0.3f) * MathF.Min(1f, tune.YawAssist * dt);
                }

                b.AngularVelocity = roll + up * yawRate;
            }
        }
        else if (tune.AirLeveling > 0f)
        {
            // In the air the car rights itself and lands on its wheels.
            Vector3 w = b.AngularVelocity;
            Vector3 correction = Vector3.Cross(up, Vector3.UnitY) * tune.AirLeveling * dt;
            b.AngularVelocity = w * MathF.Max(0f, 1f - 0.8f * dt) + correction;
        }

        wasAirborne = !anyGrounded;
        UpdateEngine(s, speed, reversing);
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

    /// <summary>Total drive force at the road from the engine through the current gear.</summary>
    private float EngineForce(CarTuning s, float speed, float pedal, bool reversing)
    {
        if (pedal <= 0f)
        {
            return 0f;
        }

        float r = s.WheelRadius;
        float ratio = (reversing ? s.ReverseGear : s.Gears[Math.Clamp(Gear - 1, 0, s.Gears.Length - 1)]) * s.FinalDrive;
        float wheelRpm = MathF.Abs(speed) / r * 60f / MathF.Tau;
        float rpm = Math.Clamp(wheelRpm * ratio, s.IdleRpm, s.RedlineRpm);
        // Pulling away, the clutch slips and holds the engine high in its torque band, as a driver
        // launching a car would; without it the car crawled off the line at idle torque.
        float launchRpm = s.IdleRpm + ((s.PeakRpm - s.IdleRpm) * 0.7f);
        rpm = MathF.Max(rpm, launchRpm);
        float peakTorque = s.PowerKw * 1000f / (s.PeakRpm * MathF.Tau / 60f);
        float force = peakTorque * TorqueCurve(s, rpm) * ratio * 0.9f / r * pedal;
        float v = MathF.Max(MathF.Abs(speed), 3f);
        force = MathF.Min(force, s.PowerKw * 1000f * pedal / v);
        float limit = reversing ? 25f / 3.6f : s.TopSpeed;
        if (MathF.Abs(speed) >= limit || rpm >= s.RedlineRpm && Gear >= s.Gears.Length)
        {
            return 0f;
        }

        return reversing ? -force : force;
    }

    /// <summary>Share of peak torque at an engine speed: full at the peak, less low down and near the limiter.</summary>
    private static float TorqueCurve(CarTuning s, float rpm)
    {
        float x = (rpm - s.PeakRpm) / (s.RedlineRpm - s.IdleRpm);
        return Math.Clamp(1f - 1.4f * x * x, 0.55f, 1f);
    }

    private void UpdateEngine(CarTuning s, float speed, bool reversing)
    {
        if (reversing)
        {
            Gear = -1;
        }
        else if (Gear < 1)
        {
            Gear = 1;
        }

        float ratio = (Gear == -1 ? s.ReverseGear : s.Gears[Math.Clamp(Gear - 1, 0, s.Gears.Length - 1)]) * s.FinalDrive;
        float wheelRpm = MathF.Abs(speed) / s.WheelRadius * 60f / MathF.Tau;
        float rpm = wheelRpm * ratio;
        if (Gear >= 1)
        {
            if (rpm > s.RedlineRpm * 0.92f && Gear < s.Gears.Length)
            {
                Gear++;
            }
            else if (Gear > 1 && rpm < s.RedlineRpm * 0.42f)
            {
                Gear--;
            }

            ratio = s.Gears[Gear - 1] * s.FinalDrive;
            rpm = wheelRpm * ratio;
        }

        float revUp = (Gear == -1 ? brake : throttle) * (IsGrounded ? 0.15f : 0.6f) * s.RedlineRpm;
        Rpm = Math.Clamp(rpm + revUp, s.IdleRpm, s.RedlineRpm);
    }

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
        float travel = Tuning.SuspensionTravel;
        float omega = MathF.Tau * Tuning.SuspensionFrequency;
        float sag = MathF.Min(9.81f / (omega * omega), travel * 0.8f);
        float dt = Time.DeltaTime;
        foreach (Wheel w in wheels)
        {
            w.SpinAngle = (w.SpinAngle + w.SpinSpeed * dt) % MathF.Tau;
            if (w.Pivot is { } p)
            {
                // Extended wheels hang lower; compressed ones rise into the arch.
                float drop = w.Grounded ? w.Compression - sag : -(travel - sag);
                p.Transform.LocalPosition = w.RestPosition + new Vector3(0, drop, 0);
                p.Transform.LocalRotation = w.IsFront ? Quaternion.CreateFromAxisAngle(Vector3.UnitY, -steerAngle * MathF.PI / 180f) : Quaternion.Identity;
            }

            if (w.Spinner is { } sp)
            {
                sp.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, w.SpinAngle);
            }
        }
    }

    private static float Clamp01(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;
}
