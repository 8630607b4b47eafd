using System.Numerics;
using Coaster.Runtime.Input;
using Coaster.Runtime.Physics;
using Coaster.Runtime.Rendering;
using Coaster.Runtime.Scenes;
using Coaster.Runtime.Tweens;

namespace Coaster.Game.Ride;

/// <summary>A row of lights that flash in turn, each at its own time, again and again.</summary>
public class Blinks : Behaviour
{
    public List<GameObject?> Lights = new();
    public List<float> Blinktime = new();

    protected override void Start() => Animnow();

    public void Animnow()
    {
        // Lights without a time of their own keep dark; with no times at all the row never flashes.
        var n = Math.Min(Lights.Count, Blinktime.Count);
        for (var i = 0; i < n; i++)
        {
            var light = Lights[i];
            var material = light?.GetComponent<MeshRenderer>()?.Material;
            if (light == null || material == null) continue;
            World.Tweens.Fade(material, 1f, 0.25f, light).SetDelay(Blinktime[i]).SetEase(Ease.Linear);
            World.Tweens.Fade(material, 0f, 0.25f, light).SetDelay(Blinktime[i] + 0.5f).SetEase(Ease.Linear);
        }
        if (Blinktime.Count > 0) Invoke(nameof(Animnow), Blinktime[^1] + 0.25f);
    }
}

/// <summary>Turns about one of its axes: on and on, or back and forth from a small offset.</summary>
public class Rotateobj : Behaviour
{
    public string Axisname = "x";
    public float speedamount = 0.1f;
    public float speed = 1f;
    public bool isloop;

    private Quaternion _base;
    private float _turned;

    protected override void Start()
    {
        _base = Transform.LocalRotation;
        var leg = MathF.Max(0.01f, speed);
        if (isloop)
        {
            World.Tweens.Value(GameObject, speedamount, 0f, leg, Apply).SetPingPong().SetEase(Ease.Linear)
                .SetDelay(World.Services.Random.Range(0f, leg));
        }
        else
        {
            Addagain();
        }
    }

    public void Addagain()
    {
        var from = _turned;
        var leg = MathF.Max(0.01f, speed);
        World.Tweens.Value(GameObject, from, from + speedamount, leg, Apply).SetEase(Ease.Linear).SetOnComplete(() =>
        {
            // Kept within a turn so the angle never grows past what a float holds exactly.
            _turned = (from + speedamount) % 360f;
            Addagain();
        });
    }

    private void Apply(float degrees) =>
        Transform.LocalRotation = _base * Quaternion.CreateFromAxisAngle(AxisOf(Axisname), degrees * MathF.PI / 180f);

    internal static Vector3 AxisOf(string name) => name.ToLowerInvariant() switch
    {
        "y" => Vector3.UnitY,
        "z" => Vector3.UnitZ,
        _ => Vector3.UnitX,
    };
}

public enum rotDirection { BackWard = 0, Forward = 1, Left = 2, Right = 3, Up = 4 }

/// <summary>Spins about one local axis and glides smoothly to and fro between its start and an end point.</summary>
public class MoverRotator : Behaviour
{
    public bool isRotate;
    public rotDirection RotationDir = rotDirection.Forward;
    public float rotateSpeed;
    public bool isMovable;
    public float moveSpeed;
    public Vector3 endPos;
    public float startTime;

    private Vector3 _start;

    protected override void Start() => _start = Transform.Position;

    protected override void Update()
    {
        var dt = World.Clock.DeltaTime;
        if (isRotate)
        {
            var axis = RotationDir switch
            {
                rotDirection.BackWard => -Vector3.UnitZ,
                rotDirection.Left => -Vector3.UnitX,
                rotDirection.Right => Vector3.UnitX,
                rotDirection.Up => Vector3.UnitY,
                _ => Vector3.UnitZ,
            };
            Transform.Rotate(axis * (rotateSpeed * 10f * dt));
        }
        if (isMovable)
        {
            startTime += 2f * dt;
            var t = Math.Clamp((MathF.Sin(startTime * moveSpeed + 1.5707964f) + 1f) * 0.5f, 0f, 1f);
            Transform.Position = _start + (endPos - _start) * t;
        }
    }
}

/// <summary>Drifts back and forth along the children of a path object, one leg every <see cref="Speed"/> seconds.</summary>
public class Parachute : Behaviour
{
    public GameObject? Pathparent;
    public float Speed = 50f;
    public bool Islook;
    public List<Vector3> Path = new();
    public int count;

    protected override void Start()
    {
        Path.Clear();
        if (Pathparent != null)
            foreach (var point in Pathparent.Transform.Children)
            {
                Path.Add(point.LocalPosition);
                var r = point.GameObject.GetComponent<MeshRenderer>();
                if (r != null) r.Enabled = false;
            }
        // A path needs two points to drift along; with fewer the parachute hangs where it is.
        if (Path.Count < 2) return;
        var legs = Path.Count - 1;
        World.Tweens.MovePath(GameObject, Path, MathF.Max(0.01f, Speed) * legs, local: true)
            .SetEase(Ease.Linear).SetPingPong().SetOrientToPath(Islook);
        if (Islook) InvokeRepeating(nameof(Setrot), Speed, Speed);
    }

    public void Setrot()
    {
        var rider = GetComponentInChildren<Instancelevel>();
        if (rider == null) return;
        World.Tweens.RotateLocalY(rider.GameObject, count == 0 ? 180f : 0f, 5f);
        count = count == 0 ? 1 : 0;
    }
}

/// <summary>Swims its target from way-point to way-point, in order or at random.</summary>
public class FishPointsScript : Behaviour
{
    public GameObject? targetObj;
    public List<GameObject?> wayPoints = new(new GameObject?[5]);
    public int fishSpeed = 5;
    public bool isRandomMovement;
    public int current;

    protected override void Update()
    {
        if (targetObj == null || wayPoints.Count == 0) return;
        // Empty slots are passed over; a fish with no way-point at all stays put.
        var point = wayPoints[current % wayPoints.Count];
        if (point == null)
        {
            if (!Next()) return;
            point = wayPoints[current];
            if (point == null) return;
        }
        var t = targetObj.Transform;
        var goal = point.Transform.Position;
        t.Position = Coaster.Runtime.Scenes.MathUtil.MoveTowards(t.Position, goal, fishSpeed * World.Clock.DeltaTime);
        var look = goal - t.Position;
        if (look.LengthSquared() > 1e-6f) t.LookAt(goal);
        if (Vector3.Distance(t.Position, goal) < 1f) Next();
    }

    private bool Next()
    {
        var n = wayPoints.Count;
        for (var tries = 0; tries < n; tries++)
        {
            current = isRandomMovement ? World.Services.Random.Range(0, n) : (current + 1) % n;
            if (wayPoints[current] != null) return true;
        }
        return false;
    }
}

/// <summary>Bats that burst out for 2 s as the train's lead car passes.</summary>
public class BatOnScript : Behaviour
{
    public GameObject? gameobj1;
    public GameObject? gameobj2;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag("Engine") || other.GameObject.Name != "Base1") return;
        gameobj1?.SetActive(true);
        gameobj2?.SetActive(true);
        Invoke(nameof(OffIt), 2f);
    }

    public void OffIt()
    {
        gameobj1?.SetActive(false);
        gameobj2?.SetActive(false);
    }
}

/// <summary>Circles round a followed object (the train), a little above and behind it.</summary>
public class Circle : Behaviour
{
    /// <summary>How fast the circling angle grows: a degree a frame at the sixty frames a second it was tuned at.</summary>
    public const float DegreesPerSecond = 60f;

    public GameObject? player;
    public float height = 2f;
    public float rotationDamping = 2f;
    public float heightDamping = 2f;
    public float distance = 2f;
    public float angle;

    protected override void Update()
    {
        var dt = World.Clock.DeltaTime;
        angle = (angle + DegreesPerSecond * dt) % 360f;
        // With nothing set to follow, it circles the player's train.
        if (player == null && Engine.Obj is { Myrigidbody.Count: > 0 } train) player = train.Myrigidbody[0].GameObject;
        if (player == null || player.IsDestroyed) return;
        var target = player.Transform;
        var yaw = LerpAngle(Transform.EulerAngles.Y, target.EulerAngles.Y + angle, rotationDamping * dt);
        var y = MathUtilLerp(Transform.Position.Y, target.Position.Y + height, heightDamping * dt);
        var back = Vector3.Transform(Vector3.UnitZ, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f));
        var p = target.Position - back * distance;
        Transform.Position = new Vector3(p.X, y, p.Z);
        Transform.LookAt(target.Position);
    }

    private static float MathUtilLerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);

    private static float LerpAngle(float a, float b, float t)
    {
        var d = ((b - a) % 360f + 540f) % 360f - 180f;
        return a + d * Math.Clamp(t, 0f, 1f);
    }
}

/// <summary>Debug: a key throws its body up and, half a second later, down. Unbound unless a key is set (space restores the ride).</summary>
public class Forwardmove : Behaviour
{
    public Key Pushkey = Key.None;

    protected override void Update()
    {
        if (Pushkey == Key.None || !World.Input.GetKeyDown(Pushkey)) return;
        GetComponent<Rigidbody>()?.AddForce(Vector3.UnitY * 5000f);
        Invoke(nameof(Down), 0.5f);
    }

    public void Down() => GetComponent<Rigidbody>()?.AddForce(-Vector3.UnitY * 2500f);
}

/// <summary>Debug: swings a sphere round a point above a cube. It reports its point once, not every frame.</summary>
#pragma warning disable CS8981 // the name the level content knows it by
public class getdir : Behaviour
#pragma warning restore CS8981
{
    public GameObject? Cube;
    public GameObject? Sph;
    public int angle;

    private Vector3 _point;

    protected override void Start()
    {
        if (Cube == null) return;
        _point = Cube.Transform.Position + Cube.Transform.Up * 5f;
        World.Services.Log.Info(" cross" + _point.ToString());
    }

    protected override void Update()
    {
        if (Cube == null || Sph == null) return;
        angle += 2;
        var a = angle * MathF.PI / 180f;
        Sph.Transform.Position = _point - 5f * new Vector3(MathF.Cos(a), MathF.Sin(a), MathF.Cos(a));
    }
}
