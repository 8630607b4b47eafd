/*
 * Drives the game's own language picker scene through a headless host and checks what a player
 * would see and cause. OpenPicker builds a fresh world for each test, registers the game's scenes
 * and loads the picker. Input then goes in through the host, by Tap or by key, and results are
 * read from the scene's components, the stored settings and the active scene's name.
 */
using Coaster.Game.Content;
using Coaster.Game.Content.Scenes;
using Coaster.Game.Localisation;
using Coaster.Runtime.Hosting;
using Coaster.Runtime.Scenes;
using Coaster.Runtime.Ui;

namespace Coaster.Game.Tests.Localisation;

[Collection(LocalisationStatics.Name)]
public sealed class LanguageSceneTests
{
    private static HeadlessHost OpenPicker()
    {
        var world = new World();
        GameScenes.RegisterAll(world);
        world.Scenes.LoadScene(LanguageScene.SceneName);
        var host = new HeadlessHost(world);
        // Tests read texts and drawn rectangles as soon as they get the host, so the scene runs
        // one frame first.
        host.Frame();
        return host;
    }

    private static void Tap(HeadlessHost host, string name)
    {
        // A missing element throws with its name, so a renamed button is told apart from a tap
        // that had no effect.
        var at = host.World.Ui.ScreenCenterOf(name) ?? throw new InvalidOperationException($"No '{name}' on screen.");
        host.PointerDown(at);
        // Press and release get a frame each, so the game meets them as two separate steps.
        host.Frame();
        host.PointerUp();
        host.Frame();
    }

    [Fact]
    public void FifteenButtonsNameTheirLanguagesInTheirOwnWords()
    {
        var host = OpenPicker();
        var select = host.World.FindObjectOfType<SelectLangauge>()!;
        var names = select.SelectBtn.Select(b => b!.GetComponentInChildren<UiText>()!.Text).ToList();

        Assert.Equal(15, names.Distinct().Count());
        // The list counts from 0 and languages from 1, so names[9] belongs to language 10.
        Assert.Equal("English", names[0]);
        Assert.Equal("日本語", names[9]);
        Assert.Equal("Tiếng Việt", names[14]);
        Assert.Equal("SELECT YOUR LANGAUGE", select.SelLangauge!.Text);
    }

    [Fact]
    public void TappingALanguageChangesTheHeaderNextAndMarker()
    {
        var host = OpenPicker();
        var select = host.World.FindObjectOfType<SelectLangauge>()!;

        Tap(host, "Language10");

        Assert.Equal(10, host.World.Services.Storage.GetInt("Langauge"));
        Assert.Equal("言語を選択", select.SelLangauge!.Text);
        Assert.Equal("次", select.NextLC!.Text);
        Assert.Equal(
            select.SelectBtn[9]!.GetComponent<RectTransform>()!.DrawnRect.Center,
            select.Point!.GetComponent<RectTransform>()!.DrawnRect.Center);
    }

    [Fact]
    public void NextOpensTheMenuWhenThereIsOne()
    {
        var host = OpenPicker();
        // An empty builder is enough here, because only the active scene's name is checked.
        host.World.Scenes.Register("Menu", _ => { });

        Tap(host, "NextBtn");

        Assert.Equal("Menu", host.World.Scenes.ActiveSceneName);
    }

    [Fact]
    public void EscapeGoesBackToTheMenu()
    {
        var host = OpenPicker();
        host.World.Scenes.Register("Menu", _ => { });

        host.Key(Runtime.Input.Key.Escape, true);
        host.Frame();
        host.Key(Runtime.Input.Key.Escape, false);
        host.Frame();

        Assert.Equal("Menu", host.World.Scenes.ActiveSceneName);
    }

    [Fact]
    public void TheLayoutFitsTheScreenWithoutOverlaps()
    {
        var host = OpenPicker();
        var select = host.World.FindObjectOfType<SelectLangauge>()!;
        var screen = new Rect(0, 0, 1280, 720);
        var panel = select.GameObject.GetComponent<RectTransform>()!.DrawnRect;
        var rects = select.SelectBtn.Select(b => b!.GetComponent<RectTransform>()!.DrawnRect)
            .Append(host.World.Find("NextBtn")!.GetComponent<RectTransform>()!.DrawnRect)
            .Append(host.World.Find("HeaderBand")!.GetComponent<RectTransform>()!.DrawnRect)
            .ToList();

        Assert.True(Inside(panel, screen));
        foreach (var r in rects) Assert.True(Inside(r, panel), r.ToString());
        // Starting j at i + 1 compares each pair once and keeps a rectangle from being tested
        // against itself, which would count as an overlap.
        for (var i = 0; i < rects.Count; i++)
            for (var j = i + 1; j < rects.Count; j++)
                Assert.False(Overlap(rects[i], rects[j]), $"{rects[i]} overlaps {rects[j]}");
    }

    /// <summary>
    /// Edges are inclusive: a rectangle flush with the outer one still counts as inside.
    /// </summary>
    private static bool Inside(Rect r, Rect outer) => r.X >= outer.X && r.Y >= outer.Y && r.Max.X <= outer.Max.X && r.Max.Y <= outer.Max.Y;

    /// <summary>
    /// Comparisons are strict, so neighbours may touch: if a ends at X 10 and b starts at X 10,
    /// then 10 &lt; 10 is false and there is no overlap.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.X < b.Max.X && b.X < a.Max.X && a.Y < b.Max.Y && b.Y < a.Max.Y;
}
