using System.Numerics;
using Coaster.Game.Progression;
using Coaster.Game.Ride;
using Coaster.Game.Screen;
using Coaster.Game.Session;
using Coaster.Runtime.Audio;
using Coaster.Runtime.Physics;
using Coaster.Runtime.Rendering;
using Coaster.Runtime.Scenes;

namespace Coaster.Game.Classic;

/// <summary>
/// The classic main page, and the tap router of the classic scene: a release of the pointer casts a ray
/// through the page camera and the name of the first object hit decides. The level scenes still read
/// its class-wide selection and mute state, so those live here with their first values.
/// </summary>
public sealed class Menupage : Behaviour
{
    public const float RayLength = 100f;

    /// <summary>All sound muted.</summary>
    public static bool Ismute;

    /// <summary>The classic menu is entered from a level-complete screen.</summary>
    public static bool Isfromlevelcomplete;

    /// <summary>Classic global level number; also picks every level's time limit.</summary>
    public static int Levelselected = 45;

    /// <summary>Index of the train the level scene builds.</summary>
    public static int Engineselected = 9;

    /// <summary>Classic theme number 1..4.</summary>
    public static int Themeselected = 2;

    /// <summary>Level-number offset of the theme on the level page: 0, 21, 42 or 63.</summary>
    public static int Leveloffset;

    /// <summary>The level now playing was started from the classic pages, so it ends on the classic screens.</summary>
    public static bool Isclassicplay;

    /// <summary>The main page now existing.</summary>
    public static Menupage? obj;

    /// <summary>Where the store page's back button returns: "Theme" = theme page, anything else = cart page.</summary>
    public string storenavigation = "Theme";

    public List<AudioSource> Allaudio = new();
    public List<GameObject?> Allobjs = new();
    public List<GameObject?> Titles = new();
    public GameObject? Mutetex;
    public GameObject? Unmutetex;
    public GameObject? Soundbtn;
    public AudioSource? Btnsound;
    public Camera? Cam;
    public bool Ismenu;

    /// <summary>The store page's sliding group.</summary>
    public GameObject? Storegroup;

    /// <summary>The scene the back action opens.</summary>
    public string Backscene = "Menu";

    public readonly float Roller_Border_L_Moveval = -1.975f;
    public readonly float Roller_Border_R_Moveval = -1.293f;
    public readonly float Coaster_Border_L_Moveval = 1.98f;
    public readonly float Coaster_Border_R_Moveval = 2.666f;

    private readonly List<Vector3> _dropHeights = new();
    private readonly List<Vector3> _titleScales = new();

    /// <summary>The last name a tap or Enter acted on (for the log and the tests).</summary>
    public string Lasttapped { get; private set; } = "";

    protected override void Awake() => obj = this;

    protected override void OnDestroy()
    {
        if (obj == this) obj = null;
    }

    protected override void Start()
    {
        UIcontrol.Savepointpos = Vector3.Zero;
        UIcontrol.Savepointrot = Vector3.Zero;
        UIcontrol.Pickpoint = 0;
        UIcontrol.Leveltargetsaved = 0;
        Engine.Campos = Vector3.Zero;
        Engine.count = 0;
        World.Services.Device.KeepScreenAwake = true;
        World.Clock.TimeScale = 1f;
        obj = this;
        Isclassicplay = false;
        ClassicProgress.SeedDefaults(World.Services.Storage);
        foreach (var p in Allobjs) _dropHeights.Add(p?.Transform.LocalPosition ?? Vector3.Zero);
        foreach (var t in Titles) _titleScales.Add(t?.Transform.LocalScale ?? Vector3.One);

        if (Isfromlevelcomplete)
        {
            var store = World.Services.Storage;
            if (ClassicProgress.LevelKey(Themeselected) != null) Levelselected = ClassicProgress.LevelsOpen(store, Themeselected);
            Transform.Position = new Vector3(0, UIResolutionSet.newPosX(ClassicMotion.Away), 0);
            var finished = Levelselected >= ClassicProgress.LevelsPerTheme + 1;
            World.Services.Log.Info("Classic pages: back from a level, " + (finished ? "the world is finished" : "level " + Levelselected.ToString(System.Globalization.CultureInfo.InvariantCulture) + " next"));
            Invoke(finished ? nameof(ShowThemes) : nameof(ShowCart), 1f);
        }
        else Menuup();
        Isfromlevelcomplete = false;

        Allaudio = World.FindObjectsOfType<AudioSource>().ToList();
        if (Ismute) Muteall();
        else Unmuteall();
        GetComponent<AudioSource>()?.Play();
    }

    protected override void Update()
    {
        if (World.Input.GetMouseButtonUp(0) && Cam != null)
        {
            var ray = Cam.ScreenPointToRay(World.Input.PointerPosition);
            if (World.Physics.Raycast(ray.Origin, ray.Direction, RayLength, LayerMask.Everything, out var hit))
                Tapped(hit.GameObject.Name);
        }
    }

    /// <summary>The object with this name was tapped (by the pointer or by Enter on the focused object).</summary>
    public void Tapped(string name)
    {
        Lasttapped = name;
        switch (name)
        {
            case "Play": Menudown(); Invoke(nameof(ShowThemes), 1f); Playbtnsound(); return;
            case "Settings": Menudown(); Invoke(nameof(ShowSettings), 1f); Playbtnsound(); return;
            case "Home": Setttingspage.Obj?.Settingsdown(); Invoke(nameof(Menuup), 1f); Playbtnsound(); return;
            case "Backhome": Levelselectionpage.Obj?.Levelsdown(); Invoke(nameof(ShowThemes), 1f); Playbtnsound(); return;
            case "Themebackhome": Themeselection.Obj?.Themesdown(); Invoke(nameof(Menuup), 1f); Playbtnsound(); return;
            case "Upgradehome": Upgradepage.Obj?.Upgradedown(); Invoke(nameof(ShowLevels), 1f); Playbtnsound(); return;
            case "Sound":
                if (Ismute) Unmuteall();
                else Muteall();
                Playbtnsound();
                return;
            case "Storenext":
                if (Storegroup != null) World.Tweens.MoveX(Storegroup, UIResolutionSet.newPosX(-20f), 0.5f).SetEase(Runtime.Tweens.Ease.EaseOutSine);
                return;
            case "Storeprevious":
                if (Storegroup != null) World.Tweens.MoveX(Storegroup, UIResolutionSet.newPosX(0f), 0.5f).SetEase(Runtime.Tweens.Ease.EaseOutSine);
                return;
            case "Totalcash": Upgradepage.Obj?.Upgradedown(); storenavigation = "Store"; Invoke(nameof(ShowStore), 1f); return;
            case "Storeback":
                Invoke(storenavigation != "Theme" ? nameof(ShowCart) : nameof(ShowThemes), 1f);
                Storepage.Obj?.Storedown();
                Playbtnsound();
                return;
            case "Exitclassic": Leave(); return;
        }
        if (ClassicProgress.OpenThemeEntry(name) is { } theme && !name.Contains("Locked", StringComparison.Ordinal) && !name.Contains("back", StringComparison.Ordinal))
        {
            Themeselected = theme;
            Invoke(nameof(ShowLevels), 1f);
            Themeselection.Obj?.Invoke(nameof(Themeselection.Themesdown), 0.5f);
            Playbtnsound();
        }
        else if (ClassicProgress.LockedThemeEntry(name) is { } locked) Themeselection.Obj?.Purchasetheme(locked);
    }

    /// <summary>
    /// Enter on the focused object: the same as a tap on it, for every page that reacts to taps (each
    /// page casts its own ray for the pointer, so this is the one place a keyboard tap fans out).
    /// </summary>
    public void Press(string name)
    {
        Tapped(name);
        Levelselectionpage.Obj?.Tapped(name);
        Upgradepage.Obj?.Tapped(name);
    }

    /// <summary>Back to the main menu of the current screens.</summary>
    public void Leave()
    {
        Playbtnsound();
        if (World.Scenes.IsRegistered(Backscene)) World.Scenes.LoadScene(Backscene);
    }

    public void ShowThemes() => Themeselection.Obj?.Themesup();
    public void ShowSettings() => Setttingspage.Obj?.Settingsup();
    public void ShowLevels() => Levelselectionpage.Obj?.Levelsup();
    public void ShowCart() => Upgradepage.Obj?.Upgradeup();
    public void ShowStore() => Storepage.Obj?.Storeup();

    public void Menuup()
    {
        World.Tweens.MoveY(GameObject, UIResolutionSet.newPosX(ClassicMotion.Shown), ClassicMotion.Main.ShowTime);
        for (var i = 0; i < Titles.Count && i < 3; i++)
        {
            if (Titles[i] is not { } t) continue;
            var size = _titleScales.Count > i ? _titleScales[i] : t.Transform.LocalScale;
            t.Transform.LocalScale = new Vector3(0f, 0f, size.Z);
            World.Tweens.Scale(t, size, 0.9f).SetDelay(0.02f + 0.3f * i).SetEase(Runtime.Tweens.Ease.EaseInOutElastic);
        }
        for (var i = 0; i < Allobjs.Count; i++)
        {
            if (Allobjs[i] is not { } p) continue;
            var home = _dropHeights.Count > i ? _dropHeights[i] : p.Transform.LocalPosition;
            p.Transform.LocalPosition = home - new Vector3(0, 10f, 0);
            World.Tweens.MoveLocalY(p, home.Y, 0.5f).SetDelay(1.2f + 0.2f * i);
        }
        Ismenu = true;
    }

    public void Menudown()
    {
        World.Tweens.MoveY(GameObject, UIResolutionSet.newPosX(ClassicMotion.Away), ClassicMotion.Main.HideTime).SetDelay(ClassicMotion.HideDelay);
        Ismenu = false;
    }

    public void Muteall()
    {
        foreach (var source in Allaudio)
        {
            if (source.IsDestroyed) continue;
            source.Volume = 0f;
            SoundPicture(muted: true);
            Ismute = true;
        }
    }

    public void Unmuteall()
    {
        foreach (var source in Allaudio)
        {
            if (source.IsDestroyed) continue;
            source.Volume = 1f;
            SoundPicture(muted: false);
            Ismute = false;
        }
    }

    private void SoundPicture(bool muted)
    {
        Unmutetex?.SetActive(muted);
        Mutetex?.SetActive(!muted);
    }

    public void Playbtnsound()
    {
        if (!Ismute) Btnsound?.Play();
    }

    public static void Addcash(World world, int amount)
    {
        var store = world.Services.Storage;
        store.SetInt(Upgradepage.Totalcash, store.GetInt(Upgradepage.Totalcash) + amount);
    }
}
