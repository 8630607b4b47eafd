namespace Coaster.Runtime.Scenes;

/// <summary>
/// Scenes by name. Loading destroys the current scene's objects (not those kept across loads), which
/// cancels their delayed calls, sequences and tweens, then builds the new scene; every behaviour of it
/// wakes after the whole scene exists, and first-frame steps run on the next frame.
/// Class-wide fields of components are untouched.
/// </summary>
public sealed class SceneManager
{
    private readonly World _world;
    private readonly Dictionary<string, Action<World>> _builders = new(StringComparer.Ordinal);
    private string? _pending;

    internal SceneManager(World world) => _world = world;

    public string ActiveSceneName { get; private set; } = "";

    /// <summary>Counts loads; objects remember the generation that made them.</summary>
    public int Generation { get; private set; }

    public event Action<string>? SceneLoaded;

    /// <summary>Raised just before a scene's objects are destroyed and the named scene is built.</summary>
    public event Action<string>? SceneLoading;

    public void Register(string name, Action<World> builder) => _builders[name] = builder;

    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    public IEnumerable<string> RegisteredNames => _builders.Keys;

    /// <summary>Loads at the end of the current frame, or at once outside a frame. An unknown name is refused.</summary>
    public void LoadScene(string name)
    {
        if (!_builders.ContainsKey(name))
            throw new ArgumentException($"No scene named '{name}' is registered.", nameof(name));
        if (_world.InFrame) _pending = name;
        else LoadNow(name);
    }

    public void ReloadActiveScene() => LoadScene(ActiveSceneName);

    internal void RunPendingLoad()
    {
        if (_pending == null) return;
        var name = _pending;
        _pending = null;
        LoadNow(name);
    }

    private void LoadNow(string name)
    {
        SceneLoading?.Invoke(name);
        _world.DestroySceneObjects();
        Generation++;
        ActiveSceneName = name;
        _world.Build(() => _builders[name](_world));
        SceneLoaded?.Invoke(name);
    }
}
