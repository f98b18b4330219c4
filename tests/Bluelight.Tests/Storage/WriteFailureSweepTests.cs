using Bluelight.Game;
using Bluelight.Game.Frontend;
using Bluelight.Game.Frontend.Screens;
using Bluelight.Game.Gameplay;
using Bluelight.Game.State;
using Bluelight.Host.Storage;
using Bluelight.Tests.Frontend;
using Serilog.Core;
using Xunit.Abstractions;

namespace Bluelight.Tests.Storage;

/// <summary>
/// Each thing the player gets is played again and again on a file store whose writes fail one at a
/// time (only that write, or that one and every later one, as when the disk fills up or the
/// process dies there), and the file is read back as the next start would: the player has either
/// all of what the operation gives and takes, or nothing of it; never the coins gone and no car.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class WriteFailureSweepTests(ITestOutputHelper output) : IDisposable
{
    private const int Price = 2500;
    private readonly TempFolder dir = new();

    public void Dispose() => dir.Dispose();

    public enum Operation
    {
        Purchase,
        Gift,
        Reward,
        LevelUnlock,
    }

    // What the player holds before and after each one; the selection keys the garage writes on the
    // side are not holdings, so they are left out of the comparison.
    private static ((string Key, int Value)[] Before, (string Key, int Value)[] After) Holdings(Operation op) => op switch
    {
        Operation.Purchase => ([(StoredKeys.Cash, Price + 40)], [(StoredKeys.Cash, 40), (StoredKeys.Car(1), 1)]),
        Operation.Gift => ([(StoredKeys.Cash, 40)], [(StoredKeys.Cash, 1040), (StoredKeys.FbRewarded, 1)]),
        Operation.Reward => ([(StoredKeys.Cash, 40)], [(StoredKeys.Cash, 540)]),
        _ => ([(StoredKeys.UnlockedStuntLevel, 3), (StoredKeys.StuntLevelSelected, 3)], [(StoredKeys.UnlockedStuntLevel, 4), (StoredKeys.StuntLevelSelected, 3)]),
    };

    private static readonly string[] HoldingKeys = [StoredKeys.Cash, StoredKeys.Car(1), StoredKeys.FbRewarded, StoredKeys.UnlockedStuntLevel];

    [Theory]
    [InlineData(Operation.Purchase)]
    [InlineData(Operation.Gift)]
    [InlineData(Operation.Reward)]
    [InlineData(Operation.LevelUnlock)]
    public void No_failed_write_of_an_operation_loses_what_the_player_had(Operation op)
    {
        GameStatics.ResetAll();
        FrontRig rig = Rig(op);
        (var before, var after) = Holdings(op);
        int points = 0, injected = 0;
        foreach (bool fromThenOn in new[] { false, true })
        {
            for (int failing = 1; ; failing++)
            {
                string path = dir.File($"{op}-{fromThenOn}-{failing}.db");
                int writes = 0;
                using (SqliteKeyValueStore store = SqliteKeyValueStore.Open(path, Logger.None))
                {
                    store.SetInts(before);
                    store.FailWrite = () =>
                    {
                        bool fail = ++writes == failing || (fromThenOn && writes > failing);
                        injected += fail ? 1 : 0;
                        return fail;
                    };
                    rig.Engine.Store = store;
                    Play(rig, op);

                    // The game goes on from the change whatever the disk did.
                    Assert.Equal(Of(after), Of(store.Snapshot));
                }

                // Closing drops what never reached the file, as a crash does.
                using SqliteKeyValueStore reopened = SqliteKeyValueStore.Open(path, Logger.None);
                Dictionary<string, int> stored = Of(reopened.Snapshot);
                Assert.True(
                    stored.SequenceEqual(Of(before)) || stored.SequenceEqual(Of(after)),
                    $"{op}, write {failing}{(fromThenOn ? " and later" : "")} failing: the file holds {Show(stored)}; before {Show(Of(before))}, after {Show(Of(after))}");
                if (writes < failing)
                {
                    // The operation made fewer writes than this: every point has been tried.
                    break;
                }

                points++;
            }
        }

        output.WriteLine($"write-failure sweep: {op}: failed at {points} points, {injected} write failures injected, nothing lost");
        Assert.True(points >= 2, $"{op} was failed at only {points} point(s)");
    }

    private static FrontRig Rig(Operation op)
    {
        var rig = new FrontRig(scene: GameScenes.MainMenu);
        if (op is Operation.Purchase or Operation.Reward)
        {
            rig.Engine.Scenes.LoadNow(GameScenes.VehicleSelection);
            rig.Frames(1);
            // On car 1, locked at the price this sweep seeds coins for.
            rig.Running<VehicleSelection>().Next_Car();
            Assert.Equal(Price, GarageScreen.Prices[1]);
        }

        return rig;
    }

    private static void Play(FrontRig rig, Operation op)
    {
        switch (op)
        {
            case Operation.Purchase:
                rig.Running<VehicleSelection>().Buy_Car();
                break;
            case Operation.Gift:
                rig.Running<MainMenu>().FBReward100coins();
                break;
            case Operation.Reward:
                rig.Running<VehicleSelection>().Reward();
                break;
            default:
                LevelManager.UnlockNext(rig.Engine.Store);
                break;
        }
    }

    private static Dictionary<string, int> Of(IEnumerable<KeyValuePair<string, int>> entries) =>
        entries.Where(e => HoldingKeys.Contains(e.Key)).OrderBy(e => e.Key, StringComparer.Ordinal).ToDictionary(e => e.Key, e => e.Value);

    private static Dictionary<string, int> Of((string Key, int Value)[] entries) => Of(entries.Select(e => KeyValuePair.Create(e.Key, e.Value)));

    private static string Show(Dictionary<string, int> entries) => "{" + string.Join(", ", entries.Select(e => $"{e.Key}={e.Value}")) + "}";
}
