using System.Globalization;
using System.Numerics;
using Bluelight.Game;
using Bluelight.Game.Content.City;
using Bluelight.Game.Gameplay;
using Bluelight.Host.Core;
using Bluelight.Host.Physics;
using Bluelight.Host.Rendering;
using Bluelight.Host.Traffic;
using Bluelight.Host.Vehicle;

namespace Bluelight.Bench.Traffic;

/// <summary>
/// How many cars a player sees in the city: Free drive with the player's car driven round the streets,
/// and every half second the cars counted that stand inside the chase camera's view, within
/// <see cref="Reach"/> and not hidden behind a building (a ray from the camera to the car's roof):
/// <c>dotnet run -c Release --project bench/Bluelight.Bench -- traffic-view [seconds] [traffic cars...]</c>
/// prints, for each number of traffic cars kept about (the game's own first), the share of samples
/// with 0-2, 3-6 and more cars in view, the median, and the speed of the simulation against real time.
/// </summary>
public static class TrafficViewReport
{
    /// <summary>Farther than this a car is a few pixels in the fog.</summary>
    public const float Reach = 220f;

    public static void Report(string[] args)
    {
        int seconds = args.Length > 0 && int.TryParse(args[0], CultureInfo.InvariantCulture, out int s) ? s : 180;
        int[] counts = args.Length > 1 ? [.. args.Skip(1).Select(a => int.Parse(a, CultureInfo.InvariantCulture))] : [GamePlayScene.TrafficCars];
        Console.WriteLine($"Free drive, {seconds} s a seed (seeds 1-3), cars in the chase camera's view within {Reach:0} m and not behind a building, sampled every 0.5 s");
        foreach (int count in counts)
        {
            var seen = new List<int>();
            var clock = System.Diagnostics.Stopwatch.StartNew();
            for (int seed = 1; seed <= 3; seed++)
            {
                GameStatics.ResetAll();
                var engine = new Engine(new EngineOptions { Seed = seed });
                GameScenes.RegisterAll(engine);
                engine.Scenes.LoadNow(GameScenes.GamePlay);
                engine.RunFrame(Clock.FixedDeltaTime);
                GamePlay gp = engine.FindRunning<GamePlay>()!;
                gp.traficspawner.GetComponent<TrafficSpawner>()!.Count = count;
                gp.Later();
                engine.RunFrame(Clock.FixedDeltaTime);
                engine.FindRunning<CarInput>()!.Enabled = false;
                gp.PoliceCar!.AddComponent(new AiDriver { Roads = CityModel.Default.Layout.Graph, Mode = AiMode.Traffic, CruiseSpeed = 14f, TargetTag = "none" });
                Camera camera = engine.FindRunning<ChaseCamera>()!.GetComponent<Camera>()!;
                for (int frame = 1; frame <= seconds * 60; frame++)
                {
                    engine.RunFrame(Clock.FixedDeltaTime);
                    // The first seconds fill the streets.
                    if (frame % 30 == 0 && frame > 10 * 60)
                    {
                        seen.Add(InView(engine, camera, gp.PoliceCar));
                    }
                }
            }

            double simulated = 3.0 * seconds;
            seen.Sort();
            float Share(Func<int, bool> f) => 100f * seen.Count(f) / Math.Max(1, seen.Count);
            Console.WriteLine(FormattableString.Invariant($"  {count} traffic cars: 0-2 in view {Share(n => n <= 2):0} %, 3-6 {Share(n => n is >= 3 and <= 6):0} %, 7+ {Share(n => n > 6):0} %; median {seen[seen.Count / 2]}; {simulated / clock.Elapsed.TotalSeconds:0.0}x real time"));
        }
    }

    private static int InView(Engine engine, Camera camera, SceneObject player)
    {
        Transform view = camera.Transform;
        float tanV = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        float tanH = tanV * 16f / 9f;
        int n = 0;
        foreach (AiDriver d in engine.FindAllRunning<AiDriver>())
        {
            if (d.SceneObject == player)
            {
                continue;
            }

            Vector3 rel = d.Transform.Position + Vector3.UnitY - view.Position;
            float z = Vector3.Dot(rel, view.Forward);
            if (z < 2f || rel.Length() > Reach || MathF.Abs(Vector3.Dot(rel, view.Right)) > z * tanH || MathF.Abs(Vector3.Dot(rel, view.Up)) > z * tanV)
            {
                continue;
            }

            float dist = rel.Length();
            bool hidden = engine.Physics is PhysicsWorld world && world.Raycast(view.Position, rel / dist, dist - 3f, player, out RaycastHit hit) && hit.Body is null;
            n += hidden ? 0 : 1;
        }

        return n;
    }
}
