using Coaster.Game.Progression;
using Coaster.Runtime.Scenes;
using Coaster.Runtime.Ui;

namespace Coaster.Game.Session;

/// <summary>
/// The level's records on an end screen (best time with its coins, fewest crashes, "new best" when the run
/// just beat one) and the button that watches the run again.
/// </summary>
public sealed class RunRecordPanel : Behaviour
{
    public UiText? Best;
    public GameObject? NewBest;
    public GameObject? WatchBtn;
    public UiText? WatchLabel;

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        string Say(string key, string figure) => LevelRecords.Say(World, key, figure);

        var record = LevelRecords.Read(World.Services.Storage, LevelSelectionScript.themeNo, LevelSelectionScript.levelIndexNo, World.Services.Log);
        if (Best != null)
        {
            Best.Text = record is { } r ? LevelRecords.Describe(World, r) : "";
            Best.GameObject.SetActive(record != null);
        }
        NewBest?.SetActive(UIcontrol.Obj is { Islevelcomplete: true } && RunRecorder.LastBeaten != RecordBeaten.None);
        if (NewBest?.GetComponentInChildren<UiText>() is { } label) label.Text = Say("RecordNew", "");
        if (WatchLabel != null) WatchLabel.Text = Say("ReplayWatch", "");
        WatchBtn?.SetActive(RunReplay.CanWatch);
    }

    /// <summary>The watch button: the level again, played from the recorded inputs.</summary>
    public void Watch()
    {
        if (RunReplay.Watch(World)) WatchBtn?.SetActive(false);
    }
}
