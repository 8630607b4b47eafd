using Coaster.Runtime.Scenes;
using Coaster.Runtime.Ui;

namespace Coaster.Game.Progression;

/// <summary>The page-change flash: each time it is switched on it fades out over a short moment.</summary>
public sealed class PageFlash : Behaviour
{
    public float Time = 0.4f;
    public float Opacity = 0.35f;
    private float _left;

    protected override void OnEnable() => _left = Time;

    protected override void Update()
    {
        var image = GetComponent<Image>();
        if (image == null) return;
        _left = Math.Max(0f, _left - World.Clock.UnscaledDeltaTime);
        image.Alpha = Time > 0f ? Opacity * _left / Time : 0f;
    }
}
