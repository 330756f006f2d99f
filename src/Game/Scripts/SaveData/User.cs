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
            else if (state.readLate) { TakeMergedRecord(state); }
            return state.data!;
        }
        set => UserState.Current.data = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Reads the record: old formats (version 1 or less) are dropped, an empty store gives a fresh saved record.</summary>
    public static void Load()
    {
        var state = UserState.Current;
        if (Prefs.Store is SqlitePrefsStore { HasReadFile: false } store)
        {
            StartBeforeFileIsRead(state, store);
            return;
        }
        if (Prefs.GetInt(userDataVersionPKey, 0) <= 1) { Prefs.DeleteKey(userDataPKey); }
        var text = Prefs.GetString(userDataPKey, "");
        if (string.IsNullOrEmpty(text))
        {
            state.data = new UserData();
            Save();
            return;
        }
        if (Json.TryDeserialize(text, GameJson.UserData, out var read, out var error))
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

    /// <summary>
    /// The settings file is held by another program, so the stored progress is unknown: this session plays on a new
    /// record, and once the file can be read the stored progress comes first and this session's changes are added to
    /// it (<see cref="MergeProgress"/>): what the player earned or reached while the file was locked is kept, and
    /// nothing built from the new record's zeros ever replaces the stored money or stage.
    /// </summary>
    private static void StartBeforeFileIsRead(UserState state, SqlitePrefsStore store)
    {
        var start = new UserData();
        state.data = new UserData();
        store.MergeWhenReadLate(userDataPKey, (stored, session) =>
        {
            var merged = MergeProgress(stored, session, start);
            state.readLate = true;
            return merged;
        });
        Log.Warning("player progress could not be read yet (the settings file is locked by another program); " +
                    "this session's progress is added to the stored one once the file can be read");
        Save();
    }

    /// <summary>
    /// The stored record with this session's changes since <paramref name="start"/> put on top by their meaning:
    /// money is the stored money plus what this session earned and minus what it spent, the stage is the higher of the
    /// two, consecutive losses add this session's change (when it made one), and a feature tag this session set wins.
    /// Stored text that is no record throws, so the store keeps it as it is.
    /// </summary>
    internal static PrefValue MergeProgress(PrefValue stored, PrefValue session, UserData start)
    {
        if (stored.Kind != PrefKind.String) { throw new InvalidDataException("the stored player record is not text"); }
        if (!Json.TryDeserialize(stored.StringValue ?? "", GameJson.UserData, out var kept, out var error))
        {
            throw new InvalidDataException($"the stored player record is not readable ({error})");
        }
        if (session.Kind != PrefKind.String || !Json.TryDeserialize(session.StringValue ?? "", GameJson.UserData, out var now, out _)) { return stored; }
        kept.moneyOwned += now.moneyOwned - start.moneyOwned;
        kept.stagesPlaying = Math.Max(kept.stagesPlaying, now.stagesPlaying);
        if (now.numberConsecutiveLose != start.numberConsecutiveLose) { kept.numberConsecutiveLose += now.numberConsecutiveLose - start.numberConsecutiveLose; }
        if (!string.Equals(now.featureVersion, start.featureVersion, StringComparison.Ordinal)) { kept.featureVersion = now.featureVersion; }
        return PrefValue.Of(Json.Serialize(kept, GameJson.UserData));
    }

    /// <summary>After a late read of the settings file: the record becomes the merged one the store now holds.</summary>
    private static void TakeMergedRecord(UserState state)
    {
        state.readLate = false;
        if (Json.TryDeserialize(Prefs.GetString(userDataPKey, ""), GameJson.UserData, out var merged, out _)) { state.data = merged; }
        else { Load(); }
    }

    /// <summary>Writes the record and the format version, then flushes the store.</summary>
    public static void Save()
    {
        Prefs.SetString(userDataPKey, DataToString());
        Prefs.SetInt(userDataVersionPKey, userDataVersionCurrent);
        Prefs.Save();
    }

    public static string DataToString() => Json.Serialize(data, GameJson.UserData);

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
