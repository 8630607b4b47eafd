using System.Numerics;
using Coaster.Runtime.Scenes;
using Coaster.Runtime.Ui;

namespace Coaster.Game.Frontend;

/// <summary>
/// A page offering a video with a round timer that empties; when it is empty the page goes away.
/// The timer runs down over <see cref="Seconds"/> of game time (it would otherwise run faster on a faster
/// screen), and it holds while the game clock is frozen.
/// </summary>
#pragma warning disable CS8981 // the page is named so in the scenes
public sealed class watchvideo : Behaviour
#pragma warning restore CS8981
{
    public static watchvideo? Instance;

    /// <summary>How long the offer stays: the time 200 frames take at 60 frames a second.</summary>
    public const float Seconds = 200f / 60f;

    public List<GameObject?> AllButtons = new();
    public Image? RoundBar;

    public float fillamount = 1f;
    public bool ispopupOpen;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void Start()
    {
        for (var i = 0; i < AllButtons.Count; i++)
        {
            if (AllButtons[i] is not { } b) continue;
            var scale = b.Transform.LocalScale == Vector3.Zero ? Vector3.One : b.Transform.LocalScale;
            b.Transform.LocalScale = Vector3.Zero;
            World.Tweens.Scale(b, scale, 0.3f).SetDelay(0.2f * i);
        }
    }

    public void ShowBar()
    {
        fillamount = 1f;
        ispopupOpen = true;
    }

    public void ShowVideo() => ispopupOpen = false;

    protected override void Update()
    {
        if (!ispopupOpen) return;
        fillamount -= World.Clock.DeltaTime / Seconds;
        if (fillamount > 0f)
        {
            if (RoundBar != null) RoundBar.FillAmount = fillamount;
            return;
        }
        ispopupOpen = false;
        GameObject.SetActive(false);
    }
}
