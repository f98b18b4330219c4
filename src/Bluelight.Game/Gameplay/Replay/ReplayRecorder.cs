using System.Numerics;
using Bluelight.Game.Gameplay.Records;
using Bluelight.Host.Core;
using Bluelight.Host.Traffic;

namespace Bluelight.Game.Gameplay.Replay;

/// <summary>One recorded moment: where the player's car (always the first) and the cars near it stood.</summary>
public sealed class ReplayFrame
{
    /// <summary>Most cars one moment holds, the player's included.</summary>
    public const int MaxCars = 14;

    public double Time { get; internal set; }

    public int Count { get; internal set; }

    public SceneObject[] Cars { get; } = new SceneObject[MaxCars];

    public Vector3[] Positions { get; } = new Vector3[MaxCars];

    public Quaternion[] Rotations { get; } = new Quaternion[MaxCars];

    /// <summary>The entry of <paramref name="car"/> in this moment, or -1 when it was not recorded then.</summary>
    public int IndexOf(SceneObject car)
    {
        for (int i = 0; i < Count; i++)
        {
            if (ReferenceEquals(Cars[i], car))
            {
                return i;
            }
        }

        return -1;
    }
}

/// <summary>
/// Keeps the last <see cref="Seconds"/> of the game as poses: the player's car, the cars within
/// <see cref="Reach"/> of it and a course's ghost, <see cref="Rate"/> times a second of game time.
/// Poses are simpler to play back than the game itself, and safe: nothing is simulated again.
/// The moments are made once and reused, so recording allocates nothing as the game runs.
/// </summary>
public sealed class ReplayRecorder : Component
{
    /// <summary>Seconds of play kept.</summary>
    public const float Seconds = 30f;

    /// <summary>Moments recorded per second of game time.</summary>
    public const int Rate = 30;

    /// <summary>How near a car must be to the player's to be recorded.</summary>
    public const float Reach = 160f;

    private const int StepsPerFrame = 60 / Rate;

    private readonly ReplayFrame[] ring = [.. Enumerable.Range(0, (int)(Seconds * Rate) + 1).Select(_ => new ReplayFrame())];
    private int first;
    private int count;
    private long step;
    private SceneObject? player;
    private GamePlay? game;

    /// <summary>Moments kept, oldest first: <c>this[0]</c> to <c>this[Count - 1]</c>.</summary>
    public int Count => count;

    public ReplayFrame this[int index] => ring[(first + index) % ring.Length];

    /// <summary>Set while a replay plays, when the world's poses are the replay's and must not be taken down.</summary>
    public bool Paused { get; set; }

    protected override void OnStart() => game = GetComponent<GamePlay>();

    protected override void OnPhysicsStep()
    {
        if (game is null || Paused)
        {
            return;
        }

        SceneObject? car = game.PoliceCar;
        if (!ReferenceEquals(car, player))
        {
            // A new game, a new recording.
            player = car;
            count = 0;
            step = 0;
        }

        if (car is null || car.IsDestroyed || step++ % StepsPerFrame != 0)
        {
            return;
        }

        ReplayFrame f = Next();
        f.Time = Time.PhysicsTime;
        f.Count = 0;
        Add(f, car);
        Vector3 here = car.Transform.Position;
        IReadOnlyList<SceneObject> cars = CarRegistry.For(Engine).Cars;
        for (int i = 0; i < cars.Count && f.Count < ReplayFrame.MaxCars - 1; i++)
        {
            SceneObject other = cars[i];
            if (!ReferenceEquals(other, car) && !other.IsDestroyed && other.Shown && Vector3.DistanceSquared(other.Transform.Position, here) <= Reach * Reach)
            {
                Add(f, other);
            }
        }

        if (Engine.FindRunning<GhostCar>() is { } ghost)
        {
            Add(f, ghost.SceneObject);
        }
    }

    private ReplayFrame Next()
    {
        if (count < ring.Length)
        {
            return ring[(first + count++) % ring.Length];
        }

        ReplayFrame oldest = ring[first];
        first = (first + 1) % ring.Length;
        return oldest;
    }

    private static void Add(ReplayFrame f, SceneObject car)
    {
        f.Cars[f.Count] = car;
        f.Positions[f.Count] = car.Transform.Position;
        f.Rotations[f.Count] = car.Transform.Rotation;
        f.Count++;
    }
}
