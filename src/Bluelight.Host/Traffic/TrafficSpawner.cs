using System.Numerics;
using Bluelight.Host.Core;
using Bluelight.Host.Roads;

namespace Bluelight.Host.Traffic;

/// <summary>
/// Keeps <see cref="Count"/> traffic cars driving on the roads around the player. New cars appear out
/// of sight (far enough away and outside the player's view ahead); cars that fall too far behind are
/// moved to a new place out of sight rather than destroyed. The cars live under <see cref="Root"/>, so
/// hiding the root hides and stops them; hiding the spawner's own object stops spawning and recycling.
/// </summary>
public sealed class TrafficSpawner : Component
{
    /// <summary>How many cars to keep around the player.</summary>
    public int Count = 24;

    public RoadGraph? Roads;

    /// <summary>How many steps the look ahead of a car far from the player lasts (see <see cref="AiDriver.FarLookEvery"/>).</summary>
    public int FarLookEvery { get; set; } = 3;

    /// <summary>Car templates to draw from; a template without an <see cref="AiDriver"/> gets one.</summary>
    public Template[] Templates = [];

    /// <summary>The object the cars are put under (the traffic system's root).</summary>
    public SceneObject? Root;

    /// <summary>The car traffic gathers around; when null the first shown object tagged "Player".</summary>
    public SceneObject? Player;

    /// <summary>Where the player looks from, when it is not the player's car (the chase camera).</summary>
    public Transform? Viewer;

    /// <summary>No car appears nearer the player than this, metres.</summary>
    public float SpawnMin = 90f;

    /// <summary>Nor farther than this.</summary>
    public float SpawnMax = 220f;

    /// <summary>Cars farther than this are recycled.</summary>
    public float RecycleDistance = 280f;

    /// <summary>Half the angle of the view ahead of the player in which nothing may appear, degrees.</summary>
    public float ViewHalfAngle = 60f;

    /// <summary>Height above the lane at which cars are put down, so their wheels settle onto the road.</summary>
    public float SpawnHeight = 0.5f;

    /// <summary>Room kept free around a new car, metres.</summary>
    public float Clearance = 15f;

    /// <summary>Cars placed at most per frame, to spread the work.</summary>
    public int PlacementsPerFrame = 4;

    public float CruiseSpeed = 12f;

    private readonly List<SceneObject> cars = [];
    private readonly List<RoadEdge> nearby = [];
    private GameRandom? random;
    private Vector3 nearbyCentre = new(float.NaN);
    private int playerSearchCooldown;

    /// <summary>The traffic cars alive, in the order they were made.</summary>
    public IReadOnlyList<SceneObject> Cars => cars;

    /// <summary>Cars moved to a new place so far.</summary>
    public int Recycled { get; private set; }

    protected internal override void OnFrame()
    {
        if (Roads is null || Templates.Length == 0 || FindPlayer() is not { } player)
        {
            return;
        }

        random ??= new GameRandom(unchecked(Engine.Random.Seed * 31 + 17));
        CarRegistry.For(Engine).Add(player);
        cars.RemoveAll(c => c.IsDestroyed);

        Vector3 centre = player.Transform.Position;
        int budget = PlacementsPerFrame;
        foreach (SceneObject car in cars)
        {
            if (budget > 0 && (Planar.Distance(car.Transform.Position, centre) > RecycleDistance || Jammed(car, player)) && FindSpot(player) is { } spot)
            {
                budget--;
                Recycled++;
                car.GetComponent<AiDriver>()?.Place(spot.Position, spot.Rotation);
            }
        }

        while (budget > 0 && cars.Count < Count)
        {
            budget--;
            if (FindSpot(player) is not { } spot)
            {
                continue;
            }

            Template template = Templates[random.Range(0, Templates.Length - 1)];
            SceneObject car = Instantiate(template, spot.Position, spot.Rotation, Root);
            AiDriver driver = car.GetComponent<AiDriver>() ?? car.AddComponent<AiDriver>();
            driver.Mode = AiMode.Traffic;
            driver.Roads = Roads;
            driver.CruiseSpeed = CruiseSpeed * random.Range(0.85f, 1.15f);
            driver.FarLookEvery = FarLookEvery;
            cars.Add(car);
        }
    }

    /// <summary>A car held up for long (behind a parked car, or tangled with another) and out of sight is put elsewhere.</summary>
    private bool Jammed(SceneObject car, SceneObject player)
        => car.GetComponent<AiDriver>() is { BlockedFor: > 10f } && !InSight(car.Transform.Position, player);

    private bool InSight(Vector3 p, SceneObject player)
    {
        if (Planar.Distance(p, player.Transform.Position) < SpawnMin)
        {
            return true;
        }

        Transform view = Viewer ?? player.Transform;
        return Vector3.Dot(Planar.Flat(p - view.Position), Planar.Flat(view.Forward)) > MathF.Cos(ViewHalfAngle * MathF.PI / 180f);
    }

    private SceneObject? FindPlayer()
    {
        if (Player is { IsDestroyed: false, Shown: true })
        {
            return Player;
        }

        // Looking through the whole scene is costly; the player's car only appears when a mode starts.
        if (playerSearchCooldown-- > 0)
        {
            return null;
        }

        playerSearchCooldown = 30;
        Player = Engine.FindWithTag("Player");
        return Player;
    }

    private (Vector3 Position, Quaternion Rotation)? FindSpot(SceneObject player)
    {
        Vector3 centre = player.Transform.Position;
        if (float.IsNaN(nearbyCentre.X) || Planar.Distance(centre, nearbyCentre) > 40f)
        {
            nearby.Clear();
            Roads!.EdgesNear(centre, SpawnMax, nearby);
            nearbyCentre = centre;
        }

        if (nearby.Count == 0)
        {
            return null;
        }

        IReadOnlyList<SceneObject> others = CarRegistry.For(Engine).Cars;
        for (int attempt = 0; attempt < 8; attempt++)
        {
            RoadEdge e = nearby[random!.Range(0, nearby.Count - 1)];
            RoadNode leaving = e.OneWay || random.Range(0, 1) == 0 ? e.From : e.To;
            int lanes = e.LanesLeaving(leaving);
            if (lanes == 0 || e.Length < 20f)
            {
                continue;
            }

            RoadLane lane = e.Lane(leaving, random.Range(0, lanes - 1));
            Vector3 p = lane.PointAt(random.Range(10f, e.Length - 10f));
            if (Planar.Distance(p, centre) > SpawnMax || InSight(p, player))
            {
                continue;
            }

            bool free = true;
            foreach (SceneObject o in others)
            {
                if (o.Shown && Planar.Distance(o.Transform.Position, p) < Clearance)
                {
                    free = false;
                    break;
                }
            }

            if (free)
            {
                return (p + new Vector3(0f, SpawnHeight, 0f), Transform.LookRotation(Planar.Flat(lane.Direction), Vector3.UnitY));
            }
        }

        return null;
    }
}
