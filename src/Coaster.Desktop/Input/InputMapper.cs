using System.Numerics;
using Coaster.Runtime.Input;
using Raylib_cs;

namespace Coaster.Desktop.Input;

/// <summary>A pointer driven by something other than the mouse (a script): position in game screen pixels (origin bottom left).</summary>
internal sealed class VirtualPointer
{
    public Vector2 Position;
    public bool Down;
    /// <summary>Set when a press and its release fall in one frame, so neither is lost.</summary>
    public bool TappedThisFrame;
    public readonly HashSet<Key> Keys = new();
}

/// <summary>
/// Fills the game's input state from the mouse, keyboard and first gamepad each frame: the left button is the first
/// touch and the primary pointer, the wheel scrolls, keys map to the runtime's key names. Two fingers are
/// emulated for pinch (Ctrl + wheel) and twist (Shift + drag).
/// </summary>
internal sealed class InputMapper
{
    /// <summary>Every key by the window library's key of the same name; a few have a second key or another name.</summary>
    private static readonly (Key Key, KeyboardKey[] Raylib)[] KeyTable = Enum.GetValues<Key>()
        .Where(k => k != Key.None && k < Key.PadSouth)
        .Select(k => (k, RaylibKeys(k)))
        .ToArray();

    private static KeyboardKey[] RaylibKeys(Key key) => key switch
    {
        Key.Enter => [KeyboardKey.Enter, KeyboardKey.KpEnter],
        Key.Plus => [KeyboardKey.Equal, KeyboardKey.KpAdd],
        Key.Minus => [KeyboardKey.Minus, KeyboardKey.KpSubtract],
        >= Key.Digit0 and <= Key.Digit9 => [KeyboardKey.Zero + (key - Key.Digit0), KeyboardKey.Kp0 + (key - Key.Digit0)],
        _ => [Enum.Parse<KeyboardKey>(key.ToString())],
    };

    /// <summary>
    /// A gamepad drives the same keys: the pad and the left stick are the arrows, A (bottom face button)
    /// is Enter, B (right) is Escape, Y (top) is C, the shoulders zoom, Start pauses. X stays free: Space
    /// is the ride's debug restore.
    /// </summary>
    internal static readonly (Key Key, GamepadButton[] Buttons)[] PadTable =
    [
        (Key.Up, [GamepadButton.LeftFaceUp]), (Key.Down, [GamepadButton.LeftFaceDown]),
        (Key.Left, [GamepadButton.LeftFaceLeft]), (Key.Right, [GamepadButton.LeftFaceRight]),
        (Key.Enter, [GamepadButton.RightFaceDown]), (Key.Escape, [GamepadButton.RightFaceRight]),
        (Key.C, [GamepadButton.RightFaceUp]),
        (Key.Plus, [GamepadButton.RightTrigger1]), (Key.Minus, [GamepadButton.LeftTrigger1]),
        (Key.P, [GamepadButton.MiddleRight]),
    ];

    /// <summary>Each pad button as a key of its own, so a control can be bound to the button itself.</summary>
    internal static readonly (Key Key, GamepadButton Button)[] PadKeys =
    [
        (Key.PadSouth, GamepadButton.RightFaceDown), (Key.PadEast, GamepadButton.RightFaceRight),
        (Key.PadWest, GamepadButton.RightFaceLeft), (Key.PadNorth, GamepadButton.RightFaceUp),
        (Key.PadLeftShoulder, GamepadButton.LeftTrigger1), (Key.PadRightShoulder, GamepadButton.RightTrigger1),
        (Key.PadLeftTrigger, GamepadButton.LeftTrigger2), (Key.PadRightTrigger, GamepadButton.RightTrigger2),
        (Key.PadStart, GamepadButton.MiddleRight), (Key.PadSelect, GamepadButton.MiddleLeft),
        (Key.PadUp, GamepadButton.LeftFaceUp), (Key.PadDown, GamepadButton.LeftFaceDown),
        (Key.PadLeft, GamepadButton.LeftFaceLeft), (Key.PadRight, GamepadButton.LeftFaceRight),
    ];

    /// <summary>How far the left stick must lean to count as an arrow.</summary>
    internal const float StickDeadZone = 0.5f;

    /// <summary>The arrow keys a left-stick position (x right, y down, as pads report it) holds.</summary>
    internal static (bool Left, bool Right, bool Up, bool Down) StickArrows(float x, float y) =>
        (x < -StickDeadZone, x > StickDeadZone, y < -StickDeadZone, y > StickDeadZone);

    private const float PinchStart = 120f;
    private const float PinchPerNotch = 16f;
    private const float TwistRadius = 120f;

    private readonly Touch[] _one = new Touch[1];
    private readonly Touch[] _two = new Touch[2];
    private bool _wasDown;
    private Vector2 _lastPos;

    // Two-finger emulation state.
    private bool _pinching;
    private float _pinchDistance;
    private Vector2 _pinchCenter;
    private float _pinchIdle;
    private bool _twisting;
    private Vector2 _twistCenter;
    private float _twistAngle;
    private Vector2 _f0, _f1;

    /// <summary>Presses too short for the window library to report (a quick click or a tap); null where they cannot be seen.</summary>
    public ClickCatcher? Clicks { get; set; }

    /// <summary>When set, the pointer comes from here instead of the mouse (keys from both).</summary>
    public VirtualPointer? Virtual { get; set; }

    public void Poll(InputState input, int width, int height, float dt)
    {
        input.ScreenSize = new Vector2(width, height);
        bool down;
        Vector2 pos;
        var tapped = false;
        if (Virtual is { } v)
        {
            pos = v.Position;
            down = v.Down;
            tapped = v.TappedThisFrame;
            v.TappedThisFrame = false;
        }
        else
        {
            var m = Raylib.GetMousePosition();
            pos = new Vector2(m.X, height - m.Y);
            down = Raylib.IsMouseButtonDown(MouseButton.Left);
            // A click shorter than a frame still counts as a press and a release.
            var quick = Clicks?.TakePresses() > 0;
            tapped = !down && (Raylib.IsMouseButtonPressed(MouseButton.Left) || quick);
        }

        input.MovePointer(pos);
        if (tapped && !_wasDown)
        {
            input.SetButton(0, true);
            input.SetButton(0, false);
        }
        else input.SetButton(0, down);

        var ctrl = Virtual == null && (Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl));
        var shift = Virtual == null && (Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift));
        var wheel = Virtual == null ? Raylib.GetMouseWheelMove() : 0f;

        if (ctrl && wheel != 0f || _pinching) Pinch(input, pos, ctrl, wheel, dt);
        else if (shift && down || _twisting) Twist(input, pos, shift && down);
        else
        {
            input.ScrollDelta += wheel;
            SingleTouch(input, pos, down, tapped);
        }
        _wasDown = down;
        _lastPos = pos;

        var pad = Virtual == null && Raylib.IsGamepadAvailable(0);
        var stick = pad
            ? StickArrows(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY))
            : default;
        foreach (var (key, keys) in KeyTable)
        {
            var held = Virtual?.Keys.Contains(key) ?? false;
            foreach (var k in keys) held |= Raylib.IsKeyDown(k);
            if (pad)
            {
                foreach (var (padKey, buttons) in PadTable)
                {
                    if (padKey != key) continue;
                    foreach (var b in buttons) held |= Raylib.IsGamepadButtonDown(0, b);
                }
                held |= key switch
                {
                    Key.Left => stick.Left,
                    Key.Right => stick.Right,
                    Key.Up => stick.Up,
                    Key.Down => stick.Down,
                    _ => false,
                };
            }
            input.SetKey(key, held);
        }
        foreach (var (key, button) in PadKeys)
            input.SetKey(key, (Virtual?.Keys.Contains(key) ?? false) || (pad && Raylib.IsGamepadButtonDown(0, button)));
    }

    private void SingleTouch(InputState input, Vector2 pos, bool down, bool tapped)
    {
        if (down)
        {
            var phase = !_wasDown ? TouchPhase.Began : pos != _lastPos ? TouchPhase.Moved : TouchPhase.Stationary;
            _one[0] = new Touch(0, pos, _wasDown ? pos - _lastPos : Vector2.Zero, phase);
            input.SetTouches(_one);
        }
        else if (_wasDown || tapped)
        {
            _one[0] = new Touch(0, pos, pos - _lastPos, TouchPhase.Ended);
            input.SetTouches(_one);
        }
        else input.SetTouches([]);
    }

    private void Pinch(InputState input, Vector2 pos, bool ctrl, float wheel, float dt)
    {
        if (!_pinching)
        {
            _pinching = true;
            _pinchCenter = pos;
            _pinchDistance = PinchStart;
            _pinchIdle = 0f;
            SetTwo(input, TouchPhase.Began, _pinchCenter - new Vector2(_pinchDistance / 2, 0), _pinchCenter + new Vector2(_pinchDistance / 2, 0));
            return;
        }
        if (wheel != 0f)
        {
            _pinchIdle = 0f;
            _pinchDistance = Math.Max(10f, _pinchDistance + wheel * PinchPerNotch);
            SetTwo(input, TouchPhase.Moved, _pinchCenter - new Vector2(_pinchDistance / 2, 0), _pinchCenter + new Vector2(_pinchDistance / 2, 0));
            return;
        }
        _pinchIdle += dt;
        if (!ctrl || _pinchIdle > 0.3f)
        {
            _pinching = false;
            SetTwo(input, TouchPhase.Ended, _f0, _f1);
            return;
        }
        SetTwo(input, TouchPhase.Stationary, _f0, _f1);
    }

    private void Twist(InputState input, Vector2 pos, bool active)
    {
        if (!_twisting)
        {
            _twisting = true;
            _twistCenter = pos;
            _twistAngle = 0f;
            SetTwo(input, TouchPhase.Began, _twistCenter - new Vector2(TwistRadius, 0), _twistCenter + new Vector2(TwistRadius, 0));
            return;
        }
        if (!active)
        {
            _twisting = false;
            SetTwo(input, TouchPhase.Ended, _f0, _f1);
            return;
        }
        // Horizontal drag turns the two fingers about where the drag began.
        _twistAngle = (pos.X - _twistCenter.X) * 0.01f;
        var d = new Vector2(MathF.Cos(_twistAngle), MathF.Sin(_twistAngle)) * TwistRadius;
        SetTwo(input, _f0 == _twistCenter - d ? TouchPhase.Stationary : TouchPhase.Moved, _twistCenter - d, _twistCenter + d);
    }

    private void SetTwo(InputState input, TouchPhase phase, Vector2 a, Vector2 b)
    {
        var began = phase == TouchPhase.Began;
        _two[0] = new Touch(0, a, began ? Vector2.Zero : a - _f0, phase);
        _two[1] = new Touch(1, b, began ? Vector2.Zero : b - _f1, phase);
        _f0 = a;
        _f1 = b;
        input.SetTouches(_two);
    }
}
