/*
 * Checks how the best result of a level is kept, first through LevelRecords alone and then through
 * a real run. The direct tests offer finished runs to a store and read the record back: once from
 * a SQLite store that is closed and reopened, otherwise from memory stores holding damaged or
 * wrongly typed rows. The play test drives a whole level through LevelRig and compares the stored
 * record with the static results RunRecorder leaves behind.
 */
using Coaster.Game.Content.Tools;
using Coaster.Game.Progression;
using Coaster.Game.Session;
using Coaster.Runtime.Services;
using Coaster.Runtime.Storage;

namespace Coaster.Game.Tests.Progression;

public sealed class LevelRecordsTests
{
    [Fact]
    public void A_record_is_written_only_by_a_better_run_and_is_read_back_after_a_restart()
    {
        using var dir = new TempDirectory();
        var log = new MemoryLog();
        // The first store is disposed at the end of this block, so the later read can only see
        // what reached the directory.
        using (var store = SqliteStoredSettings.Open(dir.Path, log))
        {
            // With nothing stored yet, a first run beats both the time and the crash count.
            Assert.Equal(RecordBeaten.Time | RecordBeaten.Crashes, LevelRecords.Offer(store, 1, 4, new FinishedRun(95.5f, 2, 300)));
            // Slower and with more crashes: nothing is written.
            Assert.Equal(RecordBeaten.None, LevelRecords.Offer(store, 1, 4, new FinishedRun(120f, 3, 900)));
            // Faster but with more crashes: the time (and its coins) is new, the crash count stays.
            Assert.Equal(RecordBeaten.Time, LevelRecords.Offer(store, 1, 4, new FinishedRun(80.25f, 4, 150)));
            // 99 s is slower than 80.25 s but 0 crashes beat 2, so only the crash count changes
            // and this run's 50 coins are dropped.
            Assert.Equal(RecordBeaten.Crashes, LevelRecords.Offer(store, 1, 4, new FinishedRun(99f, 0, 50)));
        }
        using (var reopened = SqliteStoredSettings.Open(dir.Path, log))
        {
            // The record mixes two runs: time and coins from the third, crashes from the fourth.
            Assert.Equal(new LevelRecord(80.25f, 150, 0), LevelRecords.Read(reopened, 1, 4));
            Assert.Null(LevelRecords.Read(reopened, 2, 4));
        }
    }

    [Theory]
    [InlineData("")]
    [InlineData("abc")]
    [InlineData("12;3")]
    [InlineData("12;3;4;5")]
    [InlineData("-5;0;0")]
    [InlineData("0;0;0")]
    [InlineData("9999999999;0;0")]
    [InlineData("100;-1;0")]
    [InlineData("100;0;1e3")]
    [InlineData("+100;0;0")]
    public void A_damaged_row_drops_only_itself_and_the_next_finish_writes_it_anew(string damaged)
    {
        var store = new MemoryStoredSettings();
        var log = new MemoryLog();
        // A healthy neighbour row, to show that the damage stays within its own level.
        LevelRecords.Offer(store, 1, 2, new FinishedRun(60f, 1, 100));
        store.SetString(LevelRecords.Key(1, 3), damaged);

        Assert.Null(LevelRecords.Read(store, 1, 3, log));
        Assert.Contains(log.Lines, l => l.Contains("Record.W1.L3", StringComparison.Ordinal));
        Assert.Equal(new LevelRecord(60f, 100, 1), LevelRecords.Read(store, 1, 2));

        // The unreadable row counts as no record, so even a first modest run beats it and
        // overwrites it.
        Assert.NotEqual(RecordBeaten.None, LevelRecords.Offer(store, 1, 3, new FinishedRun(70f, 0, 50), log));
        Assert.Equal(new LevelRecord(70f, 50, 0), LevelRecords.Read(store, 1, 3));
    }

    [Fact]
    public void An_int_where_the_record_text_belongs_reads_as_no_record()
    {
        var store = new MemoryStoredSettings();
        store.SetInt(LevelRecords.Key(2, 7), 12345);
        Assert.Null(LevelRecords.Read(store, 2, 7));
    }
}

[Collection("GameStatics")]
public sealed class LevelRecordsInPlayTests
{
    [Fact]
    public void Finishing_a_level_keeps_its_time_crashes_and_coins_once()
    {
        using var rig = LevelRig.Headless(1, 4);
        rig.RunToEnd(600);
        Assert.True(rig.Ui.Islevelcomplete);
        rig.Host.RunFrames(5);
        var record = LevelRecords.Read(rig.Store, 1, 4);
        Assert.NotNull(record);
        // The bounds are loose on purpose: only a plausible ride time matters here, not an exact
        // one.
        Assert.InRange(record.Value.BestSeconds, 10f, rig.Ui.Timervalue + 600f);
        Assert.Equal(0, record.Value.FewestCrashes);
        Assert.Equal(RunRecorder.RunCoins, record.Value.CoinsOnBest);
        Assert.NotEqual(RecordBeaten.None, RunRecorder.LastBeaten);
    }
}
