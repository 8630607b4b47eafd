using System.Numerics;
using Coaster.Game.Session;
using Coaster.Game.State;
using Coaster.Runtime.Scenes;
using Coaster.Runtime.Ui;

namespace Coaster.Game.Ride;

/// <summary>Turns the HUD's speed lever and switch bar into driving commands.</summary>
public class Controlsdrag : Behaviour
{
    /// <summary>
    /// The speed lever (0..1): the HUD's vertical bar itself, read where it is used, so a press reaches the
    /// engine's next physics step whichever of the two steps first. 0 while no lever is on screen.
    /// </summary>
    public static float Dragvalue => Obj is { IsDestroyed: false, Lever: { } bar } ? bar.Value : 0f;

    public static Controlsdrag? Obj;

    public GameObject? verticalScrollBar;
    public GameObject? HorizontalScrollBar;
    public GameObject? Button;
    public Vector3 Initialpos;
    public bool Ishorizontal;
    public bool StopBool;
    public float Pos2;
    public Engine? _engineref;

    /// <summary>The lever's value when the level began (kept for reference only).</summary>
    internal float Startvalue;
    /// <summary>
    /// NaN is unequal to every number, so until Start stores a real reading the lever would count
    /// as moved.
    /// </summary>
    private float _lastlever = float.NaN;

    /// <summary>The speed lever's bar: the one place the lever's value lives.</summary>
    internal Bar? Lever => verticalScrollBar?.GetComponent<Bar>();
    private Bar? Horizontal => HorizontalScrollBar?.GetComponent<Bar>();

    protected override void Awake() => Obj = this;

    protected override void Start()
    {
        if (!Ishorizontal && Lever is { } bar) Startvalue = bar.Value;
        _lastlever = Lever?.Value ?? 0f;
        if (Engine.Obj != null) _engineref = Engine.Obj;
    }

    protected override void Update()
    {
        if (World.Input.GetMouseButton(0) && StopBool) Stopnow();
    }

    /// <summary>The stop control at work this frame (the stop button held, or the brake key): lever back, and the stop lesson done.</summary>
    public void Stopnow()
    {
        var bar = Lever;
        if (bar == null || !(bar.Value >= 0f)) return;
        bar.Value = 0f;
        var store = World.Services.Storage;
        if (store.GetInt(StoredKeys.IngameHelp) == 9)
        {
            store.SetInt(StoredKeys.IngameHelp, 10);
            SetHelp(9, false);
            SetHelp(10, false);
            SetHelp(11, false);
            World.Clock.TimeScale = 1f;
        }
    }

    protected override void FixedUpdate()
    {
        Horizontaldrag();
        Verticaldrag();
    }

    internal void Horizontaldrag()
    {
        var bar = Horizontal;
        if (bar == null) return;
        var input = World.Input;
        if (input.GetMouseButton(0))
        {
            var train = Train;
            if (bar.Value < 0.5f) train?.Turnleft();
            if (bar.Value > 0.5f) train?.Turnright();
        }
        // Recentres the bar on release; at exactly 0.5 neither turn is requested.
        if (input.GetMouseButtonUp(0)) bar.Value = 0.5f;
    }

    internal void Verticaldrag()
    {
        Checkvalue();
        var input = World.Input;
        var store = World.Services.Storage;
        if (input.GetMouseButtonDown(0) && store.GetInt(StoredKeys.IngameHelp) == 1) Firstlesson();
        if (input.GetMouseButtonUp(0) && store.GetInt(StoredKeys.IngameHelp) == 1) Firstlesson();
        if (input.GetMouseButton(0) && store.GetInt(StoredKeys.IngameHelp) == 1) Firstlesson();
        // The lever moved some other way (keys, a gamepad, a driver): that is the lever lesson learnt too.
        if (Pos2 != _lastlever && store.GetInt(StoredKeys.IngameHelp) == 1) Firstlesson();
        _lastlever = Pos2;
    }

    private void Firstlesson()
    {
        SetHelp(0, false);
        SetHelp(1, false);
        SetHelp(2, false);
        // Once the step is 2, the remaining checks for step 1 in the same pass fail, so the lesson
        // ends only once.
        World.Services.Storage.SetInt(StoredKeys.IngameHelp, 2);
        UIcontrol.Obj?.Lessoncontrols();
    }

    /// <summary>Reads the lever for this step's lesson checks; the engine reads the bar itself (<see cref="Dragvalue"/>).</summary>
    internal void Checkvalue()
    {
        if (Lever is { } bar) Pos2 = bar.Value;
    }

    /// <summary>
    /// The stop button pressed. It acts at once as well as while held: a lesson may hide the lever (and
    /// with it this component's frame update) while the stop hint waits on a stopped clock for this press.
    /// </summary>
    public void StopBtn()
    {
        StopBool = true;
        if (World.Input.GetMouseButton(0)) Stopnow();
    }

    public void StopBtnUp() => StopBool = false;

    /// <summary>The lever back to rest: the bar at 0, its handle where it started.</summary>
    public void Resetlever()
    {
        if (Lever is { } bar) bar.Value = 0f;
        if (Button != null) Button.Transform.Position = Initialpos;
    }

    public void Updatemaxspeed(int v)
    {
        if (Train is { } train) train.Maxspeed = v;
    }

    public void Updatespeed(int v)
    {
        if (Train is { } train) train.Speed = v;
    }

    /// <summary>
    /// Falls back to the current train when the cached one is missing or destroyed.
    /// </summary>
    private Engine? Train => _engineref != null && !_engineref.IsDestroyed ? _engineref : Engine.Obj;

    private static void SetHelp(int index, bool on)
    {
        var ui = UIcontrol.Obj;
        if (ui == null || index >= ui.HelpObj.Count) return;
        ui.HelpObj[index]?.SetActive(on);
    }
}
