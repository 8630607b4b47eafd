/*
 * Builds the loading screen in one of two forms, chosen by Loading.Pending. The usual form lays
 * out a bar, a train, a percentage label and a spinner, then hands the bar, train and label to a
 * LoadingScript on the root. The classic form makes its own camera and canvas and gives one line
 * of text to a Loading component. Both methods only create objects at their starting values;
 * movement is left to the attached components.
 */
using System.Numerics;
using Coaster.Game.Content.Ui;
using Coaster.Game.Frontend;
using Coaster.Game.State;
using Coaster.Runtime.Rendering;
using Coaster.Runtime.Scenes;
using Coaster.Runtime.Ui;
using static Coaster.Game.Content.Ui.FrontKit;
using static Coaster.Game.Content.Ui.UiKit;

namespace Coaster.Game.Content.Scenes;

/// <summary>The loading screen ("Loading"): a bar that fills, a train running along it, the percentage.</summary>
public static class LoadingScene
{
    public const string Name = "Loading";

    /// <summary>Where the train starts, from the bar's centre (it runs 370 units to the right).</summary>
    public const float TruckStart = -185f;

    public static void Build(World world)
    {
        // The classic branch returns before SceneOpening.Ui is called, so the world gets one root
        // or the other and not both.
        if (Loading.Pending)
        {
            BuildClassic(world);
            return;
        }
        var (root, texts) = SceneOpening.Ui(world, Name);
        var loading = root.AddComponent<LoadingScript>();

        Label(root, "LoadingText", texts["Loading"], 44, Color.White, new Vector2(0.5f, 0.5f), new Vector2(0, 150), new Vector2(700, 70));

        var track = Img(root, "BarBack", Track, 20, false);
        Place(track.GameObject, new Vector2(0.5f, 0.5f), new Vector2(0, -20), new Vector2(440, 40), new Vector2(0.5f, 0.5f));
        var fill = Img(track.GameObject, "fillBar", Yellow, 0, false);
        // The inset of 6 on each side leaves a 428 by 28 fill inside the 440 by 40 track.
        fill.Rect.Stretch(6, 6, 6, 6);
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;

        // The little train rides on top of the bar, from its left end to its right end.
        var truck = Group(root, "truck");
        // At x = -185 the 70-unit body reaches from -220 to -150, so its back is level with the
        // bar's left end (440 / 2 = 220). After the 370-unit run it stands at 185 and its front
        // meets the right end at 220.
        Place(truck, new Vector2(0.5f, 0.5f), new Vector2(TruckStart, 28), new Vector2(70, 40), new Vector2(0.5f, 0.5f));
        var body = Img(truck, "Body", Red, 10, false);
        Place(body.GameObject, new Vector2(0.5f, 0.5f), new Vector2(0, 6), new Vector2(70, 28), new Vector2(0.5f, 0.5f));
        foreach (var x in new[] { -20f, 20f })
        {
            var wheel = Img(truck, "Wheel", Color.White, 9, false);
            Place(wheel.GameObject, new Vector2(0.5f, 0.5f), new Vector2(x, -12), new Vector2(18, 18), new Vector2(0.5f, 0.5f));
            // A round disc of one colour looks the same at every angle, so the turning component
            // goes on this bar, where the motion shows.
            var spoke = Img(wheel.GameObject, "Spoke", Ink, 0, false);
            Place(spoke.GameObject, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(16, 4), new Vector2(0.5f, 0.5f));
            spoke.GameObject.AddComponent<loadingWheel>();
        }

        var percent = Label(root, "loadingPercentage", "0%", 38, Yellow, new Vector2(0.5f, 0.5f), new Vector2(0, -90), new Vector2(300, 60));

        // A turning wedge over a faint disc.
        var disc = Img(root, "SpinnerDisc", Color.White.WithAlpha(0.2f), 30, false);
        Place(disc.GameObject, new Vector2(1f, 0f), new Vector2(-70, 70), new Vector2(60, 60), new Vector2(0.5f, 0.5f));
        var ring = Img(disc.GameObject, "Spinner", Color.White.WithAlpha(0.85f), 30, false);
        ring.FillMethod = FillMethod.Radial360;
        // 0.3 of a full circle gives a wedge of 108 degrees.
        ring.FillAmount = 0.3f;
        ring.Rect.Stretch();
        ring.GameObject.AddComponent<LoadingRotate>();

        loading.fillBar = fill;
        loading.truck = truck;
        loading.loadingPercentage = percent;
        // The script's stored position starts from the same constant as the truck's placement
        // above; change one alone and the two disagree from the start.
        loading.tempTruckPos = TruckStart;
    }

    /// <summary>The classic pages' loader: "Loading..." while the asked-for scene opens at once.</summary>
    private static void BuildClassic(World world)
    {
        StateObjects.Create(world);
        var texts = new FrontTexts(world);
        var cam = new GameObject(world, "Main Camera") { Tag = "MainCamera" };
        cam.AddComponent<Camera>();
        cam.AddComponent<Coaster.Runtime.Audio.AudioListener>();
        var root = Canvas(world, "Canvas");
        Backdrop(root, "Backdrop", Color.FromHex("#16325C"), Color.FromHex("#2E5BDA"));
        var loading = root.AddComponent<Loading>();
        // Word keeps the translated word apart from the label that shows it, so the label's text
        // can change without losing the word.
        loading.Word = texts["Loading"];
        loading.Loadingtext = Label(root, "Loadingtext", texts["Loading"], 48, Color.White, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(700, 80));
    }
}
