/*
 * Writes enums as numbers and reads them back from whole numbers, rejecting strings and fractions
 * with a JsonException. The factory accepts any enum type and creates the generic converter closed
 * over it, which does the reading and writing.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace DigitRun.Engine;

/// <summary>Enums as their integer values; reading takes 2 and 2.0 alike. Names are not accepted.</summary>
internal sealed class LenientEnumConverterFactory : JsonConverterFactory
{
    public override bool CanConvert(Type typeToConvert) => typeToConvert.IsEnum;

    /// <summary>
    /// The enum type is known only at run time, so the generic converter is closed by reflection
    /// and created through its parameterless constructor.
    /// </summary>
    public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options) =>
        (JsonConverter)Activator.CreateInstance(typeof(LenientEnumConverter<>).MakeGenericType(typeToConvert))!;
}

internal sealed class LenientEnumConverter<T> : JsonConverter<T> where T : struct, Enum
{
    public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.Number) { throw new JsonException($"expected a number for {typeof(T).Name}, found {reader.TokenType}"); }
        // Plain integers take this exact path; 2.0 fails it and goes through the double below,
        // while 2.5 ends in the exception.
        if (reader.TryGetInt64(out long whole)) { return FromInt64(whole); }
        double d = reader.GetDouble();
        // The upper bound is 2^63, one past the largest long, so it is excluded to keep the cast
        // in range.
        if (d == Math.Floor(d) && d >= long.MinValue && d < 9.2233720368547758E18) { return FromInt64((long)d); }
        throw new JsonException($"{d.ToString(CultureInfo.InvariantCulture)} is not a whole number for {typeof(T).Name}");
    }

    public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options)
    {
        // Unsigned values take their own path because Convert.ToInt64 throws for values above the
        // long range.
        if (IsUnsigned) { writer.WriteNumberValue(Convert.ToUInt64(value, CultureInfo.InvariantCulture)); }
        else { writer.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture)); }
    }

    private static readonly bool IsUnsigned = Type.GetTypeCode(Enum.GetUnderlyingType(typeof(T))) is
        TypeCode.Byte or TypeCode.UInt16 or TypeCode.UInt32 or TypeCode.UInt64;

    /// <summary>
    /// Enum.ToObject does not check that the number has a named member, so undefined values are
    /// accepted.
    /// </summary>
    private static T FromInt64(long v) => (T)Enum.ToObject(typeof(T), v);
}
