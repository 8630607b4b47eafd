using Coaster.Runtime.Scenes;
using Coaster.Runtime.Ui;

namespace Coaster.Game.Content.Ui;

/// <summary>
/// Reports when its button goes down and comes back up, for controls that act while held (the stop
/// button). A button hidden while held counts as released, so a hold can never get stuck.
/// </summary>
public sealed class HoldButton : Behaviour
{
    private Button? _button;
    private bool _held;

    public event Action? Pressed;
    public event Action? Released;

    public bool Held => _held;

    protected override void Awake() => _button = GetComponent<Button>();

    protected override void Update()
    {
        var now = _button != null && _button.Visual == ButtonVisual.Pressed && World.Input.GetMouseButton(0);
        if (now == _held) return;
        _held = now;
        if (now) Pressed?.Invoke();
        else Released?.Invoke();
    }

    protected override void OnDisable()
    {
        if (!_held) return;
        _held = false;
        Released?.Invoke();
    }
}

/// <summary>Fills an image as far as a bar's value, so the speed lever shows how hard it is pushed.</summary>
public sealed class BarFill : Behaviour
{
    public Bar? Bar;
    public Image? Fill;

    protected override void LateUpdate()
    {
        if (Bar != null && Fill != null) Fill.FillAmount = Bar.Value;
    }
}
