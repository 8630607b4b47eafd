/*
 * Tests the picker's selection logic by calling Select directly instead of tapping buttons. The
 * Picker helper builds the panel under a bare canvas in a small scene and returns it with its
 * world. Tests then compare the stored language number, the marker's position and the panel's two
 * texts with the shared text table or with fixed words. The last test adds a Langauge component to
 * show that other scene texts change only when it is told to.
 */
using Coaster.Game.Content.Scenes;
using Coaster.Game.Localisation;
using Coaster.Runtime.Hosting;
using Coaster.Runtime.Scenes;
using Coaster.Runtime.Ui;

namespace Coaster.Game.Tests.Localisation;

[Collection(LocalisationStatics.Name)]
public sealed class SelectLangaugeTests
{
    /// <summary>
    /// The scene's builder assigns the captured local, so the picker is non-null only once the
    /// scene has been loaded; the frame then runs before any test reads positions.
    /// </summary>
    private static (World World, LanguagePicker Picker) Picker()
    {
        var world = new World();
        LanguagePicker? picker = null;
        world.Scenes.Register("SplashScreen", w =>
        {
            var canvas = new GameObject(w, "Canvas");
            canvas.AddComponent<Canvas>();
            picker = LanguageScene.BuildPicker(w, canvas.Transform);
        });
        world.Scenes.LoadScene("SplashScreen");
        new HeadlessHost(world).Frame();
        return (world, picker!);
    }

    private static System.Numerics.Vector2 PivotOf(GameObject go) => go.GetComponent<RectTransform>()!.PivotPoint;

    /// <summary>
    /// Without the scene's builder the component still has its 15 entries, each null, so code using
    /// them must expect null.
    /// </summary>
    [Fact]
    public void AFreshPickerHasFifteenEmptyEntries()
    {
        var go = new GameObject(new World());
        var select = go.AddComponent<SelectLangauge>();
        Assert.Equal(15, select.SelectBtn.Count);
        Assert.All(select.SelectBtn, Assert.Null);
    }

    public static TheoryData<int> AllLanguages() => new(Enumerable.Range(1, 15));

    [Theory]
    [MemberData(nameof(AllLanguages))]
    public void SelectingStoresMovesTheMarkerAndSpeaksTheLanguage(int lang)
    {
        var (world, p) = Picker();

        p.Select.Select(lang);

        Assert.Equal(lang, world.Services.Storage.GetInt("Langauge"));
        // Language numbers start at 1 and buttons at 0: language 15 uses entry 14.
        Assert.Equal(PivotOf(p.Select.SelectBtn[lang - 1]!), PivotOf(p.Select.Point!));
        Assert.Equal(TextScene.Table.Get(lang, "SelLangauge"), p.Select.SelLangauge!.Text);
        Assert.Equal(TextScene.Table.Get(lang, "NextLC"), p.Select.NextLC!.Text);
    }

    /// <summary>
    /// Valid numbers run from 1 to 15, so 0 and 16 sit just outside either end.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(16)]
    [InlineData(-1)]
    public void OtherValuesDoNothing(int value)
    {
        var (world, p) = Picker();
        // Selecting 4 first gives a known state, so an ignored value must leave the number, marker
        // and Chinese header as they are.
        p.Select.Select(4);
        var marker = PivotOf(p.Select.Point!);

        p.Select.Select(value);

        Assert.Equal(4, world.Services.Storage.GetInt("Langauge"));
        Assert.Equal(marker, PivotOf(p.Select.Point!));
        Assert.Equal("选择你的语言", p.Select.SelLangauge!.Text);
    }

    [Fact]
    public void SelectingWithoutAMarkerTargetStillStoresAndWrites()
    {
        var (world, p) = Picker();
        // Entry 8 is the button of language 9; with it gone the marker has nowhere to go and stays
        // put, while storing and text writing go on.
        p.Select.SelectBtn[8] = null;
        var marker = PivotOf(p.Select.Point!);

        p.Select.Select(9);

        Assert.Equal(9, world.Services.Storage.GetInt("Langauge"));
        Assert.Equal(marker, PivotOf(p.Select.Point!));
        Assert.Equal("IL PROSSIMO", p.Select.NextLC!.Text);
    }

    [Fact]
    public void TheSceneTextsWaitForTheLanguageComponent()
    {
        var (world, p) = Picker();
        var lang = p.Root.AddComponent<Langauge>();
        var loading = new GameObject(world, "LoadingText", p.Root.Transform).AddComponent<UiText>();
        lang.Loading = loading;
        new HeadlessHost(world).Frame();
        Assert.Equal("Loading", loading.Text);

        // Select stores language 8, yet the label keeps its English text until LangaugeChange runs
        // below.
        p.Select.Select(8);
        Assert.Equal("Loading", loading.Text);

        Langauge.instance!.LangaugeChange();
        Assert.Equal("Memuat", loading.Text);
    }
}
