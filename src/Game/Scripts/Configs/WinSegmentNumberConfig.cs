using DigitRun.Engine;

/// <summary>
/// The multiplier table of the slope win zone: gate i (from 0) takes entry i. Shipped as the content file
/// <see cref="RESOURCE_PATH"/>; the list must hold at least as many entries as the zone has gates.
/// </summary>
[Serializable]
public class WinSegmentNumberConfig
{
    public const string RESOURCE_PATH = "Configs/WinSegmentNumberConfig";

    public List<MultipleData> MultipleDatas = new();

    /// <summary>
    /// The shipped table (its content file, else one registered in code). A missing, unreadable or empty table logs
    /// one error naming the file and what was wrong, and gives null: the slope then uses its built-in factors.
    /// </summary>
    public static WinSegmentNumberConfig? Load()
    {
        var asset = Resources.Load<TextAsset>(RESOURCE_PATH);
        if (asset is null)
        {
            var registered = Resources.Load<WinSegmentNumberConfig>(RESOURCE_PATH);
            if (registered is not null) { return registered; }
            Log.Error($"the multiplier table {RESOURCE_PATH}.json is missing from the content folder; the slope gates use the built-in factors");
            return null;
        }
        string file = asset.Describe(RESOURCE_PATH);
        if (!Json.TryDeserialize<WinSegmentNumberConfig>(asset.text, out var config, out var error) || config is null)
        {
            Log.Error($"the multiplier table {file} does not parse ({(string.IsNullOrEmpty(error) ? "no table in it" : error)}); the slope gates use the built-in factors");
            return null;
        }
        if (config.MultipleDatas is null || config.MultipleDatas.Count == 0)
        {
            Log.Error($"the multiplier table {file} has no entries in MultipleDatas; the slope gates use the built-in factors");
            return null;
        }
        return config;
    }
}
