using Coaster.Game.Frontend;
using Coaster.Game.Ride;
using Coaster.Game.Session;
using Coaster.Game.State;
using Coaster.Runtime.Scenes;
using static Coaster.Game.State.SoundManager;

namespace Coaster.Game.Classic;

/// <summary>
/// The way out of the classic fail panel of a level started from the classic pages: Retry plays the
/// level again from its start, Home (or the back key) returns to the classic pages.
/// </summary>
public sealed class Classicfail : Behaviour
{
    public static Classicfail? obj;

    /// <summary>The time-up line, shown only when the time ran out.</summary>
    public GameObject? Timeuptext;

    protected override void Awake() => obj = this;

    protected override void OnEnable()
    {
        Timeuptext?.SetActive(UIcontrol.Obj is { } ui && ui.Timervalue <= 0f);
    }

    protected override void OnDestroy()
    {
        if (obj == this) obj = null;
    }

    public void Tapped(string name)
    {
        switch (name)
        {
            case "Retry":
                Click();
                Forget();
                World.Clock.TimeScale = 1f;
                World.Scenes.LoadScene(World.Scenes.ActiveSceneName);
                break;
            case "Home":
                Click();
                Forget();
                World.Clock.TimeScale = 1f;
                Menupage.Isfromlevelcomplete = false;
                Loading.Levelname = "Menupage";
                if (World.Scenes.IsRegistered("Loading")) World.Scenes.LoadScene("Loading");
                break;
        }
    }

    private static void Click()
    {
        if (!Menupage.Ismute) SoundManager.instance?.PlayOneShot(Sounds.BUTTON);
    }

    // A fresh start: no save point, ride count or camera snapshot carries into the next run.
    private static void Forget()
    {
        UIcontrol.Leveltargetsaved = 0;
        UIcontrol.Savepointpos = System.Numerics.Vector3.Zero;
        UIcontrol.Savepointrot = System.Numerics.Vector3.Zero;
        UIcontrol.Pickpoint = 0;
        Engine.Campos = System.Numerics.Vector3.Zero;
        Engine.count = 0;
    }

    protected override void Update()
    {
        if (World.Input.GetActionDown(ControlActions.Back)) Tapped("Home");
    }
}
