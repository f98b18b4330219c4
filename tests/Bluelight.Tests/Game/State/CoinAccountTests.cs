/*
 * Pays coins into an account over an in-memory log and checks the returned balance, the stored
 * balance and the single log line against one another.
 */
using Bluelight.Game.State;
using Bluelight.Host.Core;
using Bluelight.Host.Logging;
using Serilog.Core;

namespace Bluelight.Tests.Game.State;

public sealed class CoinAccountTests
{
    /// <summary>
    /// The limit rows would overflow an int: 500 on top of int.MaxValue − 100 is 400 too many, so
    /// the balance rests at int.MaxValue and the log line says so.
    /// </summary>
    [Theory]
    [InlineData(40, 500, 540, false)]
    [InlineData(int.MaxValue - 100, 500, int.MaxValue, true)]
    [InlineData(int.MaxValue, 1, int.MaxValue, true)]
    [InlineData(int.MinValue + 5, -10, int.MinValue, true)]
    public void A_payment_is_logged_with_its_reason_and_stops_at_the_limits_of_the_balance(int before, int coins, int after, bool stopped)
    {
        using Logger log = GameLog.InMemory(out MemorySink sink);
        var engine = new Engine(new EngineOptions { Log = log });
        engine.Store.SetInt(StoredKeys.Cash, before);

        Assert.Equal(after, CoinAccount.For(engine).Pay(coins, "the test's reward"));

        Assert.Equal(after, engine.Store.GetInt(StoredKeys.Cash));
        string line = Assert.Single(sink.Texts, t => t.StartsWith("coins:", StringComparison.Ordinal));
        Assert.Contains("the test's reward", line, StringComparison.Ordinal);
        Assert.Equal(stopped, line.Contains("stop at the limit", StringComparison.Ordinal));
    }
}
