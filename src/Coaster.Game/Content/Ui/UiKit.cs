/*
 * Holds the shared palette and the builders that turn a parent object into finished UI children.
 * Img and Text create the basic elements, and Popup, RoundButton and PillButton compose them with
 * borders, labels, animators and click handlers. Each builder attaches its object to the parent at
 * once, so a caller only positions it, usually through Place or Stretch, and hides it if it should
 * not start visible. Nothing is cached here; the colours are the only state.
 */
using System.Numerics;
using Coaster.Runtime.Rendering;
using Coaster.Runtime.Scenes;
using Coaster.Runtime.Ui;

namespace Coaster.Game.Content.Ui;

/// <summary>The game's UI look: palette and the small element builders every screen shares.</summary>
internal static class UiKit
{
    internal static readonly Color Panel = new(0.09f, 0.13f, 0.24f, 0.86f);
    internal static readonly Color PanelSolid = new(0.12f, 0.17f, 0.3f, 0.97f);
    internal static readonly Color Track = new(0.04f, 0.06f, 0.13f, 0.92f);
    internal static readonly Color Dim = new(0f, 0f, 0f, 0.6f);
    internal static readonly Color Yellow = Color.FromHex("#FFC83D");
    internal static readonly Color Green = Color.FromHex("#34C759");
    internal static readonly Color Red = Color.FromHex("#FF453A");
    internal static readonly Color Blue = Color.FromHex("#2F8CFF");
    internal static readonly Color Orange = Color.FromHex("#FF9F0A");
    internal static readonly Color Pink = Color.FromHex("#FF5C8A");
    /// <summary>
    /// Also acts as a marker: Text drops the outline for exactly this colour, so changing it here
    /// changes both together.
    /// </summary>
    internal static readonly Color Ink = new(0.08f, 0.08f, 0.12f);
    internal static readonly Color Shadow = new(0f, 0f, 0f, 0.55f);

    /// <summary>
    /// Centres a card of the given size on its parent and leaves it active; callers that want it
    /// closed at first deactivate it themselves.
    /// </summary>
    internal static GameObject Popup(GameObject parent, string name, Vector2 size)
    {
        var popup = Img(parent, name, PanelSolid, 34).GameObject;
        Place(popup, new Vector2(0.5f, 0.5f), Vector2.Zero, size, new Vector2(0.5f, 0.5f));
        var border = Img(popup, "Edge", Color.White.WithAlpha(0.12f), 30, false);
        border.Rect.Stretch(6, 6, 6, 6);
        var anim = popup.AddComponent<Animator>();
        anim.Controller = AnimatorController.Popup();
        // Pop-ups still open and close while the game clock is frozen.
        anim.IgnoreTimeScale = true;
        return popup;
    }

    /// <summary>
    /// A container with no image that fills its parent; calling Place on it afterwards replaces the
    /// stretch with a fixed size.
    /// </summary>
    internal static GameObject Group(GameObject parent, string name)
    {
        var go = new GameObject(parent.World, name, parent.Transform);
        go.AddComponent<RectTransform>().Stretch();
        return go;
    }

    /// <summary>
    /// Returns the same object so that hiding can be chained onto a builder call.
    /// </summary>
    internal static GameObject Hidden(GameObject go)
    {
        go.SetActive(false);
        return go;
    }

    /// <summary>
    /// Pass false for raycast on decoration laid over a control, as the button builders do, so the
    /// control's own image stays the target.
    /// </summary>
    internal static Image Img(GameObject parent, string name, Color color, float radius = 0f, bool raycast = true)
    {
        var go = new GameObject(parent.World, name, parent.Transform);
        var image = go.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = radius;
        image.RaycastTarget = raycast;
        return image;
    }

    internal static UiText Text(GameObject parent, string name, string text, float size, Color color, bool bold)
    {
        var go = new GameObject(parent.World, name, parent.Transform);
        var t = go.AddComponent<UiText>();
        t.Text = text;
        t.FontSize = size;
        t.Color = color;
        t.Bold = bold;
        // Dark Ink text gets a clear outline, every other colour the translucent dark one.
        t.Outline = color == Ink ? Color.Clear : Shadow;
        return t;
    }

    internal static GameObject RoundButton(GameObject parent, string name, Color color, float size, Action? onClick)
    {
        // Half the size as radius makes a circle: size 72 gives 36, and the rim below gets 32.
        var image = Img(parent, name, color, size / 2f);
        var button = image.GameObject.AddComponent<Button>();
        // A null onClick still leaves a Button, so the caller can attach its own behaviour to the
        // returned object.
        if (onClick != null) button.Clicked += _ => onClick();
        var rim = Img(image.GameObject, "Rim", Color.White.WithAlpha(0.18f), size / 2f - 4f, false);
        rim.Rect.Stretch(6, size / 2f, 6, 6);
        return image.GameObject;
    }

    internal static GameObject PillButton(GameObject parent, string name, Color color, string label, float fontSize, Action onClick)
    {
        var image = Img(parent, name, color, 40);
        image.GameObject.AddComponent<Button>().Clicked += _ => onClick();
        var gloss = Img(image.GameObject, "Gloss", Color.White.WithAlpha(0.16f), 30, false);
        gloss.Rect.Stretch(6, 40, 6, 6);
        var text = Text(image.GameObject, "Label", label, fontSize, Color.White, true);
        text.Rect.Stretch(12, 6, 12, 6);
        return image.GameObject;
    }

    /// <summary>
    /// Takes offset before size, while Anchor takes size before offset, so the two are swapped
    /// here. An existing RectTransform is reused, and a null pivot is passed on as it is.
    /// </summary>
    internal static void Place(GameObject go, Vector2 anchor, Vector2 offset, Vector2 size, Vector2? pivot = null) =>
        (go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>()).Anchor(anchor, size, offset, pivot);
}
