using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace DigitRun.Engine;

/// <summary>Reads whole numbers written as 6 or 6.0 (or 6e0) into an int; a fraction such as 6.5 is an error.</summary>
internal sealed class LenientIntConverter : JsonConverter<int>
{
    public override int Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.Number) { throw new JsonException($"expected a number for an int, found {reader.TokenType}"); }
        if (reader.TryGetInt32(out int i)) { return i; }
        double d = reader.GetDouble();
        if (d == Math.Floor(d) && d >= int.MinValue && d <= int.MaxValue) { return (int)d; }
        throw new JsonException($"{d.ToString(CultureInfo.InvariantCulture)} is not a whole number in the int range");
    }

    public override void Write(Utf8JsonWriter writer, int value, JsonSerializerOptions options) => writer.WriteNumberValue(value);
}

/// <summary>The long counterpart of <see cref="LenientIntConverter"/>.</summary>
internal sealed class LenientLongConverter : JsonConverter<long>
{
    public override long Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.Number) { throw new JsonException($"expected a number for a long, found {reader.TokenType}"); }
        if (reader.TryGetInt64(out long i)) { return i; }
        double d = reader.GetDouble();
        // 2^63 is exactly representable as a double and is already out of range, hence the strict upper bound.
        if (d == Math.Floor(d) && d >= long.MinValue && d < 9.2233720368547758E18) { return (long)d; }
        throw new JsonException($"{d.ToString(CultureInfo.InvariantCulture)} is not a whole number in the long range");
    }

    public override void Write(Utf8JsonWriter writer, long value, JsonSerializerOptions options) => writer.WriteNumberValue(value);
}
