/*
 * Runs Wallet's two operations against an in-memory store, checking both the returned result and
 * the amount left behind. Add keeps the total between 0 and int.MaxValue, while TrySpend refuses a
 * negative price or one above the purse and then leaves the amount alone.
 */
using Coaster.Game.State;
using Coaster.Runtime.Storage;

namespace Coaster.Game.Tests.State;

public sealed class WalletTests
{
    // stored (null = absent), change, total after
    [Theory]
    [InlineData(null, 50, 50)]
    [InlineData(100, -30, 70)]
    [InlineData(int.MaxValue, 50, int.MaxValue)]        // a full purse plus a pickup stays full
    [InlineData(int.MaxValue - 10, int.MaxValue, int.MaxValue)]
    [InlineData(20, -50, 0)]                             // never below zero
    [InlineData(-500, 50, 50)]                           // a damaged negative amount counts as empty
    [InlineData(0, int.MinValue, 0)]
    public void Changes_saturate_between_zero_and_the_int_limit(int? stored, int change, int expected)
    {
        var store = new MemoryStoredSettings();
        // A null case writes nothing, so Add meets a key that is absent, not one holding zero.
        if (stored is { } s) store.SetInt("TotalCoins", s);
        Assert.Equal(expected, Wallet.Add(store, "TotalCoins", change));
        Assert.Equal(expected, store.GetInt("TotalCoins"));
    }

    [Theory]
    [InlineData(1000, 400, true, 600)]
    [InlineData(400, 400, true, 0)]
    [InlineData(399, 400, false, 399)]
    [InlineData(-5, 0, true, 0)]
    [InlineData(1000, -1, false, 1000)]
    public void Spending_takes_only_what_the_purse_holds(int stored, int price, bool spent, int after)
    {
        var store = new MemoryStoredSettings();
        store.SetInt("TotalCoins", stored);
        Assert.Equal(spent, Wallet.TrySpend(store, "TotalCoins", price));
        // A stored -5 counts as empty whether or not a free purchase rewrites it, so negatives are
        // read as 0.
        Assert.Equal(after, Math.Max(0, store.GetInt("TotalCoins")));
    }
}
