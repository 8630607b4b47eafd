using System.Numerics;
using Coaster.Game.Localisation;
using Coaster.Runtime.Rendering;
using Coaster.Runtime.Scenes;
using Coaster.Runtime.Ui;
using static Coaster.Game.Content.Ui.UiKit;

namespace Coaster.Game.Content.Scenes;

/// <summary>Pieces the two selection screens share: solids, the header counters, labelled buttons, notices.</summary>
internal static class SelectionParts
{
    internal static GameObject Solid(World world, string name, Mesh mesh, Color color, Vector3 at, Transform? parent = null)
    {
        var go = new GameObject(world, name, parent);
        go.Transform.LocalPosition = at;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = new Material(name, color);
        return go;
    }

    internal static GameObject Canvas(World world)
    {
        var root = new GameObject(world, "Canvas");
        root.AddComponent<Canvas>();
        root.GetComponent<RectTransform>()!.Stretch();
        return root;
    }

    /// <summary>A coin or ticket total in the header: a pill with an icon, at an offset from the top right.</summary>
    internal static UiText Counter(GameObject root, string name, Color icon, Vector2 offset)
    {
        var pill = Img(root, name, Panel, 28);
        Place(pill.GameObject, new Vector2(1f, 1f), offset, new Vector2(190, 56), new Vector2(1f, 1f));
        var dot = Img(pill.GameObject, "Icon", icon, 18, false);
        Place(dot.GameObject, new Vector2(0f, 0.5f), new Vector2(12, 0), new Vector2(36, 36), new Vector2(0f, 0.5f));
        var value = Text(pill.GameObject, name + "Value", "0", 28, Color.White, true);
        value.Alignment = TextAnchor.MiddleRight;
        value.Rect.Stretch(56, 4, 16, 4);
        return value;
    }

    /// <summary>A pill button whose label is returned, so a language slot or the screen can write it.</summary>
    internal static (GameObject Button, UiText Label) Labelled(GameObject parent, string name, Color color, float fontSize, Action onClick,
        Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var b = PillButton(parent, name, color, "", fontSize, onClick);
        Place(b, anchor, offset, size, new Vector2(0.5f, 0.5f));
        return (b, b.Transform.Find("Label")!.GameObject.GetComponent<UiText>()!);
    }

    /// <summary>A round arrow button drawn as a chevron.</summary>
    internal static GameObject Arrow(GameObject parent, string name, bool right, Action onClick, Vector2 anchor, Vector2 offset)
    {
        var b = RoundButton(parent, name, Blue, 96, onClick);
        Place(b, anchor, offset, new Vector2(96, 96), new Vector2(0.5f, 0.5f));
        var t = Text(b, "Chevron", right ? "›" : "‹", 72, Color.White, true);
        t.Rect.Stretch(0, 8, 0, 0);
        return b;
    }

    /// <summary>A dim layer and a pop-up panel above it, both hidden; returns the layer (the one to show).</summary>
    internal static (GameObject Layer, GameObject Panel) Notice(GameObject root, string name, Vector2 size)
    {
        var layer = Group(root, name);
        var dim = Img(layer, "Dim", Dim);
        dim.Rect.Stretch();
        var panel = Img(layer, name + "Panel", PanelSolid, 34).GameObject;
        Place(panel, new Vector2(0.5f, 0.5f), Vector2.Zero, size, new Vector2(0.5f, 0.5f));
        var border = Img(panel, "Edge", Color.White.WithAlpha(0.12f), 30, false);
        border.Rect.Stretch(6, 6, 6, 6);
        layer.SetActive(false);
        return (layer, panel);
    }

    /// <summary>A padlock drawn from shapes (a shackle ring over a body), centred in <paramref name="size"/>.</summary>
    internal static GameObject Padlock(GameObject parent, string name, Vector2 anchor, Vector2 offset, float size)
    {
        var go = new GameObject(parent.World, name, parent.Transform);
        Place(go, anchor, offset, new Vector2(size, size), new Vector2(0.5f, 0.5f));
        var gold = Color.FromHex("#F5C542");
        var shackle = Img(go, "Shackle", gold, size * 0.3f, false);
        Place(shackle.GameObject, new Vector2(0.5f, 1f), new Vector2(0, -size * 0.3f), new Vector2(size * 0.6f, size * 0.6f), new Vector2(0.5f, 0.5f));
        var hole = Img(shackle.GameObject, "Hole", new Color(0.12f, 0.12f, 0.16f), size * 0.18f, false);
        hole.Rect.Stretch(size * 0.11f, size * 0.11f, size * 0.11f, size * 0.11f);
        var body = Img(go, "Body", gold, size * 0.1f, false);
        Place(body.GameObject, new Vector2(0.5f, 0f), new Vector2(0, size * 0.28f), new Vector2(size * 0.8f, size * 0.55f), new Vector2(0.5f, 0.5f));
        var keyhole = Img(body.GameObject, "Keyhole", new Color(0.2f, 0.15f, 0.05f), size * 0.05f, false);
        Place(keyhole.GameObject, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size * 0.1f, size * 0.22f), new Vector2(0.5f, 0.5f));
        return go;
    }

    /// <summary>A frame of four thin bars just outside its parent's edges.</summary>
    internal static GameObject Frame(GameObject parent, string name, Color color, float width)
    {
        var go = Group(parent, name);
        go.GetComponent<RectTransform>()!.Stretch(-width * 2, -width * 2, -width * 2, -width * 2);
        foreach (var (n, min, max) in new[]
                 {
                     ("Top", new Vector2(0, 1), new Vector2(1, 1)), ("Bottom", new Vector2(0, 0), new Vector2(1, 0)),
                     ("Left", new Vector2(0, 0), new Vector2(0, 1)), ("Right", new Vector2(1, 0), new Vector2(1, 1)),
                 })
        {
            var bar = Img(go, n, color, width / 2, false);
            var r = bar.Rect;
            r.AnchorMin = min;
            r.AnchorMax = max;
            r.Pivot = new Vector2(0.5f, 0.5f);
            r.AnchoredPosition = Vector2.Zero;
            r.SizeDelta = new Vector2(min.X == max.X ? width : 0, min.Y == max.Y ? width : 0);
        }
        return go;
    }

    /// <summary>The scene's language component, with its slots pointed at the given texts.</summary>
    internal static Langauge Language(GameObject root, params (string Slot, UiText Text)[] slots)
    {
        var lang = root.AddComponent<Langauge>();
        foreach (var (slot, text) in slots) lang[slot] = text;
        return lang;
    }

    internal static string T(World world, string key) => SelectionTexts.Get(world, key);
}
