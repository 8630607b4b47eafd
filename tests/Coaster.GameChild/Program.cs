using System.Globalization;
using Coaster.Game.Content;
using Coaster.Game.Content.Data;
using Coaster.Game.Content.Scenes;
using Coaster.Game.Content.Trains;
using Coaster.Game.Progression;
using Coaster.Game.Session;
using Coaster.Game.State;
using Coaster.Runtime.Hosting;
using Coaster.Runtime.Scenes;
using Coaster.Runtime.Services;
using Coaster.Runtime.Storage;

// The real game scenes and store, headless, in DATA_DIR: opens the menu (the first-run seed), then
// buys trains on the start screen and ends levels on the level-complete screen, chosen by SEED. Each
// action is announced on stdout ("begin buy 3", "begin end 7") before it starts and confirmed ("done")
// once its writes are committed, so the parent knows what a kill cut. Exit 5 when another game holds
// the folder. Stops by itself after a while in case the parent died first.
if (args.Length != 2 || !int.TryParse(args[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed))
{
    Console.Error.WriteLine("usage: Coaster.GameChild DATA_DIR SEED");
    return 2;
}
var dataDir = args[0];
using var folderLock = DataFolderLock.TryAcquire(dataDir, out var refusal);
if (folderLock == null)
{
    Console.Out.WriteLine("locked");
    Console.Error.WriteLine(refusal);
    return 5;
}

using var log = new FileLog(dataDir, echoToConsole: false);
using var store = SqliteStoredSettings.Open(dataDir, log);
var defaults = GameServices.CreateDefault(seed);
var world = new World(new GameServices
{
    Storage = store, Log = log, Random = defaults.Random, LocalClock = defaults.LocalClock, Device = defaults.Device,
    Ads = defaults.Ads, Web = defaults.Web, AudioBackend = defaults.AudioBackend, Settings = defaults.Settings,
});
GameScenes.RegisterAll(world);
var host = new HeadlessHost(world);
var random = new RandomSource(seed);

void Say(string line)
{
    Console.Out.WriteLine(line);
    Console.Out.Flush();
}

void Done()
{
    if (!store.Flush(TimeSpan.FromSeconds(10))) Say("busy");
    Say("done");
}

UpgradeScript OpenShowroom()
{
    world.Scenes.LoadScene("ShipSelection");
    host.RunFrames(3);
    return UpgradeScript.instance!;
}

// The first start seeds the purse and the roster through the menu, as a player's first run does.
Say("begin start");
world.Scenes.LoadScene("Menu");
host.RunFrames(3);
var showroom = OpenShowroom();
Done();

var stopAt = DateTime.UtcNow.AddSeconds(60);
while (DateTime.UtcNow < stopAt)
{
    var locked = Enumerable.Range(1, TrainBuilder.Trains.Count - 1)
        .Where(i => GameManager.instance!.TRAINS[i] != "1").ToList();
    if (locked.Count > 0 && random.Value < 0.5f)
    {
        var train = locked[random.Range(0, locked.Count)];
        // The row is put straight onto the train, as if rolled there: the purchase is what is cut.
        GameEnums.i_CurrentTrainSelected = train;
        Say($"begin buy {train}");
        showroom.onButtonClick("buyBtn");
        Done();
    }
    else
    {
        var level = random.Range(1, LevelCatalog.LevelsPerWorld + 1);
        world.Scenes.LoadScene(LevelStart.Select(1, level));
        host.RunFrames(2);
        // A level not made yet is ridden as another, but paid as the one chosen.
        Say($"begin end {Coaster.Game.Progression.LevelSelectionScript.levelIndexNo}");
        UIcontrol.Obj!.LevelComplete!.SetActive(true);
        host.RunFrames(2);
        Done();
        showroom = OpenShowroom();
    }
}
return 0;
