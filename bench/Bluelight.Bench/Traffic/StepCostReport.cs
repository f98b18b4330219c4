using System.Diagnostics;
using System.Globalization;

namespace Bluelight.Bench.Traffic;

/// <summary>
/// What one fixed step of the driving world costs as the city fills with cars, in-process and without a
/// window: <c>dotnet run -c Release --project bench/Bluelight.Bench -- step-cost [steps] [cars...]</c>
/// times each step of the <see cref="DrivingWorldBench"/> city (the player's car, traffic and six police
/// cars, all driven by the AI) with the game's physics and with the light model that leaves the drivers
/// alone, and prints the median and the 95th percentile of each, one line per number of cars.
/// </summary>
public static class StepCostReport
{
    private static readonly int[] DefaultCars = [10, 20, 30, 48, 60];

    public static void Report(string[] args)
    {
        int steps = args.Length > 0 && int.TryParse(args[0], CultureInfo.InvariantCulture, out int s) && s > 0 ? s : 600;
        int[] counts = args.Length > 1 ? [.. args.Skip(1).Select(a => int.Parse(a, CultureInfo.InvariantCulture))] : DefaultCars;
        Console.WriteLine($"one fixed step of the city with N AI-driven cars (six of them police), {steps} steps timed after 10 s of filling the streets");
        foreach (int cars in counts)
        {
            foreach (CarModel model in (CarModel[])[CarModel.Physics, CarModel.Light])
            {
                var bench = new DrivingWorldBench { Cars = cars, Model = model };
                bench.Setup();
                var ms = new double[steps];
                long last = Stopwatch.GetTimestamp();
                for (int i = 0; i < steps; i++)
                {
                    bench.FixedStep();
                    long now = Stopwatch.GetTimestamp();
                    ms[i] = Stopwatch.GetElapsedTime(last, now).TotalMilliseconds;
                    last = now;
                }

                bench.Cleanup();
                Array.Sort(ms);
                // The model names the columns a plot reads: the game's physics with its drivers, or the drivers alone.
                string what = model == CarModel.Physics ? "physics+ai" : "ai-only";
                Console.WriteLine(FormattableString.Invariant($"step-cost: cars={cars} model={what} median={ms[steps / 2]:F3} ms p95={ms[Math.Min(steps - 1, steps * 95 / 100)]:F3} ms"));
            }
        }
    }
}
