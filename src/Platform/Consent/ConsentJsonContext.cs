using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using DigitRun.Engine;

namespace DigitRun.Platform;

/// <summary>
/// The stored consent decision's reading and writing code, generated at build time: the loading screen reads it before
/// its first frame, where building the metadata by reflection cost a noticeable moment. Same text as the shared rules write.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(StoredConsent))]
public sealed partial class ConsentJsonContext : JsonSerializerContext
{
    private static JsonSerializerOptions? s_options;

    /// <summary>The record's metadata under the shared rules (<see cref="Json.OptionsFor"/>).</summary>
    public static JsonTypeInfo<StoredConsent> Stored => Json.Info<StoredConsent>(s_options ??= Json.OptionsFor(Default));
}
