using Coaster.Game.Ride;
using Coaster.Runtime.Input;
using Coaster.Runtime.Scenes;
using Coaster.Runtime.Ui;

namespace Coaster.Game.Session;

/// <summary>
/// Desktop keys on the level HUD: they work the same controls a touch player uses, and only while those
/// controls are on screen — the lever (moved at <see cref="LeverRate"/> per second), the switch bar held
/// to one side, the camera button and the pause and resume buttons.
/// </summary>
public sealed class KeyboardControls : Behaviour
{
    /// <summary>Lever travel per second of a held key (the whole lever in a little over a second).</summary>
    public float LeverRate = 0.8f;

    protected override void Update()
    {
        var ui = UIcontrol.Obj;
        if (ui == null || ui.IsDestroyed) return;
        var input = World.Input;

        var push = (input.GetAction(ControlActions.SpeedUp) ? 1 : 0) - (input.GetAction(ControlActions.SpeedDown) ? 1 : 0);
        if (push != 0 && ui.Verticalset is { ActiveInHierarchy: true } set &&
            set.GetComponent<Controlsdrag>()?.verticalScrollBar?.GetComponent<Bar>() is { Interactable: true } lever)
            lever.Value += push * LeverRate * World.Clock.UnscaledDeltaTime;

        // The switch keys answer only while the switch bar itself would (a tutorial may switch it off).
        var switchBar = ui.Verticalset?.GetComponent<Controlsdrag>()?.HorizontalScrollBar?.GetComponent<Bar>();
        if (ui.Horizontalset is { ActiveInHierarchy: true } && switchBar is not { Interactable: false } && Engine.Obj is { IsDestroyed: false } train)
        {
            if (input.GetAction(ControlActions.SwitchLeft)) train.Turnleft();
            else if (input.GetAction(ControlActions.SwitchRight)) train.Turnright();
        }

        if (input.GetActionDown(ControlActions.Camera) && ui.CameraBtn is { ActiveInHierarchy: true }) ui.CameraChange();

        if (input.GetActionDown(ControlActions.Pause))
        {
            if (ui.Pauseset is { ActiveInHierarchy: true }) ui.ResumeBtnClick();
            else if (ui.Pausebtn is { ActiveInHierarchy: true }) ui.PauseBtnClick();
        }
    }
}
