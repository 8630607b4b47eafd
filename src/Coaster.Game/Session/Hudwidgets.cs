using System.Globalization;
using System.Numerics;
using Coaster.Game.Ride;
using Coaster.Runtime.Scenes;
using Coaster.Runtime.Ui;

namespace Coaster.Game.Session;

/// <summary>A coin-and-ticket badge that blinks on and off every 5 s of game clock.</summary>
public class CoinsTicketOnOff : Behaviour
{
    public GameObject? Object;
    public bool OnceOn;

    protected override void Start() => RunOff();

    public void RunOff()
    {
        if (OnceOn) return;
        Object?.GetComponent<Animator>()?.SetTrigger("Onn");
        OnceOn = true;
        Invoke(nameof(RunOn), 5f);
    }

    public void RunOn()
    {
        if (!OnceOn) return;
        Object?.GetComponent<Animator>()?.SetTrigger("Offf");
        OnceOn = false;
        Invoke(nameof(RunOff), 5f);
    }
}

/// <summary>
/// Marks distant targets ("Medal", "Parking") in an overhead view: a marker over each target, and a
/// border marker on the edge of the view when the target is farther than <see cref="FarDistance"/>.
/// </summary>
public class Radar : Behaviour
{
    public const float FarDistance = 670f;
    public const float MarkerHeight = 320f;


    public Prefab? Parkingmarker;
    public Prefab? Starmarker;
    public float switchDistance = 100f;
    public GameObject? Pointer;
    public List<GameObject?> radarObjects = new();
    public List<GameObject?> borderObjects = new();

    protected override void Start()
    {
        foreach (var medal in World.FindGameObjectsWithTag("Medal")) Mark(medal, Starmarker, attach: true);
        foreach (var parking in World.FindGameObjectsWithTag("Parking")) Mark(parking, Parkingmarker, attach: false);
    }

    private void Mark(GameObject target, Prefab? template, bool attach)
    {
        if (template == null) return;
        var p = target.Transform.Position;
        var at = new Vector3(p.X, MarkerHeight, p.Z);
        var facingDown = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        var marker = World.Instantiate(template, at, facingDown, attach ? target.Transform : null);
        var border = World.Instantiate(template, at, facingDown, attach ? target.Transform : null);
        radarObjects.Add(marker);
        borderObjects.Add(border);
    }

    protected override void Update()
    {
        // Walked from the end, so dropping a gone target never skips the one after it.
        for (var i = radarObjects.Count - 1; i >= 0; i--)
        {
            var marker = radarObjects[i];
            var border = i < borderObjects.Count ? borderObjects[i] : null;
            if (marker == null || marker.IsDestroyed)
            {
                radarObjects.RemoveAt(i);
                if (i < borderObjects.Count) borderObjects.RemoveAt(i);
                continue;
            }
            if (border == null || border.IsDestroyed) continue;
            var here = Transform.Position;
            if (Vector3.Distance(marker.Transform.Position, here) > FarDistance)
            {
                var forward = Vector3.Normalize(marker.Transform.Position - here);
                if (Pointer != null)
                {
                    Pointer.Transform.LookAt(marker.Transform.Position);
                    forward = Pointer.Transform.Forward;
                }
                var edge = here + switchDistance * forward;
                border.Transform.Position = new Vector3(edge.X, MarkerHeight + switchDistance * forward.Y, edge.Z);
                border.Layer = GameLayers.Radar;
                marker.Layer = GameLayers.Invisible;
            }
            else
            {
                marker.Layer = GameLayers.Radar;
                border.Layer = GameLayers.Invisible;
            }
        }
    }
}

/// <summary>A smoothed frame time readout in the top-left corner (debug).</summary>
public class FPSDisplay : Behaviour
{
    public float deltaTime;

    public string Text { get; private set; } = "";

    protected override void Update()
    {
        // A frame that took no time says nothing about the frame rate; it must not poison the average.
        var real = World.Clock.UnscaledDeltaTime;
        if (real > 0f && float.IsFinite(real)) deltaTime += (real - deltaTime) * 0.1f;
        Text = deltaTime > 0f
            ? string.Format(CultureInfo.InvariantCulture, "{0:0.0} ms ({1:0.} fps)", deltaTime * 1000f, 1f / deltaTime)
            : "";
    }

    protected override void OnGUI(ImmediateGui gui)
    {
        if (Text.Length > 0) gui.Label(new Vector2(8, 8), Text);
    }
}

/// <summary>The average frame rate since it started, refreshed every frame after the first half second (debug).</summary>
public class FPSHUD : Behaviour
{
    public float updateInterval = 0.5f;
    public float timeleft;
    public float accum;
    public int frames;
    public UiText? fpsText;

    protected override void Start() => timeleft = updateInterval;

    protected override void Update()
    {
        var dt = World.Clock.UnscaledDeltaTime;
        // A frame of no length cannot be counted: it would add an infinite rate.
        if (!(dt > 0f) || !float.IsFinite(dt)) return;
        timeleft -= dt;
        accum += World.Clock.TimeScale / dt;
        frames++;
        if (timeleft <= 0f && fpsText != null)
            fpsText.Text = string.Format(CultureInfo.InvariantCulture, "{0:F2} FPS", accum / frames);
    }
}
