/*
 * Starts the game as a child process on one data folder, kills it, and compares the store it
 * leaves with a Model of what it should hold. The child prints a "begin" line before an action and
 * "done" after it; each confirmed action is applied to the model, and one without its "done" stays
 * pending. After a kill the store must match the model either without or with the pending action.
 * Folder and model both carry over from run to run, so each run continues from the state the last
 * one left.
 */
using System.Diagnostics;
using System.Globalization;
using Coaster.Game.Content.Trains;
using Coaster.Game.State;
using Coaster.Runtime.Services;
using Coaster.Runtime.Storage;
using Microsoft.Data.Sqlite;
using Xunit.Abstractions;

namespace Coaster.Game.Tests.State;

/// <summary>
/// The game as a child process, killed again and again at random moments, half of them a few
/// milliseconds into a purchase or a level end. After every kill the store must open, pass its
/// integrity check, hold every action the game confirmed and either all or none of the one it was
/// doing. COASTER_KILLS sets the number of kills (default 30).
/// </summary>
public sealed class DurabilityTests(ITestOutputHelper output) : IDisposable
{
    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// An unset, unreadable, zero or negative value falls back to 30; "5" gives 5.
    /// </summary>
    private static int Kills =>
        int.TryParse(Environment.GetEnvironmentVariable("COASTER_KILLS"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var k) && k > 0 ? k : 30;

    /// <summary>What the store should hold after some actions.</summary>
    private sealed record Model(bool Seeded, int Coins, bool[] Owned, int Counter)
    {
        public static Model Empty => new(false, 0, new bool[StoredKeys.TrainCount], 0);

        /// <summary>
        /// Takes the child's whole line, so in "begin buy 3" the verb is parts[1] and the train
        /// parts[2]. Returns the resulting state and leaves this one untouched, which lets the
        /// caller try out a pending action without committing to it.
        /// </summary>
        public Model Apply(string action)
        {
            var parts = action.Split(' ');
            switch (parts[1])
            {
                case "start":
                    // The folder outlives each run, so a start on a seeded store must change
                    // nothing.
                    if (Seeded) return this;
                    var owned = new bool[StoredKeys.TrainCount];
                    owned[0] = true;
                    return new Model(true, 100000, owned, Counter);
                case "buy":
                    var train = int.Parse(parts[2], CultureInfo.InvariantCulture);
                    var price = TrainBuilder.Trains[train].Price;
                    // A refused purchase leaves the state as it is. Coins equal to the price are
                    // enough.
                    if (Owned[train] || Coins < price) return this;
                    // Copying a record with "with" shares its array, so without this clone a trial
                    // Apply would also mark the train as owned in the earlier model.
                    var after = (bool[])Owned.Clone();
                    after[train] = true;
                    return this with { Coins = Coins - price, Owned = after };
                default:
                    // Any other verb is a level end. Level 3 with the counter at 3 pays 300 twice,
                    // 600 in all; with the counter at 5 it pays 300 and the counter stays at 5.
                    var level = int.Parse(parts[2], CultureInfo.InvariantCulture);
                    var pay = level * 100;
                    return level >= Counter
                        ? this with { Coins = Coins + 2 * pay, Counter = level }
                        : this with { Coins = Coins + pay };
            }
        }

        /// <summary>Null when <paramref name="store"/> holds exactly this; else what differs.</summary>
        public string? Differences(IStoredSettings store)
        {
            // Before the seed none of these keys may exist; a single one means the seed was stored
            // in part.
            if (!Seeded)
                return store.HasKey(StoredKeys.TotalCoins) || store.HasKey(StoredKeys.TRAINS) || store.HasKey(StoredKeys.TruckIdKey(1))
                    ? "part of the first-run seed is stored" : null;
            var problems = new List<string>();
            // The default of -1 tells a missing key from a stored zero.
            if (store.GetInt(StoredKeys.TotalCoins, -1) != Coins) problems.Add($"coins {store.GetInt(StoredKeys.TotalCoins, -1)} instead of {Coins}");
            var roster = store.GetString(StoredKeys.TRAINS).Split('#');
            for (var i = 0; i < Owned.Length; i++)
            {
                // Entries past the end of a short roster count as locked.
                var listed = i < roster.Length && roster[i] == "1";
                if (listed != Owned[i]) problems.Add($"roster says train {i} is {(listed ? "owned" : "locked")}");
                // The flag runs opposite to the roster: 0 means owned and 1 locked, so a missing
                // flag, read as -1, is a problem in both cases.
                if (store.GetInt(StoredKeys.TruckIdKey(i), -1) != (Owned[i] ? 0 : 1)) problems.Add($"TruckId{i} is {store.GetInt(StoredKeys.TruckIdKey(i), -1)}");
            }
            if (store.GetInt(StoredKeys.TotalLevelUnlocked) != Counter) problems.Add($"unlock counter {store.GetInt(StoredKeys.TotalLevelUnlocked)} instead of {Counter}");
            return problems.Count == 0 ? null : string.Join("; ", problems);
        }
    }

    [Fact]
    public void A_game_killed_at_random_moments_keeps_every_grouped_action_whole()
    {
        // The helper's path is read from this assembly's metadata; Single throws if the entry is
        // missing or appears twice.
        var childPath = typeof(DurabilityTests).Assembly
            .GetCustomAttributes(typeof(System.Reflection.AssemblyMetadataAttribute), false)
            .Cast<System.Reflection.AssemblyMetadataAttribute>()
            .Single(a => a.Key == "GameChildPath").Value!;
        Assert.True(File.Exists(childPath), $"helper not built: {childPath}");
        // The dotnet command line sets this variable to the host it runs on; without a usable
        // value the one found on the PATH is taken.
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(dotnet) || !File.Exists(dotnet)) dotnet = "dotnet";

        // The fixed seed repeats the drawn numbers, but where a kill lands still depends on
        // process timing.
        var random = new Random(20261223);
        var model = Model.Empty;
        int kills = 0, duringAction = 0, halfDone = 0, secondRefused = 0, actionsConfirmed = 0;
        var failures = new List<string>();
        for (var run = 0; run < Kills; run++)
        {
            var start = new ProcessStartInfo(dotnet)
            {
                ArgumentList = { "exec", childPath, _dir.Path, (1000 + run).ToString(CultureInfo.InvariantCulture) },
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var child = Process.Start(start)!;
            // Drained in the background, because a child blocked on a full error pipe would stop
            // writing the output read below.
            var errors = child.StandardError.ReadToEndAsync();
            string? pending = null;
            // An aimed run kills shortly after a "begin" line once 1 to 11 actions have begun;
            // otherwise a timer kills after 150 to 1499 ms, wherever the game then is.
            var aimed = random.Next(2) == 0;
            var actionsBeforeKill = random.Next(1, 12);
            var killAfter = TimeSpan.FromMilliseconds(random.Next(150, 1500));
            var clock = Stopwatch.StartNew();
            using var timer = aimed ? null : new Timer(_ => TryKill(child), null, killAfter, Timeout.InfiniteTimeSpan);
            var begun = 0;
            // Ends when the child's output closes. Lines written before the kill are still read,
            // so a "done" that got out counts as confirmed.
            while (child.StandardOutput.ReadLine() is { } line)
            {
                if (line == "locked") failures.Add($"run {run}: the data folder was still locked by a killed game");
                if (line.StartsWith("begin ", StringComparison.Ordinal))
                {
                    pending = line;
                    begun++;
                    if (aimed && begun > actionsBeforeKill)
                    {
                        // A few milliseconds into the action: before, inside or after its commit.
                        var spin = Stopwatch.StartNew();
                        var wait = random.NextDouble() * 4;
                        while (spin.Elapsed.TotalMilliseconds < wait) Thread.SpinWait(20);
                        TryKill(child);
                    }
                }
                else if (line == "done" && pending != null)
                {
                    model = model.Apply(pending);
                    pending = null;
                    actionsConfirmed++;
                    if (begun == 1)
                    {
                        // While it runs, a second game on the same folder is refused.
                        using var second = DataFolderLock.TryAcquire(_dir.Path, out _);
                        if (second == null) secondRefused++;
                        else failures.Add($"run {run}: a second game could take the data folder");
                    }
                }
                // Checked after each line, this ends a run whose planned kill has not stopped it
                // within thirty seconds.
                if (clock.Elapsed > TimeSpan.FromSeconds(30)) TryKill(child);
            }
            // The process must be gone before its files are opened below.
            child.WaitForExit();
            kills++;
            if (pending != null) duringAction++;

            // The raw check comes before the store opens the file, so it judges what the kill
            // itself left behind.
            using (var raw = new SqliteConnection($"Data Source={_dir.File(SqliteStoredSettings.DefaultFileName)};Pooling=false;Mode=ReadOnly"))
            {
                raw.Open();
                using var check = raw.CreateCommand();
                check.CommandText = "PRAGMA integrity_check;";
                var result = check.ExecuteScalar() as string;
                if (result != "ok") failures.Add($"run {run}: integrity check says {result}");
            }
            var log = new MemoryLog();
            using var store = SqliteStoredSettings.Open(_dir.Path, log);
            if (store.SaveProblem != null || store.DamagedFileKeptAs != null || log.Entries.Count > 0)
                failures.Add($"run {run}: the store opened with trouble: {store.SaveProblem} {store.DamagedFileKeptAs} {string.Join(" | ", log.Lines)}");

            var without = model.Differences(store);
            // With nothing pending this is a non-null text, so a mismatch in that case cannot pass
            // for a completed action.
            var withPending = pending == null ? "no action was cut" : model.Apply(pending).Differences(store);
            // The cut action was not stored, or it changes nothing, as a refused purchase does.
            // Either way the model stands.
            if (without == null) continue;
            if (withPending == null)
            {
                // The commit landed although its "done" was never read. The model takes the action
                // over, or the next run would be compared with an outdated state.
                model = model.Apply(pending!);
                continue;
            }
            halfDone++;
            failures.Add($"run {run}, cut during '{pending}': {without} / with it: {withPending}");
            // The store now matches no known model, so later runs could not be judged.
            break;
        }

        output.WriteLine($"kills {kills}, of them during an action {duringAction}, half-done actions {halfDone}, " +
            $"actions confirmed {actionsConfirmed}, second games refused {secondRefused}");
        Assert.Empty(failures);
        Assert.Equal(0, halfDone);
        // If each kill fell between actions, the checks above would pass without having tested a
        // cut action.
        Assert.True(duringAction > 0, "no kill landed inside an action");
    }

    /// <summary>
    /// The child may already have ended, or been killed by an earlier call, when this runs.
    /// </summary>
    private static void TryKill(Process child)
    {
        try
        {
            child.Kill();
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
    }
}
