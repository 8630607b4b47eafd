using System.Numerics;
using Coaster.Game.Localisation;
using Coaster.Game.Session;
using Coaster.Runtime.Rendering;
using Coaster.Runtime.Scenes;
using Coaster.Runtime.Ui;
using static Coaster.Game.Content.Ui.UiKit;

namespace Coaster.Game.Content.Ui;

/// <summary>The records strip along the top of an end screen and its watch-the-replay button in the bottom corner.</summary>
internal static class RecordsBuilder
{
    /// <summary>Adds the strip and button to the complete and fail screens of a level's HUD.</summary>
    public static void Add(World world, GameObject? complete, GameObject? fail) =>
        world.Build(() =>
        {
            if (complete != null) Strip(complete, withNewBest: true);
            if (fail != null) Strip(fail, withNewBest: false);
        });

    /// <summary>The banner a replay shows along the top of the HUD (hidden otherwise).</summary>
    public static GameObject ReplayBanner(GameObject hud) => hud.World.Build(() =>
    {
        var banner = Img(hud, "ReplayBanner", Panel, 20, false);
        banner.Rect.Anchor(new Vector2(0.5f, 1f), new Vector2(760f, 56f), new Vector2(0f, -96f), new Vector2(0.5f, 1f));
        var text = TextKey.On(Text(banner.GameObject, "Label", "", 26, Yellow, true), "ReplayBanner");
        text.Rect.Stretch(12, 4, 12, 4);
        banner.GameObject.SetActive(false);
        return banner.GameObject;
    });

    private static void Strip(GameObject screen, bool withNewBest)
    {
        // The record reads as one line under the card; the card and its buttons keep their places.
        var root = Group(screen, "Records");
        (root.GetComponent<RectTransform>() ?? root.AddComponent<RectTransform>()).Stretch();
        var panel = root.AddComponent<RunRecordPanel>();
        var best = Text(root, "RecordLine", "", 26, Color.White, true);
        best.Rect.Anchor(new Vector2(0.5f, 0f), new Vector2(1100f, 40f), new Vector2(0f, 4f), new Vector2(0.5f, 0f));
        panel.Best = best;

        if (withNewBest)
        {
            // A sticker on the card's top right corner.
            var badge = Img(root, "NewBest", Yellow, 22, false);
            badge.Rect.Anchor(new Vector2(0.5f, 1f), new Vector2(250f, 54f), new Vector2(400f, -8f), new Vector2(0.5f, 1f));
            var label = TextKey.On(Text(badge.GameObject, "Label", "", 28, Ink, true), "RecordNew");
            label.Rect.Stretch(8, 4, 8, 4);
            badge.GameObject.SetActive(false);
            panel.NewBest = badge.GameObject;
        }

        // Bottom left, under the shop button, clear of the card's own buttons.
        var watch = Img(root, "ReplayBtn", Blue, 30);
        watch.Rect.Anchor(new Vector2(0f, 0f), new Vector2(210f, 96f), new Vector2(18f, 52f), new Vector2(0f, 0f));
        watch.GameObject.AddComponent<Button>().Clicked += _ => panel.Watch();
        var watchLabel = TextKey.On(Text(watch.GameObject, "Label", "", 24, Color.White, true), "ReplayWatch");
        watchLabel.Rect.Stretch(10, 6, 10, 6);
        panel.WatchBtn = watch.GameObject;
        panel.WatchLabel = watchLabel;
    }
}
