using System.Runtime.CompilerServices;
using Bluelight.Host.Core;

namespace Bluelight.Game.State;

/// <summary>
/// The player's coins, kept under "Cash" in the engine's store. Every change to the balance goes
/// through here, one account per engine: payments stop at the limits of what the store holds
/// instead of wrapping round, each change is logged, and whatever is bought or paid once is
/// written together with the coins, so a crash or a failed write never takes one without the other.
/// </summary>
public sealed class CoinAccount
{
    private static readonly ConditionalWeakTable<Engine, CoinAccount> Accounts = [];

    private readonly Engine engine;

    private CoinAccount(Engine engine) => this.engine = engine;

    /// <summary>The account of <paramref name="engine"/>'s player.</summary>
    public static CoinAccount For(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return Accounts.GetValue(engine, static e => new CoinAccount(e));
    }

    /// <summary>The coins the player has now.</summary>
    public int Balance => engine.Store.GetInt(StoredKeys.Cash);

    /// <summary>Adds <paramref name="coins"/> for <paramref name="reason"/>; returns the new balance.</summary>
    public int Pay(int coins, string reason)
    {
        int before = Balance;
        int after = Add(before, coins);
        engine.Store.SetInt(StoredKeys.Cash, after);
        Said(reason, before, after, coins);
        engine.Audio.PlayCue("coin");
        return after;
    }

    /// <summary>
    /// Pays <paramref name="coins"/> unless <paramref name="paidKey"/> says it was paid already, and
    /// marks it paid in the same write. False when it had been paid.
    /// </summary>
    public bool PayOnce(string paidKey, int coins, string reason)
    {
        if (engine.Store.GetInt(paidKey) == 1)
        {
            return false;
        }

        int before = Balance;
        int after = Add(before, coins);
        engine.Store.SetInts((StoredKeys.Cash, after), (paidKey, 1));
        Said(reason, before, after, coins);
        engine.Audio.PlayCue("coin");
        return true;
    }

    /// <summary>
    /// Takes <paramref name="price"/> and marks <paramref name="ownedKey"/> owned in one write. False,
    /// and nothing written, when the balance is below the price.
    /// </summary>
    public bool Buy(string ownedKey, int price, string what)
    {
        int before = Balance;
        if (before < price)
        {
            engine.Log.Information("coins: {Balance} are not enough for {What} at {Price}", before, what, price);
            return false;
        }

        int after = Add(before, -(long)price);
        engine.Store.SetInts((StoredKeys.Cash, after), (ownedKey, 1));
        Said(what, before, after, after - (long)before);
        return true;
    }

    /// <summary>Puts the balance at <paramref name="balance"/>, whatever it was.</summary>
    public void Set(int balance, string reason)
    {
        int before = Balance;
        engine.Store.SetInt(StoredKeys.Cash, balance);
        Said(reason, before, balance, (long)balance - before);
    }

    /// <summary>The balance after a change; it stops at the largest (or smallest) value the store holds.</summary>
    private static int Add(int balance, long amount) => (int)Math.Clamp(balance + amount, int.MinValue, int.MaxValue);

    private void Said(string reason, int before, int after, long asked)
    {
        if (after - (long)before != asked)
        {
            engine.Log.Warning("coins: {Asked:+#;-#;0} for {Reason} stop at the limit of the balance: {Before} -> {After}", asked, reason, before, after);
        }
        else
        {
            engine.Log.Information("coins: {Change:+#;-#;0} for {Reason}: {Before} -> {After}", asked, reason, before, after);
        }
    }
}
