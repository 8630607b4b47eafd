using BenchmarkDotNet.Attributes;
using Coaster.Runtime.Services;
using Coaster.Runtime.Storage;

namespace Coaster.Benchmarks;

/// <summary>
/// Stored settings on a real file. What a frame pays for a write (handing it to the writer thread and
/// waiting a moment for the commit) and what a committed write costs (WAL, full sync) should stay
/// under 2 ms, a grouped action of three writes about the same; a read (served from memory) under 20 µs.
/// </summary>
[MemoryDiagnoser]
public class StorageBenchmarks
{
    private static readonly TimeSpan FlushLimit = TimeSpan.FromSeconds(10);

    private string _dir = "";
    private SqliteStoredSettings _store = null!;
    private int _next;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Directory.CreateTempSubdirectory("coaster-bench-").FullName;
        _store = SqliteStoredSettings.Open(_dir, new MemoryLog());
        // A store the size the game keeps: a few hundred keys.
        for (var i = 0; i < 300; i++) _store.SetInt("Level" + i, i);
        _store.SetInt("TotalCoins", 1000);
        _store.SetString("Lang", "English");
        _store.Flush(FlushLimit);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _store.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>A write as the frame sees it; under a flood the writer takes the queued ones together.</summary>
    [Benchmark]
    public void WriteInt() => _store.SetInt("TotalCoins", _next++);

    [Benchmark]
    public void WriteIntCommitted()
    {
        _store.SetInt("TotalCoins", _next++);
        _store.Flush(FlushLimit);
    }

    [Benchmark]
    public void WriteStringCommitted()
    {
        _store.SetString("Lang", (_next++ & 1) == 0 ? "English" : "Deutsch");
        _store.Flush(FlushLimit);
    }

    /// <summary>A purchase: coins, ownership mark and roster in one transaction.</summary>
    [Benchmark]
    public void WriteGroupOfThreeCommitted()
    {
        _store.Group(() =>
        {
            _store.SetInt("TotalCoins", _next++);
            _store.SetInt("TruckId3", _next & 1);
            _store.SetString("Lang", (_next & 1) == 0 ? "English" : "Deutsch");
        });
        _store.Flush(FlushLimit);
    }

    [Benchmark]
    public int ReadInt() => _store.GetInt("TotalCoins");

    [Benchmark]
    public string ReadString() => _store.GetString("Lang");
}
