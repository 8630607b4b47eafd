namespace Coaster.Game.State;

/// <summary>Key names the newer screens share, and the two selection numbers that cross scenes.</summary>
public static class GameEnums
{
    public const string Quality = StoredKeys.Quality;
    public const string Control = StoredKeys.Control;
    public const string Music = StoredKeys.Music;
    public const string FirstRun = StoredKeys.FirstRun;
    public const string TotalLevelUnlocked = StoredKeys.TotalLevelUnlocked;
    public const string TotalLevelUnlocked2 = StoredKeys.TotalLevelUnlocked2;
    public const string LevelSelected = StoredKeys.LevelSelected;
    public const string TotalCoins = StoredKeys.TotalCoins;
    public const string SpinDone = StoredKeys.SpinDone;

    public const string Train1_video_count = StoredKeys.Train1_video_count;
    public const string Train2_video_count = StoredKeys.Train2_video_count;
    public const string Train3_video_count = StoredKeys.Train3_video_count;
    public const string Train4_video_count = StoredKeys.Train4_video_count;
    public const string Train5_video_count = StoredKeys.Train5_video_count;
    public const string Train6_video_count = StoredKeys.Train6_video_count;
    public const string Train7_video_count = StoredKeys.Train7_video_count;
    public const string Train8_video_count = StoredKeys.Train8_video_count;
    public const string Train9_video_count = StoredKeys.Train9_video_count;
    public const string Train10_video_count = StoredKeys.Train10_video_count;
    public const string Train11_video_count = StoredKeys.Train11_video_count;
    public const string Train12_video_count = StoredKeys.Train12_video_count;
    public const string Train13_video_count = StoredKeys.Train13_video_count;
    public const string Train14_video_count = StoredKeys.Train14_video_count;

    /// <summary>Level chosen on the level-selection screen (that screen sets it to 1 when it opens).</summary>
    public static int currentLevel;

    /// <summary>Train shown on the train screen (0 whenever that screen opens).</summary>
    public static int i_CurrentTrainSelected;
}
