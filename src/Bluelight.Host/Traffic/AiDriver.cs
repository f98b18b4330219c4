using System.Numerics;
using System.Runtime.CompilerServices;
using Bluelight.Host.Core;
using Bluelight.Host.Physics;
using Bluelight.Host.Roads;
using Bluelight.Host.Vehicle;

namespace Bluelight.Host.Traffic;

/// <summary>What an <see cref="AiDriver"/> is trying to do.</summary>
public enum AiMode
{
    /// <summary>Keep to a lane and pick a road at random at each junction.</summary>
    Traffic,

    /// <summary>Chase the target along the roads, then straight at where it is heading, and ram it.</summary>
    Pursue,

    /// <summary>Run from the target along the roads, taking the way that leads away from it.</summary>
    Flee,
}

/// <summary>
/// Drives the car on its object by setting the inputs of its <see cref="IDrivable"/>: follows lanes of a
/// <see cref="RoadGraph"/>, chooses roads at junctions according to <see cref="Mode"/>, slows for turns
/// and for obstacles ahead, backs out when stuck and asks the car to recover when it is flipped.
/// Any car template can carry one; fields may be set after the template is copied, because the driver
/// reads them lazily on its first physics step.
/// </summary>
public sealed class AiDriver : Component
{
    private static readonly ConditionalWeakTable<Engine, Counter> Seeds = new();

    /// <summary>The roads to drive on. Without roads the driver heads straight for its goal.</summary>
    public RoadGraph? Roads;

    public AiMode Mode = AiMode.Traffic;

    /// <summary>The car to pursue or flee from; when null the first shown object tagged <see cref="TargetTag"/> is used.</summary>
    public SceneObject? Target;

    public string TargetTag = "Player";

    /// <summary>Wanted level from 0 to 4: higher levels pursue faster, predict further and ram harder.</summary>
    public int Level;

    /// <summary>Lane speed of traffic, metres per second.</summary>
    public float CruiseSpeed = 12f;

    /// <summary>Speed of a pursuit or flight on open road, metres per second.</summary>
    public float TopSpeed = 32f;

    /// <summary>Speed through a right-angled turn, metres per second.</summary>
    public float TurnSpeed = 6.5f;

    /// <summary>Sideways acceleration the driver is willing to corner at, metres per second squared.</summary>
    public float LateralGrip = 5f;

    public float Wheelbase = 2.6f;

    /// <summary>Road wheel angle at full steering lock, degrees.</summary>
    public float MaxSteerAngle = 35f;

    /// <summary>How hard the driver is willing to brake when planning, metres per second squared.</summary>
    public float PlannedDeceleration = 6f;

    /// <summary>
    /// Whether a pursuer plans its way to the target over the whole road map. Without the map it only
    /// takes, at each junction, the road that leads nearest the target, as a driver who knows no more
    /// than the direction would: the road that sets off most nearly towards where the target is heading.
    /// </summary>
    public bool KnowsMap = true;

    /// <summary>What the driver looks at to brake for obstacles; <see cref="DefaultSensor"/> when null.</summary>
    public IObstacleSensor? Sensor;

    /// <summary>The car's controls; found on the object when null.</summary>
    public IDrivable? Car;

    /// <summary>Seconds spent trying to move without moving before the driver backs out.</summary>
    public float StuckTime = 2f;

    /// <summary>Metres off its lane beyond which the driver takes the nearest lane instead (after being pushed into another street).</summary>
    public float RejoinDistance = 12f;

    /// <summary>Seconds spent on the side or the roof before the driver asks the car to recover.</summary>
    public float FlipTime = 1.5f;

    private GameRandom? random;
    private bool onLane;
    private RoadLane lane;
    private RoadLane? next;
    private float stuckFor;
    private float flippedFor;
    private float reverseFor;
    private float reverseSteer;
    private float turnCooldown;
    private RoadNode? held;
    private bool ramming;
    private bool goingOffRoad;
    private float rank;
    private Vector3 targetLastPosition;
    private Vector3 targetVelocity;
    private bool targetSeen;

    /// <summary>Aggression from 0.4 at level 0 to 1 at level 4.</summary>
    public float Aggression => 0.4f + 0.15f * Math.Clamp(Level, 0, 4);

    /// <summary>The lane being driven, once the driver has joined the roads.</summary>
    public RoadLane? CurrentLane => onLane ? lane : null;

    /// <summary>The speed the driver wants this step (for tests and debugging views).</summary>
    public float DesiredSpeed { get; private set; }

    /// <summary>Times the driver has asked its car to recover from a flip.</summary>
    public int Recoveries { get; private set; }

    /// <summary>Seconds the driver has been held up by something in its way.</summary>
    public float BlockedFor { get; private set; }

    /// <summary>True while the driver is backing out of a place it was stuck in.</summary>
    public bool Reversing => reverseFor > 0f;

    /// <summary>What drivers look with unless told otherwise: the other cars, and the physics world's colliders where there is one.</summary>
    public static IObstacleSensor DefaultSensor(Engine engine)
    {
        CarRegistry registry = CarRegistry.For(engine);
        var cars = new CarProximitySensor(registry);
        return engine.Physics is PhysicsWorld world ? new SensorSet(cars, new RaycastSensor(world) { Cars = registry }) : cars;
    }

    /// <summary>Moves the car to a new pose at rest and lets the driver join the roads there afresh.</summary>
    public void Place(Vector3 position, Quaternion rotation)
    {
        if (FindCar() is { } car)
        {
            car.Place(position, rotation);
        }
        else
        {
            Transform.SetPositionAndRotation(position, rotation);
        }

        ResetRoute();
    }

    private IDrivable? FindCar()
        => Car ??= SceneObject.GetComponent<IDrivable>() ?? (SceneObject.GetComponent<CarController>() is { } controller ? new CarControls(controller) : null);

    /// <summary>Forgets the lane; the driver joins the nearest road again on its next step (after the car was moved).</summary>
    public void ResetRoute()
    {
        onLane = false;
        next = null;
        stuckFor = flippedFor = reverseFor = 0f;
        BlockedFor = 0f;
        targetSeen = false;
        LeaveJunction();
    }

    protected internal override void OnEnabled()
    {
        CarRegistry.For(Engine).Add(SceneObject);
    }

    protected internal override void OnDisabled()
    {
        CarRegistry.For(Engine).Remove(SceneObject);
        LeaveJunction();
    }

    protected internal override void OnPhysicsStep()
    {
        if (FindCar() is not { } car)
        {
            return;
        }

        Sensor ??= DefaultSensor(Engine);

        if (random is null)
        {
            random = new GameRandom(unchecked(Engine.Random.Seed * 7919 + Seeds.GetOrCreateValue(Engine).Next++));
            rank = random.Value();
        }

        float dt = Clock.FixedDeltaTime;
        Vector3 pos = Transform.Position;
        Vector3 forward = Planar.Flat(Transform.Forward);
        float speed = Vector3.Dot(car.Velocity, forward);

        if (Transform.Up.Y < 0.3f)
        {
            flippedFor += dt;
            Coast();
            if (flippedFor >= FlipTime)
            {
                flippedFor = 0f;
                Recoveries++;
                car.Recover();
                ResetRoute();
            }

            return;
        }

        flippedFor = 0f;
        TrackTarget(dt);

        if (reverseFor > 0f)
        {
            reverseFor -= dt;
            car.Throttle = -0.8f;
            car.Brake = 0f;
            car.Handbrake = false;
            car.Steer = reverseSteer;
            return;
        }

        ramming = false;
        goingOffRoad = false;
        Vector3 aim = Plan(pos, forward, speed, out float desired);
        float targetGap = ramming ? Planar.Distance(pos, Target!.Transform.Position) - 4f : float.PositiveInfinity;

        // A ramming car does not brake for the car it means to hit, only for what stands before it.
        // It looks where it is going and, except while turning inside a junction it holds (where its
        // nose sweeps across the cars waiting to come in), where it is heading.
        float range = 8f + speed * 1.6f;
        float? gap = Sensor?.Probe(SceneObject, pos, Planar.Flat(aim - pos), range);
        // Nor, leaving the road for a target off it, while turning its way: the nose swings away from
        // what stands ahead (a building's corner by the way into an alley).
        bool turningToRam = goingOffRoad && Vector3.Dot(Planar.Flat(aim - pos), forward) < 0.7f;
        if (!turningToRam && (held is not { } inside || Planar.Distance(pos, inside.Position) > JunctionRadius(inside) + 1f))
        {
            gap = Nearer(gap, Sensor?.Probe(SceneObject, pos, forward, range));
        }

        bool blocked = false;
        if (gap is { } g && g < targetGap)
        {
            // Stop a car's length and a bit short of whatever is ahead.
            float room = MathF.Max(0f, g - 5.5f);
            float safe = MathF.Sqrt(2f * PlannedDeceleration * room);
            blocked = safe < 1f && desired > 1f;
            desired = MathF.Min(desired, safe);
        }

        BlockedFor = blocked ? BlockedFor + dt : 0f;
        if (blocked && BlockedFor >= StuckTime && WallAhead(pos, forward, gap!.Value + 1f) && Sensor?.Probe(SceneObject, pos, -forward, 8f) is null)
        {
            // A wall or a building does not move out of the way (a car knocked onto the pavement, its
            // nose against a front): back out turning, as a car stuck pushing would.
            BlockedFor = 0f;
            reverseFor = 1.5f;
            reverseSteer = car.Steer >= 0f ? -1f : 1f;
        }
        else if (Mode == AiMode.Traffic && blocked && BlockedFor >= StuckTime && GivesWayInStandoff(pos, forward) && Sensor?.Probe(SceneObject, pos, -forward, 8f) is null)
        {
            // Nose to nose with a car that waits for this one just as long: one of the two backs off,
            // straight, so that the other has room to swing past.
            BlockedFor = 0f;
            reverseFor = 1f;
            reverseSteer = 0f;
        }
        else if (Mode != AiMode.Traffic && blocked && BlockedFor >= 2f * StuckTime && Sensor?.Probe(SceneObject, pos, -forward, 8f) is null)
        {
            // A chase does not wait for ever behind a car that will not move (traffic nose to nose
            // with it, queued behind, with no room to back off): back out turning and try past it.
            BlockedFor = 0f;
            reverseFor = 1.5f;
            reverseSteer = car.Steer >= 0f ? -1f : 1f;
        }

        // No faster than the tyres can hold on the arc through the aim point.
        desired = MathF.Min(desired, MathF.Max(MathF.Sqrt(LateralGrip * ArcRadius(pos, forward, aim)), 3f));
        DesiredSpeed = desired;
        car.Steer = SteerTowards(pos, forward, aim);
        car.Handbrake = false;
        ApplySpeed(speed, desired);

        if (car.Throttle > 0.3f && MathF.Abs(speed) < 0.5f && desired > 2f)
        {
            stuckFor += dt;
            if (stuckFor >= StuckTime)
            {
                // Back out turning the other way, so the next try takes a different line.
                stuckFor = 0f;
                reverseFor = 1.5f;
                reverseSteer = car.Steer >= 0f ? -1f : 1f;
            }
        }
        else
        {
            stuckFor = 0f;
        }
    }

    private void Coast()
    {
        Car!.Throttle = 0f;
        Car.Brake = 0f;
        Car.Steer = 0f;
        Car.Handbrake = false;
    }

    private void TrackTarget(float dt)
    {
        if (Mode == AiMode.Traffic)
        {
            return;
        }

        if (Target is null || Target.IsDestroyed)
        {
            Target = Engine.FindWithTag(TargetTag);
            targetSeen = false;
            if (Target is null)
            {
                return;
            }
        }

        Vector3 p = Target.Transform.Position;
        if (Target.GetComponent<IDrivable>() is { } car)
        {
            targetVelocity = car.Velocity;
        }
        else if (Target.GetComponent<RigidBody>() is { } body)
        {
            targetVelocity = body.Velocity;
        }
        else if (targetSeen)
        {
            targetVelocity = Vector3.Lerp(targetVelocity, (p - targetLastPosition) / dt, 0.2f);
        }

        targetLastPosition = p;
        targetSeen = true;
    }

    /// <summary>The point to steer at and the speed to hold.</summary>
    private Vector3 Plan(Vector3 pos, Vector3 forward, float speed, out float desired)
    {
        bool hasTarget = Mode != AiMode.Traffic && Target is { IsDestroyed: false };
        if (Mode == AiMode.Pursue && hasTarget)
        {
            Vector3 tp = Target!.Transform.Position;
            float dist = Planar.Distance(pos, tp);
            // Off the roads only for the last stretch, with the target ahead and nothing in between.
            bool facing = Vector3.Dot(Planar.Flat(tp - pos), forward) > 0.5f;
            if (Roads is null || dist < 20f || (dist < 45f + 40f * Aggression && facing && InSight(pos, tp, dist)))
            {
                ramming = true;
                return Ram(pos, speed, dist, out desired);
            }

            if (AtWayOff(pos, tp) is { } foot)
            {
                ramming = true;
                goingOffRoad = true;
                onLane = false;
                next = null;
                if (InSight(pos, tp, dist))
                {
                    return Ram(pos, speed, dist, out desired);
                }

                // A corner of the way in stands in the line: turn in by the road's nearest point, slowly,
                // aiming a little way along the line from there to the target.
                Vector3 wayIn = Planar.Flat(tp - foot.Position);
                desired = MathF.Min(TurnSpeed, 4f);
                return foot.Position + wayIn * MathF.Min(5f, foot.Distance);
            }
        }

        if (Roads is null)
        {
            desired = 0f;
            if (Mode == AiMode.Flee && hasTarget)
            {
                desired = TopSpeed;
                return pos + Planar.Flat(pos - Target!.Transform.Position) * 30f;
            }

            return pos + forward * 10f;
        }

        if (!onLane && !Join(pos, forward))
        {
            desired = 0f;
            return pos + forward * 10f;
        }

        float along = lane.DistanceAlong(pos);
        if (Mode != AiMode.Traffic && hasTarget)
        {
            TurnRound(pos, ref along);
        }

        // Take the next lane once inside the junction: turning cars leave the old lane's line before its end.
        while (along >= lane.Length - JunctionRadius(lane.EndNode))
        {
            next ??= Choose(lane);
            if (next is not { } n)
            {
                desired = 0f;
                return lane.End;
            }

            lane = n;
            next = null;
            along = lane.DistanceAlong(pos);
        }

        next ??= Choose(lane);

        float cruise = Mode switch
        {
            AiMode.Traffic => CruiseSpeed,
            AiMode.Pursue => float.Lerp(CruiseSpeed * 1.5f, TopSpeed, Aggression),
            _ => TopSpeed,
        };
        desired = cruise;

        // Ease off for the coming turn so the car is slow enough when it reaches the junction.
        float toEnd = lane.Length - along;
        if (next is { } after)
        {
            float turn = MathF.Acos(Math.Clamp(Vector3.Dot(Planar.Flat(lane.Direction), Planar.Flat(after.Direction)), -1f, 1f));
            if (turn > 0.35f)
            {
                float cornerSpeed = float.Lerp(cruise, TurnSpeed, Math.Clamp(turn / (MathF.PI / 2f), 0f, 1f));
                desired = MathF.Min(desired, MathF.Sqrt(cornerSpeed * cornerSpeed + 2f * PlannedDeceleration * MathF.Max(0f, toEnd - 6f)));
            }
        }
        else
        {
            desired = MathF.Min(desired, MathF.Sqrt(2f * PlannedDeceleration * MathF.Max(0f, toEnd - 3f)));
        }

        if (Mode == AiMode.Traffic)
        {
            desired = MathF.Min(desired, GiveWay(pos, toEnd));
        }
        else if (Mode == AiMode.Pursue && hasTarget && Roads.Nearest(Target!.Transform.Position) is { OffRoad: > 2f } foot && foot.Edge == lane.Edge)
        {
            // Slow enough by the point nearest a target off the road to turn off there.
            float toFoot = lane.DistanceAlong(foot.Position) - along;
            if (toFoot > 0f)
            {
                desired = MathF.Min(desired, MathF.Sqrt(TurnSpeed * TurnSpeed + 2f * PlannedDeceleration * MathF.Max(0f, toFoot - 8f)));
            }
        }

        // Far off the lane (knocked aside, or just spawned off the road): aim at the lane itself first.
        // Pushed right off it (rammed into another street), join the road the car is on instead of
        // heading for the old lane through whatever stands between.
        Vector3 onLanePoint = lane.PointAt(along);
        float offLane = Planar.Distance(pos, onLanePoint);
        if (offLane > RejoinDistance && Roads.NearestLane(pos, forward) is { } nearer && nearer.Edge != lane.Edge)
        {
            lane = nearer;
            next = null;
            along = lane.DistanceAlong(pos);
            onLanePoint = lane.PointAt(along);
            offLane = Planar.Distance(pos, onLanePoint);
        }

        if (offLane > 6f)
        {
            desired = MathF.Min(desired, 8f);
            return lane.PointAt(along + 10f);
        }

        float look = 4f + 0.5f * MathF.Max(speed, 0f);
        float ahead = along + look;
        if (next is not { } turnInto)
        {
            return lane.PointAt(ahead);
        }

        // The path turns where the two lane lines cross: short of the junction's centre for a right
        // turn, beyond it for a left one. Aiming along that corner starts the turn in time.
        (float cut, float into) = Corner(lane, turnInto);
        return ahead <= cut ? lane.Start + lane.Direction * ahead : turnInto.Start + turnInto.Direction * (into + ahead - cut);
    }

    /// <summary>
    /// Where the line of <paramref name="a"/> meets the line of <paramref name="b"/>: the distance along
    /// <paramref name="a"/> from its start, and along <paramref name="b"/> from its start (negative when
    /// the lines meet before it). Lines that run straight on meet at the end of one and the start of the other.
    /// </summary>
    private static (float AlongA, float AlongB) Corner(RoadLane a, RoadLane b)
    {
        Vector3 da = a.Direction, db = b.Direction;
        float cross = da.X * db.Z - da.Z * db.X;
        if (MathF.Abs(cross) < 0.2f)
        {
            return (a.Length, 0f);
        }

        Vector3 w = b.Start - a.Start;
        float t = (w.X * db.Z - w.Z * db.X) / cross;
        float u = (w.X * da.Z - w.Z * da.X) / cross;
        return (t, u);
    }

    /// <summary>
    /// Traffic takes turns at junctions: it claims the junction ahead, with the way it will cross it,
    /// before it enters, and waits short of it while a car crossing its way holds it or has waited
    /// longer. The speed it may drive at is returned.
    /// </summary>
    private float GiveWay(Vector3 pos, float toEnd)
    {
        Junctions junctions = CarRegistry.For(Engine).Junctions;
        // A car held up inside a junction (its nose towards a car waiting to come in) lets the others
        // go first, or the two would wait for each other for ever.
        bool yielding = BlockedFor > 1.5f;
        if (held is { } h && ((h != lane.EndNode && Planar.Distance(pos, h.Position) > JunctionRadius(h) + 4f) || yielding))
        {
            junctions.Leave(h, SceneObject);
            held = null;
        }

        RoadNode ahead = lane.EndNode;
        float radius = JunctionRadius(ahead);
        if (held == ahead || toEnd > radius + 18f || yielding)
        {
            return float.PositiveInfinity;
        }

        Vector3 way = Planar.Flat(lane.Direction);
        var move = new JunctionMove(way, next is { } n ? Planar.Flat(n.Direction) : way);
        if (junctions.TryEnter(ahead, SceneObject, move, Time.GameTime))
        {
            if (held is { } old && old != ahead)
            {
                junctions.Leave(old, SceneObject);
            }

            held = ahead;
            return float.PositiveInfinity;
        }

        // Wait well short of the junction: cars turning out of it swing wide into the lane beside.
        return MathF.Sqrt(2f * PlannedDeceleration * MathF.Max(0f, toEnd - radius - 9f));
    }

    private void LeaveJunction()
    {
        if (held is { } h)
        {
            CarRegistry.For(Engine).Junctions.Leave(h, SceneObject);
            held = null;
        }
    }

    private static float JunctionRadius(RoadNode node)
    {
        float widest = 0f;
        foreach (RoadEdge e in node.Edges)
        {
            widest = MathF.Max(widest, e.Width);
        }

        return widest / 2f + 1.5f;
    }

    /// <summary>
    /// Turns round on a two-way road: a fleeing car whose road leads to its threat, or a pursuing car
    /// whose target lies behind it not far off.
    /// </summary>
    private void TurnRound(Vector3 pos, ref float along)
    {
        turnCooldown -= Clock.FixedDeltaTime;
        if (turnCooldown > 0f || lane.Edge.LanesLeaving(lane.EndNode) == 0)
        {
            return;
        }

        Vector3 other = Target!.Transform.Position;
        bool ahead = Vector3.Dot(other - pos, lane.Direction) > 0f;
        bool turn = Mode == AiMode.Flee
            ? ahead && (RoadGraph.Project(lane.Edge, other).Distance < 25f || Planar.Distance(lane.EndNode.Position, other) < 40f)
            : !ahead && Planar.Distance(pos, other) < 250f && Planar.Distance(lane.StartNode.Position, other) < Planar.Distance(lane.EndNode.Position, other);
        if (!turn)
        {
            return;
        }

        int lanes = lane.Edge.LanesLeaving(lane.EndNode);
        lane = lane.Edge.Lane(lane.EndNode, Math.Min(lane.Index, lanes - 1));
        next = null;
        along = lane.DistanceAlong(pos);
        turnCooldown = 4f;
    }

    /// <summary>
    /// Whether a held-up car close ahead faces this one and is held up as well (so each waits for the
    /// other), and this driver is the one of the two to back off: the one further off its lane, or
    /// else the one of lower rank.
    /// </summary>
    private bool GivesWayInStandoff(Vector3 pos, Vector3 forward)
    {
        IReadOnlyList<SceneObject> cars = CarRegistry.For(Engine).Cars;
        for (int i = 0; i < cars.Count; i++)
        {
            SceneObject o = cars[i];
            if (o == SceneObject || !o.Shown || Planar.Distance(o.Transform.Position, pos) > 10f || o.GetComponent<AiDriver>() is not { BlockedFor: >= 1f } other)
            {
                continue;
            }

            Vector3 toOther = Planar.Flat(o.Transform.Position - pos);
            if (Vector3.Dot(forward, toOther) < 0.3f || Vector3.Dot(Planar.Flat(o.Transform.Forward), -toOther) < 0.3f)
            {
                continue;
            }

            float mine = OffLane(pos), theirs = other.OffLane(o.Transform.Position);
            return MathF.Abs(mine - theirs) > 0.5f ? mine > theirs : rank < other.rank;
        }

        return false;
    }

    private float OffLane(Vector3 pos) => onLane ? Planar.Distance(pos, lane.PointAt(lane.DistanceAlong(pos))) : float.PositiveInfinity;

    /// <summary>Whether static geometry (not a car, nor anything else that may move off) stands ahead within <paramref name="within"/> metres, seen from the middle or a corner of the front.</summary>
    private bool WallAhead(Vector3 pos, Vector3 forward, float within)
    {
        if (Engine.Physics is not PhysicsWorld world)
        {
            return false;
        }

        Vector3 side = new(-forward.Z, 0f, forward.X);
        for (int i = -1; i <= 1; i++)
        {
            Vector3 from = pos + side * (0.85f * i) + new Vector3(0f, 0.7f, 0f);
            if (world.Raycast(from, forward, within, SceneObject, out RaycastHit hit) && hit.Body is null)
            {
                return true;
            }
        }

        return false;
    }

    private static float? Nearer(float? a, float? b) => a is null ? b : b is null ? a : MathF.Min(a.Value, b.Value);

    /// <summary>
    /// Whether the target stands off the roads (parked between buildings, on a square) and the car has
    /// come to the stretch of road nearest it: no road leads any closer, so the way on is the way the
    /// target went, off the road.
    /// </summary>
    private RoadPoint? AtWayOff(Vector3 pos, Vector3 target)
    {
        if (Roads!.Nearest(target) is not { OffRoad: > 2f } foot)
        {
            return null;
        }

        float toTarget = Planar.Distance(pos, target);
        // Once nearer the target than the road is, the car is on its way in: it keeps going.
        bool on = toTarget < foot.Distance + 2f
            || (Planar.Distance(pos, foot.Position) < MathF.Max(15f, foot.Edge.Width / 2f + 8f) && toTarget < foot.Distance + 15f);
        return on ? foot : null;
    }

    /// <summary>Whether nothing but the target stands between the car and the target.</summary>
    private bool InSight(Vector3 pos, Vector3 target, float dist)
        => Sensor?.Probe(SceneObject, pos, Planar.Flat(target - pos), dist) is not { } d || d >= dist - 4f;

    /// <summary>Close to the target: go straight for where it will be and hit it.</summary>
    private Vector3 Ram(Vector3 pos, float speed, float dist, out float desired)
    {
        Vector3 p = Target!.Transform.Position;
        float closing = MathF.Max(speed, 5f);
        float horizon = MathF.Min(dist / closing, 0.5f + 1.5f * Aggression);
        Vector3 aim = p + new Vector3(targetVelocity.X, 0f, targetVelocity.Z) * horizon;
        // Calmer officers close in at little more than the target's own speed; angry ones do not slow down.
        float targetSpeed = new Vector2(targetVelocity.X, targetVelocity.Z).Length();
        float impact = targetSpeed + float.Lerp(4f, 25f, Aggression);
        desired = MathF.Min(TopSpeed, MathF.Max(impact, dist * 0.8f));
        onLane = false;
        next = null;
        return aim;
    }

    private bool Join(Vector3 pos, Vector3 forward)
    {
        if (Roads!.NearestLane(pos, forward) is not { } l)
        {
            return false;
        }

        lane = l;
        next = null;
        onLane = true;
        return true;
    }

    /// <summary>The lane to take after <paramref name="from"/>, by mode.</summary>
    private RoadLane? Choose(RoadLane from)
    {
        RoadNode at = from.EndNode;
        IReadOnlyList<RoadEdge> options = Roads!.NextEdges(from.Edge, at);
        if (options.Count == 0)
        {
            return null;
        }

        RoadEdge pick = options[0];
        Vector3? goal = Target is { IsDestroyed: false } t ? t.Transform.Position : null;
        if (Mode == AiMode.Pursue && goal is { } g)
        {
            // Head for where the target will be by the time the car gets there, not where it was.
            float eta = MathF.Min(Planar.Distance(at.Position, g) / MathF.Max(TopSpeed * 0.6f, 1f), 6f);
            // Without the map the driver goes by the way the target is heading: a target right at the
            // junction would otherwise send it down whichever side road's far end lies nearest.
            eta = KnowsMap ? eta : MathF.Max(eta, 3f);
            pick = TowardsGoal(at, options, g + new Vector3(targetVelocity.X, 0f, targetVelocity.Z) * eta);
        }
        else if (Mode == AiMode.Flee && goal is { } threat)
        {
            pick = AwayFrom(at, options, threat);
        }
        else
        {
            pick = options[random!.Range(0, options.Count - 1)];
        }

        int lanes = pick.LanesLeaving(at);
        return pick.Lane(at, Math.Min(from.Index, lanes - 1));
    }

    private RoadEdge TowardsGoal(RoadNode at, IReadOnlyList<RoadEdge> options, Vector3 goal)
    {
        if (KnowsMap && Roads!.Nearest(goal) is { } rp)
        {
            RoadEdge ge = rp.Edge;
            RoadNode goalNode = rp.Along < ge.Length / 2f ? ge.From : ge.To;
            if (Roads.FindRoute(at, goalNode) is { Count: > 0 } route && Contains(options, route[0]))
            {
                return route[0];
            }
        }

        if (!KnowsMap)
        {
            return Pointing(at, options, goal);
        }

        RoadEdge best = options[0];
        float bestD = float.PositiveInfinity;
        foreach (RoadEdge e in options)
        {
            float d = Planar.Distance(e.Other(at).Position, goal);
            if (d < bestD)
            {
                bestD = d;
                best = e;
            }
        }

        return best;
    }

    /// <summary>The road that sets off most nearly towards <paramref name="goal"/>.</summary>
    private static RoadEdge Pointing(RoadNode at, IReadOnlyList<RoadEdge> options, Vector3 goal)
    {
        Vector3 towards = Planar.Flat(goal - at.Position);
        RoadEdge best = options[0];
        float bestDot = float.NegativeInfinity;
        foreach (RoadEdge e in options)
        {
            float dot = Vector3.Dot(Planar.Flat(e.Other(at).Position - at.Position), towards);
            if (dot > bestDot)
            {
                bestDot = dot;
                best = e;
            }
        }

        return best;
    }

    private RoadEdge AwayFrom(RoadNode at, IReadOnlyList<RoadEdge> options, Vector3 threat)
    {
        RoadEdge best = options[0];
        float bestScore = float.NegativeInfinity;
        Vector3 away = Planar.Flat(at.Position - threat);
        foreach (RoadEdge e in options)
        {
            RoadNode far = e.Other(at);
            Vector3 dir = Planar.Flat(far.Position - at.Position);
            // Prefer roads leading away, and never one that passes close by the threat.
            float score = Vector3.Dot(dir, away) * 50f + Planar.Distance(far.Position, threat)
                - MathF.Max(0f, 40f - RoadGraph.Project(e, threat).Distance) * 20f
                + random!.Range(0f, 10f);
            if (score > bestScore)
            {
                bestScore = score;
                best = e;
            }
        }

        return best;
    }

    private static bool Contains(IReadOnlyList<RoadEdge> list, RoadEdge e)
    {
        foreach (RoadEdge x in list)
        {
            if (x == e)
            {
                return true;
            }
        }

        return false;
    }

    private static float ArcRadius(Vector3 pos, Vector3 forward, Vector3 aim)
    {
        Vector3 to = aim - pos;
        float lateral = MathF.Abs(to.X * -forward.Z + to.Z * forward.X);
        float d2 = to.X * to.X + to.Z * to.Z;
        if (Vector3.Dot(to, forward) < 0f)
        {
            return 0f;
        }

        return lateral < 1e-3f ? float.PositiveInfinity : d2 / (2f * lateral);
    }

    private float SteerTowards(Vector3 pos, Vector3 forward, Vector3 aim)
    {
        Vector3 to = aim - pos;
        Vector3 right = new(-forward.Z, 0f, forward.X);
        float lateral = Vector3.Dot(to, right);
        float ahead = Vector3.Dot(to, forward);
        float alpha = MathF.Atan2(lateral, ahead);
        float distance = MathF.Max(MathF.Sqrt(lateral * lateral + ahead * ahead), 1f);
        // Pure pursuit: the wheel angle whose arc passes through the aim point.
        float angle = MathF.Atan(2f * Wheelbase * MathF.Sin(alpha) / distance);
        if (ahead < 0f)
        {
            angle = MathF.Sign(lateral == 0f ? 1f : lateral) * MathF.PI;
        }

        return Math.Clamp(angle / (MaxSteerAngle * MathF.PI / 180f), -1f, 1f);
    }

    private void ApplySpeed(float speed, float desired)
    {
        float error = desired - speed;
        if (desired < 0.3f && speed < 0.5f)
        {
            Car!.Throttle = 0f;
            Car.Brake = 1f;
        }
        else if (error >= 0f)
        {
            Car!.Throttle = Math.Clamp(0.15f + error * 0.35f, 0f, 1f);
            Car.Brake = 0f;
        }
        else
        {
            Car!.Throttle = 0f;
            Car.Brake = error < -0.5f ? Math.Clamp(-error * 0.5f, 0f, 1f) : 0f;
        }
    }

    private sealed class Counter
    {
        public int Next;
    }
}
