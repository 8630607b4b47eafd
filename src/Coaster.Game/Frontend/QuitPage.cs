using System.Numerics;
using Coaster.Game.Session;
using Coaster.Runtime.Scenes;

namespace Coaster.Game.Frontend;

/// <summary>
/// The quit confirmation that stays across scenes: a dimming tint and the page. The window's close
/// button reaches it from every screen (a level asks through its own pause-and-quit prompt, the main
/// menu through its exit pop-up); pressing close again while it is open closes the game. Only one copy
/// lives: a second one made by a later scene removes itself.
/// </summary>
public sealed class QuitPage : Behaviour
{
    public static QuitPage? obj;

    public GameObject? Tint;
    public GameObject? Quit_Page;

    private Vector3 _tintScale = Vector3.One;

    public bool IsShown => Quit_Page is { ActiveSelf: true };

    protected override void Awake()
    {
        if (obj is { IsDestroyed: false } live && live != this && live.World == World)
        {
            World.Destroy(GameObject);
            return;
        }
        obj = this;
        if (Tint != null)
        {
            _tintScale = Tint.Transform.LocalScale;
            World.Tweens.Fade(Tint, 0f, 0f).SetIgnoreTimeScale();
            World.Tweens.Scale(Tint, Vector3.Zero, 0f).SetIgnoreTimeScale();
        }
        Quit_Page?.SetActive(false);
    }

    protected override void Start()
    {
        if (obj == this) World.DontDestroyOnLoad(GameObject);
    }

    protected override void OnDestroy()
    {
        if (obj == this) obj = null;
    }

    protected override void Update()
    {
        if (obj != this) return;
        // The screens without a back action of their own: back opens and closes this page.
        if (World.Input.GetActionDown(Coaster.Game.Session.ControlActions.Back) &&
            World.Scenes.ActiveSceneName is "SplashScreen" or "Loading")
        {
            if (IsShown) HideQuitPage();
            else ShowQuitPage();
        }
        if (!World.Input.CloseRequested) return;
        var level = UIcontrol.Obj;
        // Open already (this page or the level's own question): a second close means it.
        if (IsShown || level is { IsDestroyed: false, Quitpage.ActiveInHierarchy: true }) return;
        World.Input.AnswerClose();
        var menu = MenuRollerCoasterUiZeltro.instance;
        if (level is { IsDestroyed: false, IsActiveAndEnabled: true }) level.Quitpagefunc();
        else if (menu is { IsDestroyed: false, IsActiveAndEnabled: true }) menu.ExitBtn();
        else ShowQuitPage();
    }

    /// <summary>Writes the page's texts in the current language (set by the page's builder).</summary>
    public Action? Relabel;

    public void ShowQuitPage()
    {
        Relabel?.Invoke();
        Quit_Page?.SetActive(true);
        if (World.Scenes.ActiveSceneName == "Loopscene1") World.Clock.TimeScale = 0f;
        if (Tint == null) return;
        Tint.Transform.LocalScale = _tintScale;
        World.Tweens.Fade(Tint, 0.6f, 0.5f).SetIgnoreTimeScale();
    }

    public void HideQuitPage()
    {
        var scene = World.Scenes.ActiveSceneName;
        if (scene is "Upgradecar" or "Loopscene1") World.Clock.TimeScale = 1f;
        if (Tint != null)
        {
            World.Tweens.Fade(Tint, 0f, 0.5f).SetIgnoreTimeScale();
            World.Tweens.Scale(Tint, Vector3.Zero, 0f).SetDelay(scene == "Loopscene1" ? 0f : 0.2f).SetIgnoreTimeScale();
        }
        Quit_Page?.SetActive(false);
    }

    public void QuitGame()
    {
        HideQuitPage();
        World.Services.Device.Quit();
    }
}

/// <summary>A tapped 3-D control of the quit page, acting on its own object's name.</summary>
public sealed class onMousePress : Behaviour
{
    public GameObject? GameObj;

    protected override void Awake() => GameObj = GameObject;

    public void OnPressed()
    {
        var page = QuitPage.obj;
        switch (GameObj?.Name)
        {
            case "Exit_Yes": page?.QuitGame(); break;
            case "Exit_No": page?.HideQuitPage(); break;
        }
    }
}

/// <summary>A shine sweeping across an element, again and again.</summary>
public sealed class FlairAnimStoreLC : Behaviour
{
    public bool run;

    private Coaster.Runtime.Tweens.Tween? _sweep;

    protected override void Start() => Sweep();

    public void Run()
    {
        var p = Transform.Position;
        Transform.Position = p with { X = -150f };
        run = false;
        Sweep();
    }

    private void Sweep()
    {
        _sweep?.Cancel();
        _sweep = World.Tweens.MoveLocalX(GameObject, 150f, 2f).SetDelay(2f).SetRepeat();
    }
}
