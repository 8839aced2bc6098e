using System.Globalization;
using Ludo.Host;

namespace Ludo;

/// <summary>
/// The coin balance: one integer in the store. Every change reads the stored value at that moment,
/// adds and writes it back at once, so two writers never work from stale copies. Labels that show
/// the balance (<see cref="CoinsLabel"/>) read the store each frame and follow every write.
/// </summary>
public static class Wallet
{
    public static int Balance(KeyValueStore store) => store.GetInt(StoreKeys.Coins);

    /// <summary>Adds <paramref name="amount"/> (negative to take) to the stored balance; the new balance.</summary>
    public static int Add(KeyValueStore store, int amount)
    {
        // Saturate: a balance at the edge of an int must not wrap into a debt or a fortune.
        long sum = (long)store.GetInt(StoreKeys.Coins) + amount;
        int next = (int)Math.Clamp(sum, int.MinValue, int.MaxValue);
        store.SetInt(StoreKeys.Coins, next);
        return next;
    }

    /// <summary>Takes <paramref name="price"/> when the stored balance covers it; false (and nothing taken) otherwise.</summary>
    public static bool TrySpend(KeyValueStore store, int price)
    {
        if (price < 0 || Balance(store) < price) return false;
        Add(store, -price);
        return true;
    }

    public static string Format(int coins) => coins.ToString("N0", CultureInfo.InvariantCulture);
}
