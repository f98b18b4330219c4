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

    /// <summary>Distance from the player's car beyond which traffic looks ahead less often.</summary>
    public float FarDistance = 90f;

    /// <summary>How many steps a far traffic car's look ahead lasts (1, the default: it looks every step; the spawner's cars look less often).</summary>
    public int FarLookEvery = 1;

    private GameRandom? random;
    private bool onLane;
    private RoadLane lane;
    private RoadLane? next;
    private readonly Unstick unstick = new();
    private float turnCooldown;
    private RoadNode? held;
    private bool ramming;
    private bool goingOffRoad;
    private float rank;
    private readonly TargetTracker target = new();
    private float? lastGap;
    private int lookPhase;

    /// <summary>Aggression from 0.4 at level 0 to 1 at level 4.</summary>
    public float Aggression => 0.4f + 0.15f * Math.Clamp(Level, 0, 4);

    /// <summary>The lane being driven, once the driver has joined the roads.</summary>
    public RoadLane? CurrentLane => onLane ? lane : null;

    /// <summary>The speed the driver wants this step (for tests and debugging views).</summary>
    public float DesiredSpeed { get; private set; }

    /// <summary>Times the driver has asked its car to recover from a flip.</summary>
    public int Recoveries { get; private set; }

    /// <summary>Seconds the driver has been held up by something in its way.</summary>
    public float BlockedFor => unstick.BlockedFor;

    /// <summary>True while the driver is backing out of a place it was stuck in.</summary>
    public bool Reversing => unstick.Reversing;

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
        unstick.Reset();
        target.Forget();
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
            lookPhase = (int)(rank * 1000f) % Math.Max(1, FarLookEvery);
        }

        float dt = Clock.FixedDeltaTime;
        Vector3 pos = Transform.Position;
        Vector3 forward = Planar.Flat(Transform.Forward);
        float speed = Vector3.Dot(car.Velocity, forward);

        if (Transform.Up.Y < 0.3f)
        {
            Coast();
            if (unstick.Flipped(dt, FlipTime))
            {
                Recoveries++;
                car.Recover();
                ResetRoute();
            }

            return;
        }

        unstick.Upright();
        TrackTarget(dt);
        if (unstick.StepBack(dt))
        {
            car.Throttle = -0.8f;
            car.Brake = 0f;
            car.Handbrake = false;
            car.Steer = unstick.ReverseSteer;
            return;
        }

        ramming = false;
        goingOffRoad = false;
        Vector3 aim = Plan(pos, forward, speed, out float desired);
        desired = MathF.Min(AvoidObstacles(car, pos, forward, speed, aim, desired, dt), SpeedPlanner.OnArc(LateralGrip, PurePursuit.ArcRadius(pos, forward, aim)));
        DesiredSpeed = desired;
        car.Steer = PurePursuit.Steer(pos, forward, aim, Wheelbase, MaxSteerAngle);
        car.Handbrake = false;
        (float throttle, float brake) = SpeedPlanner.Pedals(speed, desired);
        car.Throttle = throttle;
        car.Brake = brake;
        if (unstick.Pushing(car.Throttle > 0.3f && MathF.Abs(speed) < 0.5f && desired > 2f, dt, StuckTime))
        {
            unstick.BackOut(1.5f, Unstick.TurnAway(car.Steer));
        }
    }

    /// <summary>The speed allowed by what stands ahead; held up too long, the driver starts to back out.</summary>
    private float AvoidObstacles(IDrivable car, Vector3 pos, Vector3 forward, float speed, Vector3 aim, float desired, float dt)
    {
        float targetGap = ramming ? Planar.Distance(pos, Target!.Transform.Position) - 4f : float.PositiveInfinity;

        // A ramming car does not brake for the car it means to hit, only for what stands before it.
        // It looks where it is going and, except while turning inside a junction it holds (where its
        // nose sweeps across the cars waiting to come in), where it is heading.
        float range = 8f + speed * 1.6f;
        float? gap;
        if (LooksAheadNow(pos))
        {
            gap = Sensor?.Probe(SceneObject, pos, Planar.Flat(aim - pos), range);
            // Nor, leaving the road for a target off it, while turning its way: the nose swings away from
            // what stands ahead (a building's corner by the way into an alley).
            bool turningToRam = goingOffRoad && Vector3.Dot(Planar.Flat(aim - pos), forward) < 0.7f;
            if (!turningToRam && (held is not { } inside || Planar.Distance(pos, inside.Position) > JunctionRadius(inside) + 1f))
            {
                gap = Nearer(gap, Sensor?.Probe(SceneObject, pos, forward, range));
            }

            lastGap = gap;
        }
        else
        {
            // Between two looks the obstacle is taken to stand where it stood: the car has come closer to it.
            gap = lastGap is { } was ? was - (MathF.Max(speed, 0f) * dt) : null;
            lastGap = gap;
        }

        bool blocked = false;
        if (gap is { } g && g < targetGap)
        {
            // Stop a car's length and a bit short of whatever is ahead.
            float safe = SpeedPlanner.StoppingIn(g - 5.5f, PlannedDeceleration);
            blocked = safe < 1f && desired > 1f;
            desired = MathF.Min(desired, safe);
        }

        unstick.Blocked(blocked, dt);
        if (blocked && WayOut(car, pos, forward, gap!.Value) is { } way)
        {
            unstick.BackOut(way.Seconds, way.Steer);
        }

        return desired;
    }

    /// <summary>How to back out of being held up this long, if the driver should and there is room behind.</summary>
    private (float Seconds, float Steer)? WayOut(IDrivable car, Vector3 pos, Vector3 forward, float gap)
    {
        if (BlockedFor < StuckTime)
        {
            return null;
        }

        bool RoomBehind() => Sensor?.Probe(SceneObject, pos, -forward, 8f) is null;
        if (WallAhead(pos, forward, gap + 1f) && RoomBehind())
        {
            // A wall or a building does not move out of the way (a car knocked onto the pavement, its
            // nose against a front): back out turning, as a car stuck pushing would.
            return (1.5f, Unstick.TurnAway(car.Steer));
        }

        if (Mode == AiMode.Traffic)
        {
            // Nose to nose with a car that waits for this one just as long: one of the two backs off,
            // straight, so that the other has room to swing past.
            return GivesWayInStandoff(pos, forward) && RoomBehind() ? (1f, 0f) : null;
        }

        // A chase does not wait for ever behind a car that will not move (traffic nose to nose
        // with it, queued behind, with no room to back off): back out turning and try past it.
        return BlockedFor >= 2f * StuckTime && RoomBehind() ? (1.5f, Unstick.TurnAway(car.Steer)) : null;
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
            target.Forget();
            if (Target is null)
            {
                return;
            }
        }

        target.Track(Target, dt);
    }

    /// <summary>The point to steer at and the speed to hold.</summary>
    private Vector3 Plan(Vector3 pos, Vector3 forward, float speed, out float desired)
    {
        bool hasTarget = Mode != AiMode.Traffic && Target is { IsDestroyed: false };
        if (Mode == AiMode.Pursue && hasTarget && CloseIn(pos, forward, speed, out desired) is { } closing)
        {
            return closing;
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

        if (!TakeNextLane(pos, ref along))
        {
            desired = 0f;
            return lane.End;
        }

        next ??= Choose(lane);
        desired = LaneSpeed(pos, along, hasTarget);
        return AimAlongLane(pos, forward, speed, along, ref desired);
    }

    /// <summary>
    /// A pursuer near its target leaves the roads for it: straight at it for the last stretch with
    /// nothing in between, or in by the road's nearest point to a target parked off the roads.
    /// Null while the roads are still the way.
    /// </summary>
    private Vector3? CloseIn(Vector3 pos, Vector3 forward, float speed, out float desired)
    {
        desired = 0f;
        Vector3 tp = Target!.Transform.Position;
        float dist = Planar.Distance(pos, tp);
        // Off the roads only for the last stretch, with the target ahead and nothing in between.
        bool facing = Vector3.Dot(Planar.Flat(tp - pos), forward) > 0.5f;
        if (Roads is null || dist < 20f || (dist < 45f + 40f * Aggression && facing && InSight(pos, tp, dist)))
        {
            ramming = true;
            return Ram(pos, speed, dist, out desired);
        }

        if (AtWayOff(pos, tp) is not { } foot)
        {
            return null;
        }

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

    /// <summary>
    /// Takes the next lane once inside the junction: turning cars leave the old lane's line before its
    /// end. False at a dead end.
    /// </summary>
    private bool TakeNextLane(Vector3 pos, ref float along)
    {
        while (along >= lane.Length - JunctionRadius(lane.EndNode))
        {
            next ??= Choose(lane);
            if (next is not { } n)
            {
                return false;
            }

            lane = n;
            next = null;
            along = lane.DistanceAlong(pos);
        }

        return true;
    }

    /// <summary>The speed to hold on the lane: the cruise, eased for the coming turn or dead end, for a junction's turn and for a target's way off the road.</summary>
    private float LaneSpeed(Vector3 pos, float along, bool hasTarget)
    {
        float cruise = SpeedPlanner.Cruise(Mode, CruiseSpeed, TopSpeed, Aggression);
        float desired = cruise;

        // Ease off for the coming turn so the car is slow enough when it reaches the junction.
        float toEnd = lane.Length - along;
        if (next is { } after)
        {
            float turn = MathF.Acos(Math.Clamp(Vector3.Dot(Planar.Flat(lane.Direction), Planar.Flat(after.Direction)), -1f, 1f));
            if (turn > 0.35f)
            {
                desired = MathF.Min(desired, SpeedPlanner.Reaching(SpeedPlanner.ThroughTurn(cruise, TurnSpeed, turn), toEnd - 6f, PlannedDeceleration));
            }
        }
        else
        {
            desired = MathF.Min(desired, SpeedPlanner.StoppingIn(toEnd - 3f, PlannedDeceleration));
        }

        if (Mode == AiMode.Traffic)
        {
            desired = MathF.Min(desired, GiveWay(pos, toEnd));
        }
        else if (Mode == AiMode.Pursue && hasTarget && Roads!.Nearest(Target!.Transform.Position) is { OffRoad: > 2f } foot && foot.Edge == lane.Edge)
        {
            // Slow enough by the point nearest a target off the road to turn off there.
            float toFoot = lane.DistanceAlong(foot.Position) - along;
            if (toFoot > 0f)
            {
                desired = MathF.Min(desired, SpeedPlanner.Reaching(TurnSpeed, toFoot - 8f, PlannedDeceleration));
            }
        }

        return desired;
    }

    /// <summary>The point ahead on the lane to steer at, or back to the lane when the car is far off it.</summary>
    private Vector3 AimAlongLane(Vector3 pos, Vector3 forward, float speed, float along, ref float desired)
    {
        // Far off the lane (knocked aside, or just spawned off the road): aim at the lane itself first.
        // Pushed right off it (rammed into another street), join the road the car is on instead of
        // heading for the old lane through whatever stands between.
        Vector3 onLanePoint = lane.PointAt(along);
        float offLane = Planar.Distance(pos, onLanePoint);
        if (offLane > RejoinDistance && Roads!.NearestLane(pos, forward) is { } nearer && nearer.Edge != lane.Edge)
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
        (float cut, float into) = PurePursuit.Corner(lane, turnInto);
        return ahead <= cut ? lane.Start + lane.Direction * ahead : turnInto.Start + turnInto.Direction * (into + ahead - cut);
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
        return SpeedPlanner.StoppingIn(toEnd - radius - 9f, PlannedDeceleration);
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

    /// <summary>Turns round on a two-way road when the way ahead is wrong for the chase or the flight.</summary>
    private void TurnRound(Vector3 pos, ref float along)
    {
        turnCooldown -= Clock.FixedDeltaTime;
        if (turnCooldown > 0f || lane.Edge.LanesLeaving(lane.EndNode) == 0 || !RouteChoice.TurnRound(Mode, lane, pos, Target!.Transform.Position))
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

    /// <summary>
    /// Traffic further than <see cref="FarDistance"/> from the player's car looks ahead only every
    /// <see cref="FarLookEvery"/>th step, each car at its own step of the cycle: out there nobody sees
    /// a car brake a few hundredths of a second late, and the looks are most of a driver's work. The
    /// rule depends only on the step count and the car's place, so a run stays the same run after run.
    /// </summary>
    private bool LooksAheadNow(Vector3 pos)
    {
        if (Mode != AiMode.Traffic || FarLookEvery <= 1 || Engine.FindWithTag(TargetTag) is not { } player
            || Planar.Distance(pos, player.Transform.Position) < FarDistance)
        {
            return true;
        }

        return (Time.PhysicsSteps + lookPhase) % FarLookEvery == 0;
    }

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
        Vector3 aim = p + target.FlatVelocity * horizon;
        float targetSpeed = new Vector2(target.Velocity.X, target.Velocity.Z).Length();
        desired = SpeedPlanner.Ramming(targetSpeed, dist, Aggression, TopSpeed);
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

        RoadEdge pick;
        Vector3? goal = Target is { IsDestroyed: false } t ? t.Transform.Position : null;
        if (Mode == AiMode.Pursue && goal is { } g)
        {
            // Head for where the target will be by the time the car gets there, not where it was.
            float eta = MathF.Min(Planar.Distance(at.Position, g) / MathF.Max(TopSpeed * 0.6f, 1f), 6f);
            // Without the map the driver goes by the way the target is heading: a target right at the
            // junction would otherwise send it down whichever side road's far end lies nearest.
            eta = KnowsMap ? eta : MathF.Max(eta, 3f);
            pick = RouteChoice.Pursue(Roads, at, options, g + target.FlatVelocity * eta, KnowsMap);
        }
        else if (Mode == AiMode.Flee && goal is { } threat)
        {
            pick = RouteChoice.Flee(at, options, threat, random!);
        }
        else
        {
            pick = RouteChoice.Cruise(options, random!);
        }

        int lanes = pick.LanesLeaving(at);
        return pick.Lane(at, Math.Min(from.Index, lanes - 1));
    }

    private sealed class Counter
    {
        public int Next;
    }
}
