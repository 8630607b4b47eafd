using Coaster.Game.Screen;
using Coaster.Runtime.Scenes;

namespace Coaster.Game.Classic;

/// <summary>
/// How one classic page slides and fades: it moves to height 0 to show and to height 15 to hide (scaled by
/// the screen factor where <see cref="Scaled"/>), and fades its pieces in first to last, out last to first.
/// </summary>
public sealed record ClassicMotion(float ShowTime, float FadeIn, float FadeInStep, float FadeOut, float FadeOutStep, float HideTime, bool Scaled)
{
    public const float Shown = 0f;
    public const float Away = 15f;
    public const float HideDelay = 1f;

    public static readonly ClassicMotion Main = new(0.01f, 0f, 0f, 0f, 0f, 0.01f, true);
    public static readonly ClassicMotion Theme = new(0.1f, 0.15f, 0.05f, 0.1f, 0.01f, 0.1f, false);
    public static readonly ClassicMotion Level = new(0.1f, 0.15f, 0.05f, 0.1f, 0.01f, 0.1f, false);
    public static readonly ClassicMotion Cart = new(0.01f, 0.15f, 0.1f, 0.15f, 0.05f, 0.01f, true);
    public static readonly ClassicMotion Store = new(0.01f, 0.1f, 0.025f, 0.1f, 0.05f, 0.01f, false);
    public static readonly ClassicMotion Settings = new(0.01f, 0.25f, 0.15f, 0.15f, 0.1f, 0.01f, false);

    public float AwayHeight => Scaled ? UIResolutionSet.newPosX(Away) : Away;

    /// <summary>Every piece transparent at once (a page's first frame).</summary>
    public static void Clear(World world, IReadOnlyList<GameObject?> pieces)
    {
        foreach (var p in pieces) if (p != null) world.Tweens.Fade(p, 0f, 0.01f);
    }

    public void Show(World world, GameObject page, IReadOnlyList<GameObject?> pieces)
    {
        world.Tweens.MoveY(page, Shown, ShowTime);
        if (FadeIn <= 0f) return;
        for (var i = 0; i < pieces.Count; i++)
            if (pieces[i] is { } p) world.Tweens.Fade(p, 1f, FadeIn).SetDelay(FadeInStep * i);
    }

    /// <summary>Fades the pieces out, last first; the level and theme pages fade their first piece later and slower.</summary>
    public void Hide(World world, GameObject page, IReadOnlyList<GameObject?> pieces, bool firstLate = false)
    {
        var last = pieces.Count - 1;
        for (var i = last; i >= (firstLate ? 1 : 0); i--)
            if (pieces[i] is { } p && FadeOut > 0f) world.Tweens.Fade(p, 0f, FadeOut).SetDelay(FadeOutStep * (last - i));
        if (firstLate && pieces.Count > 0 && pieces[0] is { } first) world.Tweens.Fade(first, 0f, 0.15f).SetDelay(0.75f);
        world.Tweens.MoveY(page, AwayHeight, HideTime).SetDelay(HideDelay);
    }
}
