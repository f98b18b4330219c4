using System.Numerics;
using Bluelight.Game.Content.Cars;
using Bluelight.Game.State;
using Bluelight.Host.Core;

namespace Bluelight.Game.Gameplay.Records;

/// <summary>
/// Times the stunt course being driven and records the player's car on it, keeps the run when it
/// beats the course's best, and sends the best run's ghost along beside the player. The time counts
/// physics steps while the car is the player's to move, so it is exact to a step and the same however
/// the frames fall.
/// </summary>
public sealed class CourseRun : Component
{
    private const int StepsPerSample = 60 / StuntRecord.SampleRate;

    private readonly List<GhostPose> poses = [];
    private SceneObject? car;
    private GamePlay? game;
    private int steps;
    private bool over;

    /// <summary>The course of the run under way (or last driven).</summary>
    public int Course { get; private set; } = -1;

    /// <summary>The ghost of the course's best run, while one drives beside the player.</summary>
    public GhostCar? Ghost { get; private set; }

    /// <summary>Seconds driven on the course so far: from the moment the car was the player's to the finish.</summary>
    public float Seconds => steps * Host.Core.Clock.FixedDeltaTime;

    /// <summary>The poses recorded of this run so far.</summary>
    public IReadOnlyList<GhostPose> Poses => poses;

    /// <summary>The last finish's time and whether it was a new best; null before a course is finished.</summary>
    public (float Seconds, Medal Medal, bool NewBest)? LastFinish { get; private set; }

    protected override void OnStart()
    {
        game = GetComponent<GamePlay>();
        if (game is not null)
        {
            game.ResultDecided += Decided;
        }
    }

    protected override void OnDestroyed()
    {
        if (game is not null)
        {
            game.ResultDecided -= Decided;
        }
    }

    protected override void OnPhysicsStep()
    {
        if (game is null)
        {
            return;
        }

        Follow(game);
        if (car is null || over || !game.PlayerCanDrive)
        {
            return;
        }

        if (steps == 0)
        {
            Log.Information("course {Course} under way{Ghost}", Course + 1, Ghost is null ? "" : ", the ghost of its best run beside the car");
        }

        if (steps % StepsPerSample == 0)
        {
            Sample();
        }

        steps++;
        Ghost?.Follow();
    }

    // A new car on a course is a new run; no course, no run and no ghost.
    private void Follow(GamePlay g)
    {
        SceneObject? now = g.InStuntLevel ? g.PoliceCar : null;
        if (now == car)
        {
            return;
        }

        car = now;
        poses.Clear();
        steps = 0;
        over = false;
        LastFinish = null;
        if (Ghost is not null)
        {
            Destroy(Ghost.SceneObject);
            Ghost = null;
        }

        if (car is null)
        {
            return;
        }

        Course = PlayChoice.For(Engine).StuntLevel;
        if (StuntRecords.For(Engine).Best(Course) is { Ghost.Count: > 1 } best)
        {
            Vector3 size = CarCatalog.Players[Math.Clamp(g.VehicleNo, 0, CarCatalog.Players.Count - 1)].Size;
            Ghost = GhostCar.Build(Engine, best, g.Transform.Position, size, () => Seconds);
        }
    }

    private void Sample() => poses.Add(new GhostPose(car!.Transform.Position - game!.Transform.Position, car.Transform.Rotation));

    private void Decided(GamePlay g, bool won)
    {
        Follow(g);
        if (car is null || over)
        {
            return;
        }

        over = true;
        if (!won)
        {
            return;
        }

        // The finish itself closes the ghost, so it ends where the car crossed the line.
        Sample();
        float seconds = Seconds;
        bool newBest = StuntRecords.For(Engine).Offer(Course, seconds, poses);
        LastFinish = (seconds, CourseMedals.For(Course, seconds), newBest);
        if (LastFinish.Value.Medal != Medal.None)
        {
            g.ReportMedal(LastFinish.Value.Medal);
        }
    }
}
