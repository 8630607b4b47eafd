/*
 * Lists key names for front-end labels that have no field in Langauge, so they are reached through
 * TextKey components rather than slots.
 */
namespace Coaster.Game.Localisation;

/// <summary>Texts of the front-end screens that no scene slot carries (notices, settings rows, prizes).</summary>
public static class FrontTextKeys
{
    /// <summary>
    /// Spelling matters: LangaugeChange skips a TextKey whose key the table lacks, leaving the
    /// label's old text, while Langauge's indexer throws for these names.
    /// </summary>
    public static readonly IReadOnlyList<string> All =
    [
        "PrivacyTitle", "PrivacyBody", "PrivacyLink", "TermsLink", "AcceptBtn", "PromoPlay",
        "MenuTitle", "QualityLbl", "LowLbl", "MediumLbl", "HighLbl", "ControlLbl", "ArrowsLbl", "TiltLbl", "SteerLbl",
        "LanguageLbl", "HelpTitle", "HelpBody", "OkBtn",
        "GiftTapToOpen", "Gift2Tickets", "Gift500Coins", "Gift700Coins", "CoinsEarned", "TicketsEarned",
        "SpinTitle", "WinNothing", "Win500Coins", "Win2Tickets", "Win100Coins", "WinSpin", "Win5Tickets", "Win1000Coins",
        "Win10Tickets", "NoSpinLeft", "WatchForSpin", "CoinsWord", "TicketsWord",
        "QuitTitle", "ShareTitle", "SubscribeBtn", "LikeBtn", "RateBtn", "WatchBtn", "VideoOffer", "NoAddress",
    ];
}
