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

    private static void Strip(GameObject screen, bool withNewBest)
    {
        var root = Group(screen, "Records");
        Place(root, new Vector2(0.5f, 1f), new Vector2(0f, -16f), new Vector2(980f, 96f), new Vector2(0.5f, 1f));
        var panel = root.AddComponent<RunRecordPanel>();

        var best = Text(root, "RecordBest", "", 30, Color.White, true);
        best.Rect.Anchor(new Vector2(0.5f, 1f), new Vector2(980f, 44f), Vector2.Zero, new Vector2(0.5f, 1f));
        panel.Best = best;
        var crashes = Text(root, "RecordCrashes", "", 24, Color.White, false);
        crashes.Rect.Anchor(new Vector2(0.5f, 1f), new Vector2(980f, 36f), new Vector2(0f, -46f), new Vector2(0.5f, 1f));
        panel.Crashes = crashes;

        if (withNewBest)
        {
            var badge = Img(root, "NewBest", Yellow, 22, false);
            badge.Rect.Anchor(new Vector2(0.5f, 0f), new Vector2(300f, 50f), new Vector2(0f, -56f), new Vector2(0.5f, 1f));
            var label = TextKey.On(Text(badge.GameObject, "Label", "", 28, Ink, true), "RecordNew");
            label.Rect.Stretch(8, 4, 8, 4);
            badge.GameObject.SetActive(false);
            panel.NewBest = badge.GameObject;
        }

        var watch = Img(screen, "ReplayBtn", Blue, 40);
        watch.Rect.Anchor(new Vector2(1f, 0f), new Vector2(340f, 84f), new Vector2(-28f, 28f), new Vector2(1f, 0f));
        watch.GameObject.AddComponent<Button>().Clicked += _ => panel.Watch();
        var watchLabel = TextKey.On(Text(watch.GameObject, "Label", "", 28, Color.White, true), "ReplayWatch");
        watchLabel.Rect.Stretch(12, 6, 12, 6);
        panel.WatchBtn = watch.GameObject;
        panel.WatchLabel = watchLabel;
    }
}
