/*
 * Checks the text table that is read from one JSON file per language, first as shipped and then
 * with damage done on purpose. Tests of the shipped texts load the real folder strictly through
 * Repo. Tests of damage call CopyOfTexts, change the copy with Edit or file calls, and load that
 * folder. A strict load throws on a gap, while a lenient one fills it from English and logs it; a
 * gap in English itself throws in both modes. Temporary folders are listed in _temps and deleted
 * by Dispose.
 */
using Coaster.Game.Content.Data;
using Coaster.Game.Localisation;
using Coaster.Runtime.Services;

namespace Coaster.Game.Tests.Localisation;

public sealed class TextTableTests : IDisposable
{
    /// <summary>
    /// This is the real content folder, so tests only read it; changes belong in a folder from
    /// CopyOfTexts.
    /// </summary>
    private static readonly string TextsFolder = ContentPaths.PathOf("texts");
    /// <summary>
    /// xUnit builds a new instance for each test case, so the list holds the folders of one case
    /// only.
    /// </summary>
    private readonly List<string> _temps = new();

    public void Dispose()
    {
        foreach (var t in _temps)
            if (Directory.Exists(t)) Directory.Delete(t, true);
    }

    /// <summary>
    /// Reads the files afresh on each call. As the load is strict, a gap in any language fails the
    /// caller before its own checks run.
    /// </summary>
    private static TextTable Repo() => TextTable.Load(TextsFolder, new MemoryLog(), strict: true);

    [Fact]
    public void TheShippedTableIsCompleteInEveryLanguage()
    {
        var log = new MemoryLog();
        var table = TextTable.Load(TextsFolder, log, strict: true);
        // Strict loading would already have thrown on a gap; the empty log adds that nothing was
        // reported on the way.
        Assert.Empty(log.Lines);
        // Language numbers start at 1 and Count is itself a valid number, hence the inclusive end.
        for (var lang = 1; lang <= Languages.Count; lang++)
            foreach (var slot in TextGroups.TableKeys)
                Assert.False(string.IsNullOrWhiteSpace(table.Get(lang, slot)), $"{Languages.CodeOf(lang)} {slot}");
    }

    // The texts everyone agreed on, with the corrected ones in place.
    [Theory]
    [InlineData(1, "Play", "Back", "Pause", "LEVEL COMPLETE", "CRASHED", "SELECT YOUR LANGAUGE", "NEXT")]
    [InlineData(2, "لعب", "عودة", "وقفة", "انتهت المرحلة", "تحطم", "ختر لغتك", "التالى")]
    [InlineData(3, "খেলো", "পেছনে", "বিরতি দিন", "লক্ষ্যপূর্ন", "ক্রাশ হয়েছে", "আপনার ভাষা নির্বাচন করুন", "পরবর্তী")]
    [InlineData(4, "玩", "返回", "暂停", "级别完成", "崩溃", "选择你的语言", "下一个")]
    [InlineData(5, "Jouer", "Retour", "Pause", "NIVEAU COMPLET", "ÉCRASÉ", "choisissez votre langue", "SUIVANTE")]
    [InlineData(6, "Spielen", "Zurück", "Pause", "LEVEL GESCHAFFT", "Abgestürzt", "Wähle deine Sprache", "NÄCHSTER")]
    [InlineData(7, "खेल", "वापस", "ठहराव", "स्तर पूरा हुआ", "दुर्घटनाग्रस्त", "अपनी भाषा का चयन करें", "आगे")]
    [InlineData(8, "Bermain", "Kembali", "Berhenti sebentar", "LEVEL SELESAI", "HANCUR", "Pilih bahasamu", "LANJUT")]
    [InlineData(9, "Giocare", "Indietro", "Pausa", "LIVELLO COMPLETATO", "INCIDENTATA", "seleziona la tua lingua", "IL PROSSIMO")]
    [InlineData(10, "プレイ", "バック", "一時停止", "レベル完了", "クラッシュ", "言語を選択", "次")]
    [InlineData(11, "Jogar", "Voltar", "Pausa", "NÍVEL COMPLETO", "BATEU", "selecione sua lingua", "PRÓXIMA")]
    [InlineData(12, "Играть", "Назад", "Пауза", "УРОВЕНЬ ПРОЙДЕН", "АВАРИЯ", "Выберите свой язык", "СЛЕДУЮЩИЙ")]
    [InlineData(13, "Oyna", "Geri", "Duraklat", "SEVİYE TAMAMLANDI", "KAZA YAPTIN", "Dilinizi seçiniz", "SONRAKİ")]
    [InlineData(14, "کھیلیں", "پیچھے", "توقف", "سطح مکمل", "گر کر تباہ", "اپنی زبان منتخب کریں", "اگلے")]
    [InlineData(15, "Chơi", "Trở lại", "Tạm ngừng", "MỨC ĐỘ HOÀN THÀNH", "TAI NẠN", "chọn ngôn ngữ của bạn", "KẾ TIẾP")]
    public void FixedTextsStandAsAgreed(int lang, string play, string back, string pause, string complete, string crashed, string header, string next)
    {
        // The rows also pin which number belongs to which language: if 12 and 13 changed places,
        // both rows would fail.
        var t = Repo();
        Assert.Equal(play, t.Get(lang, "PlayBtn"));
        Assert.Equal(back, t.Get(lang, "Back"));
        Assert.Equal(pause, t.Get(lang, "PausePop"));
        Assert.Equal(complete, t.Get(lang, "LevelCompleteLc"));
        Assert.Equal(crashed, t.Get(lang, "Crashed"));
        Assert.Equal(header, t.Get(lang, "SelLangauge"));
        Assert.Equal(next, t.Get(lang, "NextLC"));
    }

    /// <summary>
    /// Texts are compared character for character, so changing a spelling in the English file means
    /// changing its row here too.
    /// </summary>
    [Theory]
    [InlineData("Congo", "Cogratulations")]
    [InlineData("EarnCoins", "Earn Coin's")]
    [InlineData("GetCoins", "GET 500 COINS\nAFTER EVERY 10 MINUTS")]
    [InlineData("TicketShop", "Ticket's Shop")]
    [InlineData("WatchVidTicket", "WATCH VIDEO\nEARN COINS")]
    [InlineData("Thanks", "Thank you for Downloading\nYou Have Earned A Gift\nVoucher Of")]
    public void EnglishKeepsItsOwnSpelling(string slot, string text) => Assert.Equal(text, Repo().Get(Languages.English, slot));

    /// <summary>
    /// The second argument of Range is a length, not an end: with 15 languages it is 14, which
    /// gives 2 to 15.
    /// </summary>
    public static TheoryData<int> OtherLanguages() => new(Enumerable.Range(2, Languages.Count - 1));

    [Theory]
    [MemberData(nameof(OtherLanguages))]
    public void EveryLanguageIsATranslationNotACopy(int lang)
    {
        // Words that really are the same in some languages; anything else equal to English is untranslated.
        string[] sameInSomeLanguages = ["Pause", "Pause (P)", "No", "OK"];
        // Units of measure are international.
        string[] units = ["km/h"];
        var t = Repo();
        // A slot counts as a copy only if its text equals the English one and stands in neither
        // list of exceptions.
        var copies = TextGroups.TableKeys
            .Where(s => t.Get(lang, s) == t.Get(Languages.English, s) && !sameInSomeLanguages.Contains(t.Get(lang, s)) && !units.Contains(t.Get(lang, s)))
            .ToList();
        Assert.Empty(copies);
        // The allowed words are capped as well: a language with both "Pause" and "Pause (P)" has
        // used up its two, and one more match with English fails.
        Assert.True(TextGroups.TableKeys.Count(s => t.Get(lang, s) == t.Get(Languages.English, s) && !units.Contains(t.Get(lang, s))) <= 2);
    }

    [Theory]
    [MemberData(nameof(OtherLanguages))]
    public void LineBreaksFollowEnglishSoLayoutsHold(int lang)
    {
        var t = Repo();
        // Only the number of breaks is compared, not where they fall. GetCoins has one in English,
        // so each translation needs exactly one.
        foreach (var slot in TextGroups.TableKeys)
            Assert.True(
                t.Get(lang, slot).Count(c => c == '\n') == t.Get(Languages.English, slot).Count(c => c == '\n'),
                $"{Languages.CodeOf(lang)} {slot}");
    }

    [Fact]
    public void StrictLoadListsEveryGap()
    {
        var dir = CopyOfTexts();
        // Each edit makes one kind of gap in a different file: a key removed, a text of blanks
        // only, and a key that is no slot. French keeps its proper "Crashed" text, so only the
        // extra key is wrong there.
        Edit(dir, "tr", d => d.Remove("Crashed"));
        Edit(dir, "de", d => d["Back"] = "  ");
        Edit(dir, "fr", d => d["Crashd"] = "ÉCRASÉ");

        // One exception must name all three, so the load has to go through the files before it
        // throws rather than stop at the first gap.
        var e = Assert.Throws<InvalidDataException>(() => TextTable.Load(dir, new MemoryLog(), strict: true));
        Assert.Contains("tr.json: missing text 'Crashed'", e.Message, StringComparison.Ordinal);
        Assert.Contains("de.json: empty text 'Back'", e.Message, StringComparison.Ordinal);
        Assert.Contains("fr.json: unknown slot 'Crashd'", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void LenientLoadFillsGapsFromEnglishAndLogsThem()
    {
        var dir = CopyOfTexts();
        Edit(dir, "tr", d => d.Remove("Crashed"));
        Edit(dir, "de", d => d["Back"] = "");
        File.Delete(Path.Combine(dir, "ja.json"));
        // The JSON breaks off after the colon, so the file exists but cannot be parsed.
        File.WriteAllText(Path.Combine(dir, "ru.json"), "{ \"PlayBtn\": ");
        var log = new MemoryLog();

        var t = TextTable.Load(dir, log, strict: false);

        Assert.Equal("CRASHED", t.Get(13, "Crashed"));
        // Only the missing text falls back to English; the other Turkish texts stay.
        Assert.Equal("Oyna", t.Get(13, "PlayBtn"));
        Assert.Equal("Back", t.Get(6, "Back"));
        // Japanese has no file and Russian an unreadable one, so there the whole language falls
        // back.
        Assert.Equal("Play", t.Get(10, "PlayBtn"));
        Assert.Equal("Play", t.Get(12, "PlayBtn"));
        Assert.Contains(log.Lines, l => l.Contains("tr.json: missing text 'Crashed'", StringComparison.Ordinal));
        Assert.Contains(log.Lines, l => l.Contains("Missing text file ja.json", StringComparison.Ordinal));
        Assert.Contains(log.Lines, l => l.StartsWith("ru.json is not readable JSON", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AnIncompleteEnglishFileStopsTheGameInAnyBuild(bool strict)
    {
        var dir = CopyOfTexts();
        // English is what other languages' gaps are filled from, so a gap here has nothing to fall
        // back on, whatever the mode.
        Edit(dir, "en", d => d.Remove("Loading"));
        var e = Assert.Throws<InvalidDataException>(() => TextTable.Load(dir, new MemoryLog(), strict));
        Assert.Contains("en.json: missing text 'Loading'", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ContentIsFoundAboveTheStartFolderOrWhereTold()
    {
        var root = NewTemp();
        var content = Path.Combine(root, "content");
        Directory.CreateDirectory(Path.Combine(content, "texts"));
        var deep = Directory.CreateDirectory(Path.Combine(root, "bin", "Debug", "net10.0")).FullName;

        // The search starts in net10.0 and has to climb three folders, past Debug and bin, to the
        // root that holds "content".
        Assert.Equal(content, ContentPaths.Find(deep));
        Assert.Equal(content, ContentPaths.Checked(content));
        // The root contains a content folder but is not one itself, so it is refused; Checked does
        // not search as Find does.
        Assert.Throws<DirectoryNotFoundException>(() => ContentPaths.Checked(root));
        // These last two lines look in the real content folder, not in the temporary one.
        Assert.True(File.Exists(ContentPaths.PathOf(Path.Combine("texts", "en.json"))));
        Assert.True(File.Exists(ContentPaths.PathOf("trains.json")));
    }

    private string NewTemp()
    {
        // The Guid gives each call its own folder, so cases running at the same time do not
        // disturb each other.
        var dir = Path.Combine(Path.GetTempPath(), "coaster-texts-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // Dispose deletes only what is listed here; a folder made without this step would stay on
        // disk.
        _temps.Add(dir);
        return dir;
    }

    private string CopyOfTexts()
    {
        var dir = NewTemp();
        foreach (var f in Directory.GetFiles(TextsFolder, "*.json")) File.Copy(f, Path.Combine(dir, Path.GetFileName(f)));
        return dir;
    }

    private static void Edit(string dir, string code, Action<Dictionary<string, string>> change)
    {
        // The code is the file name without its extension, such as "tr". The file is overwritten
        // in place, so dir must be a copy.
        var path = Path.Combine(dir, code + ".json");
        // Expects a flat object of strings; a nested value would make this throw before the change
        // is applied.
        var d = System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(path))!;
        change(d);
        // The serialiser writes non-ASCII letters as escapes by default, so the file looks
        // different afterwards but parses to the same texts.
        File.WriteAllText(path, System.Text.Json.JsonSerializer.Serialize(d));
    }
}
