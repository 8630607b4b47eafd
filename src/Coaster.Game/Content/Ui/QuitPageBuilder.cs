using System.Numerics;
using Coaster.Game.Frontend;
using Coaster.Runtime.Scenes;
using static Coaster.Game.Content.Ui.FrontKit;
using static Coaster.Game.Content.Ui.UiKit;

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
            var title = Text(card, "QuitTitle", "", 44, Yellow, true);
            Place(title.GameObject, new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(520, 70));
            texts.Bind(title, "QuitTitle");
            var quit = root.AddComponent<QuitPage>();
            var (no, noText) = Labelled(card, "Exit_No", Green, "", 32, _ => quit.HideQuitPage());
            Place(no, new Vector2(0.5f, 0), new Vector2(-130, 40), new Vector2(220, 90));
            texts.Bind(noText, "No");
            var (yes, yesText) = Labelled(card, "Exit_Yes", Red, "", 32, _ => quit.QuitGame());
            Place(yes, new Vector2(0.5f, 0), new Vector2(130, 40), new Vector2(220, 90));
            texts.Bind(yesText, "Yes");
            // The page outlives the scene it was made in: it speaks the language chosen since when it opens.
            quit.Relabel = () => texts.Rewrite(world);
            quit.Tint = tint;
            quit.Quit_Page = page;
            return quit;
        });
    }
}
