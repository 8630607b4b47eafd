using System.Globalization;
using Coaster.Runtime.Input;
using Coaster.Runtime.Storage;

namespace Coaster.Game.Session;

/// <summary>Why a key could not be given to a control.</summary>
public enum RebindRefusal
{
    None,

    /// <summary>Another control already uses it (the refusal names which).</summary>
    Taken,

    /// <summary>The menus and the game keep it for themselves (Escape, Enter, Tab, the restore and zoom keys).</summary>
    Reserved,
}

/// <summary>
/// The player's choices for the ride's controls: which key or pad button works each of the seven in-level
/// controls, gentler camera motion and larger HUD text. Kept in the store ("ControlKeys" as
/// "SpeedUp=Up+W;Brake=B;..."); a stored list that cannot be read leaves the defaults in place.
/// </summary>
public static class ControlSettings
{
    public const string KeysKey = "ControlKeys";
    public const string ReduceMotionKey = "ReduceMotion";
    public const string LargeHudKey = "LargeHudText";

    /// <summary>How much larger the HUD's texts are with the large-text option.</summary>
    public const float LargeHudScale = 1.25f;

    /// <summary>The controls a player can rebind, in the order the controls page lists them.</summary>
    public static readonly IReadOnlyList<ControlActions> Rebindable =
    [
        ControlActions.SpeedUp, ControlActions.SpeedDown, ControlActions.SwitchLeft, ControlActions.SwitchRight,
        ControlActions.Brake, ControlActions.Camera, ControlActions.Pause,
    ];

    private static readonly Key[] ReservedKeys = [Key.Escape, Key.Enter, Key.Tab, Key.None];

    public static bool ReduceMotion(IStoredSettings store) => store.GetInt(ReduceMotionKey) != 0;

    public static bool LargeHud(IStoredSettings store) => store.GetInt(LargeHudKey) != 0;

    /// <summary>The keys of <paramref name="action"/> in <paramref name="bindings"/>.</summary>
    public static IReadOnlyList<Key> KeysOf(ControlBindings<ControlActions> bindings, ControlActions action) => bindings.KeysOf(action);

    /// <summary>
    /// Gives <paramref name="key"/> to <paramref name="action"/> alone (its other keys are let go), unless another
    /// control holds it or it is kept for the menus; <paramref name="holder"/> names who holds it.
    /// </summary>
    public static RebindRefusal Rebind(ControlBindings<ControlActions> bindings, ControlActions action, Key key, out ControlActions? holder)
    {
        holder = bindings.ActionOf(key);
        if (Array.IndexOf(ReservedKeys, key) >= 0 || holder is { } h && !Rebindable.Contains(h)) return RebindRefusal.Reserved;
        if (holder is { } other && other != action) return RebindRefusal.Taken;
        foreach (var old in bindings.KeysOf(action)) bindings.Unbind(old);
        bindings.Bind(key, action);
        holder = null;
        return RebindRefusal.None;
    }

    /// <summary>Puts every rebindable control back on its default keys.</summary>
    public static void Reset(ControlBindings<ControlActions> bindings)
    {
        var defaults = GameControls.CreateDefault();
        foreach (var action in Rebindable)
        {
            foreach (var k in bindings.KeysOf(action)) bindings.Unbind(k);
            foreach (var k in defaults.KeysOf(action)) bindings.Bind(k, action);
        }
    }

    public static string Format(ControlBindings<ControlActions> bindings)
    {
        var parts = new List<string>();
        foreach (var action in Rebindable)
            parts.Add(action + "=" + string.Join('+', bindings.KeysOf(action)));
        return string.Join(';', parts);
    }

    public static void Save(IStoredSettings store, ControlBindings<ControlActions> bindings) => store.SetString(KeysKey, Format(bindings));

    /// <summary>
    /// Sets <paramref name="bindings"/> to the defaults with the stored choices over them; false (defaults kept)
    /// when the stored list is damaged: an unknown control or key, a reserved key, or a key given twice.
    /// </summary>
    public static bool Load(IStoredSettings store, ControlBindings<ControlActions> bindings)
    {
        Reset(bindings);
        if (!store.HasKey(KeysKey)) return true;
        var trial = GameControls.CreateDefault();
        foreach (var action in Rebindable)
            foreach (var k in trial.KeysOf(action)) trial.Unbind(k);
        foreach (var part in store.GetString(KeysKey).Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var eq = part.IndexOf('=', StringComparison.Ordinal);
            if (eq <= 0 || !Enum.TryParse<ControlActions>(part[..eq], false, out var action) || !Rebindable.Contains(action)) return false;
            foreach (var name in part[(eq + 1)..].Split('+', StringSplitOptions.RemoveEmptyEntries))
            {
                if (!Enum.TryParse<Key>(name, false, out var key) || !Enum.IsDefined(key) || int.TryParse(name, NumberStyles.Integer, CultureInfo.InvariantCulture, out _)) return false;
                if (Array.IndexOf(ReservedKeys, key) >= 0 || trial.ActionOf(key) is not null) return false;
                trial.Bind(key, action);
            }
        }
        foreach (var action in Rebindable)
        {
            var keys = trial.KeysOf(action);
            if (keys.Count == 0) continue;
            foreach (var k in bindings.KeysOf(action)) bindings.Unbind(k);
            foreach (var k in keys) bindings.Bind(k, action);
        }
        return true;
    }
}
