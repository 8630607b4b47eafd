using System.Numerics;
using Coaster.Runtime.Scenes;

namespace Coaster.Runtime.Physics.Rails;

/// <summary>
/// A train that rides the rail network. It finds its car bodies under its object (topmost bodies, lead car
/// first, not links); bodies below a car are its wheels, those whose names hold <see cref="UnderRailWheelMark"/>
/// its under-rail wheels; bodies whose names hold <see cref="LinkMark"/> are links. The game names both marks. While on the rails the whole train moves as one chain along the
/// route: the lead car's distance s and the chain speed v, every car a fixed spacing behind. Each step
/// <c>a = sum over cars of (added force + m g) . T / M</c>, integrated with a half-step kick before and after
/// the move, and drag applied as <c>v /= 1 + d dt</c> with d the mass-weighted mean of the cars' drags.
/// Bodies on the rails are kinematic in the physics, so triggers and ray casts see them; a car's
/// velocity reads v T. A car whose load passes its grip limit, or a train running past a dead end, leaves
/// the rails: the whole train becomes dynamic bodies with their velocities. Free cars that come down
/// gently onto an active rail are caught again (a coupled train only when all its cars are).
/// </summary>
public sealed class RailTrain : Behaviour
{
    private readonly List<Car> _cars = new();
    private readonly List<Chain> _chains = new();
    private readonly List<Chain> _chainScratch = new();
    private readonly List<bool> _events = new();
    private readonly List<Rigidbody> _links = new();
    private bool _setUp;
    private bool _reseat;
    private float _g = 9.81f;

    /// <summary>The car bodies, lead first. Left empty, they are found under this object on the first step.</summary>
    public List<Rigidbody> Cars { get; } = new();

    /// <summary>The line of rail pieces this train rides (see <see cref="RailPiece.Line"/>).</summary>
    public int Line { get; set; }

    /// <summary>Part of the name of every link body between cars; none when null.</summary>
    public string? LinkMark { get; set; }

    /// <summary>Part of the name of every under-rail (clamping) wheel; none when null.</summary>
    public string? UnderRailWheelMark { get; set; }

    private static bool Marked(Rigidbody rb, string? mark) => mark != null && rb.Name.Contains(mark, StringComparison.Ordinal);

    /// <summary>Grip of a car whose model has no wheel bodies at all.</summary>
    public RailGrip GripWithoutWheels { get; set; } = RailGrip.Clamped;

    /// <summary>Why the train last left the rails (the first car to let go decides).</summary>
    public RailLeave LastLeave { get; private set; }

    /// <summary>Raised after the step in which the train (or what was left of it on the rails) left them.</summary>
    public event Action<RailTrain>? LeftRails;

    /// <summary>Raised after the step in which free cars were caught by a rail again.</summary>
    public event Action<RailTrain>? Rerailed;

    public int CarCount
    {
        get { EnsureSetUp(); return _cars.Count; }
    }

    /// <summary>Every live car rides a rail.</summary>
    public bool IsOnRails => _setUp && _cars.Count > 0 && _cars.TrueForAll(c => c.Dead || c.Chain != null);

    /// <summary>Chain speed of the lead car along its rail (negative when rolling back); 0 off the rails.</summary>
    public float Speed => LeadChain?.V ?? 0f;

    /// <summary>Distance of the lead car along its route, measured from the start of the piece it was seated on.</summary>
    public float Distance => LeadChain?.U ?? 0f;

    /// <summary>The piece under the lead car of the first chain, if on the rails.</summary>
    public RailPiece? LeadPiece => LeadChain is { } c ? c.Route.PieceAt(c.U, out _) : null;

    /// <summary>True while the cars are still coupled: a link body or a joint among the train's bodies is live.</summary>
    public bool IsCoupled
    {
        get
        {
            foreach (var l in _links)
                if (!l.IsDestroyed && l.GameObject.ActiveInHierarchy) return true;
            foreach (var car in _cars)
                if (!car.Dead)
                    foreach (var j in car.Body.GetComponentsInChildren<Joint>())
                        if (j.Enabled && j.ConnectedBody is { IsDestroyed: false }) return true;
            return false;
        }
    }

    public bool IsCarOnRails(int car) => _cars[car].Chain != null;
    public RailGrip GripOf(int car) => Grip(_cars[car]);
    /// <summary>Smoothed vertical load in g along the car's up (1 at rest on a level rail).</summary>
    public float VerticalLoad(int car) => _cars[car].LoadV;
    /// <summary>Smoothed lateral load in g along the car's right.</summary>
    public float LateralLoad(int car) => _cars[car].LoadL;
    public Rigidbody CarBody(int car)
    {
        EnsureSetUp();
        return _cars[car].Body;
    }

    private Chain? LeadChain => _chains.Count > 0 ? _chains[0] : null;

    /// <summary>Hands the train to the physics as free bodies now (for a crash).</summary>
    public void LeaveRails()
    {
        if (_chains.Count > 0) LastLeave = RailLeave.Released;
        foreach (var c in _chains.ToArray()) Leave(c);
    }

    /// <summary>Seats the train on the nearest rail at its current pose; false when no rail is near the lead car.</summary>
    public bool PlaceOnRails()
    {
        EnsureSetUp();
        return Seat();
    }

    // ------------------------------------------------------------------ set-up

    protected internal override void Start() => EnsureSetUp();

    /// <summary>Cars are collected at the first of: Start, the first physics step, the first question about them.</summary>
    private void EnsureSetUp()
    {
        if (_setUp || GameObjectOrNull == null) return;
        SetUp();
    }

    // Apart from the check above: its lambdas' closure is made on entry, which would cost every step.
    private void SetUp()
    {
        _setUp = true;
        _g = World.Physics.Gravity.Length();
        var bodies = GetComponentsInChildren<Rigidbody>();
        var carBodies = Cars.Count > 0 ? Cars.ToList() : bodies.Where(rb => !Marked(rb, LinkMark) && IsTopmost(rb, bodies)).ToList();
        foreach (var rb in carBodies) _cars.Add(new Car(rb));
        foreach (var rb in bodies)
        {
            if (carBodies.Contains(rb)) continue;
            var owner = _cars.FirstOrDefault(c => rb.Transform.IsChildOf(c.Body.Transform))
                        ?? _cars.OrderBy(c => Vector3.DistanceSquared(c.Body.Transform.Position, rb.Transform.Position)).FirstOrDefault();
            if (owner == null) continue;
            var isLink = Marked(rb, LinkMark);
            if (isLink) _links.Add(rb);
            else owner.Wheels.Add(rb);
            owner.Attached.Add(new Attached(rb));
        }
        for (var i = 0; i < _cars.Count; i++)
        {
            var car = _cars[i];
            car.HadWheels = car.Wheels.Count > 0;
            car.Body.Train = this;
            car.Body.TrainCar = i;
            foreach (var a in car.Attached)
            {
                a.Body.Train = this;
                a.Body.TrainCar = i;
            }
            car.Offset = i == 0 ? 0f : _cars[i - 1].Offset + Vector3.Distance(_cars[i - 1].Body.Transform.Position, car.Body.Transform.Position);
        }
        World.Physics.Sync();
        if (!Seat()) SetAllFree(Vector3.Zero);
    }

    private static bool IsTopmost(Rigidbody rb, List<Rigidbody> all)
    {
        for (var p = rb.Transform.Parent; p != null; p = p.Parent)
        {
            var other = p.GameObject.GetComponent<Rigidbody>();
            if (other != null && all.Contains(other)) return false;
        }
        return true;
    }

    /// <summary>Puts the whole train on the rail under its lead car, keeping each body's offset from its rail pose.</summary>
    private bool Seat()
    {
        foreach (var c in _chains.ToArray()) Dissolve(c);
        var live = _cars.Where(c => !c.Dead).ToList();
        if (live.Count == 0) return false;
        var lead = live[0];
        if (!World.Physics.Rails.TryProject(lead.Body.Transform.Position, RailLimits.SearchDistance, out var piece, out var s, out _, Line)) return false;
        var chain = new Chain(new Route(piece, 0f), s);
        var baseOffset = lead.Offset;
        foreach (var c in live) chain.Cars.Add(c);
        chain.BaseOffset = baseOffset;
        CoverBack(chain, false);
        foreach (var c in live)
        {
            var f = chain.Route.FrameAt(chain.U - (c.Offset - baseOffset));
            var t = c.Body.Transform;
            var rel = t.Position - f.Position;
            c.LocalOffset = new Vector3(Vector3.Dot(rel, f.Right), Vector3.Dot(rel, f.Up), Vector3.Dot(rel, f.Tangent));
            c.LocalRotation = Quaternion.Normalize(Quaternion.Inverse(f.Rotation) * t.Rotation);
            var inv = Quaternion.Inverse(t.Rotation);
            foreach (var a in c.Attached)
            {
                a.LocalPosition = Vector3.Transform(a.Body.Transform.Position - t.Position, inv);
                a.LocalRotation = Quaternion.Normalize(inv * a.Body.Transform.Rotation);
            }
        }
        Join(chain, 0f);
        return true;
    }

    private void Join(Chain chain, float speed)
    {
        chain.V = speed;
        _chains.Add(chain);
        foreach (var c in chain.Cars)
        {
            c.Chain = chain;
            c.Seated = true;
            c.LoadInit = false;
            c.LiftTimer = 0f;
            c.FreeTime = 0f;
            c.InBand = false;
            c.PosePosition = c.Body.Transform.Position;
            c.PoseRotation = c.Body.Transform.Rotation;
            SetDriven(c, true);
        }
    }

    private void SetDriven(Car c, bool driven)
    {
        var physics = World.Physics;
        physics.SetRailDriven(c.Body, driven);
        foreach (var a in c.Attached)
            if (!a.Body.IsDestroyed) physics.SetRailDriven(a.Body, driven);
    }

    // ------------------------------------------------------------------ the step on the rails

    internal void PreStep(float dt)
    {
        EnsureSetUp();
        _g = MathF.Max(World.Physics.Gravity.Length(), 1e-6f);
        if (_reseat)
        {
            _reseat = false;
            // The game put the train somewhere (a restore): seat it there at rest, or let it fall.
            if (!Seat()) SetAllFree(Vector3.Zero);
        }
        // A copy: a chain that leaves the rails drops out of the list while it is walked.
        _chainScratch.Clear();
        _chainScratch.AddRange(_chains);
        foreach (var chain in _chainScratch) StepChain(chain, dt);
        _chainScratch.Clear();
    }

    private void StepChain(Chain chain, float dt)
    {
        chain.Cars.RemoveAll(c => c.Dead);
        if (chain.Cars.Count == 0) { _chains.Remove(chain); return; }
        foreach (var c in chain.Cars) SetDriven(c, true);

        var gravity = World.Physics.Gravity;
        var mass = 0f;
        var drag = 0f;
        var held = false;
        foreach (var c in chain.Cars)
        {
            var m = c.Body.Mass;
            mass += m;
            drag += m * c.Body.Drag;
            held |= c.Body.IsKinematic;
            c.Force = c.Body.PendingForce;
            c.Body.PendingForce = Vector3.Zero;
            foreach (var a in c.Attached)
            {
                if (a.Body.IsDestroyed) continue;
                c.Force += a.Body.PendingForce;
                a.Body.PendingForce = Vector3.Zero;
            }
        }
        drag /= mass;

        var u0 = chain.U;
        var v0 = chain.V;
        float u1, v1;
        if (held)
        {
            u1 = u0;
            v1 = 0f;
        }
        else
        {
            var vh = v0 + Acceleration(chain, u0, gravity, mass) * dt * 0.5f;
            u1 = u0 + vh * dt;
            v1 = (vh + Acceleration(chain, u1, gravity, mass) * dt * 0.5f) / (1f + drag * dt);
        }

        // The route is read as the lead car enters a join and kept while any car is on the pieces behind.
        var deadEnd = false;
        while (u1 > chain.Route.End)
        {
            var next = World.Physics.Rails.NextOf(chain.Route.LastPiece);
            if (next == null) { deadEnd = true; break; }
            chain.Route.Append(next);
        }
        var tail = u1 - chain.MaxOffset;
        while (tail < chain.Route.Start)
        {
            var prev = World.Physics.Rails.PreviousOf(chain.Route.FirstPiece);
            if (prev == null)
            {
                if (v1 < 0f) deadEnd = true;
                break;
            }
            chain.Route.Prepend(prev);
        }
        chain.Route.Trim(tail - 1f, u1 + 1f);

        chain.U = u1;
        chain.V = v1;
        var at = (v1 - v0) / dt;
        var alpha = 1f - MathF.Exp(-dt / RailLimits.LoadSmoothingTime);
        var leave = deadEnd;
        var why = deadEnd ? RailLeave.DeadEnd : RailLeave.None;
        foreach (var c in chain.Cars)
        {
            var f = chain.Route.FrameAt(u1 - chain.OffsetOf(c));
            c.Frame = f;
            // What the rail must push with, per unit mass: the car's acceleration less gravity and the added forces.
            var need = v1 * v1 * f.CurvatureVector + at * f.Tangent - gravity - c.Force / c.Body.Mass;
            var nv = Vector3.Dot(need, f.Up) / _g;
            var nl = Vector3.Dot(need, f.Right) / _g;
            if (!c.LoadInit || held)
            {
                c.LoadV = nv;
                c.LoadL = nl;
                c.LoadInit = true;
            }
            else
            {
                c.LoadV += (nv - c.LoadV) * alpha;
                c.LoadL += (nl - c.LoadL) * alpha;
            }
            if (!held)
            {
                var lost = GripLost(c, dt);
                if (lost != RailLeave.None && why == RailLeave.None) why = lost;
                leave |= lost != RailLeave.None;
            }

            var p1 = f.Position + f.Right * c.LocalOffset.X + f.Up * c.LocalOffset.Y + f.Tangent * c.LocalOffset.Z;
            var q1 = Quaternion.Normalize(f.Rotation * c.LocalRotation);
            var vel = (p1 - c.PosePosition) / dt;
            var w = AngularVelocity(c.PoseRotation, q1, dt);
            PhysicsWorld.SetKinematicMotion(c.Body, c.PosePosition, c.PoseRotation, vel, w);
            foreach (var a in c.Attached)
            {
                if (a.Body.IsDestroyed) continue;
                var ap0 = c.PosePosition + Vector3.Transform(a.LocalPosition, c.PoseRotation);
                var aq0 = Quaternion.Normalize(c.PoseRotation * a.LocalRotation);
                var ap1 = p1 + Vector3.Transform(a.LocalPosition, q1);
                PhysicsWorld.SetKinematicMotion(a.Body, ap0, aq0, (ap1 - ap0) / dt, w);
            }
            c.PosePosition = p1;
            c.PoseRotation = q1;
        }
        if (leave)
        {
            LastLeave = why;
            Leave(chain);
        }
    }

    private float Acceleration(Chain chain, float u, Vector3 gravity, float mass)
    {
        var sum = 0f;
        foreach (var c in chain.Cars)
        {
            var t = chain.Route.FrameAt(u - chain.OffsetOf(c)).Tangent;
            sum += Vector3.Dot(c.Force + c.Body.Mass * gravity, t);
        }
        return sum / mass;
    }

    private RailLeave GripLost(Car c, float dt)
    {
        switch (Grip(c))
        {
            case RailGrip.Free:
                return c.LoadV < 0f ? RailLeave.Lift : RailLeave.Lateral;
            case RailGrip.Clamped:
                if (c.LoadV < -RailLimits.ClampedLiftLimit) return RailLeave.Lift;
                return MathF.Abs(c.LoadL) > RailLimits.ClampedLateralLimit ? RailLeave.Lateral : RailLeave.None;
            default:
                if (c.LoadV < -RailLimits.SupportedLiftLimit) c.LiftTimer += dt;
                else c.LiftTimer = 0f;
                if (c.LiftTimer >= RailLimits.SupportedLiftTime - 1e-6f || c.LoadV < -RailLimits.SupportedLiftAtOnce) return RailLeave.Lift;
                return MathF.Abs(c.LoadL) > RailLimits.SupportedLateralLimit ? RailLeave.Lateral : RailLeave.None;
        }
    }

    private RailGrip Grip(Car c)
    {
        if (!c.HadWheels) return GripWithoutWheels;
        var any = false;
        foreach (var w in c.Wheels)
        {
            if (w.IsDestroyed || !w.GameObject.ActiveInHierarchy) continue;
            if (Marked(w, UnderRailWheelMark)) return RailGrip.Clamped;
            any = true;
        }
        return any ? RailGrip.Supported : RailGrip.Free;
    }

    private static Vector3 AngularVelocity(Quaternion from, Quaternion to, float dt)
    {
        var d = Quaternion.Normalize(to * Quaternion.Inverse(from));
        if (d.W < 0f) d = new Quaternion(-d.X, -d.Y, -d.Z, -d.W);
        var sin = new Vector3(d.X, d.Y, d.Z).Length();
        if (sin < 1e-7f) return Vector3.Zero;
        var angle = 2f * MathF.Atan2(sin, d.W);
        return new Vector3(d.X, d.Y, d.Z) / sin * (angle / dt);
    }

    /// <summary>Frees a chain's cars as dynamic bodies moving as they moved on the rail.</summary>
    private void Leave(Chain chain)
    {
        if (!_chains.Contains(chain)) return;
        foreach (var c in chain.Cars)
        {
            var u = chain.U - chain.OffsetOf(c);
            var f0 = chain.Route.FrameAt(u);
            var f1 = chain.Route.FrameAt(u + 0.05f);
            var v = chain.V * f0.Tangent;
            var w = AngularVelocity(f0.Rotation, f1.Rotation, 0.05f) * chain.V;
            FreeCar(c, v, w);
        }
        _chains.Remove(chain);
        _events.Add(false);
    }

    private void FreeCar(Car c, Vector3 v, Vector3 w)
    {
        c.Chain = null;
        c.FreeTime = 0f;
        // Leaving, the car is still in the catch band: it is caught after lifting clear and coming down again.
        c.InBand = true;
        c.SoftLanding = true;
        c.PrevHeight = 0f;
        c.MaxHeight = 0f;
        SetDriven(c, false);
        PhysicsWorld.SetPose(c.Body, c.PosePosition, c.PoseRotation);
        PhysicsWorld.SetDynamicState(c.Body, v, w);
        foreach (var a in c.Attached)
        {
            if (a.Body.IsDestroyed) continue;
            var ap = c.PosePosition + Vector3.Transform(a.LocalPosition, c.PoseRotation);
            PhysicsWorld.SetPose(a.Body, ap, Quaternion.Normalize(c.PoseRotation * a.LocalRotation));
            PhysicsWorld.SetDynamicState(a.Body, v + Vector3.Cross(w, ap - c.PosePosition), w);
        }
    }

    private void Dissolve(Chain chain)
    {
        foreach (var c in chain.Cars) c.Chain = null;
        _chains.Remove(chain);
    }

    private void SetAllFree(Vector3 v)
    {
        foreach (var c in _cars)
        {
            if (c.Dead) continue;
            c.PosePosition = c.Body.Transform.Position;
            c.PoseRotation = c.Body.Transform.Rotation;
            FreeCar(c, v, Vector3.Zero);
            c.FreeTime = RailLimits.RerailDelay;
            c.InBand = false;
            c.PrevHeight = float.MaxValue;
            c.MaxHeight = float.MaxValue;
        }
    }

    internal void PostStep(float dt)
    {
        foreach (var chain in _chains)
            foreach (var c in chain.Cars)
            {
                PhysicsWorld.SetPose(c.Body, c.PosePosition, c.PoseRotation);
                foreach (var a in c.Attached)
                    if (!a.Body.IsDestroyed)
                        PhysicsWorld.SetPose(a.Body, c.PosePosition + Vector3.Transform(a.LocalPosition, c.PoseRotation),
                            Quaternion.Normalize(c.PoseRotation * a.LocalRotation));
            }
        CatchFreeCars(dt);
    }

    // ------------------------------------------------------------------ landing back on the rails

    private void CatchFreeCars(float dt)
    {
        if (!_cars.Exists(static c => !c.Dead && c.Chain == null && c.Body.Body != null)) return;
        var free = _cars.Where(c => !c.Dead && c.Chain == null && c.Body.Body != null).ToList();
        var rails = World.Physics.Rails;
        var cosUp = MathF.Cos(RailLimits.RerailUpAngleDegrees * MathF.PI / 180f);
        var cosDir = MathF.Cos(RailLimits.RerailDirectionAngleDegrees * MathF.PI / 180f);
        foreach (var c in free)
        {
            c.FreeTime += dt;
            c.Ready = false;
            var pos = c.Body.Position;
            var rot = c.Body.Rotation;
            if (!rails.TryProject(pos, RailLimits.SearchDistance, out var piece, out var s, out _, Line))
            {
                c.InBand = false;
                c.PrevHeight = float.MaxValue;
                c.MaxHeight = float.MaxValue;
                continue;
            }
            var f = piece.FrameAt(s);
            var rel = pos - f.Position;
            var height = Vector3.Dot(rel, f.Up) - c.LocalOffset.Y;
            var side = Vector3.Dot(rel, f.Right) - c.LocalOffset.X;
            var expected = Quaternion.Normalize(f.Rotation * c.LocalRotation);
            var up = Vector3.Dot(Vector3.Transform(Vector3.UnitY, rot), Vector3.Transform(Vector3.UnitY, expected));
            var fwd = Vector3.Dot(Vector3.Transform(Vector3.UnitZ, rot), Vector3.Transform(Vector3.UnitZ, expected));
            var inBand = MathF.Abs(height) <= RailLimits.RerailHeightTolerance && MathF.Abs(side) <= RailLimits.RerailSideTolerance &&
                         up >= cosUp && fwd >= cosDir;
            var sink = -Vector3.Dot(c.Body.Velocity, f.Up);
            if (inBand && !c.InBand)
                c.SoftLanding = sink <= RailLimits.RerailMaxSinkSpeed && c.PrevHeight >= -RailLimits.RerailHeightTolerance;
            c.InBand = inBand;
            c.PrevHeight = height;
            c.MaxHeight = MathF.Max(c.MaxHeight, height);
            // Caught after coming down onto the rail, or after riding along it for a while without leaving it.
            c.Ready = inBand && c.SoftLanding && sink >= -0.05f && c.FreeTime >= RailLimits.RerailDelay - 1e-6f &&
                      (c.MaxHeight > RailLimits.RerailLift || c.FreeTime >= RailLimits.RerailSettleTime);
            c.CatchPiece = piece;
            c.CatchS = s;
        }

        var ready = free.Where(c => c.Ready).ToList();
        if (ready.Count == 0) return;
        if (IsCoupled)
        {
            if (ready.Count != free.Count) return;
            TryCatch(ready);
        }
        else
        {
            foreach (var c in ready) TryCatch([c]);
        }
    }

    private void TryCatch(List<Car> cars)
    {
        var lead = cars[0];
        var chain = new Chain(new Route(lead.CatchPiece!, 0f), lead.CatchS) { BaseOffset = lead.Offset };
        chain.Cars.AddRange(cars);
        CoverBack(chain, true);
        var speed = 0f;
        foreach (var c in cars)
        {
            var f = chain.Route.FrameAt(chain.U - chain.OffsetOf(c));
            var own = c.CatchPiece!.FrameAt(c.CatchS).Position;
            if (Vector3.Distance(f.Position, own) > 1f) return;
            speed += Vector3.Dot(c.Body.Velocity, f.Tangent);
        }
        Join(chain, speed / cars.Count);
        _events.Add(true);
    }

    /// <summary>Extends the route backward so every car of the chain is on it; false at a dead end.</summary>
    private bool CoverBack(Chain chain, bool strict)
    {
        var rails = World.Physics.Rails;
        while (chain.U - chain.MaxOffset < chain.Route.Start)
        {
            var prev = rails.PreviousOf(chain.Route.FirstPiece);
            if (prev == null) return !strict;
            chain.Route.Prepend(prev);
        }
        return true;
    }

    internal void RaiseEvents()
    {
        if (_events.Count == 0) return;
        var list = _events.ToArray();
        _events.Clear();
        foreach (var rerailed in list)
        {
            if (rerailed) Rerailed?.Invoke(this);
            else LeftRails?.Invoke(this);
        }
    }

    // ------------------------------------------------------------------ hooks from Rigidbody and PhysicsWorld

    private Car? CarOf(Rigidbody rb) => rb.TrainCar >= 0 && rb.TrainCar < _cars.Count ? _cars[rb.TrainCar] : null;

    internal bool IsCarOnRails(Rigidbody rb) => CarOf(rb)?.Chain != null;

    internal bool TryGetRailVelocity(Rigidbody rb, out Vector3 v)
    {
        v = default;
        if (CarOf(rb) is not { Chain: { } chain } c) return false;
        v = chain.V * c.Frame.Tangent;
        return true;
    }

    internal bool TryGetRailAngularVelocity(Rigidbody rb, out Vector3 w)
    {
        w = default;
        if (CarOf(rb) is not { Chain: { } chain } c) return false;
        var u = chain.U - chain.OffsetOf(c);
        var f0 = chain.Route.FrameAt(u);
        var f1 = chain.Route.FrameAt(u + 0.05f);
        w = AngularVelocity(f0.Rotation, f1.Rotation, 0.05f) * chain.V;
        return true;
    }

    internal bool TrySetRailVelocity(Rigidbody rb, Vector3 v)
    {
        if (CarOf(rb) is not { Chain: { } chain } c) return false;
        chain.V = Vector3.Dot(v, c.Frame.Tangent);
        return true;
    }

    internal bool TryAddRailForce(Rigidbody rb, Vector3 f, ForceMode mode)
    {
        if (CarOf(rb) is not { Chain: { } chain } c) return false;
        if (mode is ForceMode.Force or ForceMode.Acceleration) return false; // gathered in the step
        var mass = chain.Cars.Sum(x => x.Body.Mass);
        var dv = mode == ForceMode.Impulse ? f : f * rb.Mass;
        chain.V += Vector3.Dot(dv, c.Frame.Tangent) / mass;
        return true;
    }

    internal void ForgetBody(Rigidbody rb)
    {
        if (CarOf(rb) is not { } c) return;
        if (c.Body == rb) c.Dead = true;
        c.Attached.RemoveAll(a => a.Body == rb);
    }

    internal void OnBodyCreated(Rigidbody rb)
    {
        if (CarOf(rb)?.Chain != null) World.Physics.SetRailDriven(rb, true);
    }

    internal void OnCarTeleported(Rigidbody rb)
    {
        if (CarOf(rb) is not { } c || c.Body != rb) return;
        // A train built away from any rail has never learnt its ride height: seat it where it is put, as at the start.
        if (c.Chain != null || !c.Seated)
        {
            _reseat = true;
            return;
        }
        // Put somewhere by the game (a restore): a car set down on a rail is caught like one landing softly.
        c.InBand = false;
        c.PrevHeight = float.MaxValue;
        c.MaxHeight = float.MaxValue;
        c.FreeTime = RailLimits.RerailDelay;
    }

    internal void Release()
    {
        foreach (var c in _chains.ToArray()) Leave(c);
        foreach (var c in _cars)
        {
            c.Body.Train = null;
            c.Body.TrainCar = -1;
            foreach (var a in c.Attached)
            {
                a.Body.Train = null;
                a.Body.TrainCar = -1;
            }
        }
        _cars.Clear();
        _events.Clear();
    }

    protected internal override void OnDestroy() => Release();

    // ------------------------------------------------------------------ state

    private sealed class Car(Rigidbody body)
    {
        public readonly Rigidbody Body = body;
        public readonly List<Rigidbody> Wheels = new();
        public readonly List<Attached> Attached = new();
        public bool HadWheels;
        public bool Dead;
        /// <summary>Has ridden a rail once, so its offset from the rail (its ride height) is known.</summary>
        public bool Seated;
        public float Offset;
        public Vector3 LocalOffset;
        public Quaternion LocalRotation = Quaternion.Identity;
        public Chain? Chain;
        public RailFrame Frame;
        public Vector3 Force;
        public Vector3 PosePosition;
        public Quaternion PoseRotation = Quaternion.Identity;
        public float LoadV = 1f;
        public float LoadL;
        public bool LoadInit;
        public float LiftTimer;
        public float FreeTime;
        public bool InBand;
        public bool SoftLanding;
        public bool Ready;
        public float PrevHeight = float.MaxValue;
        public float MaxHeight = float.MaxValue;
        public RailPiece? CatchPiece;
        public float CatchS;
    }

    private sealed class Attached(Rigidbody body)
    {
        public readonly Rigidbody Body = body;
        public Vector3 LocalPosition;
        public Quaternion LocalRotation = Quaternion.Identity;
    }

    private sealed class Chain(Route route, float u)
    {
        public readonly List<Car> Cars = new();
        public readonly Route Route = route;
        public float U = u;
        public float V;
        public float BaseOffset;

        public float OffsetOf(Car c) => c.Offset - BaseOffset;
        public float MaxOffset => Cars.Count == 0 ? 0f : OffsetOf(Cars[^1]);
    }

    /// <summary>The pieces a chain rides, laid end to end on one distance axis.</summary>
    internal sealed class Route
    {
        private readonly List<(RailPiece Piece, float Start)> _entries = new();

        public Route(RailPiece first, float start) => _entries.Add((first, start));

        public float Start => _entries[0].Start;
        public float End => _entries[^1].Start + _entries[^1].Piece.Length;
        public RailPiece FirstPiece => _entries[0].Piece;
        public RailPiece LastPiece => _entries[^1].Piece;

        public void Append(RailPiece piece) => _entries.Add((piece, End));
        public void Prepend(RailPiece piece) => _entries.Insert(0, (piece, Start - piece.Length));

        /// <summary>Forgets pieces wholly behind <paramref name="from"/> or ahead of <paramref name="to"/>.</summary>
        public void Trim(float from, float to)
        {
            while (_entries.Count > 1 && _entries[0].Start + _entries[0].Piece.Length < from) _entries.RemoveAt(0);
            while (_entries.Count > 1 && _entries[^1].Start > to) _entries.RemoveAt(_entries.Count - 1);
        }

        public RailPiece PieceAt(float u, out float local)
        {
            for (var i = 0; i < _entries.Count - 1; i++)
            {
                var (p, s) = _entries[i];
                if (u < s + p.Length)
                {
                    local = u - s;
                    return p;
                }
            }
            local = u - _entries[^1].Start;
            return _entries[^1].Piece;
        }

        public RailFrame FrameAt(float u)
        {
            var p = PieceAt(u, out var local);
            return p.FrameAt(local);
        }
    }
}
