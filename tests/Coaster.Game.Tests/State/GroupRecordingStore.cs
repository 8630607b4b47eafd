using Coaster.Runtime.Storage;

namespace Coaster.Game.Tests.State;

/// <summary>An in-memory store that records which keys each commit carried: one entry per single write, one per grouped action.</summary>
internal sealed class GroupRecordingStore : IStoredSettings
{
    private readonly MemoryStoredSettings _inner = new();
    private List<string>? _open;

    public List<List<string>> Commits { get; } = new();

    /// <summary>What the store says about saving; set it to play a store that cannot save.</summary>
    public string? SaveProblem { get; set; }
    public string? SetAside { get; set; }

    public int GetInt(string key, int defaultValue = 0) => _inner.GetInt(key, defaultValue);
    public string GetString(string key, string defaultValue = "") => _inner.GetString(key, defaultValue);
    public bool HasKey(string key) => _inner.HasKey(key);

    public void SetInt(string key, int value)
    {
        _inner.SetInt(key, value);
        Note(key);
    }

    public void SetString(string key, string value)
    {
        _inner.SetString(key, value);
        Note(key);
    }

    public void DeleteAll()
    {
        _inner.DeleteAll();
        Note("*");
    }

    public void DeleteKey(string key)
    {
        _inner.DeleteKey(key);
        Note(key);
    }

    public void Group(Action writes)
    {
        if (_open != null)
        {
            writes();
            return;
        }
        _open = new List<string>();
        try
        {
            _inner.Group(writes);
            if (_open.Count > 0) Commits.Add(_open);
        }
        finally
        {
            _open = null;
        }
    }

    /// <summary>The one commit that carried <paramref name="key"/> last.</summary>
    public List<string> LastCommitWith(string key) => Commits.Last(c => c.Contains(key));

    private void Note(string key)
    {
        if (_open != null) _open.Add(key);
        else Commits.Add([key]);
    }
}
