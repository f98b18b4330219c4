using System.Globalization;
using System.Reflection;
using System.Security.Cryptography;
using System.Text;
using Bluelight.Game;
using Bluelight.Game.Content;
using Bluelight.Game.State;
using Bluelight.Host.Input;
using Bluelight.Host.Scripting;
using Bluelight.Host.Vehicle;

namespace Bluelight.Tests.Scenario;

/// <summary>
/// One fixed minute of Mission, played from a script with seed 1, boiled down to a hash of where every
/// car was twice a second and what the store holds at the end. <see cref="Compute"/> replays it; the
/// test compares it with the hash committed in <see cref="GoldenRunTests.Expected"/>.
/// </summary>
internal static class GoldenRun
{
    public const int Seed = 1;

    /// <summary>A minute of frames from the press on the Mission card.</summary>
    public const int Frames = 60 * 60;

    private const int SampleEvery = 30;

    // Up the avenue, a turn each way, braking and the handbrake: enough to touch the traffic, the
    // thief's lookout and the police.
    public const string Script = """
        click MISSION
        click Go
        hold W 420
        hold D 50
        hold W 300
        hold S 40
        hold A 60
        hold W 360
        hold Space 20
        hold W 600
        """;

    /// <summary>The hash of the run and the number of cars seen at the end; <paramref name="headless"/> plays it as a headless run does, skipping the picture's and the sound's work.</summary>
    public static (string Hash, int Cars) Compute(bool headless = false)
    {
        using var game = GameScenario.Start(new ScenarioOptions { Scene = GameScenes.GamePlay, Seed = Seed });
        game.Engine.Headless = headless;
        game.Frames(2);
        var player = new InputScriptPlayer(InputScript.Parse(Script), game.Engine, game.Input);
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        int cars = 0;
        for (int frame = 0; frame < Frames; frame++)
        {
            player.BeforeFrame();
            if (player.Failure is { } why)
            {
                game.Fail(why);
            }

            game.RunFrame();
            if (frame % SampleEvery == SampleEvery - 1)
            {
                cars = 0;
                foreach (CarController car in game.Engine.FindAllRunning<CarController>())
                {
                    cars++;
                    System.Numerics.Vector3 p = car.Transform.Position;
                    // Millimetres: the text of a float is not the same on every runtime, an integer is.
                    Add(sha, $"{car.SceneObject.Name}:{Mm(p.X)},{Mm(p.Y)},{Mm(p.Z)};");
                }

                Add(sha, $"|{frame}\n");
            }
        }

        foreach (string key in StoredKeyNames())
        {
            Add(sha, $"{key}={(game.Store.HasKey(key) ? game.Store.GetInt(key).ToString(CultureInfo.InvariantCulture) : "-")}\n");
        }

        return (Convert.ToHexStringLower(sha.GetHashAndReset()), cars);
    }

    private static long Mm(float v) => (long)Math.Round(v * 1000.0);

    private static void Add(IncrementalHash sha, string text) => sha.AppendData(Encoding.UTF8.GetBytes(text));

    private static IEnumerable<string> StoredKeyNames() =>
        typeof(StoredKeys).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(string))
            .Select(f => (string)f.GetRawConstantValue()!)
            .Order(StringComparer.Ordinal);
}

[Collection(GameStaticsCollection.Name)]
public sealed class GoldenRunTests
{
    /// <summary>The hash of <see cref="GoldenRun"/> as committed. Change it only with a commit message that says the simulation changed.</summary>
    public const string Expected = "d8b861ec0924f3a494085e2b7bf1e6eeea34f2d20304c398d75fbe13e8fad9d3";

    [Fact]
    public void A_scripted_minute_of_Mission_gives_the_committed_hash_of_car_positions_and_stored_keys()
    {
        (string hash, int cars) = GoldenRun.Compute();
        Assert.True(cars > 2, $"only {cars} cars at the end: the run did not play the mission");
        Assert.True(hash == Expected,
            $"""
            The golden Mission run gave {hash}, not the committed {Expected}.
            A change altered the simulation (car positions or stored keys after a scripted minute of Mission with seed {GoldenRun.Seed}).
            If that is meant, put the new hash in GoldenRunTests.Expected and say in the commit message that the simulation changed;
            if not, the change broke determinism or gameplay it did not mean to touch.
            """);
    }

    [Fact]
    public void The_golden_run_gives_the_same_hash_twice_in_one_process_and_headless()
    {
        string first = GoldenRun.Compute().Hash;
        Assert.Equal(first, GoldenRun.Compute().Hash);
        Assert.Equal(first, GoldenRun.Compute(headless: true).Hash);
    }
}
