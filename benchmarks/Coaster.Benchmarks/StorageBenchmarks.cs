using BenchmarkDotNet.Attributes;
using Coaster.Runtime.Services;
using Coaster.Runtime.Storage;

namespace Coaster.Benchmarks;

/// <summary>
/// Stored settings on a real file: a committed write (WAL, full sync, on the writer thread, waited
/// for) should stay under 2 ms, a grouped action of three writes about the same, a read (served from
/// memory) under 20 µs.
/// </summary>
[MemoryDiagnoser]
public class StorageBenchmarks
{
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
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _store.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    [Benchmark]
    public void WriteInt() => _store.SetInt("TotalCoins", _next++);

    [Benchmark]
    public void WriteString() => _store.SetString("Lang", (_next++ & 1) == 0 ? "English" : "Deutsch");

    /// <summary>A purchase: coins, ownership mark and roster in one transaction.</summary>
    [Benchmark]
    public void WriteGroupOfThree() => _store.Group(() =>
    {
        _store.SetInt("TotalCoins", _next++);
        _store.SetInt("TruckId3", _next & 1);
        _store.SetString("Lang", (_next & 1) == 0 ? "English" : "Deutsch");
    });

    [Benchmark]
    public int ReadInt() => _store.GetInt("TotalCoins");

    [Benchmark]
    public string ReadString() => _store.GetString("Lang");
}
