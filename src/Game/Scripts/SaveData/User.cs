using DigitRun.Engine;

/// <summary>
/// The player's progress: money, the stage to play, consecutive losses and the feature tag. Kept in memory
/// (per engine) and written whole to the settings store, then flushed, after every change.
/// </summary>
public static partial class User
{
    public const string userDataPKey = "USER_DATA";
    public const string userDataVersionPKey = "USER_DATA_VERSION";
    public const int userDataVersionCurrent = 2;
    /// <summary>Where text under "USER_DATA" that could not be read is kept, so it is not lost.</summary>
    public const string userDataBackupPKey = "USER_DATA_BACKUP";

    /// <summary>The live record; loaded from the store the first time it is needed.</summary>
    public static UserData data
    {
        get
        {
            var state = UserState.Current;
            if (state.data is null) { Load(); }
            return state.data!;
        }
        set => UserState.Current.data = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Reads the record: old formats (version 1 or less) are dropped, an empty store gives a fresh saved record.</summary>
    public static void Load()
    {
        var state = UserState.Current;
        if (Prefs.GetInt(userDataVersionPKey, 0) <= 1) { Prefs.DeleteKey(userDataPKey); }
        var text = Prefs.GetString(userDataPKey, "");
        if (string.IsNullOrEmpty(text))
        {
            state.data = new UserData();
            Save();
            return;
        }
        if (Json.TryDeserialize<UserData>(text, out var read, out var error))
        {
            state.data = read;
            return;
        }
        // Unreadable progress is kept aside rather than overwritten, and the player starts afresh.
        Prefs.SetString(userDataBackupPKey, text);
        Log.Error($"player data could not be read ({error}); kept under {userDataBackupPKey} and starting a new record");
        state.data = new UserData();
        Save();
    }

    /// <summary>Writes the record and the format version, then flushes the store.</summary>
    public static void Save()
    {
        Prefs.SetString(userDataPKey, DataToString());
        Prefs.SetInt(userDataVersionPKey, userDataVersionCurrent);
        Prefs.Save();
    }

    public static string DataToString() => Json.Serialize(data);

    /// <summary>Adds (or with a negative amount, takes) money; no bound is applied.</summary>
    public static void AddMoney(int amount)
    {
        data.moneyOwned += amount;
        Save();
    }

    public static int GetCurrencyOwned(CurrencyType type) => data.moneyOwned;

    /// <summary>Takes a stage number above 0; any other value keeps the stage. Saves in either case.</summary>
    public static void SetStagesPlaying(int stagesPlayed)
    {
        if (stagesPlayed > 0) { data.stagesPlaying = stagesPlayed; }
        Save();
    }

    /// <summary>
    /// A won stage: the next stage to play and the stage's plain money in one flushed write, so a kill on the win
    /// screen loses neither; the claim then adds only what doubling adds.
    /// </summary>
    public static void WinStage(int nextStage, int money)
    {
        if (nextStage > 0) { data.stagesPlaying = nextStage; }
        if (money > 0) { data.moneyOwned += money; }
        Save();
    }

    public static int GetStagesPlaying() => data.stagesPlaying <= 0 ? 1 : data.stagesPlaying;

    public static void SetNumberConsecutiveLose(int number)
    {
        data.numberConsecutiveLose = number;
        Save();
    }

    public static void AddNumberConsecutiveLose(int number)
    {
        data.numberConsecutiveLose += number;
        Save();
    }

    public static int GetNumberConsecutiveLose() => data.numberConsecutiveLose;

    public static void SetFeatureVersion(string versionName)
    {
        data.featureVersion = versionName;
        Save();
    }

    public static string GetFeatureVersion() => data.featureVersion;

    public static bool IsVer1_2() => string.Equals(data.featureVersion, "v1.2", StringComparison.Ordinal);
}
