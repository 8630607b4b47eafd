namespace Coaster.Runtime.Input;

/// <summary>Names of the controls a keyboard can drive besides touch: the same controls touch players use.</summary>
public static class ControlActions
{
    /// <summary>Speed lever forward.</summary>
    public const string SpeedUp = "SpeedUp";

    /// <summary>Speed lever back.</summary>
    public const string SpeedDown = "SpeedDown";

    /// <summary>Switch bar to the left route.</summary>
    public const string SwitchLeft = "SwitchLeft";

    /// <summary>Switch bar to the right route.</summary>
    public const string SwitchRight = "SwitchRight";

    /// <summary>The stop button, held.</summary>
    public const string Brake = "Brake";

    public const string Camera = "Camera";
    public const string Pause = "Pause";
    public const string Back = "Back";
}

/// <summary>
/// The one table from keys to named controls, so game code asks for "SpeedUp" rather than a key, and a
/// different keyboard layout only changes this table.
/// </summary>
public sealed class ControlBindings
{
    private readonly Dictionary<Key, string> _byKey = new();

    public static ControlBindings CreateDefault()
    {
        var b = new ControlBindings();
        b.Bind(Key.Up, ControlActions.SpeedUp);
        b.Bind(Key.W, ControlActions.SpeedUp);
        b.Bind(Key.Down, ControlActions.SpeedDown);
        b.Bind(Key.S, ControlActions.SpeedDown);
        b.Bind(Key.Left, ControlActions.SwitchLeft);
        b.Bind(Key.A, ControlActions.SwitchLeft);
        b.Bind(Key.Right, ControlActions.SwitchRight);
        b.Bind(Key.D, ControlActions.SwitchRight);
        b.Bind(Key.B, ControlActions.Brake);
        b.Bind(Key.C, ControlActions.Camera);
        b.Bind(Key.P, ControlActions.Pause);
        b.Bind(Key.Escape, ControlActions.Back);
        return b;
    }

    /// <summary>Binds a key to an action, replacing what the key did before.</summary>
    public void Bind(Key key, string action) => _byKey[key] = action;

    public void Unbind(Key key) => _byKey.Remove(key);

    public string? ActionOf(Key key) => _byKey.TryGetValue(key, out var a) ? a : null;

    public IReadOnlyList<Key> KeysOf(string action)
    {
        var list = new List<Key>();
        foreach (var (k, a) in _byKey)
            if (a == action) list.Add(k);
        list.Sort();
        return list;
    }

    /// <summary>True while any key bound to the action is held.</summary>
    public bool IsHeld(InputState input, string action)
    {
        foreach (var (k, a) in _byKey)
            if (a == action && input.GetKey(k)) return true;
        return false;
    }

    /// <summary>True in the frame a key bound to the action went down.</summary>
    public bool WasPressed(InputState input, string action)
    {
        foreach (var (k, a) in _byKey)
            if (a == action && input.GetKeyDown(k)) return true;
        return false;
    }

    /// <summary>True in the frame a key bound to the action was let go (and none of its other keys is still held).</summary>
    public bool WasReleased(InputState input, string action)
    {
        var released = false;
        foreach (var (k, a) in _byKey)
        {
            if (a != action) continue;
            if (input.GetKey(k)) return false;
            if (input.GetKeyUp(k)) released = true;
        }
        return released;
    }
}
