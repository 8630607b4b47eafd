using System.Numerics;
using Coaster.Game.Frontend;
using Coaster.Runtime.Rendering;
using Coaster.Runtime.Scenes;
using static Coaster.Game.Content.Ui.UiKit;

namespace Coaster.Game.Content.Ui;

/// <summary>The link component of a screen with its "no address is set" notice, a strip near the bottom that takes no presses.</summary>
public static class LinkNoticeBuilder
{
    /// <summary><paramref name="height"/>: the strip's centre above the screen's foot, clear of the screen's main buttons.</summary>
    public static OutsideLink Build(GameObject root, FrontTexts texts, float height = 60f)
    {
        var link = root.AddComponent<OutsideLink>();
        var strip = Img(root, "NoAddressNotice", new Color(0.05f, 0.05f, 0.1f, 1f), 24, false).GameObject;
        Place(strip, new Vector2(0.5f, 0f), new Vector2(0, height), new Vector2(640, 64), new Vector2(0.5f, 0.5f));
        var text = texts.Bind(Text(strip, "Text", "", 26, Color.White, true), "NoAddress");
        text.Rect.Stretch(16, 4, 16, 4);
        text.RaycastTarget = false;
        strip.SetActive(false);
        link.Notice = strip;
        return link;
    }
}
