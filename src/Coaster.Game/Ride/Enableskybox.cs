/*
 * Chooses the sky by two lookups: the selected level gives a row in Levelnumber, and the number
 * there indexes Skyboxmaterials.
 */
using System.Globalization;
using Coaster.Game.Classic;
using Coaster.Runtime.Rendering;
using Coaster.Runtime.Scenes;

namespace Coaster.Game.Ride;

/// <summary>Picks the sky of a classic level; other levels keep the scene's own sky.</summary>
public class Enableskybox : Behaviour
{
    public const int FirstSkyLevel = 64;

    public List<SkyMaterial> Skyboxmaterials = new();
    public List<int> Levelnumber = new();

    protected override void Start()
    {
        var level = Menupage.Levelselected;
        World.Services.Log.Info("Level " + level.ToString(CultureInfo.InvariantCulture));
        var row = level - FirstSkyLevel;
        // Level 66 reads row 2; levels below 64 or past the table leave the sky as it is.
        if (row < 0 || row >= Levelnumber.Count) return;
        var sky = Levelnumber[row];
        if (sky < 0 || sky >= Skyboxmaterials.Count) return;
        World.RenderSettings.Sky = Skyboxmaterials[sky];
    }
}
