/*
 * Checks how a chosen play mode reaches the game's static flags and the store. Play sets the
 * flags, RecordLaunch writes the key of the current mode, and StopPlaying clears the mode so that
 * a later record writes nothing. Requests are a separate hand-over: they wait with their engine
 * until taken. The statics are reset around each test.
 */
using Bluelight.Game;
using Bluelight.Game.State;
using Bluelight.Host.Core;

namespace Bluelight.Tests.Game.State;

[Collection(GameStaticsCollection.Name)]
public sealed class PlayChoiceTests : IDisposable
{
    private readonly Engine engine = new(new EngineOptions { RethrowHookExceptions = true });

    public PlayChoiceTests() => GameStatics.ResetAll();

    public void Dispose() => GameStatics.ResetAll();

    /// <summary>
    /// The order must match the flag index in Modes: index 2 expects false, false, true, false.
    /// </summary>
    private static bool[] Flags() => [GameManager.Free, GameManager.Mission, GameManager.Stunt, GameManager.Police];

    public static TheoryData<PlayMode, int, string> Modes => new()
    {
        { PlayMode.Free, 0, StoredKeys.FreeMode },
        { PlayMode.Mission, 1, StoredKeys.Transportation },
        { PlayMode.Stunt, 2, StoredKeys.Stunt },
        { PlayMode.Escape, 3, StoredKeys.PoliceEscape },
    };

    [Theory]
    [MemberData(nameof(Modes))]
    public void Playing_a_mode_raises_its_flag_alone_and_records_its_own_key(PlayMode mode, int flag, string key)
    {
        PlayChoice choice = PlayChoice.For(engine);
        // Another mode before it: switching must lower the old flag.
        choice.Play(mode == PlayMode.Free ? PlayMode.Escape : PlayMode.Free);

        choice.Play(mode);
        choice.RecordLaunch();

        Assert.Equal(mode, choice.Mode);
        Assert.Equal(Enumerable.Range(0, 4).Select(i => i == flag), Flags());
        Assert.Equal(1, engine.Store.GetInt(key));
        // The mode played first was replaced before RecordLaunch, so its key must still read 0 as
        // well.
        Assert.All(Modes.Select(row => (string)row[2]).Where(k => k != key), k => Assert.Equal(0, engine.Store.GetInt(k)));
    }

    [Fact]
    public void Stopping_lowers_every_flag_and_records_nothing_after()
    {
        PlayChoice choice = PlayChoice.For(engine);
        choice.Play(PlayMode.Mission);

        choice.StopPlaying();
        choice.RecordLaunch();

        Assert.Null(choice.Mode);
        Assert.All(Flags(), Assert.False);
        Assert.Equal(0, engine.Store.GetInt(StoredKeys.Transportation));
    }

    [Fact]
    public void A_request_is_taken_once_the_latest_wins_and_each_engine_has_its_own()
    {
        PlayChoice choice = PlayChoice.For(engine);
        Engine other = new(new EngineOptions());
        choice.Request(PlayMode.Free);
        choice.Request(PlayMode.Stunt, 3);

        Assert.Null(PlayChoice.For(other).TakeRequest());
        // The later request replaces the earlier one whole, mode and level together, and taking it
        // empties the slot for the next call.
        Assert.Equal((PlayMode.Stunt, 3), choice.TakeRequest());
        Assert.Null(choice.TakeRequest());
    }
}
