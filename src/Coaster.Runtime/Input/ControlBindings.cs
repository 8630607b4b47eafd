namespace Coaster.Runtime.Input;

/// <summary>
/// A table from keys to the controls of a game (<typeparamref name="TAction"/>, an enumeration the game
/// defines), so game code asks for its control rather than for a key, and another keyboard layout only
/// changes the table.
/// </summary>
public sealed class ControlBindings<TAction> where TAction : struct, Enum
{
    private readonly Dictionary<Key, TAction> _byKey = new();

    /// <summary>Binds a key to an action, replacing what the key did before.</summary>
    public ControlBindings<TAction> Bind(Key key, TAction action)
    {
        _byKey[key] = action;
        return this;
    }

    public void Unbind(Key key) => _byKey.Remove(key);

    public TAction? ActionOf(Key key) => _byKey.TryGetValue(key, out var a) ? a : null;

    public IReadOnlyList<Key> KeysOf(TAction action)
    {
        var list = new List<Key>();
        foreach (var (k, a) in _byKey)
            if (EqualityComparer<TAction>.Default.Equals(a, action)) list.Add(k);
        list.Sort();
        return list;
    }

    /// <summary>True while any key bound to the action is held.</summary>
    public bool IsHeld(InputState input, TAction action)
    {
        foreach (var (k, a) in _byKey)
            if (EqualityComparer<TAction>.Default.Equals(a, action) && input.GetKey(k)) return true;
        return false;
    }

    /// <summary>True in the frame a key bound to the action went down.</summary>
    public bool WasPressed(InputState input, TAction action)
    {
        foreach (var (k, a) in _byKey)
            if (EqualityComparer<TAction>.Default.Equals(a, action) && input.GetKeyDown(k)) return true;
        return false;
    }

    /// <summary>True in the frame a key bound to the action was let go (and none of its other keys is still held).</summary>
    public bool WasReleased(InputState input, TAction action)
    {
        var released = false;
        foreach (var (k, a) in _byKey)
        {
            if (!EqualityComparer<TAction>.Default.Equals(a, action)) continue;
            if (input.GetKey(k)) return false;
            if (input.GetKeyUp(k)) released = true;
        }
        return released;
    }
}
