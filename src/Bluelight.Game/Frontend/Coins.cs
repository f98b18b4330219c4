namespace Bluelight.Game.Frontend;

/// <summary>Arithmetic on the coin balance.</summary>
public static class Coins
{
    /// <summary>The balance after a payment; it stops at the largest balance the store holds instead of wrapping round to a debt.</summary>
    public static int Add(int balance, int amount) => (int)Math.Clamp((long)balance + amount, int.MinValue, int.MaxValue);
}
