using Coaster.Runtime.Input;

namespace Coaster.Game.Session;

/// <summary>The controls a keyboard can drive besides touch: the same controls touch players use.</summary>
public enum ControlActions
{
    /// <summary>Speed lever forward.</summary>
    SpeedUp,

    /// <summary>Speed lever back.</summary>
    SpeedDown,

    /// <summary>Switch bar to the left route.</summary>
    SwitchLeft,

    /// <summary>Switch bar to the right route.</summary>
    SwitchRight,

    /// <summary>The stop button, held.</summary>
    Brake,

    Camera,
    Pause,
    Back,
}

/// <summary>The game's keys for its controls, and the questions its components ask of the input.</summary>
public static class GameControls
{
    /// <summary>The one table from keys to controls.</summary>
    public static ControlBindings<ControlActions> Bindings { get; } = CreateDefault();

    public static ControlBindings<ControlActions> CreateDefault() => new ControlBindings<ControlActions>()
        .Bind(Key.Up, ControlActions.SpeedUp).Bind(Key.W, ControlActions.SpeedUp)
        .Bind(Key.Down, ControlActions.SpeedDown).Bind(Key.S, ControlActions.SpeedDown)
        .Bind(Key.Left, ControlActions.SwitchLeft).Bind(Key.A, ControlActions.SwitchLeft)
        .Bind(Key.Right, ControlActions.SwitchRight).Bind(Key.D, ControlActions.SwitchRight)
        .Bind(Key.B, ControlActions.Brake)
        .Bind(Key.C, ControlActions.Camera)
        .Bind(Key.P, ControlActions.Pause)
        .Bind(Key.Escape, ControlActions.Back);

    /// <summary>
    /// Every key some screen of the game reads, in a fixed order (the seeded monkey runs press these).
    /// F11 stays out: the window toggles full screen on it.
    /// </summary>
    public static IReadOnlyList<Key> KeysRead { get; } =
    [
        Key.Space, Key.R, Key.Escape, Key.Up, Key.Down, Key.Left, Key.Right, Key.W, Key.A, Key.S, Key.D,
        Key.C, Key.P, Key.Enter, Key.Plus, Key.Minus, Key.B, Key.Tab,
    ];

    /// <summary>The control is held this frame.</summary>
    public static bool GetAction(this InputState input, ControlActions action) => Bindings.IsHeld(input, action);

    /// <summary>The control went down this frame.</summary>
    public static bool GetActionDown(this InputState input, ControlActions action) => Bindings.WasPressed(input, action);

    /// <summary>The control was let go this frame.</summary>
    public static bool GetActionUp(this InputState input, ControlActions action) => Bindings.WasReleased(input, action);
}
