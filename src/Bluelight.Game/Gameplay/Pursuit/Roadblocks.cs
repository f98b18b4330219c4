using System.Numerics;
using Bluelight.Game.Content.City;
using Bluelight.Host.Core;
using Bluelight.Host.Physics;
using Bluelight.Host.Traffic;

namespace Bluelight.Game.Gameplay.Pursuit;

/// <summary>
/// From three stars on, the police set roadblocks across the street ahead of a player they can
/// see: parked police cars kerb to kerb with one gap. A block the player has left behind, or one
/// that stood long enough, is cleared away.
/// </summary>
public sealed class Roadblocks : Component
{
    public GamePlay? Game;
    public PoliceStars? Stars;
    public EscapeCooldown? Watch;
    public PoliceRadio? Radio;

    /// <summary>The wanted level (0 for the first star) from which blocks are set.</summary>
    public int FromStarNum = 2;

    /// <summary>Seconds of the player's speed ahead of it a block goes up, so it is met soon.</summary>
    public float Lead = 3.5f;

    /// <summary>Metres ahead of the player a block goes up at the least (a slow car's block is not dropped on it).</summary>
    public float Least = 35f;

    /// <summary>Metres ahead of the player a block goes up at the most.</summary>
    public float Ahead = 110f;

    /// <summary>Seconds between one block and the next.</summary>
    public float Every = 20f;

    /// <summary>Seconds a block stands at the most.</summary>
    public float Stands = 40f;

    /// <summary>The wanted level from which a spike strip lies across the gap.</summary>
    public int SpikesFromStarNum = 3;

    /// <summary>Metres behind the player past which a block is cleared.</summary>
    public float LeftBehind = 120f;

    /// <summary>Metres from a block's middle at which the player has come up to it.</summary>
    public float Meets = 30f;

    // Metres a second below which a car is taken to stand still.
    private const float Moving = 1f;

    private readonly List<SceneObject> cars = [];
    private SpikeStrip? spikes;
    private GameRandom? random;
    private float since;
    private float age;
    private bool met;

    /// <summary>The block standing now, or null.</summary>
    internal RoadblockPlan? Current { get; private set; }

    /// <summary>The police cars of the block standing now.</summary>
    public IReadOnlyList<SceneObject> Cars => cars;

    /// <summary>The spike strip across the gap of the block standing now, or null.</summary>
    public SpikeStrip? Spikes => spikes;

    /// <summary>Blocks set in this run.</summary>
    public int Set { get; private set; }

    protected override void OnStart()
    {
        random = new GameRandom(unchecked(Engine.Random.Seed * 61 + 5));
        // The first block may come as soon as the stars call for one.
        since = Every;
    }

    protected override void OnFrame()
    {
        if (Game is not { OutcomeDecided: false, PlayerCanDrive: true } game || game.PoliceCar is not { IsDestroyed: false } player)
        {
            return;
        }

        float dt = Time.DeltaTime;
        since += dt;
        if (Current is { } block)
        {
            age += dt;
            Vector3 past = player.Transform.Position - block.Centre;
            if (!met && past.Length() <= Meets)
            {
                met = true;
                game.ReportRoadblockMet();
            }

            bool behind = Vector3.Dot(past, Heading(player, out _)) > 0f && past.Length() > LeftBehind;
            if (age >= Stands || behind)
            {
                Log.Information("roadblock at {Centre} cleared, {How} after {Age:0.0} s", block.Centre, met ? "met" : "never met", age);
                Clear();
            }

            return;
        }

        if ((Stars?.starNum ?? 0) >= FromStarNum && Watch is { Seen: true } && since >= Every)
        {
            TrySet(game, player);
        }
    }

    private void TrySet(GamePlay game, SceneObject player)
    {
        Vector3 travel = Heading(player, out float speed);
        if (speed < Moving)
        {
            // A car standing still goes no way yet: a block put up on a guess is one it drives away from.
            return;
        }

        float ahead = Math.Clamp(speed * Lead, Least, Ahead);
        // Null near the junction ahead or across the street: tried again each frame, so the block
        // goes up on the street the player takes next, before the player can turn off it.
        RoadblockPlan? plan = RoadblockPlan.Ahead(CityModel.Default.Layout.Graph, player.Transform.Position, travel, ahead, Least, random!.Range(0, 1000));
        if (plan is null || CarsIn(plan))
        {
            return;
        }

        since = 0f;
        age = 0f;
        met = false;
        Current = plan;
        Set++;
        foreach (Vector3 spot in plan.Cars)
        {
            cars.Add(game.SpawnRoadblockCar(spot + new Vector3(0f, CityLayout.SpawnHeight, 0f), plan.Facing));
        }

        if ((Stars?.starNum ?? 0) >= SpikesFromStarNum)
        {
            spikes = SpikeStrip.Lay(Engine, SceneObject, plan.GapCentre, plan.Across, plan.Gap);
        }

        Radio?.Say($"Roadblock set on {StreetNames.City.At(plan.Centre)}{(spikes is null ? "" : ", spikes down")}");
        Log.Information("roadblock of {Cars} cars at {Centre}, gap {Gap:0.0} m, {Ahead:0} m ahead of the player at {Speed:0} m/s", plan.Cars.Count, plan.Centre, plan.Gap, Vector3.Distance(plan.Centre, player.Transform.Position with { Y = 0f }), speed);
    }

    // Cars of the traffic (or the police) in the way: the block waits rather than drop cars on them.
    private bool CarsIn(RoadblockPlan plan)
    {
        foreach (AiDriver driver in Engine.FindAllRunning<AiDriver>())
        {
            foreach (Vector3 spot in plan.Cars)
            {
                if (Vector3.Distance(driver.Transform.Position, spot) < RoadblockPlan.CarRoom)
                {
                    return true;
                }
            }
        }

        return false;
    }

    private void Clear()
    {
        foreach (SceneObject car in cars)
        {
            if (!car.IsDestroyed)
            {
                Destroy(car);
            }
        }

        cars.Clear();
        if (spikes is { IsDestroyed: false })
        {
            Destroy(spikes.SceneObject);
        }

        spikes = null;
        Current = null;
    }

    // The way the car goes, not the way it faces: a car backing up, however slowly, meets a block
    // behind its tail. Only a car all but standing still is taken to go the way it faces.
    private static Vector3 Heading(SceneObject player, out float speed)
    {
        Vector3 v = player.GetComponent<RigidBody>()?.Velocity ?? Vector3.Zero;
        v.Y = 0f;
        speed = v.Length();
        if (speed < Moving)
        {
            v = player.Transform.Forward with { Y = 0f };
        }

        return v.LengthSquared() > 1e-6f ? Vector3.Normalize(v) : Vector3.UnitZ;
    }
}
