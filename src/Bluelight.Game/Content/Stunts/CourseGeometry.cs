using System.Numerics;
using Bluelight.Host.Rendering;

namespace Bluelight.Game.Content.Stunts;

/// <summary>
/// Lays a course plan out in space: a cursor walks the pieces, leaving slabs of track, the line a driver
/// takes with its speeds, the jumps and the trigger volumes. Everything is in the course's own space,
/// the start at the origin heading +Z.
/// </summary>
public static class CourseGeometry
{
    private const float Gravity = 9.81f;

    // Speeds the line asks for, m/s: what the weakest garage car reaches and holds on the fun preset.
    private const float StraightSpeed = 27f;
    private const float NarrowSpeed = 17f;
    private const float AlleySpeed = 20f;
    private const float Braking = 5f;
    private const float Acceleration = 2.6f;

    private const float KickerLength = 9f;
    private const float LandingLength = 18f;
    private const float LandingDrop = 0.5f;

    public static CourseLayout Lay(CoursePlan plan)
    {
        ArgumentNullException.ThrowIfNull(plan);
        var walk = new Walker(plan);
        for (int i = 0; i < plan.Pieces.Count; i++)
        {
            walk.Piece(plan.Pieces[i], i == plan.Pieces.Count - 1);
        }

        return walk.Finish();
    }

    /// <summary>How far a car launched at <paramref name="speed"/> off a lip at <paramref name="lipDegrees"/> flies before it meets a landing that starts <paramref name="gap"/> on and <paramref name="drop"/> lower and then runs down at <paramref name="landingSlope"/>.</summary>
    public static float FlightDistance(float speed, float lipDegrees, float gap, float drop, float landingSlope)
    {
        float a = lipDegrees * MathF.PI / 180f;
        float vx = speed * MathF.Cos(a), vy = speed * MathF.Sin(a);
        // Step the flight: the landing's shape makes a closed form clumsy, and a millimetre step is exact enough.
        const float dt = 0.002f;
        float x = 0f, y = 0f, t = 0f;
        while (t < 10f)
        {
            t += dt;
            x = vx * t;
            y = (vy * t) - (0.5f * Gravity * t * t);
            float ground = x < gap ? float.NegativeInfinity : -drop - ((x - gap) * landingSlope);
            if (y <= ground)
            {
                return x;
            }
        }

        return x;
    }

    /// <summary>The launch speed that lands the car <paramref name="distance"/> beyond the lip.</summary>
    public static float LaunchSpeedFor(float distance, float lipDegrees, float gap, float drop, float landingSlope)
    {
        float lo = 1f, hi = 80f;
        for (int i = 0; i < 40; i++)
        {
            float mid = (lo + hi) / 2f;
            if (FlightDistance(mid, lipDegrees, gap, drop, landingSlope) < distance)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }

        return (lo + hi) / 2f;
    }

    /// <summary>The cornering speed the line asks for on a flat or banked turn of <paramref name="radius"/>.</summary>
    public static float TurnSpeed(float radius, float bankDegrees)
    {
        const float grip = 0.8f;
        float tan = MathF.Tan(bankDegrees * MathF.PI / 180f);
        float limit = MathF.Sqrt(Gravity * radius * (tan + grip) / MathF.Max(0.2f, 1f - (grip * tan)));
        return MathF.Min(StraightSpeed, limit * 0.62f);
    }

    private sealed class Walker(CoursePlan plan)
    {
        private readonly List<TrackSlab> slabs = [];
        private readonly List<CourseVolume> volumes = [];
        private readonly List<Vector3> bottles = [];
        private readonly List<LinePoint> line = [];
        private readonly List<GapJump> jumps = [];
        private readonly List<(int From, int To)> straights = [];
        private Vector3 at = Vector3.Zero;
        private float heading;
        private float width = plan.Width;
        private int slabIndex;
        private int strip;
        private float roll;
        private Vector3 finish;
        private float finishHeading;

        private Vector3 Direction(float h) => new(MathF.Sin(h), 0f, MathF.Cos(h));

        public void Piece(PieceSpec p, bool last)
        {
            switch (p.Kind)
            {
                case CoursePiece.Straight:
                    {
                        int from = line.Count;
                        if (last)
                        {
                            // The finish stands a little way into the last straight; the track runs on past
                            // it so a car that crosses the line at speed can stop on it.
                            Run(p.Length, 0f, 0f, 0f, 0f, width, width, StraightSpeed, Segments(p.Length, 6f), SlabLook.Plain);
                            finish = at;
                            finishHeading = heading;
                            Run(45f, 0f, 0f, 0f, 0f, width, width, 0f, 8, SlabLook.Plain);
                        }
                        else
                        {
                            Run(p.Length, 0f, 0f, 0f, 0f, width, width, StraightSpeed, Segments(p.Length, 6f), slabs.Count == 0 ? SlabLook.Start : SlabLook.Plain);
                            straights.Add((from, line.Count - 1));
                        }

                        break;
                    }

                case CoursePiece.Curve:
                    {
                        float turn = p.Turn * MathF.PI / 180f;
                        float length = MathF.Abs(turn) * p.Radius;
                        Run(length, turn, 0f, 0f, 0f, width, width, TurnSpeed(p.Radius, 0f), Math.Max(4, (int)MathF.Ceiling(MathF.Abs(p.Turn) / 6f)), SlabLook.Plain);
                        break;
                    }

                case CoursePiece.Ramp:
                    Run(p.Length, 0f, p.Rise, 0f, 0f, width, width, StraightSpeed * 0.85f, Segments(p.Length, 4f), SlabLook.Plain);
                    break;

                case CoursePiece.Bank:
                    Bank(p);
                    break;

                case CoursePiece.Narrow:
                    {
                        float wide = width;
                        Run(12f, 0f, 0f, 0f, 0f, wide, p.Width, NarrowSpeed, 4, SlabLook.Plain);
                        Run(p.Length, 0f, 0f, 0f, 0f, p.Width, p.Width, NarrowSpeed, Segments(p.Length, 6f), SlabLook.Plain);
                        Run(12f, 0f, 0f, 0f, 0f, p.Width, wide, NarrowSpeed, 4, SlabLook.Plain);
                        break;
                    }

                case CoursePiece.BottleAlley:
                    {
                        Vector3 start = at;
                        Vector3 dir = Direction(heading);
                        Vector3 side = new(-dir.Z, 0f, dir.X);
                        Run(p.Length, 0f, 0f, 0f, 0f, width, width, AlleySpeed, Segments(p.Length, 6f), SlabLook.Plain);
                        // Two rows along the edges, clear of the middle: a car that keeps its line only
                        // brushes them, one that wanders scatters them.
                        float offset = (width / 2f) - 0.7f;
                        for (float s = 4f; s < p.Length - 2f; s += 3f)
                        {
                            bottles.Add(start + (dir * s) + (side * offset));
                            bottles.Add(start + (dir * (s + 1.5f)) - (side * offset));
                        }

                        break;
                    }

                case CoursePiece.Gap:
                    Gap(p.Length);
                    break;
            }
        }

        private static int Segments(float length, float each) => Math.Max(1, (int)MathF.Ceiling(length / each));

        private static float Smooth(float f) => f * f * (3f - (2f * f));

        // Walks the cursor over a stretch, leaving one slab and one line point per segment. Height
        // follows a smooth step (the track eases into and out of a climb), and so do roll and width.
        private void Run(float length, float turn, float rise, float roll0, float roll1, float width0, float width1, float speed, int segments, SlabLook look, Func<float, float>? heightShape = null)
        {
            heightShape ??= Smooth;
            float y0 = at.Y;
            float h0 = heading;
            float step = turn / segments;
            float chord = MathF.Abs(turn) > 1e-4f ? 2f * (length / MathF.Abs(turn)) * MathF.Sin(MathF.Abs(step) / 2f) : length / segments;
            if (line.Count == 0)
            {
                line.Add(new LinePoint(at, speed));
            }

            var from = new TrackSection(at, h0, roll, width);
            for (int k = 0; k < segments; k++)
            {
                float f1 = (k + 1) / (float)segments;
                float h = h0 + (step * (k + 0.5f));
                Vector3 next = at + (Direction(h) * chord);
                next.Y = y0 + (rise * heightShape(f1));
                float w = width0 + ((width1 - width0) * Smooth(f1));
                float r = roll0 + ((roll1 - roll0) * Smooth(f1));
                var to = new TrackSection(next, h0 + (step * (k + 1)), r, w);
                Rgba color = (slabIndex++ % 2 == 0) ? plan.TrackColor : plan.TrackColor.Scale(0.9f);
                slabs.Add(new TrackSlab(from, to, strip, color, look));
                from = to;
                at = next;
                line.Add(new LinePoint(at, speed));
            }

            roll = roll1;
            heading = h0 + turn;
            width = width1;
        }

        private void Bank(PieceSpec p)
        {
            float turn = p.Turn * MathF.PI / 180f;
            float length = MathF.Abs(turn) * p.Radius;
            // The outer edge goes up: for a turn toward +X (positive) the -X side, a negative roll.
            float bank = -MathF.Sign(turn) * p.Bank;
            int first = slabs.Count;
            int segments = Math.Max(10, (int)MathF.Ceiling(MathF.Abs(p.Turn) / 5f));
            float speed = TurnSpeed(p.Radius, p.Bank);
            // The track twists into the bank and out of it over a car's length or five, never abruptly.
            float ease = 12f + (p.Bank * 0.6f);
            Run(ease, 0f, 0f, 0f, bank, width, width, speed, 10, SlabLook.Plain);
            Run(length, turn, 0f, bank, bank, width, width, speed, segments, SlabLook.Plain);
            Run(ease, 0f, 0f, bank, 0f, width, width, speed, 10, SlabLook.Plain);

            // One box round the whole bank: two overlapping zones would switch the pull off where they meet.
            var points = new List<Vector3>();
            for (int i = first; i < slabs.Count; i++)
            {
                TrackSlab s = slabs[i];
                points.AddRange([s.From.Edge(1f), s.From.Edge(-1f), s.To.Edge(1f), s.To.Edge(-1f)]);
            }

            Vector3 chordDir = slabs[^1].End - slabs[first].Start;
            chordDir.Y = 0f;
            float yaw = MathF.Atan2(chordDir.X, chordDir.Z);
            volumes.Add(Around("downforce", points, yaw, 3f, 2f, 6f, p.Gravity));
        }

        private static CourseVolume Around(string tag, List<Vector3> points, float yaw, float margin, float below, float above, float gravity)
        {
            Quaternion q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
            Quaternion inv = Quaternion.Inverse(q);
            Vector3 min = new(float.MaxValue), max = new(float.MinValue);
            foreach (Vector3 p in points)
            {
                Vector3 l = Vector3.Transform(p, inv);
                min = Vector3.Min(min, l);
                max = Vector3.Max(max, l);
            }

            min -= new Vector3(margin, below, margin);
            max += new Vector3(margin, above, margin);
            Vector3 centre = Vector3.Transform((min + max) / 2f, q);
            return new CourseVolume(tag, centre, max - min, q, gravity);
        }

        private void Gap(float gap)
        {
            float rise = 0.9f + (gap * 0.03f);
            float baseY = at.Y;
            // The kicker steepens toward its lip: a car's nose comes up late and the landing stays in view.
            Run(KickerLength, 0f, rise, 0f, 0f, width, width, StraightSpeed, 6, SlabLook.Kicker, f => f * f);
            float lipDegrees = MathF.Atan(2f * rise / KickerLength) * 180f / MathF.PI;
            Vector3 lip = at;
            Vector3 dir = Direction(heading);
            float landingStart = rise - LandingDrop;
            float slope = landingStart / LandingLength;

            // The car's body leaves at a flatter angle than the lip's: its rear wheels are still lower on the kicker.
            float effective = lipDegrees * 0.8f;
            float launch = LaunchSpeedFor(gap + (LandingLength * 0.35f), effective, gap, LandingDrop, slope);
            float min = LaunchSpeedFor(gap + 2.5f, lipDegrees, gap, LandingDrop, slope);
            float max = LaunchSpeedFor(gap + LandingLength - 2f, effective * 0.75f, gap, LandingDrop, slope);

            // The line holds the launch speed from well before the kicker, and flies straight over the gap.
            float approach = 0f;
            for (int i = line.Count - 1; i > 0; i--)
            {
                float d = Vector3.Distance(line[i].Position, line[i - 1].Position);
                if (approach > 30f + KickerLength)
                {
                    break;
                }

                approach += d;
                line[i] = line[i] with { Speed = launch };
            }

            int n = Math.Max(2, (int)MathF.Ceiling(gap / 3f));
            for (int k = 1; k <= n; k++)
            {
                Vector3 p = lip + (dir * (gap * k / n));
                line.Add(new LinePoint(p, launch, Airborne: true));
            }

            float approachLength = ApproachBefore(lip);
            jumps.Add(new GapJump(lip, dir, gap, lipDegrees, LandingDrop, LandingLength, launch, min, max, approachLength));

            // Below the gap a pit: falling in there fails the jump.
            Vector3 pitCentre = lip + (dir * (gap / 2f));
            pitCentre.Y = baseY - 5f;
            volumes.Add(new CourseVolume("GameOver", pitCentre, new Vector3(width + 6f, 4f, MathF.Max(1f, gap - 2f)), Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading)));

            at = lip + (dir * gap);
            at.Y = baseY + landingStart;
            strip++;
            Run(LandingLength, 0f, -landingStart, 0f, 0f, width, width, StraightSpeed, 6, SlabLook.Landing, f => f);
        }

        // How far the track runs straight and level before a point: the run-up a car has for a jump.
        private float ApproachBefore(Vector3 lip)
        {
            float run = 0f;
            for (int i = line.Count - 1; i > 0; i--)
            {
                Vector3 a = line[i].Position, b = line[i - 1].Position;
                if (MathF.Abs(a.Y - b.Y) > 0.5f && Vector3.Distance(a, lip) > KickerLength + 1f)
                {
                    break;
                }

                run += Vector3.Distance(a, b);
                if (run > 200f)
                {
                    break;
                }
            }

            return run;
        }

        public CourseLayout Finish()
        {
            LimitSpeeds();
            Vector3 min = new(float.MaxValue), max = new(float.MinValue);
            foreach (TrackSlab s in slabs)
            {
                min = Vector3.Min(min, Vector3.Min(s.Start, s.End));
                max = Vector3.Max(max, Vector3.Max(s.Start, s.End));
            }

            min -= new Vector3(plan.Width);
            max += new Vector3(plan.Width);
            Quaternion finishRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, finishHeading);
            volumes.Add(new CourseVolume("Finish", finish + new Vector3(0f, 2.5f, 0f), new Vector3(width + 2f, 5f, 3f), finishRotation));
            AddSavePoint();

            // Under everything a catch volume: a car that leaves the track falls into it.
            const float margin = 80f;
            Vector3 catchMin = new(min.X - margin, min.Y - 30f, min.Z - margin);
            Vector3 catchMax = new(max.X + margin, min.Y - 22f, max.Z + margin);
            volumes.Add(new CourseVolume("GameOver", (catchMin + catchMax) / 2f, catchMax - catchMin, Quaternion.Identity));

            float length = 0f;
            for (int i = 1; i < line.Count; i++)
            {
                length += Vector3.Distance(line[i].Position, line[i - 1].Position);
            }

            return new CourseLayout
            {
                Plan = plan,
                Slabs = slabs,
                Volumes = volumes,
                Bottles = bottles,
                Line = line,
                Jumps = jumps,
                StartPosition = new Vector3(0f, 0.05f, 6f),
                StartRotation = Quaternion.Identity,
                FinishPosition = finish,
                FinishRotation = finishRotation,
                TimeLimit = TimeLimit(),
                Length = length,
                Min = min,
                Max = max,
            };
        }

        // A save point halfway, on a straight clear of every other volume.
        private void AddSavePoint()
        {
            int half = line.Count / 2;
            foreach ((int from, int to) in straights.OrderBy(s => Math.Abs(((s.From + s.To) / 2) - half)))
            {
                if (to - from < 3)
                {
                    continue;
                }

                LinePoint p = line[(from + to) / 2];
                Vector3 dir = line[to].Position - line[from].Position;
                dir.Y = 0f;
                var box = new CourseVolume("SavePoint", p.Position + new Vector3(0f, 2f, 0f), new Vector3(width + 1f, 4f, 2f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(dir.X, dir.Z)));
                if (volumes.All(v => v.Tag == "GameOver" || Vector3.Distance(v.Centre, box.Centre) > (v.Size.Length() / 2f) + 6f))
                {
                    volumes.Add(box);
                    return;
                }
            }
        }

        // Speeds a car can really follow: brake in time for every slower point ahead.
        private void LimitSpeeds()
        {
            for (int i = line.Count - 2; i >= 0; i--)
            {
                float d = Vector3.Distance(line[i].Position, line[i + 1].Position);
                float reach = MathF.Sqrt((line[i + 1].Speed * line[i + 1].Speed) + (2f * Braking * d));
                if (line[i].Speed > reach && !line[i].Airborne)
                {
                    line[i] = line[i] with { Speed = reach };
                }
            }
        }

        // The countdown: the time the line takes when driven as a modest car accelerates, with room
        // for a put-back and a cautious run.
        private float TimeLimit()
        {
            float v = 0f, t = 0f;
            for (int i = 1; i < line.Count; i++)
            {
                float d = Vector3.Distance(line[i].Position, line[i - 1].Position);
                float target = MathF.Max(line[i].Speed, 4f);
                float next = MathF.Min(target, MathF.Sqrt((v * v) + (2f * Acceleration * d)));
                t += d / MathF.Max(1f, (v + next) / 2f);
                v = next;
                if (Vector3.DistanceSquared(line[i].Position, finish) < 1f)
                {
                    break;
                }
            }

            return MathF.Ceiling(((t * 1.45f) + 15f) / 5f) * 5f;
        }
    }
}
