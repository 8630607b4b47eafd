using System.Numerics;
using Coaster.Game.Localisation;
using Coaster.Runtime.Scenes;
using Coaster.Runtime.Ui;
using static Coaster.Game.Content.Ui.UiKit;

namespace Coaster.Game.State;

/// <summary>
/// When the store cannot save, tells the player once, in their language, at the foot of the screen
/// for a few seconds; the game goes on from memory. Lives beside the game manager, so it outlasts
/// scene loads and speaks once per run.
/// </summary>
public sealed class SaveNotice : Behaviour
{
    /// <summary>The text slot of the notice.</summary>
    public const string Slot = "SaveProblem";

    /// <summary>How long the notice stays, in game seconds.</summary>
    public const float ShowFor = 8f;

    /// <summary>The notice's text while it shows; null before and after.</summary>
    public UiText? Shown { get; private set; }

    private GameObject? _panel;

    protected override void Start()
    {
        var problem = World.Services.Storage.SaveProblem;
        if (problem == null) return;
        World.Services.Log.Warning("Progress cannot be saved: " + problem);

        var store = World.Services.Storage;
        // A language never chosen shows English, as the language page's first run does.
        var language = store.HasKey(Langauge.LangaugeKey) ? Languages.FromStored(store.GetInt(Langauge.LangaugeKey)) : Languages.English;
        var text = TextTable.Shared(World.Services.Log).Get(language, Slot);

        _panel = new GameObject(World, "SaveNotice", Transform);
        var canvas = _panel.AddComponent<Canvas>();
        canvas.SortOrder = 1000;
        _panel.GetComponent<RectTransform>()!.Stretch();
        var strip = Img(_panel, "Strip", Dim, 24, raycast: false);
        Place(strip.GameObject, new Vector2(0.5f, 0f), new Vector2(0, 70), new Vector2(640, 64), new Vector2(0.5f, 0.5f));
        Shown = Text(strip.GameObject, "Text", text, 28, Yellow, true);
        Shown.Rect.Stretch(16, 4, 16, 4);
        Invoke(nameof(Hide), ShowFor);
    }

    public void Hide()
    {
        _panel?.SetActive(false);
        Shown = null;
    }
}
