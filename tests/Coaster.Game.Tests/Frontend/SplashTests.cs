/*
 * Walks through the splash screen from the logo to the menu, for a first start and for later ones.
 * On a first start the logo gives way to the privacy notice, then the language picker, then the
 * thank-you pop-up with its bonus; AnswerNoticeAndPicker plays the part up to the pop-up. The
 * stored Once value of 1 marks an accepted notice and skips those steps. A new purse holds 100,000
 * coins and the bonus adds 1,000, which is where the expected totals come from.
 */
using Coaster.Game.Frontend;
using Coaster.Game.Localisation;
using Coaster.Game.State;
using Coaster.Runtime.Ui;

namespace Coaster.Game.Tests.Frontend;

[Collection("GameStatics")]
public sealed class SplashTests
{
    private static void AnswerNoticeAndPicker(FrontEndRig rig)
    {
        // The logo is gone by 2.1 s. The presses after it must keep this order, because each step
        // brings up the next one.
        rig.Seconds(2.1f);
        Assert.False(rig.Object("Logo").ActiveSelf);
        Assert.True(rig.Object("PrivacyPolicy").ActiveSelf);
        Assert.True(rig.Press("AcceptBtn"));
        Assert.True(rig.Object("LangaugeBg").ActiveSelf);
        Assert.True(rig.Press("Language1"));
        Assert.True(rig.Press("NextBtn"));
        Assert.False(rig.Object("LangaugeBg").ActiveSelf);
        Assert.True(rig.Object("ThankYouPopUp").ActiveSelf);
    }

    [Fact]
    public void A_first_start_takes_the_notice_the_picker_and_the_bonus_then_opens_the_menu_6_s_after_the_claim()
    {
        var rig = new FrontEndRig().Open("SplashScreen");
        Assert.True(rig.Object("Logo").ActiveSelf);
        AnswerNoticeAndPicker(rig);
        Assert.Equal(1, rig.Store.GetInt(StoredKeys.Once));

        Assert.True(rig.Press("ClaimBtn"));
        Assert.False(rig.Press("ClaimBtn")); // it hides itself: one bonus
        Assert.Equal(101_000, rig.Coins);
        // The checks at 5.9 s and 6.1 s enclose the 6 s wait. The pop-up is already hidden while
        // the splash is still the current scene.
        rig.Seconds(5.9f);
        Assert.Equal("SplashScreen", rig.Scene);
        Assert.False(rig.Object("ThankYouPopUp").ActiveSelf);
        rig.Seconds(0.2f);
        Assert.Equal("Menu", rig.Scene);
        // The menu gets a few frames, which would reveal a purse that it seeds afresh over the
        // bonus.
        rig.Seconds(0.1f);
        Assert.Equal(101_000, rig.Coins);
        Assert.Equal(Languages.English, rig.Store.GetInt(StoredKeys.Langauge));
        Assert.Equal("Play", Langauge.instance!.PlayBtn!.Text);
        Assert.Equal("Settings", rig.Object("SettingsBtn").GetComponentInChildren<UiText>()!.Text);
    }

    [Fact]
    public void A_later_start_opens_the_menu_7_3_s_after_the_first_frame()
    {
        var store = new Coaster.Runtime.Storage.MemoryStoredSettings();
        store.SetInt(StoredKeys.Once, 1);
        var rig = new FrontEndRig(store);
        // RunUntilGameTime counts from the start of the world, so the scene is loaded directly and
        // the test runs no frames of its own first. The limits 7.25 and 7.34 then enclose the 7.3
        // s.
        rig.World.Scenes.LoadScene("SplashScreen");
        rig.Host.RunUntilGameTime(7.25);
        Assert.Equal("SplashScreen", rig.Scene);
        Assert.False(rig.Object("PrivacyPolicy").ActiveSelf);
        rig.Host.RunUntilGameTime(7.34);
        Assert.Equal("Menu", rig.Scene);
        Assert.Equal(100_000, rig.Coins);
    }

    [Fact]
    public void Quitting_before_accepting_the_notice_shows_it_again_with_the_bonus_still_to_come()
    {
        var rig = new FrontEndRig().Open("SplashScreen");
        // After 3 s the notice is showing but unanswered. Once must not be written yet, or the
        // next start would skip both notice and bonus.
        rig.Seconds(3f);
        Assert.False(rig.Store.HasKey(StoredKeys.Once));

        var again = rig.Restart().Open("SplashScreen");
        AnswerNoticeAndPicker(again);
        again.Press("ClaimBtn");
        Assert.Equal(101_000, again.Coins);
    }

    /// <summary>
    /// Closing takes the same 6 s route to the menu as claiming, but the purse stays at its first
    /// 100,000.
    /// </summary>
    [Fact]
    public void Closing_the_thank_you_pop_up_pays_nothing_and_still_opens_the_menu()
    {
        var rig = new FrontEndRig().Open("SplashScreen");
        AnswerNoticeAndPicker(rig);
        Assert.True(rig.Press("CloseThanks"));
        rig.Seconds(6.1f);
        Assert.Equal("Menu", rig.Scene);
        Assert.Equal(100_000, rig.Coins);
    }

    [Fact]
    public void The_bonus_comes_on_top_of_the_first_run_purse_even_when_that_purse_was_never_written()
    {
        var rig2 = new FrontEndRig();
        rig2.World.Scenes.LoadScene("SplashScreen");
        var splash = rig2.Find<SplashScript>();
        // The pop-up has not been reached at this point, so the button is switched on by hand
        // before the claim.
        splash.ClaimBtn!.SetActive(true);
        splash.ClaimBonus(); // before any frame: the manager has not seeded yet
        Assert.Equal(101_000, rig2.Coins);
        // Seeding gets its chance in these frames. It must neither replace the 101,000 nor add the
        // first purse a second time.
        rig2.Host.RunFrames(2);
        Assert.Equal(101_000, rig2.Coins);
    }

    /// <summary>
    /// Values other than 1 count as not accepted, even 5 and -1. A check for zero alone would leave
    /// such a store stuck on the logo.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(-1)]
    public void Any_start_without_an_accepted_notice_shows_the_notice_instead_of_staying_on_the_logo(int once)
    {
        var store = new Coaster.Runtime.Storage.MemoryStoredSettings();
        store.SetInt(StoredKeys.Once, once);
        var rig = new FrontEndRig(store).Open("SplashScreen");
        rig.Seconds(2.1f);
        Assert.False(rig.Object("Logo").ActiveSelf);
        Assert.True(rig.Object("PrivacyPolicy").ActiveSelf);
    }

    [Fact]
    public void The_advertising_service_starts_once_per_run()
    {
        var rig = new FrontEndRig().Open("SplashScreen");
        Assert.True(rig.Ads.Initialised);
        Assert.True(rig.Ads.ClientSideCallbacks);
        // isInit is a static flag and outlives a single rig, one reason these tests cannot run
        // beside others that use the game's statics.
        Assert.True(MyAppStart.isInit);
    }
}
