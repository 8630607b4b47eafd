using Coaster.Runtime.Storage;

namespace Coaster.Game.State;

/// <summary>
/// Every change of coins or tickets goes through here: totals stay between 0 and the largest int,
/// whatever was stored before (a full purse plus a pickup stays full, a damaged negative purse pays
/// nothing out).
/// </summary>
public static class Wallet
{
    /// <summary>The stored key of the coin purse: the game manager's when there is one (it can rename it), else the usual one.</summary>
    public static string CoinKey => GameManager.instance?.TotalCoins ?? StoredKeys.TotalCoins;

    // Tickets have no such indirection: StoredKeys.TicketCount is their one key.

    /// <summary>The stored amount under <paramref name="key"/>, never below 0.</summary>
    public static int Read(IStoredSettings store, string key) => Math.Max(0, store.GetInt(key));

    /// <summary>Adds <paramref name="amount"/> (negative to take) to the stored amount, saturating at 0 and int.MaxValue; returns the new total.</summary>
    public static int Add(IStoredSettings store, string key, int amount)
    {
        var total = (int)Math.Clamp((long)Read(store, key) + amount, 0L, int.MaxValue);
        store.SetInt(key, total);
        return total;
    }

    /// <summary>Takes <paramref name="amount"/> when the purse holds that much; returns false and writes nothing otherwise.</summary>
    public static bool TrySpend(IStoredSettings store, string key, int amount)
    {
        if (amount < 0 || Read(store, key) < amount) return false;
        Add(store, key, -amount);
        return true;
    }
}
