/*
 * Runs three player actions against a real SQLite file while the store's Fault hook makes commits
 * fail, then compares the notice, the store's memory and the file. Each theory case passes an
 * action name to Prepare, which opens the screen the action needs, and to Act, which performs it
 * and returns the keys it must have changed. FileRows reads the file through a connection of its
 * own and Memory reads through the store, so neither view leans on the other. The order matters:
 * screens open first, the store is flushed, both snapshots are taken, and only then is the fault
 * set.
 */
using Coaster.Game.Content.Scenes;
using Coaster.Game.Localisation;
using Coaster.Game.Progression;
using Coaster.Game.Session;
using Coaster.Game.State;
using Coaster.Game.Tests.Frontend;
using Coaster.Runtime.Services;
using Coaster.Runtime.Storage;
using Microsoft.Data.Sqlite;

namespace Coaster.Game.Tests.State;

/// <summary>
/// A purchase, a level end and a timed claim made while the disk is full at the write (the writer's
/// commit fails as SQLite fails on a full disk): the player sees the notice, memory shows the whole
/// action and the file none of it, and once space returns the file holds exactly what memory shows.
/// </summary>
[Collection("GameStatics")]
public sealed class DiskFullTests : IDisposable
{
    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// 13 is SQLite's own result code for a full disk (SQLITE_FULL).
    /// </summary>
    private static SqliteException DiskFull() => new("database or disk is full", 13);

    private Dictionary<string, object> FileRows()
    {
        // Read-only, so looking cannot alter the file; without pooling the handle is really closed
        // when the method returns.
        using var connection = new SqliteConnection($"Data Source={_dir.File(SqliteStoredSettings.DefaultFileName)};Mode=ReadOnly;Pooling=false");
        connection.Open();
        using var select = connection.CreateCommand();
        select.CommandText = "SELECT key, coalesce(int_value, str_value) FROM stored_settings;";
        using var reader = select.ExecuteReader();
        // SQLite hands integers back as long. They are narrowed to int because a boxed 5L does not
        // equal the boxed int 5 that Memory produces.
        var rows = new Dictionary<string, object>(StringComparer.Ordinal);
        while (reader.Read()) rows[reader.GetString(0)] = reader.GetValue(1) is long l ? (int)l : reader.GetValue(1);
        return rows;
    }

    /// <summary>
    /// Absent keys are left out rather than given a default, so the result has the same shape as
    /// the file's rows.
    /// </summary>
    private static Dictionary<string, object> Memory(IStoredSettings store) =>
        StoredKeys.All.Where(k => store.HasKey(k.Key))
            .ToDictionary(k => k.Key, k => k.IsInt ? (object)store.GetInt(k.Key) : store.GetString(k.Key), StringComparer.Ordinal);

    /// <summary>
    /// Steps frames until the condition holds, or fails with the given text after ten seconds of
    /// real time. The sleep matters because the store's writer needs wall-clock time, which frames
    /// alone do not give it.
    /// </summary>
    private static void RunUntil(FrontEndRig rig, Func<bool> condition, string what)
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < until, what);
            rig.Host.Frame();
            Thread.Sleep(5);
        }
    }

    public static TheoryData<string> Actions => new() { "purchase", "level end", "timed claim" };

    [Theory]
    [MemberData(nameof(Actions))]
    public void An_action_made_while_the_disk_is_full_shows_the_notice_and_is_written_whole_once_space_returns(string action)
    {
        using var store = SqliteStoredSettings.Open(_dir.Path, new MemoryLog());
        var rig = new FrontEndRig(store).Open("Menu", 3);
        rig.ClockFollowsFrames = false;
        Prepare(rig, action);
        // Writes made while the screens opened must reach the file before the snapshot, or their
        // late arrival would look like part of the failed action.
        Assert.True(store.Flush(TimeSpan.FromSeconds(5)));
        var fileBefore = FileRows();
        var memoryBefore = Memory(store);
        var notice = rig.Find<SaveNotice>();
        Assert.Null(notice.Shown);

        store.Fault = _ => DiskFull();
        var changed = Act(rig, action);
        RunUntil(rig, () => notice.Shown != null, "the notice never showed while the disk was full");
        Assert.Equal(TextTableText(rig, SaveNotice.Slot), notice.Shown!.Text);

        // Memory shows the whole action; the file none of it.
        var memoryDuring = Memory(store);
        // A key missing from a snapshot reads as null, so a key the action creates counts as
        // changed just like one it overwrites.
        foreach (var key in changed) Assert.NotEqual(memoryBefore.GetValueOrDefault(key), memoryDuring.GetValueOrDefault(key));
        Assert.Equal(fileBefore, FileRows());

        store.Fault = null;
        RunUntil(rig, () => notice.Shown == null, "the notice stayed after space returned");
        Assert.True(store.Flush(TimeSpan.FromSeconds(10)));
        // Memory is read afresh because frames have run since the last snapshot. Rows whose key
        // StoredKeys does not know are dropped, since Memory lists known keys only.
        Assert.Equal(Memory(store), FileRows().Where(r => StoredKeys.Find(r.Key) != null).ToDictionary(r => r.Key, r => r.Value, StringComparer.Ordinal));
    }

    private static string TextTableText(FrontEndRig rig, string slot) =>
        TextTable.Shared(rig.Log).Get(Languages.FromStored(rig.Store.GetInt(Langauge.LangaugeKey, Languages.English)), slot);

    /// <summary>
    /// Called before the snapshots, so that whatever opening a screen writes is not taken for the
    /// action's work. A level end needs nothing here because Act loads its scene itself.
    /// </summary>
    private static void Prepare(FrontEndRig rig, string action)
    {
        if (action == "purchase") rig.Open("ShipSelection", 3);
        if (action == "timed claim") Assert.True(rig.Press("CoinsBtn"));
    }

    // Does the action and names the keys it must have changed.
    private static string[] Act(FrontEndRig rig, string action)
    {
        switch (action)
        {
            case "purchase":
                GameEnums.i_CurrentTrainSelected = 1;
                UpgradeScript.instance!.onButtonClick("buyBtn");
                rig.Host.Frame();
                Assert.Equal("1", GameManager.instance!.TRAINS[1]);
                return [StoredKeys.TotalCoins, StoredKeys.TRAINS, StoredKeys.TruckIdKey(1)];
            case "level end":
                rig.World.Scenes.LoadScene(LevelStart.Select(1, 3));
                rig.Host.RunFrames(2);
                // Activating the panel is what sets off the level end; the frames after it let the
                // panel's scripts run.
                UIcontrol.Obj!.LevelComplete!.SetActive(true);
                rig.Host.RunFrames(2);
                return [StoredKeys.TotalCoins, StoredKeys.TotalLevelUnlocked];
            default:
                Assert.True(rig.Press("Coins10MinBtn"));
                rig.Seconds(3.1f);
                return [StoredKeys.TotalCoins, StoredKeys.OnTimeOfCoins, StoredKeys.Tom2];
        }
    }
}
