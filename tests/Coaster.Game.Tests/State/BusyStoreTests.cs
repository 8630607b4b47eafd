using System.Diagnostics;
using Coaster.Game.Classic;
using Coaster.Game.Content;
using Coaster.Game.State;
using Coaster.Game.Tests.LevelEnd;
using Coaster.Game.Tests.Ride;
using Coaster.Runtime.Hosting;
using Coaster.Runtime.Scenes;
using Coaster.Runtime.Services;
using Coaster.Runtime.Storage;
using Microsoft.Data.Sqlite;
using Xunit.Abstractions;

namespace Coaster.Game.Tests.State;

/// <summary>
/// Another program holds the database for 2 s while the game plays and pays: frames go on, nothing is
/// lost. How long the frames take under the lock is measured by BusyStoreBenchmarks.
/// </summary>
[Collection("GameStatics")]
public sealed class BusyStoreTests(ITestOutputHelper output) : IDisposable
{
    private readonly TempDirectory _dir = new();

    private static readonly TimeSpan HoldFor = TimeSpan.FromSeconds(2);

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void A_foreign_lock_held_for_two_seconds_never_holds_a_frame_and_every_value_is_stored_after_it()
    {
        RideFixture.ResetStatics();
        Menupage.Engineselected = 0;
        var log = new MemoryLog();
        var store = SqliteStoredSettings.Open(_dir.Path, log);
        var world = new World(LevelEndFixture.WithStore(store));
        GameScenes.RegisterAll(world);
        var host = new HeadlessHost(world);
        world.Scenes.LoadScene("Menu");
        host.RunFrames(3);
        Assert.True(store.Flush(TimeSpan.FromSeconds(10)));

        var frames = new List<double>();
        int coins;
        using (var foreign = new SqliteConnection($"Data Source={_dir.File(SqliteStoredSettings.DefaultFileName)};Pooling=false"))
        {
            foreign.Open();
            using (var hold = foreign.CreateCommand())
            {
                hold.CommandText = "BEGIN EXCLUSIVE; INSERT INTO stored_settings VALUES ('foreign', 1, NULL);";
                hold.ExecuteNonQuery();
            }
            var span = Stopwatch.StartNew();
            for (var frame = 0; span.Elapsed < HoldFor; frame++)
            {
                var watch = Stopwatch.StartNew();
                // A coin pickup every few frames and now and then an action over several keys.
                if (frame % 5 == 0) Wallet.Add(store, StoredKeys.TotalCoins, 50);
                if (frame % 60 == 0)
                    store.Group(() =>
                    {
                        Wallet.Add(store, StoredKeys.TicketCount, 1);
                        store.SetInt(StoredKeys.TotalLevelUnlocked, frame / 60);
                    });
                host.Frame();
                frames.Add(watch.Elapsed.TotalMilliseconds);
                // The window's frame pacing, roughly.
                var rest = 16 - watch.Elapsed.TotalMilliseconds;
                if (rest > 1) Thread.Sleep(TimeSpan.FromMilliseconds(rest));
            }
            Assert.True(store.PendingWrites > 0, "the foreign lock held nothing back");
            coins = store.GetInt(StoredKeys.TotalCoins);
        }

        Assert.True(store.Flush(TimeSpan.FromSeconds(20)), "the kept values were not saved after the lock cleared");
        var tickets = store.GetInt(StoredKeys.TicketCount);
        var unlocked = store.GetInt(StoredKeys.TotalLevelUnlocked);
        store.Dispose();

        frames.Sort();
        output.WriteLine($"{frames.Count} frames under the lock: median {frames[frames.Count / 2]:0.00} ms, slowest {frames[^1]:0.00} ms");
        // A store that waits for the lock (the old one sat out a 5 s busy timeout on every write) holds a
        // frame until the lock clears; one that queues never comes near that.
        Assert.True(frames[^1] < HoldFor.TotalMilliseconds / 2, $"a frame waited {frames[^1]:0} ms under the lock");

        using var reopened = SqliteStoredSettings.Open(_dir.Path, new MemoryLog());
        Assert.Equal(coins, reopened.GetInt(StoredKeys.TotalCoins));
        Assert.Equal(tickets, reopened.GetInt(StoredKeys.TicketCount));
        Assert.Equal(unlocked, reopened.GetInt(StoredKeys.TotalLevelUnlocked));
        Assert.False(reopened.HasKey("foreign"));
    }
}
