using System.Numerics;
using Bluelight.Host.Core;
using Bluelight.Host.Vehicle;

namespace Bluelight.Game.Content.Stunts;

/// <summary>
/// Drives a car along a stunt course's line: steers at a point ahead on the line and holds the line's
/// speed, braking in time for slower stretches. It proves every course can be finished and shows a
/// course off in demos and benchmarks. The line is in world space.
/// </summary>
public sealed class CourseDriver : Component
{
    private int index;
    private bool atEnd;
    private float lowest = float.NaN;

    public CarController? Car { get; set; }

    public IReadOnlyList<LinePoint> Line { get; set; } = [];

    /// <summary>How far along the line the car has come, as an index into it.</summary>
    public int Progress => index;

    /// <summary>Fastest speed the driver asks for, m/s (the line's own speeds are capped at it).</summary>
    public float SpeedCap { get; set; } = float.PositiveInfinity;

    /// <summary>
    /// Through the finish, the car is put back at the line's start and drives the course again, for a
    /// course shown or measured for longer than one run.
    /// </summary>
    public bool Loop { get; set; }

    /// <summary>Where a looping car is put back, facing along the line; the line's first point when null.</summary>
    public Vector3? LapStart { get; set; }

    /// <summary>The point of the line where a run ends (the finish's); the line's last when null.</summary>
    public int? FinishIndex { get; set; }

    /// <summary>How many times the car has come to the end of a run.</summary>
    public int Laps { get; private set; }

    /// <summary>The point of <paramref name="line"/> nearest <paramref name="finish"/>.</summary>
    public static int NearestPoint(IReadOnlyList<LinePoint> line, Vector3 finish)
    {
        int best = 0;
        for (int i = 1; i < line.Count; i++)
        {
            if (Vector3.DistanceSquared(line[i].Position, finish) < Vector3.DistanceSquared(line[best].Position, finish))
            {
                best = i;
            }
        }

        return best;
    }

    /// <summary>Puts the line in world space from a course laid out at <paramref name="origin"/>.</summary>
    public static IReadOnlyList<LinePoint> ToWorld(IReadOnlyList<LinePoint> line, Vector3 origin) =>
        [.. line.Select(p => p with { Position = p.Position + origin })];

    protected override void OnPhysicsStep()
    {
        if (Car is not { Body: not null } car || Line.Count < 2)
        {
            return;
        }

        Vector3 pos = car.Transform.Position;
        Advance(pos);
        if (Loop && pos.Y < Lowest() - 25f)
        {
            // Off the course and falling (no game round it catches the fall): the run starts again.
            StartAgain(car);
            return;
        }

        if (index >= (FinishIndex ?? (Line.Count - 1)) && !atEnd)
        {
            atEnd = true;
            Laps++;
            if (Loop)
            {
                StartAgain(car);
                return;
            }
        }
        float speed = car.ForwardSpeed;
        LinePoint here = Line[Math.Min(index + 1, Line.Count - 1)];

        Vector3 aim = PointAhead(4.5f + (MathF.Abs(speed) * 0.45f));
        Vector3 forward = car.Transform.Forward;
        forward.Y = 0f;
        forward = Vector3.Normalize(forward);
        Vector3 right = new(-forward.Z, 0f, forward.X);
        Vector3 to = aim - pos;
        float lateral = Vector3.Dot(to, right), ahead = Vector3.Dot(to, forward);
        float alpha = MathF.Atan2(lateral, MathF.Max(ahead, 0.1f));
        float distance = MathF.Max(MathF.Sqrt((lateral * lateral) + (ahead * ahead)), 1f);
        const float wheelbase = 2.6f;
        float wheel = MathF.Atan(2f * wheelbase * MathF.Sin(alpha) / distance);
        float lockRad = car.Tuning.MaxSteerDegrees * MathF.PI / 180f;
        // In the air the wheels do nothing; keep them straight so the car lands pointing down the track.
        car.Steer = here.Airborne || !car.IsGrounded ? 0f : Math.Clamp(wheel / lockRad, -1f, 1f);

        float target = MathF.Min(SpeedCap, here.Speed);
        float error = target - speed;
        if (error > 0f)
        {
            car.Throttle = Math.Clamp(0.35f + (error * 0.4f), 0f, 1f);
            car.Brake = 0f;
        }
        else if (error < -1.2f)
        {
            car.Throttle = 0f;
            car.Brake = Math.Clamp(-error * 0.25f, 0f, 1f);
        }
        else
        {
            car.Throttle = 0.2f;
            car.Brake = 0f;
        }

        car.Handbrake = false;
    }

    private void StartAgain(CarController car)
    {
        index = 0;
        atEnd = false;
        car.RecoverAt(LapStart ?? Line[0].Position, Line[1].Position - Line[0].Position);
    }

    private float Lowest()
    {
        if (float.IsNaN(lowest))
        {
            lowest = Line.Min(p => p.Position.Y);
        }

        return lowest;
    }

    // Moves the progress index on to the nearest point ahead, never back.
    private void Advance(Vector3 pos)
    {
        float best = Vector3.DistanceSquared(Line[index].Position, pos);
        for (int i = index + 1; i < Math.Min(Line.Count, index + 12); i++)
        {
            float d = Vector3.DistanceSquared(Line[i].Position, pos);
            if (d < best)
            {
                best = d;
                index = i;
            }
        }
    }

    private Vector3 PointAhead(float distance)
    {
        float left = distance;
        for (int i = index; i + 1 < Line.Count; i++)
        {
            float d = Vector3.Distance(Line[i].Position, Line[i + 1].Position);
            if (d >= left)
            {
                return Vector3.Lerp(Line[i].Position, Line[i + 1].Position, left / d);
            }

            left -= d;
        }

        return Line[^1].Position;
    }
}
