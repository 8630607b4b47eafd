using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using Coaster.Game.Content;
using Coaster.Game.State;
using Coaster.Runtime.Hosting;
using Coaster.Runtime.Scenes;
using Coaster.Runtime.Services;
using Coaster.Runtime.Storage;
using Microsoft.Data.Sqlite;

namespace Coaster.Benchmarks;

/// <summary>
/// A menu frame while another program holds the database (an exclusive transaction left open), with a
/// coin paid every fifth frame and a grouped action every sixtieth: the frame goes on with the writes
/// queued. One frame per iteration, so the P99 column is the 99th percentile frame; it should stay under
/// 50 ms (the old store sat out a 5 s busy timeout on every write).
/// </summary>
[Config(typeof(Percentile99Config))]
[IterationCount(600)]
[InvocationCount(1)]
[WarmupCount(10)]
public class BusyStoreBenchmarks
{
    private string _dir = "";
    private SqliteStoredSettings _store = null!;
    private SqliteConnection _foreign = null!;
    private HeadlessHost _host = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        ClassWideFields.ResetAll();
        _dir = Directory.CreateTempSubdirectory("coaster-bench-").FullName;
        _store = SqliteStoredSettings.Open(_dir, new MemoryLog());
        var d = GameServices.CreateDefault();
        var world = new World(new GameServices
        {
            Storage = _store, Log = d.Log, Random = d.Random, LocalClock = d.LocalClock, Device = d.Device,
            Ads = d.Ads, Web = d.Web, AudioBackend = d.AudioBackend, Settings = d.Settings,
        });
        GameScenes.RegisterAll(world);
        world.Scenes.LoadScene("Menu");
        _host = new HeadlessHost(world);
        _host.RunFrames(3);
        _store.Flush(TimeSpan.FromSeconds(10));

        _foreign = new SqliteConnection($"Data Source={Path.Combine(_dir, SqliteStoredSettings.DefaultFileName)};Pooling=false");
        _foreign.Open();
        using var hold = _foreign.CreateCommand();
        hold.CommandText = "BEGIN EXCLUSIVE; INSERT INTO stored_settings VALUES ('foreign', 1, NULL);";
        hold.ExecuteNonQuery();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _foreign.Dispose();
        _store.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    [Benchmark]
    public void MenuFrameUnderAForeignLock()
    {
        var frame = _frame++;
        if (frame % 5 == 0) Wallet.Add(_store, StoredKeys.TotalCoins, 50);
        if (frame % 60 == 0)
            _store.Group(() =>
            {
                Wallet.Add(_store, StoredKeys.TicketCount, 1);
                _store.SetInt(StoredKeys.TotalLevelUnlocked, frame / 60);
            });
        _host.Frame();
    }

    /// <summary>The default columns and the 99th percentile of the iterations.</summary>
    private sealed class Percentile99Config : ManualConfig
    {
        public Percentile99Config()
        {
            AddColumn(new Percentile99Column());
            AddColumn(StatisticColumn.Max);
        }
    }

    private sealed class Percentile99Column : IColumn
    {
        public string Id => "P99";
        public string ColumnName => "P99";
        public bool AlwaysShow => true;
        public ColumnCategory Category => ColumnCategory.Statistics;
        public int PriorityInCategory => 10;
        public bool IsNumeric => false;
        public UnitType UnitType => UnitType.Dimensionless;
        public string Legend => "99th percentile of the iterations";
        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
        public bool IsAvailable(Summary summary) => true;
        public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, summary.Style);

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
        {
            var stats = summary[benchmarkCase]?.ResultStatistics;
            if (stats == null) return "NA";
            var ms = stats.Percentiles.Percentile(99) / 1e6;
            return ms.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture) + " ms";
        }
    }
}
