using System.Globalization;
using Coaster.Game.Progression;
using Coaster.Game.State;
using Coaster.Runtime.Storage;

namespace Coaster.Game.Classic;

/// <summary>
/// The classic pages' stored progress: the first-run defaults, and lock strings read safely. A lock
/// string shorter than the list it describes (the train string was made for ten trains; there are
/// fourteen) reads as locked past its end; the stored form is kept and only grown when a later item opens.
/// </summary>
public static class ClassicProgress
{
    public const string True = "True";
    public const string False = "false";

    /// <summary>Themes with a level scene; the others stay locked, so no page can ask for a scene that does not exist.</summary>
    public const int PlayableThemes = 2;

    public const int Themes = 4;
    public const int LevelsPerTheme = 21;

    /// <summary>Writes every absent classic key's first value, in one grouped write.</summary>
    public static void SeedDefaults(IStoredSettings store)
    {
        store.Group(() =>
        {
            if (!store.HasKey(StoredKeys.Engineunolcked1)) store.SetString(StoredKeys.Engineunolcked1, "10000");
            if (!store.HasKey(StoredKeys.Engineunolckednew))
            {
                store.SetString(StoredKeys.Engineunolcked1, store.GetString(StoredKeys.Engineunolcked1) + "00000");
                store.SetString(StoredKeys.Engineunolckednew, "10000");
            }
            Int(store, StoredKeys.Totalcash, 100);
            Text(store, StoredKeys.IsRated, False);
            Int(store, StoredKeys.Collectedstars, 10);
            Text(store, StoredKeys.Sharepopuplevel4, False);
            Text(store, StoredKeys.Sharepopuplevel12, False);
            Text(store, StoredKeys.Sharepopuplevel20, False);
            Text(store, StoredKeys.Enginesallunlocked, False);
            Text(store, StoredKeys.Themeunlocked, "1000");
            for (var t = 1; t <= Themes; t++) Int(store, LevelKey(t)!, 1);
        });
    }

    private static void Int(IStoredSettings s, string key, int value)
    {
        if (!s.HasKey(key)) s.SetInt(key, value);
    }

    private static void Text(IStoredSettings s, string key, string value)
    {
        if (!s.HasKey(key)) s.SetString(key, value);
    }

    /// <summary>The key of a theme's open-level counter, or null for a theme that is not one of the four.</summary>
    public static string? LevelKey(int theme) => theme switch
    {
        1 => Levelselectionpage.Levelsunlocked,
        2 => Levelselectionpage.Theme2levelsunlocked,
        3 => Levelselectionpage.Theme3levelsunlocked,
        4 => Levelselectionpage.Theme4levelsunlocked,
        _ => null,
    };

    /// <summary>Highest open level of a theme, 1..22 (22: the theme is finished); 1 for anything else.</summary>
    public static int LevelsOpen(IStoredSettings store, int theme) =>
        LevelKey(theme) is { } key ? Math.Clamp(store.GetInt(key, 1), 1, LevelsPerTheme + 1) : 1;

    /// <summary>Whether item <paramref name="index"/> of a lock string is open; missing characters are locked.</summary>
    public static bool IsOpen(string? locks, int index) => locks != null && index >= 0 && index < locks.Length && locks[index] == '1';

    /// <summary>The lock string with item <paramref name="index"/> open, padded with locked items up to it.</summary>
    public static string Opened(string? locks, int index)
    {
        var chars = (locks ?? "").PadRight(index + 1, '0').ToCharArray();
        chars[index] = '1';
        return new string(chars);
    }

    public static bool TrainOpen(IStoredSettings store, int train) => IsOpen(store.GetString(Upgradepage.Engineunolcked), train);

    public static int OpenTrains(IStoredSettings store) => store.GetString(Upgradepage.Engineunolcked).Count(c => c == '1');

    public static void OpenTrain(IStoredSettings store, int train) =>
        store.SetString(Upgradepage.Engineunolcked, Opened(store.GetString(Upgradepage.Engineunolcked), train));

    /// <summary>
    /// Whether theme <paramref name="index"/> (0-based) is open: the first always is (a damaged string must not
    /// shut the player out), themes without a scene never are.
    /// </summary>
    public static bool ThemeOpen(IStoredSettings store, int index) =>
        index == 0 || (index > 0 && index < PlayableThemes && IsOpen(store.GetString(Themeselection.Themeunlocked), index));

    /// <summary>Number of open themes, counted over the four themes only.</summary>
    public static int OpenThemes(IStoredSettings store)
    {
        var n = 0;
        for (var i = 0; i < Themes; i++) if (ThemeOpen(store, i)) n++;
        return n;
    }

    public static bool IsTrue(IStoredSettings store, string key) => store.GetString(key) == True;

    /// <summary>The number after the first <paramref name="skip"/> characters of an object name, when that is all there is.</summary>
    public static int? NumberAfter(string? name, int skip)
    {
        if (name == null || name.Length <= skip || name.Length > skip + 4) return null;
        var tail = name.AsSpan(skip);
        foreach (var c in tail) if (c is < '0' or > '9') return null;
        return int.TryParse(tail, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : null;
    }

    /// <summary>The level number of a level button ("Level" + 1..21), or null for any other name.</summary>
    public static int? LevelButton(string? name) =>
        name != null && name.StartsWith("Level", StringComparison.Ordinal) && NumberAfter(name, 5) is { } n && n is >= 1 and <= LevelsPerTheme ? n : null;

    /// <summary>The theme of an open theme entry ("Theme" + 1..4), or null.</summary>
    public static int? OpenThemeEntry(string? name) =>
        name != null && name.StartsWith("Theme", StringComparison.Ordinal) && NumberAfter(name, 5) is { } n && n is >= 1 and <= Themes ? n : null;

    /// <summary>The theme of a locked theme entry ("Lockedtheme" + 1..4), or null.</summary>
    public static int? LockedThemeEntry(string? name) =>
        name != null && name.StartsWith("Lockedtheme", StringComparison.Ordinal) && NumberAfter(name, 11) is { } n && n is >= 1 and <= Themes ? n : null;
}
