using System.Numerics;

namespace Coaster.Runtime.Input;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger on the screen, in screen pixels with the origin at the bottom left.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);

/// <summary>
/// The keys of a full keyboard, by what is printed on them; the host maps its keyboard onto them.
/// <see cref="Plus"/> and <see cref="Minus"/> are the keys beside zero (and the keypad's).
/// </summary>
public enum Key
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Up, Down, Left, Right,
    Space, Enter, Escape, Tab, Backspace, Insert, Delete, Home, End, PageUp, PageDown,
    Plus, Minus, Comma, Period, Slash, Backslash, Semicolon, Apostrophe, LeftBracket, RightBracket, Grave,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,

    // A gamepad's buttons, held as keys of their own (the host also holds the keys they stand for).
    PadSouth, PadEast, PadWest, PadNorth, PadLeftShoulder, PadRightShoulder, PadLeftTrigger, PadRightTrigger,
    PadStart, PadSelect, PadUp, PadDown, PadLeft, PadRight,
}

/// <summary>
/// What the player does this frame. The host fills it before the frame and the world clears the
/// one-frame edges afterwards. Screen coordinates have their origin at the bottom left, as the
/// game's screen maths expects.
/// </summary>
public sealed class InputState
{
    private readonly List<Touch> _touches = new();
    private readonly HashSet<Key> _held = new();
    private readonly HashSet<Key> _pressed = new();
    private readonly HashSet<Key> _released = new();
    private readonly HashSet<int> _buttonsHeld = new();
    private readonly HashSet<int> _buttonsPressed = new();
    private readonly HashSet<int> _buttonsReleased = new();

    public Vector2 ScreenSize { get; set; } = new(1280, 720);
    public IReadOnlyList<Touch> Touches => _touches;
    public int TouchCount => _touches.Count;
    public Touch GetTouch(int index) => _touches[index];

    public Vector2 PointerPosition { get; private set; }
    public Vector2 PointerDelta { get; private set; }

    /// <summary>Scroll wheel this frame (positive away from the player).</summary>
    public float ScrollDelta { get; set; }

    /// <summary>Device tilt as an acceleration in g (x right, y up, z toward the player).</summary>
    public Vector3 Acceleration { get; set; } = new(0, -1, 0);

    public bool GetMouseButton(int button) => _buttonsHeld.Contains(button);
    public bool GetMouseButtonDown(int button) => _buttonsPressed.Contains(button);
    public bool GetMouseButtonUp(int button) => _buttonsReleased.Contains(button);

    public bool GetKey(Key key) => _held.Contains(key);
    public bool GetKeyDown(Key key) => _pressed.Contains(key);
    public bool GetKeyUp(Key key) => _released.Contains(key);

    /// <summary>Pointer axes as the old engines reported them: movement in pixels scaled to about one unit per 10 px.</summary>
    public float GetAxis(string name) => name switch
    {
        "Mouse X" => PointerDelta.X * 0.1f,
        "Mouse Y" => PointerDelta.Y * 0.1f,
        "Mouse ScrollWheel" => ScrollDelta * 0.1f,
        _ => 0f,
    };

    // --- Filled by the host.

    public void MovePointer(Vector2 position)
    {
        PointerDelta += position - PointerPosition;
        PointerPosition = position;
    }

    public void SetButton(int button, bool down)
    {
        if (down)
        {
            if (_buttonsHeld.Add(button)) _buttonsPressed.Add(button);
        }
        else if (_buttonsHeld.Remove(button))
        {
            _buttonsReleased.Add(button);
        }
    }

    public void SetKey(Key key, bool down)
    {
        if (down)
        {
            if (_held.Add(key)) _pressed.Add(key);
        }
        else if (_held.Remove(key))
        {
            _released.Add(key);
        }
    }

    public void SetTouches(IEnumerable<Touch> touches)
    {
        _touches.Clear();
        _touches.AddRange(touches);
    }

    /// <summary>The window's close control was used this frame (the host sets it before the frame).</summary>
    public bool CloseRequested { get; private set; }

    private bool _closeAnswered;

    public void RequestClose() => CloseRequested = true;

    /// <summary>A screen took this frame's close request (it asks the player first), so the host keeps running.</summary>
    public void AnswerClose() => _closeAnswered = true;

    /// <summary>Whether a screen answered the last close request; reading it clears the answer.</summary>
    public bool TakeCloseAnswer()
    {
        var answered = _closeAnswered;
        _closeAnswered = false;
        return answered;
    }

    /// <summary>Clears what lasts a single frame; held keys and buttons stay.</summary>
    public void EndFrame()
    {
        CloseRequested = false;
        _pressed.Clear();
        _released.Clear();
        _buttonsPressed.Clear();
        _buttonsReleased.Clear();
        PointerDelta = Vector2.Zero;
        ScrollDelta = 0f;
    }
}
