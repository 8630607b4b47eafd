/*
 * Builds the controls page in code: a row for each rebindable action, three option toggles, a
 * message line, and reset and close buttons. Build adds the ControlsPage component to the root,
 * binds the buttons to its methods and stores the texts it has to update. The root stays active
 * while the dim layer, kept as Panel, is what gets hidden. Captions are made empty and given a
 * text key, whereas key names, option states and the message are left for the page to write.
 */
using System.Numerics;
using Coaster.Game.Frontend;
using Coaster.Game.Localisation;
using Coaster.Game.Session;
using Coaster.Runtime.Rendering;
using Coaster.Runtime.Scenes;
using Coaster.Runtime.Ui;
using static Coaster.Game.Content.Ui.UiKit;

namespace Coaster.Game.Content.Ui;

/// <summary>The controls page over the menu: a dimmed screen with the page card, opened from a button on the settings pop-up.</summary>
internal static class ControlsPageBuilder
{
    /// <summary>
    /// The vertical step from one action to the next; the widgets are 6 shorter, which leaves a gap
    /// between rows.
    /// </summary>
    private const float RowHeight = 52f;

    /// <summary>
    /// Returns the page component with its panel hidden. For right-to-left text the horizontal
    /// offsets of the rows and options are multiplied by -1, so the columns swap sides while their
    /// order from the reading edge stays the same.
    /// </summary>
    public static ControlsPage Build(GameObject root, GameObject? settingsPopup, bool rightToLeft)
    {
        var page = root.AddComponent<ControlsPage>();
        var m = rightToLeft ? -1f : 1f;
        var dim = Img(root, "ControlsPage", Dim);
        dim.Rect.Stretch();
        page.Panel = dim.GameObject;
        var card = Img(dim.GameObject, "ControlsCard", PanelSolid, 34).GameObject;
        Place(card, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(980, 680), new Vector2(0.5f, 0.5f));

        var title = TextKey.On(Text(card, "CtlTitle", "", 44, Yellow, true), "CtlTitle");
        title.Rect.Anchor(new Vector2(0.5f, 1f), new Vector2(700, 60), new Vector2(0, -20), new Vector2(0.5f, 1f));

        // Offsets are measured down from the card's top edge: the first row is at -96, the second
        // at -148, and so on by RowHeight. The card's height is fixed, so more rebindable actions
        // push the toggles towards the message and reset button below.
        var y = -96f;
        foreach (var action in ControlSettings.Rebindable)
        {
            var name = TextKey.On(Text(card, "Name" + action, "", 28, Color.White, true), ControlsPage.NameKey(action));
            name.Rect.Anchor(new Vector2(0.5f, 1f), new Vector2(300, RowHeight - 6), new Vector2(-300 * m, y), new Vector2(0.5f, 1f));
            var keys = Text(card, "Keys" + action, "", 28, Yellow, false);
            keys.Rect.Anchor(new Vector2(0.5f, 1f), new Vector2(300, RowHeight - 6), new Vector2(20 * m, y), new Vector2(0.5f, 1f));
            // KeyTexts gets one entry per action in the order of ControlSettings.Rebindable, so an
            // index into one matches the same index in the other. Skipping a row here would break
            // that pairing.
            page.KeyTexts.Add(keys);
            // The foreach variable is new on each pass, so each button's handler keeps its own
            // action and not the last one.
            var change = Button(card, "Change" + action, Blue, "CtlChange", () => page.Change(action));
            Place(change, new Vector2(0.5f, 1f), new Vector2(330 * m, y), new Vector2(220, RowHeight - 6), new Vector2(0.5f, 1f));
            y -= RowHeight;
        }

        y -= 10f;
        // After the loop y already points below the last row, so the three options follow however
        // many actions there are. The stored texts are the captions inside the toggles, which the
        // page fills with the current state.
        page.MotionState = Option(card, "Motion", "CtlMotion", -310f, y, m, page.ToggleMotion);
        page.HudState = Option(card, "LargeHud", "CtlLargeHud", 0f, y, m, page.ToggleLargeHud);
        page.GhostState = Option(card, "Ghost", "CtlGhost", 310f, y, m, page.ToggleGhost);

        // Starts empty and is anchored to the card's foot, above the reset button, so it does not
        // move with the number of rows.
        var message = Text(card, "CtlMessage", "", 24, Color.White, false);
        message.Rect.Anchor(new Vector2(0.5f, 0f), new Vector2(900, 40), new Vector2(0, 96), new Vector2(0.5f, 0f));
        page.Message = message;

        var reset = Button(card, "ControlsReset", Orange, "CtlReset", page.ResetKeys);
        Place(reset, new Vector2(0.5f, 0f), new Vector2(0, 24), new Vector2(260, 62), new Vector2(0.5f, 0f));
        var close = Img(card, "ControlsClose", Red, 32);
        close.GameObject.AddComponent<Button>().Clicked += _ => page.Close();
        Text(close.GameObject, "X", "X", 34, Color.White, true).Rect.Stretch();
        Place(close.GameObject, new Vector2(1f, 1f), new Vector2(16, 16), new Vector2(64, 64), new Vector2(1f, 1f));
        // Hidden last, once all children exist. The component is on the root and not on this
        // object, so it remains on an active object while the page is closed.
        dim.GameObject.SetActive(false);

        // Without a settings pop-up the page is still built and returned, and the caller has to
        // open it through the component.
        if (settingsPopup != null)
        {
            var open = Button(settingsPopup, "ControlsBtn", Green, "CtlTitle", page.Open);
            Place(open, new Vector2(0f, 1f), new Vector2(24, -24), new Vector2(200, 56), new Vector2(0f, 1f));
        }
        return page;
    }

    /// <summary>
    /// Returns the text inside the toggle, not the label above it. The toggle hangs 38 below the
    /// label's y, which clears the label's height of 34 by 4.
    /// </summary>
    private static UiText Option(GameObject card, string name, string labelKey, float x, float y, float m, Action toggle)
    {
        var label = TextKey.On(Text(card, name + "Label", "", 22, Color.White, false), labelKey);
        label.Rect.Anchor(new Vector2(0.5f, 1f), new Vector2(290, 34), new Vector2(x * m, y), new Vector2(0.5f, 1f));
        var button = Button(card, name + "Toggle", Blue, null, toggle);
        Place(button, new Vector2(0.5f, 1f), new Vector2(x * m, y - 38), new Vector2(150, 50), new Vector2(0.5f, 1f));
        // The null-forgiving mark holds because Button always gives its image a text child, even
        // when no label key is passed.
        return button.GetComponentInChildren<UiText>()!;
    }

    /// <summary>A button whose label reads <paramref name="labelKey"/>'s text, or is left to its page when null.</summary>
    private static GameObject Button(GameObject parent, string name, Color color, string? labelKey, Action onClick)
    {
        var image = Img(parent, name, color, 24);
        image.GameObject.AddComponent<Runtime.Ui.Button>().Clicked += _ => onClick();
        var label = Text(image.GameObject, "Label", "", 24, Color.White, true);
        if (labelKey != null) TextKey.On(label, labelKey);
        label.Rect.Stretch(8, 4, 8, 4);
        return image.GameObject;
    }
}
