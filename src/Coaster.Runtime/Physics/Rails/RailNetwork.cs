using System.Numerics;

namespace Coaster.Runtime.Physics.Rails;

/// <summary>The rail pieces of the world (active ones form the network) and the trains that ride them.</summary>
public sealed class RailNetwork
{
    private readonly PhysicsWorld _physics;
    private readonly List<RailPiece> _pieces = new();
    private readonly List<RailTrain> _trains = new();
    private int _order;

    internal RailNetwork(PhysicsWorld physics) => _physics = physics;

    public IReadOnlyList<RailPiece> Pieces => _pieces;
    internal PhysicsWorld Physics => _physics;

    /// <summary>The active piece whose start lies at <paramref name="piece"/>'s end, or null at a dead end.</summary>
    public RailPiece? NextOf(RailPiece piece)
    {
        var end = piece.FrameAt(piece.Length);
        return Best(end.Position, end.Tangent, piece, true);
    }

    /// <summary>The active piece whose end lies at <paramref name="piece"/>'s start, or null.</summary>
    public RailPiece? PreviousOf(RailPiece piece)
    {
        var start = piece.FrameAt(0f);
        return Best(start.Position, start.Tangent, piece, false);
    }

    private RailPiece? Best(Vector3 at, Vector3 tangent, RailPiece self, bool wantStart)
    {
        RailPiece? best = null;
        var bestD = RailLimits.JoinTolerance;
        var minDot = MathF.Cos(RailLimits.JoinMaxAngleDegrees * MathF.PI / 180f);
        foreach (var p in _pieces)
        {
            if (p == self || !p.IsActive || p.Line != self.Line) continue;
            var f = p.FrameAt(wantStart ? 0f : p.Length);
            var d = Vector3.Distance(f.Position, at);
            if (d > bestD || Vector3.Dot(f.Tangent, tangent) < minDot) continue;
            if (best != null && d >= bestD) continue;
            best = p;
            bestD = d;
        }
        return best;
    }

    /// <summary>The nearest point on an active piece of <paramref name="line"/> within <paramref name="maxDistance"/> of <paramref name="point"/>.</summary>
    public bool TryProject(Vector3 point, float maxDistance, out RailPiece piece, out float distanceAlong, out float distanceAway, int line = 0)
    {
        piece = null!;
        distanceAlong = 0f;
        distanceAway = float.MaxValue;
        foreach (var p in _pieces)
        {
            if (p.Line != line || !p.IsActive || !p.BoundsContain(point, maxDistance)) continue;
            var s = p.Project(point, out var d);
            if (d > maxDistance || d >= distanceAway) continue;
            piece = p;
            distanceAlong = s;
            distanceAway = d;
        }
        return piece != null;
    }

    internal void Add(RailPiece piece)
    {
        piece.Order = ++_order;
        _pieces.Add(piece);
    }

    internal void Remove(RailPiece piece) => _pieces.Remove(piece);
    internal void AddTrain(RailTrain train) => _trains.Add(train);
    internal void RemoveTrain(RailTrain train)
    {
        _trains.Remove(train);
        train.Release();
    }

    internal void PreStep(float dt)
    {
        foreach (var t in _trains)
            if (t.IsActiveAndEnabled) t.PreStep(dt);
    }

    internal void PostStep(float dt)
    {
        foreach (var t in _trains)
            if (t.IsActiveAndEnabled) t.PostStep(dt);
    }

    internal void AfterContacts()
    {
        for (var i = 0; i < _trains.Count; i++) _trains[i].RaiseEvents();
    }
}
