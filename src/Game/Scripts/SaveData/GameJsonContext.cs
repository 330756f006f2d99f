using System.Text.Json.Serialization;
using Quillmoren.FirebaseManagerNS;

/// <summary>
/// The game's stored records whose reading and writing code is generated at build time: the stage records and the
/// data strings of their entries, the JSON values of the settings store, and the remote-config cache with its seed.
/// Use them through <see cref="GameJson"/>, which applies the shared rules (field order, lenient numbers, vectors).
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(StageData))]
[JsonSerializable(typeof(SegmentData))]
[JsonSerializable(typeof(Saw.SawData))]
[JsonSerializable(typeof(BulkHead.BulkHeadData))]
[JsonSerializable(typeof(UserData))]
[JsonSerializable(typeof(GameData))]
[JsonSerializable(typeof(ShopData))]
[JsonSerializable(typeof(RateData))]
[JsonSerializable(typeof(CacheRemoteConfigData))]
[JsonSerializable(typeof(DefaultConfigValue))]
internal sealed partial class GameJsonContext : JsonSerializerContext
{
}
