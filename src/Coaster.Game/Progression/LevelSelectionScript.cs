using System.Globalization;
using System.Numerics;
using Coaster.Game.State;
using Coaster.Runtime.Scenes;
using Coaster.Runtime.Tweens;
using Coaster.Runtime.Ui;
using static Coaster.Game.State.SoundManager;

namespace Coaster.Game.Progression;

/// <summary>The info texts of one level of the older level page, one per info text object.</summary>
public sealed class Levels
{
    public List<string> levelInfoText = [.. new string[10]];
}

/// <summary>
/// The older level page: four worlds, one grid of 42 level buttons (a lock tab over each level not yet
/// reached), an info panel that springs open for a level, and the buttons to start or to go back to the
/// showroom. Its two class-wide numbers tell every later scene which level to build, whichever page set them.
/// </summary>
public sealed class LevelSelectionScript : Behaviour
{
    /// <summary>World / theme of the level to play; the level scene is "Theme" + this number.</summary>
    public static int themeNo;

    /// <summary>Level number inside the world, 1-based.</summary>
    public static int levelIndexNo;

    public const int GridLevels = 42;
    public const float FadeTime = 3f;
    public const float InfoDelay = 0.5f;

    /// <summary>By index: 1 the level-info panel, 2 its backdrop, 3 the full-screen fade, 4 and 5 the overlays shown before leaving.</summary>
    public List<GameObject?> levelSelectionUI = new();

    /// <summary>Info texts by level number.</summary>
    public List<Levels> levelNo = new();

    public List<UiText?> levelInfoText = new();
    public List<GameObject?> levelTab = new();
    public List<GameObject?> activeLevel = new();
    public UiText? coin_text, coin_text1;
    public GameObject? PlayButton, worldSelectionScreen;
    public List<GameObject?> worldLevels = new();

    /// <summary>The texts of a level that is not made yet ("Coming Soon" in the player's language).</summary>
    public string ComingSoonText = "";

    private static GameObject? At(List<GameObject?> list, int i) => i >= 0 && i < list.Count ? list[i] : null;
    private static void Show(GameObject? go, bool on = true) => go?.SetActive(on);
    private static void Play(Sounds sound) => SoundManager.instance?.PlayOneShot(sound);

    protected override void Start()
    {
        if (SoundManager.instance?.BgSound is { Mute: true }) Play(Sounds.BG);
        if (At(levelSelectionUI, 3)?.GetComponent<Image>() is { } fade)
        {
            World.Tweens.Value(GameObject, 1f, 0f, FadeTime, a => fade.Color = new Runtime.Rendering.Color(0f, 0f, 0f, a)).SetEase(Ease.EaseOutQuad);
        }
        CheckForLevelUnlock();
        SoundManager.instance?.CheckMusicStatus();
        if (GameManager.instance != null)
        {
            var coins = Wallet.Read(World.Services.Storage, StoredKeys.TotalCoins).ToString(CultureInfo.InvariantCulture);
            if (coin_text != null) coin_text.Text = coins;
            if (coin_text1 != null) coin_text1.Text = coins;
        }
    }

    /// <summary>Level i + 1 is open when it is at most one past the completed count, as on the current screen.</summary>
    public void CheckForLevelUnlock()
    {
        var done = World.Services.Storage.GetInt(StoredKeys.TotalLevelUnlocked);
        for (var i = 0; i < GridLevels; i++)
        {
            var open = i < (long)done + 1;
            Show(At(levelTab, i), !open);
            Show(At(activeLevel, i), open);
        }
    }

    public void ProcessLevel(int level)
    {
        GameEnums.currentLevel = level;
        levelIndexNo = level;
    }

    public void buttoClick(string name)
    {
        if (name.StartsWith("level", StringComparison.Ordinal) && int.TryParse(name.AsSpan(5), NumberStyles.None, CultureInfo.InvariantCulture, out var n))
        {
            if (n is >= 1 and <= GridLevels) OpenInfo(true);
            else if (n == GridLevels + 1) OpenInfo(false);
            return;
        }
        if (name.StartsWith("world", StringComparison.Ordinal) && int.TryParse(name.AsSpan(5), NumberStyles.None, CultureInfo.InvariantCulture, out var w) && w is >= 1 and <= 4)
        {
            Show(worldSelectionScreen, false);
            Show(At(worldLevels, w - 1));
            themeNo = w;
            return;
        }
        switch (name)
        {
            case "backtoWorldScreen":
                foreach (var grid in worldLevels) Show(grid, false);
                Show(worldSelectionScreen);
                break;
            case "infoTextCloseBtn":
                Play(Sounds.BUTTON);
                if (At(levelSelectionUI, 1) is { } panel)
                    World.Tweens.Scale(panel, Vector3.Zero, 1f).SetSpeed(20f).SetDelay(InfoDelay).SetEase(Ease.Linear);
                Show(At(levelSelectionUI, 2), false);
                foreach (var t in levelInfoText) t?.GameObject.SetActive(false);
                break;
            case "nextBtn":
                SoundManager.instance?.muteSound(Sounds.BG);
                Show(At(levelSelectionUI, 5));
                Show(At(levelSelectionUI, 4));
                GameManager.buttonClick = gameSates.ingame;
                Play(Sounds.BUTTON);
                ChangeScene("Loading");
                break;
            case "BackBtn":
                Play(Sounds.BUTTON);
                Show(At(levelSelectionUI, 5));
                Show(At(levelSelectionUI, 4));
                GameManager.buttonClick = gameSates.menu;
                ChangeScene("ShipSelection");
                break;
        }
    }

    // A made level springs its panel open and fills it; the one past the last says it is coming.
    private void OpenInfo(bool made)
    {
        Show(PlayButton, made);
        Show(At(levelSelectionUI, 2));
        if (At(levelSelectionUI, 1) is { } panel)
        {
            World.Tweens.Scale(panel, Vector3.One, 1f).SetSpeed(made ? 6f : 4f).SetDelay(InfoDelay)
                .SetEase(made ? Ease.Spring : Ease.Linear)
                .SetOnComplete(made ? showInfoText : showLevelInfoDummyText);
        }
        Play(Sounds.BUTTON);
    }

    public void showInfoText()
    {
        var texts = levelIndexNo >= 0 && levelIndexNo < levelNo.Count ? levelNo[levelIndexNo].levelInfoText : null;
        for (var i = 0; i < levelInfoText.Count; i++)
        {
            if (levelInfoText[i] is not { } t) continue;
            t.GameObject.SetActive(true);
            t.Text = texts != null && i < texts.Count ? texts[i] ?? "" : "";
        }
        Play(Sounds.INGAMEPOPUP);
    }

    public void showLevelInfoDummyText()
    {
        foreach (var t in levelInfoText)
        {
            if (t == null) continue;
            t.GameObject.SetActive(true);
            t.Text = ComingSoonText;
        }
        Play(Sounds.INGAMEPOPUP);
    }

    private void ChangeScene(string scene)
    {
        if (!World.Scenes.IsRegistered(scene)) return;
        if (GameManager.instance is { IsDestroyed: false } gm) gm.changeScene(scene);
        else World.Scenes.LoadScene(scene);
    }
}
