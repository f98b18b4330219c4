using Bluelight.Game;
using Bluelight.Game.Content;
using Bluelight.Host.Core;
using Bluelight.Host.Traffic;
using Bluelight.Host.Vehicle;

namespace Bluelight.Bench.Traffic;

/// <summary>
/// How long cars stand still in DriveTour: for each seed, minutes of the tour headless, and every
/// half second each computer-driven car that has not moved (under 0.7 m/s) counts on. It prints the
/// waits of ten seconds or more, the longest wait of a traffic car and of the tour car, and how often a
/// car stood tilted: <c>dotnet run -c Release --project bench/Bluelight.Bench -- traffic-waits [minutes] [seeds...]</c>.
/// </summary>
public static class TrafficWaitReport
{
    public static void Report(string[] args)
    {
        int minutes = args.Length > 0 && int.TryParse(args[0], out int m) ? m : 10;
        int[] seeds = args.Length > 1 ? [.. args.Skip(1).Select(int.Parse)] : [1, 2, 3, 4];
        Console.WriteLine($"DriveTour, {minutes} minutes a seed: waits of 10 s or more, the longest of a traffic car and of the tour car, tilted stops");
        foreach (int seed in seeds)
        {
            var engine = new Engine(new EngineOptions { Seed = seed });
            GameScenes.RegisterAll(engine);
            engine.Scenes.LoadNow(DriveTest.TourName);
            var still = new Dictionary<AiDriver, float>();
            var tilted = new Dictionary<AiDriver, float>();
            int longWaits = 0, tilts = 0;
            float longestTraffic = 0f, longestTour = 0f;
            for (int frame = 0; frame < minutes * 3600; frame++)
            {
                engine.RunFrame(Clock.FixedDeltaTime);
                if (frame % 30 != 0)
                {
                    continue;
                }

                foreach (AiDriver d in engine.FindAllRunning<AiDriver>())
                {
                    if (d.Mode != AiMode.Traffic || d.GetComponent<CarController>() is not { Body: { } body })
                    {
                        continue;
                    }

                    float s = still[d] = body.Velocity.Length() < 0.7f ? still.GetValueOrDefault(d) + 0.5f : 0f;
                    longWaits += s == 10f ? 1 : 0;
                    if (d.SceneObject.Tag == "Player")
                    {
                        longestTour = MathF.Max(longestTour, s);
                    }
                    else
                    {
                        longestTraffic = MathF.Max(longestTraffic, s);
                    }

                    float t = tilted[d] = s > 0f && d.Transform.Up.Y < 0.99f ? tilted.GetValueOrDefault(d) + 0.5f : 0f;
                    tilts += t == 2f ? 1 : 0;
                }
            }

            Console.WriteLine($"  seed {seed}: {longWaits} waits of 10 s or more; longest: traffic {longestTraffic:0} s, tour car {longestTour:0} s; {tilts} tilted stops");
        }
    }
}
