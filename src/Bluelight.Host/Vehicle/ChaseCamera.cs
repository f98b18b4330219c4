using System.Numerics;
using Bluelight.Host.Core;
using Bluelight.Host.Physics;
using Bluelight.Host.Rendering;

namespace Bluelight.Host.Vehicle;

/// <summary>
/// Follows a car from behind and above. The camera keeps its place relative to the car, not to the
/// world: it swings round after the car's heading with a little lag, but never falls behind along the
/// road, so the car stays the same size on screen at any speed (the view widens with speed and the
/// camera comes in to match). It keeps out of solid geometry: a bundle of rays from the car towards
/// the camera finds the first wall, building or car in the way, and the camera comes in in front of it
/// over a few frames (<see cref="InSharpness"/>), easing back out once the view is clear; a lamp post
/// or a tree trunk is looked past. A knock
/// (<see cref="Kick"/>) shakes the view for a moment. A car that still stands in the line of sight (a
/// police car on its tail) is looked over: the camera rises until the followed car shows. When
/// <see cref="Target"/> is not a car in the scene (unset, hidden, destroyed, or a controller that was
/// never placed in the scene), it follows the live car tagged "Player". Put it on an object with a
/// <see cref="Rendering.Camera"/>.
/// </summary>
public sealed class ChaseCamera : Component
{
    // A body lighter than this (a cone, a bin) is seen through rather than dodged.
    private const float LightBodyMass = 150f;

    // Static things narrower than twice this (posts, poles, trunks) are seen past, metres.
    private const float ThinObject = 0.45f;

    // How wide the window's see-through cone is at the eye and at the car, metres, with a little to
    // spare: a post is found as it comes in at the cone's edge, where the thinning is still faint.
    private const float ConeAtEye = 0.45f;
    private const float ConeAtCar = 1.25f;

    // How long the view stays thinned out after the last thin thing left the cone, seconds, so the
    // screen door fades with the cone's edge rather than going off at once.
    private const float ThinHold = 0.5f;

    private float thinHeld;

    private CarController? following;
    private float yaw;
    private float speedShare;
    private float reach;
    private float lift;
    private Vector3 lastCarPosition;
    private float shakeLeft;
    private float shakeStrength;

    /// <summary>The car to follow.</summary>
    public CarController? Target { get; set; }

    /// <summary>Tag of the car followed when <see cref="Target"/> is not in the scene.</summary>
    public string FallbackTag { get; set; } = "Player";

    /// <summary>Distance behind the car at rest, metres.</summary>
    public float Distance { get; set; } = 6.5f;

    /// <summary>Height above the car, metres.</summary>
    public float Height { get; set; } = 2.6f;

    /// <summary>Extra distance at the car's top speed.</summary>
    public float DistanceAtTopSpeed { get; set; }

    /// <summary>Vertical field of view at rest, degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Vertical field of view at the car's top speed, degrees.</summary>
    public float FieldOfViewAtTopSpeed { get; set; } = 66f;

    /// <summary>How quickly the camera swings round after the car's heading, 1/s.</summary>
    public float Stiffness { get; set; } = 5f;

    /// <summary>Nearest the camera comes to the car when something stands behind it, metres.</summary>
    public float MinDistance { get; set; } = 1.6f;

    /// <summary>Room kept between the camera and what it would otherwise go into, metres.</summary>
    public float WallMargin { get; set; } = 0.4f;

    /// <summary>How quickly the camera backs out again once the view is clear, metres per second.</summary>
    public float ReturnSpeed { get; set; } = 6f;

    /// <summary>
    /// How far the camera rises for each metre it has come in, so that with a wall at the car's back it
    /// looks down over the car at the road ahead rather than at its roof from a hand's breadth away.
    /// </summary>
    public float RiseWhenIn { get; set; } = 1f;

    /// <summary>Highest the camera rises over a car that stands between it and the followed car, metres.</summary>
    public float MaxLift { get; set; } = 4f;

    /// <summary>How quickly it rises, metres per second (it comes down at 40 % of that).</summary>
    public float LiftSpeed { get; set; } = 5f;

    /// <summary>How quickly the camera comes in when something moves in behind the car, 1/s: a few frames, so it eases rather than jumps.</summary>
    public float InSharpness { get; set; } = 14f;

    /// <summary>Seconds a knock at full strength shakes the view (weaker knocks shake for less).</summary>
    public float ShakeSeconds { get; set; } = 0.45f;

    /// <summary>How far the view swings at the start of a knock of strength 1, metres.</summary>
    public float ShakeMetres { get; set; } = 0.28f;

    /// <summary>The shake added to the drawn view this frame.</summary>
    public Vector3 CurrentShake { get; private set; }

    /// <summary>
    /// Shakes the view for a moment: <paramref name="strength"/> from 0 (a touch) to 1 (a hard crash).
    /// A stronger knock takes over from a weaker one still shaking; a weaker one does not cut it short.
    /// </summary>
    public void Kick(float strength)
    {
        if (!float.IsFinite(strength) || strength <= 0f)
        {
            return;
        }

        strength = MathF.Min(strength, 1f);
        // What is left of the current shake, on the same scale as a new knock.
        float now = shakeStrength * shakeLeft / ShakeSeconds;
        if (strength >= now)
        {
            shakeStrength = strength;
            shakeLeft = ShakeSeconds * (0.4f + 0.6f * strength);
        }
    }

    /// <summary>How far the camera stands raised this frame to see over a car in the way.</summary>
    public float CurrentLift => lift;

    /// <summary>The car actually followed this frame.</summary>
    public CarController? Following => following;

    /// <summary>Distance from the pivot above the car to the camera this frame, after anything in the way moved it in.</summary>
    public float CurrentDistance => reach;

    /// <summary>
    /// True while a post, a pole or a tree trunk stands between the camera and the car (or did a
    /// moment ago): only then does the window thin out what lies in the line, work it otherwise saves.
    /// </summary>
    public bool ThinInView => thinHeld > 0f;

    protected internal override void OnFrame()
    {
        CarController? car = Resolve();
        if (car is null)
        {
            following = null;
            return;
        }

        Transform ct = car.Transform;
        Vector3 f = ct.Forward;
        Vector3 flat = new(f.X, 0, f.Z);
        float carYaw = flat.LengthSquared() > 1e-4f ? MathF.Atan2(flat.X, flat.Z) : yaw;
        float share = Math.Clamp(car.SpeedKmh / MathF.Max(1f, car.Tuning.TopSpeedKmh), 0f, 1f);
        float dt = Time.DeltaTime;
        // A new car, or this one put somewhere else (recovered, restarted): no swing across the city.
        bool snap = car != following || Vector3.Distance(ct.Position, lastCarPosition) > 30f;
        following = car;
        lastCarPosition = ct.Position;

        if (snap)
        {
            yaw = carYaw;
            speedShare = share;
        }
        else
        {
            float k = 1f - MathF.Exp(-Stiffness * dt);
            yaw += DeltaAngle(yaw, carYaw) * k;
            speedShare += (share - speedShare) * (1f - MathF.Exp(-2f * dt));
        }

        Vector3 back = -new Vector3(MathF.Sin(yaw), 0, MathF.Cos(yaw));
        // The physics steps of this frame run after this hook: aim at where they will put the car, or
        // at speed the car would be drawn a step ahead of the camera's aim.
        Vector3 carPos = ct.Position + (car.Body?.Velocity ?? Vector3.Zero) * dt;
        // The pivot sits above the roof, so the rays start clear of the car's own body.
        Vector3 pivot = carPos + Vector3.UnitY * (car.Tuning.Size.Y + 0.2f);
        Vector3 desired = carPos + back * (Distance + DistanceAtTopSpeed * speedShare) + Vector3.UnitY * Height;
        // The view widens with speed and the camera comes in to match, so the car keeps its size on
        // screen while the street streams past faster at the edges.
        float fov = FieldOfView + (FieldOfViewAtTopSpeed - FieldOfView) * speedShare;
        float zoom = MathF.Tan(FieldOfView * MathF.PI / 360f) / MathF.Tan(fov * MathF.PI / 360f);
        Vector3 offset = (desired - pivot) * zoom;
        float full = offset.Length();
        Vector3 dir = offset / full;
        float free = Clearance(pivot, dir, full, car.SceneObject);
        if (snap)
        {
            reach = free;
        }
        else if (free < reach)
        {
            // In quickly, but over a few frames: a wall swinging in behind the car used to jump the view.
            reach = MathF.Max(free, reach - MathF.Max((reach - free) * (1f - MathF.Exp(-InSharpness * dt)), ReturnSpeed * dt));
        }
        else
        {
            reach = MathF.Min(free, reach + ReturnSpeed * dt);
        }

        Vector3 eye = pivot + dir * reach + Vector3.UnitY * (lift + RiseWhenIn * (full - reach));
        if (!snap && Engine.Physics is PhysicsWorld world)
        {
            // Something between the camera and the car (a police car on its tail, a corner it
            // turned): look over a car, come in past a wall.
            // Low on the body: with that in sight, the car shows from there up.
            Vector3 seen = carPos + Vector3.UnitY * (car.Tuning.Size.Y * 0.35f);
            Vector3 toCar = seen - eye;
            float d = toCar.Length();
            bool movable = false;
            float hitAt = d > 0.5f ? FirstSolid(world, eye, toCar / d, d, car.SceneObject, out movable) : d;
            if (hitAt < d - 0.3f)
            {
                if (movable)
                {
                    lift = MathF.Min(MaxLift, lift + LiftSpeed * dt);
                }
                else
                {
                    reach = MathF.Max(MathF.Min(MinDistance, full), reach - hitAt - WallMargin);
                }

                eye = pivot + dir * reach + Vector3.UnitY * (lift + RiseWhenIn * (full - reach));
            }
            else
            {
                lift = MathF.Max(0f, lift - LiftSpeed * 0.4f * dt);
            }
        }
        else if (snap)
        {
            lift = 0f;
        }

        Transform.Position = eye;
        thinHeld = MathF.Max(0f, thinHeld - dt);
        if (!Engine.Headless && Engine.Physics is PhysicsWorld sight
            && ThinInCone(sight, eye, carPos + Vector3.UnitY * (car.Tuning.Size.Y * 0.5f), car.SceneObject))
        {
            thinHeld = ThinHold;
        }

        Vector3 heading = -back;
        // Aimed a little below the roof, the car sits clear above the speed plate at the bottom of the HUD.
        // Pushed right in (backed against a building), it rises over the car and looks down at all of
        // it; looking on ahead from there left the car's back end below the screen.
        float pushedIn = Math.Clamp((full - reach) / MathF.Max(0.1f, full - MinDistance), 0f, 1f);
        float aimAhead = float.Lerp(1.5f, -0.6f, MathF.Sqrt(pushedIn));
        Transform.LookAt(carPos + Vector3.UnitY * float.Lerp(0.8f, 0f, pushedIn) + heading * aimAhead);
        if (GetComponent<Camera>() is { } cam)
        {
            cam.FieldOfView = fov;
            cam.Shake = Shake(dt);
        }
    }

    // A short wobble that dies away; smooth in game time, so it needs no random numbers and stops with a paused world.
    private Vector3 Shake(float dt)
    {
        if (shakeLeft <= 0f)
        {
            CurrentShake = Vector3.Zero;
            return CurrentShake;
        }

        shakeLeft = MathF.Max(0f, shakeLeft - dt);
        float a = ShakeMetres * shakeStrength * shakeLeft / ShakeSeconds;
        float t = (float)Time.GameTime;
        CurrentShake = new Vector3(MathF.Sin(t * 71f), MathF.Sin(t * 53f + 1.3f), MathF.Sin(t * 61f + 2.1f) * 0.5f) * a;
        return CurrentShake;
    }

    /// <summary>
    /// How far from <paramref name="pivot"/> along <paramref name="dir"/> the camera may stand: a ray
    /// from the pivot and four round it (a rough sphere of the near plane's size) against everything
    /// solid but the car itself and the light props.
    /// </summary>
    private float Clearance(Vector3 pivot, Vector3 dir, float full, SceneObject car)
    {
        if (Engine.Physics is not PhysicsWorld world)
        {
            return full;
        }

        Vector3 side = Vector3.Cross(dir, Vector3.UnitY);
        side = side.LengthSquared() > 1e-6f ? Vector3.Normalize(side) : Vector3.UnitX;
        Vector3 up = Vector3.Cross(side, dir);
        const float r = 0.3f;
        float nearest = full + WallMargin;
        for (int i = 0; i < 5; i++)
        {
            Vector3 o = i switch
            {
                1 => side * r,
                2 => -side * r,
                3 => up * r,
                4 => -up * r,
                _ => Vector3.Zero,
            };
            nearest = MathF.Min(nearest, FirstSolid(world, pivot + o, dir, full + WallMargin, car, out _));
        }

        float allowed = nearest - WallMargin;
        return Math.Clamp(allowed, MathF.Min(MinDistance, full), full);
    }

    /// <summary>Distance to the first solid thing along the ray but the car and light props (<paramref name="length"/> when none), and whether it moves (a car).</summary>
    private static float FirstSolid(PhysicsWorld world, Vector3 from, Vector3 dir, float length, SceneObject car, out bool movable)
    {
        movable = false;
        float travelled = 0f;
        for (int tries = 0; tries < 4 && travelled < length; tries++)
        {
            if (!world.Raycast(from + dir * travelled, dir, length - travelled, car, out RaycastHit hit))
            {
                return length;
            }

            if (hit.Body is null && Thin(world, from + dir * travelled, dir, hit.Distance, car))
            {
                travelled += hit.Distance + ThinObject;
                continue;
            }

            if (hit.Body is not { } b || b.Mass >= LightBodyMass)
            {
                movable = hit.Body is not null;
                return travelled + hit.Distance;
            }

            travelled += hit.Distance + 0.05f;
        }

        return length;
    }

    /// <summary>
    /// Whether a post, a pole or a trunk stands in the cone from <paramref name="eye"/> to
    /// <paramref name="target"/>: rays along its middle and its two sides, as such things stand upright
    /// and come in from the side. A wall ends a ray (nothing behind it shows); cars and light props are
    /// passed.
    /// </summary>
    private static bool ThinInCone(PhysicsWorld world, Vector3 eye, Vector3 target, SceneObject car)
    {
        Vector3 line = target - eye;
        if (line.LengthSquared() < 0.25f)
        {
            return false;
        }

        Vector3 side = Vector3.Cross(line, Vector3.UnitY);
        side = side.LengthSquared() > 1e-6f ? Vector3.Normalize(side) : Vector3.UnitX;
        for (int i = -1; i <= 1; i++)
        {
            Vector3 from = eye + side * (i * ConeAtEye);
            Vector3 ray = target + side * (i * ConeAtCar) - from;
            float length = ray.Length();
            Vector3 dir = ray / length;
            float travelled = 0f;
            for (int tries = 0; tries < 4 && travelled < length; tries++)
            {
                if (!world.Raycast(from + dir * travelled, dir, length - travelled, car, out RaycastHit hit))
                {
                    break;
                }

                if (hit.Body is null)
                {
                    if (Thin(world, from + dir * travelled, dir, hit.Distance, car))
                    {
                        return true;
                    }

                    break;
                }

                travelled += hit.Distance + 0.05f;
            }
        }

        return false;
    }

    /// <summary>
    /// Whether what the ray hit at <paramref name="at"/> is a post, a pole or a tree trunk rather than a
    /// wall: rays a little to either side pass it. The camera looks past such things instead of
    /// jumping in front of each lamp post it passes.
    /// </summary>
    private static bool Thin(PhysicsWorld world, Vector3 from, Vector3 dir, float at, SceneObject car)
    {
        Vector3 side = Vector3.Cross(dir, Vector3.UnitY);
        if (side.LengthSquared() < 1e-6f)
        {
            return false;
        }

        side = Vector3.Normalize(side) * ThinObject;
        float past = at + ThinObject * 2f;
        return !world.Raycast(from + side, dir, past, car, out _) && !world.Raycast(from - side, dir, past, car, out _);
    }

    private static float DeltaAngle(float from, float to)
    {
        float d = (to - from) % MathF.Tau;
        if (d > MathF.PI)
        {
            d -= MathF.Tau;
        }
        else if (d < -MathF.PI)
        {
            d += MathF.Tau;
        }

        return d;
    }

    private CarController? Resolve()
    {
        if (Target is { } t && InScene(t))
        {
            return t;
        }

        return Engine.FindWithTag(FallbackTag)?.GetComponent<CarController>() is { } tagged && InScene(tagged) ? tagged : null;
    }

    private static bool InScene(CarController c) => c.OwnerOrNull is { Shown: true, IsPrototype: false } && !c.IsDestroyed;
}
