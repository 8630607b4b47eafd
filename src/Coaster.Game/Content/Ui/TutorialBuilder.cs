using System.Numerics;
using Coaster.Game.Localisation;
using Coaster.Game.Session;
using Coaster.Runtime.Rendering;
using Coaster.Runtime.Scenes;
using static Coaster.Game.Content.Ui.UiKit;

namespace Coaster.Game.Content.Ui;

/// <summary>
/// The tutorial of a tutorial level: the <see cref="Helplevel"/> with its accelerate, brake and turn
/// pictures beside the controls they teach (each with a pointing finger), the tutorial picture and its
/// replay button, wired to the level's lever and switch bar.
/// </summary>
public static class TutorialBuilder
{
    public static Helplevel? Build(World world, UIcontrol ui, int tutorial)
    {
        if (tutorial is not (1 or 2) || ui.Verticalset?.Transform.Parent?.GameObject is not { } hud) return null;
        var store = world.Services.Storage;
        // A level opened before any language was chosen speaks English, as the language pages start.
        var language = store.HasKey(Langauge.LangaugeKey) ? Languages.FromStored(store.GetInt(Langauge.LangaugeKey)) : Languages.English;
        var table = TextTable.Shared(world.Services.Log);
        string T(string slot) => table.HasSlot(slot) ? table.Get(language, slot) : slot;

        var root = Group(hud, "Tutorial");
        var help = root.AddComponent<Helplevel>();
        help.Levelnumber = tutorial;
        help.Verticalset = ui.Verticalset;
        help.Horizontalset = ui.Horizontalset;
        // Beside the lever, the finger pushing up or pulling down; beside the switch bar, the finger sliding.
        // Above the speed cues' banner, which must stay readable beside the card.
        help.Accelobj = Lesson(root, "Accelobj", T("TutAccelerate"), Green, new Vector2(1, 0), new Vector2(-345, 300), "Y", 0f, 76f);
        help.Deaccelobj = Lesson(root, "Deaccelobj", T("TutBrake"), Orange, new Vector2(1, 0), new Vector2(-345, 300), "Y", 76f, 0f);
        help.Turnobj = Lesson(root, "Turnobj", T("TutTurn"), Yellow, new Vector2(0, 0), new Vector2(270, 220), "X", 60f, -60f);

        // The picture and its replay button sit under the counters, on the centre anchor as the counters do, so
        // a taller window moves them together.
        var picture = Img(root, "Showtutimg", PanelSolid, 24, false);
        Place(picture.GameObject, new Vector2(0.5f, 0.5f), new Vector2(0, 205), new Vector2(560, 90), new Vector2(0.5f, 0.5f));
        var pictureText = Text(picture.GameObject, "Text", T(tutorial == 1 ? "TutBrake" : "TutTurn"), 30, Color.White, true);
        pictureText.Rect.Stretch(12, 8, 12, 8);
        help.Showtutimg = picture.GameObject;

        var replay = RoundButton(root, "Showtutorialcollider", Blue, 72, null);
        Place(replay, new Vector2(0.5f, 0.5f), new Vector2(330, 218), new Vector2(72, 72), new Vector2(0.5f, 0.5f));
        Place(Text(replay, "Mark", "?", 40, Color.White, true).GameObject, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(72, 72), new Vector2(0.5f, 0.5f));
        replay.AddComponent<Showtutnow>();
        help.Showtutorialcollider = replay;
        return help;
    }

    private static GameObject Lesson(GameObject root, string name, string text, Color accent, Vector2 anchor, Vector2 at, string axis, float from, float to)
    {
        var card = Img(root, name, PanelSolid, 24, false).GameObject;
        // Room for two lines above the lane and the finger at the top of its stroke: longer translations wrap
        // and must neither shrink past reading nor run under the finger.
        Place(card, anchor, at, new Vector2(330, 204), new Vector2(0.5f, 0.5f));
        var label = Text(card, "Text", FrontKit.Wrap(text, 22), 28, accent, true);
        Place(label.GameObject, new Vector2(0.5f, 1), new Vector2(0, -10), new Vector2(310, 84));
        var lane = Img(card, "Lane", Track, 12, false).GameObject;
        Place(lane, new Vector2(0.5f, 0), new Vector2(0, 14), axis == "Y" ? new Vector2(30, 76) : new Vector2(200, 30), new Vector2(0.5f, 0));
        var finger = Img(lane, "Finger", Pink, 20, false).GameObject;
        var start = axis == "Y" ? new Vector2(0, from - 38f) : new Vector2(from, 0);
        Place(finger, new Vector2(0.5f, 0.5f), start, new Vector2(40, 40), new Vector2(0.5f, 0.5f));
        Place(Img(finger, "Nail", Color.White.WithAlpha(0.8f), 6, false).GameObject, new Vector2(0.5f, 1), new Vector2(0, -4), new Vector2(14, 12), new Vector2(0.5f, 1));
        var anim = finger.AddComponent<Fingeranim>();
        anim.Axisname = axis;
        anim.Value = axis == "Y" ? to - 38f : to;
        anim.Speed = 0.8f;
        card.SetActive(false);
        return card;
    }
}
