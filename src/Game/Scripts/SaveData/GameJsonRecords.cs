using System.Text.Json.Serialization.Metadata;

/// <summary>The game's stored records by when they are first read, for the App's warm-up to write and read once ahead, off the game thread.</summary>
public static class GameJsonRecords
{
    /// <summary>The records the loading screen reads (the settings values, the remote-config cache and its seed).</summary>
    public static Func<JsonTypeInfo>[] Boot =>
        [() => GameJson.UserData, () => GameJson.GameData, () => GameJson.ShopData, () => GameJson.RateData, () => GameJson.CacheRemoteConfigData, () => GameJson.DefaultConfigValue];

    /// <summary>The play screen's records: the stage record and the data strings of road objects the hidden attempt may not meet (a saw's first stage).</summary>
    public static Func<JsonTypeInfo>[] PlayScreen => [() => GameJson.StageData, () => GameJson.SegmentData, () => GameJson.SawData, () => GameJson.BulkHeadData];
}
