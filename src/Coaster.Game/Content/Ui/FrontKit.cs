using System.Numerics;
using Coaster.Game.Localisation;
using Coaster.Game.State;
using Coaster.Runtime.Rendering;
using Coaster.Runtime.Scenes;
using Coaster.Runtime.Ui;
using static Coaster.Game.Content.Ui.UiKit;

namespace Coaster.Game.Content.Ui;

/// <summary>The front end's texts in the player's language, as the scene is built.</summary>
public sealed class FrontTexts
{
    private readonly TextTable _table;

    public FrontTexts(World world)
    {
        _table = TextTable.Shared(world.Services.Log);
        Language = StoredLanguage(world);
    }

    // Until a language page has run, the game speaks English (the page stores that choice first).
    private static int StoredLanguage(World world)
    {
        var store = world.Services.Storage;
        return store.HasKey(StoredKeys.Quality) ? Languages.FromStored(store.GetInt(StoredKeys.Langauge)) : Languages.English;
    }

    public int Language { get; private set; }

    /// <summary>Whether the language is written from right to left (Arabic, Urdu).</summary>
    public bool RightToLeft => Language is 2 or 14;

    public string this[string key] => _table.Get(Language, key);

    /// <summary>The text of <paramref name="key"/> broken into lines of about <paramref name="perLine"/> characters.</summary>
    public string Wrapped(string key, int perLine) => FrontKit.Wrap(this[key], perLine);

    private readonly List<(UiText Text, string Key, int WrapAt)> _bound = new();
    private readonly List<Action> _hooks = new();

    /// <summary>Writes <paramref name="key"/>'s text into <paramref name="text"/> now and again after <see cref="Rewrite"/>.</summary>
    public UiText Bind(UiText text, string key, int wrapAt = 0)
    {
        text.Text = wrapAt > 0 ? Wrapped(key, wrapAt) : this[key];
        _bound.Add((text, key, wrapAt));
        return text;
    }

    /// <summary>Runs <paramref name="apply"/> now and after every <see cref="Rewrite"/> (for texts kept in lists).</summary>
    public void OnChange(Action apply)
    {
        apply();
        _hooks.Add(apply);
    }

    /// <summary>Rewrites every bound text in the language now stored (after the player changed it).</summary>
    public void Rewrite(World world)
    {
        Language = StoredLanguage(world);
        foreach (var (text, key, wrapAt) in _bound)
            if (!text.IsDestroyed) text.Text = wrapAt > 0 ? Wrapped(key, wrapAt) : this[key];
        foreach (var hook in _hooks) hook();
    }
}

/// <summary>Shared pieces of the front-end screens: backdrop, panels, labelled and round buttons.</summary>
internal static class FrontKit
{
    internal static readonly Color Cream = Color.FromHex("#FFF6E0");
    internal static readonly Color Purple = Color.FromHex("#7B4DFF");
    internal static readonly Color Teal = Color.FromHex("#1FB5A8");
    internal static readonly Color CardColour = new(0.12f, 0.17f, 0.3f, 1f);

    /// <summary>
    /// Breaks a long text into lines of about <paramref name="perLine"/> characters (half as many for
    /// scripts written without spaces, whose characters are wider), so it wraps instead of shrinking.
    /// Texts that already carry line breaks are left as they are.
    /// </summary>
    internal static string Wrap(string text, int perLine)
    {
        var spaced = text.Contains(' ');
        if (text.Contains('\n') || text.Length <= (spaced ? perLine : perLine / 2)) return text;
        var lines = new List<string>();
        if (!spaced)
        {
            var step = Math.Max(4, perLine / 2);
            for (var i = 0; i < text.Length; i += step) lines.Add(text.Substring(i, Math.Min(step, text.Length - i)));
            return string.Join('\n', lines);
        }
        var line = new System.Text.StringBuilder();
        foreach (var word in text.Split(' '))
        {
            if (line.Length > 0 && line.Length + 1 + word.Length > perLine)
            {
                lines.Add(line.ToString());
                line.Clear();
            }
            if (line.Length > 0) line.Append(' ');
            line.Append(word);
        }
        if (line.Length > 0) lines.Add(line.ToString());
        return string.Join('\n', lines);
    }

    internal static GameObject Canvas(World world, string name, int sortOrder = 0)
    {
        var root = new GameObject(world, name);
        var canvas = root.AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(1280, 720);
        canvas.SortOrder = sortOrder;
        root.GetComponent<RectTransform>()!.Stretch();
        return root;
    }

    internal static Image Backdrop(GameObject root, string name, Color top, Color bottom)
    {
        var image = Img(root, name, Color.White, 0, false);
        image.Sprite = new Sprite(name, Texture2D.VerticalGradient(name, 4, 64, top, bottom), Color.White);
        image.Rect.Stretch();
        return image;
    }

    /// <summary>A full-screen dimming layer that also blocks the buttons under it.</summary>
    internal static GameObject Dimmer(GameObject parent, string name, float alpha = 0.6f)
    {
        var dim = Img(parent, name, new Color(0f, 0f, 0f, alpha), 0).GameObject;
        dim.GetComponent<RectTransform>()!.Stretch();
        return dim;
    }

    internal static GameObject Card(GameObject parent, string name, Vector2 size, Vector2 offset = default)
    {
        var card = Img(parent, name, CardColour, 30).GameObject;
        Place(card, new Vector2(0.5f, 0.5f), offset, size, new Vector2(0.5f, 0.5f));
        var border = Img(card, "Edge", Color.White.WithAlpha(0.12f), 26, false);
        border.Rect.Stretch(6, 6, 6, 6);
        return card;
    }

    /// <summary>A pill button whose label is returned, so a text slot can point at it.</summary>
    internal static (GameObject Button, UiText Label) Labelled(GameObject parent, string name, Color colour, string text, float fontSize, Action<string> onClick)
    {
        var go = PillButton(parent, name, colour, text, fontSize, () => { });
        var button = go.GetComponent<Button>()!;
        button.Clicked += onClick;
        return (go, go.Transform.Find("Label")!.GameObject.GetComponent<UiText>()!);
    }

    /// <summary>A round button with a short symbol on it (X, ?, arrows).</summary>
    internal static GameObject Round(GameObject parent, string name, Color colour, float size, string symbol, Action<string> onClick)
    {
        var go = RoundButton(parent, name, colour, size, null);
        go.GetComponent<Button>()!.Clicked += onClick;
        var label = Text(go, "Symbol", symbol, size * 0.5f, Color.White, true);
        label.Rect.Stretch();
        return go;
    }

    internal static UiText Label(GameObject parent, string name, string text, float size, Color colour, Vector2 anchor, Vector2 offset, Vector2 box, bool bold = true)
    {
        var t = Text(parent, name, text, size, colour, bold);
        Place(t.GameObject, anchor, offset, box, new Vector2(0.5f, 0.5f));
        return t;
    }

    /// <summary>A coin (yellow disc) or ticket (pink tab) icon.</summary>
    internal static GameObject Icon(GameObject parent, string name, bool ticket, float size)
    {
        var image = Img(parent, name, ticket ? Pink : Yellow, ticket ? 8 : size / 2f, false);
        image.Rect.SizeDelta = ticket ? new Vector2(size * 1.3f, size * 0.9f) : new Vector2(size, size);
        var inner = Img(image.GameObject, "Shine", Color.White.WithAlpha(0.35f), ticket ? 4 : size / 4f, false);
        Place(inner.GameObject, new Vector2(0.5f, 0.5f), Vector2.Zero, ticket ? new Vector2(size * 0.8f, size * 0.12f) : new Vector2(size * 0.5f, size * 0.5f), new Vector2(0.5f, 0.5f));
        return image.GameObject;
    }
}
