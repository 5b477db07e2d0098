using BusGame.Platform;

namespace BusGame.State;

/// <summary>
/// The player's coins, the key "TotalCash". Every change reads the stored balance, adds or subtracts, and writes it
/// back at once. The balance never wraps and never goes below zero: sums stop at the largest value the key holds,
/// and a negative stored value (or a negative price or reward) counts as nothing.
/// </summary>
public static class CoinBalance
{
    public static int Current => Math.Max(0, PrefStore.GetInt(PrefKeys.TotalCash));

    /// <summary>Adds coins (a negative amount takes them away, down to zero) and returns the new balance.</summary>
    public static int Add(int amount) => Write(Current + (long)amount);

    /// <summary>Takes the price away (down to zero; the caller checks that the player can afford it) and returns the new balance.</summary>
    public static int Spend(int price) => Write(Current - (long)price);

    private static int Write(long balance)
    {
        int value = (int)Math.Clamp(balance, 0, int.MaxValue);
        PrefStore.SetInt(PrefKeys.TotalCash, value);
        return value;
    }
}
