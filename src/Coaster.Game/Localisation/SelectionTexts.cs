using Coaster.Runtime.Scenes;

namespace Coaster.Game.Localisation;

/// <summary>
/// Texts of the train and level selection screens that have no slot of their own in the scene groups:
/// labels the screens write themselves, in the player's language. "{0}" stands for a number.
/// </summary>
public static class SelectionTexts
{
    public const string Free = "SelFree";
    public const string Select = "SelSelect";
    public const string Buy = "SelBuy";
    public const string Coins = "SelCoins";
    public const string Cars = "SelCars";
    public const string VideosAnd = "SelVideosAnd";
    public const string VideosTo = "SelVideosTo";
    public const string WatchVideo = "SelWatchVideo";
    public const string NotEnoughCoins = "SelNotEnoughCoins";
    public const string DownloadReward = "SelDownloadReward";
    public const string Locked = "SelLocked";
    public const string ComingSoon = "SelComingSoon";
    public const string NoTickets = "SelNoTickets";
    public const string PickLevel = "SelPickLevel";
    public const string DoubleTap = "SelDoubleTap";
    public const string Cancel = "SelCancel";
    public const string ChooseWorld = "SelChooseWorld";
    public const string SpaceWatch = "SelSpaceWatch";

    public static IReadOnlyList<string> Keys { get; } =
    [
        Free, Select, Buy, Coins, Cars, VideosAnd, VideosTo, WatchVideo, NotEnoughCoins, DownloadReward,
        Locked, ComingSoon, NoTickets, PickLevel, DoubleTap, Cancel, ChooseWorld, SpaceWatch,
    ];

    /// <summary>The text of <paramref name="key"/> in the stored language.</summary>
    public static string Get(World world, string key) => TextTable.Shared(world.Services.Log).Get(Language(world), key);

    /// <summary>The language the scene's language component shows: the stored one, or English on a first run (which it then stores).</summary>
    public static int Language(World world)
    {
        var store = world.Services.Storage;
        return store.HasKey(Langauge.QualityKey) ? Languages.FromStored(store.GetInt(Langauge.LangaugeKey)) : Languages.English;
    }

    /// <summary>The text with its number filled in.</summary>
    public static string Format(World world, string key, long number) =>
        Get(world, key).Replace("{0}", number.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
}
