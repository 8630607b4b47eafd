using Coaster.Game.Ride;
using Coaster.Runtime.Scenes;
using Coaster.Runtime.Ui;
using static Coaster.Game.Session.LevelEndCommon;
using Sounds = Coaster.Game.State.SoundManager.Sounds;

namespace Coaster.Game.Session;

/// <summary>
/// The continue offer after a crash: watch a video to resume from the last save point, or give up
/// and take the fail screen exactly as a time-up brings it.
/// </summary>
public class Continuepage : Behaviour
{
    public List<GameObject?> Allobjs = new();

    /// <summary>Says what crashed the train.</summary>
    public UiText? Causetext;

    protected override void Awake() => HideInTurn(World, Allobjs);

    protected override void OnEnable()
    {
        if (Causetext != null) Causetext.Text = Controller()?.Endcausetext() ?? "";
        ShowInTurn(World, GameObject, Allobjs);
    }

    /// <summary>The watch-video button: the level controller resumes the level once the video has paid out.</summary>
    public void Watchvideo()
    {
        var ui = Controller();
        ui?.WatchVideo(0);
    }

    /// <summary>
    /// The give-up button. It takes the ride's own time-up road (driving HUD and this offer hidden, the
    /// fail screen with its jingle 2 s later, then an interstitial); without a train it does the same here.
    /// </summary>
    public void Giveup()
    {
        Play(Sounds.BUTTON);
        var ui = Controller();
        if (ui == null) return;
        var train = Engine.Obj;
        if (train != null && !train.IsDestroyed && train._engineref.Count > 0 && !train._engineref[0].IsDestroyed)
        {
            train._engineref[0].Levelfailednow();
            return;
        }
        Hide(ui.Horizontalset);
        Hide(ui.Verticalset);
        Hide(ui.Controlset);
        Hide(ui.Timertext?.GameObject);
        Hide(ui.Pausebtn);
        Hide(ui.Continuepage);
        Invoke(nameof(Showlevlfail), 2f);
    }

    public void Showlevlfail()
    {
        Controller()?.Showlevelfailnow();
        Invoke(nameof(showAds), 1.5f);
    }

    public void showAds()
    {
        World.Services.Ads.ShowInterstitial();
        World.Services.Ads.LoadInterstitial();
    }
}
