/*
 * Holds only key names, not wording, for the classic pages; a label carrying one gets its text by
 * key from the shared text table.
 */
namespace Coaster.Game.Localisation;

/// <summary>Texts of the classic pages, their level-complete and fail screens and the main menu's way to them.</summary>
public static class ClassicTextKeys
{
    /// <summary>
    /// The prefix keeps these apart from the scene slots: ClsBack is a different key from the slot
    /// Back, so renaming one leaves the other's text alone.
    /// </summary>
    public static readonly IReadOnlyList<string> All =
    [
        "ClassicEntry", "ClsTitleA", "ClsTitleB", "ClsTitleC", "ClsPlay", "ClsSettings", "ClsBack", "ClsThemes",
        "ClsStars", "ClsTheme1", "ClsTheme2", "ClsTheme3", "ClsTheme4", "ClsLocked", "ClsSoon", "ClsLevels",
        "ClsDrag", "ClsCart", "ClsAvailable", "ClsSpeed", "ClsCars", "ClsSeats", "ClsBuy", "ClsCash",
        "ClsShareUnlock", "ClsWatchVideos", "ClsShareAsk", "ClsYes", "ClsNo", "ClsStore", "ClsVideoCash",
        "ClsStoreTip", "ClsSettingsTitle", "ClsSound", "ClsOn", "ClsOff", "ClsComplete", "ClsScore", "ClsTotal",
        "ClsTotalCash", "ClsMenu", "ClsHome", "ClsRateAsk", "ClsRate", "ClsLater", "ClsShareNew", "ClsShare",
        "ClsShareThanks", "ClsQuitAsk", "ClsFailed", "ClsTimeUp", "ClsRetry",
    ];
}
