using Coaster.Game.State;
using Coaster.Runtime.Scenes;

namespace Coaster.Game.Classic;

/// <summary>The classic cart page. The stored keys it names are here; the page comes with its screen.</summary>
public sealed class Upgradepage : Behaviour
{
    public static string Engineunolcked = StoredKeys.Engineunolcked1;
    public static string Engineunolckednew = StoredKeys.Engineunolckednew;
    public static string Collectedstars = StoredKeys.Collectedstars;
    public static string Sharepopuplevel4 = StoredKeys.Sharepopuplevel4;
    public static string Sharepopuplevel12 = StoredKeys.Sharepopuplevel12;
    public static string Sharepopuplevel20 = StoredKeys.Sharepopuplevel20;
    public static string Enginesallunlocked = StoredKeys.Enginesallunlocked;
    public static string Totalcash = StoredKeys.Totalcash;
    public static string IsRated = StoredKeys.IsRated;
}
