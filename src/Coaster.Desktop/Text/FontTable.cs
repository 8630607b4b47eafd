using System.Text;
using SkiaSharp;

namespace Coaster.Desktop.Text;

/// <summary>The faces the game draws with; each covers one writing system (or a language's style of it).</summary>
internal enum FaceKind { Sans, Arabic, Urdu, Bengali, Devanagari, ChineseSimplified, Japanese }

/// <summary>
/// Which installed font draws which script. An explicit table, because fontconfig's own first choice is
/// wrong for some languages (a Kufi face for Urdu, the Japanese CJK face for Chinese). Each kind has a
/// chain of families, then a language-aware character match as the last resort.
/// </summary>
internal sealed class FontTable : IDisposable
{
    private static readonly Dictionary<FaceKind, (string[] Families, string Language, int Sample)> Wanted = new()
    {
        [FaceKind.Sans] = (["Noto Sans", "DejaVu Sans", "Liberation Sans"], "en", 'A'),
        [FaceKind.Arabic] = (["Noto Naskh Arabic", "Noto Sans Arabic"], "ar", 0x0628),
        [FaceKind.Urdu] = (["Noto Nastaliq Urdu", "Noto Naskh Arabic", "Noto Sans Arabic"], "ur", 0x06BA),
        [FaceKind.Bengali] = (["Noto Sans Bengali", "Noto Serif Bengali"], "bn", 0x0995),
        [FaceKind.Devanagari] = (["Noto Sans Devanagari", "Noto Serif Devanagari"], "hi", 0x0915),
        [FaceKind.ChineseSimplified] = (["Noto Sans CJK SC", "Noto Sans SC", "Noto Serif CJK SC"], "zh-CN", 0x8BED),
        [FaceKind.Japanese] = (["Noto Sans CJK JP", "Noto Sans JP", "Noto Serif CJK JP"], "ja", 0x3042),
    };

    private readonly Dictionary<(FaceKind, bool), SKTypeface?> _faces = new();
    private readonly Dictionary<(int, bool), SKTypeface?> _byCodepoint = new();
    private readonly HashSet<string> _reported = new();
    private readonly Dictionary<SKTypeface, SKFont> _probes = new();
    private readonly Action<string> _log;
    private readonly SKFontManager _manager;

    public FontTable(Action<string> log)
    {
        _log = log;
        _manager = SKFontManager.Default;
        Usable = Get(FaceKind.Sans, false) != null;
        if (!Usable) Report("Fonts: no usable font found (wanted Noto Sans); drawing Latin with the built-in font");
    }

    /// <summary>False when not even a Latin face exists: the host then draws with its built-in font.</summary>
    public bool Usable { get; }

    /// <summary>
    /// Line extents of a face as multiples of the Latin face's ascent and descent, or null to use the face's
    /// own metrics. Nastaliq declares a huge ascent for stacked marks; its lines get a fixed extra height
    /// instead, so Urdu fits boxes made for other languages without shrinking to nothing.
    /// </summary>
    public static (float Ascent, float Descent)? LineExtentOverride(FaceKind kind) => kind == FaceKind.Urdu ? (1.25f, 1.6f) : null;

    public SKTypeface? Get(FaceKind kind, bool bold)
    {
        if (_faces.TryGetValue((kind, bold), out var tf)) return tf;
        tf = Resolve(kind, bold);
        _faces[(kind, bold)] = tf;
        return tf;
    }

    /// <summary>Any installed face that has <paramref name="codepoint"/>, for characters outside the table.</summary>
    public SKTypeface? ForCodepoint(int codepoint, bool bold)
    {
        if (_byCodepoint.TryGetValue((codepoint, bold), out var tf)) return tf;
        try
        {
            tf = _manager.MatchCharacter(null, bold ? SKFontStyle.Bold : SKFontStyle.Normal, null, codepoint);
        }
        catch (Exception)
        {
            tf = null;
        }
        _byCodepoint[(codepoint, bold)] = tf;
        return tf;
    }

    private SKTypeface? Resolve(FaceKind kind, bool bold)
    {
        var (families, language, sample) = Wanted[kind];
        var style = bold ? SKFontStyle.Bold : SKFontStyle.Normal;
        foreach (var family in families)
        {
            var tf = _manager.MatchFamily(family, style);
            if (tf != null && string.Equals(tf.FamilyName, family, StringComparison.OrdinalIgnoreCase) && Has(tf, sample)) return tf;
            tf?.Dispose();
        }
        // Not in the table: ask fontconfig for the language, but only accept a face that has the script.
        SKTypeface? match = null;
        try
        {
            match = _manager.MatchCharacter(null, style, [language], sample);
        }
        catch (Exception)
        {
            match = null;
        }
        if (match != null && Has(match, sample))
        {
            Report($"Fonts: {kind} drawn with {match.FamilyName} (wanted {families[0]})");
            return match;
        }
        if (!bold) Report($"Fonts: no font for {kind} (wanted {string.Join(", ", families)})");
        return bold ? Get(kind, false) : null;
    }

    /// <summary>True when the face has a glyph for the character.</summary>
    public bool Has(SKTypeface face, int codepoint)
    {
        if (!_probes.TryGetValue(face, out var font))
        {
            font = new SKFont(face, 12f);
            _probes[face] = font;
        }
        return font.ContainsGlyph(codepoint);
    }

    private void Report(string line)
    {
        if (_reported.Add(line)) _log(line);
    }

    public void Dispose()
    {
        foreach (var f in _probes.Values) f.Dispose();
        _probes.Clear();
        var seen = new HashSet<SKTypeface>();
        foreach (var tf in _faces.Values.Concat(_byCodepoint.Values))
            if (tf != null && seen.Add(tf)) tf.Dispose();
        _faces.Clear();
        _byCodepoint.Clear();
    }

    /// <summary>The face kind a character asks for; null for characters every face shares (spaces, digits, punctuation).</summary>
    public static FaceKind? KindOf(int cp, bool urdu, bool japanese)
    {
        if (IsArabic(cp)) return urdu ? FaceKind.Urdu : FaceKind.Arabic;
        if (cp is >= 0x0980 and <= 0x09FF) return FaceKind.Bengali;
        if (cp is >= 0x0900 and <= 0x097F or >= 0xA8E0 and <= 0xA8FF) return FaceKind.Devanagari;
        if (IsKana(cp)) return FaceKind.Japanese;
        if (IsHan(cp) || cp is >= 0x3000 and <= 0x303F or >= 0xFF00 and <= 0xFFEF) return japanese ? FaceKind.Japanese : FaceKind.ChineseSimplified;
        if (IsNeutral(cp)) return null;
        return FaceKind.Sans;
    }

    public static bool IsArabic(int cp) => cp is >= 0x0600 and <= 0x06FF or >= 0x0750 and <= 0x077F or >= 0x08A0 and <= 0x08FF or >= 0xFB50 and <= 0xFDFF or >= 0xFE70 and <= 0xFEFF;
    public static bool IsKana(int cp) => cp is >= 0x3040 and <= 0x30FF or >= 0x31F0 and <= 0x31FF or >= 0xFF66 and <= 0xFF9F;
    public static bool IsHan(int cp) => cp is >= 0x4E00 and <= 0x9FFF or >= 0x3400 and <= 0x4DBF or >= 0xF900 and <= 0xFAFF or >= 0x20000 and <= 0x2FFFF;

    /// <summary>Letters Urdu uses and Arabic does not: a line with any of them is Urdu.</summary>
    public static bool IsUrduLetter(int cp) => cp is 0x0679 or 0x0688 or 0x0691 or 0x06BA or 0x06BE or 0x06C1 or 0x06C3 or 0x06D2 or 0x06D3 or 0x06A9 or 0x06AF or 0x06CC;

    public static bool IsNeutral(int cp)
    {
        if (cp < 0x80) return !char.IsAsciiLetter((char)cp);
        var cat = Rune.GetUnicodeCategory(new Rune(cp));
        return cat switch
        {
            System.Globalization.UnicodeCategory.SpaceSeparator or
            System.Globalization.UnicodeCategory.DashPunctuation or
            System.Globalization.UnicodeCategory.OtherPunctuation or
            System.Globalization.UnicodeCategory.OpenPunctuation or
            System.Globalization.UnicodeCategory.ClosePunctuation or
            System.Globalization.UnicodeCategory.InitialQuotePunctuation or
            System.Globalization.UnicodeCategory.FinalQuotePunctuation or
            System.Globalization.UnicodeCategory.MathSymbol or
            System.Globalization.UnicodeCategory.CurrencySymbol or
            System.Globalization.UnicodeCategory.DecimalDigitNumber or
            System.Globalization.UnicodeCategory.Format => true,
            _ => false,
        };
    }
}
