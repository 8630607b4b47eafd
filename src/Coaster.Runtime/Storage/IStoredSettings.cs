namespace Coaster.Runtime.Storage;

/// <summary>
/// The persistent key-value store. Keys are case-sensitive; a key holds either an int or a string,
/// and reading it as the other type gives the default. Every write is durable when it returns.
/// </summary>
public interface IStoredSettings
{
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    string GetString(string key, string defaultValue = "");
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteAll();

    /// <summary>Removes one key (a damaged value being repaired), so it reads as absent and is seeded again.</summary>
    void DeleteKey(string key);

    /// <summary>
    /// Runs <paramref name="writes"/> as one grouped action: every write it makes through this store is
    /// stored in one transaction, so after a crash or a kill either all of them are there or none.
    /// Reads inside the group see the new values. A group inside a group joins the outer one and is
    /// stored or dropped with it. When
    /// <paramref name="writes"/> throws, none of its writes is kept, in memory or on disk, and the
    /// exception goes on to the caller.
    /// </summary>
    void Group(Action writes);

    /// <summary>Why progress is not being saved (a read-only or unusable file), or null while it is.</summary>
    string? SaveProblem => null;

    /// <summary>Where an unreadable file was set aside when the store opened (a fresh one started), or null.</summary>
    string? SetAside => null;
}

/// <summary>A store that lives only as long as the process; tests and tools use it.</summary>
public sealed class MemoryStoredSettings : IStoredSettings
{
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private int _groupDepth;

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    public void SetInt(string key, int value) => _values[key] = value;
    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    public void SetString(string key, string value) => _values[key] = value ?? "";
    public bool HasKey(string key) => _values.ContainsKey(key);
    public void DeleteAll() => _values.Clear();
    public void DeleteKey(string key) => _values.Remove(key);

    public void Group(Action writes)
    {
        ArgumentNullException.ThrowIfNull(writes);
        if (_groupDepth > 0)
        {
            writes();
            return;
        }
        var before = new Dictionary<string, object>(_values, StringComparer.Ordinal);
        _groupDepth++;
        try
        {
            writes();
        }
        catch
        {
            _values.Clear();
            foreach (var (k, v) in before) _values[k] = v;
            throw;
        }
        finally
        {
            _groupDepth--;
        }
    }
}
