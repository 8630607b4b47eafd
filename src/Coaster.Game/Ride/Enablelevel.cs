using System.Globalization;
using Coaster.Game.Progression;
using Coaster.Runtime.Scenes;

namespace Coaster.Game.Ride;

/// <summary>
/// The parent of every level object of a theme ("Level1", "Level2", ...): switches on the one that was
/// chosen. The second theme's levels carry the numbers 22 onward.
/// </summary>
public class Enablelevel : Behaviour
{
    public const int PrefixLength = 5;
    public const int SecondThemeOffset = 21;

    public List<GameObject> Alllevels = new();

    protected override void Awake()
    {
        foreach (var child in Transform.Children.ToArray())
        {
            var level = child.GameObject;
            Alllevels.Add(level);
            var name = level.Name;
            // A child without a number is a scene set up wrongly; it is simply never chosen.
            if (name.Length <= PrefixLength ||
                !int.TryParse(name.AsSpan(PrefixLength), NumberStyles.None, CultureInfo.InvariantCulture, out var number))
                continue;
            var wanted = LevelSelectionScript.themeNo switch
            {
                1 => LevelSelectionScript.levelIndexNo,
                2 => LevelSelectionScript.levelIndexNo + SecondThemeOffset,
                _ => int.MinValue,
            };
            if (number == wanted) level.SetActive(true);
        }
    }
}
