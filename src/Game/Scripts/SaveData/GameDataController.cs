using DigitRun.Engine;

/// <summary>
/// Holds the one <see cref="GameData"/> and keeps it as JSON under "GAME_DATA" with its format version under
/// "GAME_DATA_VERSION". The record is loaded once per engine, before its first use.
/// </summary>
public static class GameDataController
{
    public const string GAME_DATA_KEY = "GAME_DATA";
    public const string GAME_DATA_VERSION_KEY = "GAME_DATA_VERSION";
    /// <summary>Where text under "GAME_DATA" that is not JSON is kept, so a damaged record is not lost silently.</summary>
    public const string GAME_DATA_BACKUP_KEY = "GAME_DATA_BACKUP";
    public const int CURRENT_VERSION = 2;

    private sealed class State
    {
        public GameData data = new();
    }

    private static State Current => GameEngine.Current.GetService(CreateLoaded);

    public static GameData data => Current.data;

    /// <summary>Loads the stored record (once per engine; later calls do nothing).</summary>
    public static void Load() => _ = Current;

    private static State CreateLoaded()
    {
        var state = new State();
        // Records of format 1 or older are discarded, not migrated.
        if (Prefs.GetInt(GAME_DATA_VERSION_KEY, 0) <= 1) { Prefs.DeleteKey(GAME_DATA_KEY); }
        string text = Prefs.GetString(GAME_DATA_KEY, "");
        if (string.IsNullOrEmpty(text))
        {
            Save(state);
        }
        else if (Json.TryDeserialize(text, GameJson.GameData, out var parsed, out var error) && parsed is not null)
        {
            state.data = parsed;
        }
        else
        {
            Prefs.SetString(GAME_DATA_BACKUP_KEY, text);
            Log.Error($"GAME_DATA is not valid JSON ({error}); kept it under {GAME_DATA_BACKUP_KEY} and started a fresh record");
            Save(state);
        }
        return state;
    }

    public static void Save() => Save(Current);

    private static void Save(State state)
    {
        Prefs.SetString(GAME_DATA_KEY, Json.Serialize(state.data, GameJson.GameData));
        Prefs.SetInt(GAME_DATA_VERSION_KEY, CURRENT_VERSION);
        Prefs.Save();
    }

    public static string DataToString() => Json.Serialize(data, GameJson.GameData);

    /// <summary>Every record of data set <paramref name="id"/> (1, 2, else the default set), in stage order.</summary>
    public static List<StageData> GetAllStageDatasById(int id)
    {
        var result = new List<StageData>();
        foreach (var asset in Resources.LoadAll<TextAsset>(StageNumberRule.FolderOfDataSet(id)))
        {
            if (StageRecords.TryParse(asset.text, out var record, out var error)) { result.Add(record); }
            else { Log.Error($"{StageNumberRule.FolderOfDataSet(id)}{asset.name}: {error}"); }
        }
        result.Sort(static (a, b) => a.StageId != b.StageId ? a.StageId.CompareTo(b.StageId) : string.CompareOrdinal(a.LevelName, b.LevelName));
        return result;
    }
}
