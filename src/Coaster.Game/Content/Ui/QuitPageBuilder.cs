using System.Numerics;
using Coaster.Game.Frontend;
using Coaster.Runtime.Scenes;
using Coaster.Runtime.Ui;
using static Coaster.Game.Content.Ui.UiKit;
using static Coaster.Game.Content.Ui.FrontKit;

namespace Coaster.Game.Content.Ui;

/// <summary>The quit page kept across scenes: made by the first front-end scene, reused by the later ones.</summary>
public static class QuitPageBuilder
{
    public static QuitPage Ensure(World world)
    {
        if (QuitPage.obj is { IsDestroyed: false } live && live.World == world) return live;
        return world.Build(() =>
        {
            var texts = new FrontTexts(world);
            var root = Canvas(world, "QuitPage", 5_000);
            var tint = Dimmer(root, "Tint", 0f);
            var page = Group(root, "Quit_Page");
            var card = Card(page, "QuitCard", new Vector2(580, 320));
            Place(Text(card, "Title", texts["QuitTitle"], 44, Yellow, true).GameObject, new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(520, 70));
            var quit = root.AddComponent<QuitPage>();
            var (no, _) = Labelled(card, "Exit_No", Green, texts["No"], 32, _ => quit.HideQuitPage());
            Place(no, new Vector2(0.5f, 0), new Vector2(-130, 40), new Vector2(220, 90));
            var (yes, _) = Labelled(card, "Exit_Yes", Red, texts["Yes"], 32, _ => quit.QuitGame());
            Place(yes, new Vector2(0.5f, 0), new Vector2(130, 40), new Vector2(220, 90));
            quit.Tint = tint;
            quit.Quit_Page = page;
            return quit;
        });
    }
}
