namespace Coaster.Runtime.Storage;

/// <summary>
/// A layer over a store that reads through to it and keeps every write in memory only: whatever runs on
/// top of it (a replay, a rehearsal) sees a consistent store and leaves the real one untouched.
/// </summary>
public sealed class ScratchStoredSettings : IStoredSettings
{
    private readonly IStoredSettings _under;
    private readonly MemoryStoredSettings _writes = new();
    private readonly HashSet<string> _deleted = new(StringComparer.Ordinal);
    private bool _cleared;

    public ScratchStoredSettings(IStoredSettings under) => _under = under ?? throw new ArgumentNullException(nameof(under));

    /// <summary>The store underneath, which this layer never writes.</summary>
    public IStoredSettings Under => _under;

    public int GetInt(string key, int defaultValue = 0) =>
        _writes.HasKey(key) ? _writes.GetInt(key, defaultValue) : Hidden(key) ? defaultValue : _under.GetInt(key, defaultValue);

    public string GetString(string key, string defaultValue = "") =>
        _writes.HasKey(key) ? _writes.GetString(key, defaultValue) : Hidden(key) ? defaultValue : _under.GetString(key, defaultValue);

    public void SetInt(string key, int value)
    {
        _deleted.Remove(key);
        _writes.SetInt(key, value);
    }

    public void SetString(string key, string value)
    {
        _deleted.Remove(key);
        _writes.SetString(key, value);
    }

    public bool HasKey(string key) => _writes.HasKey(key) || (!Hidden(key) && _under.HasKey(key));

    public void DeleteKey(string key)
    {
        _writes.DeleteKey(key);
        _deleted.Add(key);
    }

    private bool Hidden(string key) => _cleared || _deleted.Contains(key);

    public void DeleteAll()
    {
        _writes.DeleteAll();
        _cleared = true;
    }

    public void Group(Action writes) => _writes.Group(writes);
}
