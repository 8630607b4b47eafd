using System.Numerics;
using Coaster.Game.Content;
using Coaster.Game.Progression;
using Coaster.Game.State;
using Coaster.Game.Tests.LevelEnd;
using Coaster.Runtime.Hosting;
using Coaster.Runtime.Input;
using Coaster.Runtime.Scenes;
using Coaster.Runtime.Services;
using Coaster.Runtime.Storage;

namespace Coaster.Game.Tests.Progression;

/// <summary>
/// The real game's scenes in a headless world, with a stand-in "Loading" scene (the loading screen is
/// built elsewhere) that opens the chosen level 3 s after it starts, as the loading screen does.
/// </summary>
public sealed class SelectionRig
{
    public const float LoadingTime = 3f;

    public SelectionRig(IStoredSettings? store = null)
    {
        ClassWideFields.ResetAll();
        World = new World(store == null ? null : LevelEndFixture.WithStore(store));
        GameScenes.RegisterAll(World);
        Host = new HeadlessHost(World);
        // What the menu's first run seeds: tickets, and a chosen language.
        if (!Store.HasKey(StoredKeys.TicketCount)) Store.SetInt(StoredKeys.TicketCount, 15);
    }

    public World World { get; }
    public HeadlessHost Host { get; }
    public IStoredSettings Store => World.Services.Storage;
    public LocalAdvertising Ads => (LocalAdvertising)World.Services.Ads;
    public string Scene => World.Scenes.ActiveSceneName;
    public int Tickets => Store.GetInt(StoredKeys.TicketCount);
    public int Coins => Store.GetInt(StoredKeys.TotalCoins);

    public LevelSlectionZeltro OpenLevels()
    {
        World.Scenes.LoadScene("LevelSelection");
        Host.RunFrames(2);
        return LevelSlectionZeltro.instance!;
    }

    public UpgradeScript OpenShowroom()
    {
        World.Scenes.LoadScene("ShipSelection");
        Host.RunFrames(2);
        return UpgradeScript.instance!;
    }

    public void Run(float seconds) => Host.RunSeconds(seconds);

    public void Press(Key key)
    {
        Host.Key(key, true);
        Host.Frame();
        Host.Key(key, false);
        Host.Frame();
    }

    /// <summary>A tap (press and release) at the centre of a named UI element; false when it is not on screen.</summary>
    public bool Tap(string element)
    {
        if (World.Ui.ScreenCenterOf(element) is not { } at) return false;
        Tap(at);
        return true;
    }

    public void Tap(Vector2 at)
    {
        Host.PointerDown(at);
        Host.Frame();
        Host.PointerUp();
        Host.Frame();
        World.Input.SetTouches([]);
        Host.Frame();
    }

    public void Swipe(Vector2 from, Vector2 to)
    {
        Host.PointerDown(from);
        Host.Frame();
        for (var i = 1; i <= 5; i++)
        {
            Host.PointerMove(Vector2.Lerp(from, to, i / 5f));
            Host.Frame();
        }
        Host.PointerUp();
        Host.Frame();
        World.Input.SetTouches([]);
        Host.Frame();
    }
}
