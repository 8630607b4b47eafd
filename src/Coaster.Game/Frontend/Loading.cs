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

    /// <summary>The name no scene has: no classic page has asked for a scene.</summary>
    public const string Unset = "Level";

    /// <summary>Scene the loading screen opens next.</summary>
    public static string Levelname = Unset;

    /// <summary>A classic page asked the loading screen for a scene (the current flow's loader runs otherwise).</summary>
    public static bool Pending => Levelname != Unset;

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
        // One request, one load: the next loading screen of the current flow must not follow it.
        var target = Levelname;
        Levelname = Unset;
        if (World.Scenes.IsRegistered(target)) World.Scenes.LoadScene(target);
        else World.Services.Log.Info("Loading: no scene named " + target);
    }

    public void Dots()
    {
        _dots = _dots % 3 + 1;
        if (Loadingtext != null) Loadingtext.Text = Word + new string('.', _dots);
    }
}
