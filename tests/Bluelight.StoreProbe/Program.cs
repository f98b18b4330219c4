using System.Globalization;
using Bluelight.Game.Frontend.Screens;
using Bluelight.Game.Gameplay;
using Bluelight.Game.State;
using Bluelight.Host.Core;
using Bluelight.Host.Storage;

namespace Bluelight.StoreProbe;

/// <summary>
/// Opens the progress store in a folder and writes to it for ever; the durability tests kill it at
/// random. Two ways:
/// <list type="bullet">
/// <item><c>DATA_DIR FIRST_VALUE</c>: "k0".."k16" round-robin with the values FIRST, FIRST+1, ...,
/// printing each value once SetInt has returned.</item>
/// <item><c>DATA_DIR --progress SEED</c>: what a player does, through the game's own coin account and
/// level rule: rewards, gifts, car purchases, car choices and stunt unlocks, drawn from SEED. Before
/// each one it prints "try " and the progress it will leave, worked out on a copy in memory; after it
/// returns, "ok " and the progress as stored (see <see cref="Describe"/>).</item>
/// </list>
/// </summary>
public static class Program
{
    public const int KeyCount = 17;

    public static string KeyFor(long value) => "k" + (value % KeyCount);

    public static int Main(string[] args)
    {
        if (args.Length != 2 && !(args.Length == 3 && args[1] == "--progress"))
        {
            return Usage();
        }

        if (!int.TryParse(args[^1], out int number))
        {
            return Usage();
        }

        // Warnings and errors only, and they go to stderr: stdout carries nothing but acknowledgements.
        using Serilog.Core.Logger log = Bluelight.Host.Logging.GameLog.Create(null, console: true, Serilog.Events.LogEventLevel.Warning);
        IKeyValueStore store = ProgressStore.Open(args[0], log);
        if (store is not SqliteKeyValueStore)
        {
            Console.Error.WriteLine("the store did not open on disk");
            return 3;
        }

        var stdout = new StreamWriter(Console.OpenStandardOutput()) { AutoFlush = true };
        if (args.Length == 3)
        {
            PlayProgress(store, number, stdout);
            return 0;
        }

        stdout.WriteLine("ready");
        for (int value = number; value < int.MaxValue; value++)
        {
            store.SetInt(KeyFor(value), value);
            stdout.WriteLine(value);
        }

        return 0;
    }

    /// <summary>The progress a player would miss: coins, owned cars, the chosen car, the stunt levels and the gifts, in a fixed order.</summary>
    public static string Describe(IKeyValueStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        IEnumerable<string> keys = new[] { StoredKeys.Cash, StoredKeys.SelectedVehicle, StoredKeys.UnlockedStuntLevel, StoredKeys.StuntLevelSelected, StoredKeys.FbRewarded, StoredKeys.InstaRewarded }
            .Concat(Enumerable.Range(1, GarageScreen.Prices.Length - 1).Select(StoredKeys.Car));
        return string.Join(" ", keys.Select(k => k + "=" + store.GetInt(k).ToString(CultureInfo.InvariantCulture)));
    }

    private static void PlayProgress(IKeyValueStore store, int seed, StreamWriter stdout)
    {
        var random = new Random(seed);
        var game = new Engine { Store = store };
        var shadow = new Engine();
        stdout.WriteLine("ready " + Describe(store));
        (Step Kind, int Car)? next = null;
        while (true)
        {
            // One write a step, so that every state the file can be left in is printed.
            (Step kind, int car) = next ?? ((Step)random.Next(5), random.Next(1, GarageScreen.Prices.Length));
            int amount = random.Next(1, 40) * 100;
            shadow.Store = new MemoryKeyValueStore(((SqliteKeyValueStore)store).Snapshot);
            Play(shadow, kind, amount, car);
            stdout.WriteLine("try " + Describe(shadow.Store));
            next = Play(game, kind, amount, car);
            stdout.WriteLine("ok " + Describe(store));
        }
    }

    private enum Step
    {
        Reward,
        Gift,
        Buy,
        Choose,
        PickLevel,
        FinishLevel,
    }

    // As the garage, the menu, the rewards and the level list do it; returns the step that follows
    // of itself (the garage selects a car just bought, a picked level is then finished).
    private static (Step, int)? Play(Engine engine, Step kind, int amount, int car)
    {
        IKeyValueStore store = engine.Store;
        CoinAccount coins = CoinAccount.For(engine);
        switch (kind)
        {
            case Step.Reward:
                coins.Pay(amount, "a drill reward");
                return null;
            case Step.Gift:
                coins.PayOnce(amount % 200 == 0 ? StoredKeys.FbRewarded : StoredKeys.InstaRewarded, 1000, "a drill gift");
                return null;
            case Step.Buy:
                bool bought = store.GetInt(StoredKeys.Car(car)) != 1 && coins.Buy(StoredKeys.Car(car), GarageScreen.Prices[car], "a drill car");
                return bought ? (Step.Choose, car) : null;
            case Step.Choose:
                if (store.GetInt(StoredKeys.Car(car)) == 1)
                {
                    PlayChoice.For(engine).ChooseCar(car);
                }

                return null;
            case Step.PickLevel:
                PlayChoice.For(engine).ChooseStuntLevel(store.GetInt(StoredKeys.UnlockedStuntLevel));
                return (Step.FinishLevel, 0);
            default:
                LevelManager.UnlockNext(store);
                return null;
        }
    }

    private static int Usage()
    {
        Console.Error.WriteLine("usage: Bluelight.StoreProbe DATA_DIR FIRST_VALUE | DATA_DIR --progress SEED");
        return 2;
    }
}
