using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace DigitRun.Engine;

/// <summary>
/// JSON for plain records with public fields. Writing: public fields in declaration order (base type first),
/// then settable public properties, no white space, Vector2/Vector3/Quaternion/Color as {"x":..,...}, enums as
/// integers, floats in the shortest text that reads back to the same value. Reading: keys in any order, unknown
/// keys ignored, missing keys keep the initialiser defaults, 6 and 6.0 alike for numeric fields.
/// The options are built once and shared (they hold only caches).
/// </summary>
public static class Json
{
    /// <summary>The shared options; read-only once built.</summary>
    public static JsonSerializerOptions Options { get; } = JsonOptionsFactory.Create();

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

    /// <summary>Like <see cref="Deserialize{T}"/> but answers false with the reason instead of throwing.</summary>
    public static bool TryDeserialize<T>(string? text, [MaybeNullWhen(false)] out T value, out string error)
    {
        if (text is null)
        {
            value = default;
            error = "the text is null";
            return false;
        }
        try
        {
            value = Deserialize<T>(text);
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
