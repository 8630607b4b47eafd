using System.Numerics;
using Coaster.Game.Localisation;
using Coaster.Runtime.Scenes;
using Coaster.Runtime.Ui;
using static Coaster.Game.Content.Ui.UiKit;

namespace Coaster.Game.State;

/// <summary>
/// Tells the player, in their language, at the foot of the screen: while the store cannot save, that
/// progress is not being saved (the game goes on from memory, and the notice goes as soon as writes
/// reach the file again); and once, for a few seconds, that an unreadable save was set aside. Lives
/// beside the game manager, so it outlasts scene loads.
/// </summary>
public sealed class SaveNotice : Behaviour
{
    /// <summary>The text slot of the notice while saving fails.</summary>
    public const string Slot = "SaveProblem";

    /// <summary>The text slot of the notice that a damaged save was set aside.</summary>
    public const string SetAsideSlot = "SaveSetAside";

    /// <summary>How long the set-aside notice stays, in game seconds.</summary>
    public const float ShowFor = 8f;

    /// <summary>The notice's text while it shows; null otherwise.</summary>
    public UiText? Shown { get; private set; }

    private GameObject? _panel;
    private string? _problem;
    private bool _setAsideTold;
    private double _setAsideUntil;

    protected override void Start()
    {
        var store = World.Services.Storage;
        if (store.SetAside is { } keptAs)
        {
            _setAsideTold = true;
            World.Services.Log.Warning("The stored game could not be read and was set aside as " + keptAs);
            Show(SetAsideSlot);
            _setAsideUntil = World.Clock.UnscaledTime + ShowFor;
        }
        Update();
    }

    protected override void Update()
    {
        var problem = World.Services.Storage.SaveProblem;
        if (problem != null && problem != _problem) World.Services.Log.Warning("Progress cannot be saved: " + problem);
        var was = _problem;
        _problem = problem;
        if (problem != null)
        {
            if (was == null) Show(Slot);
            return;
        }
        if (_setAsideTold && World.Clock.UnscaledTime < _setAsideUntil)
        {
            if (was != null) Show(SetAsideSlot);
            return;
        }
        if (Shown != null) Hide();
    }

    private void Show(string slot)
    {
        var store = World.Services.Storage;
        // A language never chosen shows English, as the language page's first run does.
        var language = store.HasKey(Langauge.LangaugeKey) ? Languages.FromStored(store.GetInt(Langauge.LangaugeKey)) : Languages.English;
        var text = TextTable.Shared(World.Services.Log).Get(language, slot);
        if (_panel == null)
        {
            _panel = new GameObject(World, "SaveNotice", Transform);
            var canvas = _panel.AddComponent<Canvas>();
            canvas.SortOrder = 1000;
            _panel.GetComponent<RectTransform>()!.Stretch();
            var strip = Img(_panel, "Strip", Dim, 24, raycast: false);
            Place(strip.GameObject, new Vector2(0.5f, 0f), new Vector2(0, 70), new Vector2(640, 64), new Vector2(0.5f, 0.5f));
            Shown = Text(strip.GameObject, "Text", text, 28, Yellow, true);
            Shown.Rect.Stretch(16, 4, 16, 4);
        }
        Shown = _panel.GetComponentInChildren<UiText>(includeInactive: true)!;
        Shown.Text = text;
        _panel.SetActive(true);
    }

    public void Hide()
    {
        _panel?.SetActive(false);
        Shown = null;
    }
}
