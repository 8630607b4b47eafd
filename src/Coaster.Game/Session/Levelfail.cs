using Coaster.Runtime.Rendering;
using Coaster.Runtime.Scenes;
using Coaster.Runtime.Ui;

namespace Coaster.Game.Session;

/// <summary>The classic fail panel: its objects fade in one after another; a time-up swaps its title picture.</summary>
public class Levelfail : Behaviour
{
    public List<GameObject?> Allobjs = new();
    public GameObject? Levelfailtitle;
    public Sprite? Timeuptitle;

    protected override void Awake() => LevelEndCommon.HideInTurn(World, Allobjs);

    protected override void OnEnable() => LevelEndCommon.ShowInTurn(World, GameObject, Allobjs);

    /// <summary>The time-up title replaces the failed one; a title without a picture stays as it is.</summary>
    public void Settexturenow()
    {
        var picture = Levelfailtitle?.GetComponent<Image>();
        if (picture != null) picture.Sprite = Timeuptitle;
    }
}
