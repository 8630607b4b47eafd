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

    /// <summary>The ride's debug restore to the last save point.</summary>
    Restore,

    /// <summary>The camera in, out, and tilted up or down (level choice and showroom).</summary>
    ZoomIn,
    ZoomOut,
    TiltUp,
    TiltDown,
}

/// <summary>What a key does on the menu screens (the showroom, the level choice and their pop-ups).</summary>
public enum MenuActions
{
    /// <summary>The previous train, world or level page.</summary>
    Previous,

    /// <summary>The next train, world or level page.</summary>
    Next,

    /// <summary>The screen's main button (play, buy, enter, hand in the ticket).</summary>
    Confirm,

    /// <summary>The screen's second button (the showroom's video; elsewhere the main one again).</summary>
    Alternate,

    Back,

    /// <summary>The focus ring of a screen without swipes moves up, down, left, right, or to the next control.</summary>
    FocusUp,
    FocusDown,
    FocusLeft,
    FocusRight,
    FocusNext,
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
        .Bind(Key.Escape, ControlActions.Back)
        .Bind(Key.Space, ControlActions.Restore)
        .Bind(Key.Plus, ControlActions.ZoomIn).Bind(Key.Minus, ControlActions.ZoomOut);

    /// <summary>
    /// The camera of the level choice and the showroom: W and S tilt it there (no lever on those screens),
    /// Plus and Minus zoom, C swaps the view.
    /// </summary>
    public static ControlBindings<ControlActions> SceneCameraBindings { get; } = new ControlBindings<ControlActions>()
        .Bind(Key.W, ControlActions.TiltUp).Bind(Key.S, ControlActions.TiltDown)
        .Bind(Key.Plus, ControlActions.ZoomIn).Bind(Key.Minus, ControlActions.ZoomOut)
        .Bind(Key.C, ControlActions.Camera);

    /// <summary>The one table from keys to the menu screens' actions.</summary>
    public static ControlBindings<MenuActions> MenuBindings { get; } = new ControlBindings<MenuActions>()
        .Bind(Key.Left, MenuActions.Previous).Bind(Key.A, MenuActions.Previous)
        .Bind(Key.Right, MenuActions.Next).Bind(Key.D, MenuActions.Next)
        .Bind(Key.Enter, MenuActions.Confirm)
        .Bind(Key.Space, MenuActions.Alternate)
        .Bind(Key.Escape, MenuActions.Back);

    /// <summary>The classic screens' focus ring: arrows, Tab, and Enter to press (Escape is their back).</summary>
    public static ControlBindings<MenuActions> FocusBindings { get; } = new ControlBindings<MenuActions>()
        .Bind(Key.Up, MenuActions.FocusUp).Bind(Key.Down, MenuActions.FocusDown)
        .Bind(Key.Left, MenuActions.FocusLeft).Bind(Key.Right, MenuActions.FocusRight)
        .Bind(Key.Tab, MenuActions.FocusNext)
        .Bind(Key.Enter, MenuActions.Confirm);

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

    /// <summary>The menu action's key went down this frame.</summary>
    public static bool GetMenuDown(this InputState input, MenuActions action) => MenuBindings.WasPressed(input, action);

    /// <summary>A focus-ring key went down this frame.</summary>
    public static bool GetFocusDown(this InputState input, MenuActions action) => FocusBindings.WasPressed(input, action);

    /// <summary>The screen's main or second button was asked for this frame (Enter or Space).</summary>
    public static bool GetMenuPress(this InputState input) => input.GetMenuDown(MenuActions.Confirm) || input.GetMenuDown(MenuActions.Alternate);

    /// <summary>Any key that closes a notice went down: its button, or back.</summary>
    public static bool GetMenuDismiss(this InputState input) => input.GetMenuPress() || input.GetMenuDown(MenuActions.Back);

    /// <summary>A selection screen's camera control is held this frame.</summary>
    public static bool GetCameraAction(this InputState input, ControlActions action) => SceneCameraBindings.IsHeld(input, action);

    /// <summary>A selection screen's camera control went down this frame.</summary>
    public static bool GetCameraActionDown(this InputState input, ControlActions action) => SceneCameraBindings.WasPressed(input, action);
}
