using System.Globalization;
using Coaster.Game.Classic;
using Coaster.Game.State;
using Coaster.Runtime.Rendering;
using Coaster.Runtime.Scenes;

namespace Coaster.Game.Progression;

/// <summary>
/// The classic theme page: four themes, the first open from the start, each further one opening once the
/// star total reaches its price (stars are a threshold, never spent). Entries are named "Theme" + n when
/// open and "Lockedtheme" + n when locked; the main page's tap router acts on those names.
/// </summary>
public sealed class Themeselection : Behaviour
{
    /// <summary>Stored-settings key of the theme lock string.</summary>
    public static string Themeunlocked = StoredKeys.Themeunlocked;

    public static Themeselection? Obj;

    public GameObject? Allthemesobj;
    public List<GameObject?> Allobjs = new();
    public List<int> Themeunlcokprice = new() { 0, 15, 40, 80 };
    public List<TextMesh?> Themestarstext = new();
    public TextMesh? Availablestars;

    public readonly List<GameObject?> Allevels = new();
    public readonly List<TextMesh?> Allleveltext = new();
    public readonly List<GameObject?> Lockobj = new();

    private bool _built;

    protected override void Awake() => Obj = this;

    protected override void OnDestroy()
    {
        if (Obj == this) Obj = null;
    }

    protected override void Start()
    {
        Build();
        // The entries carry their tap names from the start, locked or open as stored.
        Checkallthemes();
        ClassicMotion.Clear(World, Allobjs);
    }

    private void Build()
    {
        if (_built || Allthemesobj == null) return;
        _built = true;
        foreach (var child in Allthemesobj.Transform.Children)
        {
            var entry = child.GameObject;
            Allevels.Add(Child(entry, "Themebg"));
            var text = Child(entry, "Themetext")?.GetComponent<TextMesh>();
            if (text != null) text.Text = "";
            Allleveltext.Add(text);
            Lockobj.Add(Child(entry, "Lock"));
            if (Child(entry, "Levelnumber")?.GetComponent<TextMesh>() is { } number && entry.Name.Length > 5) number.Text = entry.Name[5..];
        }
    }

    private static GameObject? Child(GameObject parent, string name)
    {
        foreach (var c in parent.Transform.Children) if (c.GameObject.Name == name) return c.GameObject;
        return null;
    }

    private int Price(int index) => index >= 0 && index < Themeunlcokprice.Count ? Themeunlcokprice[index] : int.MaxValue;

    private int Stars => World.Services.Storage.GetInt(Upgradepage.Collectedstars);

    public void Themesup()
    {
        Build();
        ClassicMotion.Theme.Show(World, GameObject, Allobjs);
        Showstars();
    }

    public void Themesdown() => ClassicMotion.Theme.Hide(World, GameObject, Allobjs, firstLate: true);

    public void Purchasetheme(int Themenumber)
    {
        if (Themenumber is < 2 or > ClassicProgress.Themes) return;
        if (Stars >= Price(Themenumber - 1))
        {
            Unlocktheme(Themenumber - 1);
            Showstars();
        }
    }

    public void Showstars()
    {
        var stars = Stars;
        if (Availablestars != null) Availablestars.Text = stars.ToString(CultureInfo.InvariantCulture);
        Unlockautomatic(ClassicProgress.OpenThemes(World.Services.Storage), stars);
        Checkallthemes();
    }

    private void Unlockautomatic(int open, int stars)
    {
        if (open is < 1 or > 3) return;
        if (stars >= Price(open) && open < ClassicProgress.PlayableThemes)
        {
            Unlocktheme(open);
            Progress(open, "");
        }
        else Progress(open, stars.ToString(CultureInfo.InvariantCulture) + "/" + Price(open).ToString(CultureInfo.InvariantCulture));
    }

    private void Progress(int index, string text)
    {
        if (index < Themestarstext.Count && Themestarstext[index] is { } t) t.Text = text;
    }

    public void Checkallthemes()
    {
        for (var n = 0; n < Allevels.Count; n++) Checkthemes(n);
    }

    public void Checkthemes(int Number)
    {
        if (Number < 0 || Number >= Allevels.Count) return;
        var open = ClassicProgress.ThemeOpen(World.Services.Storage, Number);
        var entry = Allevels[Number]?.Transform.Parent?.GameObject;
        if (Number < Lockobj.Count) Lockobj[Number]?.SetActive(!open);
        if (entry != null) entry.Name = (open ? "Theme" : "Lockedtheme") + (Number + 1).ToString(CultureInfo.InvariantCulture);
        var text = Number < Allleveltext.Count ? Allleveltext[Number] : null;
        if (text != null) text.Text = open ? "" : " " + Price(Number).ToString(CultureInfo.InvariantCulture) + " ";
        if (Allevels[Number] is { } bg) World.Tweens.Fade(bg, open ? 1f : 0.6f, 0.2f).SetDelay(0.5f);
        if (text != null) World.Tweens.Fade(text.GameObject, 1f, 0.1f).SetDelay(0.7f);
        if (open) Progress(Number, "");
    }

    /// <summary>Opens theme <paramref name="Number"/> + 1; a theme without a level scene stays locked.</summary>
    public void Unlocktheme(int Number)
    {
        if (Number < 0 || Number >= ClassicProgress.PlayableThemes) return;
        var store = World.Services.Storage;
        var locks = store.GetString(Themeunlocked);
        // Keep the stored length; a short string grows only as far as the theme being opened.
        store.SetString(Themeunlocked, ClassicProgress.Opened(locks, Number));
    }
}
