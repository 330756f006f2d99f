/*
 * Converts Vector2, Vector3, Quaternion and Color to and from JSON objects of named floats. Each
 * Read fills a small stack buffer through FloatRecordReader.ReadObject, then passes its slots to
 * the constructor; a key's position in the converter's Names array is the index of its value in
 * that buffer. Each Write emits the same keys through WriteFloat, which turns non-finite numbers
 * into strings that ReadFloat hands back to the serializer.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace DigitRun.Engine;

/// <summary>Shared reading of small float records written as {"x":..,"y":..}: any key order, unknown keys skipped, missing keys 0.</summary>
internal static class FloatRecordReader
{
    /// <summary>
    /// Expects the reader on the opening brace and leaves it on the matching closing one, as the
    /// serializer requires of a converter. The values span needs at least as many slots as names.
    /// An absent key leaves its slot untouched, so callers set defaults beforehand; a repeated key
    /// overwrites, so {"x":1,"x":2} gives 2.
    /// </summary>
    public static void ReadObject(ref Utf8JsonReader reader, JsonSerializerOptions options, scoped Span<float> values, ReadOnlySpan<string> names)
    {
        if (reader.TokenType != JsonTokenType.StartObject) { throw new JsonException($"expected an object, found {reader.TokenType}"); }
        while (reader.Read())
        {
            if (reader.TokenType == JsonTokenType.EndObject) { return; }
            if (reader.TokenType != JsonTokenType.PropertyName) { throw new JsonException("expected a key"); }
            int slot = -1;
            for (int i = 0; i < names.Length; i++)
            {
                // The comparison is exact and case-sensitive whatever the options say, so "X"
                // counts as an unknown key.
                if (reader.ValueTextEquals(names[i])) { slot = i; break; }
            }
            // Steps from the key to its value, which both branches below rely on.
            reader.Read();
            // Skip jumps to the end of a nested object or array, so the inner x of
            // {"extra":{"x":5}} is not taken for ours. On a plain value it does nothing, and the
            // loop's next Read moves on.
            if (slot < 0) { reader.Skip(); continue; }
            values[slot] = ReadFloat(ref reader, options);
        }
        throw new JsonException("the object is not closed");
    }

    private static float ReadFloat(ref Utf8JsonReader reader, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Number) { return reader.GetSingle(); }
        if (reader.TokenType == JsonTokenType.String)
        {
            // Acceptance depends on options.NumberHandling: the named literals need
            // AllowNamedFloatingPointLiterals, otherwise this throws a JsonException.
            return JsonSerializer.Deserialize<float>(ref reader, options); // "NaN", "Infinity", "-Infinity"
        }
        throw new JsonException($"expected a number, found {reader.TokenType}");
    }

    public static void WriteFloat(Utf8JsonWriter writer, string name, float value)
    {
        writer.WritePropertyName(name);
        // WriteNumberValue throws on NaN and the infinities, since JSON has no number for them,
        // hence the string form.
        if (float.IsFinite(value)) { writer.WriteNumberValue(value); }
        else { writer.WriteStringValue(float.IsNaN(value) ? "NaN" : value > 0 ? "Infinity" : "-Infinity"); }
    }
}

internal sealed class Vector2JsonConverter : JsonConverter<Vector2>
{
    /// <summary>
    /// The order must match the constructor arguments in Read, and the length must match the buffer
    /// there.
    /// </summary>
    private static readonly string[] Names = ["x", "y"];

    public override Vector2 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        Span<float> v = stackalloc float[2];
        FloatRecordReader.ReadObject(ref reader, options, v, Names);
        return new Vector2(v[0], v[1]);
    }

    public override void Write(Utf8JsonWriter writer, Vector2 value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        FloatRecordReader.WriteFloat(writer, "x", value.X);
        FloatRecordReader.WriteFloat(writer, "y", value.Y);
        writer.WriteEndObject();
    }
}

internal sealed class Vector3JsonConverter : JsonConverter<Vector3>
{
    private static readonly string[] Names = ["x", "y", "z"];

    public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        Span<float> v = stackalloc float[3];
        FloatRecordReader.ReadObject(ref reader, options, v, Names);
        return new Vector3(v[0], v[1], v[2]);
    }

    public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        FloatRecordReader.WriteFloat(writer, "x", value.X);
        FloatRecordReader.WriteFloat(writer, "y", value.Y);
        FloatRecordReader.WriteFloat(writer, "z", value.Z);
        writer.WriteEndObject();
    }
}

internal sealed class QuaternionJsonConverter : JsonConverter<Quaternion>
{
    private static readonly string[] Names = ["x", "y", "z", "w"];

    public override Quaternion Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        Span<float> v = stackalloc float[4];
        FloatRecordReader.ReadObject(ref reader, options, v, Names);
        // Components pass through as written, without normalising: {"w":1} reads as the identity
        // rotation.
        return new Quaternion(v[0], v[1], v[2], v[3]);
    }

    public override void Write(Utf8JsonWriter writer, Quaternion value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        FloatRecordReader.WriteFloat(writer, "x", value.X);
        FloatRecordReader.WriteFloat(writer, "y", value.Y);
        FloatRecordReader.WriteFloat(writer, "z", value.Z);
        FloatRecordReader.WriteFloat(writer, "w", value.W);
        writer.WriteEndObject();
    }
}

/// <summary>Colour as {"r":..,"g":..,"b":..,"a":..}; a missing alpha reads as 1.</summary>
internal sealed class ColorJsonConverter : JsonConverter<Color>
{
    private static readonly string[] Names = ["r", "g", "b", "a"];

    public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        Span<float> v = stackalloc float[4];
        // Must come before ReadObject, so that an alpha in the JSON overwrites it: {"r":1} gives
        // (1, 0, 0, 1), while {"r":1,"a":0} keeps alpha 0.
        v[3] = 1f;
        FloatRecordReader.ReadObject(ref reader, options, v, Names);
        return new Color(v[0], v[1], v[2], v[3]);
    }

    public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        FloatRecordReader.WriteFloat(writer, "r", value.r);
        FloatRecordReader.WriteFloat(writer, "g", value.g);
        FloatRecordReader.WriteFloat(writer, "b", value.b);
        FloatRecordReader.WriteFloat(writer, "a", value.a);
        writer.WriteEndObject();
    }
}
