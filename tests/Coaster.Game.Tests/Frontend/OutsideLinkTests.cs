/*
 * Drives the real menu and splash scenes through FrontEndRig and presses link buttons with a
 * simulated pointer. Two outcomes are watched: the addresses collected in the headless device's
 * Opened list, and whether the NoAddressNotice object is active. Menu prepares a rig whose menu
 * has settled, and Tap does the pressing, so a button hidden behind something else fails the test.
 */
using Coaster.Game.Localisation;
using Coaster.Game.State;
using Coaster.Runtime.Ui;

namespace Coaster.Game.Tests.Frontend;

/// <summary>Buttons that lead outside: with no address configured they say so on screen, in the player's language.</summary>
[Collection("GameStatics")]
public sealed class OutsideLinkTests
{
    /// <summary>
    /// Presses through the pointer and hit testing, where rig.Press would click by name. Down and
    /// up get a frame each so the game sees both, and the touch list is emptied before a last frame
    /// so the next tap starts without this one.
    /// </summary>
    private static void Tap(FrontEndRig rig, string name)
    {
        var at = rig.World.Ui.ScreenCenterOf(name) ?? throw new InvalidOperationException(name + " is not on screen");
        Assert.True(rig.World.Ui.HandlerAt(at) is Button b && b.GameObject.Name == name, name + " is covered");
        rig.Host.PointerDown(at);
        rig.Host.Frame();
        rig.Host.PointerUp();
        rig.Host.Frame();
        rig.World.Input.SetTouches([]);
        rig.Host.Frame();
    }

    private const int Arabic = 2;

    /// <summary>
    /// The stored values go in before Open, so the scene loads with them. The 6 s are game time,
    /// run frame by frame.
    /// </summary>
    private static FrontEndRig Menu(GameSettings? settings = null, int language = Languages.English)
    {
        var rig = new FrontEndRig(settings: settings);
        rig.Store.SetInt(StoredKeys.Once, 1);
        rig.Store.SetInt(StoredKeys.Quality, 1);
        rig.Store.SetInt(StoredKeys.Langauge, language);
        rig.Open("Menu");
        rig.Seconds(6f);
        return rig;
    }

    [Theory]
    [InlineData("RateUs", Languages.English)]
    [InlineData("MoreGames", Arabic)]
    public void A_menu_link_with_no_address_says_so_in_the_players_language(string button, int language)
    {
        var rig = Menu(language: language);
        var notice = rig.Object("NoAddressNotice");
        Assert.False(notice.ActiveSelf);
        Tap(rig, button);
        Assert.True(notice.ActiveSelf);
        Assert.Empty(rig.Device.Opened);
        var text = notice.GetComponentInChildren<UiText>()!.Text;
        // Compares with the table's entry for the language under test, so a notice left in English
        // fails the Arabic row.
        Assert.Equal(TextTable.Shared(rig.Log).Get(language, "NoAddress"), text);
        rig.Seconds(3f);
        Assert.False(notice.ActiveSelf);
    }

    [Fact]
    public void A_configured_address_opens_and_shows_no_notice()
    {
        var rig = Menu(GameSettings.Defaults with { RateUrl = "https://example.org/rate" });
        Tap(rig, "RateUs");
        Assert.Equal(["https://example.org/rate"], rig.Device.Opened);
        Assert.False(rig.Object("NoAddressNotice").ActiveSelf);
    }

    [Fact]
    public void The_privacy_page_links_say_so_too_and_the_menu_has_no_dead_star_or_list_button()
    {
        // The link sits on the privacy page, so that page is opened first; Tap throws for a button
        // that is not on screen.
        var rig = Menu();
        Tap(rig, "PrivacyPolicyBtn");
        Tap(rig, "PrivacyPolicyLink");
        Assert.True(rig.Object("NoAddressNotice").ActiveSelf);
        Assert.DoesNotContain(rig.World.AllObjects, o => o.Name is "Achivement" or "LeaderBoard");
    }
    [Theory]
    [InlineData("PrivacyPolicyLink")]
    [InlineData("TermsConditionBtn")]
    public void The_first_starts_privacy_notice_links_say_so_too(string button)
    {
        // Once is left unset here, unlike in Menu, so the splash shows its privacy notice.
        var rig = new FrontEndRig().Open("SplashScreen");
        rig.Seconds(2.1f);
        Assert.True(rig.Object("PrivacyPolicy").ActiveSelf);
        Tap(rig, button);
        Assert.True(rig.Object("NoAddressNotice").ActiveSelf);
        Assert.Empty(rig.Device.Opened);
        // The notice takes no presses: the notice's buttons still work.
        Tap(rig, "AcceptBtn");
        Assert.False(rig.Object("PrivacyPolicy").ActiveSelf);
    }
}
