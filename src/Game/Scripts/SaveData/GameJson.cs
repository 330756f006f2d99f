using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using DigitRun.Engine;
using Quillmoren.FirebaseManagerNS;

/// <summary>
/// The generated metadata of the game's stored records (<see cref="GameJsonContext"/>) under the shared JSON rules:
/// the same text as <see cref="Json.Options"/> writes, without building the metadata by reflection on first use.
/// </summary>
internal static class GameJson
{
    public static JsonSerializerOptions Options { get; } = Json.OptionsFor(GameJsonContext.Default);

    public static JsonTypeInfo<StageData> StageData => Json.Info<StageData>(Options);
    public static JsonTypeInfo<SegmentData> SegmentData => Json.Info<SegmentData>(Options);
    public static JsonTypeInfo<Saw.SawData> SawData => Json.Info<Saw.SawData>(Options);
    public static JsonTypeInfo<BulkHead.BulkHeadData> BulkHeadData => Json.Info<BulkHead.BulkHeadData>(Options);
    public static JsonTypeInfo<UserData> UserData => Json.Info<UserData>(Options);
    public static JsonTypeInfo<GameData> GameData => Json.Info<GameData>(Options);
    public static JsonTypeInfo<ShopData> ShopData => Json.Info<ShopData>(Options);
    public static JsonTypeInfo<RateData> RateData => Json.Info<RateData>(Options);
    public static JsonTypeInfo<CacheRemoteConfigData> CacheRemoteConfigData => Json.Info<CacheRemoteConfigData>(Options);
    public static JsonTypeInfo<DefaultConfigValue> DefaultConfigValue => Json.Info<DefaultConfigValue>(Options);
}
