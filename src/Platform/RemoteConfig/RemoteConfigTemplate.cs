using System.Text.Json;

namespace DigitRun.Platform;

/// <summary>
/// A template as the server and the template file give it: one JSON object, one member per key. Texts are taken
/// as they are, numbers in their written form ("4294967297", "1.5"), true/false as "true"/"false", and an object
/// or array (the placement table) as its compact JSON text. A null value is one bad key, not a bad template: that
/// key is left out (its readers keep their defaults) with one warning, and every other key is read. Anything else
/// that is not an object of values is a damaged template.
/// </summary>
public static class RemoteConfigTemplate
{
    private static readonly JsonDocumentOptions ReadOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>The members in document order; a key written twice keeps its first place and its last value.</summary>
    public static IReadOnlyList<KeyValuePair<string, string>> Parse(string text)
    {
        JsonDocument document;
        try { document = JsonDocument.Parse(text, ReadOptions); }
        catch (JsonException e)
        {
            throw new RemoteConfigException(RemoteConfigErrorCode.BadTemplate, "The template is not valid JSON: " + e.Message, e);
        }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new RemoteConfigException(RemoteConfigErrorCode.BadTemplate, $"The template must be a JSON object, not {Describe(root.ValueKind)}");
            }
            var values = new List<KeyValuePair<string, string>>();
            var index = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (var member in root.EnumerateObject())
            {
                if (member.Value.ValueKind == JsonValueKind.Null)
                {
                    DigitRun.Engine.Log.Warning($"Remote config \"{member.Name}\": the value is null; the key is left out and its default is used");
                    if (index.TryGetValue(member.Name, out int earlier)) { values[earlier] = default; }
                    continue;
                }
                string value = TextOf(member);
                if (index.TryGetValue(member.Name, out int at)) { values[at] = new(member.Name, value); }
                else
                {
                    index[member.Name] = values.Count;
                    values.Add(new(member.Name, value));
                }
            }
            // A key whose last value was null is left out altogether.
            values.RemoveAll(static v => v.Key is null);
            return values;
        }
    }

    /// <summary>The template text of a list of values, indented, every value as a text (for tools that write templates).</summary>
    public static string Write(IEnumerable<KeyValuePair<string, string>> values)
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            foreach (var (key, value) in values) { writer.WriteString(key, value); }
            writer.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }

    private static string TextOf(JsonProperty member)
    {
        var value = member.Value;
        return value.ValueKind switch
        {
            JsonValueKind.String => value.GetString()!,
            JsonValueKind.Number => value.GetRawText(),
            JsonValueKind.True => "true",
            JsonValueKind.False => "false",
            JsonValueKind.Object or JsonValueKind.Array => Compact(value),
            _ => throw new RemoteConfigException(RemoteConfigErrorCode.BadTemplate, $"The value of \"{member.Name}\" is {Describe(value.ValueKind)}; a text, number, true/false, object or array was expected"),
        };
    }

    private static string Compact(JsonElement element)
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream)) { element.WriteTo(writer); }
        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Array => "an array",
        JsonValueKind.Null => "null",
        JsonValueKind.String => "a text",
        JsonValueKind.Number => "a number",
        _ => kind.ToString().ToLowerInvariant(),
    };
}
