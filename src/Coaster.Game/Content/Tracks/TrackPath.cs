using Coaster.Runtime.Physics;
using Coaster.Runtime.Scenes;

namespace Coaster.Game.Content.Tracks;

/// <summary>The centre line (rail tops) of one built track piece, kept for the rails and for tools.</summary>
public sealed class TrackPath : Component
{
    public IReadOnlyList<TrackSample> Samples { get; set; } = [];

    /// <summary>The piece ends in a gap: nothing joins its end.</summary>
    public bool DeadEnd { get; set; }

    public float Length => Samples.Count < 2 ? 0f : Samples[^1].S - Samples[0].S;
}

/// <summary>
/// Level content for multi-ride levels: the finish line switches itself off when it counts a ride, so
/// this volume, half a lap later, switches it on again for the next ride.
/// </summary>
public sealed class Finishrearm : Behaviour
{
    public List<GameObject> Finishpoints = new();

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Name != "Base1") return;
        foreach (var f in Finishpoints)
            if (!f.IsDestroyed) f.SetActive(true);
    }
}
