using Coaster.Runtime.Scenes;

namespace Coaster.Game.Frontend;

/// <summary>
/// The classic pages' slide-and-fade pop-ups share one motion: open puts the pop-up at its height and
/// fades its parts in one after another; close fades them out last first and moves the pop-up away.
/// </summary>
internal static class SlideFade
{
    /// <summary>Screen scale of the classic pages (1 on the reference screen).</summary>
    public static float Multiplier => Coaster.Game.Screen.UIResolutionSet.Multiplier;

    public static void Hide(Behaviour owner, List<GameObject?> parts)
    {
        foreach (var p in parts)
            if (p != null) owner.World.Tweens.Fade(p, 0f, 0.01f);
    }

    public static void Open(Behaviour owner, List<GameObject?> parts, float height)
    {
        owner.World.Tweens.MoveY(owner.GameObject, height, 0.01f);
        for (var i = 0; i < parts.Count; i++)
            if (parts[i] is { } p) owner.World.Tweens.Fade(p, 1f, 0.25f).SetDelay(0.15f * i);
    }

    public static void Close(Behaviour owner, List<GameObject?> parts)
    {
        for (var i = parts.Count - 1; i >= 0; i--)
            if (parts[i] is { } p) owner.World.Tweens.Fade(p, 0f, 0.15f).SetDelay(0.1f * (parts.Count - 1 - i));
        owner.World.Tweens.MoveY(owner.GameObject, 15f * Multiplier, 0.01f).SetDelay(1f);
    }
}

/// <summary>The classic rate prompt.</summary>
public sealed class Ratepopup : Behaviour
{
    public static Ratepopup? obj;
    public List<GameObject?> Allobjs = new();
    public bool Israteshow;

    protected override void Awake() => obj = this;
    protected override void OnDestroy() { if (obj == this) obj = null; }
    protected override void Start() => SlideFade.Hide(this, Allobjs);

    public void Ratepopupopen()
    {
        SlideFade.Open(this, Allobjs, -SlideFade.Multiplier);
        Israteshow = true;
    }

    public void Ratepopupdown()
    {
        SlideFade.Close(this, Allobjs);
        Israteshow = false;
    }
}

/// <summary>The classic share prompt.</summary>
public sealed class Sharepopup : Behaviour
{
    public List<GameObject?> Allobjs = new();

    protected override void Start() => SlideFade.Hide(this, Allobjs);
    public void Sharepopupopen() => SlideFade.Open(this, Allobjs, 0f);
    public void Sharepopupdown() => SlideFade.Close(this, Allobjs);
}

/// <summary>The classic share-to-unlock prompt.</summary>
public sealed class Shareunlcokpopup : Behaviour
{
    public static Shareunlcokpopup? obj;
    public List<GameObject?> Allobjs = new();
    public bool Isshareshown;

    protected override void Awake() => obj = this;
    protected override void OnDestroy() { if (obj == this) obj = null; }
    protected override void Start() => SlideFade.Hide(this, Allobjs);

    public void Shareunlockopen()
    {
        SlideFade.Open(this, Allobjs, -SlideFade.Multiplier);
        Isshareshown = true;
    }

    public void Shareunlockdown()
    {
        SlideFade.Close(this, Allobjs);
        Isshareshown = false;
    }
}
