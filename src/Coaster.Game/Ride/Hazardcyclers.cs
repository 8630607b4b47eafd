using Coaster.Runtime.Scenes;

namespace Coaster.Game.Ride;

/// <summary>Sparks or a slammed hammer head that come on for 2 s in every 5 s.</summary>
public class Hammer : Behaviour
{
    public GameObject? Partical1;
    public GameObject? Partical2;

    protected override void Start() => Invoke(nameof(Run), 0.01f);

    public void Stop()
    {
        Partical1?.SetActive(false);
        Partical2?.SetActive(false);
    }

    public void Run()
    {
        Partical1?.SetActive(true);
        Partical2?.SetActive(true);
        Invoke(nameof(Stop), 2f);
        Invoke(nameof(Run), 5f);
    }
}

/// <summary>A ghostly hammer that swings and burns for 2.4 s, then rests for 5 s.</summary>
public class GhostHammer : Behaviour
{
    public Propanim? Fire1;
    public GameObject? Fire2;

    protected override void Start() => Invoke(nameof(OffTheFire), 2.4f);

    public void OffTheFire()
    {
        if (Fire1 != null) Fire1.Enabled = false;
        Fire2?.SetActive(false);
        Invoke(nameof(OnTheFire), 5f);
    }

    public void OnTheFire()
    {
        if (Fire1 != null) Fire1.Enabled = true;
        Fire2?.SetActive(true);
        Invoke(nameof(OffTheFire), 2.4f);
    }
}

/// <summary>A fire-breather: its flames and their collider burn for 6 s and rest for 6 s.</summary>
public class FireDrigon : Behaviour
{
    public GameObject? Fire1;
    public GameObject? Fire2;
    public GameObject? Collider1;

    protected override void Start() => Invoke(nameof(OffTheFire), 6f);

    public void OffTheFire()
    {
        Set(false);
        Invoke(nameof(OnTheFire), 6f);
    }

    public void OnTheFire()
    {
        Set(true);
        Invoke(nameof(OffTheFire), 6f);
    }

    private void Set(bool on)
    {
        Fire1?.SetActive(on);
        Fire2?.SetActive(on);
        Collider1?.SetActive(on);
    }
}

/// <summary>
/// Two blades that slide across the track for 4 s and wait beside it for 4 s. Each time they set off they
/// start from where they were built, so a frame's worth of drift per cycle never parks a blade on the rails.
/// </summary>
public class RoundCutter : Behaviour
{
    public FrontBackMove? Fire1;
    public FrontBackMove? Fire2;

    private System.Numerics.Vector3 _home1;
    private System.Numerics.Vector3 _home2;

    protected override void Start()
    {
        if (Fire1 != null) _home1 = Fire1.Transform.LocalPosition;
        if (Fire2 != null) _home2 = Fire2.Transform.LocalPosition;
        Invoke(nameof(OffTheFire), 4f);
    }

    public void OffTheFire()
    {
        if (Fire1 != null) Fire1.Enabled = false;
        if (Fire2 != null) Fire2.Enabled = false;
        Invoke(nameof(OnTheFire), 4f);
    }

    public void OnTheFire()
    {
        Home(Fire1, _home1);
        Home(Fire2, _home2);
        Invoke(nameof(OffTheFire), 4f);
    }

    private static void Home(FrontBackMove? blade, System.Numerics.Vector3 home)
    {
        if (blade == null) return;
        blade.CancelInvoke();
        blade.Transform.LocalPosition = home;
        blade.left = true;
        blade.right = false;
        blade.case1 = 1;
        blade.Enabled = true;
    }
}

/// <summary>A monkey that swings down over the track for 2.35 s and hangs still out of reach for 8 s.</summary>
public class MonkeyAnimOnOff : Behaviour
{
    public Propanim? Monkey;
    public GameObject? Collider;

    protected override void Start() => Invoke(nameof(OffAnim), 2.35f);

    public void OffAnim()
    {
        Collider?.SetActive(false);
        if (Monkey != null) Monkey.Enabled = false;
        Invoke(nameof(OnAnim), 8f);
    }

    public void OnAnim()
    {
        Collider?.SetActive(true);
        if (Monkey != null) Monkey.Enabled = true;
        Invoke(nameof(OffAnim), 2.35f);
    }
}

/// <summary>Two arrows shot across the track in turn: each flies for 0.5 s, then waits 2 s (2.2 s for the second).</summary>
public class ArrowStopRun : Behaviour
{
    public FrontBackMove? Arrow1;
    public FrontBackMove? Arrow2;

    protected override void Start()
    {
        if (Arrow1 != null) Arrow1.Enabled = true;
        Invoke(nameof(OnArrow2), 0.4f);
        Invoke(nameof(StopArrow1), 0.5f);
    }

    public void StopArrow1()
    {
        if (Arrow1 != null) Arrow1.Enabled = false;
        Invoke(nameof(OnArrow1), 2f);
    }

    public void StopArrow2()
    {
        if (Arrow2 != null) Arrow2.Enabled = false;
        Invoke(nameof(OnArrow2), 2.2f);
    }

    public void OnArrow1()
    {
        if (Arrow1 != null) Arrow1.Enabled = true;
        Invoke(nameof(StopArrow1), 0.5f);
    }

    public void OnArrow2()
    {
        if (Arrow2 != null) Arrow2.Enabled = true;
        Invoke(nameof(StopArrow2), 0.5f);
    }
}

/// <summary>A lamp that flashes for 0.1 s every 5 s; an odd one starts lit.</summary>
public class BlinkingLight : Behaviour
{
    public GameObject? Light;
    public bool is_Odd;

    protected override void Start()
    {
        if (is_Odd)
        {
            Light?.SetActive(true);
            Invoke(nameof(BlinkOFF), 0.1f);
        }
        else
        {
            Invoke(nameof(BlinkON), 5f);
        }
    }

    public void BlinkOFF()
    {
        Light?.SetActive(false);
        Invoke(nameof(BlinkON), 5f);
    }

    public void BlinkON()
    {
        Light?.SetActive(true);
        Invoke(nameof(BlinkOFF), 0.1f);
    }
}
