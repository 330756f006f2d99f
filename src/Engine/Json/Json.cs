using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace DigitRun.Engine;

/// <summary>
/// JSON for plain records with public fields. Writing: public fields in declaration order (base type first),
/// then settable public properties, no white space, Vector2/Vector3/Quaternion/Color as {"x":..,...}, enums as
/// integers, floats in the shortest text that reads back to the same value. Reading: keys in any order, unknown
/// keys ignored, missing keys keep the initialiser defaults, 6 and 6.0 alike for numeric fields.
/// The options are built once and shared (they hold only caches). They build a type's metadata by reflection the first
/// time it is used; records that the game reads and writes often are declared in a generated context of their
/// assembly instead (<see cref="OptionsFor"/>), with the same rules and the same text, compiled with the code.
/// </summary>
public static class Json
{
    /// <summary>The shared options; read-only once built.</summary>
    public static JsonSerializerOptions Options { get; } = JsonOptionsFactory.Create();

    /// <summary>
    /// Options with the same rules as <see cref="Options"/> whose metadata comes from <paramref name="generated"/> (a
    /// source-generated context): the members it declares, in the order fixed above. Types it does not declare are
    /// refused. Build once per context and keep; read-only.
    /// </summary>
    public static JsonSerializerOptions OptionsFor(IJsonTypeInfoResolver generated)
    {
        ArgumentNullException.ThrowIfNull(generated);
        return JsonOptionsFactory.Create(generated);
    }

    /// <summary>The metadata of <typeparamref name="T"/> in <paramref name="options"/> (cached there after the first call).</summary>
    public static JsonTypeInfo<T> Info<T>(JsonSerializerOptions options) => (JsonTypeInfo<T>)options.GetTypeInfo(typeof(T));

    /// <summary>The JSON text of <paramref name="value"/> by its runtime type ("null" for null).</summary>
    public static string Serialize(object? value) =>
        value is null ? "null" : JsonSerializer.Serialize(value, value.GetType(), Options);

    /// <summary>Reads a <typeparamref name="T"/>; throws <see cref="ArgumentNullException"/> for null text and
    /// <see cref="JsonException"/> for text that is not a <typeparamref name="T"/> (including the literal null).</summary>
    public static T Deserialize<T>(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var value = JsonSerializer.Deserialize<T>(text, Options);
        return value ?? throw new JsonException($"the text holds null, not a {typeof(T).Name}");
    }

    /// <summary>The JSON text of <paramref name="value"/> as <typeparamref name="T"/> with the metadata of <paramref name="info"/>.</summary>
    public static string Serialize<T>(T value, JsonTypeInfo<T> info) => JsonSerializer.Serialize(value, info);

    /// <summary><see cref="Deserialize{T}(string)"/> with the metadata of <paramref name="info"/>.</summary>
    public static T Deserialize<T>(string text, JsonTypeInfo<T> info)
    {
        ArgumentNullException.ThrowIfNull(text);
        var value = JsonSerializer.Deserialize(text, info);
        return value ?? throw new JsonException($"the text holds null, not a {typeof(T).Name}");
    }

    /// <summary>Like <see cref="Deserialize{T}(string)"/> but answers false with the reason instead of throwing.</summary>
    public static bool TryDeserialize<T>(string? text, [MaybeNullWhen(false)] out T value, out string error) =>
        TryRead(text, (JsonTypeInfo<T>?)null, out value, out error);

    /// <summary>Like <see cref="Deserialize{T}(string, JsonTypeInfo{T})"/> but answers false with the reason instead of throwing.</summary>
    public static bool TryDeserialize<T>(string? text, JsonTypeInfo<T> info, [MaybeNullWhen(false)] out T value, out string error) =>
        TryRead(text, info ?? throw new ArgumentNullException(nameof(info)), out value, out error);

    private static bool TryRead<T>(string? text, JsonTypeInfo<T>? info, [MaybeNullWhen(false)] out T value, out string error)
    {
        if (text is null)
        {
            value = default;
            error = "the text is null";
            return false;
        }
        try
        {
            value = info is null ? Deserialize<T>(text) : Deserialize(text, info);
            error = "";
            return true;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            value = default;
            error = e.Message;
            return false;
        }
    }
}
