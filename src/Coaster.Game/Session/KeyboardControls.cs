using Coaster.Game.Ride;
using Coaster.Runtime.Scenes;
using Coaster.Runtime.Ui;

namespace Coaster.Game.Session;

/// <summary>
/// Desktop keys on the level HUD: they work the same controls a touch player uses — the lever (moved at
/// <see cref="LeverRate"/> per second) and the switch bar while they are on screen, the brake key as the
/// STOP button held, and the camera and pause keys whenever the ride's HUD is up, even while a lesson
/// keeps their buttons hidden.
/// </summary>
public sealed class KeyboardControls : Behaviour
{
    /// <summary>Lever travel per second of a held key (the whole lever in a little over a second).</summary>
    public float LeverRate = 0.8f;

    private bool _switchShown;

    protected override void Update()
    {
        var ui = UIcontrol.Obj;
        if (ui == null || ui.IsDestroyed) return;
        var input = World.Input;
        var drag = ui.Verticalset?.GetComponent<Controlsdrag>();
        // While a card is open its buttons have the arrows (PanelFocus); only the pause key still works.
        if (PanelFocus.AnyOpen(ui))
        {
            if (input.GetActionDown(ControlActions.Pause) && ui.Pauseset is { ActiveInHierarchy: true }) ui.ResumeBtnClick();
            return;
        }

        var push = (input.GetAction(ControlActions.SpeedUp) ? 1 : 0) - (input.GetAction(ControlActions.SpeedDown) ? 1 : 0);
        if (push != 0 && ui.Verticalset is { ActiveInHierarchy: true } && drag?.verticalScrollBar?.GetComponent<Bar>() is { Interactable: true } lever)
            lever.Value += push * LeverRate * World.Clock.UnscaledDeltaTime;

        // The brake key is the stop button held down, while the stop button is on screen.
        if (input.GetAction(ControlActions.Brake) && ui.StopBtn is { ActiveInHierarchy: true }) drag?.Stopnow();

        Switchbar(ui, drag, input);

        if (input.GetActionDown(ControlActions.Camera) && CameraAllowed(ui)) ui.CameraChange();

        if (input.GetActionDown(ControlActions.Pause))
        {
            if (ui.Pauseset is { ActiveInHierarchy: true }) ui.ResumeBtnClick();
            else if (PauseAllowed(ui)) ui.PauseBtnClick();
        }
    }

    /// <summary>The switch keys hold the switch bar over, so the bar shows the way they throw; letting go re-centres it.</summary>
    private void Switchbar(UIcontrol ui, Controlsdrag? drag, Coaster.Runtime.Input.InputState input)
    {
        var bar = drag?.HorizontalScrollBar?.GetComponent<Bar>();
        var left = input.GetAction(ControlActions.SwitchLeft);
        var right = !left && input.GetAction(ControlActions.SwitchRight);
        // The switch keys answer only while the switch bar itself would (a tutorial may switch it off).
        if (ui.Horizontalset is { ActiveInHierarchy: true } && bar is not { Interactable: false } && (left || right))
        {
            if (Engine.Obj is { IsDestroyed: false } train)
            {
                if (left) train.Turnleft();
                else train.Turnright();
            }
            bar?.SetValueWithoutNotify(left ? 0f : 1f);
            _switchShown = true;
        }
        else if (_switchShown)
        {
            _switchShown = false;
            bar?.SetValueWithoutNotify(0.5f);
        }
    }

    /// <summary>The camera key works while the ride's HUD is up, even while a lesson keeps the button itself hidden.</summary>
    private static bool CameraAllowed(UIcontrol ui) =>
        ui.CameraBtn is { ActiveInHierarchy: true } ||
        (ui.Verticalset is { ActiveInHierarchy: true } && !Up(ui.Pauseset) && !Up(ui.Quitpage) && !ui.Islevelcomplete);

    /// <summary>The pause key works while the ride runs: its button is up, or the driving controls are and the clock is not held by a lesson.</summary>
    private bool PauseAllowed(UIcontrol ui) =>
        ui.Pausebtn is { ActiveInHierarchy: true } ||
        (ui.Verticalset is { ActiveInHierarchy: true } && World.Clock.TimeScale > 0f && !Up(ui.Quitpage) && !ui.Islevelcomplete &&
         Engine.Obj is not { Iscrashed: true });

    private static bool Up(GameObject? go) => go is { ActiveInHierarchy: true };
}
