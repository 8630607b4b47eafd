using Coaster.Game.Classic;
using Coaster.Game.Ride;
using Coaster.Runtime.Scenes;
using Coaster.Runtime.Tweens;
using Coaster.Runtime.Ui;

namespace Coaster.Game.Session;

/// <summary>
/// The tutorial of the two tutorial levels. Level 1 teaches the lever: 8 s in the clock stops and the
/// accelerate picture waits for the lever to go up; at the brake trigger the clock stops again and the
/// brake picture waits for the lever to come down. Level 2 teaches the switch: the turn picture shows in
/// slow motion at the turn trigger. The lever is checked every frame, since no physics step runs while
/// the clock stands still.
/// </summary>
public class Helplevel : Behaviour
{
    public static Helplevel? Obj;

    /// <summary>Lever positions that answer the lessons: pushed up past this, or pulled right down.</summary>
    public const float LeverUp = 0.1f;

    public int Levelnumber;
    public int Helpcount;
    public GameObject? Accelobj;
    public GameObject? Deaccelobj;
    public GameObject? Turnobj;
    public GameObject? Showtutorialcollider;
    public GameObject? Showtutimg;
    public GameObject? Horizontalset;
    public GameObject? Verticalset;

    protected override void Awake() => Obj = this;

    protected override void OnDestroy()
    {
        if (Obj == this) Obj = null;
    }

    protected override void Start()
    {
        if (Levelnumber == 1) Level1help();
        if (Levelnumber == 2)
        {
            SetTouch(Horizontalset, false);
            Invoke(nameof(Level2help), 7f);
        }
    }

    protected override void Update()
    {
        if (Levelnumber != 1) return;
        var lever = Lever;
        if (lever == null) return;
        // The accelerate lesson waits for the lever to go up, the brake lesson for it to come right down.
        if (Helpcount == 0 && Showing(Accelobj) && lever.Value > LeverUp)
        {
            Helpcount = 1;
            Accelobj!.SetActive(false);
            Resume();
        }
        else if (Helpcount == 1 && Showing(Deaccelobj) && lever.Value <= 0f)
        {
            Helpcount = 2;
            Deaccelobj!.SetActive(false);
            Resume();
            // The brake stretch's push and cap ease back to the train's own.
            var train = Engine.Obj;
            var drag = Controlsdrag.Obj;
            if (train != null && drag != null)
            {
                World.Tweens.Value(drag.GameObject, train.Maxspeed, 10f, 3f, v => drag.Updatemaxspeed((int)MathF.Round(v)));
                World.Tweens.Value(drag.GameObject, train.Speed, 50f, 3f, v => drag.Updatespeed((int)MathF.Round(v)));
            }
        }
    }

    private void Resume()
    {
        World.Clock.TimeScale = 1f;
        if (!Menupage.Ismute) UIcontrol.Obj?.Unmuteall();
    }

    public void Level1help()
    {
        Accelobj?.SetActive(false);
        SetTouch(Horizontalset, false);
        SetTouch(Verticalset, false);
        Showtutorialcollider?.SetActive(false);
        Picture();
        Invoke(nameof(Starthelp), 8f);
    }

    public void Level2help()
    {
        Turnobj?.SetActive(false);
        SetTouch(Horizontalset, false);
        SetTouch(Verticalset, true);
        Picture();
        Showtutorialcollider?.SetActive(true);
    }

    private void Picture()
    {
        if (Showtutimg == null) return;
        World.Tweens.Fade(Showtutimg, 0f, 0.001f);
        World.Tweens.MoveLocalX(Showtutimg, Levelnumber == 1 ? 5.925f : -4f, 0.5f).SetDelay(2f);
    }

    public void Starthelp() => Helpcount1(Helpcount);

    public void Helpcount1(int value)
    {
        if (value == 0)
        {
            World.Clock.TimeScale = 0f;
            Accelobj?.SetActive(true);
            SetTouch(Verticalset, true);
            UIcontrol.Obj?.Muteall();
        }
        else if (value == 1)
        {
            World.Clock.TimeScale = 0f;
            Deaccelobj?.SetActive(true);
            SetTouch(Verticalset, true);
            Showtutorialcollider?.SetActive(false);
            UIcontrol.Obj?.Muteall();
        }
    }

    public void Helpcount2(int value)
    {
        if (value == 0)
        {
            World.Services.Log.Info("In time scale 0");
            World.Clock.TimeScale = 0.25f;
            Turnobj?.SetActive(true);
            // The lesson is the switch bar: it must answer while the picture shows it.
            SetTouch(Horizontalset, true);
            UIcontrol.Obj?.Muteall();
            Invoke(nameof(ResetTimeScale), 0.5f);
        }
        else if (value == 1)
        {
            World.Clock.TimeScale = 0f;
            Deaccelobj?.SetActive(true);
            SetTouch(Verticalset, true);
            UIcontrol.Obj?.Muteall();
        }
    }

    public void ResetTimeScale()
    {
        World.Clock.TimeScale = 1f;
        Turnobj?.SetActive(false);
        if (!Menupage.Ismute) UIcontrol.Obj?.Unmuteall();
    }

    public void Showtutimgnow()
    {
        if (Showtutimg == null) return;
        World.Tweens.CancelFor(Showtutimg);
        World.Tweens.Fade(Showtutimg, 0.8f, 0.5f).SetEase(Ease.Linear);
        World.Tweens.Fade(Showtutimg, 0f, 0.5f).SetDelay(2f).SetEase(Ease.Linear);
    }

    private Bar? Lever => Verticalset?.GetComponent<Controlsdrag>()?.verticalScrollBar?.GetComponent<Bar>();

    /// <summary>Switches a lever set's touch area (its bar) on or off; keys follow it too.</summary>
    internal static void SetTouch(GameObject? set, bool on)
    {
        if (set == null) return;
        foreach (var bar in set.GetComponentsInChildren<Bar>(true)) bar.Interactable = on;
    }

    private static bool Showing(GameObject? go) => go != null && !go.IsDestroyed && go.ActiveSelf;
}

/// <summary>Replays the tutorial picture when a touch is released over its object.</summary>
public class Showtutnow : Behaviour
{
    protected override void Start()
    {
        var button = GetComponent<Button>();
        if (button != null) button.Clicked += _ => Released();
    }

    public void Released()
    {
        if (Helplevel.Obj is { Levelnumber: 1 or 2 } help && !help.IsDestroyed) help.Showtutimgnow();
    }
}

/// <summary>A pointing finger that slides along one local axis and starts again, even while the clock stands still.</summary>
public class Fingeranim : Behaviour
{
    public string Axisname = "X";
    public float Value = 0.5f;
    public float Speed = 0.5f;

    private System.Numerics.Vector3 _home;
    private bool _homeSet;
    private Tween? _tween;

    protected override void OnEnable()
    {
        if (!_homeSet)
        {
            _home = Transform.LocalPosition;
            _homeSet = true;
        }
        Transform.LocalPosition = _home;
        _tween?.Cancel();
        var tw = World.Tweens;
        _tween = Axisname.ToUpperInvariant() switch
        {
            "Y" => tw.MoveLocalY(GameObject, Value, Speed),
            "Z" => tw.MoveLocalZ(GameObject, Value, Speed),
            _ => tw.MoveLocalX(GameObject, Value, Speed),
        };
        _tween.SetEase(Ease.Linear).SetRepeat().SetIgnoreTimeScale();
    }

    protected override void OnDisable()
    {
        _tween?.Cancel();
        _tween = null;
    }
}
