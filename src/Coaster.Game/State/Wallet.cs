using System.Globalization;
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

    /// <summary>
    /// The stored amount under <paramref name="key"/>, never below 0. An amount that was stored as text
    /// ("5", by an older version or a hand edit) counts as that number rather than as an empty purse; the
    /// next change writes it back as a number.
    /// </summary>
    public static int Read(IStoredSettings store, string key)
    {
        var amount = store.GetInt(key);
        if (amount == 0 && store.HasKey(key) &&
            int.TryParse(store.GetString(key).Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var written))
            amount = written;
        return Math.Max(0, amount);
    }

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
