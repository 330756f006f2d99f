using Quillmoren.FirebaseManagerNS;

/// <summary>
/// The remote tuning keys the game reads, each with the default its reading site passes and one reader. Readers
/// ask the remote configuration every time (it answers from the service, the cache or the default); whoever needs
/// a value to stay for the run keeps what it read.
/// </summary>
public static class GameRemoteConfig
{
    /// <summary>The splash advertisement kind (`OpenAdType` of the start screen); the key is the start screen's `OpenAdTypeConfigKey`.</summary>
    public const string OPEN_AD_TYPE_KEY = "open_ad_type";
    public const string THEME_GAME_KEY = "theme_game";
    public const string ADS_PLACEMENT_CONFIG_KEY = "ads_placement_config_2";
    /// <summary>Read by the consent debug tools; the key name is set on their component, this is its usual value.</summary>
    public const string DEVICE_ID_DEBUG_KEY = "device_id_debug";

    public const int DEFAULT_IS_REQUIRE_INTERNET = 1;
    public const int DEFAULT_TIME_BETWEEN_INTER_SEC = 20;
    public const int DEFAULT_OPEN_AD_TYPE = 0;
    public const string DEFAULT_THEME_GAME = Const.DefaultTheme;
    public const bool DEFAULT_TOGGLE_POLICY = false;
    public const int DEFAULT_CAMERA_ID = 0;
    public const int DEFAULT_DATA_ID = 0;
    public const int DEFAULT_FIRST_WIN_STAGE_SHOW_ADS = 3;
    public const string DEFAULT_ADS_PLACEMENT_CONFIG = "";
    public const string DEFAULT_DEVICE_ID_DEBUG = "";

    /// <summary>Every remote key the game reads, with its value type and default in text form (the template file holds each).</summary>
    public static readonly IReadOnlyList<(string Key, Type Type, string Default)> Keys = new (string, Type, string)[]
    {
        (Const.RMCF_IS_REQUIRE_INTERNET, typeof(int), "1"),
        (Const.RMCF_TIME_BETWEEN_INTER_SEC, typeof(int), "20"),
        (OPEN_AD_TYPE_KEY, typeof(int), "0"),
        (THEME_GAME_KEY, typeof(string), DEFAULT_THEME_GAME),
        (Const.RMCF_TOGGLE_POLYCI, typeof(bool), "false"),
        (Const.RMCF_CAMERA_ID, typeof(int), "0"),
        (Const.RMCF_DATA_ID, typeof(int), "0"),
        (Const.RMCF_FIRST_WIN_STAGE_SHOW_ADS, typeof(int), "3"),
        (ADS_PLACEMENT_CONFIG_KEY, typeof(string), DEFAULT_ADS_PLACEMENT_CONFIG),
        (DEVICE_ID_DEBUG_KEY, typeof(string), DEFAULT_DEVICE_ID_DEBUG),
    };

    /// <summary>At boot, after the first fetch: the internet checker may check the connection only when this is true (value 1).</summary>
    public static bool IsRequireInternet() =>
        FirebaseRemoteConfigHelper.GetInt(Const.RMCF_IS_REQUIRE_INTERNET, DEFAULT_IS_REQUIRE_INTERNET) == 1;

    /// <summary>At boot, after the first fetch: the least seconds between two interstitials.</summary>
    public static int TimeBetweenInterSec() =>
        FirebaseRemoteConfigHelper.GetInt(Const.RMCF_TIME_BETWEEN_INTER_SEC, DEFAULT_TIME_BETWEEN_INTER_SEC);

    /// <summary>At boot, when the placement table is ready (not on the first launch): 1 app-open ad, 2 interstitial, else none.</summary>
    public static int OpenAdType() =>
        FirebaseRemoteConfigHelper.GetInt(OPEN_AD_TYPE_KEY, DEFAULT_OPEN_AD_TYPE);

    /// <summary>Right before the play scene is loaded: the seasonal theme name ("christmas", "halloween" switch themes).</summary>
    public static string ThemeGame() =>
        FirebaseRemoteConfigHelper.GetString(THEME_GAME_KEY, DEFAULT_THEME_GAME);

    /// <summary>Each play-scene activation: while the policy is not accepted, true opens the policy popup.</summary>
    public static bool TogglePolicy() =>
        FirebaseRemoteConfigHelper.GetBool(Const.RMCF_TOGGLE_POLYCI, DEFAULT_TOGGLE_POLICY);

    /// <summary>Each play-scene activation: the index of the camera-state set to use.</summary>
    public static int CameraId() =>
        FirebaseRemoteConfigHelper.GetInt(Const.RMCF_CAMERA_ID, DEFAULT_CAMERA_ID);

    /// <summary>Each play-scene activation without stage-maker data: stage data set 1, 2, anything else the default set.</summary>
    public static int DataId() =>
        FirebaseRemoteConfigHelper.GetInt(Const.RMCF_DATA_ID, DEFAULT_DATA_ID);

    /// <summary>At each interstitial decision: no interstitial while the stage number is below this.</summary>
    public static int FirstWinStageShowAds() =>
        FirebaseRemoteConfigHelper.GetInt(Const.RMCF_FIRST_WIN_STAGE_SHOW_ADS, DEFAULT_FIRST_WIN_STAGE_SHOW_ADS);

    /// <summary>At ads start-up: the remote placement table as JSON text; empty when there is none.</summary>
    public static string AdsPlacementConfig(string key = ADS_PLACEMENT_CONFIG_KEY) =>
        FirebaseRemoteConfigHelper.GetString(key, DEFAULT_ADS_PLACEMENT_CONFIG);

    /// <summary>Consent debug tools: the remote list of test device ids (key set on their component).</summary>
    public static string DeviceIdDebug(string key = DEVICE_ID_DEBUG_KEY) =>
        FirebaseRemoteConfigHelper.GetString(key, DEFAULT_DEVICE_ID_DEBUG);
}
