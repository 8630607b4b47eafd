namespace Coaster.Runtime.Services;

/// <summary>
/// The values read from the settings file, one record per reader: the runtime's
/// <see cref="ServiceSettings"/> and whatever records the game declares. A record never loaded reads
/// as its defaults (a new instance).
/// </summary>
public sealed class SettingsSet
{
    private readonly Dictionary<Type, object> _sections;

    private SettingsSet(Dictionary<Type, object> sections) => _sections = sections;

    public static SettingsSet Defaults { get; } = new([]);

    public T Get<T>() where T : class, new() =>
        _sections.TryGetValue(typeof(T), out var value) ? (T)value : new T();

    /// <summary>A copy with <paramref name="section"/> in place of its type's record.</summary>
    public SettingsSet With<T>(T section) where T : class
    {
        ArgumentNullException.ThrowIfNull(section);
        return new SettingsSet(new Dictionary<Type, object>(_sections) { [typeof(T)] = section });
    }

    internal static SettingsSet Of(Dictionary<Type, object> sections) => new(sections);
}
