using System.Globalization;
using System.Numerics;
using Bluelight.Game;
using Bluelight.Game.Content.City;
using Bluelight.Game.Gameplay;
using Bluelight.Game.Gameplay.Screens;
using Bluelight.Game.State;
using Bluelight.Host.Core;
using Bluelight.Host.Physics;
using Bluelight.Host.Traffic;
using Bluelight.Host.Vehicle;

namespace Bluelight.Bench.Game;

/// <summary>
/// How the city modes play, seed by seed, headless:
/// <c>dotnet run -c Release --project bench/Bluelight.Bench -- pacing mission [ai|bold] [seeds...]</c> plays each
/// of the four chases with the player's car driven after the thief (ai: a pursuing computer driver that
/// brakes behind traffic; bold: the same driver seeing only walls, as a player who pushes through
/// would; human: a new player, who follows the target marker with a reaction time's delay, knows no
/// map, takes at each junction the road that points nearest the marker, and brakes off to hit the
/// thief again when the cars stay pressed together) and prints when each counted ram landed or that the clock ran out, with the distance to the
/// thief along the way; <c>pacing escape [still|cruise|ram] [seeds...]</c> plays Police Escape with the
/// player standing, cruising round the streets or hunting the nearest police car, and prints when the
/// first police car came within 30 m and 8 m, the stars and police about by the minute, and when the
/// player was busted; <c>pacing launch</c> prints how fast each car pulls away from rest.
/// Environment: PACING_TRACE=1 prints the cars every few seconds (PACING_FROM=s more often from then,
/// PACING_NEAR=1 the cars round the player and the thief), PACING_CHASES=1,3 plays only those chases,
/// PACING_CAR=N has the player own and drive garage car N as well as the starter, PACING_REACTION=s sets
/// the human driver's reaction time (0.6 s).
/// </summary>
public static class PacingReport
{
    public static void Report(string[] args)
    {
        // Words are read by position, so seeds can only follow a driving style: "mission bold 5 6"
        // plays seeds 5 and 6. A first word other than "launch" or "mission" plays Police Escape.
        string what = args.Length > 0 ? args[0] : "mission";
        string how = args.Length > 1 ? args[1] : what == "mission" ? "ai" : "cruise";
        int[] seeds = args.Length > 2 ? [.. args.Skip(2).Select(int.Parse)] : [1, 2, 3, 4];
        if (what == "launch")
        {
            Launch();
        }
        else if (what == "mission")
        {
            Missions(how, seeds);
        }
        else
        {
            Escape(how, seeds);
        }
    }

    private static void Missions(string how, int[] seeds)
    {
        Console.WriteLine($"Mission, player driven '{how}' in the {Bluelight.Game.Content.Cars.CarCatalog.Players[DrivenCar].Name}: counted rams (s after GO), the distance to the thief at GO and every 30 s");
        int won = 0, runs = 0;
        var times = new List<float>();
        var perChase = new Dictionary<int, int>();
        foreach (int seed in seeds)
        {
            foreach (int chase in Chosen)
            {
                (bool win, float t, string line) = Mission(how, seed, chase);
                runs++;
                won += win ? 1 : 0;
                perChase[chase] = perChase.GetValueOrDefault(chase) + (win ? 1 : 0);
                if (win)
                {
                    times.Add(t);
                }

                Console.WriteLine($"  seed {seed} chase {chase + 1} {Bluelight.Game.Gameplay.Missions.Chases[chase].Name,-15}: {line}");
            }
        }

        Console.WriteLine("  wins by chase, easiest first: " + string.Join(", ", Bluelight.Game.Gameplay.MissionOrder.ByDifficulty.Where(Chosen.Contains).Select(c => $"{Bluelight.Game.Gameplay.Missions.Chases[c].Name} {perChase.GetValueOrDefault(c)}/{seeds.Length}")));
        times.Sort();
        string median = times.Count > 0 ? times[times.Count / 2].ToString("0", CultureInfo.InvariantCulture) : "-";
        Console.WriteLine($"  won {won} of {runs}; median time to win {median} s");
    }

    private static (bool Won, float Time, string Line) Mission(string how, int seed, int chase)
    {
        (Engine engine, GamePlay gp) = Load(seed);
        gp.Go();
        engine.RunFrame(Clock.FixedDeltaTime);
        SceneObject[] objectives = [gp.Obj1, gp.Obj2, gp.Obj3, gp.Obj4];
        foreach (SceneObject o in objectives)
        {
            o.Hide();
        }

        objectives[chase].Show();
        SceneObject thief = Bluelight.Game.Gameplay.Missions.ThiefOf(objectives[chase]);
        var counter = thief.GetComponent<collisiondetectionscript>()!;
        int guard = 0;
        while (!gp.ObjectiveDialogue.Shown && guard++ < 60 * 10)
        {
            engine.RunFrame(Clock.FixedDeltaTime);
        }

        gp.Obj_Dialoug();
        SceneObject car = gp.PoliceCar!;
        engine.FindRunning<CarInput>()!.Enabled = false;
        var driver = new AiDriver { Roads = CityModel.Default.Layout.Graph, Mode = AiMode.Pursue, Target = thief, CruiseSpeed = 18f, Level = 4 };
        if (how == "bold" && engine.Physics is PhysicsWorld world)
        {
            driver.Sensor = new WallsOnly(world);
        }
        else if (how == "human")
        {
            driver.Target = HumanEye.Follow(engine, thief);
            driver.KnowsMap = false;
            driver.Level = HumanLevel;
            driver.CruiseSpeed = 16f;
            if (engine.Physics is PhysicsWorld walls)
            {
                // The computer driver cannot overtake; a player steers round a slow car instead of
                // following it for a minute.
                driver.Sensor = new WallsOnly(walls);
            }
        }

        car.AddComponent(driver);
        var line = new System.Text.StringBuilder();
        line.Append(CultureInfo.InvariantCulture, $"start {Distance(car, thief):0} m;");
        var clock = gp._Time.GetComponent<TimeManger>()!;
        int rams = 0;
        float t = 0f, thiefPath = 0f;
        Vector3 last = thief.Transform.Position;
        var backOff = new BackOff(driver, new CarControls(car.GetComponent<CarController>()!), thief, counter);
        for (int frame = 1; frame <= 60 * 160; frame++)
        {
            if (how == "human")
            {
                backOff.Step(Clock.FixedDeltaTime);
            }

            engine.RunFrame(Clock.FixedDeltaTime);
            t = frame / 60f;
            thiefPath += Vector3.Distance(last, thief.Transform.Position);
            last = thief.Transform.Position;
            if (Trace && (frame % (60 * 5) == 0 || (TraceFrom > 0 && t >= TraceFrom && t <= TraceFrom + 8 && frame % 10 == 0)))
            {
                AiDriver td = thief.GetComponent<AiDriver>()!;
                if (Environment.GetEnvironmentVariable("PACING_NEAR") == "1")
                {
                    foreach (AiDriver o in engine.FindAllRunning<AiDriver>())
                    {
                        if (o.SceneObject != car && Distance(o.SceneObject, car) < 15f)
                        {
                            Console.WriteLine(FormattableString.Invariant($"      near player: {o.SceneObject.Name} {o.Mode} at {o.Transform.Position.X:0.0},{o.Transform.Position.Z:0.0} fwd {o.Transform.Forward.X:0.0},{o.Transform.Forward.Z:0.0} blocked {o.BlockedFor:0.0} rev {o.Reversing}"));
                        }

                        if (o.SceneObject != thief && Distance(o.SceneObject, thief) < 25f)
                        {
                            Console.WriteLine(FormattableString.Invariant($"      near thief: {o.SceneObject.Name} {o.Mode} at {o.Transform.Position.X:0.0},{o.Transform.Position.Z:0.0} fwd {o.Transform.Forward.X:0.0},{o.Transform.Forward.Z:0.0} blocked {o.BlockedFor:0.0} rev {o.Reversing}"));
                        }
                    }

                    Console.WriteLine(FormattableString.Invariant($"      player fwd {car.Transform.Forward.X:0.0},{car.Transform.Forward.Z:0.0}"));
                    Console.WriteLine(FormattableString.Invariant($"      thief fwd {thief.Transform.Forward.X:0.0},{thief.Transform.Forward.Z:0.0} lane {thief.GetComponent<AiDriver>()!.CurrentLane?.Edge.From.Position} -> {thief.GetComponent<AiDriver>()!.CurrentLane?.Edge.To.Position}"));
                }

                Console.WriteLine(FormattableString.Invariant($"    {t:0}s player {car.Transform.Position.X:0},{car.Transform.Position.Z:0} {car.GetComponent<CarController>()!.SpeedKmh:0}km/h blocked {driver.BlockedFor:0.0} lane {driver.CurrentLane?.StartNode.Position.X:0},{driver.CurrentLane?.StartNode.Position.Z:0}->{driver.CurrentLane?.EndNode.Position.X:0},{driver.CurrentLane?.EndNode.Position.Z:0} target {driver.Target?.Transform.Position.X:0},{driver.Target?.Transform.Position.Z:0} | thief {thief.Transform.Position.X:0},{thief.Transform.Position.Y:0.0},{thief.Transform.Position.Z:0} {thief.GetComponent<CarController>()!.SpeedKmh:0}km/h blocked {td.BlockedFor:0.0} rev {td.Reversing} rec {td.Recoveries} mode {td.Mode} up {thief.Transform.Up.Y:0.00} v {thief.GetComponent<CarController>()!.Body!.Velocity.Y:0.0} shown {thief.Shown}"));
            }

            if (frame % (60 * 30) == 0)
            {
                line.Append(CultureInfo.InvariantCulture, $" {t:0}s {Distance(car, thief):0} m;");
            }

            if (counter.limit != rams)
            {
                rams = counter.limit;
                line.Append(CultureInfo.InvariantCulture, $" RAM{rams} {t:0.0}s;");
                if (rams >= 3)
                {
                    return (true, t, line.Append(CultureInfo.InvariantCulture, $" WON (thief averaged {thiefPath / t * 3.6f:0} km/h)").ToString());
                }
            }

            if (clock.Reported)
            {
                break;
            }
        }

        return (false, t, line.Append(CultureInfo.InvariantCulture, $" TIME UP with {rams} (thief averaged {thiefPath / t * 3.6f:0} km/h)").ToString());
    }

    /// <summary>
    /// Plays Police Escape once per seed for up to 120 simulated seconds, stopping early when the
    /// player is busted. A line without BUSTED means the player lasted the whole time.
    /// </summary>
    private static void Escape(string how, int[] seeds)
    {
        Console.WriteLine($"Police Escape, player '{how}': first police car within 30 m and 8 m (s), stars and police about every 20 s, busted");
        foreach (int seed in seeds)
        {
            (Engine engine, GamePlay gp) = Load(seed);
            gp.PoliceEscapeMode();
            engine.RunFrame(Clock.FixedDeltaTime);
            SceneObject car = gp.PoliceCar!;
            engine.FindRunning<CarInput>()!.Enabled = false;
            AiDriver? driver = null;
            if (how != "still")
            {
                // Only "ram" pursues. It starts without a target, which the frame loop supplies,
                // and any other moving style drives as traffic.
                driver = new AiDriver { Roads = CityModel.Default.Layout.Graph, Mode = how == "ram" ? AiMode.Pursue : AiMode.Traffic, TargetTag = "none", CruiseSpeed = 16f, Level = 4 };
                car.AddComponent(driver);
            }

            var stars = engine.FindRunning<PoliceStars>()!;
            var meter = engine.FindRunning<BustedMeter>()!;
            var line = new System.Text.StringBuilder();
            float? near30 = null, near8 = null;
            for (int frame = 1; frame <= 60 * 120; frame++)
            {
                engine.RunFrame(Clock.FixedDeltaTime);
                float t = frame / 60f;
                // Infinity fails both distance tests below, so frames without police record
                // nothing and leave closest null.
                float nearest = float.PositiveInfinity;
                SceneObject? closest = null;
                foreach (PoliceUnit p in engine.FindAllRunning<PoliceUnit>())
                {
                    float d = Distance(car, p.SceneObject);
                    if (d < nearest)
                    {
                        nearest = d;
                        closest = p.SceneObject;
                    }
                }

                if (driver is not null && how == "ram")
                {
                    // The target is chosen again each frame, so the player turns to whichever
                    // police car is now nearest, or has none when no police are about.
                    driver.Target = closest;
                }

                // Keeps the first time only: a police car at 25 m after 12 s sets near30 to 12 and
                // leaves near8 unset, and later frames cannot change near30.
                near30 ??= nearest < 30f ? t : null;
                near8 ??= nearest < 8f ? t : null;
                if (Trace && (frame % (60 * 4) == 0 || (TraceFrom > 0 && t >= TraceFrom && t <= TraceFrom + 12 && frame % 15 == 0)))
                {
                    Console.Write(FormattableString.Invariant($"    {t:0}s player {car.Transform.Position.X:0},{car.Transform.Position.Z:0} {car.GetComponent<CarController>()!.SpeedKmh:0}km/h meter {meter.Level:0.00} |"));
                    foreach (PoliceUnit p in engine.FindAllRunning<PoliceUnit>())
                    {
                        AiDriver pd = p.GetComponent<AiDriver>()!;
                        Console.Write(FormattableString.Invariant($" police {p.Transform.Position.X:0},{p.Transform.Position.Z:0} {p.GetComponent<CarController>()!.SpeedKmh:0}km/h want {pd.DesiredSpeed * 3.6f:0} blocked {pd.BlockedFor:0.0} rev {pd.Reversing} d {Distance(car, p.SceneObject):0};"));
                    }

                    Console.WriteLine();
                }

                if (frame % (60 * 20) == 0)
                {
                    // Destroyed cars can still be in the list, so they are left out of the count.
                    line.Append(CultureInfo.InvariantCulture, $" {t:0}s {stars.starNum}* {stars.activecars.Count(c => !c.IsDestroyed)}p;");
                }

                if (meter.Busted)
                {
                    line.Append(CultureInfo.InvariantCulture, $" BUSTED {t:0.0}s;");
                    break;
                }
            }

            Console.WriteLine($"  seed {seed}: within 30 m {Seconds(near30)}, 8 m {Seconds(near8)};{line}");
        }
    }

    /// <summary>
    /// Zero means no closer trace, which is also the result when the variable is missing or is not
    /// a number.
    /// </summary>
    private static readonly float TraceFrom = float.TryParse(Environment.GetEnvironmentVariable("PACING_FROM"), CultureInfo.InvariantCulture, out float f) ? f : 0f;

    /// <summary>
    /// Turns the chase numbers into indexes, so "1,3" becomes 0 and 2. Numbers must be 1 to 4, as
    /// they index the four objectives. Unset or empty plays all four.
    /// </summary>
    private static readonly int[] Chosen = Environment.GetEnvironmentVariable("PACING_CHASES") is { Length: > 0 } c ? [.. c.Split(',').Select(x => int.Parse(x, CultureInfo.InvariantCulture) - 1)] : [0, 1, 2, 3];

    private static readonly bool Trace = Environment.GetEnvironmentVariable("PACING_TRACE") == "1";

    // The garage car the player owns and drives besides the starter (0: the starter car alone).
    private static readonly int DrivenCar = int.TryParse(Environment.GetEnvironmentVariable("PACING_CAR"), CultureInfo.InvariantCulture, out int n) ? n : 0;

    // Full throttle from rest on the long avenue of the city: seconds to 50 and to 100 km/h and the speed after 5 s.
    private static void Launch()
    {
        Console.WriteLine("Full throttle from rest on the city's avenue: seconds to 50 and 100 km/h, km/h after 5 s");
        var cars = new List<(string Role, Bluelight.Game.Content.Cars.CarDesign Design)> { ("thief", Bluelight.Game.Content.Cars.CarCatalog.Thief) };
        cars.AddRange(Bluelight.Game.Content.Cars.CarCatalog.Players.Select(d => ("player", d)));
        cars.AddRange(Bluelight.Game.Content.Cars.CarCatalog.Police.Select(d => ("police", d)));
        foreach ((string role, Bluelight.Game.Content.Cars.CarDesign design) in cars)
        {
            var engine = new Engine(new EngineOptions { Seed = 1 });
            engine.Instantiate(Bluelight.Game.Content.City.CityEnvironment.Template, Vector3.Zero, Quaternion.Identity);
            SpawnPoint start = CityModel.Default.Layout.PlayerStart;
            SceneObject car = engine.Instantiate(Bluelight.Game.Content.Cars.CarTemplates.For(design), start.Position + new Vector3(0, 0, -250f), start.Rotation);
            var controls = new CarControls(car.GetComponent<CarController>()!);
            float? to50 = null, to100 = null, at5 = null;
            for (int frame = 1; frame <= 60 * 20 && (to100 is null || at5 is null); frame++)
            {
                controls.Throttle = frame > 60 ? 1f : 0f;
                engine.RunFrame(Clock.FixedDeltaTime);
                float t = (frame - 60) / 60f;
                float kmh = car.GetComponent<CarController>()!.SpeedKmh;
                to50 ??= kmh >= 50f ? t : null;
                to100 ??= kmh >= 100f ? t : null;
                at5 ??= t >= 5f ? kmh : null;
            }

            Console.WriteLine(FormattableString.Invariant($"  {role,-6} {design.Name,-12}: 50 km/h {Seconds(to50)}, 100 km/h {Seconds(to100)}, after 5 s {at5:0} km/h"));
        }
    }

    private static string Seconds(float? t) => t is { } v ? v.ToString("0.0", CultureInfo.InvariantCulture) + " s" : "never";

    /// <summary>
    /// Measures over the ground, ignoring height: (0, 5, 0) and (3, 0, 4) are 5 m apart.
    /// </summary>
    private static float Distance(SceneObject a, SceneObject b) => Vector3.Distance(a.Transform.Position with { Y = 0 }, b.Transform.Position with { Y = 0 });

    private static (Engine Engine, GamePlay Game) Load(int seed)
    {
        GameStatics.ResetAll();
        var engine = new Engine(new EngineOptions { Seed = seed });
        if (DrivenCar > 0)
        {
            engine.Store.SetInt(StoredKeys.Car(DrivenCar), 1);
            engine.Store.SetInt(StoredKeys.SelectedVehicle, DrivenCar);
        }

        GameScenes.RegisterAll(engine);
        engine.Scenes.LoadNow(GameScenes.GamePlay);
        engine.RunFrame(Clock.FixedDeltaTime);
        return (engine, engine.FindRunning<GamePlay>()!);
    }

    // A new player drives hard but not like a police officer at the highest wanted level.
    private const int HumanLevel = 2;

    /// <summary>
    /// What a new player knows of the thief: where the target marker showed it a reaction time ago,
    /// and nothing of the map. The player's driver chases this point instead of the thief itself.
    /// </summary>
    private sealed class HumanEye : Component
    {
        public static readonly float ReactionSeconds = float.TryParse(Environment.GetEnvironmentVariable("PACING_REACTION"), CultureInfo.InvariantCulture, out float r) ? r : 0.6f;

        private readonly Queue<(double Time, Vector3 At)> seen = new();
        private SceneObject thief = null!;

        public static SceneObject Follow(Engine engine, SceneObject thief)
        {
            SceneObject eye = engine.CreateObject("Player's Eye");
            eye.Transform.Position = thief.Transform.Position;
            eye.AddComponent(new HumanEye { thief = thief });
            return eye;
        }

        protected internal override void OnFrame()
        {
            seen.Enqueue((Time.GameTime, thief.Transform.Position));
            (double Time, Vector3 At) before = seen.Peek();
            while (seen.Count > 2 && seen.ElementAt(1).Time <= Time.GameTime - ReactionSeconds)
            {
                before = seen.Dequeue();
            }

            // What the player saw a reaction time ago, carried on at the speed it was going then:
            // a driver leads a car it sees, but turns after it only late.
            (double Time, Vector3 At) then = seen.Peek();
            float dt = (float)(then.Time - before.Time);
            Vector3 velocity = dt > 0f ? (then.At - before.At) / dt : Vector3.Zero;
            Transform.Position = then.At + velocity * (float)(Time.GameTime - then.Time);
        }
    }

    /// <summary>
    /// A player whose car has been shoving the thief for a second and a half without the counter going
    /// up (a ram counts when the cars meet, not while they stay pressed together) brakes off for a
    /// moment and hits it again.
    /// </summary>
    private sealed class BackOff(AiDriver driver, CarControls controls, SceneObject thief, collisiondetectionscript counter)
    {
        private float touching;
        private float braking;
        private int rams;

        public void Step(float dt)
        {
            if (braking > 0f)
            {
                braking -= dt;
                controls.Throttle = 0f;
                controls.Brake = 1f;
                if (braking <= 0f)
                {
                    controls.Brake = 0f;
                    driver.Enabled = true;
                }

                return;
            }

            bool close = Distance(driver.SceneObject, thief) < 6.5f;
            touching = close && counter.limit == rams ? touching + dt : 0f;
            rams = counter.limit;
            if (touching > 1.5f)
            {
                touching = 0f;
                braking = 0.7f;
                driver.Enabled = false;
            }
        }
    }

    /// <summary>Sees walls and buildings, not cars: a driver who goes through traffic instead of waiting behind it.</summary>
    private sealed class WallsOnly(PhysicsWorld world) : IObstacleSensor
    {
        public float? Probe(SceneObject self, Vector3 origin, Vector3 direction, float range)
        {
            // The ray starts 2.2 along the direction and 0.7 up, ahead of the point the driver
            // asked from.
            Vector3 from = origin + direction * 2.2f + new Vector3(0f, 0.7f, 0f);
            // Only a hit without a Body counts as an obstacle, and one with a Body reads as a
            // clear road. Adding 2.2 measures from the driver's own origin again: a hit 5 from the
            // shifted start returns 7.2.
            return world.Raycast(from, direction, range, self, out RaycastHit hit) && hit.Body is null ? hit.Distance + 2.2f : null;
        }
    }
}
