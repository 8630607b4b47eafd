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

    /// <summary>
    /// About how many metres one pixel covers at one metre from the camera, at 1280x720 with the 60 degree view:
    /// a far version whose outline moves by e metres is drawn from e / this on, where that move is under a pixel.
    /// </summary>
    public const float PixelAtOneMetre = 0.0016f;

    // Where each small part's coarse version comes in: the farthest its outline moves (halving the sides of a round
    // shape of radius r moves it by up to r(1 - cos(pi / sides left))) over the pixel size there. Metres, from the camera
    // to the centre of the part's bounds.

    /// <summary>A rider's torso (radius 0.19, eight sides to four: 0.052 m).</summary>
    public const float FarTorso = 34f;

    /// <summary>A rider's head, neck and hair (ten sides to six, six rings to three: 0.027 m).</summary>
    public const float FarHead = 18f;

    /// <summary>A rider's arm or leg, for each metre of its radius (six sides to three: half the radius).</summary>
    public const float FarLimbPerRadius = 310f;

    /// <summary>A car's shell (twenty sides to ten: up to 0.028 m, the lead cars' noses).</summary>
    public const float FarShell = 18f;

    /// <summary>A car's trim: band, rim, bench, grab bars, fins (up to 0.031 m).</summary>
    public const float FarTrim = 20f;

    /// <summary>A car's chassis (its couplers, six sides to three: 0.028 m).</summary>
    public const float FarChassis = 18f;

    /// <summary>A train's wheel (radius 0.15, eight sides to four: 0.044 m).</summary>
    public const float FarWheel = 28f;

    /// <summary>Cloud banks, islands, pillars and set pieces: large, seen from far, spread round the level.</summary>
    public const float Scenery = 90f;

    /// <summary>The ground: a few hundred triangles over kilometres; big pieces keep its draws few.</summary>
    public const float Ground = 400f;
}
