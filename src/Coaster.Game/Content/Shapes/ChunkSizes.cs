namespace Coaster.Game.Content.Shapes;

/// <summary>
/// How big the pieces are that a level's long meshes (track, ties, supports, scenery, ground) are cut into, so
/// that a frame draws the pieces in view and not the whole level. Smaller pieces mean fewer triangles drawn
/// outside the view but more draws.
/// </summary>
public static class ChunkSizes
{
    /// <summary>Rails, spine, ties, supports: thin and dense, cut into cubes of this side (metres).</summary>
    public const float Track = 32f;

    /// <summary>
    /// From how far (metres, to the centre of a track chunk's cube) the track is drawn in its coarse version. Half a
    /// cube's diagonal nearer than that, a rail is still only about three pixels wide at 1280x720.
    /// </summary>
    public const float FarTrack = 90f;

    /// <summary>From how far (metres, to the centre of a scenery chunk's cube) set pieces are drawn with fewer sides.</summary>
    public const float FarScenery = 180f;

    /// <summary>Cloud banks, islands, pillars and set pieces: large, seen from far, spread round the level.</summary>
    public const float Scenery = 90f;

    /// <summary>The ground: a few hundred triangles over kilometres; big pieces keep its draws few.</summary>
    public const float Ground = 400f;
}
