/*
 * Holds a table that pairs each listed static field with its holder type, its name and an action
 * that assigns its starting value. Two separate paths use the table. ResetAll runs the stored
 * actions and reads no current values, while Capture looks the fields up by name through
 * reflection and saves what they hold now, for Restore to write back later. The two differ in
 * reach: ResetAll runs all entries, whereas Capture leaves out the run recording and replay
 * holders and the fields typed as scene objects. Restore needs a Capture result first; ResetAll
 * can be called on its own.
 */
using System.Numerics;
using Coaster.Game.Cameras;
using Coaster.Game.Classic;
using Coaster.Game.Frontend;
using Coaster.Game.Localisation;
using Coaster.Game.Progression;
using Coaster.Game.Promotion;
using Coaster.Game.Ride;
using Coaster.Game.Screen;
using Coaster.Game.Session;

namespace Coaster.Game.State;

/// <summary>
/// The one place that knows every class-wide field of the game and its initial value. Class-wide fields
/// survive scene loads by design; tools, benchmarks and tests that start a new run call
/// <see cref="ResetAll"/> to be where a fresh program start would be. A new public static field is
/// added here too: a test fails for any that is missing.
/// </summary>
public static class ClassWideFields
{
    /// <summary>A registered field: its holder, its name and how it is put back.</summary>
    public sealed record Entry(Type Holder, string Field, Action Reset);

    /// <summary>
    /// Holder, name and action must all point at the same field, because Capture uses the first two
    /// and ResetAll uses the third, and nothing here compares them. With Levelcomplete.Gametimer,
    /// for example, Capture finds the field through the type and the text "Gametimer", while
    /// ResetAll runs the lambda that assigns 60. Passing the name with nameof lets the compiler
    /// reject one that no longer exists. The lambda does not run while the table is built, so
    /// creating the entries changes no game state.
    /// </summary>
    private static Entry E(Type holder, string field, Action reset) => new(holder, field, reset);

    /// <summary>Every class-wide field, grouped by subsystem.</summary>
    public static IReadOnlyList<Entry> Entries { get; } =
    [
        // Ride: the train, its save-point snapshot, the lever, passengers, the showcase vehicle.
        E(typeof(Engine), nameof(Engine.Obj), () => Engine.Obj = null),
        E(typeof(Engine), nameof(Engine.Savepointposnew), () => Engine.Savepointposnew = null),
        E(typeof(Engine), nameof(Engine.Savepointrotnew), () => Engine.Savepointrotnew = null),
        E(typeof(Engine), nameof(Engine.Savepointpos), () => Engine.Savepointpos = null),
        E(typeof(Engine), nameof(Engine.Savepointrot), () => Engine.Savepointrot = null),
        E(typeof(Engine), nameof(Engine.Wheelpos), () => Engine.Wheelpos = null),
        E(typeof(Engine), nameof(Engine.Jointpos), () => Engine.Jointpos = null),
        E(typeof(Engine), nameof(Engine.Campos), () => Engine.Campos = Vector3.Zero),
        E(typeof(Engine), nameof(Engine.Camrot), () => Engine.Camrot = Vector3.Zero),
        E(typeof(Engine), nameof(Engine.count), () => Engine.count = 0),
        E(typeof(Controlsdrag), nameof(Controlsdrag.Obj), () => Controlsdrag.Obj = null),
        E(typeof(Charactercontrollernew), nameof(Charactercontrollernew.obj), () => Charactercontrollernew.obj = null),
        E(typeof(Vehicle), nameof(Vehicle.Isstop), () => Vehicle.Isstop = true),
        E(typeof(Vehicle), nameof(Vehicle.Mee), () => Vehicle.Mee = null),

        // Cameras.
        E(typeof(Camfollow), nameof(Camfollow.Obj), () => Camfollow.Obj = null),
        E(typeof(Camfollow), nameof(Camfollow.Iscamlong), () => Camfollow.Iscamlong = false),
        E(typeof(upgradeCameraScript), nameof(upgradeCameraScript.instance), () => upgradeCameraScript.instance = null),

        // Level session: the controller, the ride count and save point carried into a continue, the end screens.
        E(typeof(UIcontrol), nameof(UIcontrol.Obj), () => UIcontrol.Obj = null),
        E(typeof(UIcontrol), nameof(UIcontrol.Leveltargetsaved), () => UIcontrol.Leveltargetsaved = 0),
        E(typeof(UIcontrol), nameof(UIcontrol.Savepointpos), () => UIcontrol.Savepointpos = Vector3.Zero),
        E(typeof(UIcontrol), nameof(UIcontrol.Savepointrot), () => UIcontrol.Savepointrot = Vector3.Zero),
        E(typeof(UIcontrol), nameof(UIcontrol.Pickpoint), () => UIcontrol.Pickpoint = 0),
        E(typeof(Helplevel), nameof(Helplevel.Obj), () => Helplevel.Obj = null),
        E(typeof(Hazardcue), nameof(Hazardcue.Obj), () => Hazardcue.Obj = null),
        E(typeof(Levelcomplete), nameof(Levelcomplete.Gametimer), () => Levelcomplete.Gametimer = 60f),
        E(typeof(Levelcomplete), nameof(Levelcomplete.Finishtimer), () => Levelcomplete.Finishtimer = 10f),
        E(typeof(Levelcomplete), nameof(Levelcomplete.obj), () => Levelcomplete.obj = null),
        E(typeof(Classicfail), nameof(Classicfail.obj), () => Classicfail.obj = null),
        E(typeof(levelCompleteScript), nameof(levelCompleteScript.instance), () => levelCompleteScript.instance = null),
        E(typeof(LevelFailScript), nameof(LevelFailScript.instance), () => LevelFailScript.instance = null),
        E(typeof(RunReplay), nameof(RunReplay.Recording), () => RunReplay.Recording = null),
        E(typeof(RunReplay), nameof(RunReplay.Playing), () => RunReplay.Playing = null),
        E(typeof(RunReplay), nameof(RunReplay.Last), () => RunReplay.Last = null),
        E(typeof(RunReplay), nameof(RunReplay.Return), () => RunReplay.Return = null),
        E(typeof(RunReplay), nameof(RunReplay.PendingStart), () => RunReplay.PendingStart = null),
        E(typeof(RunRecorder), nameof(RunRecorder.RunSeconds), () => RunRecorder.RunSeconds = 0f),
        E(typeof(RunRecorder), nameof(RunRecorder.RunCrashes), () => RunRecorder.RunCrashes = 0),
        E(typeof(RunRecorder), nameof(RunRecorder.RunCoins), () => RunRecorder.RunCoins = 0),
        E(typeof(RunRecorder), nameof(RunRecorder.FreshAttempt), () => RunRecorder.FreshAttempt = true),
        E(typeof(RunRecorder), nameof(RunRecorder.LastBeaten), () => RunRecorder.LastBeaten = Progression.RecordBeaten.None),

        // Game state and sound.
        E(typeof(GameManager), nameof(GameManager.instance), () => GameManager.instance = null),
        E(typeof(GameManager), nameof(GameManager.buttonClick), () => GameManager.buttonClick = gameSates.menu),
        E(typeof(SoundManager), nameof(SoundManager.instance), () => SoundManager.instance = null),
        E(typeof(GameEnums), nameof(GameEnums.currentLevel), () => GameEnums.currentLevel = 0),
        E(typeof(GameEnums), nameof(GameEnums.i_CurrentTrainSelected), () => GameEnums.i_CurrentTrainSelected = 0),

        // Front end.
        E(typeof(Loading), nameof(Loading.Levelname), () => Loading.Levelname = "Level"),
        E(typeof(MenuRollerCoasterUiZeltro), nameof(MenuRollerCoasterUiZeltro.AddedTime), () => MenuRollerCoasterUiZeltro.AddedTime = default),
        E(typeof(MenuRollerCoasterUiZeltro), nameof(MenuRollerCoasterUiZeltro.AddedTime2), () => MenuRollerCoasterUiZeltro.AddedTime2 = default),
        E(typeof(MenuRollerCoasterUiZeltro), nameof(MenuRollerCoasterUiZeltro.AddedTime3), () => MenuRollerCoasterUiZeltro.AddedTime3 = default),
        E(typeof(MenuRollerCoasterUiZeltro), nameof(MenuRollerCoasterUiZeltro.instance), () => MenuRollerCoasterUiZeltro.instance = null),
        E(typeof(MenuRollerCoasterUiZeltro), nameof(MenuRollerCoasterUiZeltro.ReopenSettings), () => MenuRollerCoasterUiZeltro.ReopenSettings = false),
        E(typeof(Loading), nameof(Loading.Obj), () => Loading.Obj = null),
        E(typeof(SplashScript), nameof(SplashScript.instance), () => SplashScript.instance = null),
        E(typeof(MyAppStart), nameof(MyAppStart.appKey), () => MyAppStart.appKey = ""),
        E(typeof(MyAppStart), nameof(MyAppStart.isInit), () => MyAppStart.isInit = false),
        E(typeof(TikPointSpinVol), nameof(TikPointSpinVol.instance), () => TikPointSpinVol.instance = null),
        E(typeof(QuitPage), nameof(QuitPage.obj), () => QuitPage.obj = null),
        E(typeof(watchvideo), nameof(watchvideo.Instance), () => watchvideo.Instance = null),
        E(typeof(Ratepopup), nameof(Ratepopup.obj), () => Ratepopup.obj = null),
        E(typeof(Shareunlcokpopup), nameof(Shareunlcokpopup.obj), () => Shareunlcokpopup.obj = null),

        // Localisation.
        E(typeof(Langauge), nameof(Langauge.instance), () => Langauge.instance = null),

        // Cross-promotion: the document read once per run and what it offered.
        E(typeof(ReadXML), nameof(ReadXML.isLoadOnce), () => ReadXML.isLoadOnce = false),
        E(typeof(ReadXML), nameof(ReadXML.xmlDoc), () => ReadXML.xmlDoc = null),
        E(typeof(ReadXML), nameof(ReadXML.crossPromoLink), () => ReadXML.crossPromoLink = null),
        E(typeof(ReadXML), nameof(ReadXML.promocode), () => ReadXML.promocode = null),
        E(typeof(ReadXML), nameof(ReadXML.rateme_text), () => ReadXML.rateme_text = null),
        E(typeof(ReadXML), nameof(ReadXML.rateme_id), () => ReadXML.rateme_id = null),
        E(typeof(ReadXML), nameof(ReadXML.downloadNow_gotolink), () => ReadXML.downloadNow_gotolink = null),
        E(typeof(ReadXML), nameof(ReadXML.downloadTexture), () => ReadXML.downloadTexture = null),

        // Progression: the level to play, the selection screens.
        E(typeof(LevelSelectionScript), nameof(LevelSelectionScript.themeNo), () => LevelSelectionScript.themeNo = 0),
        E(typeof(LevelSelectionScript), nameof(LevelSelectionScript.levelIndexNo), () => LevelSelectionScript.levelIndexNo = 0),
        E(typeof(UpgradeScript), nameof(UpgradeScript.instance), () => UpgradeScript.instance = null),
        E(typeof(LevelSlectionZeltro), nameof(LevelSlectionZeltro.instance), () => LevelSlectionZeltro.instance = null),
        E(typeof(MovingCarts), nameof(MovingCarts.instance), () => MovingCarts.instance = null),
        E(typeof(Themeselection), nameof(Themeselection.Themeunlocked), () => Themeselection.Themeunlocked = StoredKeys.Themeunlocked),

        // Classic pages: their flags and numbers, and the key names they hold.
        E(typeof(Menupage), nameof(Menupage.Ismute), () => Menupage.Ismute = false),
        E(typeof(Menupage), nameof(Menupage.Isfromlevelcomplete), () => Menupage.Isfromlevelcomplete = false),
        E(typeof(Menupage), nameof(Menupage.Levelselected), () => Menupage.Levelselected = 45),
        E(typeof(Menupage), nameof(Menupage.Engineselected), () => Menupage.Engineselected = 9),
        E(typeof(Menupage), nameof(Menupage.Themeselected), () => Menupage.Themeselected = 2),
        E(typeof(Menupage), nameof(Menupage.Leveloffset), () => Menupage.Leveloffset = 0),
        E(typeof(Menupage), nameof(Menupage.Isclassicplay), () => Menupage.Isclassicplay = false),
        E(typeof(Menupage), nameof(Menupage.obj), () => Menupage.obj = null),
        E(typeof(Themeselection), nameof(Themeselection.Obj), () => Themeselection.Obj = null),
        E(typeof(Levelselectionpage), nameof(Levelselectionpage.Obj), () => Levelselectionpage.Obj = null),
        E(typeof(Upgradepage), nameof(Upgradepage.Obj), () => Upgradepage.Obj = null),
        E(typeof(Upgradepage), nameof(Upgradepage.Checkvideoreward), () => Upgradepage.Checkvideoreward = "video"),
        E(typeof(Storepage), nameof(Storepage.Obj), () => Storepage.Obj = null),
        E(typeof(Setttingspage), nameof(Setttingspage.Obj), () => Setttingspage.Obj = null),
        E(typeof(UIResolutionSet), nameof(UIResolutionSet.Multiplier), () => UIResolutionSet.Multiplier = 1f),
        E(typeof(UIResolutionSet), nameof(UIResolutionSet.isDefaultResolution), () => UIResolutionSet.isDefaultResolution = false),
        E(typeof(Levelselectionpage), nameof(Levelselectionpage.Levelsunlocked), () => Levelselectionpage.Levelsunlocked = StoredKeys.Levelsunlocked1),
        E(typeof(Levelselectionpage), nameof(Levelselectionpage.Theme2levelsunlocked), () => Levelselectionpage.Theme2levelsunlocked = StoredKeys.Theme2levelsunlocked),
        E(typeof(Levelselectionpage), nameof(Levelselectionpage.Theme3levelsunlocked), () => Levelselectionpage.Theme3levelsunlocked = StoredKeys.Theme3levelsunlocked),
        E(typeof(Levelselectionpage), nameof(Levelselectionpage.Theme4levelsunlocked), () => Levelselectionpage.Theme4levelsunlocked = StoredKeys.Theme4levelsunlocked),
        E(typeof(Upgradepage), nameof(Upgradepage.Engineunolcked), () => Upgradepage.Engineunolcked = StoredKeys.Engineunolcked1),
        E(typeof(Upgradepage), nameof(Upgradepage.Engineunolckednew), () => Upgradepage.Engineunolckednew = StoredKeys.Engineunolckednew),
        E(typeof(Upgradepage), nameof(Upgradepage.Collectedstars), () => Upgradepage.Collectedstars = StoredKeys.Collectedstars),
        E(typeof(Upgradepage), nameof(Upgradepage.Sharepopuplevel4), () => Upgradepage.Sharepopuplevel4 = StoredKeys.Sharepopuplevel4),
        E(typeof(Upgradepage), nameof(Upgradepage.Sharepopuplevel12), () => Upgradepage.Sharepopuplevel12 = StoredKeys.Sharepopuplevel12),
        E(typeof(Upgradepage), nameof(Upgradepage.Sharepopuplevel20), () => Upgradepage.Sharepopuplevel20 = StoredKeys.Sharepopuplevel20),
        E(typeof(Upgradepage), nameof(Upgradepage.Enginesallunlocked), () => Upgradepage.Enginesallunlocked = StoredKeys.Enginesallunlocked),
        E(typeof(Upgradepage), nameof(Upgradepage.Totalcash), () => Upgradepage.Totalcash = StoredKeys.Totalcash),
        E(typeof(Upgradepage), nameof(Upgradepage.IsRated), () => Upgradepage.IsRated = StoredKeys.IsRated),
    ];

    /// <summary>
    /// The values of every class-wide field that holds data (references to live objects are left out: a
    /// scene sets those itself), so a run can be started again from where it began.
    /// </summary>
    public static object Capture()
    {
        // Each pair keeps the FieldInfo next to the value, so Restore can write straight to the
        // field without another lookup or another pass over Entries. What gets restored is
        // therefore settled here, by the filters in this loop. A new field that holds run data
        // needs nothing more than its entry in the table to be included.
        var values = new List<(System.Reflection.FieldInfo Field, object? Value)>();
        foreach (var entry in Entries)
        {
            // The run keeping itself is not part of what a run starts from.
            if (entry.Holder == typeof(RunReplay) || entry.Holder == typeof(RunRecorder)) continue;
            // The lookup goes by the text in the entry, and both flags are needed: Public for the
            // visibility and Static because there is no instance to search. It finds fields
            // declared on the holder itself. A property of that name, or a static field inherited
            // from a base class, gives null, which the next check skips without an error, so an
            // entry should name the class that declares the field.
            var field = entry.Holder.GetField(entry.Field, System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static);
            // The test looks at the declared type of the field and not at the object in it, so a
            // field typed as GameObject, Component or a class derived from either is skipped even
            // while it is null. After a Restore such a field still holds whatever the current
            // scene put there, instead of a reference to an object from an earlier scene. A
            // collection of such objects does not match, since its own type is the list, so it
            // would be captured like plain data.
            if (field == null || typeof(Coaster.Runtime.Scenes.Component).IsAssignableFrom(field.FieldType) ||
                typeof(Coaster.Runtime.Scenes.GameObject).IsAssignableFrom(field.FieldType)) continue;
            // GetValue takes null as its target because the field is static. Numbers, flags and
            // structs such as Vector3 come back boxed, which already separates them from the
            // field: if levelIndexNo is 5 here and the game raises it to 6, the pair still holds
            // 5. A List<Vector3> comes back as a reference to the live list, so it has to go
            // through Copy. A null value passes through Copy unchanged and is stored as null, so
            // Restore can set the field back to null.
            values.Add((field, Copy(field.GetValue(null))));
        }
        // The declared return type is object, so callers hold the result as an opaque token and
        // hand it back to Restore. Its real type, a list of FieldInfo and value pairs, is an
        // agreement between these two methods.
        return values;
    }

    /// <summary>Puts back what <see cref="Capture"/> took.</summary>
    public static void Restore(object captured)
    {
        // Null or an object of any other type ends the call here with no field changed and no
        // exception. The type named in this pattern has to stay the same as the one Capture
        // builds: since the parameter is object, changing just one of them would still compile,
        // and Restore would then do nothing.
        if (captured is not List<(System.Reflection.FieldInfo Field, object? Value)> values) return;
        // Copying again on the way out lets one capture be restored several times. Say it holds a
        // list of three points: the field receives a new list of three, the run adds a fourth, and
        // the captured list still has three for the next Restore. Without this copy the field and
        // the capture would share one list. Fields that Capture skipped are not touched and keep
        // their present values.
        foreach (var (field, value) in values) field.SetValue(null, Copy(value));
    }

    // Lists are copied both ways, so the run that goes on cannot change what was captured.
    private static object? Copy(object? value) => value switch
    {
        List<Vector3> list => new List<Vector3>(list),
        _ => value,
    };

    /// <summary>Puts every class-wide field back to the value it has when the program starts.</summary>
    public static void ResetAll()
    {
        // The entries run in table order, but the order carries no meaning, because no action
        // reads another listed field. The values are starting values and not type defaults:
        // Vehicle.Isstop goes to true and Menupage.Levelselected to 45. References are just set to
        // null, so the objects they pointed to are not destroyed by this. Saved progress is not
        // erased either, as the actions assign static fields and do not write to storage;
        // Upgradepage.Totalcash, for instance, gets its key name back, not an amount.
        foreach (var entry in Entries) entry.Reset();
    }
}
