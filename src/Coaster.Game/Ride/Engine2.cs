using System.Numerics;
using Coaster.Runtime.Scenes;

namespace Coaster.Game.Ride;

/// <summary>Follows a player object along the points of a track: the next point is taken when the player comes within 2 units.</summary>
// No scene carries it: a level built with a point-follower (a camera rail, a guide) would add it with its Track and Player.
public class Engine2 : Behaviour
{
    internal const float ReachDistance = 2f;

    public GameObject? Track;
    public GameObject? Player;
    public List<GameObject> Points = new();
    public int Currentpoint;

    protected override void Start()
    {
        Points.Clear();
        if (Track == null) return;
        foreach (var child in Track.Transform.Children) Points.Add(child.GameObject);
    }

    protected override void Update()
    {
        if (Player == null || Currentpoint < 0 || Currentpoint >= Points.Count) return;
        if (Vector3.Distance(Player.Transform.Position, Points[Currentpoint].Transform.Position) < ReachDistance &&
            Currentpoint < Points.Count - 1)
            Currentpoint++;
    }
}
