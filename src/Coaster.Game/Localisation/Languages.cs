namespace Coaster.Game.Localisation;

/// <summary>The fifteen interface languages, numbered as the "Langauge" setting stores them.</summary>
public static class Languages
{
    public const int Count = 15;
    public const int English = 1;
    public const int Vietnamese = 15;

    // Text file of each language under content/texts, by value - 1, in picker order.
    private static readonly string[] Codes = ["en", "ar", "bn", "zh", "fr", "de", "hi", "id", "it", "ja", "pt", "ru", "tr", "ur", "vi"];

    public static IReadOnlyList<string> FileCodes => Codes;

    public static bool IsValid(int value) => value is >= 1 and <= Count;

    /// <summary>The file code ("en", "ar", ...) of a language value 1..15.</summary>
    public static string CodeOf(int value) =>
        IsValid(value) ? Codes[value - 1] : throw new ArgumentOutOfRangeException(nameof(value), value, "Languages are 1..15.");

    /// <summary>
    /// The language a stored value shows: 1 to 14 are their own language, and everything else
    /// (15, but also 0 when the key was never written, or a stray value) falls to Vietnamese.
    /// </summary>
    public static int FromStored(int stored) => stored is >= 1 and <= 14 ? stored : Vietnamese;
}
