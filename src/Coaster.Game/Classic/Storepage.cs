using Coaster.Runtime.Scenes;

namespace Coaster.Game.Classic;

/// <summary>The classic store page: it only shows and hides itself; its tiles are handled by name.</summary>
public sealed class Storepage : Behaviour
{
    public static Storepage? Obj;
    public List<GameObject?> Allobjs = new();
    public GameObject? Storegroup;

    protected override void Awake() => Obj = this;

    protected override void OnDestroy()
    {
        if (Obj == this) Obj = null;
    }

    protected override void Start() => ClassicMotion.Clear(World, Allobjs);

    public void Storeup()
    {
        ClassicMotion.Store.Show(World, GameObject, Allobjs);
        Upgradepage.Obj?.checkcash();
    }

    public void Storedown() => ClassicMotion.Store.Hide(World, GameObject, Allobjs);
}
