using System.Numerics;
using Coaster.Runtime.Scenes;

namespace Coaster.Game.Progression;

/// <summary>
/// The world view's opening: the group of world pictures grows from <see cref="From"/> to full size over
/// <see cref="Duration"/> seconds, easing out. Switching it on plays it from the start; switching it off
/// leaves the group at full size.
/// </summary>
public sealed class WorldViewIntro : Behaviour
{
    public float Duration = 1f;
    public float From = 0.6f;

    private float _t;

    protected override void OnEnable()
    {
        _t = 0f;
        Apply();
    }

    protected override void Update()
    {
        _t += World.Clock.DeltaTime;
        Apply();
    }

    protected override void OnDisable() => Transform.LocalScale = Vector3.One;

    private void Apply()
    {
        var k = Duration <= 0f ? 1f : Math.Clamp(_t / Duration, 0f, 1f);
        var s = From + (1f - From) * (1f - (1f - k) * (1f - k));
        Transform.LocalScale = new Vector3(s, s, 1f);
    }
}
