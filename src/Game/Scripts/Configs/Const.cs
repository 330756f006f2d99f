/// <summary>Game-wide constants that the game reads: limits, resource folders, tags, keys and names.</summary>
public static class Const
{
    // Limits and factors.
    public const int MAX_LEVEL = 60;
    public const int MIN_STAGE_LOOP = 5;
    public const int MAX_NUMBER = 10000;
    public const float MIN_SPEED_GAMEPLAY = 15f;
    public const float MAX_SPEED_WIN = 60f;
    public const int MAX_VAL_WALL_OBSTACLE = 1500;
    public const float MIN_SCALE_WALL_OBSTACLE = 30f;
    public const float BOSS_DURATION = 2f;

    // Resource folders.
    public const string STAGE_DATA_PATH = "StageDatas/";
    public const string STAGE_DATA_1_PATH = "StageDatas1/";
    public const string STAGE_DATA_2_PATH = "StageDatas2/";
    public const string STAGE_OBJECT_PATH = "StageObjects/";
    public const string SEGMENT_OBJECT_PATH = "SegmentObjects/";
    /// <summary>Resource path of a stage record from its folder and stage number.</summary>
    public const string STAGE_DATA_NAME_FORMAT = "{0}Stage_{1}_Data";
    /// <summary>The one object key name the stage assembly itself knows (it counts saws).</summary>
    public const string SAW_KEY_NAME = "saw";

    // Contact tags.
    public const string PLAYER_TAG = "Player";
    public const string CHECK_WIN_TAG = "CheckWin";
    public const string WIN_TAG = "WinPoint";
    public const string RAMP_TAG = "Ramp";
    public const string SPEED_PAD = "SpeedPad";
    public const string KILL_TAG = "Kill";

    // Settings-store keys.
    public const string ACCEPTED = "Accepted";
    public const string PREF_REPLAY_USED_TOTAL = "replay_used_total";
    public const string PREF_REVIVE_USED_TOTAL = "revive_used_total";
    public const string PREF_OPEN_COUNT = "OPEN_COUNT";

    // Analytics parameter names.
    public const string PAR_FIRST_WIN_RATE = "first_win_rate";
    public const string PAR_PLAY_TIME_SEC = "play_time_sec";
    public const string PAR_REVIVE_USED_TOTAL = "revive_used_total";
    public const string PAR_STAGE_ID = "stage_id";
    public const string PAR_SCORE = "score";

    // Remote configuration keys.
    public const string RMCF_IS_REQUIRE_INTERNET = "is_require_internet";
    public const string RMCF_TIME_BETWEEN_INTER_SEC = "time_between_inter_sec";
    public const string RMCF_FIRST_WIN_STAGE_SHOW_ADS = "first_win_stage_show_ads";
    public const string RMCF_DATA_ID = "data_id";
    public const string RMCF_CAMERA_ID = "camera_id";
    public const string RMCF_TOGGLE_POLYCI = "toggle_policy";

    // Game event name.
    public const string INTERACT_NUMBER = "interact_number";

    // Theme names.
    public const string DefaultTheme = "default";
    public const string HalloweenTheme = "halloween";
    public const string ChrismasTheme = "christmas";
}
