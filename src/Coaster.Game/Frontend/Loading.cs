using Coaster.Runtime.Scenes;
using Coaster.Runtime.Ui;

namespace Coaster.Game.Frontend;

/// <summary>
/// The older loading screen of the classic pages: it opens the scene named by <see cref="Levelname"/>
/// at once and animates "Loading.", "Loading..", "Loading...". A name that is no scene (the initial
/// "Level") opens nothing; the screen says so in the log and stays.
/// </summary>
public sealed class Loading : Behaviour
{
    /// <summary>The loading screen on show.</summary>
    public static Loading? Obj;

    /// <summary>Scene the loading screen opens next.</summary>
    public static string Levelname = "Level";

    public UiText? Loadingtext;

    /// <summary>The word the dots follow, in the player's language.</summary>
    public string Word = "Loading";

    private int _dots;

    protected override void Awake() => Obj = this;

    protected override void OnDestroy()
    {
        if (Obj == this) Obj = null;
    }

    protected override void Start()
    {
        InvokeRepeating(nameof(Dots), 0f, 0.25f);
        if (World.Scenes.IsRegistered(Levelname)) World.Scenes.LoadScene(Levelname);
        else World.Services.Log.Info("Loading: no scene named " + Levelname);
    }

    public void Dots()
    {
        _dots = _dots % 3 + 1;
        if (Loadingtext != null) Loadingtext.Text = Word + new string('.', _dots);
    }
}
