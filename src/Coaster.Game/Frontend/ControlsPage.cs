using Coaster.Game.Localisation;
using Coaster.Game.Ride;
using Coaster.Game.Session;
using Coaster.Game.State;
using Coaster.Runtime.Input;
using Coaster.Runtime.Scenes;
using Coaster.Runtime.Ui;

namespace Coaster.Game.Frontend;

/// <summary>
/// The controls page of the menu's settings: each ride control with its keys and a button that takes the
/// next key or pad button pressed (a key another control uses is refused, and so are the menus' own keys),
/// a reset to the defaults, and the options for a gentler camera, larger HUD text and the best run's ghost.
/// </summary>
public sealed class ControlsPage : Behaviour
{
    public GameObject? Panel;
    public List<UiText> KeyTexts = new();
    public UiText? Message;
    public UiText? MotionState;
    public UiText? HudState;
    public UiText? GhostState;

    public ControlActions? Waiting { get; private set; }
    public bool IsOpen => Panel is { ActiveSelf: true };

    private static readonly Key[] AllKeys = Enum.GetValues<Key>();
    private long _waitFrame = -1;

    public void Open()
    {
        if (Panel == null) return;
        Panel.SetActive(true);
        Waiting = null;
        Say("");
        Refresh();
    }

    public void Close()
    {
        StopWaiting();
        Panel?.SetActive(false);
    }

    /// <summary>Escape or the pad's back: a pending change is called off, else the page closes.</summary>
    public void Back()
    {
        if (Waiting != null)
        {
            StopWaiting();
            Say("");
        }
        else Close();
    }

    public void Change(ControlActions action)
    {
        Waiting = action;
        _waitFrame = World.Clock.FrameCount;
        Say(Text("CtlPress"));
        // The arrows and Enter would move the focus ring instead of being taken.
        Navigator(false);
    }

    public void ResetKeys()
    {
        ControlSettings.Reset(GameControls.Bindings);
        ControlSettings.Save(World.Services.Storage, GameControls.Bindings);
        Say("");
        Refresh();
    }

    public void ToggleMotion() => Flip(ControlSettings.ReduceMotionKey, 0);
    public void ToggleLargeHud() => Flip(ControlSettings.LargeHudKey, 0);
    public void ToggleGhost() => Flip(GhostTrain.SettingKey, 1);

    protected override void Update()
    {
        if (Waiting is not { } action || World.Clock.FrameCount == _waitFrame) return;
        var input = World.Input;
        Key? pressed = null;
        foreach (var key in AllKeys)
        {
            if (key is Key.None or Key.Escape || !input.GetKeyDown(key)) continue;
            // A pad button also holds the key it stands for; the button itself is what the player pressed.
            if (pressed == null || key.ToString().StartsWith("Pad", StringComparison.Ordinal)) pressed = key;
        }
        if (pressed is not { } chosen) return;
        var refusal = ControlSettings.Rebind(GameControls.Bindings, action, chosen, out var holder);
        switch (refusal)
        {
            case RebindRefusal.Taken:
                Say(Text("CtlTaken").Replace("{0}", Text(NameKey(holder!.Value)), StringComparison.Ordinal));
                return;
            case RebindRefusal.Reserved:
                Say(Text("CtlReserved"));
                return;
        }
        ControlSettings.Save(World.Services.Storage, GameControls.Bindings);
        StopWaiting();
        Say("");
        Refresh();
    }

    public void Refresh()
    {
        ControlSettings.Load(World.Services.Storage, GameControls.Bindings);
        for (var i = 0; i < KeyTexts.Count && i < ControlSettings.Rebindable.Count; i++)
            KeyTexts[i].Text = string.Join("  /  ", GameControls.Bindings.KeysOf(ControlSettings.Rebindable[i]).Select(KeyName));
        var store = World.Services.Storage;
        if (MotionState != null) MotionState.Text = Text(ControlSettings.ReduceMotion(store) ? "CtlOn" : "CtlOff");
        if (HudState != null) HudState.Text = Text(ControlSettings.LargeHud(store) ? "CtlOn" : "CtlOff");
        if (GhostState != null) GhostState.Text = Text(GhostTrain.IsOn(store) ? "CtlOn" : "CtlOff");
    }

    /// <summary>The text-table key of a control's name on this page.</summary>
    public static string NameKey(ControlActions action) => "Ctl" + action;

    /// <summary>A key as its cap reads: "W", "Up", "5", "Pad South".</summary>
    public static string KeyName(Key key)
    {
        var name = key.ToString();
        if (name.StartsWith("Digit", StringComparison.Ordinal)) return name[5..];
        if (name.StartsWith("Pad", StringComparison.Ordinal)) return "Pad " + name[3..];
        return name;
    }

    private void Flip(string key, int absent)
    {
        var store = World.Services.Storage;
        store.SetInt(key, store.GetInt(key, absent) != 0 ? 0 : 1);
        Refresh();
    }

    private void StopWaiting()
    {
        if (Waiting == null) return;
        Waiting = null;
        Navigator(true);
    }

    private void Navigator(bool on)
    {
        if (World.FindObjectOfType<FocusNavigator>() is { } nav) nav.Enabled = on;
    }

    private void Say(string text)
    {
        if (Message != null) Message.Text = text;
    }

    private string Text(string key) =>
        TextTable.Shared(World.Services.Log).Get(Languages.FromStored(World.Services.Storage.GetInt(StoredKeys.Langauge)), key);
}
