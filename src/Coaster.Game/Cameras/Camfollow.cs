/*
 * Places and turns the ride camera around the lead car, picking its motion from two view numbers
 * and one static switch. Start links the train's mounting points and chooses between a held
 * snapshot pose, an opening flight and a short move to the chase view. While Camview is 0, tweens
 * own the position and LateUpdate only turns the camera; otherwise FixedUpdate runs one view per
 * step, or LongView when Iscamlong is set. The views share Speed, the angle counters and the
 * Campos1 marker, and pass through EaseTo and Blend, where Motion scales how fast they follow.
 */
using System.Numerics;
using Coaster.Game.Ride;
using Coaster.Game.Session;
using Coaster.Runtime.Physics;
using Coaster.Runtime.Rendering;
using Coaster.Runtime.Scenes;
using Coaster.Runtime.Tweens;

namespace Coaster.Game.Cameras;

/// <summary>The ride camera: opening flight, chase/side/orbit views, track-side long views, crash and finish views.</summary>
public class Camfollow : Behaviour
{
    /// <summary>Name of the scene object whose children, in order, are the way-points of the opening flight.</summary>
    public const string OpeningPathName = "Path1";

    /// <summary>Length of the opening flight; the train is held a little longer.</summary>
    public const float OpeningTime = 6f;

    public static Camfollow? Obj;
    public static bool Iscamlong;

    /// <summary>
    /// Selects the case FixedUpdate runs. 0 leaves the position to the tweens, and a value with no
    /// case, such as 60, leaves the camera where it is unless Iscamlong is set.
    /// </summary>
    public int Camview = 2;
    public int Longcamview = 1;
    public GameObject? Longcampos;
    /// <summary>
    /// Follow rate rewritten by SpeedRuleS or SpeedRuleC at the start of the views that call them,
    /// so a value set from outside does not last there.
    /// </summary>
    public float Speed;

    /// <summary>How quickly the view follows a change (1 normal; less with the reduced-motion option).</summary>
    public float Motion = 1f;

    public const float GentleMotion = 0.5f;
    /// <summary>
    /// Orbit angle in degrees. View 7 advances it, while view 3 circles at whatever angle it holds.
    /// </summary>
    public float Camvalue;
    public float Longcamvalue;
    public Engine? _engineref;
    public Rigidbody? Mainenine;
    public GameObject? Player;
    public GameObject? Requirecampos;
    public GameObject? Camview2pos;
    public GameObject? Pickpos;
    public GameObject? Requirecamparent;
    public GameObject? Campos1;

    protected override void Awake() => Obj = this;

    /// <summary>
    /// Clears the static only if it still points here, so a camera that has since taken over in its
    /// own Awake is not lost.
    /// </summary>
    protected override void OnDestroy()
    {
        if (Obj == this) Obj = null;
    }

    protected override void Start()
    {
        // Players who asked for less camera motion get view changes eased at half the rate.
        if (Session.ControlSettings.ReduceMotion(World.Services.Storage)) Motion = GentleMotion;
        // Must come before the chase point is worked out, which reads the Requirecampos found
        // here.
        LinkTrain();
        Campos1 ??= new GameObject(World, "Campos1");

        // Ten units back along world Z, not along the car's own heading. Without a mount the
        // tweens target the current position.
        var chase = Requirecampos != null ? Requirecampos.Transform.Position - new Vector3(0f, 0f, 10f) : Transform.Position;
        if (UIcontrol.Savepointpos == Vector3.Zero && Engine.Campos != Vector3.Zero)
        {
            // A continue: no opening flight over a train already at its save point. The camera stands where it
            // stood at the snapshot and holds still until the train's release hands it back to the chase view.
            Transform.Position = Engine.Campos;
            Transform.EulerAngles = Engine.Camrot;
            Iscamlong = false;
            Camview = 60;
        }
        else if (UIcontrol.Savepointpos == Vector3.Zero)
        {
            // With fewer than two way-points this straight move is the whole flight. Camview 0
            // keeps FixedUpdate from pulling against it until Initcam switches to the chase view.
            World.Tweens.Move(GameObject, chase, 2f).SetEase(Ease.Linear);
            Iscamlong = false;
            Camview = 0;
            Invoke(nameof(Initcam), OpeningTime);
            Camvalue = -90f;
            // Made after the move above, so the flight wins wherever both would place the camera.
            var path = OpeningPath(World);
            if (path.Count >= 2) World.Tweens.MovePath(GameObject, path, OpeningTime).SetEase(Ease.Linear);
        }
        else
        {
            World.Tweens.Move(GameObject, chase, 0.5f).SetEase(Ease.Linear);
            Iscamlong = false;
            Camview = 1;
        }

        var cam = GetComponent<Camera>();
        if (cam != null) cam.FarClip = 500f;
    }

    /// <summary>
    /// Runs once, from Start, so the engine and its cars must exist by then. With no live engine or
    /// no cars, Mainenine stays as it was, and if that is null both update methods do nothing.
    /// </summary>
    private void LinkTrain()
    {
        _engineref = Engine.Obj is { IsDestroyed: false } e ? e : null;
        if (_engineref == null || _engineref.AllBases.Count == 0) return;
        Mainenine = _engineref.AllBases[0];
        Player = Mainenine.GameObject;
        Requirecampos = Player.Transform.FindDeep("Requirecampos")?.GameObject;
        Camview2pos = Player.Transform.FindDeep("Camview2")?.GameObject;
        Pickpos = Player.Transform.FindDeep("Pickposition")?.GameObject;
        var root = _engineref.Transform.Root;
        Requirecamparent = (root.Find("Rotatecampos (1)") ?? root.FindDeep("Rotatecampos (1)"))?.GameObject;
    }

    /// <summary>
    /// The opening flight as a dense, smooth polyline: the way-points are the children of the scene's
    /// "Path1" object, joined by a Catmull-Rom curve that passes through each of them.
    /// </summary>
    public static List<Vector3> OpeningPath(World world, int samplesPerLeg = 8)
    {
        var holder = world.Find(OpeningPathName);
        var points = new List<Vector3>();
        // A scene without the holder gives an empty list, which makes Start keep its plain move.
        if (holder == null) return points;
        foreach (var child in holder.Transform.Children) points.Add(child.Position);
        return Smooth(points, samplesPerLeg);
    }

    /// <summary>
    /// Each leg yields samplesPerLeg points and the final way-point is added once: 3 points at 8
    /// samples give 2 * 8 + 1 = 17. Under three points, or under two samples, the input is returned
    /// as a copy without smoothing.
    /// </summary>
    public static List<Vector3> Smooth(IReadOnlyList<Vector3> points, int samplesPerLeg)
    {
        var result = new List<Vector3>();
        if (points.Count < 3 || samplesPerLeg < 2)
        {
            result.AddRange(points);
            return result;
        }
        for (var i = 0; i < points.Count - 1; i++)
        {
            // The first and last legs lack an outer neighbour, so their own end point is used
            // twice instead of indexing outside the list.
            var p0 = points[Math.Max(i - 1, 0)];
            var p1 = points[i];
            var p2 = points[i + 1];
            var p3 = points[Math.Min(i + 2, points.Count - 1)];
            for (var s = 0; s < samplesPerLeg; s++)
                result.Add(CatmullRom(p0, p1, p2, p3, s / (float)samplesPerLeg));
        }
        // Legs stop short of t = 1 so that joints are not doubled, which leaves the very last
        // point to be added here.
        result.Add(points[^1]);
        return result;
    }

    private static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        var t2 = t * t;
        var t3 = t2 * t;
        // At t = 0 this reduces to p1 and at t = 1 to p2, so neighbouring legs meet exactly; p0
        // and p3 only shape the tangents.
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }

    public void Initcam() => Camview = 1;

    public void Resetcam()
    {
        if (Requirecampos != null)
            World.Tweens.MoveLocal(GameObject, Requirecampos.Transform.Position - new Vector3(0f, 0f, 10f), 0.5f).SetEase(Ease.Linear);
        World.Tweens.RotateLocal(GameObject, Engine.Camrot, 0.5f).SetEase(Ease.Linear);
        Iscamlong = false;
        Camview = 1;
    }

    /// <summary>A point on a circle about <paramref name="origin"/>, raised with the lead car's current height.</summary>
    public Vector3 PointOnCircle(float radius, float angle, Vector3 origin, float height)
    {
        // Degrees to radians. For radius 15, angle -90 and height 3 the point is 15 units towards
        // negative Z and about 10.6 + 3 = 13.6 above the car.
        var a = angle * 3.1415927f / 180f;
        var carY = Mainenine != null ? Mainenine.Position.Y : origin.Y;
        return new Vector3(origin.X + radius * MathF.Cos(a), carY + radius * 0.70710677f + height, origin.Z + radius * MathF.Sin(a));
    }

    protected override void FixedUpdate()
    {
        // Tested before Iscamlong, so Camview 0 stops the long views too.
        if (Camview == 0 || Mainenine == null || Mainenine.IsDestroyed) return;
        var dt = World.Clock.DeltaTime;
        var lead = Mainenine.Position;

        if (Iscamlong)
        {
            LongView(dt, lead);
            return;
        }

        switch (Camview)
        {
            case 1:
                SpeedRuleS(10f);
                // Position and rotation are copied from the mount to Campos1 first, and the camera
                // then eases towards that marker, not rigidly with the car.
                if (Requirecampos == null || Campos1 == null) return;
                Campos1.Transform.Position = Requirecampos.Transform.Position;
                Campos1.Transform.EulerAngles = Requirecampos.Transform.EulerAngles;
                Transform.Rotation = Blend(Transform.Rotation, Campos1.Transform.Rotation, Speed / 1.5f * dt);
                EaseTo(Campos1.Transform.Position, Speed * dt);
                break;
            case 2:
                SpeedRuleS(2.5f);
                if (Camview2pos == null || Campos1 == null) return;
                Campos1.Transform.Position = Camview2pos.Transform.Position;
                Campos1.Transform.EulerAngles = Camview2pos.Transform.EulerAngles;
                EaseTo(Campos1.Transform.Position, Speed * dt);
                Transform.Rotation = Blend(Transform.Rotation, Campos1.Transform.Rotation, Speed * 2f * dt);
                break;
            case 3:
                SpeedRuleC();
                PivotAt(lead, Camvalue);
                // Moves before turning, so LookAt aims from the new position.
                EaseTo(PointOnCircle(15f, Camvalue, lead, 3f), dt * 10f);
                LookAt(lead, Speed * dt);
                break;
            case 5:
                // The camera stays where it stands and only turns after the car.
                LookAt(lead, dt * 5f);
                break;
            case 6:
                var marker = _engineref?.Crashedpos;
                // Without a live crash marker the camera keeps its last direction.
                if (marker != null && !marker.IsDestroyed) LookAt(marker.Transform.Position, dt * 5f);
                break;
            case 7:
                // A fixed 1.5 degrees per physics step, not scaled by dt, so a full circle takes
                // 240 steps.
                Camvalue += 1.5f;
                EaseTo(PointOnCircle(10f, Camvalue, lead, 0.5f), dt * 5f);
                LookAt(lead, dt * 3f);
                break;
        }
    }

    /// <summary>
    /// Case 1 does not refresh Speed, so it turns at the rate the last view left. Cases 2 and 3 set
    /// it and advance Longcamvalue by a fixed angle per step.
    /// </summary>
    private void LongView(float dt, Vector3 lead)
    {
        switch (Longcamview)
        {
            case 1:
                if (Campos1 == null) return;
                // The camera trails the post as it stood before this step.
                EaseTo(Campos1.Transform.Position + new Vector3(10f, -5f, 5f), dt);
                if (Longcampos != null) Campos1.Transform.Position = Longcampos.Transform.Position;
                if (Requirecampos != null)
                {
                    Campos1.Transform.EulerAngles = Requirecampos.Transform.EulerAngles;
                    LookAt(Requirecampos.Transform.Position, Speed / 1.5f * dt);
                }
                break;
            case 2:
                SpeedRuleC();
                Longcamvalue += 0.5f;
                PivotAt(lead, Longcamvalue);
                EaseTo(PointOnCircle(15f, Longcamvalue, lead, -1f), dt * 3f);
                LookAt(lead, Speed * 0.5f * dt);
                break;
            case 3:
                SpeedRuleC();
                Longcamvalue += 0.75f;
                PivotAt(lead, Longcamvalue);
                var a = Longcamvalue * MathUtil.Deg2Rad;
                // Y and Z share the sine, which tilts the orbit: at 90 degrees the target is 10
                // above and 10 along Z, at 270 it is 10 below and 10 back.
                EaseTo(lead + new Vector3(10f * MathF.Cos(a), 10f * MathF.Sin(a), 10f * MathF.Sin(a)), dt * 2.5f);
                LookAt(lead, Speed * dt);
                break;
        }
    }

    /// <summary>
    /// Serves the opening flight only: the tweens move the camera and this turns it towards the
    /// lead car.
    /// </summary>
    protected override void LateUpdate()
    {
        if (Iscamlong || Camview != 0 || Mainenine == null || Mainenine.IsDestroyed) return;
        LookAt(Mainenine.Position, 2f * World.Clock.DeltaTime);
    }

    /// <summary>
    /// Ties the follow rate to the car's pace so the camera keeps up: at velocity 30 and d = 10
    /// Speed is 3. At Enginespeed 1 or less it is a steady 1.5, so the view still settles. Needs a
    /// non-null Mainenine, which FixedUpdate checks first.
    /// </summary>
    private void SpeedRuleS(float d) =>
        Speed = _engineref != null && _engineref.Enginespeed > 1f ? Mainenine!.Velocity.Length() / d : 1.5f;

    private void SpeedRuleC() =>
        Speed = _engineref != null && _engineref.Enginespeed > 1f ? Mainenine!.Velocity.Length() : 5f;

    /// <summary>
    /// Sets the pivot 5 units above the car with the given yaw, taking pitch and roll from the
    /// side-view mount, or zero without one.
    /// </summary>
    private void PivotAt(Vector3 lead, float yaw)
    {
        if (Requirecamparent == null) return;
        Requirecamparent.Transform.Position = lead + new Vector3(0f, 5f, 0f);
        var side = Camview2pos?.Transform.EulerAngles ?? Vector3.Zero;
        Requirecamparent.Transform.EulerAngles = new Vector3(side.X, yaw, side.Z);
    }

    /// <summary>
    /// Covers a share of the remaining gap: rate 0.2 closes a fifth of it per step, or a tenth at
    /// Motion 0.5. The clamp at 1 stops a long step from overshooting.
    /// </summary>
    private void EaseTo(Vector3 target, float rate)
    {
        var p = Transform.Position;
        Transform.Position = p + (target - p) * Math.Clamp(rate * Motion, 0f, 1f);
    }

    private void LookAt(Vector3 point, float rate)
    {
        var dir = point - Transform.Position;
        // A point practically at the camera gives no direction to look along, so the rotation is
        // kept.
        if (dir.LengthSquared() < 1e-10f) return;
        Transform.Rotation = Blend(Transform.Rotation, MathUtil.LookRotation(dir, Vector3.UnitY), rate);
    }

    /// <summary>
    /// Lerp takes the shorter way round between the rotations, and the same clamp as in EaseTo
    /// keeps it from turning past the goal.
    /// </summary>
    private Quaternion Blend(Quaternion from, Quaternion to, float rate) =>
        Quaternion.Normalize(Quaternion.Lerp(from, to, Math.Clamp(rate * Motion, 0f, 1f)));
}
