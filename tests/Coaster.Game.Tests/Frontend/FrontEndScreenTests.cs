/*
 * Drives the front screens through FrontEndRig: it stores settings, opens a scene, presses buttons
 * by name and runs frames, then reads the objects and the store. The tests cover the spin offer,
 * language changes, the share pop-up and long runs of random input. Stored values a screen reads
 * on opening must be set before Open, and class-wide fields after the rig is built, because its
 * constructor resets them. The shared collection keeps tests that use those fields from running
 * side by side.
 */
using Coaster.Game.Content.Ui;
using Coaster.Game.Frontend;
using Coaster.Game.Localisation;
using Coaster.Game.Promotion;
using Coaster.Game.State;
using Coaster.Runtime.Scenes;
using Coaster.Runtime.Services;
using Coaster.Runtime.Ui;

namespace Coaster.Game.Tests.Frontend;

[Collection("GameStatics")]
public sealed class FrontEndScreenTests
{
    [Fact]
    public void With_the_spin_used_the_spin_control_offers_a_video_that_times_out_or_gives_a_spin()
    {
        var rig = new FrontEndRig();
        rig.Store.SetInt(StoredKeys.Once, 1);
        rig.Open("Menu");
        // Written after the menu has opened, because the first opening on a fresh store seeds this
        // key with "no".
        rig.Store.SetString(StoredKeys.SpinDone, "yes");
        rig.Press("Spin And Earn Coins");
        rig.Host.Frame();
        Assert.True(rig.Press("DoSpin"));
        var offer = rig.Object("WatchVideoPage");
        Assert.True(offer.ActiveSelf);
        // Waits just past the offer's own time limit without an answer, so it has to close by
        // itself.
        rig.Seconds(watchvideo.Seconds + 0.2f);
        Assert.False(offer.ActiveSelf);

        rig.Press("DoSpin");
        Assert.True(rig.Press("OfferWatch"));
        // Half a second beyond the video's length lets the reward arrive. It sets the key back to
        // "no", and the next DoSpin therefore turns the wheel instead of bringing up the offer.
        rig.Seconds(LocalAdvertising.VideoSeconds + 0.5f);
        Assert.Equal("no", rig.Store.GetString(StoredKeys.SpinDone));
        rig.Press("DoSpin");
        Assert.True(rig.Find<SpinWheel>().spinning);
    }

    /// <summary>
    /// Opens the menu with the given language already stored and brings up the settings. The 0.4 s
    /// lets the pop-up finish opening before a test presses anything in it.
    /// </summary>
    private static FrontEndRig MenuInLanguage(int language)
    {
        var rig = new FrontEndRig();
        rig.Store.SetInt(StoredKeys.Once, 1);
        rig.Store.SetInt(StoredKeys.Quality, 1);
        rig.Store.SetInt(StoredKeys.Langauge, language);
        rig.Open("Menu");
        rig.Press("SettingsBtn");
        rig.Seconds(0.4f);
        return rig;
    }

    [Fact]
    public void Stepping_the_language_in_the_settings_rewrites_the_menu_at_once()
    {
        var rig = MenuInLanguage(5);
        Assert.True(rig.Press("LanguageRight"));
        Assert.Equal(6, rig.Store.GetInt(StoredKeys.Langauge));
        // Expected texts come from the table itself, so editing a translation does not break the
        // test. No frame runs after the press, which means the click itself must rewrite the
        // labels.
        var table = TextTable.Shared(rig.Log);
        Assert.Equal(table.Get(6, "MenuTitle"), rig.Object("Title").GetComponent<UiText>()!.Text);
        Assert.Equal(table.Get(6, "SettingsTxt"), rig.Object("SettingsTxt").GetComponent<UiText>()!.Text);
        Assert.Equal(table.Get(6, "QualityLbl"), rig.Object("QualityRow").GetComponent<UiText>()!.Text);
        Assert.Equal(table.Get(6, "LanguageName"), rig.Object("LanguageName").GetComponent<UiText>()!.Text);
        Assert.True(rig.Object("SettingPopup").ActiveSelf);
    }

    [Fact]
    public void Stepping_into_a_right_to_left_language_lays_the_settings_out_from_the_right()
    {
        // Starts at 1 so that one step right lands on 2, a right-to-left language. The left
        // alignment is checked first to prove that the step is what changes it.
        var rig = MenuInLanguage(1);
        Assert.Equal(TextAnchor.MiddleLeft, rig.Object("MusicRow").GetComponent<UiText>()!.Alignment);
        Assert.True(rig.Press("LanguageRight"));
        rig.Host.Frame();
        Assert.Equal(2, rig.Store.GetInt(StoredKeys.Langauge));
        Assert.Equal(TextTable.Shared(rig.Log).Get(2, "SettingsTxt"), rig.Object("SettingsTxt").GetComponent<UiText>()!.Text);
        var row = rig.Object("MusicRow").GetComponent<UiText>()!;
        Assert.Equal(TextAnchor.MiddleRight, row.Alignment);
        Assert.True(row.Rect.AnchoredPosition.X > 0);
    }

    [Fact]
    public void The_built_share_pop_up_shows_the_rating_text_and_pays_each_reward_once()
    {
        var rig = new FrontEndRig();
        ReadXML.rateme_text = "Rate us five stars";
        ReadXML.rateme_id = "0";
        SharePopUpAnimation? share = null;
        // The builder runs when the scene loads, so share is still null until Open has returned.
        rig.World.Scenes.Register("Share", w =>
        {
            StateObjects.Create(w);
            var root = new GameObject(w, "Canvas");
            root.AddComponent<Canvas>();
            share = SharePopupBuilder.Build(root, new FrontTexts(w), () => { });
        });
        rig.Open("Share", 1);
        share!.GameObject.SetActive(true);
        rig.Host.Frame();
        Assert.Equal("Rate us five stars", rig.Object("RateMeText").GetComponent<UiText>()!.Text);
        var coins = rig.Coins;
        Assert.True(rig.Press("rate Us"));
        // Shown again so that a hidden pop-up cannot be the reason the second press is refused;
        // only the spent reward can. The coin total below then holds one rating and one
        // subscription.
        share.GameObject.SetActive(true);
        Assert.False(rig.Press("rate Us"));
        Assert.True(rig.Press("youTubeSubscribe"));
        Assert.Equal(coins + SharePopUpAnimation.RateCoins + SharePopUpAnimation.SubscribeCoins, rig.Coins);
        Assert.False(share.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The number seeds the random input and also picks the starting state: even seeds set Once
    /// before the scene opens, odd ones leave it unset.
    /// </summary>
    public static TheoryData<string, int> Screens() => new()
    {
        { "SplashScreen", 1 }, { "SplashScreen", 2 }, { "Menu", 3 }, { "Menu", 4 }, { "Loading", 5 },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Random_presses_and_keys_never_break_a_front_screen(string scene, int seed)
    {
        var rig = new FrontEndRig();
        if (seed % 2 == 0) rig.Store.SetInt(StoredKeys.Once, 1);
        rig.Open(scene);
        var random = new RandomSource(seed);
        var keys = new[] { Coaster.Runtime.Input.Key.Up, Coaster.Runtime.Input.Key.Down, Coaster.Runtime.Input.Key.Left, Coaster.Runtime.Input.Key.Right,
            Coaster.Runtime.Input.Key.Tab, Coaster.Runtime.Input.Key.Enter, Coaster.Runtime.Input.Key.Escape };
        // Scenes are noted at the start of each pass, so one reached during the last pass is not
        // in the set. The splash check therefore looks at the current scene too.
        var scenes = new HashSet<string>();
        // 1500 passes give 150 chances to click and 215 key presses. Each key press adds a frame
        // of its own, which makes up to 1715 frames.
        for (var i = 0; i < 1500; i++)
        {
            if (rig.Device.QuitRequested || rig.Scene.StartsWith("Theme", StringComparison.Ordinal)) break;
            scenes.Add(rig.Scene);
            if (i % 10 == 0)
            {
                // The list is taken afresh each time because a click may change the scene. The two
                // buttons that confirm leaving are left out, as they would end the run early.
                var live = rig.World.FindObjectsOfType<Button>().Where(b => b.IsActiveAndEnabled && b.Interactable && b.Name != "ExitYes" && b.Name != "Exit_Yes").ToList();
                if (live.Count > 0) live[random.Range(0, live.Count)].Click();
            }
            if (i % 7 == 0)
            {
                var key = keys[random.Range(0, keys.Length)];
                // The key stays down for one whole frame and is released before the next, so the
                // game sees both the press and the release.
                rig.Host.Key(key, true);
                rig.Host.Frame();
                rig.Host.Key(key, false);
            }
            rig.Host.Frame();
        }
        // Some input always leads on: the splash never stays put.
        if (scene == "SplashScreen") Assert.True(scenes.Count > 1 || rig.Scene != "SplashScreen");
        Assert.True(rig.Coins >= 0 && rig.Tickets >= 0);
    }
}
