using System.Collections;
using System.Globalization;
using System.Text;
using Coaster.Game.Progression;
using Coaster.Runtime.Scenes;
using Coaster.Runtime.Timing;

namespace Coaster.Game.State;

/// <summary>Last navigation chosen on a menu screen.</summary>
public enum gameSates
{
    menu,
    upgrade,
    leveselection,
    ingame,
    levelWin,
    levelFail,
    gameComplete,
}

/// <summary>Who may change the train roster.</summary>
public enum GAME_STATE
{
    TRAIN_SELECTION = 0,
}

/// <summary>Texts of a captain's announcements; configured with the scene, read by nothing yet.</summary>
public sealed class captainsSpeech
{
    public List<string> captainsVoiceText = Enumerable.Repeat("", 10).ToList();
    public List<string> captainsArrivalVoiceText = Enumerable.Repeat("", 10).ToList();
}

/// <summary>
/// The one object that lives for the whole run: it seeds the purse on a first run, keeps the train
/// roster in memory and in the store, names the purse key for every screen, and changes scene after a
/// short wait that must outlive the screen which asked for it.
/// </summary>
public sealed class GameManager : Behaviour
{
    /// <summary>The most recently created manager.</summary>
    public static GameManager? instance;

    /// <summary>Last navigation chosen on a menu screen.</summary>
    public static gameSates buttonClick = gameSates.menu;

    /// <summary>Wait before a requested scene loads, in game seconds.</summary>
    public const float SceneChangeDelay = 0.1f;

    /// <summary>Coins given on the first run.</summary>
    public int totalCoinsNumber = 100000;

    /// <summary>Stored-settings key of the coin purse; every screen reads and writes the purse through it.</summary>
    public string TotalCoins = StoredKeys.TotalCoins;

    /// <summary>Prefix of the per-train ownership keys "TruckId0" … "TruckId13".</summary>
    public string TruckID = StoredKeys.TruckIdPrefix;

    /// <summary>When set, every stored setting is erased at start-up (a debugging switch on the object).</summary>
    public bool deleteData;

    /// <summary>The roster: entry i is "1" when train i is unlocked, "0" when locked.</summary>
    public List<string> TRAINS = new();

    /// <summary>The roster as last stored.</summary>
    public string allTrainIDs = "";

    /// <summary>The roster as last split from the store.</summary>
    public string[]? currentTrainIDs;

    public List<captainsSpeech> captainVoiceText = new();

    protected override void Awake()
    {
        World.DontDestroyOnLoad(GameObject);
        instance = this;
    }

    protected override void Start()
    {
        // The first-run seed is one action: a start killed half-way seeds again next time.
        World.Services.Storage.Group(SeedAndLoad);
    }

    private void SeedAndLoad()
    {
        var store = World.Services.Storage;
        if (deleteData) store.DeleteAll();

        // Each key is seeded alone when it is absent (a first run, or a damaged value that was dropped).
        if (!store.HasKey(TotalCoins)) store.SetInt(TotalCoins, totalCoinsNumber);
        // 0 marks an owned train, 1 a locked one; only train 0 comes with the game. A roster already
        // stored rules: a missing mirror key is written from it.
        var roster = store.HasKey(StoredKeys.TRAINS) ? store.GetString(StoredKeys.TRAINS).Split('#') : null;
        for (var i = 0; i < StoredKeys.TrainCount; i++)
        {
            var key = TruckID + i.ToString(CultureInfo.InvariantCulture);
            if (store.HasKey(key)) continue;
            var owned = roster != null ? i < roster.Length && roster[i] == "1" : i == 0;
            store.SetInt(key, owned ? 0 : 1);
        }

        if (store.HasKey(StoredKeys.TRAINS))
        {
            TRAINS.Clear();
            allTrainIDs = store.GetString(StoredKeys.TRAINS);
            currentTrainIDs = allTrainIDs.Split('#');
            TRAINS.AddRange(currentTrainIDs);
            // A damaged roster with too few entries would make the train screen index past its end;
            // the missing trains count as locked.
            while (TRAINS.Count < StoredKeys.TrainCount) TRAINS.Add("0");
        }
        else
        {
            TRAINS.Add("1");
            for (var i = 1; i < StoredKeys.TrainCount; i++) TRAINS.Add("0");
            StoreRoster();
        }
    }

    /// <summary>
    /// Writes the first-run purse now if it is not in the store yet (a screen that pays a bonus before
    /// this manager's first frame must not make the seed think the purse already exists).
    /// </summary>
    public void SeedFirstRunPurse()
    {
        var store = World.Services.Storage;
        if (!store.HasKey(TotalCoins)) store.Group(SeedAndLoad);
    }

    /// <summary>Unlocks train <paramref name="index"/> (0..13) and stores the roster again.</summary>
    public void SetCurrentValueToDB(int index, GAME_STATE gameState)
    {
        if (gameState != GAME_STATE.TRAIN_SELECTION) return;
        TRAINS[index] = "1";
        StoreRoster();
        var screen = UpgradeScript.instance;
        if (screen != null && !screen.IsDestroyed) screen.ResetData();
    }

    /// <summary>Loads <paramref name="sceneName"/> 0.1 s of game time from now; a frozen clock holds it.</summary>
    public void changeScene(string sceneName) => StartCoroutine(ChangeSceneAfterWait(sceneName));

    private IEnumerator ChangeSceneAfterWait(string sceneName)
    {
        yield return new WaitForSeconds(SceneChangeDelay);
        World.Scenes.LoadScene(sceneName);
    }

    private void StoreRoster()
    {
        var joined = new StringBuilder();
        foreach (var entry in TRAINS) joined.Append(entry).Append('#');
        allTrainIDs = joined.ToString().TrimEnd('#');
        World.Services.Storage.SetString(StoredKeys.TRAINS, allTrainIDs);
    }
}
