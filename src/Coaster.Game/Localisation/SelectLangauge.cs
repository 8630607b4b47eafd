using Coaster.Runtime.Scenes;
using Coaster.Runtime.Ui;

namespace Coaster.Game.Localisation;

/// <summary>
/// The language picker: one control per language (in language order), a marker that moves onto the
/// chosen one, and the picker's header and next texts, which change at once to the chosen language.
/// The rest of the scene is rewritten when the picker closes.
/// </summary>
public sealed class SelectLangauge : Behaviour
{
    public List<GameObject?> SelectBtn = [.. new GameObject?[Languages.Count]];
    public GameObject? Point;
    public UiText? SelLangauge;
    public UiText? NextLC;

    /// <summary>Picks language 1..15: stores it, moves the marker and rewrites the two picker texts. Other values do nothing.</summary>
    public void Select(int value)
    {
        if (!Languages.IsValid(value)) return;
        World.Services.Storage.SetInt(Langauge.LangaugeKey, value);
        if (value - 1 < SelectBtn.Count && SelectBtn[value - 1] is { } target) MovePointTo(target);
        var table = TextTable.Shared(World.Services.Log);
        if (SelLangauge != null) SelLangauge.Text = table.Get(value, TextGroups.PickerHeaderKey);
        if (NextLC != null) NextLC.Text = table.Get(value, TextGroups.PickerNextKey);
    }

    private void MovePointTo(GameObject target)
    {
        if (Point == null) return;
        var from = Point.GetComponent<RectTransform>();
        var to = target.GetComponent<RectTransform>();
        if (from != null && to != null)
        {
            // Canvas elements are placed by their layout, so shift the marker's pivot onto the control's.
            from.AnchoredPosition += to.PivotPoint - from.PivotPoint;
            return;
        }
        Point.Transform.Position = target.Transform.Position;
    }
}
