namespace Coaster.Runtime.Physics.Rails;

/// <summary>The rail pieces of the world and the trains that ride them.</summary>
public sealed class RailNetwork
{
    private readonly PhysicsWorld _physics;
    private readonly List<RailPiece> _pieces = new();
    private readonly List<RailTrain> _trains = new();

    internal RailNetwork(PhysicsWorld physics) => _physics = physics;

    internal void Add(RailPiece piece) => _pieces.Add(piece);
    internal void Remove(RailPiece piece) => _pieces.Remove(piece);
    internal void AddTrain(RailTrain train) => _trains.Add(train);
    internal void RemoveTrain(RailTrain train) => _trains.Remove(train);
    internal void PreStep(float dt) { _ = _physics; _ = dt; }
    internal void PostStep(float dt) { _ = dt; }
    internal void AfterContacts() { }
}
