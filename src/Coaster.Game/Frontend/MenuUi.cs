/*
 * Runs the menu's settings buttons, entrance animation and exit to the next scene. The choices
 * live in storage rather than in fields: a setter writes a number, then the matching Check method
 * reads it back and swaps the ON and OFF pictures. Start therefore has to write the first-run
 * defaults before it calls those Check methods. Update redraws only the countdown text, from the
 * date that Start restores or CollectFreeCoins sets. Elements and sprites are optional, and a
 * missing one is skipped, so a screen may carry only some of them.
 */
using System.Globalization;
using Coaster.Game.Localisation;
using Coaster.Game.State;
using Coaster.Runtime.Rendering;
using Coaster.Runtime.Scenes;
using Coaster.Runtime.Tweens;
using Coaster.Runtime.Ui;
using Sounds = Coaster.Game.State.SoundManager.Sounds;

namespace Coaster.Game.Frontend;

/// <summary>
/// The settings half of the main menu: music, graphics quality and control scheme with their first-run
/// defaults, the menu's fade-in, and the play control that leaves for train selection. The legacy
/// day-long countdown is kept (<see cref="CollectFreeCoins"/>) but no control calls it.
/// </summary>
public sealed class MenuUi : Behaviour
{
    public const string NextScene = "ShipSelection";

    /// <summary>Menu elements used by position: 5 title badge, 7 and 9 sliding panels, 10 black fader, 11 and 12 shown on continue, 14 credits, 15 settings page.</summary>
    public List<GameObject?> menuUI = [.. new GameObject?[16]];

    public Sprite? music_ON, music_OFF, arrow_ON, arrow_OFF, steer_ON, steer_Off, tilt_ON, tilt_OFF, low_ON, low_OFF, medium_ON, medium_OFF, high_ON, high_OFF;
    public Image? MusicBtn, ArrowBtn, SteerBtn, TiltBtn, LowBtn, MediumBtn, HighBtn;
    public UiText? menu_score;
    public UiText? Timmer;

    /// <summary>End of the legacy day-long countdown.</summary>
    public DateTimeOffset date;

    /// <summary>
    /// Set by the first "TapToContinue" and not cleared in this class, so repeated taps cannot
    /// start a second scene change.
    /// </summary>
    private bool _leaving;

    protected override void Awake()
    {
        SoundManager.instance?.PlayOneShot(Sounds.BG);
    }

    protected override void Start()
    {
        var store = World.Services.Storage;
        if (RewardStamps.TryParse(store.GetString(StoredKeys.Tom), out var tom)) date = tom;
        SoundManager.instance?.PlayOneShot(Sounds.BG);
        // The volume is copied once here; a later change of MusicVolume does not reach the source
        // through this class.
        if (SoundManager.instance?.BgSound is { } bg) bg.Volume = MenuRollerCoasterUiZeltro.MusicVolume;

        if (Item(10) is { } fader)
        {
            var image = fader.GetComponent<Image>();
            // Fades the black cover from opaque to clear over 3 s. At exactly 0 the object is
            // switched off, so an invisible image does not stay over the menu.
            World.Tweens.Value(fader, 1f, 0f, 3f, v =>
            {
                if (image != null) image.Color = new Color(0f, 0f, 0f, v);
                if (v == 0f) fader.SetActive(false);
            }).SetEase(Ease.EaseOutQuad);
        }
        // The delays stagger the entrance while the cover is still fading: panel 9 moves from 1.7
        // s to 2.1 s, and panel 7 starts just as it ends.
        if (Item(9) is { } nine) World.Tweens.MoveLocalX(nine, -571.42f, 0.4f).SetDelay(1.7f).SetEase(Ease.Spring);
        if (Item(7) is { } seven) World.Tweens.MoveLocalX(seven, -571.5f, 0.4f).SetDelay(2.1f).SetEase(Ease.Spring);
        if (Item(5) is { } five) World.Tweens.Scale(five, new System.Numerics.Vector3(1f, 1f, 1f), 0.3f).SetEase(Ease.Spring);

        // The menu may be the first screen of a run (a start straight into it): the language is seeded
        // before "Quality" is written below, or a first start would read as Vietnamese.
        Langauge.SeedFirstStart(store);
        // Only a store without the FirstRun key gets the defaults, so a returning player's choices
        // survive. The key is written in the same group as the values it vouches for.
        if (!store.HasKey(StoredKeys.FirstRun))
        {
            store.Group(() =>
            {
                store.SetInt(StoredKeys.Quality, 1);
                store.SetInt(StoredKeys.Control, 0);
                store.SetInt(StoredKeys.TotalLevelUnlocked, 0);
                store.SetInt(StoredKeys.TotalLevelUnlocked2, 0);
                store.SetInt(StoredKeys.LevelSelected, 1);
                store.SetInt(StoredKeys.Music, 1);
                store.SetInt(StoredKeys.FirstRun, 1);
            });
        }
        CheckMusic();
        CheckForQualitySettings();
        CheckForControlSettings();
        if (menu_score != null) menu_score.Text = store.GetInt(StoredKeys.TotalCoins).ToString(CultureInfo.InvariantCulture);
        // Invoked by method name, at the moment the 3 s fade ends.
        Invoke(nameof(showTitle), 3f);
    }

    protected override void Update()
    {
        // The stored 2 is written by CollectFreeCoins; with any other value the text is left
        // untouched.
        if (Timmer == null || World.Services.Storage.GetInt(StoredKeys.UpDateRun) != 2) return;
        Timmer.Text = (date - World.Services.LocalClock.Now).ToString("c", CultureInfo.InvariantCulture);
    }

    public void showTitle() => Item(5)?.SetActive(true);

    /// <summary>Buttons of this half by name. Only "TapToContinue" and "RATE" are wired to controls.</summary>
    public void buttoClick(string name)
    {
        switch (name)
        {
            case "TapToContinue":
                if (_leaving) return;
                _leaving = true;
                Item(12)?.SetActive(true);
                Item(11)?.SetActive(true);
                GameManager.buttonClick = gameSates.upgrade;
                // Without a live GameManager the scene is loaded directly, so the button also
                // works when the menu runs on its own.
                if (GameManager.instance is { IsDestroyed: false } gm) gm.changeScene(NextScene);
                else World.Scenes.LoadScene(NextScene);
                SoundManager.instance?.PlayOneShot(Sounds.BUTTON);
                MenuRollerCoasterUiZeltro.instance?.TitlePartical?.SetActive(false);
                break;
            case "Spin And Earn Coins":
            case "Watch Video And Earn":
            case "Free Coins":
                Wallet.Add(World.Services.Storage, Wallet.CoinKey, 100);
                break;
            case "RATE":
                OutsideLink.Open(World, World.Services.GameSettings.RateUrl);
                break;
        }
    }

    public void SwitchMusicControl()
    {
        var store = World.Services.Storage;
        // Any stored value other than 1 counts as off here, so the toggle turns it to 1.
        store.SetInt(StoredKeys.Music, store.GetInt(StoredKeys.Music) == 1 ? 0 : 1);
        CheckMusic();
    }

    /// <summary>
    /// These numbers are the stored format: control 0 arrows, 1 tilt, 2 steering; quality 0 low, 1
    /// medium, 2 high. Renumbering them would change the meaning of choices already saved.
    /// </summary>
    public void CheckArrow() => SetControl(0);
    public void CheckTilt() => SetControl(1);
    public void CheckSteer() => SetControl(2);
    public void CheckLowQuality() => SetQuality(0);
    public void CheckMediumQuality() => SetQuality(1);
    public void CheckHighQuality() => SetQuality(2);

    public void PlaySound(string name)
    {
        if (name == "BTN") SoundManager.instance?.PlayOneShot(Sounds.BUTTON);
    }

    public void SettingPageAnimation() => GrowFromZero(Item(15));
    public void CreditPageAnimation() => GrowFromZero(Item(14));

    /// <summary>The legacy day-long countdown; it pays nothing and no control calls it.</summary>
    public void CollectFreeCoins()
    {
        var store = World.Services.Storage;
        // Written before the early return, so Update shows the countdown even when one is already
        // running.
        store.SetInt(StoredKeys.UpDateRun, 2);
        var now = World.Services.LocalClock.Now;
        // A running countdown is not restarted: begun at noon, a call at 23:00 returns here, while
        // one at 12:01 the next day sets a new date.
        if (store.GetInt(StoredKeys.Condition) == 2 && now <= date) return;
        Timmer?.GameObject.SetActive(true);
        date = now.AddDays(1);
        store.Group(() =>
        {
            store.SetString(StoredKeys.Tom, RewardStamps.Format(date));
            store.SetInt(StoredKeys.Condition, 2);
        });
    }

    public void CheckMusic()
    {
        // A value other than 0 or 1 leaves the pictures as they are, but the sound manager is
        // still told to check.
        var music = World.Services.Storage.GetInt(StoredKeys.Music);
        if (music == 1) SetPicture(MusicBtn, music_ON);
        else if (music == 0) SetPicture(MusicBtn, music_OFF);
        // The menu's on/off pair shows the same choice (the first run's default arrives only now).
        if (music is 0 or 1 && MenuRollerCoasterUiZeltro.instance is { IsDestroyed: false } menu)
        {
            menu.MusicOn?.SetActive(music == 1);
            menu.MusicOff?.SetActive(music == 0);
        }
        SoundManager.instance?.CheckMusicStatus();
    }

    public void CheckForQualitySettings()
    {
        var q = World.Services.Storage.GetInt(StoredKeys.Quality);
        SetPicture(LowBtn, q == 0 ? low_ON : low_OFF);
        SetPicture(HighBtn, q == 2 ? high_ON : high_OFF);
        // Medium takes every value except 0 and 2, so an unexpected number such as 7 still lights
        // one button.
        SetPicture(MediumBtn, q is not (0 or 2) ? medium_ON : medium_OFF);
    }

    public void CheckForControlSettings()
    {
        var c = World.Services.Storage.GetInt(StoredKeys.Control);
        SetPicture(TiltBtn, c == 1 ? tilt_ON : tilt_OFF);
        SetPicture(SteerBtn, c == 2 ? steer_ON : steer_Off);
        // Arrows are the fallback in the same way: anything but 1 or 2 shows them as chosen.
        SetPicture(ArrowBtn, c is not (1 or 2) ? arrow_ON : arrow_OFF);
    }

    private void SetControl(int value)
    {
        // Stored first, because the redraw reads the value from storage and not from the argument.
        World.Services.Storage.SetInt(StoredKeys.Control, value);
        CheckForControlSettings();
    }

    private void SetQuality(int value)
    {
        World.Services.Storage.SetInt(StoredKeys.Quality, value);
        CheckForQualitySettings();
    }

    private void GrowFromZero(GameObject? go)
    {
        if (go == null) return;
        // The current scale is saved as the tween's target before it is zeroed, so a page laid out
        // at 0.8 grows back to 0.8 and not to 1.
        var scale = go.Transform.LocalScale;
        go.Transform.LocalScale = System.Numerics.Vector3.Zero;
        World.Tweens.Scale(go, scale, 0.6f).SetEase(Ease.Spring);
    }

    /// <summary>
    /// A list shorter than expected gives null instead of throwing; only the upper end is checked,
    /// so callers must pass an index of 0 or more.
    /// </summary>
    private GameObject? Item(int index) => index < menuUI.Count ? menuUI[index] : null;

    private static void SetPicture(Image? image, Sprite? sprite)
    {
        if (image != null && sprite != null) image.Sprite = sprite;
    }
}
